using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Fonts and textures on the GPU, handed out as small integer handles. Needs the window's GL context,
/// so it is created by the host after the window opens. A missing or broken file logs a warning and
/// yields handle 0 (the built-in font, or no texture), never an exception.
/// <para>
/// A font is rasterised at the sizes it is drawn at, each the first time it is needed, rounded up to a step of
/// <see cref="AtlasSizes"/>: text is then never shrunk by more than a third, so it stays sharp without mipmaps,
/// and start-up pays only for the sizes of the first frame. Each size has an atlas of the basic glyphs (ASCII and
/// symbols) and, once a text needs them, one of the whole set (<see cref="FontCharset"/>).
/// </para>
/// </summary>
public sealed class RaylibAssets : IAssetLoader, IDisposable
{
    /// <summary>Atlas pixel sizes; each next step at most 4/3 of the one before.</summary>
    public static readonly int[] AtlasSizes = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 256 };

    // Slot 0 stays empty so that a zero handle means "none".
    private readonly List<Face?> fonts = new() { null };
    private readonly List<Texture2D> textures = new() { default };

    /// <summary>Atlases rasterised so far.</summary>
    public int AtlasCount { get; private set; }

    /// <summary>Registers the face; <paramref name="baseSize"/> is the largest atlas, larger text is scaled up from it.</summary>
    public FontHandle LoadFont(string path, int baseSize)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font not found: {path}; using the built-in font");
            return default;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font could not be read: {path} ({e.Message}); using the built-in font");
            return default;
        }
        var face = new Face(data, Path.GetExtension(path).ToLowerInvariant(), Math.Clamp(baseSize, 8, 256));
        // The smallest atlas now: a file that isn't a font is found out here, not in the middle of a frame.
        if (!face.TryAtlas(0, full: false, out _))
        {
            Log.Warning($"font could not be read: {path}; using the built-in font");
            return default;
        }
        AtlasCount++;
        fonts.Add(face);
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

    /// <summary>
    /// The atlas for text of this many pixels: the smallest step at least that large, made when first asked for;
    /// <paramref name="full"/> for a text with letters beyond the basic set.
    /// </summary>
    internal Font GetFont(FontHandle handle, float pixelSize, bool full = true)
    {
        if (handle.Id <= 0 || handle.Id >= fonts.Count || fonts[handle.Id] is not { } face) return GetFontDefault();
        var index = AtlasIndex(pixelSize, face.MaxSize);
        if (face.Has(index, full)) return face.Atlas(index, full);
        if (face.TryAtlas(index, full, out var font))
        {
            AtlasCount++;
            return font;
        }
        return GetFontDefault();
    }

    /// <summary>The step of <see cref="AtlasSizes"/> for a drawn size, capped at the face's largest.</summary>
    public static int AtlasIndex(float pixelSize, int maxSize)
    {
        var last = 0;
        for (var i = 0; i < AtlasSizes.Length && AtlasSizes[i] <= maxSize; i++)
        {
            last = i;
            if (AtlasSizes[i] >= pixelSize - 0.01f) return i;
        }
        return last;
    }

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
        for (var i = 1; i < fonts.Count; i++) fonts[i]?.Unload();
        for (var i = 1; i < textures.Count; i++) UnloadTexture(textures[i]);
        fonts.RemoveRange(1, fonts.Count - 1);
        textures.RemoveRange(1, textures.Count - 1);
    }

    /// <summary>One font file and its atlases by step, basic and whole set.</summary>
    private sealed class Face(byte[] data, string fileType, int maxSize)
    {
        private readonly Font[] atlases = new Font[AtlasSizes.Length * 2];
        private readonly bool[] failed = new bool[AtlasSizes.Length * 2];

        public int MaxSize => maxSize;

        private static int Slot(int index, bool full) => index * 2 + (full ? 1 : 0);

        public bool Has(int index, bool full) => atlases[Slot(index, full)].Texture.Id != 0;

        public Font Atlas(int index, bool full) => atlases[Slot(index, full)];

        public bool TryAtlas(int index, bool full, out Font font)
        {
            var slot = Slot(index, full);
            font = atlases[slot];
            if (font.Texture.Id != 0) return true;
            if (failed[slot]) return false;
            var set = full ? FontCharset.Codepoints : FontCharset.Basic;
            // Small sizes warn about glyphs taller than the size (the bar); the glyphs are fine, the warning is noise.
            SetTraceLogLevel(TraceLogLevel.Error);
            font = LoadFontFromMemory(fileType, data, AtlasSizes[index], set, set.Length);
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
            {
                failed[slot] = true;
                return false;
            }
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            atlases[slot] = font;
            return true;
        }

        public void Unload()
        {
            for (var i = 0; i < atlases.Length; i++)
            {
                if (atlases[i].Texture.Id != 0) UnloadFont(atlases[i]);
                atlases[i] = default;
            }
        }
    }
}
