using System.Numerics;

namespace Zarvo.Engine.Rendering;

/// <summary>
/// What a widget needs while it draws: the renderer, the alpha inherited from canvas groups and the current clip.
/// Converts world points (pixels, y up) to renderer points (pixels, y down). One instance is reused every frame.
/// </summary>
public sealed class UiDrawContext
{
    private readonly List<RectF> clips = new(4);

    public IRenderer Renderer { get; private set; } = null!;

    /// <summary>Product of the canvas groups above the widget being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Height of the drawable in pixels, used to flip y.</summary>
    public float ScreenHeight { get; private set; }

    public bool HasClip => clips.Count > 0;

    /// <summary>The innermost clip in renderer pixels; the whole screen when there is none.</summary>
    public RectF Clip => clips.Count > 0 ? clips[^1] : new RectF(0, 0, Renderer.Width, ScreenHeight);

    internal void Begin(IRenderer renderer)
    {
        Renderer = renderer;
        ScreenHeight = renderer.Height;
        Alpha = 1f;
        clips.Clear();
    }

    public Vector2 ToScreen(Vector2 world) => new(world.X, ScreenHeight - world.Y);

    /// <summary>Axis-aligned screen rectangle of a rectangle transform (its bounds when rotated).</summary>
    public RectF ScreenRect(RectTransform rect)
    {
        var b = rect.GetWorldBounds();
        return new RectF(b.x, ScreenHeight - b.yMax, b.width, b.height);
    }

    /// <summary>Colour with the inherited alpha applied.</summary>
    public Color Tint(Color color) => color with { a = color.a * Alpha };

    /// <summary>False when the screen rectangle lies wholly outside the current clip, so drawing it can be skipped.</summary>
    public bool IsVisible(RectF screenRect)
    {
        var c = Clip;
        return screenRect.xMax >= c.x && screenRect.x <= c.xMax && screenRect.yMax >= c.y && screenRect.y <= c.yMax;
    }

    internal void PushClip(RectF screenRect)
    {
        var clipped = clips.Count > 0 ? clips[^1].Intersect(screenRect) : screenRect;
        clips.Add(clipped);
        Renderer.PushClip(clipped);
    }

    internal void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        Renderer.PopClip();
    }
}
