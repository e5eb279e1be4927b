/*
 * Bridges the ad core and a mediation service: requests coming down through the base class turn
 * into load, show and banner calls on the configured unit ids, and the service's events go back up
 * as ad events. OnInit builds and starts the service, and the per-format handlers are attached
 * once it reports that it is initialized. Interstitials then keep themselves stocked by queuing a
 * new request after a close or a failed show, while a rewarded ad reloads at the end of its
 * deferred close. AdAPSM stands apart and holds settings read from the ad config.
 */
using System.Collections;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The mediation item "maxm": maps the core's requests onto the mediation service, the service's notifications
/// onto ad events, and reloads after every show and failure. Notification handlers only touch plain fields and
/// report through the core's queue; reloads, the banner hide and the deferred rewarded close run on the main thread.
/// </summary>
public sealed class AdMaxM : AdBase
{
    /// <summary>
    /// Broadcast by PaidEvent with two arguments, the ad unit id and its AdInfo, so a listener has
    /// to take that same pair.
    /// </summary>
    public const string Msg_AdAdMax_OnPaidEvent = "Msg_AdAdMax_OnPaidEvent";

    /// <summary>
    /// Set on whichever thread tells of the reward and read by the close coroutine on the main
    /// thread, hence volatile. It is cleared on display, on a failed show and after the reward has
    /// been reported.
    /// </summary>
    public volatile bool getReward;
    public AdAPSM? adAps;

    /// <summary>Builds the mediation service; by default the simulated network of the data folder.</summary>
    public static Func<IMediationSdk>? sdkFactory;

    /// <summary>
    /// Null until OnInit. That is why the calls below use a null check: an earlier request does
    /// nothing, and the readiness questions answer false.
    /// </summary>
    private IMediationSdk? sdk;

    /// <summary>
    /// A world reset drops the factory, so one set for the previous world does not build the
    /// service of the next.
    /// </summary>
    static AdMaxM() => World.OnReset(() => sdkFactory = null);

    public IMediationSdk? Sdk => sdk;

    public override string ToString() => "maxm";

    public override bool IsMediationClass() => true;

    public override void ChangeParent(GameObject? go)
    {
        // Before OnInit there is no service to tell; OnInit then attaches goParent itself.
        base.ChangeParent(go);
        sdk?.AttachView(go);
    }

    public override void OnInit()
    {
        // A factory that is unset and one that returns null both end in the simulated network.
        sdk = sdkFactory?.Invoke() ?? new SimMediationSdk(SimNetworkSettings.Load(Application.persistentDataPath));
        sdk.AttachView(goParent);
        // Subscribed before InitializeSdk, because the notification may come on another thread or
        // from inside that call; the key, too, has to be set first.
        sdk.OnSdkInitialized += OnSdkInitialized;
        DebugLog("Init MaxSdk appKey:" + (appKey.Length > 0 ? AdRedact.Mask : "(empty)"));
        sdk.SetSdkKey(appKey);
        sdk.InitializeSdk();
    }

    public void InitAps() { }

    public bool IsApsInited() => false;

    /// <summary>
    /// Relies on being raised once per service, since each run adds the whole set of handlers
    /// again.
    /// </summary>
    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        DebugLog("Init MaxSdk Complete!");
        // OnInit assigns the field before it subscribes this handler, so it cannot be null here.
        var s = sdk!;
        s.OnInterstitialLoaded += OnInterstitialLoaded;
        s.OnInterstitialLoadFailed += OnInterstitialLoadFailed;
        s.OnInterstitialDisplayed += (_, _) => { DebugLog("Inti-Showed"); SafeCallback(AdEvent.interstitial_opened); };
        s.OnInterstitialDisplayFailed += (_, _, _) =>
        {
            DebugLog("Inti-ShowFailed");
            SafeCallback(AdEvent.interstitial_show_failed);
            // Queued behind the failure event, so the core hears of the failure before the
            // replacement is requested.
            OnMain(() => AdSdk.Instance?.DelayCallback(0f, RequestInterstitial));
        };
        s.OnInterstitialClicked += (_, _) => { DebugLog("Inti-Click"); SafeCallback(AdEvent.interstitial_click); };
        s.OnInterstitialHidden += (_, _) =>
        {
            DebugLog("Inti-Closed");
            SafeCallback(AdEvent.interstitial_closed);
            OnMain(() => AdSdk.Instance?.DelayCallback(0f, RequestInterstitial));
        };
        s.OnInterstitialRevenuePaid += (id, info) => { DebugLog("Inti-RevenuePaidEvent"); PaidEvent(id, info); };

