using System.Numerics;

namespace Zarvo.Engine.UI;

/// <summary>
/// Picks the canvas's scale from the window size. With <see cref="ScaleMode.ScaleWithScreenSize"/> the reference
/// resolution is matched by width (0), by height (1) or a blend between; the blend is taken in log space so that
/// halving one side and doubling the other cancel out. <see cref="ScreenMatchMode.Expand"/> instead keeps the whole
/// reference rectangle on screen at any aspect (the canvas grows along the roomier side).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(720f, 1280f);

    /// <summary>0 matches width, 1 matches height.</summary>
    public float matchWidthOrHeight;

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Scale used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ScaleFor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        if (screenMatchMode == ScreenMatchMode.Expand)
            return MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
