/*
 * Turns option text from one RemoteConfigProvider into typed ad settings and answers later reads
 * by key. Init starts the InitTask coroutine, which picks a provider, polls it until it is ready,
 * lets ReadConfig fill the fields and only then broadcasts. ReadConfig gets each group as a map
 * through GetOpts and ParserOpts, and the GetOptAs helpers take single options out of it.
 * DoubleValue, BoolValue and StringValue bypass the fields and ask the provider held in
 * remoteConfig. Until ready is true, the fields may still hold their starting values.
 */
using System.Collections;
using System.Globalization;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Owns the ad configuration: picks the provider of the configured mode, waits for it (falling back to the
/// shipped defaults after ten seconds), parses the option groups into typed fields and announces
/// "MESSAGE_ADCONFIG_READY" once.
/// </summary>
public sealed class AdConfig : Singleton<AdConfig>
{
    public const string MESSAGE_ADCONFIG_READY = "MESSAGE_ADCONFIG_READY";
    public const int MEDIATION_CLOSE = 0;
    public const int MEDIATION_ADMOB = 1;
    public const int FULL_MODE_TIMES = 0;
    public const int FULL_MODE_CD = 1;
    public const int BANNER_TYPE_ADAPTIVE = 0;
    public const int BANNER_TYPE_STANDARD = 1;
    public const int BANNER_TYPE_SMART = 2;

    /// <summary>Polls of the chosen provider before the shipped defaults take over.</summary>
    public const int LocalFallbackPolls = 10;

    /// <summary>Bounds of the remote numbers: retries of a failed load, seconds between them, counts, durations, modes.</summary>
    public const int MaxRetryTimes = 10;
    public const int MaxRetryIntervalSeconds = 600;
    public const int MaxCount = 1000;
    /// <summary>
    /// 86400, one day; it caps both "delay" and "cd".
    /// </summary>
    public const int MaxSeconds = 24 * 3600;
    /// <summary>
    /// Wider than the modes named above, so a value that passes this bound need not match one of
    /// the constants.
    /// </summary>
    public const int MaxChoice = 16;
    public const int MaxPriority = 1000;

    /// <summary>
    /// Names whose state in the option group is not 0. ReadConfig appends without clearing, so
    /// running it twice would list names twice.
    /// </summary>
    public List<string> providers = new();
    public List<string> mediation_providers = new();
    public int rate_pop { get; set; }
    public string redirect_url { get; set; } = "";
    public int force_redirect { get; set; }
    public bool adSwitchMenu { get; set; }
    public bool adAfterRate { get; set; }
    public int adResume { get; set; }
    public bool showBanner { get; set; }
    public bool showInterstitial { get; set; }
    public bool showRVInti { get; set; }
    public bool showRewardedVideo { get; set; }
    public bool showRectangle { get; set; }
    public int retry_times { get; set; }
    public int retry_interval { get; set; }
    public string skip_version { get; set; } = "";
    public int mediation { get; set; }
    public int mediation2 { get; set; }
    public int bannerType { get; set; }
    public int video_menu { get; set; } = 10;
    /// <summary>
    /// The 3 lasts only until ReadConfig runs, which writes 0 when "times" is missing.
    /// </summary>
    public int show_interval { get; set; } = 3;
    public int show_delay { get; set; }
    public int show_cd { get; set; }
    public int full_mode { get; set; }
    public List<string> adBreaks = new();
    public int forChildAge { get; set; } = 18;
    public bool isInit;
    /// <summary>
    /// Set after the fields are filled. RemoteConfigReady asks the provider instead and can be true
    /// earlier.
    /// </summary>
    public bool ready { get; set; }
    /// <summary>
    /// Null until InitTask chooses; it can change once more, to a DefaultConfig, when the first
    /// choice stays unready.
    /// </summary>
    public RemoteConfigProvider? remoteConfig;
    public List<RemoteConfigProvider>? availableRemotes;

    public void Init(List<RemoteConfigProvider>? remotes)
    {
        // Only the first call counts; the list passed to a later one is ignored.
        if (isInit) return;
        SetDefaultValue();
        availableRemotes = remotes;
        isInit = true;
        this.StartRoutine(InitTask());
    }

    /// <summary>
    /// Resets just four display switches, show_delay, video_menu and show_interval; the lists,
    /// retry, mediation and remaining fields keep what they hold.
    /// </summary>
    public void SetDefaultValue()
    {
        showBanner = false;
        showInterstitial = false;
        showRewardedVideo = false;
        showRectangle = false;
        show_delay = 0;
        video_menu = 10;
        show_interval = 3;
    }

    /// <summary>
    /// Matters only before InitTask searches the list, and the first Init overwrites it.
    /// </summary>
    public void SetAvailableRemotes(List<RemoteConfigProvider>? remotes) => availableRemotes = remotes;

    private IEnumerator InitTask()
    {
        VekLog.IntegrationLog("Init...AdConfig...");
        if (availableRemotes is not null)
        {
            VekLog.IntegrationLog("Init...AdConfig, Mode: " + AdSdk.REMOTECONFIG_MODE);
            // The first candidate with the configured mode wins, so list order decides between two
            // of the same mode.
            foreach (var candidate in availableRemotes)
            {
                if (candidate.GetMode() != AdSdk.REMOTECONFIG_MODE) continue;
                remoteConfig = candidate;
                break;
            }
        }
        // Reached with null when there is no list or no candidate matches; a provider already in
        // remoteConfig is kept.
        if (remoteConfig is null)
        {
            VekLog.IntegrationLog("Init...AdConfig, remoteConfig is empty, set local config.");
            remoteConfig = new DefaultConfig();
        }
        // DefaultConfig loads its text inside Init, so it can be ready at once and the loop below
        // is skipped. The message may therefore go out without any wait, and listeners should be
        // registered before Init.
        remoteConfig.Init();
        var polls = 0;
        while (!remoteConfig.Ready())
        {
            VekLog.IntegrationLog("Init...AdConfig, remoteConfig not ready.");
            yield return new WaitForSeconds(1f);
            polls++;
            // The equality allows a single try, after ten waits of one second. If the local set is
            // not ready either, the loop goes on polling the first provider with no further limit.
            if (polls == LocalFallbackPolls && remoteConfig is not DefaultConfig)
            {
                var local = new DefaultConfig();
                local.Init();
                if (local.Ready())
                {
                    VekLog.IntegrationLog("Init...AdConfig, local config ready.");
                    // The swap ends the loop at its next check. From here all reads go to the
                    // local set, even if the remote provider becomes ready later.
                    remoteConfig = local;
                }
            }
        }
        // The order matters: fields first, then the flag, then the message, because listeners read
        // the configuration as soon as it arrives.
        ReadConfig();
        VekLog.IntegrationLog("Init...AdConfig, remoteConfig config ready. moed:" + remoteConfig.GetMode());
        ready = true;
        Messenger.Broadcast(MESSAGE_ADCONFIG_READY);
    }

    /// <summary>Steps 6 to 12 of the initialisation: every option group into its fields.</summary>
    private void ReadConfig()
    {
        var adProvider = GetOpts("ad_provider");
        VekLog.Debug("ad_provider opts count: " + adProvider.Count);
        foreach (var pair in adProvider)
        {
            var state = AdUtils.ParserInt(pair.Value, 0);
            VekLog.Debug("OnInit ad provider = " + pair.Key + ", state: " + state);
            // Any state but 0 enables the name: "x=1;y=0;z=2" adds x and z.
            if (state != 0) providers.Add(pair.Key);
        }
        var admProvider = GetOpts("adm_provider");
        VekLog.Debug("adm_provider mediation_opts count: " + admProvider.Count);
        foreach (var pair in admProvider)
        {
            var state = AdUtils.ParserInt(pair.Value, 0);
            VekLog.Debug("OnInit mediation provider = " + pair.Key + ", state: " + state);
            if (state != 0) mediation_providers.Add(pair.Key);
        }
        foreach (var pair in GetOpts("ad_break"))
        {
            var state = AdUtils.ParserInt(pair.Value, 0);
            VekLog.Debug("OnInit ad break = " + pair.Key);
            if (state != 0) adBreaks.Add(pair.Key);
        }
        VekLog.Debug("ad_break count: " + adBreaks.Count);

        var app = GetOpts("app_opts");
        force_redirect = GetOptAsInt(app, "force_redirect", 0);
        redirect_url = GetOptAsString(app, "redirect_url", "");
        // Switches are on only at exactly 1, so 2 counts as off here, unlike the provider states
        // above.
        adSwitchMenu = GetOptAsInt(app, "switch_menu", 0) == 1;
        adAfterRate = GetOptAsInt(app, "ad_after_rate", 0) == 1;
        adResume = GetOptAsInt(app, "resume_ad", 0);
        VekLog.Debug("app_opts count: " + app.Count);

        var ad = GetOpts("ad_opts");
        showBanner = GetOptAsInt(ad, "banner_on", 0) == 1;
        showInterstitial = GetOptAsInt(ad, "full_on", 0) == 1;
        showRewardedVideo = GetOptAsInt(ad, "rewardedvideo_on", 0) == 1;
        showRVInti = GetOptAsInt(ad, "rvfull_on", 0) == 1;
        showRectangle = GetOptAsInt(ad, "rect_on", 0) == 1;
        skip_version = GetOptAsString(ad, "skip_version", "");
        // The fallback is the field's present value, so a missing option leaves it unchanged.
        retry_times = GetOptAsInt(ad, "retry_times", retry_times, 0, MaxRetryTimes);
        // The lower bound is 1, so a given 0 becomes 1; a missing option skips the bounds and
        // keeps the present value.
        retry_interval = GetOptAsInt(ad, "retry_interval", retry_interval, 1, MaxRetryIntervalSeconds);
        mediation = GetOptAsInt(ad, "mediation", 0, 0, MaxChoice);
        mediation2 = GetOptAsInt(ad, "mediation2", 0, 0, MaxChoice);
        // Bounded by the last named banner type rather than MaxChoice: 5 becomes 2.
        bannerType = GetOptAsInt(ad, "banner_type", 0, 0, BANNER_TYPE_SMART);
        VekLog.Debug("ad_opts count: " + ad.Count);

        var full = GetOpts("full_opts_extra");
        video_menu = GetOptAsInt(full, "video_menu", 10, 0, MaxCount);
        show_delay = GetOptAsInt(full, "delay", 0, 0, MaxSeconds);
        show_interval = GetOptAsInt(full, "times", 0, 0, MaxCount);
        show_cd = GetOptAsInt(full, "cd", 0, 0, MaxSeconds);
        full_mode = GetOptAsInt(full, "full_mode", 0, 0, MaxChoice);
        VekLog.Debug("full_opts_extra count: " + full.Count);

        var age = GetOpts("age_opts");
        forChildAge = GetOptAsInt(age, "forchild", 18, 0, 120);
        VekLog.Debug("age_opts count: " + age.Count);
    }

    /// <summary>
    /// An unready provider gives an empty map, not null, so every option read from it takes its
    /// default.
    /// </summary>
    public Dictionary<string, string> GetOpts(string key) =>
        remoteConfig is not null && remoteConfig.Ready() ? ParserOpts(remoteConfig.GetValue(key)) : new Dictionary<string, string>();

    /// <summary>
    /// An option group "a=1;b=x=y" as a name → value map: pieces at ";", the name before the first "=", the value
    /// after it; pieces without "=" or with an empty name are dropped; a repeated name keeps its last value.
    /// </summary>
    public static Dictionary<string, string> ParserOpts(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        foreach (var piece in text.Split(';'))
        {
            var eq = piece.IndexOf('=');
            if (eq <= 0) continue;
            map[piece[..eq]] = piece[(eq + 1)..];
        }
        return map;
    }

    /// <summary>The same text as ordered pairs; only pieces with exactly one "=" count.</summary>
    public static List<(string, string)> ParserParams(string? text)
    {
        var list = new List<(string, string)>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(';'))
        {
            // Differs from ParserOpts at the edges: "b=x=y" makes three parts and is dropped,
            // while "=5" is kept with an empty name.
            var parts = piece.Split('=');
            if (parts.Length == 2) list.Add((parts[0], parts[1]));
        }
        return list;
    }

    public static int GetOptAsInt(Dictionary<string, string>? opts, string name, int defaultValue) =>
        opts is not null && opts.TryGetValue(name, out var v) ? AdUtils.ParserInt(v, defaultValue) : defaultValue;

    /// <summary>
    /// The same, a given value outside <paramref name="min"/>..<paramref name="max"/> brought to the nearest bound with
    /// a warning: a remote value is never trusted to be sane.
    /// </summary>
    public static int GetOptAsInt(Dictionary<string, string>? opts, string name, int defaultValue, int min, int max)
    {
        // The default is returned as it stands, without a check against min and max, so callers
        // must pass one they can accept.
        if (opts is null || !opts.TryGetValue(name, out var v)) return defaultValue;
        var value = AdUtils.ParserInt(v, defaultValue);
        if (value >= min && value <= max) return value;
        // With "retry_times=25" and bounds 0..10, the warning names 25 and the result is 10.
        var taken = Math.Clamp(value, min, max);
        VekLog.Warning("remote option " + name + "=" + value + " is outside " + min + ".." + max + "; using " + taken);
        return taken;
    }

    public static string GetOptAsString(Dictionary<string, string>? opts, string name, string defaultValue) =>
        opts is not null && opts.TryGetValue(name, out var v) ? v : defaultValue;

    /// <summary>
    /// The default is a whole number, widened to double when the option is missing.
    /// </summary>
    public static double GetOptAsDoublt(Dictionary<string, string>? opts, string name, int defaultValue) =>
        opts is not null && opts.TryGetValue(name, out var v) ? AdUtils.ParserDouble(v, defaultValue) : defaultValue;

    /// <summary>
    /// The default covers an unready provider or one that throws. For a key it lacks, the
    /// provider's own answer is returned, such as 0 from DefaultConfig, so a caller who needs the
    /// default must test for the key first.
    /// </summary>
    public double DoubleValue(string key, double defaultValue)
    {
        if (!RemoteConfigReady()) return defaultValue;
        try
        {
            return remoteConfig!.DoubleValue(key);
        }
        catch (Exception e)
        {
            VekLog.Warning("get DoubleValue failed:" + e.Message);
            return defaultValue;
        }
    }

    /// <summary>
    /// Same rule as DoubleValue: false may mean that the key is missing, not that it was set to
    /// false.
    /// </summary>
    public bool BoolValue(string key, bool defaultValue)
    {
        if (!RemoteConfigReady()) return defaultValue;
        try
        {
            return remoteConfig!.BoolValue(key);
        }
        catch (Exception e)
        {
            VekLog.Warning("get BoolValue failed:" + e.Message);
            return defaultValue;
        }
    }

    /// <summary>
    /// Empty text is a normal answer for a missing key; DataGameOpts relies on that to detect
    /// absence.
    /// </summary>
    public string StringValue(string key, string defaultValue)
    {
        if (!RemoteConfigReady()) return defaultValue;
        try
        {
            return remoteConfig!.StringValue(key);
        }
        catch (Exception e)
        {
            VekLog.Warning("get StringValue failed:" + e.Message);
            return defaultValue;
        }
    }

    /// <summary>
    /// Drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public int IntVal(string key, int defaultValue) => (int)Math.Truncate(DoubleValue(key, defaultValue));

    public bool HasKey(string key) => RemoteConfigReady() && remoteConfig!.HasKey(key);

    /// <summary>
    /// More than a query for EngineRemoteConfig: its Ready refreshes the flag that its typed reads
    /// check, so this call must come before them.
    /// </summary>
    public bool RemoteConfigReady() => remoteConfig is not null && remoteConfig.Ready();

    /// <summary>
    /// Either slot is enough, and only the value 1 counts; other numbers within the bounds leave
    /// mediation closed.
    /// </summary>
    public bool IsMediationOpen() => mediation == 1 || mediation2 == 1;

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
