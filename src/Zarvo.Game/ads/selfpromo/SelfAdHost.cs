using Zarvo.Engine;

namespace Vek;

/// <summary>
/// What self-promotion asks of the ad core and the analytics hub: whether it may show, the next recommended
/// campaign, showing a campaign's interstitial, its remote options and the click reports. Each hook has a
/// default that works alone (self-promotion on once the wrapper started, recommendations in campaign order,
/// clicks sent to the analytics hub) so the ad core and the hub can take them over by assigning their own.
/// </summary>
public static class SelfAdHost
{
    /// <summary>Whether self-promotion may show now (the ad core's <c>IsShowSelfAd</c>).</summary>
    public static Func<bool> IsShowSelfAd { get; set; } = DefaultIsShowSelfAd;

    /// <summary>The next recommended campaign in rotation (the ad core's <c>GetRecommendCampaign</c>).</summary>
    public static Func<SelfAdCampaign?> GetRecommendCampaign { get; set; } = DefaultRecommend;

    /// <summary>Shows a campaign's interstitial (the ad core's <c>ShowInterstitial(campaign, tracking)</c>).</summary>
    public static Action<SelfAdCampaign, string> ShowInterstitial { get; set; } = DefaultShowInterstitial;

    /// <summary>The option group "own_opts" of the remote configuration; empty until one is wired.</summary>
    public static Func<string, Dictionary<string, string>> GetOpts { get; set; } = DefaultGetOpts;

    /// <summary>A self-promotion click for the analytics hub (<c>OnAdRecommendEvent(eventName, packageName)</c>).</summary>
    public static Action<string, string> OnAdRecommendEvent { get; set; } = DefaultRecommendEvent;

    /// <summary>Campaign ids recommended in rotation; empty means every campaign in file order.</summary>
    public static List<string> recommendAds = new();

    static SelfAdHost() => World.OnReset(Reset);

    public static void Reset()
    {
        IsShowSelfAd = DefaultIsShowSelfAd;
        GetRecommendCampaign = DefaultRecommend;
        ShowInterstitial = DefaultShowInterstitial;
        GetOpts = DefaultGetOpts;
        OnAdRecommendEvent = DefaultRecommendEvent;
        recommendAds = new List<string>();
    }

    private static bool DefaultIsShowSelfAd() => SelfAdWrapper.Current is not null;

    private static void DefaultShowInterstitial(SelfAdCampaign campaign, string tracking) =>
        SelfAdWrapper.Current?.ShowInterstitial(campaign, tracking);

    private static Dictionary<string, string> DefaultGetOpts(string key) => new();

    /// <summary>The hub's id form "name:package without dots" until the hub's own operation takes over.</summary>
    private static void DefaultRecommendEvent(string eventName, string packageName) =>
        AnalyticsManager.Instance?.OnEvent(eventName + ":" + (packageName ?? "").Replace(".", ""));

    /// <summary>The first listed id with a ready campaign, moved to the back of the list.</summary>
    private static SelfAdCampaign? DefaultRecommend()
    {
        var selfAd = SelfAd.Instance;
        if (selfAd is null) return null;
        if (recommendAds.Count == 0)
            foreach (var c in selfAd.selfAdUnitList) recommendAds.Add(c.id);
        var portrait = Screen.height >= Screen.width;
        for (var i = 0; i < recommendAds.Count; i++)
        {
            var id = recommendAds[i];
            if (!selfAd.TryGetAdCampaign(id, portrait, out var campaign)) continue;
            recommendAds.RemoveAt(i);
            recommendAds.Add(id);
            return campaign;
        }
        return null;
    }
}
