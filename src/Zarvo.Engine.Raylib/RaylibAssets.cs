using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Fonts and textures on the GPU, handed out as small integer handles. Needs the window's GL context,
/// so it is created by the host after the window opens. A missing or broken file logs a warning and
/// yields handle 0 (the built-in font, or no texture), never an exception.
/// </summary>
public sealed class RaylibAssets : IAssetLoader, IDisposable
{
    // Slot 0 stays empty so that a zero handle means "none".
    private readonly List<Font> fonts = new() { default };
    private readonly List<Texture2D> textures = new() { default };

    public FontHandle LoadFont(string path, int baseSize)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font not found: {path}; using the built-in font");
            return default;
        }
        var font = LoadFontEx(path, Math.Clamp(baseSize, 8, 256), FontCharset.Codepoints, FontCharset.Codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            Log.Warning($"font could not be read: {path}; using the built-in font");
            return default;
        }
        // Mipmaps keep text crisp when the large atlas is drawn small.
        var texture = font.Texture;
        GenTextureMipmaps(ref texture);
        font.Texture = texture;
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        fonts.Add(font);
        return new FontHandle(fonts.Count - 1);
    }

    public TextureHandle LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"texture not found: {path}");
            return default;
        }
        var texture = Raylib_cs.Raylib.LoadTexture(path);
        if (!IsTextureValid(texture))
        {
            Log.Warning($"texture could not be read: {path}");
            return default;
        }
        return Add(texture);
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
        {
            Log.Warning($"texture pixels do not fill {width}x{height}: got {rgba.Length} bytes");
            return default;
        }
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Uploading copies the pixels, so the pin only has to last for this call.
            return Add(LoadTextureFromImage(image));
        }
    }

    internal Font GetFont(FontHandle handle) =>
        handle.Id > 0 && handle.Id < fonts.Count ? fonts[handle.Id] : GetFontDefault();

    internal bool TryGetTexture(TextureHandle handle, out Texture2D texture)
    {
        if (handle.Id > 0 && handle.Id < textures.Count)
        {
            texture = textures[handle.Id];
            return true;
        }
        texture = default;
        return false;
    }

    private TextureHandle Add(Texture2D texture)
    {
        SetTextureFilter(texture, TextureFilter.Bilinear);
        textures.Add(texture);
        return new TextureHandle(textures.Count - 1, texture.Width, texture.Height);
    }

    public void Dispose()
    {
        for (var i = 1; i < fonts.Count; i++) UnloadFont(fonts[i]);
        for (var i = 1; i < textures.Count; i++) UnloadTexture(textures[i]);
        fonts.RemoveRange(1, fonts.Count - 1);
        textures.RemoveRange(1, textures.Count - 1);
    }
}
