/*
 * Forwards each drawing and clip call to the primary renderer and then, with the same arguments,
 * to the optional copy. The calls run one after the other, so an exception from the primary keeps
 * that call from the copy. No calls are stored: a copy set in mid-frame gets just the calls that
 * follow.
 */
using System.Numerics;

namespace Zarvo.Engine.Rendering;

/// <summary>
/// Draws through one renderer and, while <see cref="Copy"/> is set, repeats every call to a second one (a recording
/// headless renderer, to capture a frame). Sizes and text metrics always come from the first.
/// </summary>
public sealed class TeeRenderer(IRenderer primary) : IRenderer, IMeasuringThrough
{
    public IRenderer Primary { get; } = primary;

    public IRenderer? Copy { get; set; }

    /// <summary>
    /// Unwraps one level: if Primary is itself an IMeasuringThrough, this returns that wrapper, not
    /// the renderer behind it.
    /// </summary>
    public IRenderer Measurer => Primary;

    /// <summary>
    /// Read from Primary on each access; coordinates reach the copy unscaled, even if its size
    /// differs.
    /// </summary>
    public int Width => Primary.Width;
    public int Height => Primary.Height;

    public void Clear(Color color) { Primary.Clear(color); Copy?.Clear(color); }
    public void FillRect(RectF rect, Color color) { Primary.FillRect(rect, color); Copy?.FillRect(rect, color); }
    public void FillRoundedRect(RectF rect, float radius, Color color) { Primary.FillRoundedRect(rect, radius, color); Copy?.FillRoundedRect(rect, radius, color); }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        Primary.StrokeRoundedRect(rect, radius, thickness, color);
        Copy?.StrokeRoundedRect(rect, radius, thickness, color);
    }

    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color)
    {
        Primary.FillRectRotated(rect, origin, degrees, color);
        Copy?.FillRectRotated(rect, origin, degrees, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { Primary.DrawLine(from, to, thickness, color); Copy?.DrawLine(from, to, thickness, color); }
    public void FillCircle(Vector2 center, float radius, Color color) { Primary.FillCircle(center, radius, color); Copy?.FillCircle(center, radius, color); }

    /// <summary>
    /// The same handle goes to both renderers, so the copy has to cope with ids that it did not
    /// hand out.
    /// </summary>
    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        Primary.DrawTexture(texture, source, destination, tint);
        Copy?.DrawTexture(texture, source, destination, tint);
    }

    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint)
    {
        Primary.DrawTextureNineSlice(texture, destination, borders, tint);
        Copy?.DrawTextureNineSlice(texture, destination, borders, tint);
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        Primary.DrawText(font, text, position, size, spacing, color);
        Copy?.DrawText(font, text, position, size, spacing, color);
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) => Primary.MeasureText(font, text, size, spacing);

    /// <summary>
    /// Push and pop each read Copy afresh, so changing it between them leaves a renderer with an
    /// unmatched push or pop.
    /// </summary>
    public void PushClip(RectF rect) { Primary.PushClip(rect); Copy?.PushClip(rect); }
    public void PopClip() { Primary.PopClip(); Copy?.PopClip(); }
}