        s.OnRewardedLoaded += (_, _) =>
        {
            DebugLog("RewardedVideo-Ready");
            rewardVideoRetry = 0;
            rewardedVideoStamp = TimerUtils.GetTimeStamp();
            SafeCallback(AdEvent.rewardvideo_loaded);
        };
        s.OnRewardedLoadFailed += (_, error) =>
        {
            DebugLog("RewardedVideo-LoadFailed " + error);
            OnRewardVideoFailed(error.ToString());
            // The retry question is asked on the main thread, after OnRewardVideoFailed has done
            // its part. When the answer is no, this handler requests nothing more.
            OnMain(() =>
            {
                if (CanRetryVideoReq()) AdSdk.Instance?.DelayCallback(GetRetryInterval(), RequestVideo);
            });
        };
        // Clearing the flag at display keeps a reward left over from an earlier ad from paying for
        // this one.
        s.OnRewardedDisplayed += (_, _) => { DebugLog("RewardedVideo-Showed"); getReward = false; SafeCallback(AdEvent.rewardvideo_opened); };
        s.OnRewardedDisplayFailed += (_, _, _) =>
        {
            DebugLog("RewardedVideo-ShowFailed");
            getReward = false;
            SafeCallback(AdEvent.rewardvideo_show_failed);
            OnMain(() => AdSdk.Instance?.DelayCallback(0f, RequestVideo));
        };
        s.OnRewardedClicked += (_, _) => { DebugLog("RewardedVideo-Click"); SafeCallback(AdEvent.rewardvideo_click); };
        // Only noted here; rewardvideo_finished goes out from DeferredRewardedClose once the ad is
        // hidden.
        s.OnRewardedReceivedReward += (_, _, _) => { DebugLog("RewardedVideo-ReceivedReward"); getReward = true; };
        s.OnRewardedHidden += (_, _) =>
        {
            DebugLog("RewardedVideo-Hidden");
            OnMain(() => AdSdk.Instance?.StartRoutine(DeferredRewardedClose()));
        };
        s.OnRewardedRevenuePaid += (id, info) => { DebugLog("RewardedVideo-RevenuePaidEvent"); PaidEvent(id, info); };

        s.OnBannerLoaded += (id, _) =>
        {
            DebugLog("Banner-Ready");
            bannerRetry = 0;
            bannerLoaded = true;
            // A fresh banner stays hidden until ShowBanner is called. The hide is queued before
            // banner_loaded, so a listener that shows the banner in answer to that event is not
            // undone by it.
            OnMain(() => sdk?.HideBanner(id));
            SafeCallback(AdEvent.banner_loaded);
        };
        s.OnBannerLoadFailed += (_, error) => { DebugLog("Banner-LoadFailed " + error); OnBannerLoadFailed(error.ToString()); };
        s.OnBannerExpanded += (_, _) => DebugLog("Banner-Expanded");
        s.OnBannerCollapsed += (_, _) => DebugLog("Banner-Collapsed");
        s.OnBannerClicked += (_, _) => { DebugLog("Banner-Click"); SafeCallback(AdEvent.banner_click); };
        s.OnBannerRevenuePaid += (id, info) => { DebugLog("Banner-RevenuePaidEvent"); PaidEvent(id, info); };
        s.OnConsentAnswered += agree => OnMain(() => OnConsentAnswered(agree));

