using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.App;

/// <summary>The interface's two faces, loaded once the window is open and made the texts' defaults.</summary>
public static class AppFonts
{
    // Atlases baked large and drawn smaller (mipmapped) stay sharp from small labels up to titles on a big window.
    private const int BoldSize = 128, RegularSize = 96;

    public static FontHandle Regular => DefaultFonts.Regular;
    public static FontHandle Bold => DefaultFonts.Bold;

    public static void Load(IAssetLoader assets, string assetsFolder)
    {
        var folder = Path.Combine(assetsFolder, "fonts");
        var regular = assets.LoadFont(Path.Combine(folder, "Inter-Regular.otf"), RegularSize);
        var bold = assets.LoadFont(Path.Combine(folder, "Inter-Bold.otf"), BoldSize);
        DefaultFonts.Set(regular, bold);
        Zarvo.Game.UiKit.RegularFont = regular;
        Zarvo.Game.UiKit.BoldFont = bold;
    }
}
