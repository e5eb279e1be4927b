using System.Numerics;

namespace Zarvo.Engine.Headless;

/// <summary>
/// A renderer with no output: counts calls and, when asked, records them. Text is fixed width (half the size per
/// character plus spacing, height = size), so layout in tests is exact.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public enum CallKind { Clear, FillRect, FillRoundedRect, StrokeRoundedRect, FillRectRotated, DrawLine, FillCircle, DrawTexture, DrawTextureNineSlice, DrawText, PushClip, PopClip }

    /// <summary>
    /// One recorded call, complete enough to be replayed; fields not used by a kind stay default. Value is the radius,
    /// thickness, degrees or text size; Extra the stroke's radius or the text's spacing.
    /// </summary>
    public readonly record struct Call(CallKind Kind, RectF Rect, Color Color, float Value = 0f, string? Text = null, Vector2 A = default, Vector2 B = default,
        float Extra = 0f, FontHandle Font = default, TextureHandle Texture = default, RectF Source = default, Vector4 Borders = default);

    private readonly int[] counts = new int[Enum.GetValues<CallKind>().Length];
    private readonly List<RectF> clipStack = new(4);

    public HeadlessRenderer(int width = 720, int height = 1280)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Keep every call in <see cref="Calls"/> (allocates for text; off for benchmarks).</summary>
    public bool Record { get; set; }

    public List<Call> Calls { get; } = new();

    public int ClipDepth => clipStack.Count;

    public int Count(CallKind kind) => counts[(int)kind];

    /// <summary>Calls of every kind since the last reset, Clear excluded.</summary>
    public int TotalDrawCalls
    {
        get
        {
            var n = 0;
            for (var i = 1; i < counts.Length; i++) n += counts[i];
            return n;
        }
    }

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Forgets counts and recorded calls (the host does it at the start of each frame).</summary>
    public void ResetCounts()
    {
        Array.Clear(counts);
        Calls.Clear();
    }

    public void Clear(Color color) => Add(CallKind.Clear, default, color);
    public void FillRect(RectF rect, Color color) => Add(CallKind.FillRect, rect, color);
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(CallKind.FillRoundedRect, rect, color, radius);
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        counts[(int)CallKind.StrokeRoundedRect]++;
        if (Record) Calls.Add(new Call(CallKind.StrokeRoundedRect, rect, color, thickness, Extra: radius));
    }

    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color) => Add(CallKind.FillRectRotated, rect, color, degrees, null, origin);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(CallKind.DrawLine, default, color, thickness, null, from, to);
    public void FillCircle(Vector2 center, float radius, Color color) => Add(CallKind.FillCircle, default, color, radius, null, center);
    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        counts[(int)CallKind.DrawTexture]++;
        if (Record) Calls.Add(new Call(CallKind.DrawTexture, destination, tint, texture.Id, Texture: texture, Source: source));
    }

    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint)
    {
        counts[(int)CallKind.DrawTextureNineSlice]++;
        if (Record) Calls.Add(new Call(CallKind.DrawTextureNineSlice, destination, tint, texture.Id, Texture: texture, Borders: borders));
    }

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        counts[(int)CallKind.DrawText]++;
        if (Record)
            Calls.Add(new Call(CallKind.DrawText, new RectF(position.X, position.Y, MeasureText(font, text, size, spacing).X, size), color, size, text.ToString(), position,
                Extra: spacing, Font: font));
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) =>
        new(text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing, size);

    public void PushClip(RectF rect)
    {
        clipStack.Add(clipStack.Count > 0 ? clipStack[^1].Intersect(rect) : rect);
        Add(CallKind.PushClip, rect, default);
    }

    public void PopClip()
    {
        if (clipStack.Count > 0) clipStack.RemoveAt(clipStack.Count - 1);
        Add(CallKind.PopClip, default, default);
    }

    private void Add(CallKind kind, RectF rect, Color color, float value = 0f, string? text = null, Vector2 a = default, Vector2 b = default)
    {
        counts[(int)kind]++;
        if (Record) Calls.Add(new Call(kind, rect, color, value, text, a, b));
    }
}