        // Reported after the handlers are attached, so a load started in answer to it finds them
        // listening.
        SafeCallback(AdEvent.mediation_inited);

        // The dialog needs both the config switch and a state of Applies. With max_gdpr on and the
        // state Unknown, nothing is shown; a missing config counts as off.
        var showGdpr = AdConfig.Instance?.BoolValue("max_gdpr", false) ?? false;
        DebugLog("showGDPR:" + showGdpr + ",sdkConfiguration.ConsentDialogState:" + configuration.ConsentDialogState);
        if (configuration.ConsentDialogState == ConsentDialogState.Applies && showGdpr)
        {
            OnMain(() =>
            {
                sdk?.ShowConsentDialog();
                AnalyticsManager.Instance?.OnEvent("Set_Max_GDPR");
            });
        }
    }

    /// <summary>The player's answer to the service's consent dialog is the game's consent state, as its own notice's is.</summary>
    private static void OnConsentAnswered(bool agree)
    {
        var consent = DataGDPRConfirm.Instance;
        if (consent is null) return;
        // The first-show flag is cleared for a refusal as well: Disagree stores false and false,
        // Agree stores false and true.
        consent.SetGDPRFirstShow(false);
        consent.SetGDPRAgreeState(agree);
    }

    private void OnInterstitialLoaded(string id, AdInfo info)
    {
        DebugLog("Inti-Ready");
        interstitialRetry = 0;
        interstitialStamp = TimerUtils.GetTimeStamp();
        SafeCallback(AdEvent.interstitial_loaded);
    }

    private void OnInterstitialLoadFailed(string id, ErrorInfo error)
    {
        DebugLog("Inti-LoadFailed " + error);
        OnIntiLoadFailed(error.ToString());
        OnMain(() =>
        {
            if (CanRetryIntiReq()) AdSdk.Instance?.DelayCallback(GetRetryInterval(), RequestInterstitial);
        });
    }

    // One frame later, so a reward told together with the close still counts: finished always comes before closed.
    private IEnumerator DeferredRewardedClose()
    {
        yield return null;
        // With the reward, finished and then closed go out; without it, only closed. Clearing the
        // flag keeps the same reward from being reported twice.
        if (getReward)
        {
            SafeCallback(AdEvent.rewardvideo_finished);
            getReward = false;
        }
        DebugLog("RewardedVideo-Closed");
        SafeCallback(AdEvent.rewardvideo_closed);
        // The next video is requested whether or not this one paid.
        RequestVideo();
    }

    private static void PaidEvent(string id, AdInfo info) =>
        OnMain(() => Messenger.Broadcast<string, AdInfo>(Msg_AdAdMax_OnPaidEvent, id, info));

    /// <summary>Work that must run on the main thread goes through the core's queue, behind the events before it.</summary>
    private static void OnMain(Action action) => AdSdk.Enqueue(action);

    public override void OnRequestInterstitial()
    {
        DebugLog("Inti-Request");
        // An empty id ends the request with a log line; no ad event is sent.
        if (idInterstitail.Length == 0)
        {
            DebugLog("Inti-Request Error: id is empty!");
            return;
        }
        sdk?.LoadInterstitial(idInterstitail);
    }

    public override void OnRequestVideo()
    {
        DebugLog("RewardVideo-Request");
        if (idVideo.Length == 0)
        {
            DebugLog("RewardVideo-Request Error: id is empty!");
            return;
        }
        sdk?.LoadRewardedAd(idVideo);
    }

    public override void OnRequestBanner()
    {
        DebugLog("Banner-Request");
        if (idBanner.Length == 0)
        {
            DebugLog("Banner-Request Error: " + idBanner);
            return;
        }
        // Any position other than Top puts the banner at the bottom.
        sdk?.CreateBanner(idBanner, bannerPosition == AdBannerPosition.Top ? MediationBannerPosition.TopCenter : MediationBannerPosition.BottomCenter);
        sdk?.SetBannerBackgroundColor(idBanner, new Color(0f, 0f, 0f, 0f));
    }

    public override void ShowBanner() => sdk?.ShowBanner(idBanner);

    public override void HideBanner() => sdk?.HideBanner(idBanner);

    /// <summary>
    /// Answers from the flag set by the load handler, whereas the two full-screen formats ask the
    /// service each time.
    /// </summary>
    public override bool IsBannerLoaded() => bannerLoaded;

    /// <summary>Not ready after all: reported as a show failure, so the core's caller is still answered.</summary>
    public override void ShowInterstitial()
    {
        if (sdk is not null && sdk.IsInterstitialReady(idInterstitail)) sdk.ShowInterstitial(idInterstitail);
        else SafeCallback(AdEvent.interstitial_show_failed);
    }

    public override bool IsInterstitalLoaded() => sdk is not null && idInterstitail.Length > 0 && sdk.IsInterstitialReady(idInterstitail);

    public override void ShowRewardedVideo()
    {
        // The refusal is only reported here; the reload belongs to the service's own
        // display-failed notification.
        if (sdk is not null && sdk.IsRewardedAdReady(idVideo)) sdk.ShowRewardedAd(idVideo);
        else SafeCallback(AdEvent.rewardvideo_show_failed);
    }

    public override bool IsVideoLoaded() => sdk is not null && idVideo.Length > 0 && sdk.IsRewardedAdReady(idVideo);

    /// <summary>
    /// Works one way: it passes true whenever it is called.
    /// </summary>
    public override void SetMute() => sdk?.SetMuted(true);
}

