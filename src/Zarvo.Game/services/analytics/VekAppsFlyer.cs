/*
 * Writes attribution events to the analytics recorder. OnInit reads the settings once and
 * subscribes to the ad messages; from then on OnAdEventCallback picks out ad views,
 * AdViewEventName maps the ad item's name to an event, and SetEvent records it. VekEventTrack
 * calls SetEvent directly for tutorial steps and its ad reports, and that path does not need
 * OnInit to have run.
 */
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The install-attribution service. Its developer key is a setting and never appears in a log; events go to the
/// analytics record under the provider "Attribution".
/// </summary>
public sealed class VekAppsFlyer : Singleton<VekAppsFlyer>
{
    public const string ProviderName = "Attribution";
    public const string AD_FB_VIEW = "af_fb_ad_view";
    public const string AD_ADMOB_VIEW = "af_admob_ad_view";
    public const string AD_UNITY_VIEW = "af_unity_ad_view";
    public const string AF_AD_VIEW = "af_ad_view";

    public string AppsFlyerKey = "";
    public string iOS_AppId = "";
    public bool isDebug;
    private bool inited;

    public void OnInit()
    {
        // Keeps the ad listener from being added twice, which would record one ad view as two.
        if (inited) return;
        inited = true;
        AppsFlyerKey = AnalyticsRecorder.Settings.appsFlyerKey;
        VekLog.Debug("OnInit", "app id: " + Application.identifier);
        isDebug = VekSdkSettings.Instance?.isLogEnable ?? false;
        VekLog.Debug("OnInit", "isDebug: " + isDebug);
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AnalyticsManager.MESSAGE_ADSDK_EVENT, OnAdEventCallback);
    }

    public void SetEvent(string eventName, Dictionary<string, string>? attributes = null)
    {
        attributes ??= new Dictionary<string, string>();
        AnalyticsRecorder.Record(ProviderName, "event", eventName, null, AnalyticsParams.Of(attributes));
        // The record above is written either way; isDebug governs only the log lines.
        if (!isDebug) return;
        VekLog.Debug(AnalyticsManager.Tag, "eventName: " + eventName);
        foreach (var pair in attributes) VekLog.Debug(AnalyticsManager.Tag, pair.Key + ": " + pair.Value);
    }

    /// <summary>The ad-view event for an ad item's network; none for this game's own adapters.</summary>
    public static string? AdViewEventName(string adapterName)
    {
        // The first match wins and case counts: a name holding both "admob" and "fb" gives the
        // admob event, while "AdMob" alone matches nothing.
        if (adapterName.Contains("admob", StringComparison.Ordinal)) return AD_ADMOB_VIEW;
        if (adapterName.Contains("fb", StringComparison.Ordinal)) return AD_FB_VIEW;
        if (adapterName.Contains("unity", StringComparison.Ordinal)) return AD_UNITY_VIEW;
        return null;
    }

    private void OnAdEventCallback(AdBase item, AdBase.AdEvent adEvent)
    {
        if (adEvent is not (AdBase.AdEvent.banner_show or AdBase.AdEvent.interstitial_opened or AdBase.AdEvent.rewardvideo_opened)) return;
        // A null item gives an empty name, which matches no network, so it is logged but not
        // recorded.
        var name = item?.ToString() ?? "";
        VekLog.Debug("OnAdEventCallback", name + " : " + adEvent);
        var eventName = AdViewEventName(name);
        if (eventName is null) return;
        SetEvent(eventName, new Dictionary<string, string> { [AF_AD_VIEW] = name });
    }
}
