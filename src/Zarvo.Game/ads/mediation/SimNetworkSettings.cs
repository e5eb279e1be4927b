using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Settings of the simulated mediation network, the JSON file "ad-network.json" of the data folder. A missing file
/// is written with the defaults so it can be edited; a file that does not parse falls back to the defaults, a value
/// out of range is brought to the nearest bound, each with a warning. The bounds are what a real network does: a
/// close button never more than a few seconds away, videos of a minute at most.
/// </summary>
public sealed class SimNetworkSettings
{
    public const string FileName = "ad-network.json";
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The longest an interstitial's close button may wait.</summary>
    public const double MaxInterstitialCountdownSeconds = 10;

    /// <summary>The longest a rewarded video may play.</summary>
    public const double MaxRewardedSeconds = 60;

    /// <summary>The longest a load may take to answer.</summary>
    public const double MaxLoadLatencySeconds = 30;

    /// <summary>The longest between banner refreshes.</summary>
    public const double MaxBannerRefreshSeconds = 600;

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double fillRate = 1.0;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double loadLatencySeconds = 2.0;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public double showFailureRate = 0.0;

    /// <summary>Seconds a rewarded video must play before it pays.</summary>
    public double rewardedSeconds = 15.0;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double interstitialCountdownSeconds = 5.0;

    /// <summary>Seconds between banner refreshes; 0 or less never refreshes.</summary>
    public double bannerRefreshSeconds = 30.0;

    /// <summary>Revenue reported per impression, in US dollars.</summary>
    public double revenuePerImpression = 0.002;

    /// <summary>Consent state the service reports: "applies", "doesNotApply" or "unknown".</summary>
    public string consentState = "doesNotApply";

    /// <summary>Seed of the network's own draws (fill, show failures), apart from the game's random source.</summary>
    public int seed = 1;

    [JsonIgnore]
    public ConsentDialogState Consent => consentState.ToLowerInvariant() switch
    {
        "applies" => ConsentDialogState.Applies,
        "doesnotapply" => ConsentDialogState.DoesNotApply,
        _ => ConsentDialogState.Unknown,
    };

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    public static SimNetworkSettings Load(string? folder)
    {
        var settings = new SimNetworkSettings();
        if (string.IsNullOrEmpty(folder)) return settings;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!Path.Exists(path))
            {
                AdUtils.CreateFile(path, JsonSerializer.SerializeToUtf8Bytes(settings, Options));
                return settings;
            }
            var loaded = JsonSerializer.Deserialize<SimNetworkSettings>(StoredFile.ReadAllText(path, MaxFileBytes), Options);
            if (loaded is null)
            {
                VekLog.Warning(FileName + " holds no settings (null), the network uses its defaults");
                return settings;
            }
            settings = loaded;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            VekLog.Warning(FileName + " unreadable, the network uses its defaults: " + e.Message);
            return new SimNetworkSettings();
        }
        return settings.Checked();
    }

    /// <summary>Values outside their range go to the nearest bound (one that is not a number to the default), each with a warning.</summary>
    public SimNetworkSettings Checked()
    {
        var d = new SimNetworkSettings();
        fillRate = Range(nameof(fillRate), fillRate, 0, 1, d.fillRate);
        showFailureRate = Range(nameof(showFailureRate), showFailureRate, 0, 1, d.showFailureRate);
        loadLatencySeconds = Range(nameof(loadLatencySeconds), loadLatencySeconds, 0, MaxLoadLatencySeconds, d.loadLatencySeconds);
        rewardedSeconds = Range(nameof(rewardedSeconds), rewardedSeconds, 0.1, MaxRewardedSeconds, d.rewardedSeconds);
        interstitialCountdownSeconds = Range(nameof(interstitialCountdownSeconds), interstitialCountdownSeconds, 0, MaxInterstitialCountdownSeconds, d.interstitialCountdownSeconds);
        // Zero or less: never refreshes.
        bannerRefreshSeconds = Range(nameof(bannerRefreshSeconds), bannerRefreshSeconds, -1, MaxBannerRefreshSeconds, d.bannerRefreshSeconds);
        revenuePerImpression = Range(nameof(revenuePerImpression), revenuePerImpression, 0, 100, d.revenuePerImpression);
        consentState ??= d.consentState;
        return this;
    }

    private static double Range(string name, double value, double min, double max, double fallback)
    {
        if (double.IsFinite(value) && value >= min && value <= max) return value;
        var taken = double.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        VekLog.Warning(FileName + ": " + name + " must lie in " + min.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".."
            + max.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; using " + taken.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return taken;
    }
}
