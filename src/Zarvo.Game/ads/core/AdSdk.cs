/*
 * Runs the ad flow from configuration to result on the main thread. Init starts StartUp once,
 * which polls until AdConfig is ready and then builds the items in plain or mediation setup;
 * requests begin at the end of the plain one, or at the first mediation_inited event in the other.
 * Adapter events travel through OnAdEventCallback and the VekMainThread queue to FireEvent, which
 * publishes them, updates the full-screen marks and runs the stored result callbacks. The video
 * and interstitial shows pick a loaded item, then store callback and mark before the adapter is
 * called, so a later event finds both in place.
 */
using System.Collections;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The one entry point through which the game shows ads: builds an item per configured provider, chooses the item
/// for each request by weight, applies the interstitial frequency rules, keeps one banner up, hands results back,
/// shows resume ads and publishes every ad event on the bus. Item events may come from any thread; they are queued
/// under a lock and handled here once per frame. Every show of a full-screen ad ends in exactly one callback.
/// </summary>
public sealed class AdSdk : Singleton<AdSdk>
{
    public static readonly string TAG = "[Vek.AdSdk]";
    public const string MESSAGE_ADSDK_EVENT = "MESSAGE_ADSDK_EVENT";
    public const string MESSAGE_ADSDK_ERROR_EVENT = "MESSAGE_ADSDK_ERROR_EVENT";
    public const string MESSAGE_ADSDK_ADITEMS_READY = "MESSAGE_ADSDK_ADITEMS_READY";
    public const string MESSAGE_REWARDED_VIDEO_COMPLETE = "MESSAGE_REWARDED_VIDEO_COMPLETE";

    /// <summary>Preference that remembers the version for which the forced redirect was opened.</summary>
    public const string PrefsKey_ForceRedirectVersion = "AdSdk_ForceRedirectVersion";

    public const float ConfigPollSeconds = 0.2f;
    /// <summary>
    /// 100 polls of 0.2 seconds put the config error at about 20 seconds after start-up began.
    /// </summary>
    public const int ConfigErrorPolls = 100;

    /// <summary>
    /// Handed to each item while the items are built, so a later change does not reach items that
    /// already exist.
    /// </summary>
    public static AdBannerPosition BANNER_POSITION = AdBannerPosition.Bottom;
    public static RemoteMode REMOTECONFIG_MODE = RemoteMode.Engine;

    /// <summary>
    /// Keyed by the provider name from the config, not by the item's ToString; exclude lists and
    /// SetAdItemActive use the same key.
    /// </summary>
    public Dictionary<string, AdBase> adList = new();
    public AdBase? currentBanner;
    public GameObject? canvasGo;
    /// <summary>
    /// Marks the first of three stages: isInited is set as soon as Init runs, isAdInited once the
    /// items are built, and isRequestAd once requests have gone out. Pause handling waits for the
    /// second, and no-fill errors wait for the third.
    /// </summary>
    public bool isInited;
    public bool isRequestAd;
    public bool isAdInited { get; internal set; }
    public bool showSelfAd;
    public bool isLandscape;
    /// <summary>
    /// Start of the latest stay in the background; Init also sets it, so the time away has a
    /// sensible base before the first pause.
    /// </summary>
    public DateTime pauseDT;
    public AdSelfBase? selfAdWrapper;
    /// <summary>
    /// Campaign ids in rotation order: the front is tried first, and an id that was used moves to
    /// the back.
    /// </summary>
    public List<string> recommendAds = new();
    public GameObject? adBreakObj;
    public Callback<bool>? rewardInterstitialCallback;
    /// <summary>
    /// The minimum date makes the time since the last interstitial huge, so the first one passes
    /// the cool-down.
    /// </summary>
    public DateTime latelyShowIntiDT = DateTime.MinValue;
    public bool isMediationInited;
    public bool isAutoShowBanner = true;
    /// <summary>
    /// Remembers that a banner was put up, so AutoShowBanner keeps refreshing it even when
    /// isAutoShowBanner is off.
    /// </summary>
    public bool isShowBanner;
    /// <summary>
    /// Kept false while a full-screen ad runs, so that returning from the ad is not taken for a
    /// return to the game.
    /// </summary>
    public bool canShowResumeAd = true;
    public Callback<bool>? rewardedVideoCallback;
    public Callback? interstitialCloseCallback;
    public AdIsRemoveAdCallback? isRemoveAdCallback;
    public AdCheckShowBannerCallback? checkShowBannerCallback;
    public AdCheckShowSelfAdCallback? checkShowSelfAdCallback;
    public AdBannerStateCallback? bannerStateCallback;
    public AdBreakItemCallback? adBreakItemCallback;
    public AdIsMuteCallback? adIsMuteCallback;
    public AdOpenShowCallback? adOpenShowCallback;
    public AdCreateAdItemCallback? createAdItemCallback;

