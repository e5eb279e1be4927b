using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zarvo.Engine.Rendering;

/// <summary>
/// Draws nothing: folds every call of a frame, with all its arguments, into one 64-bit value. Two frames with the same
/// value would put the same pixels on screen, so a window whose frame has not changed need not draw it again. Sizes and
/// text metrics come from the real renderer. Allocates nothing.
/// </summary>
public sealed class FrameFingerprint(IRenderer inner) : IRenderer, IMeasuringThrough
{
    private const ulong Seed = 14695981039346656037UL;
    private ulong hash = Seed;

    /// <summary>The value of the calls since <see cref="Reset"/>.</summary>
    public ulong Value => hash;

    public void Reset() => hash = Seed;

    public IRenderer Measurer => inner;

    public int Width => inner.Width;
    public int Height => inner.Height;

    public void Clear(Color color)
    {
        Mix(1);
        Mix(Width);
        Mix(Height);
        Mix(color);
    }

    public void FillRect(RectF rect, Color color)
    {
        Mix(2);
        Mix(rect);
        Mix(color);
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Mix(3);
        Mix(rect);
        Mix(radius);
        Mix(color);
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        Mix(4);
        Mix(rect);
        Mix(radius);
        Mix(thickness);
        Mix(color);
    }

    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color)
    {
        Mix(5);
        Mix(rect);
        Mix(origin);
        Mix(degrees);
        Mix(color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Mix(6);
        Mix(from);
        Mix(to);
        Mix(thickness);
        Mix(color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Mix(7);
        Mix(center);
        Mix(radius);
        Mix(color);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        Mix(8);
        Mix(texture.Id);
        Mix(source);
        Mix(destination);
        Mix(tint);
    }

    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint)
    {
        Mix(9);
        Mix(texture.Id);
        Mix(destination);
        Mix(borders.X);
        Mix(borders.Y);
        Mix(borders.Z);
        Mix(borders.W);
        Mix(tint);
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        Mix(10);
        Mix(font.Id);
        Mix(text.Length);
        foreach (var c in text) Mix(c);
        Mix(position);
        Mix(size);
        Mix(spacing);
        Mix(color);
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) =>
        inner.MeasureText(font, text, size, spacing);

    public void PushClip(RectF rect)
    {
        Mix(11);
        Mix(rect);
    }

    public void PopClip() => Mix(12);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mix(ulong value)
    {
        // FNV-1a over whole words, with a final multiply-xorshift so nearby values spread.
        hash = (hash ^ value) * 1099511628211UL;
        hash ^= hash >> 29;
    }

    private void Mix(int value) => Mix((ulong)(uint)value);

    private void Mix(float value) => Mix((ulong)BitConverter.SingleToUInt32Bits(value));

    private void Mix(Vector2 v)
    {
        Mix(v.X);
        Mix(v.Y);
    }

    private void Mix(RectF r)
    {
        Mix(r.x);
        Mix(r.y);
        Mix(r.width);
        Mix(r.height);
    }

    private void Mix(Color c)
    {
        Mix(c.r);
        Mix(c.g);
        Mix(c.b);
        Mix(c.a);
    }
}

/// <summary>A renderer that passes text metrics through from another: texts lay out against that one.</summary>
public interface IMeasuringThrough
{
    IRenderer Measurer { get; }
}
