/*
 * Ties a provider's name, as ToString returns it, to weights and ad ids read from AdConfig, and
 * lets a request through only when its format is switched on and its weight is positive. Init must
 * run first: it stores the callback, resets state, reads weights and ids, and then calls OnInit.
 * The Request methods report a request event and then call the matching On hook, which does
 * nothing until a subclass overrides it. Subclasses report outcomes through the failure helpers or
 * SafeCallback, and these pass the item and event to the callback given at Init.
 */
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The nofill values are broadcast by the core only after a first round of requests has gone out,
/// so an earlier show attempt fails without one.
/// </summary>
public enum AdSdkError
{
    undefine = 0,
    fetch_remoteconfig_error = 1,
    interstitial_show_nofill = 2,
    rewardvideo_show_nofill = 3,
    rewardinti_show_nofill = 4,
}

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
    Custom = 2,
}

/// <summary>
/// Turns a provider name from the config into an item; a null answer leaves that provider out of
/// the core's item list.
/// </summary>
public delegate AdBase? AdCreateAdItemCallback(string adProvider);
public delegate bool AdIsRemoveAdCallback();
public delegate bool AdIsMuteCallback();
public delegate bool AdCheckShowBannerCallback();
public delegate bool AdCheckShowSelfAdCallback();
public delegate void AdBannerStateCallback(bool shown);
public delegate GameObject? AdBreakItemCallback();
public delegate void AdOpenShowCallback();

/// <summary>
/// One ad provider's item: the adapter contract the core calls, and the state every adapter shares (weights, ids,
/// load flags, retry counters). Items report their events through <see cref="SafeCallback"/> only.
/// </summary>
public class AdBase
{
    /// <summary>
    /// The core reacts to some of these and only publishes the rest. It broadcasts banner_show
    /// itself when it puts a banner up, without going through the item callback.
    /// </summary>
    public enum AdEvent
    {
        banner_request, banner_loaded, banner_failed, banner_click, banner_show,
        interstitial_request, interstitial_loaded, interstitial_failed, interstitial_opened, interstitial_click,
        interstitial_closed, interstitial_show_success, interstitial_show_failed,
        rewardvideo_request, rewardvideo_loaded, rewardvideo_failed, rewardvideo_click, rewardvideo_opened,
        rewardvideo_finished, rewardvideo_show_failed, rewardvideo_closed,
        rvinterstitial_request, rvinterstitial_loaded, rvinterstitial_failed, rvinterstitial_click, rvinterstitial_opened,
        rvinterstitial_show_failed, rvinterstitial_finished, rvinterstitial_closed,
        rectangle_request, rectangle_loaded, rectangle_failed,
        mediation_inited, banner_is_show,
    }

    public static string TAG = "[Vek.AdBase]";

    public Callback<AdBase, AdEvent>? eventCallback;
    public AdBannerPosition bannerPosition = AdBannerPosition.Bottom;
    /// <summary>
    /// Zero or less stops requests for banners, interstitials, videos and rewarded interstitials.
    /// Among loaded banners the highest weight wins, while full-screen formats use the weights for
    /// a random choice.
    /// </summary>
    public int priorityBanner;
    public int priorityInterstitial;
    public int priorityVideo;
    public int priorityRectangle;
    public int priorityRVInti;
    public GameObject? goParent;
    public string appKey = "";
    public string idBanner = "";
    public string idInterstitail = "";
    public string idRVInti = "";
    public string idVideo = "";
    public string idRectangle = "";
    public bool bannerLoaded;
    public bool rectangleLoaded;
    public bool interstitialLoaded;
    public bool rvintiLoaded;
    public int bannerPosX;
    public int bannerPosY;
    public int retryInterval = 10;
    public int retryTimes = 5;
    public int bannerRetry;
    public int interstitialRetry;
    public int rewardVideoRetry;
    public int rectangleRetry;
    public int rvintiRetry;
    public int bannerStamp;
    public int interstitialStamp;
    public int rewardedVideoStamp;
    public int retangleStamp;
    public int rvintiStamp;
    public int bannerSize = 50;
    public bool debugLog = true;

