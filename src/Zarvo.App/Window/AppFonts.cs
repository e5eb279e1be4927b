using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.App;

/// <summary>The interface's two faces, loaded once the window is open and made the texts' defaults.</summary>
public static class AppFonts
{
    // The largest atlases: each face is rasterised at the sizes it is drawn at, up to these; titles on a big
    // window are scaled up from them.
    private const int BoldSize = 192, RegularSize = 128;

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
