/*
 * Forwards event, level, ad and dimension calls to a list of providers, which Select copies afresh
 * for each call. Init comes first: it starts the providers, replays the stored dimensions to them
 * and subscribes to the two ad messages. Ad broadcasts then pass through MapAdEvent, and SDK
 * errors through EventDefine.SdkErrorEventKey; whatever has no mapping is dropped. LogGameTimeSpan
 * does nothing on its own and has to be called repeatedly while the game runs. Dimensions gather
 * in customDimension and are written on pause and quit, but only once a call has asked for saving.
 */
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The one way to the analytics services: fans events out to its providers (all, or those of one mode), turns the
/// ad core's broadcasts into ad events, reports the process's play-time milestones and keeps the custom dimensions
/// across launches. Events before <see cref="Init"/> reach no provider.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public static string MESSAGE_ANALYTICS_INIT = "MESSAGE_ANALYTICS_INIT";
    public static string Tag = "[Vek.ANALYTICS]";
    public const string PrefsKey_CustomDimension = "Vek_CustomDimension";
    /// <summary>
    /// Broadcasts under this name must carry an AdBase and an AdBase.AdEvent, the argument types
    /// Init subscribes with.
    /// </summary>
    public const string MESSAGE_ADSDK_EVENT = "MESSAGE_ADSDK_EVENT";
    public const string MESSAGE_ADSDK_ERROR_EVENT = "MESSAGE_ADSDK_ERROR_EVENT";

    public GaCustomDimension customDimension = new();
    /// <summary>
    /// Set by the first dimension call that asks for saving and not cleared here; while it is
    /// false, pause and quit write nothing.
    /// </summary>
    public bool saveCustomDimension;
    public List<AnalyticsAbstract> analyticsList = new();
    private bool ready;

    /// <summary>
    /// Milestones in seconds of engine time: 20 × 60 = 1200, and likewise 1800 and 2400.
    /// </summary>
    public const int GameTimeMore20m = 1200;
    public const int GameTimeMore30m = 1800;
    public const int GameTimeMore40m = 2400;
    /// <summary>
    /// True means the milestone is still to be sent; LogGameTimeSpan clears each flag as it
    /// reports.
    /// </summary>
    public bool logGameTimeMore20m = true;
    public bool logGameTimeMore30m = true;
    public bool logGameTimeMore40m = true;

    public bool isReady => ready;

    /// <summary>The providers the ad policy hands over: the game-analytics one always, the app-analytics one when its SDK is ready.</summary>
    public static List<AnalyticsAbstract> DefaultProviders(bool firebaseReady)
    {
        // The order here is the order in which providers receive each event.
        var list = new List<AnalyticsAbstract> { new GaAnalytics() };
        if (firebaseReady) list.Add(new FirebaseAnalytics(() => firebaseReady));
        return list;
    }

    public void Init(List<AnalyticsAbstract>? items)
    {
        // A second call is ignored whole, its provider list included, so the message listeners are
        // registered once.
        if (ready) return;
        // Null keeps whatever analyticsList already holds; an empty list clears it.
        if (items is not null)
        {
            analyticsList.Clear();
            analyticsList.AddRange(items);
        }
        for (var i = 0; i < analyticsList.Count; i++) analyticsList[i].Init();
        // Must follow the providers' Init, because loading immediately sends them the stored
        // dimension values.
        LoadCustomDimension();
        Messenger.AddListener<AdBase, AdBase.AdEvent>(MESSAGE_ADSDK_EVENT, OnAdEventCallback);
        Messenger.AddListener<AdSdkError>(MESSAGE_ADSDK_ERROR_EVENT, OnSdkErrorCallback);
        // Set before the broadcast, so a listener that checks isReady or calls LogGameTimeSpan
        // finds the manager ready.
        ready = true;
        Messenger.Broadcast(MESSAGE_ANALYTICS_INIT);
    }

    public void OnEvent(string eventName, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        VekLog.Debug(Tag, "OnEvent eventName : " + eventName);
        foreach (var item in Select(mode)) item.OnEvent(eventName);
    }

    public void OnEvent(string eventName, float value, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        VekLog.Debug(Tag, "OnEvent eventName : " + eventName + " ,value : " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var item in Select(mode)) item.OnEvent(eventName, value);
    }

    /// <summary>
    /// The event name doubles as the parameter key: ("skin", "red") goes out as event "skin" with {
    /// "skin": "red" }.
    /// </summary>
    public void OnEvent(string eventName, string value, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine) =>
        OnEvent(eventName, new Dictionary<string, string> { [eventName] = value }, mode);

    public void OnEvent(string eventName, Dictionary<string, string>? values, AnalyticsAbstract.Mode mode = AnalyticsAbstract.Mode.Undefine)
    {
        // An event with no parameters is dropped here, not sent as a bare name; use the overload
        // without values for that.
        if (values is null || values.Count == 0)
        {
            VekLog.Debug(Tag, "OnEvent values is empty, eventName: " + eventName);
            return;
        }
        VekLog.Debug(Tag, "OnEvent eventName : " + eventName);
        foreach (var item in Select(mode)) item.OnEvent(eventName, values);
    }

    public void StartLevel(string level01, string? level02 = null)
    {
        VekLog.Debug(Tag, "StartLevel level01: " + level01 + " ,level02: " + level02);
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.StartLevel(level01, level02);
    }

    public void FailLevel(string level01, string? level02 = null)
    {
        VekLog.Debug(Tag, "FailLevel level01: " + level01 + " ,level02: " + level02);
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.FailLevel(level01, level02);
    }

    public void FinishLevel(string level01, string? level02 = null)
    {
        VekLog.Debug(Tag, "FinishLevel level01: " + level01 + " ,level02: " + level02 + ",score: ");
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.FinishLevel(level01, level02);
    }

    /// <summary>
    /// Passes null for level02. The overloads with a score call a different provider method from
    /// the one without.
    /// </summary>
    public void FinishLevel(string level01, int score) => FinishLevel(level01, null, score);

    public void FinishLevel(string level01, string? level02, int score)
    {
        VekLog.Debug(Tag, "FinishLevel level01: " + level01 + " ,level02: " + level02 + ",score: " + score);
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.FinishLevel(level01, level02, score);
    }

    /// <summary>A self-promotion click: the package name goes out without its dots.</summary>
    public void OnAdRecommendEvent(string eventName, string? packageName)
    {
        // For example "com.foo.bar" becomes "comfoobar"; a null or empty name still sends the
        // event, with an empty text.
        var value = string.IsNullOrEmpty(packageName) ? "" : packageName.Replace(".", "");
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.OnRecommendEvent(eventName, value);
    }

    public void SetCustomDimension01(string tag, bool save) => SetCustomDimension(1, tag, save);

    public void SetCustomDimension02(string tag, bool save) => SetCustomDimension(2, tag, save);

    public void SetCustomDimension03(string tag, bool save) => SetCustomDimension(3, tag, save);

    /// <summary>Play-time milestones of this process, on the engine's clock; each at most once, several in one frame in rising order.</summary>
    public void LogGameTimeSpan()
    {
        // Returning before the flags are touched keeps a milestone pending, so one passed before
        // Init is still reported afterwards.
        if (!ready) return;
        // The cast drops the fraction: 1199.9 counts as 1199 and misses the first milestone,
        // 1200.0 reaches it. A first call at 2500 sends all three.
        var t = (long)World.Clock.Time;
        if (logGameTimeMore20m && t >= GameTimeMore20m)
        {
            // Cleared before sending, so an exception from a provider or a nested call can't
            // report the milestone twice.
            logGameTimeMore20m = false;
            OnEvent("GameTimeMore20Min");
        }
        if (logGameTimeMore30m && t >= GameTimeMore30m)
        {
            logGameTimeMore30m = false;
            OnEvent("GameTimeMore30Min");
        }
        if (logGameTimeMore40m && t >= GameTimeMore40m)
        {
            logGameTimeMore40m = false;
            OnEvent("GameTimeMore40Min");
        }
    }

    public void OnPause()
    {
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.OnPause();
        // A pause also saves, so the dimensions don't depend on a regular quit alone.
        SaveCustomDimension();
    }

    public void OnResume()
    {
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.OnResume();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPause();
        else OnResume();
    }

    /// <summary>
    /// Closing the window is the last chance to keep the dimensions. What the export holds is shipped by the host
    /// after every record is on disk, so a wait on the collector never stands between the player and a save.
    /// </summary>
    protected override void OnApplicationQuit() => SaveCustomDimension();

    /// <summary>The mapped form and action of an ad event; empty texts for the events that are not reported.</summary>
    public static (string Form, string Action) MapAdEvent(AdBase.AdEvent adEvent) => adEvent switch
    {
        AdBase.AdEvent.banner_request => (EventDefine.ADBanner, EventDefine.AdActionRequest),
        AdBase.AdEvent.banner_loaded => (EventDefine.ADBanner, EventDefine.AdActionLoaded),
        AdBase.AdEvent.banner_failed => (EventDefine.ADBanner, EventDefine.AdActionFail),
        AdBase.AdEvent.banner_click => (EventDefine.ADBanner, EventDefine.AdActionClick),
        AdBase.AdEvent.banner_show => (EventDefine.ADBanner, EventDefine.AdActionOpen),
        AdBase.AdEvent.interstitial_request => (EventDefine.ADInterstitial, EventDefine.AdActionRequest),
        AdBase.AdEvent.interstitial_loaded => (EventDefine.ADInterstitial, EventDefine.AdActionLoaded),
        AdBase.AdEvent.interstitial_failed => (EventDefine.ADInterstitial, EventDefine.AdActionFail),
        AdBase.AdEvent.interstitial_opened => (EventDefine.ADInterstitial, EventDefine.AdActionOpen),
        AdBase.AdEvent.interstitial_click => (EventDefine.ADInterstitial, EventDefine.AdActionClick),
        AdBase.AdEvent.rewardvideo_request => (EventDefine.ADRewardVideo, EventDefine.AdActionRequest),
        AdBase.AdEvent.rewardvideo_loaded => (EventDefine.ADRewardVideo, EventDefine.AdActionLoaded),
        AdBase.AdEvent.rewardvideo_failed => (EventDefine.ADRewardVideo, EventDefine.AdActionFail),
        AdBase.AdEvent.rewardvideo_click => (EventDefine.ADRewardVideo, EventDefine.AdActionClick),
        AdBase.AdEvent.rewardvideo_opened => (EventDefine.ADRewardVideo, EventDefine.AdActionOpen),
        AdBase.AdEvent.rewardvideo_finished => (EventDefine.ADRewardVideo, EventDefine.AdActionFinished),
        _ => ("", ""),
    };

    private void OnAdEventCallback(AdBase adItem, AdBase.AdEvent adEvent)
    {
        VekLog.Debug(Tag, "OnAdEvent : " + adEvent);
        var (form, action) = MapAdEvent(adEvent);
        // Events that fall to MapAdEvent's default arm have empty texts and stop here. A
        // banner_request goes on as "ADBanner" and "Request".
        if (string.IsNullOrEmpty(form) || string.IsNullOrEmpty(action)) return;
        // A missing ad object gives an empty type, and the event is still reported.
        var type = adItem?.ToString() ?? "";
        VekLog.Debug(Tag, "OnAdEvent adForm: " + form + ",adAction:" + action + ",adType:" + type);
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine)) item.OnAdEvent(form, action, type);
    }

    private void OnSdkErrorCallback(AdSdkError error)
    {
        var key = EventDefine.SdkErrorEventKey(error);
        // Null marks an error without a mapping; a mapped one goes to all providers as a plain
        // event name.
        if (string.IsNullOrEmpty(key)) return;
        OnEvent(key);
    }

    /// <summary>
    /// Shared by the three public setters and by the replay at launch. Providers get the tag either
    /// way; save only decides whether it is kept for later launches. Slot must be 1, 2 or 3, since
    /// any other number would be sent as the third dimension.
    /// </summary>
    private void SetCustomDimension(int slot, string tag, bool save)
    {
        VekLog.Debug(Tag, "SetCustomDimension0" + slot + " tag: " + tag);
        foreach (var item in Select(AnalyticsAbstract.Mode.Undefine))
        {
            if (slot == 1) item.SetCustomDimension01(tag);
            else if (slot == 2) item.SetCustomDimension02(tag);
            else item.SetCustomDimension03(tag);
        }
        if (!save) return;
        // The flag is raised even when the tag is already stored; the write itself waits for the
        // next pause or quit.
        saveCustomDimension = true;
        customDimension.Add(slot, tag);
    }

    private void LoadCustomDimension()
    {
        // Replaces the object in memory, so values added before Init are not carried over. With
        // nothing stored, an empty object takes its place and nothing is replayed.
        customDimension = VekPlayerPrefs.LoadFromJson<GaCustomDimension>(PrefsKey_CustomDimension) ?? new GaCustomDimension();
        ApplyStored(customDimension.customDimension01, 1);
        ApplyStored(customDimension.customDimension02, 2);
        ApplyStored(customDimension.customDimension03, 3);
    }

    /// <summary>
    /// Sends the values one by one in stored order, so a provider receives the last one in the list
    /// last. An absent list or a null entry is skipped.
    /// </summary>
    private void ApplyStored(List<string>? values, int slot)
    {
        if (values is null) return;
        // A copy: applying never adds (save is false), but the stored list must not change under the loop.
        foreach (var value in values.ToArray())
            if (value is not null) SetCustomDimension(slot, value, false);
    }

    private void SaveCustomDimension()
    {
        if (saveCustomDimension) VekPlayerPrefs.SaveJsonData(PrefsKey_CustomDimension, customDimension);
    }

    /// <summary>
    /// Undefine selects all providers, any other mode only those whose GetMode equals it; no match
    /// gives an empty list and the event goes nowhere. The result is a new list in both branches,
    /// so a provider may change analyticsList during a call without breaking the caller's loop.
    /// </summary>
    private List<AnalyticsAbstract> Select(AnalyticsAbstract.Mode mode)
    {
        if (mode == AnalyticsAbstract.Mode.Undefine) return new List<AnalyticsAbstract>(analyticsList);
        var list = new List<AnalyticsAbstract>();
        foreach (var item in analyticsList)
            if (item.GetMode() == mode) list.Add(item);
        return list;
    }
}
