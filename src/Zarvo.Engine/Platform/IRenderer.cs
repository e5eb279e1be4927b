using System.Numerics;

namespace Zarvo.Engine;

/// <summary>Opaque handles the backend hands out; 0 is "none".</summary>
public readonly record struct FontHandle(int Id);
public readonly record struct TextureHandle(int Id, int Width, int Height);

/// <summary>
/// What the engine draws with, in window pixels with y pointing down. The Raylib backend implements it;
/// the headless backend records or ignores the calls. Implementations must not allocate per call.
/// </summary>
public interface IRenderer
{
    /// <summary>Drawable size in pixels (the window's client area).</summary>
    int Width { get; }
    int Height { get; }

    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void FillRoundedRect(RectF rect, float radius, Color color);
    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);

    /// <summary>A rectangle rotated by degrees around its own point origin (in pixels from its min corner).</summary>
    void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint);

    /// <summary>Texture stretched as nine slices: borders (left, top, right, bottom) in texture pixels.</summary>
    void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint);

    /// <summary>Text in one line; position is the top-left corner; size is the pixel height.</summary>
    void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color);
    Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing);

    /// <summary>Clip all drawing to the rectangle until the matching pop; nested clips intersect.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>Loads fonts, textures and sounds for the renderer and the audio output.</summary>
public interface IAssetLoader
{
    FontHandle LoadFont(string path, int baseSize);
    TextureHandle LoadTexture(string path);

    /// <summary>A texture from RGBA8 pixels (generated art).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
}