    /// <summary>
    /// Serves as the lookup key for the config as well as the log name: ids come from the name plus
    /// "_ids" and weights from suffixes such as "_b". An override therefore changes which settings
    /// the item reads.
    /// </summary>
    public override string ToString() => "adbase";
    /// <summary>
    /// Called when the core is initialised again with another canvas; only the reference changes
    /// here, and objects already placed under the old parent are not moved.
    /// </summary>
    public virtual void ChangeParent(GameObject? go) => goParent = go;

    /// <summary>
    /// The order matters: the callback is stored before OnInit can report anything, and weights and
    /// ids are in place before the adapter starts its work with them.
    /// </summary>
    public virtual void Init(GameObject? go, Callback<AdBase, AdEvent>? callback)
    {
        SetDefaultValue(go, callback);
        SetActive(true);
        GetAdIds();
        OnInit();
    }

    public virtual void OnInit() { }
    public virtual void OnRequestBanner() { }
    public virtual void OnRequestInterstitial() { }
    public virtual void OnRequestVideo() { }
    public virtual void OnRequestRVInti() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual void ShowInterstitial() { }
    public virtual void ShowRewardedVideo() { }
    public virtual void ShowRewardedInterstitial() { }
    public virtual bool IsBannerLoaded() => false;
    public virtual bool IsInterstitalLoaded() => false;
    public virtual bool IsVideoLoaded() => false;
    public virtual bool IsRVInterstitalLoaded() => false;
    public virtual void OnPause(bool isPaused) { }
    public virtual void SetMute() { }
    public virtual void SetBannerPosition(AdBannerPosition position) => bannerPosition = position;
    public virtual bool IsRectangleLoaded() => false;
    /// <summary>
    /// True keeps the item out of the plain setup and lets its mediation_inited event start the
    /// requests of the whole item list.
    /// </summary>
    public virtual bool IsMediationClass() => false;

    /// <summary>
    /// Without a config the retry settings keep their field values, 10 for the interval and 5 for
    /// the number of tries.
    /// </summary>
    public void SetDefaultValue(GameObject? go, Callback<AdBase, AdEvent>? callback)
    {
        var config = AdConfig.Instance;
        if (config is not null)
        {
            retryInterval = config.retry_interval;
            retryTimes = config.retry_times;
        }
        eventCallback = callback;
        goParent = go;
        bannerRetry = interstitialRetry = rewardVideoRetry = rvintiRetry = 0;
        bannerLoaded = interstitialLoaded = rvintiLoaded = false;
    }

    /// <summary>
    /// Switching off zeroes the weights, which makes the Request methods return early; switching on
    /// reads them from the config again.
    /// </summary>
    public void SetActive(bool active)
    {
        DebugLog("SetActive " + active);
        if (active) GetPriority();
        else priorityBanner = priorityInterstitial = priorityVideo = priorityRectangle = priorityRVInti = 0;
        DebugLog("Priority priorityBanner:" + priorityBanner + ", priorityInterstitial:" + priorityInterstitial + ", priorityVideo:" +
                 priorityVideo + ", priorityRectangle:" + priorityRectangle + ", priorityRVInti:" + priorityRVInti);
    }

    /// <summary>
    /// An item named "adbase" is looked up as "adbase_b" in banner_opts, "adbase_f" in full_opts
    /// and "adbase_rf" in rfull_opts. The current weight is handed over as the fallback, with 0 and
    /// MaxPriority as the bounds.
    /// </summary>
    public void GetPriority()
    {
        var config = AdConfig.Instance;
        if (config is null) return;
        var name = ToString();
        const int max = AdConfig.MaxPriority;
        priorityBanner = AdConfig.GetOptAsInt(config.GetOpts("banner_opts"), name + "_b", priorityBanner, 0, max);
        priorityInterstitial = AdConfig.GetOptAsInt(config.GetOpts("full_opts"), name + "_f", priorityInterstitial, 0, max);
        priorityVideo = AdConfig.GetOptAsInt(config.GetOpts("video_opts"), name + "_v", priorityVideo, 0, max);
        priorityRectangle = AdConfig.GetOptAsInt(config.GetOpts("rect_opts"), name + "_r", priorityRectangle, 0, max);
        priorityRVInti = AdConfig.GetOptAsInt(config.GetOpts("rfull_opts"), name + "_rf", priorityRVInti, 0, max);
    }