    /// <summary>The host's installed-app check for the forced redirect; none answers "not installed".</summary>
    public static Func<string, bool>? isPackageInstalled;

    /// <summary>Rating gate of "ad_after_rate"; the rating controller's flag.</summary>
    public static Func<bool>? isRated;

    /// <summary>Self-promotion's campaign of an id for an orientation (landscape when true); none when it has none.</summary>
    public static Func<string, bool, object?>? selfAdCampaign = SelfAdHost.CampaignOf;

    /// <summary>Self-promotion's quit campaign for an orientation (landscape when true).</summary>
    public static Func<bool, object?>? selfAdQuitCampaign = SelfAdHost.QuitCampaign;

    // A full-screen ad has been chosen and not yet closed or failed: a second show waits for it to end.
    private bool interstitialUp;
    private bool rewardedUp;
    private bool errorReported;

    /// <summary>
    /// Puts the static settings and hooks back to their starting values on a world reset; fields of
    /// the instance are not touched here.
    /// </summary>
    static AdSdk() => World.OnReset(() =>
    {
        BANNER_POSITION = AdBannerPosition.Bottom;
        REMOTECONFIG_MODE = RemoteMode.Engine;
        isPackageInstalled = null;
        isRated = null;
        selfAdCampaign = SelfAdHost.CampaignOf;
        selfAdQuitCampaign = SelfAdHost.QuitCampaign;
    });

    /// <summary>
    /// Also true during the delay before an interstitial opens, because the mark is set when the
    /// item is chosen.
    /// </summary>
    public bool IsFullScreenUp => interstitialUp || rewardedUp;

