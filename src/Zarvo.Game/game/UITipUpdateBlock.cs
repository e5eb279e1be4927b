using Vek;

namespace Zarvo.Game;

/// <summary>
/// Base of the block milestone dialogs that the screen manager opens with ShowUIUpdateBlockInfo: shown with
/// animation, then given the target value and the optional figure.
/// </summary>
public abstract class UITipUpdateBlock : UIFloatDialog
{
    protected int blockId = -1;

    public void Show(int targetIndex, int optional)
    {
        Show(true);
        Init(targetIndex, optional);
    }

    protected virtual void Init(int targetIndex, int optional) => blockId = optional;

    /// <summary>Only the doubling offer keeps the callback (the id of the block to double); the others ignore it.</summary>
    public virtual void SetCallBack(Callback<int> callBack) { }
}
