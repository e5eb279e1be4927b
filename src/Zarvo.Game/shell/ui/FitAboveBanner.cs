using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// On a node stretched over a full-screen view: shrinks it (never grows it) so the card it holds, of a fixed authored
/// size, stands between the banner's strip along the bottom and the top edge, centred in that room. A card taller
/// than a short window would otherwise run under the banner or off the top. Follows live resizes.
/// </summary>
public sealed class FitAboveBanner : Component
{
    /// <summary>The card, a centre-anchored child of this node.</summary>
    public RectTransform? card;

    /// <summary>Room kept free around the card: its soft shadow spreads about 28 units below it.</summary>
    public float margin = 32f;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        if (card is null || gameObject.parent is not { } parent) return;
        var room = parent.rectTransform.rect;
        var size = card.sizeDelta;
        if (room.height <= 0f || size.X <= 0f || size.Y <= 0f) return;
        var high = room.height - UIControl.BannerRoom - 2f * margin;
        var wide = room.width - 2f * margin;
        var scale = MathF.Max(0.1f, MathF.Min(1f, MathF.Min(high / size.Y, wide / size.X)));
        var rt = gameObject.rectTransform;
        if (rt.localScale.X != scale) rt.localScale = new Vector3(scale, scale, 1f);
        // The room's centre is half the banner's strip above the screen's; this node scales about the screen's.
        var y = UIControl.BannerRoom * 0.5f / scale;
        if (card.anchoredPosition.Y != y) card.anchoredPosition = new Vector2(0f, y);
    }
}
