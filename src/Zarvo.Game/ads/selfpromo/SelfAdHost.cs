using Zarvo.Engine;

namespace Vek;

/// <summary>
/// What self-promotion asks of the ad core, the remote configuration and the analytics hub: whether it may show,
/// the next recommended campaign, showing a campaign's interstitial, its remote options and the click reports.
/// Each is a hook whose default asks the real service, so tests can stand in for one side.
/// </summary>
public static class SelfAdHost
{
    /// <summary>Whether self-promotion may show now (the ad core's <c>IsShowSelfAd</c>).</summary>
    public static Func<bool> IsShowSelfAd { get; set; } = DefaultIsShowSelfAd;

    /// <summary>The next recommended campaign in rotation (the ad core's <c>GetRecommendCampaign</c>).</summary>
    public static Func<SelfAdCampaign?> GetRecommendCampaign { get; set; } = DefaultRecommend;

    /// <summary>Shows a campaign's interstitial (the ad core's <c>ShowInterstitial(campaign, tracking)</c>).</summary>
    public static Action<SelfAdCampaign, string> ShowInterstitial { get; set; } = DefaultShowInterstitial;

    /// <summary>An option group of the remote configuration, such as "own_opts"; empty until it is ready.</summary>
    public static Func<string, Dictionary<string, string>> GetOpts { get; set; } = DefaultGetOpts;

    /// <summary>A self-promotion click for the analytics hub (<c>OnAdRecommendEvent(eventName, packageName)</c>).</summary>
    public static Action<string, string> OnAdRecommendEvent { get; set; } = DefaultRecommendEvent;

    static SelfAdHost() => World.OnReset(Reset);

    public static void Reset()
    {
        IsShowSelfAd = DefaultIsShowSelfAd;
        GetRecommendCampaign = DefaultRecommend;
        ShowInterstitial = DefaultShowInterstitial;
        GetOpts = DefaultGetOpts;
        OnAdRecommendEvent = DefaultRecommendEvent;
    }

    private static bool DefaultIsShowSelfAd() => AdSdk.Instance?.IsShowSelfAd() ?? false;

    private static SelfAdCampaign? DefaultRecommend() => AdSdk.Instance?.GetRecommendCampaign() as SelfAdCampaign;

    private static void DefaultShowInterstitial(SelfAdCampaign campaign, string tracking) =>
        AdSdk.Instance?.ShowInterstitial(campaign, tracking);

    private static Dictionary<string, string> DefaultGetOpts(string key) => AdConfig.Instance?.GetOpts(key) ?? new();

    private static void DefaultRecommendEvent(string eventName, string packageName) =>
        AnalyticsManager.Instance?.OnAdRecommendEvent(eventName, packageName);

    /// <summary>The campaign of an id for the ad core's recommendations: app not installed, an icon and a picture loaded.</summary>
    public static SelfAdCampaign? CampaignOf(string id, bool landscape) =>
        SelfAd.Instance is { } selfAd && selfAd.TryGetAdCampaign(id, !landscape, out var campaign) ? campaign : null;

    /// <summary>The quit flow's campaign: the next ready interstitial of the orientation.</summary>
    public static SelfAdCampaign? QuitCampaign(bool landscape) => SelfAd.Instance?.GetInterstitial(!landscape);
}
