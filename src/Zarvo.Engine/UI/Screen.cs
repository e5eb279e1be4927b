namespace Zarvo.Engine;

/// <summary>
/// The window as the interface sees it, in pixels. The host sets it at the start of every frame from the
/// drawable size; on a desktop the safe area is the whole client area. Rectangles use y up from the bottom.
/// </summary>
public static class Screen
{
    public const float DefaultDpi = 96f;

    static Screen() => World.OnReset(Reset);

    public static int width { get; private set; } = 720;

    public static int height { get; private set; } = 1280;

    public static float dpi { get; private set; } = DefaultDpi;

    public static RectF safeArea { get; private set; } = new(0, 0, 720, 1280);

    /// <summary>Size in pixels and pixels per logical point; a new size resets the safe area to the full window.</summary>
    public static void Set(int pixelWidth, int pixelHeight, float dpiScale = 1f)
    {
        var w = Math.Max(1, pixelWidth);
        var h = Math.Max(1, pixelHeight);
        dpi = DefaultDpi * (dpiScale > 0f ? dpiScale : 1f);
        if (w == width && h == height) return;
        width = w;
        height = h;
        safeArea = new RectF(0, 0, width, height);
    }

    /// <summary>A safe area narrower than the window (tests of screen fitting).</summary>
    public static void SetSafeArea(RectF area) => safeArea = area;

    internal static void Reset()
    {
        Set(720, 1280);
        safeArea = new RectF(0, 0, width, height);
    }
}
