using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>A new, higher value starts to spawn: the row slides to put it in the centre.</summary>
public sealed class UITipAddNewBlock : UITipUpdateBlock
{
    /// <summary>The three pictures of the carousel, left to right.</summary>
    public RectTransform?[] rtBlocks = new RectTransform?[3];

    /// <summary>The second argument is not used.</summary>
    protected override void Init(int targetIndex, int reward)
    {
        base.Init(targetIndex, -1);
        PlayUpdateAni(rtBlocks);
    }
}
