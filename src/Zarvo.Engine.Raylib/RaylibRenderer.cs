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

    public RaylibRenderer(RaylibAssets assets) => this.assets = assets;

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    public void Clear(Color color) => ClearBackground(color.ToRaylib());

    public void FillRect(RectF rect, Color color) => DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        var roundness = Roundness(rect, radius);
        if (roundness <= 0f) DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
        else DrawRectangleRounded(rect.ToRaylib(), roundness, 0, color.ToRaylib());
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        // Raylib strokes outside the rectangle; inset it so the stroke stays within the given bounds.
        var inner = new RectF(rect.x + thickness, rect.y + thickness,
            MathF.Max(0f, rect.width - 2f * thickness), MathF.Max(0f, rect.height - 2f * thickness));
        var roundness = Roundness(inner, MathF.Max(0f, radius - thickness));
        DrawRectangleRoundedLinesEx(inner.ToRaylib(), roundness, 0, thickness, color.ToRaylib());
    }

    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color)
    {
        // Raylib places the rectangle by its pivot, not by its corner.
        var placed = new Rectangle(rect.x + origin.X, rect.y + origin.Y, rect.width, rect.height);
        DrawRectanglePro(placed, origin, degrees, color.ToRaylib());
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        DrawLineEx(from, to, thickness, color.ToRaylib());

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCircleV(center, radius, color.ToRaylib());

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        if (!assets.TryGetTexture(texture, out var tex)) return;
        DrawTexturePro(tex, source.ToRaylib(), destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint)
    {
        if (!assets.TryGetTexture(texture, out var tex)) return;
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = (int)borders.X,
            Top = (int)borders.Y,
            Right = (int)borders.Z,
            Bottom = (int)borders.W,
            Layout = NPatchLayout.NinePatch,
        };
        DrawTextureNPatch(tex, patch, destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public unsafe void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        var count = ToCodepoints(text);
        if (count == 0) return;
        // Glyphs placed between pixels are sampled across two texels and look soft.
        var snapped = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (int* points = codepoints)
            DrawTextCodepoints(assets.GetFont(font), points, count, snapped, size, spacing, color.ToRaylib());
    }

    public unsafe Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        fixed (byte* bytes = utf8)
            return MeasureTextEx(assets.GetFont(font), (sbyte*)bytes, size, spacing);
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

    /// <summary>Called by the host at the end of a frame: an unbalanced push must not clip the next frame.</summary>
    internal void EndFrame()
    {
        if (clipDepth == 0) return;
        clipDepth = 0;
        EndScissorMode();
    }

    private static void ApplyClip(RectF clip)
    {
        var x0 = (int)MathF.Floor(clip.x);
        var y0 = (int)MathF.Floor(clip.y);
        var x1 = (int)MathF.Ceiling(clip.xMax);
        var y1 = (int)MathF.Ceiling(clip.yMax);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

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