/// <summary>Header-bidding settings; its requests do nothing and never call back.</summary>
public sealed class AdAPSM
{
    public bool on;
    public bool fvOn;
    public string appKey = "";
    public string bannerId = "";
    public string intiId = "";
    public string intiVideoId = "";
    public string rewardVideoId = "";
    public bool isFirstInterstitialRequest = true;
    public bool isFirstVideoInterstitialRequest = true;
    public bool isFirstRewardedVideoRequest = true;

    public static AdAPSM Create()
    {
        var aps = new AdAPSM();
        aps.Init();
        return aps;
    }

    /// <summary>Only the phone builds read the settings.</summary>
    public void Init()
    {
        // On desktop the defaults stay: both switches off and the ids empty.
        if (Zarvo.Game.AppInfo.Platform == Zarvo.Game.AppPlatform.Desktop) return;
        var opts = AdConfig.Instance?.GetOpts("aps_id");
        // Only the value 1 switches it on; a missing entry reads as 0.
        on = AdConfig.GetOptAsInt(opts, "on", 0) == 1;
        fvOn = AdConfig.GetOptAsInt(opts, "fv_on", 0) == 1;
        appKey = AdConfig.GetOptAsString(opts, "app_key", "");
        bannerId = AdConfig.GetOptAsString(opts, "aps_b", "");
        intiId = AdConfig.GetOptAsString(opts, "aps_f", "");
        intiVideoId = AdConfig.GetOptAsString(opts, "aps_fv", "");
        rewardVideoId = AdConfig.GetOptAsString(opts, "aps_v", "");
        VekLog.Debug(AdBase.TAG, "aps on:" + on + ", fv_on:" + fvOn + ", banner:" + bannerId + ", inti:" + intiId +
                                 ", inti video:" + intiVideoId + ", video:" + rewardVideoId);
    }

    /// <summary>
    /// Independent of the main switch: on = 0 with fv_on = 1 still answers true.
    /// </summary>
    public bool IsIntiVideoOn() => fvOn;
    public bool IsInited() => false;
    public void DisposeBannerAd() { }
    public void RequestBanner(Action<string, string>? done) { }
    public void RequestInterstitial(Action<string, string>? done) { }
    public void RequestVideoInterstitial(Action<string, string>? done) { }
    public void RequestRewardedVideo(Action<string, string>? done) { }
}
