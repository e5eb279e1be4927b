using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Draws through Raylib in screen coordinates. Text goes through reusable codepoint and UTF-8 buffers so
/// no call allocates once the buffers have grown to the longest text seen.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly RaylibAssets assets;
    private readonly RectF[] clips = new RectF[32];
    private int clipDepth;
    private int[] codepoints = new int[256];
    private byte[] utf8 = new byte[1024];
    // Text is rasterised for the screen's pixels: a high-DPI window draws it this much larger.
    private float dpiScale;
    // Antialiased curves without multisampling; null draws Raylib's own shapes (smoothed by the driver, if at all).
    private readonly SmoothShapes? smooth;

    public RaylibRenderer(RaylibAssets assets, bool smoothShapes = false)
    {
        this.assets = assets;
        dpiScale = MathF.Max(1f, GetWindowScaleDPI().X);
        if (smoothShapes) smooth = SmoothShapes.TryLoad();
    }

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    public void Clear(Color color) => ClearBackground(color.ToRaylib());

    public void FillRect(RectF rect, Color color) => DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (smooth is not null)
        {
            smooth.FillRoundedRect(rect, radius, color.ToRaylib());
            return;
        }
        var roundness = Roundness(rect, radius);
        if (roundness <= 0f) DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
        else DrawRectangleRounded(rect.ToRaylib(), roundness, Segments(rect, roundness), color.ToRaylib());
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        if (smooth is not null && smooth.StrokeRoundedRect(rect, radius, thickness, color.ToRaylib())) return;
        var (inner, roundness) = StrokeGeometry(rect, radius, thickness);
        DrawRectangleRoundedLinesEx(inner, roundness, Segments(inner, roundness), thickness, color.ToRaylib());
    }

    /// <summary>Raylib strokes outside the rectangle; inset it so the stroke stays within the given bounds.</summary>
    internal static (Rectangle Inner, float Roundness) StrokeGeometry(RectF rect, float radius, float thickness)
    {
        var inner = new RectF(rect.x + thickness, rect.y + thickness,
            MathF.Max(0f, rect.width - 2f * thickness), MathF.Max(0f, rect.height - 2f * thickness));
        return (inner.ToRaylib(), Roundness(inner, MathF.Max(0f, radius - thickness)));
    }

    /// <summary>Raylib places a rotated rectangle by its pivot, not by its corner.</summary>
    internal static Rectangle RotatedPlacement(RectF rect, Vector2 origin) => new(rect.x + origin.X, rect.y + origin.Y, rect.width, rect.height);

    internal static NPatchInfo NinePatch(Texture2D texture, Vector4 borders) => new()
    {
        Source = new Rectangle(0, 0, texture.Width, texture.Height),
        Left = (int)borders.X,
        Top = (int)borders.Y,
        Right = (int)borders.Z,
        Bottom = (int)borders.W,
        Layout = NPatchLayout.NinePatch,
    };

    /// <summary>Glyphs placed between pixels are sampled across two texels and look soft.</summary>
    internal static Vector2 SnapText(Vector2 position) => new(MathF.Round(position.X), MathF.Round(position.Y));

    /// <summary>Whole pixels that cover the clip.</summary>
    internal static Rectangle ScissorRect(RectF clip)
    {
        var x0 = MathF.Floor(clip.x);
        var y0 = MathF.Floor(clip.y);
        return new Rectangle(x0, y0, MathF.Max(0f, MathF.Ceiling(clip.xMax) - x0), MathF.Max(0f, MathF.Ceiling(clip.yMax) - y0));
    }

    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color)
    {
        if (smooth is not null) smooth.FillRectRotated(rect, origin, degrees, color.ToRaylib());
        else DrawRectanglePro(RotatedPlacement(rect, origin), origin, degrees, color.ToRaylib());
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (smooth is not null) smooth.DrawLine(from, to, thickness, color.ToRaylib());
        else DrawLineEx(from, to, thickness, color.ToRaylib());
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (smooth is not null) smooth.FillCircle(center, radius, color.ToRaylib());
        else DrawCircleV(center, radius, color.ToRaylib());
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        if (!assets.TryGetTexture(texture, out var tex)) return;
        DrawTexturePro(tex, source.ToRaylib(), destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint)
    {
        if (!assets.TryGetTexture(texture, out var tex)) return;
        DrawTextureNPatch(tex, NinePatch(tex, borders), destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public unsafe void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        var count = ToCodepoints(text);
        if (count == 0) return;
        fixed (int* points = codepoints)
            DrawTextCodepoints(assets.GetFont(font, size * dpiScale, FontCharset.NeedsFull(text)), points, count, SnapText(position), size, spacing, color.ToRaylib());
    }

    public unsafe Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        fixed (byte* bytes = utf8)
            return MeasureTextEx(assets.GetFont(font, size * dpiScale, FontCharset.NeedsFull(text)), (sbyte*)bytes, size, spacing);
    }

    public void PushClip(RectF rect)
    {
        if (clipDepth == clips.Length)
        {
            // Deeper nesting than any screen needs: keep the innermost clip and say so once per push.
            Log.Warning("clip stack full; clip ignored");
            return;
        }
        var clip = clipDepth == 0 ? rect : clips[clipDepth - 1].Intersect(rect);
        clips[clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) EndScissorMode();
        else ApplyClip(clips[clipDepth - 1]);
    }

    /// <summary>Called by the host once drawing has begun.</summary>
    internal void BeginFrame() => smooth?.BeginFrame();

    /// <summary>Called by the host at the end of a frame: an unbalanced push must not clip the next frame.</summary>
    internal void EndFrame()
    {
        if (smooth is not null) SmoothShapes.EndFrame();
        dpiScale = MathF.Max(1f, GetWindowScaleDPI().X);
        if (clipDepth == 0) return;
        clipDepth = 0;
        EndScissorMode();
    }

    private static void ApplyClip(RectF clip)
    {
        var r = ScissorRect(clip);
        BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    /// <summary>
    /// Segments per corner: Raylib's own choice gives small radii two or three, which reads as a point rather than a
    /// curve on a pill's end; more segments cost a few triangles.
    /// </summary>
    internal static int Segments(Rectangle rect, float roundness)
    {
        var radius = roundness * MathF.Min(rect.Width, rect.Height) * 0.5f;
        return Math.Clamp((int)(radius * 0.5f) + 6, 6, 32);
    }

    internal static int Segments(RectF rect, float roundness) => Segments(rect.ToRaylib(), roundness);

    /// <summary>Raylib's roundness is the corner radius over half the shorter side.</summary>
    public static float Roundness(RectF rect, float radius)
    {
        var shorter = MathF.Min(rect.width, rect.height);
        if (radius <= 0f || shorter <= 0f) return 0f;
        return MathF.Min(1f, 2f * radius / shorter);
    }

    private int ToCodepoints(ReadOnlySpan<char> text)
    {
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(text.Length, codepoints.Length * 2)];
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoints[count++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else codepoints[count++] = c;
        }
        return count;
    }
}
