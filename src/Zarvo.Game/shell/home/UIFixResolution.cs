using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// On a rectangle laid out for 9:16: on a screen wider than that (the canvases match height) its horizontal
/// offsets stretch with the layout and its vertical ones drop to 0; on narrower screens it stays as authored.
/// </summary>
public class UIFixResolution : Component
{
    protected override void Start() => Apply(UIManager.Instance);

    public void Apply(UIManager? manager)
    {
        if (manager is null || manager.isMatchWidth) return;
        var rt = gameObject.rectTransform;
        var rate = manager.Rate;
        rt.offsetMin = new Vector2(rt.offsetMin.X * rate, 0f);
        rt.offsetMax = new Vector2(rt.offsetMax.X * rate, 0f);
    }
}

/// <summary>
/// A background picture scaled to cover the screen (authored for 9:16 on a 1280-unit height, 100 pixels a unit):
/// on wide screens it grows with the width; on tall ones it grows to the safe area's height and is centred on it.
/// </summary>
public class FullScreenSprite : Component
{
    public const float ReferenceRatio = 0.5625f;
    public const float ReferenceHeight = 1280f;
    public const float PixelsPerUnit = 100f;

    public bool matchHeight = true;
    public bool matchSafeArea = true;

    protected override void Start() => Apply(Screen.width, Screen.height, Screen.safeArea);

    public void Apply(float width, float height, RectF safeArea)
    {
        if (width <= 0f || height <= 0f) return;
        var yMin = matchSafeArea ? safeArea.y / height : 0f;
        var yMax = matchSafeArea ? (safeArea.y + safeArea.height) / height : 1f;
        var rt = gameObject.rectTransform;
        var scale = rt.localScale;
        if (width / height >= ReferenceRatio)
        {
            var d = 1f / (height / width / 1.7777778f);
            rt.localScale = new Vector3(d * scale.X, matchHeight ? d * scale.Y : scale.Y, 1f);
        }
        else if (matchHeight)
        {
            var d = height / width / 1.7777778f * (yMax - yMin);
            var newScale = new Vector3(d * scale.X, d * scale.Y, 1f);
            rt.localScale = newScale;
            var y = (yMin - (1f - yMax)) * 0.5f * ReferenceHeight * newScale.Y / PixelsPerUnit;
            rt.localPosition = new Vector3(0f, y, rt.localPosition.Z);
        }
    }
}
