using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The game's ad policy: starts the advertising layer at launch and applies the game options to decide whether the
/// game's break points ask for an interstitial and when the banner is asked for.
/// </summary>
public sealed class AdHelper : Singleton<AdHelper>
{
    public RectTransform? canvas;

    /// <summary>The host's ads-off switch; none means ads are on.</summary>
    public static Func<bool>? isAdsOff;

    private bool subscribed;

    static AdHelper() => World.OnReset(() => isAdsOff = null);

    public void Init(RectTransform? adCanvas)
    {
        if (!subscribed)
        {
            subscribed = true;
            Messenger.AddListener<AdBase, AdBase.AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, OnAdEvent);
            Messenger.AddListener(AdConfig.MESSAGE_ADCONFIG_READY, OnAdConfigReady);
        }
        canvas = adCanvas;
        InitAd();
    }

    /// <summary>The game screen's video button follows whether a rewarded video is ready.</summary>
    private void OnAdEvent(AdBase item, AdBase.AdEvent adEvent)
    {
        if (adEvent is >= AdBase.AdEvent.rewardvideo_request and <= AdBase.AdEvent.rewardvideo_closed)
            UIManager.Instance?.uiGame?.RefreshVideoButton();
    }

    private void OnAdConfigReady() => VekLog.Debug("AdHelper OnAdConfigReady");

    public void InitAd()
    {
        AdLogicManager.Instance?.Init(canvas?.gameObject);
        var sdk = AdSdk.Instance;
        if (sdk is null) return;
        sdk.isRemoveAdCallback = () => isAdsOff?.Invoke() ?? false;
        sdk.checkShowBannerCallback ??= NoTutorialForNewPlayer;
        AdSdk.isRated = IsRated;
        AdSdk.BANNER_POSITION = AdBannerPosition.Bottom;
        ShowBannerIfDue();
    }

    // A new player learns the game without an ad beside it: a banner loaded meanwhile waits for the first game.
    private static bool NoTutorialForNewPlayer() => UIManager.Instance?.CurrentTutorial is not { ForNewPlayer: true };

    /// <summary>The banner, when the banner option lets this player see it.</summary>
    public static void ShowBannerIfDue()
    {
        if (PassesOption(DataGameOpts.bannerOptMode, DataGameOpts.bannerOptValue)) AdSdk.Instance?.ShowBanner();
    }

    /// <summary>A break point between games: the interstitial option decides whether the ad core is asked at all.</summary>
    public void ShowInterstitial()
    {
        if (PassesOption(DataGameOpts.interstitialOptMode, DataGameOpts.interstitialOptValue))
            AdSdk.Instance?.ShowSmartInterstitial(0, null);
    }

    public void ShowRewardedVideo(Callback<bool>? videoFinishCallback)
    {
        var sdk = AdSdk.Instance;
        if (sdk is null) videoFinishCallback?.Invoke(false);
        else sdk.ShowRewardedVideo(videoFinishCallback);
    }

    /// <summary>Mode 1: 1024 blocks made at least the value; 2: games played plus one at least the value; 3: rated.</summary>
    public static bool PassesOption(int mode, int value)
    {
        var players = PlayerManager.Instance;
        return mode switch
        {
            1 => (players?.GetCountByIndex(10) ?? 0) >= value,
            2 => (players?.GetPlayTimes() ?? 0) + 1 >= value,
            3 => IsRated(),
            _ => false,
        };
    }

    private static bool IsRated() => RateController.Instance?.rated ?? false;
}