    public void GetAdIds()
    {
        var name = ToString();
        var ids = AdConfig.Instance?.GetOpts(name + "_ids");
        // A missing or empty id list leaves the ids already set, including any that a subclass
        // assigned beforehand.
        if (ids is null || ids.Count == 0)
        {
            DebugLog("GetAdIds get ad ids failed.");
            return;
        }
        idBanner = AdConfig.GetOptAsString(ids, name + "_b", idBanner);
        idInterstitail = AdConfig.GetOptAsString(ids, name + "_f", idInterstitail);
        idVideo = AdConfig.GetOptAsString(ids, name + "_v", idVideo);
        idRectangle = AdConfig.GetOptAsString(ids, name + "_r", idRectangle);
        idRVInti = AdConfig.GetOptAsString(ids, name + "_rf", idRVInti);
        // Unlike the ids above, the key's fallback is empty text and not its present value, and it
        // is left out of the log line below.
        appKey = AdConfig.GetOptAsString(ids, "app_key", "");
        VekLog.Info(TAG, name + " ids banner:" + idBanner + ", interstitial:" + idInterstitail + ", video:" + idVideo +
                         ", rectangle:" + idRectangle + ", rvinti:" + idRVInti);
    }

    public void RequestBanner()
    {
        // A missing config compares as not true and so counts as switched off. The request event
        // goes out before the hook, so a hook that fails at once still reports its failure after
        // the request.
        if (AdConfig.Instance?.showBanner != true || priorityBanner <= 0) return;
        SafeCallback(AdEvent.banner_request);
        OnRequestBanner();
    }

    public void RequestInterstitial()
    {
        if (AdConfig.Instance?.showInterstitial != true || priorityInterstitial <= 0) return;
        SafeCallback(AdEvent.interstitial_request);
        OnRequestInterstitial();
    }

    public void RequestVideo()
    {
        if (AdConfig.Instance?.showRewardedVideo != true || priorityVideo <= 0) return;
        SafeCallback(AdEvent.rewardvideo_request);
        OnRequestVideo();
    }

    public void RequestRVInti()
    {
        if (AdConfig.Instance?.showRVInti != true || priorityRVInti <= 0) return;
        SafeCallback(AdEvent.rvinterstitial_request);
        OnRequestRVInti();
    }

    /// <summary>
    /// The event goes out before the counter rises, so a callback that reads bannerRetry directly
    /// sees only the earlier failures.
    /// </summary>
    public void OnBannerLoadFailed(string error)
    {
        bannerLoaded = false;
        SafeCallback(AdEvent.banner_failed);
        bannerRetry++;
    }

    public void OnIntiLoadFailed(string error)
    {
        interstitialLoaded = false;
        SafeCallback(AdEvent.interstitial_failed);
        interstitialRetry++;
    }

    /// <summary>
    /// Videos have no shared loaded flag to clear; the adapter's own IsVideoLoaded has to answer
    /// false after a failure.
    /// </summary>
    public void OnRewardVideoFailed(string error)
    {
        SafeCallback(AdEvent.rewardvideo_failed);
        rewardVideoRetry++;
    }

    /// <summary>
    /// With retryTimes at 5, counts 0 to 4 allow another try and 5 stops them.
    /// </summary>
    public bool CanRetryReq(int n) => n < retryTimes;
    public bool CanRetryIntiReq() => interstitialRetry < retryTimes;
    public bool CanRetryVideoReq() => rewardVideoRetry < retryTimes;
    public int GetRetryInterval() => retryInterval;

    /// <summary>
    /// Runs on the caller's thread and does nothing when no callback is set; the core's callback
    /// only queues the event, so adapters may call it from an SDK thread.
    /// </summary>
    public void SafeCallback(AdEvent adEvent) => eventCallback?.Invoke(this, adEvent);

    public void DebugLog(string text)
    {
        if (debugLog) VekLog.Debug(TAG, ToString() + " " + text);
    }
}

/// <summary>An item that also shows the maker's own campaigns.</summary>
public class AdSelfBase : AdBase
{
    /// <summary>
    /// The core marks a full-screen ad as up before calling this, so an override has to end in
    /// interstitial_closed or interstitial_show_failed, or later shows stay refused.
    /// </summary>
    public virtual void ShowInterstitial(object? campaign, string? tracking) { }
}
