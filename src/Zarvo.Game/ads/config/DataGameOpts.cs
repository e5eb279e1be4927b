/*
 * Holds the game's ad, rating and starting-diamond options in static fields and fills them from
 * AdConfig. Init registers SetOpts for the ready message; SetOpts reads the keys through
 * ParserInt, ParserBool and ParserDic, which use StringValue to see whether a key has text and
 * otherwise return the default. A world reset runs SetDefaults, which restores the fields and lets
 * Init register again. The defaults are repeated in the field initialisers, SetOpts and
 * SetDefaults, so change all three together.
 */
using Vek;

namespace Zarvo.Game;

/// <summary>
/// Game options from the remote configuration, filled when "MESSAGE_ADCONFIG_READY" arrives. Until then, and for
/// any key the configuration lacks, every field keeps its default.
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

    /// <summary>The most diamonds a remote value may start a new player with.</summary>
    public const int MaxInitialDiamonds = 100_000;

    private static bool subscribed;

    /// <summary>
    /// Runs on first use of the class, so the reset hook is in place before any method here can
    /// change a field.
    /// </summary>
    static DataGameOpts() => Zarvo.Engine.World.OnReset(SetDefaults);

    /// <summary>
    /// Only registers the listener; it does not read a configuration that is already there.
    /// </summary>
    public static void Init()
    {
        if (subscribed) return;
        subscribed = true;
        Messenger.AddListener(AdConfig.MESSAGE_ADCONFIG_READY, SetOpts);
    }

    public static void SetOpts()
    {
        bannerShowGame = ParserInt("banner_show_game", 2, 0, AdConfig.MaxCount);
        interstitialShowGame = ParserInt("interstitial_show_game", 2, 0, AdConfig.MaxCount);
        showIntiBackHome = ParserBool("interstitial_show_backhome", false);
        // This map is used only when the key has no text. A present "mode=2" replaces it whole,
        // without merging, so the defaults given below still have to supply ad_control.
        var rate = ParserDic("rate_pop", new Dictionary<string, string> { ["mode"] = "1", ["ad_control"] = "0" });
        ratePopMode = AdConfig.GetOptAsInt(rate, "mode", 1, 0, AdConfig.MaxChoice);
        ratePopAdControl = AdConfig.GetOptAsInt(rate, "ad_control", 0, 0, AdConfig.MaxChoice);
        var banner = ParserDic("banner_opt", new Dictionary<string, string> { ["mode"] = "1", ["value"] = "1" });
        bannerOptMode = AdConfig.GetOptAsInt(banner, "mode", 1, 0, AdConfig.MaxChoice);
        bannerOptValue = AdConfig.GetOptAsInt(banner, "value", 1, 0, AdConfig.MaxCount);
        var inti = ParserDic("interstitial_opt", new Dictionary<string, string> { ["mode"] = "1", ["value"] = "1" });
        interstitialOptMode = AdConfig.GetOptAsInt(inti, "mode", 1, 0, AdConfig.MaxChoice);
        interstitialOptValue = AdConfig.GetOptAsInt(inti, "value", 1, 0, AdConfig.MaxCount);
        initialDiamondNum = ParserInt("initial_diamond_num", 350, 0, MaxInitialDiamonds);
    }

    public static int ParserInt(string key, int defaultValue)
    {
        var config = AdConfig.Instance;
        // DoubleValue alone answers 0 for a missing key, so the text is tested first.
        // DefaultConfig always answers empty text here, which keeps the defaults.
        if (config is null || string.IsNullOrEmpty(config.StringValue(key, ""))) return defaultValue;
        var value = Math.Truncate(config.DoubleValue(key, defaultValue));
        // NaN and infinity give the default. Clamping before the cast keeps large numbers in
        // range: 3000000000 becomes 2147483647.
        return double.IsFinite(value) ? (int)Math.Clamp(value, int.MinValue, int.MaxValue) : defaultValue;
    }

    /// <summary>The same, a value outside <paramref name="min"/>..<paramref name="max"/> brought to the nearest bound with a warning.</summary>
    public static int ParserInt(string key, int defaultValue, int min, int max)
    {
        var value = ParserInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        // For initial_diamond_num, 250000 becomes 100000 and -5 becomes 0.
        var taken = Math.Clamp(value, min, max);
        VekLog.Warning("remote value " + key + "=" + value + " is outside " + min + ".." + max + "; using " + taken);
        return taken;
    }

    public static bool ParserBool(string key, bool defaultValue)
    {
        var config = AdConfig.Instance;
        if (config is null || string.IsNullOrEmpty(config.StringValue(key, ""))) return defaultValue;
        return config.BoolValue(key, defaultValue);
    }

    public static Dictionary<string, string> ParserDic(string key, Dictionary<string, string> defaultValue)
    {
        var config = AdConfig.Instance;
        if (config is null || string.IsNullOrEmpty(config.StringValue(key, ""))) return defaultValue;
        return config.GetOpts(key);
    }

    public static void SetDefaults()
    {
        // Cleared so that the next Init adds the listener again.
        subscribed = false;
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
