namespace Zarvo.Game;

/// <summary>
/// Game options from the remote configuration. Until the configuration arrives (and while it has no
/// reader) every field keeps its default.
/// </summary>
public static class DataGameOpts
{
    public static int bannerShowGame = 2;
    public static int interstitialShowGame = 2;
    public static bool showIntiBackHome = false;
    public static int ratePopMode = 1;
    public static int ratePopAdControl = 0;
    public static int bannerOptMode = 1;
    public static int bannerOptValue = 1;
    public static int interstitialOptMode = 1;
    public static int interstitialOptValue = 1;
    public static int initialDiamondNum = 350;

    static DataGameOpts() => Zarvo.Engine.World.OnReset(SetDefaults);

    /// <summary>Start-up: listens for the ad configuration; until it has a reader the defaults stand.</summary>
    public static void Init() { }

    public static void SetDefaults()
    {
        bannerShowGame = 2;
        interstitialShowGame = 2;
        showIntiBackHome = false;
        ratePopMode = 1;
        ratePopAdControl = 0;
        bannerOptMode = 1;
        bannerOptValue = 1;
        interstitialOptMode = 1;
        interstitialOptValue = 1;
        initialDiamondNum = 350;
    }
}
