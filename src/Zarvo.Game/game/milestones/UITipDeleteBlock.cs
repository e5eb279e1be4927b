using System.Numerics;

namespace Zarvo.Game;

/// <summary>The lowest value stops spawning and its blocks leave the board: the row centred on it, and the base dismissal.</summary>
public sealed class UITipDeleteBlock : UITipUpdateBlock
{
    /// <summary>The lowest value has nothing left of it: the squares that show are centred as a group.</summary>
    public override void UpdateShowBlockInfo(int targetIndex)
    {
        base.UpdateShowBlockInfo(targetIndex);
        CentreShownSquares();
    }

    // The placed tile: the square's holder, which also carries the retired mark.
    private static Zarvo.Engine.RectTransform Tile(Zarvo.Engine.GameObject square) => (square.parent ?? square).rectTransform;

    private void CentreShownSquares()
    {
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < textsNum.Length; i++)
        {
            var square = textsNum[i]?.gameObject.parent;
            if (square is null || !square.activeSelf) continue;
            var rt = Tile(square);
            min = MathF.Min(min, rt.anchoredPosition.X - rt.sizeDelta.X * 0.5f);
            max = MathF.Max(max, rt.anchoredPosition.X + rt.sizeDelta.X * 0.5f);
        }
        if (min > max) return;
        var shift = -(min + max) * 0.5f;
        for (var i = 0; i < textsNum.Length; i++)
        {
            var square = textsNum[i]?.gameObject.parent;
            if (square is null) continue;
            var rt = Tile(square);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X + shift, rt.anchoredPosition.Y);
        }
    }
}
