using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>The window icon's PNGs among the assets, drawn by tools/icons from the game's own blocks.</summary>
public static class AppIcon
{
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    public static IReadOnlyList<string> Files(string assetsFolder)
    {
        var files = new string[WindowSizes.Length];
        for (var i = 0; i < files.Length; i++)
            files[i] = Path.Combine(assetsFolder, "icons", $"{Application.DesktopId}-{WindowSizes[i]}.png");
        return files;
    }
}
