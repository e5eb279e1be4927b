using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>The window's icon at several sizes (X11 _NET_WM_ICON), from the shipped PNGs.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Decodes the PNGs (no window needed); a missing or broken one is skipped with a warning.</summary>
    public static Image[] Load(IReadOnlyList<string> files)
    {
        var images = new List<Image>();
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            var image = LoadImage(file);
            if (image.Width <= 0) continue;
            // The window system takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0 && files.Count > 0) Log.Warning("window icon missing: " + string.Join(", ", files));
        return images.ToArray();
    }

    public static void Set(Image[] array)
    {
        if (array.Length == 0) return;
        fixed (Image* first = array) SetWindowIcons(first, array.Length);
        foreach (var image in array) UnloadImage(image);
    }
}
