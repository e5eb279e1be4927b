using StbImageSharp;
using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>A screenshot's pixels, read with the image decoder the game uses.</summary>
public sealed class Picture
{
    private readonly ImageResult image;

    private Picture(ImageResult image) => this.image = image;

    public int Width => image.Width;
    public int Height => image.Height;

    public static Picture Load(string path)
    {
        using var stream = File.OpenRead(path);
        return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>The pixel at the middle of a widget's rectangle.</summary>
    public (int R, int G, int B) Middle(WidgetState widget) => Pixel((int)(widget.x + widget.w / 2), (int)(widget.y + widget.h / 2));

    /// <summary>How many pixels of a window rectangle differ from the other picture's by more than the tolerance in a channel.</summary>
    public int Differences(Picture other, int x, int y, int w, int h, int tolerance)
    {
        var count = 0;
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                var (r, g, b) = Pixel(i, j);
                var (r2, g2, b2) = other.Pixel(i, j);
                if (Math.Abs(r - r2) > tolerance || Math.Abs(g - g2) > tolerance || Math.Abs(b - b2) > tolerance) count++;
            }
        return count;
    }

    /// <summary>Colours in use (for "the picture is not blank").</summary>
    public int Colours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3) seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }
}
