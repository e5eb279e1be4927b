using Zarvo.Engine;

namespace Vek;

/// <summary>Whether a full-screen ad covers the game; while it does, the back key belongs to the ad.</summary>
public static class AdScreen
{
    private static volatile bool fullScreenUp;

    static AdScreen() => World.OnReset(() => fullScreenUp = false);

    public static bool FullScreenUp
    {
        get => fullScreenUp;
        set => fullScreenUp = value;
    }
}
