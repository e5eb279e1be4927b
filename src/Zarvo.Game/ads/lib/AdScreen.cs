using Zarvo.Engine;

namespace Vek;

/// <summary>Whether a full-screen ad covers the game; while it does, the back key belongs to the ad.</summary>
public static class AdScreen
{
    private static volatile bool fullScreenUp;
    private static long backKeyFrame = -1;

    static AdScreen() => World.OnReset(() =>
    {
        fullScreenUp = false;
        backKeyFrame = -1;
    });

    /// <summary>The ad used this frame's back key (closing itself): no view may act on the same press.</summary>
    public static void TakeBackKey(long frame) => backKeyFrame = frame;

    public static bool BackKeyTaken(long frame) => backKeyFrame == frame;

    public static bool FullScreenUp
    {
        get => fullScreenUp;
        set => fullScreenUp = value;
    }
}