    public void Init(GameObject? canvas, AdCreateAdItemCallback? createAdItem, bool autoShowBanner)
    {
        canvasGo = canvas;
        createAdItemCallback = createAdItem;
        isAutoShowBanner = autoShowBanner;
        // A repeated call still replaces the canvas, the item factory and the automatic banner
        // setting, but items are not built again; they only receive the new parent.
        if (isInited)
        {
            DebugLog("AdSdk Already init ads!");
            foreach (var item in adList.Values) item.ChangeParent(canvas);
            return;
        }
        // Set before the routine starts, so a second Init during the polling cannot launch another
        // StartUp.
        isInited = true;
        pauseDT = TimerUtils.UtcNow();
        this.StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        var polls = 0;
        // A missing config and one that is not ready both keep the loop going. It goes on after
        // the error is reported, so a config that arrives late still starts the ads.
        while (AdConfig.Instance?.ready != true)
        {
            yield return new WaitForSeconds(ConfigPollSeconds);
            polls++;
            if (polls == ConfigErrorPolls && !errorReported)
            {
                errorReported = true;
                Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.fetch_remoteconfig_error);
            }
        }
        var config = AdConfig.Instance!;
        VekLog.IntegrationLog("Init...AdSdk...");
        ForceRedirect(config);
        // The redirect above has already run, so a skipped version can still be redirected.
        // Leaving here means no items are built, isAdInited stays false and shows find nothing
        // loaded.
        if (config.skip_version == Application.version)
        {
            DebugLog("Application.version: " + Application.version + ", con version: " + config.skip_version);
            yield break;
        }
        if (config.IsMediationOpen())
        {
            VekLog.IntegrationLog("Init...AdSdk, DoInitMediationAds");
            DoInitMediationAds(config);
        }
        else
        {
            VekLog.IntegrationLog("Init...AdSdk, DoInitAds");
            DoInitAds(config);
        }
    }

    /// <summary>
    /// Opens the configured redirect once per app version, only over HTTPS and only through the link opener's
    /// allow-list, when the app it names is not installed.
    /// </summary>
    private static void ForceRedirect(AdConfig config)
    {
        if (config.force_redirect != 1 || string.IsNullOrEmpty(config.redirect_url)) return;
        // The app to look for is the "id" parameter of the address as configured, read before
        // unescaping.
        var package = AdUtils.GetUrlParameter(config.redirect_url, "id");
        if (isPackageInstalled?.Invoke(package) == true) return;
        // Unescaped first, so that the scheme check below judges the same text that is later
        // opened.
        var url = Uri.UnescapeDataString(config.redirect_url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            VekLog.Warning(TAG, "[3060] forced redirect refused: not an https address");
            return;
        }
        if (VekPlayerPrefs.GetString(PrefsKey_ForceRedirectVersion, "") == Application.version) return;
        // Saved before the address is opened, so a failed open is not tried again for this
        // version.
        VekPlayerPrefs.SetString(PrefsKey_ForceRedirectVersion, Application.version);
        Application.OpenURL(uri.AbsoluteUri);
    }

    private void DoInitAds(AdConfig config)
    {
        // Leaves isAdInited false and sends no ready message, so the rest of the class behaves as
        // if ads had not started.
        if (createAdItemCallback is null)
        {
            VekLog.IntegrationLog("Init...AdSdk Error! createAdItem is null");
            return;
        }
        foreach (var name in config.providers)
        {
            var item = createAdItemCallback(name);
            if (item is null) continue;
            // The name "own" is reserved for self-promotion: it loads the recommended ids and
            // keeps the item for campaign shows. The wrapper stays null when the item is not an
            // AdSelfBase.
            if (name == "own")
            {
                ParseRecommendOpt(config);
                selfAdWrapper = item as AdSelfBase;
                showSelfAd = true;
            }
            if (item.IsMediationClass()) continue;
            // The position is set before Init, so an adapter that creates its banner in OnInit
            // already has it.
            item.SetBannerPosition(BANNER_POSITION);
            item.Init(canvasGo, OnAdEventCallback);
            adList[name] = item;
        }
        // The ready message is broadcast before the first requests go out.
        isAdInited = true;
        Messenger.Broadcast(MESSAGE_ADSDK_ADITEMS_READY);
        VekLog.IntegrationLog("Init...AdSdk, AdItems Ready. count:" + adList.Count);
        StartReqAds();
    }

    /// <summary>
    /// Setup takes two passes: all items are created and listed first, then the waterfall items are
    /// initialised, then the mediation ones. With providers m, a and b, where only m is a mediation
    /// class, the order of Init is a, b, m. A mediation_inited event starts requests on the whole
    /// list, so the others must be initialised by then.
    /// </summary>
    private void DoInitMediationAds(AdConfig config)
    {
        if (createAdItemCallback is null)
        {
            VekLog.IntegrationLog("Init...AdSdk Error! createAdItem is null");
            return;
        }
        var mediationItems = new List<KeyValuePair<string, AdBase>>();
        var waterfall = new List<KeyValuePair<string, AdBase>>();
        foreach (var name in config.mediation_providers)
        {
            var item = createAdItemCallback(name);
            if (name == "own")
            {
                ParseRecommendOpt(config);
                selfAdWrapper = item as AdSelfBase;
                showSelfAd = true;
            }
            if (item is null) continue;
            if (item.IsMediationClass()) mediationItems.Add(new(name, item));
            else waterfall.Add(new(name, item));
            item.SetBannerPosition(BANNER_POSITION);
            adList[name] = item;
        }
        foreach (var pair in waterfall)
        {
            DebugLog("DoInitMediationAds waterfall adList : " + pair.Key);
            pair.Value.Init(canvasGo, OnAdEventCallback);
        }
        foreach (var pair in mediationItems)
        {
            DebugLog("DoInitMediationAds mediation adList : " + pair.Key);
            pair.Value.Init(canvasGo, OnAdEventCallback);
        }
        // No requests start here; they wait for FireEvent to handle the first mediation_inited.
        isAdInited = true;
        VekLog.IntegrationLog("Init...AdSdk, AdItems Ready. mediation count:" + mediationItems.Count);
        Messenger.Broadcast(MESSAGE_ADSDK_ADITEMS_READY);
    }

    private void ParseRecommendOpt(AdConfig config)
    {
        var opts = config.GetOpts("recommend_ads");
        var ids = AdConfig.GetOptAsString(opts, "ids", "");
        // Both a positive "exe" and a non-empty "ids" are needed. The text "a/b/c" adds three
        // entries in that order.
        if (AdConfig.GetOptAsInt(opts, "exe", 0) <= 0 || ids.Length == 0) return;
        var pieces = ids.Split('/');
        recommendAds.AddRange(pieces);
        DebugLog("ParseRecommendOpt recommendAds: " + recommendAds.Count + ", ids_str: " + ids + ", ids: " + pieces.Length);
    }

    public void StartReqAds()
    {
        // Muting comes before the requests, so an item is already silent when its ads load. Each
        // Request method checks its own switch and weight, so calling all four on every item is
        // fine.
        foreach (var item in adList.Values)
        {
            if (IsMuteAd()) item.SetMute();
            item.RequestBanner();
            item.RequestInterstitial();
            item.RequestVideo();
            item.RequestRVInti();
        }
        isRequestAd = true;
    }

    // ---- event pipeline ----

    /// <summary>The items' event callback: any thread; the event is handled on the main thread next frame.</summary>
    public void OnAdEventCallback(AdBase item, AdBase.AdEvent adEvent) => Enqueue(() => FireEvent(item, adEvent));

    /// <summary>Hands an action to the main thread (the game's one queue for that, <see cref="VekMainThread"/>).</summary>
    public static void Enqueue(Action action) => VekMainThread.Post(action);

    protected override void Update() => RunQueuedEvents();

    /// <summary>Runs what other threads handed over; one failing action does not stop the rest.</summary>
    public void RunQueuedEvents() => VekMainThread.RunPending();

    /// <summary>
    /// Changes flags and callbacks without a lock, so it belongs on the main thread; adapters reach
    /// it through OnAdEventCallback.
    /// </summary>
    public void FireEvent(AdBase? item, AdBase.AdEvent adEvent)
    {
        if (item is null)
        {
            VekLog.Error(TAG, "[3060] FireEvent Error ad is null!");
            return;
        }
        DebugLog("FireEvent:" + item + ",event:" + adEvent);
        // The bus is told before the switch below changes any state.
        Messenger.Broadcast(MESSAGE_ADSDK_EVENT, item, adEvent);
        switch (adEvent)
        {
            case AdBase.AdEvent.banner_loaded:
                AutoShowBanner();
                break;
            case AdBase.AdEvent.interstitial_closed:
            case AdBase.AdEvent.interstitial_show_failed:
                // Mark and resume flag are restored before the callback runs, so the callback may
                // start another show at once and that show's own settings are not overwritten
                // afterwards.
                interstitialUp = false;
                canShowResumeAd = true;
                InvokeInterstitialClose();
                AutoShowBanner();
                break;
            case AdBase.AdEvent.rvinterstitial_closed:
                AutoShowBanner();
                canShowResumeAd = true;
                break;
            case AdBase.AdEvent.rewardvideo_finished:
                // The video is still on screen, so rewardedUp stays set until it closes. Paying
                // out clears the callback, which turns the false of the later close into a no-op.
                // An adapter must therefore report finished before closed; in the other order the
                // callback has already received false.
                if (rewardedVideoCallback is not null) InvokeRewarded(true);
                else Messenger.Broadcast(MESSAGE_REWARDED_VIDEO_COMPLETE);
                AutoShowBanner();
                break;
            case AdBase.AdEvent.rewardvideo_show_failed:
                rewardedUp = false;
                canShowResumeAd = true;
                InvokeRewarded(false);
                break;
            case AdBase.AdEvent.rewardvideo_closed:
                rewardedUp = false;
                InvokeRewarded(false);
                canShowResumeAd = true;
                break;
            case AdBase.AdEvent.rvinterstitial_show_failed:
                InvokeRewardInterstitial(false);
                canShowResumeAd = true;
                break;
            case AdBase.AdEvent.rvinterstitial_finished:
                InvokeRewardInterstitial(true);
                break;
            case AdBase.AdEvent.mediation_inited:
                // Several mediation items may report in; only the first starts the requests, and
                // it does so for every item, not just its own.
                if (!isMediationInited && item.IsMediationClass())
                {
                    isMediationInited = true;
                    StartReqAds();
                }
                break;
        }
    }

    // Each pending callback is cleared before it runs, so it runs once even when it starts another show.
    private void InvokeRewarded(bool rewarded)
    {
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(rewarded);
    }

    private void InvokeInterstitialClose()
    {
        var callback = interstitialCloseCallback;
        interstitialCloseCallback = null;
        callback?.Invoke();
    }

    private void InvokeRewardInterstitial(bool rewarded)
    {
        var callback = rewardInterstitialCallback;
        rewardInterstitialCallback = null;
        callback?.Invoke(rewarded);
    }

    // ---- interstitials ----

    /// <summary>The interstitial break point with the frequency rule: count mode or cool-down mode.</summary>
    public bool ShowSmartInterstitial(int times, List<string>? exclude, Callback? afterClose = null)
    {
        var config = AdConfig.Instance;
        if (config is null || !config.showInterstitial) return Refuse(afterClose, "ShowSmartInterstitial showInterstitial: false");
        if (config.full_mode == AdConfig.FULL_MODE_CD)
        {
            // With show_cd at 30 and the last interstitial 12 seconds ago, 12 < 30 refuses the
            // show. A value of zero or less turns the cool-down off.
            if (config.show_cd > 0 && (TimerUtils.UtcNow() - latelyShowIntiDT).TotalSeconds < config.show_cd)
                return Refuse(afterClose, "ShowSmartInterstitial in cool-down");
        }
        else if (config.show_interval <= 0 || times % config.show_interval != 0)
        {
            // With an interval of 3, times 3 and 6 pass and 4 is refused, as 4 % 3 is 1; times 0
            // passes too. An interval of zero or less refuses every call, and testing it first
            // keeps the remainder from dividing by zero.
            return Refuse(afterClose, "ShowSmartInterstitial times: " + times + ", interval: " + config.show_interval);
        }
        return ShowInterstitial(exclude, afterClose);
    }

    /// <summary>
    /// An interstitial without the frequency rule; true when an item was chosen. The after-close action runs once:
    /// when the ad closes or fails, or at once when the show is refused.
    /// </summary>
    public bool ShowInterstitial(List<string>? exclude, Callback? afterClose)
    {
        var config = AdConfig.Instance;
        // With adAfterRate on, a missing isRated hook counts as not rated and refuses the show.
        if (config is null || !config.showInterstitial || (config.adAfterRate && isRated?.Invoke() != true) || IsRemoveAd())
            return Refuse(afterClose, "ShowInterstitial refused");
        if (IsFullScreenUp) return Refuse(afterClose, "ShowInterstitial refused: a full-screen ad is up");
        var item = GetShowInterstitialItem(exclude);
        if (item is null)
        {
            // Before the first requests an empty result is expected, so no error is broadcast
            // then.
            if (isRequestAd) Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.interstitial_show_nofill);
            return Refuse(afterClose, "ShowInterstitial no fill");
        }
        // Stored before the routine starts: from here on IsFullScreenUp refuses other
        // interstitials and videos, so they cannot replace this callback during the delay.
        interstitialCloseCallback = afterClose;
        interstitialUp = true;
        this.StartRoutine(DelayedShowInterstitial(item, config));
        return true;
    }

    /// <summary>
    /// Runs the after-close action before returning false, so a caller that continues its flow in
    /// that action must not continue it again on the false result.
    /// </summary>
    private bool Refuse(Callback? afterClose, string why)
    {
        DebugLog(why);
        afterClose?.Invoke();
        return false;
    }

    /// <summary>
    /// Says only that a loaded item with a positive weight exists. ShowInterstitial can still
    /// refuse because of the config switch, the rating gate, removed ads or an ad already up.
    /// </summary>
    public bool IsInterstitialReady() => GetShowInterstitialItem(null) is not null;

    /// <summary>
    /// Weighted choice among loaded items with a positive weight: r in [0, total), the first item whose running
    /// total is above r. (At least r would hand every tie to the first item.)
    /// </summary>
    public AdBase? GetShowInterstitialItem(List<string>? exclude)
    {
        // The two lists are shared by the three full-screen choices, so a choice has to finish
        // before the next begins and must stay on one thread.
        candidates.Clear();
        candidateWeights.Clear();
        foreach (var pair in adList)
        {
            var item = pair.Value;
            var loaded = item.IsInterstitalLoaded();
            if (!loaded || item.priorityInterstitial <= 0 || (exclude is not null && exclude.Contains(pair.Key))) continue;
            Candidate(item, item.priorityInterstitial);
            DebugLog("ad = " + pair.Key + ", IsInterstitalLoaded = " + loaded + ", InterstitalPriority = " + item.priorityInterstitial);
        }
        return Choose();
    }

    // The items that can show, and their weights, for the one weighted choice; kept between choices.
    private readonly List<AdBase> candidates = new();
    private readonly List<int> candidateWeights = new();

    /// <summary>
    /// Adds to both lists together, because the index picked from the weights is used to read the
    /// item.
    /// </summary>
    private void Candidate(AdBase item, int weight)
    {
        candidates.Add(item);
        candidateWeights.Add(weight);
    }

    private AdBase? Choose()
    {
        if (candidates.Count == 0) return null;
        var i = Zarvo.Game.WeightedChoice.Pick(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidateWeights), World.Random);
        // A negative index means that no candidate was picked, and callers treat the null as no
        // fill.
        var pick = i < 0 ? null : candidates[i];
        candidates.Clear();
        candidateWeights.Clear();
        return pick;
    }

    private IEnumerator DelayedShowInterstitial(AdBase item, AdConfig config)
    {
        // show_delay is the limit handed to the random helper, not a fixed wait; zero or less
        // skips the wait.
        if (config.show_delay > 0) yield return new WaitForSeconds(AdUtils.GetRandomInt(config.show_delay));
        var overlay = false;
        var name = item.ToString();
        foreach (var entry in config.adBreaks)
        {
            // An entry matches when it occurs anywhere in the item's name, case included: "base"
            // matches "adbase". The first match decides, and when no overlay can be made the ad
            // shows without one.
            if (!name.Contains(entry, StringComparison.Ordinal)) continue;
            overlay = ShowAdBreak(true);
            break;
        }
        if (overlay)
        {
            // Gives the overlay a frame and then a second on screen before the ad covers it.
            yield return null;
            yield return new WaitForSeconds(1f);
        }
        // Cleared just before the ad opens, and set again by its closed or failed event.
        canShowResumeAd = false;
        item.ShowInterstitial();
        // The cool-down counts from the show, not the close, and interstitials shown without the
        // frequency rule restart it as well.
        latelyShowIntiDT = TimerUtils.UtcNow();
        DebugLog("ShowIntiCD lately : " + latelyShowIntiDT.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        if (overlay)
        {
            // Waits one frame after the show call before taking the overlay away from under the
            // ad.
            yield return null;
            ShowAdBreak(false);
        }
    }

    /// <summary>
    /// Returns whether an overlay object exists. It is created on the first show and then reused,
    /// so the host's factory is asked again only while it has supplied nothing.
    /// </summary>
    private bool ShowAdBreak(bool show)
    {
        if (adBreakObj is null && show)
        {
            adBreakObj = adBreakItemCallback?.Invoke();
            if (adBreakObj is null) return false;
            if (canvasGo is not null) adBreakObj.SetParent(canvasGo);
            adBreakObj.rectTransform.localPosition = System.Numerics.Vector3.Zero;
            adBreakObj.rectTransform.localScale = System.Numerics.Vector3.One;
            adBreakObj.SetAsLastSibling();
            adBreakObj.SetActive(false);
        }
        if (adBreakObj is null) return false;
        // Repeated on each call, since siblings added after the overlay was created would
        // otherwise be drawn over it.
        adBreakObj.SetAsLastSibling();
        adBreakObj.SetActive(show);
        return true;
    }

    // ---- rewarded ----

    /// <summary>
    /// A rewarded video; the callback gets true once when the reward was earned, false once when the video is
    /// refused, has no fill, fails to show or is closed early.
    /// </summary>
    public void ShowRewardedVideo(Callback<bool>? videoFinishCallback)
    {
        var config = AdConfig.Instance;
        if (!isInited || config is null || !config.showRewardedVideo)
        {
            DebugLog("ShowRewardedVideo refused");
            videoFinishCallback?.Invoke(false);
            return;
        }
        if (IsFullScreenUp)
        {
            DebugLog("ShowRewardedVideo refused: a full-screen ad is up");
            videoFinishCallback?.Invoke(false);
            return;
        }
        var item = GetShowRewardVideo();
        if (item is null)
        {
            // Sent only after requests have gone out; the callback gets its false either way.
            if (isRequestAd) Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.rewardvideo_show_nofill);
            videoFinishCallback?.Invoke(false);
            return;
        }
        // Callback and mark are in place before the adapter is called, because its events rely on
        // them to deliver the result and to free the next show.
        rewardedVideoCallback = videoFinishCallback;
        rewardedUp = true;
        canShowResumeAd = false;
        item.ShowRewardedVideo();
    }

    /// <summary>
    /// With no callback stored, an earned reward is announced as MESSAGE_REWARDED_VIDEO_COMPLETE on
    /// the bus, and a refusal or early close gives no result.
    /// </summary>
    public void ShowRewardedVideo() => ShowRewardedVideo(null);

    public bool IsVideoReady() => AdConfig.Instance?.showRewardedVideo == true && GetVideoReadyCount() > 0;

    /// <summary>
    /// Counts loaded videos whatever their weight, matching the set that GetShowRewardVideo chooses
    /// from.
    /// </summary>
    public int GetVideoReadyCount()
    {
        var count = 0;
        foreach (var item in adList.Values)
            if (item.IsVideoLoaded()) count++;
        return count;
    }

    /// <summary>Every item with a video loaded takes part whatever its weight; the first running total above r wins.</summary>
    public AdBase? GetShowRewardVideo()
    {
        candidates.Clear();
        candidateWeights.Clear();
        foreach (var pair in adList)
        {
            var item = pair.Value;
            var loaded = item.IsVideoLoaded();
            if (!loaded) continue;
            Candidate(item, item.priorityVideo);
            DebugLog(" ad = " + pair.Key + ", IsVideoLoaded = " + loaded + ", priority = " + item.priorityVideo);
        }
        return Choose();
    }

    public void ShowRewardInterstitial(Callback<bool>? callback)
    {
        // Stored before the choice, so the no-fill path below can answer through the same helper
        // that clears a callback before running it.
        rewardInterstitialCallback = callback;
        var item = AdConfig.Instance?.showRVInti == true ? GetShowRewardInterstitial() : null;
        if (item is not null)
        {
            canShowResumeAd = false;
            item.ShowRewardedInterstitial();
            return;
        }
        // A switched-off format takes this path too, so it also broadcasts the no-fill error once
        // requests have gone out.
        if (isRequestAd) Messenger.Broadcast(MESSAGE_ADSDK_ERROR_EVENT, AdSdkError.rewardinti_show_nofill);
        InvokeRewardInterstitial(false);
    }

    public bool IsRewardInterstitialReady() => AdConfig.Instance?.showRVInti == true && GetShowRewardInterstitial() is not null;

    /// <summary>
    /// Loaded state alone decides who takes part, as with videos; interstitials also require a
    /// positive weight.
    /// </summary>
    private AdBase? GetShowRewardInterstitial()
    {
        candidates.Clear();
        candidateWeights.Clear();
        foreach (var pair in adList)
        {
            var item = pair.Value;
            if (!item.IsRVInterstitalLoaded()) continue;
            Candidate(item, item.priorityRVInti);
            DebugLog("Show Reward Interstitial ad = " + pair.Key + ", IsRVInterstitalLoaded = True, priority = " + item.priorityRVInti);
        }
        return Choose();
    }

    /// <summary>
    /// One loaded rectangle is enough, whatever its weight; the switch and the rating gate are
    /// tested before any item is asked.
    /// </summary>
    public bool IsRectangleReady()
    {
        var config = AdConfig.Instance;
        if (config?.showRectangle != true)
        {
            DebugLog("IsRectangleReady is showRectangle: false");
            return false;
        }
        if (config.adAfterRate && isRated?.Invoke() != true)
        {
            DebugLog("IsRectangleReady user not rated.");
            return false;
        }
        foreach (var item in adList.Values)
            if (item.IsRectangleLoaded()) return true;
        return false;
    }

    // ---- banner ----

    public void ShowBanner() => DoShowBanner();

    /// <summary>
    /// Called when a banner loads and after several full-screen events, so the banner comes back
    /// once the ad is gone. Either flag is enough.
    /// </summary>
    public void AutoShowBanner()
    {
        if (isAutoShowBanner || isShowBanner) DoShowBanner();
    }

    public void HideBanner()
    {
        isShowBanner = false;
        RemoveBanner();
    }

    private void DoShowBanner()
    {
        var config = AdConfig.Instance;
        if (config is null || !config.showBanner || (config.adAfterRate && isRated?.Invoke() != true) || IsRemoveAd()) return;
        // The host is asked last, after the config, rating and removal gates; with no callback set
        // the banner is allowed.
        if (checkShowBannerCallback is not null)
        {
            var answer = checkShowBannerCallback();
            DebugLog("CanShowBanner : " + answer);
            if (!answer) return;
        }
        AdBase? pick = null;
        foreach (var pair in adList)
        {
            var item = pair.Value;
            if (!item.IsBannerLoaded()) continue;
            DebugLog(" ad = " + pair.Key + ", IsBannerLoaded = True, priority = " + item.priorityBanner);
            // The highest weight wins, and the strict comparison keeps the earlier item on a tie:
            // weights 5, 8 and 8 pick the second. No random draw is involved, unlike the
            // full-screen choices.
            if (pick is null || item.priorityBanner > pick.priorityBanner) pick = item;
        }
        // With nothing loaded, a banner already on screen stays as it is.
        if (pick is null) return;
        // Only a different item is taken down first. The same item just gets ShowBanner again,
        // which avoids telling the host that the banner went away in between.
        if (currentBanner is not null && currentBanner != pick)
        {
            DebugLog("Hide Current banner : " + currentBanner);
            RemoveBanner();
        }
        DebugLog("Refresh banner!");
        currentBanner = pick;
        pick.ShowBanner();
        isShowBanner = true;
        bannerStateCallback?.Invoke(currentBanner.IsBannerLoaded());
        // Broadcast directly and not through FireEvent, so it repeats on each refresh.
        Messenger.Broadcast(MESSAGE_ADSDK_EVENT, currentBanner, AdBase.AdEvent.banner_show);
    }

    /// <summary>
    /// Tells the host that no banner is shown even when none was up, so its callback must tolerate
    /// a repeated false.
    /// </summary>
    private void RemoveBanner()
    {
        bannerStateCallback?.Invoke(false);
        currentBanner?.HideBanner();
        currentBanner = null;
    }

    // ---- host switches ----

    public bool IsRemoveAd() => isRemoveAdCallback?.Invoke() ?? false;

    /// <summary>
    /// With no host callback the ads count as not muted.
    /// </summary>
    public bool IsMuteAd() => adIsMuteCallback?.Invoke() ?? false;

    /// <summary>
    /// The host's answer, when there is one, overwrites the flag that setup stored for the "own"
    /// provider.
    /// </summary>
    public bool IsShowSelfAd()
    {
        if (checkShowSelfAdCallback is null) return showSelfAd;
        showSelfAd = checkShowSelfAdCallback();
        return showSelfAd;
    }

    public void SetMute()
    {
        foreach (var item in adList.Values) item.SetMute();
    }

    /// <summary>
    /// A name with no item is ignored; for a known one the weights are zeroed or read again from
    /// the config.
    /// </summary>
    public void SetAdItemActive(string name, bool active)
    {
        if (adList.TryGetValue(name, out var item)) item.SetActive(active);
    }

    /// <summary>
    /// A false set here lasts only until a full-screen ad closes or fails, since FireEvent then
    /// sets the flag back to true.
    /// </summary>
    public void SetShowResumeAdState(bool value)
    {
        canShowResumeAd = value;
        DebugLog("SetShowResumeAdState:" + value);
    }

    public void SetOrientation(bool landscape, bool hideBanner, bool forceReqAd, float delay)
    {
        isLandscape = landscape;
        DebugLog("SetOrientation isLandscape:" + landscape + ",force:" + forceReqAd + "hideBanner:" + hideBanner);
        if (hideBanner)
        {
            isShowBanner = false;
            RemoveBanner();
        }
        // A new round of requests makes sense only once the items exist, and Delay holds it back
        // by at least a frame.
        if (forceReqAd && isAdInited) DelayCallback(delay, StartReqAds);
    }

    public bool IsLandscape() => isLandscape;

    public void DelayCallback(float delay, Callback? callback) => this.StartRoutine(Delay(delay, callback));

    private static IEnumerator Delay(float delay, Callback? callback)
    {
        // A delay of zero or less still waits one frame, so the callback does not run inside the
        // caller.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        callback?.Invoke();
    }

    public void SetAdBreakItemCallback(AdBreakItemCallback? callback) => adBreakItemCallback = callback;

    /// <summary>The next recommended campaign that self-promotion has for the orientation; it moves to the back of the rotation.</summary>
    public object? GetRecommendCampaign()
    {
        if (selfAdCampaign is null) return null;
        // With a, b, c where a has no campaign for the orientation, b is returned and the list
        // becomes a, c, b. Changing the list inside the loop is fine because the method returns
        // right after.
        for (var i = 0; i < recommendAds.Count; i++)
        {
            var id = recommendAds[i];
            var campaign = selfAdCampaign(id, isLandscape);
            if (campaign is null) continue;
            recommendAds.RemoveAt(i);
            recommendAds.Add(id);
            return campaign;
        }
        return null;
    }

    /// <summary>Self-promotion's quit campaign for the screen's orientation.</summary>
    public object? GetQuitSelfAdCampaign() => selfAdQuitCampaign?.Invoke(Screen.width > Screen.height);

    /// <summary>
    /// A self-promotion campaign's interstitial (the gift icon's): a full-screen ad like any other, so none opens over
    /// it and it opens over none; its close or failed show clears the mark.
    /// </summary>
    public void ShowInterstitial(object? campaign, string? tracking)
    {
        if (selfAdWrapper is null) return;
        if (IsFullScreenUp)
        {
            DebugLog("ShowInterstitial(campaign) refused: a full-screen ad is up");
            return;
        }
        // Set before the adapter call, as in the other shows. No delay, overlay or after-close
        // action applies here, and the cool-down time is left alone.
        interstitialUp = true;
        selfAdWrapper.ShowInterstitial(campaign, tracking);
    }

    // ---- background and foreground ----

    protected override void OnApplicationPause(bool paused)
    {
        // Until the items are built there is nothing to pause, and no resume ad should open.
        if (!isAdInited) return;
        if (paused) OnPause();
        else OnResume();
    }

    public void OnPause()
    {
        // OnResume measures the time away from this moment.
        pauseDT = TimerUtils.UtcNow();
        foreach (var item in adList.Values) item.OnPause(true);
    }

    public void OnResume()
    {
        var config = AdConfig.Instance;
        // The time away is compared in minutes: with video_menu at 2, an absence of 90 seconds is
        // 1.5 and shows nothing.
        if (config is not null && config.adResume > 0 && canShowResumeAd
            && (TimerUtils.UtcNow() - pauseDT).TotalMinutes >= config.video_menu)
        {
            // Mode 1 shows an interstitial, mode 2 a rewarded video or else an interstitial, and
            // mode 3 leaves it to the host; other values show nothing. The interstitials skip the
            // frequency rule but keep the other gates of ShowInterstitial.
            switch (config.adResume)
            {
                case 1:
                    ShowInterstitial(null, null);
                    break;
                case 2:
                    if (IsVideoReady()) ShowRewardedVideo();
                    else ShowInterstitial(null, null);
                    break;
                case 3:
                    adOpenShowCallback?.Invoke();
                    break;
            }
        }
        // Reached whether or not a resume ad was started, so each item learns that the game is
        // back in front.
        foreach (var item in adList.Values) item.OnPause(false);
    }

    public static void DebugLog(string text) => VekLog.Debug(TAG, "[3060] " + text);
}
