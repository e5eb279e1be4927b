using System.Collections;
using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// Brings up the advertising stack in order: the log settings, the remote-configuration service's check, analytics,
/// the remote configuration, then one frame later the ad core with its item factory and ad-break overlay.
/// Only the first start-up call has any effect.
/// </summary>
public sealed class AdLogicManager : Singleton<AdLogicManager>
{
    public const string TestDevicesFile = "test_devices.txt";
    private const int MaxTestDevicesBytes = 64 * 1024;

    public GameObject? canvasGo;
    public bool inited;
    public VekView? uiQuitDialog;
    public VekQuitWindow? uiQuit;
    public NotificationSettingCallback? notificationSettingCallback;
    public static VekSdkSettings? settings;
    public bool FirebaseReady { get; private set; }
    public bool initSkipNtf { get; private set; }
    public bool showBannerAfterLoaded = true;
    public bool checkCmpRemoteConfig;
    public List<string> testDevices = new();
    public AdBreakItemCallback? adBreakItemCallback;
    public bool adsInited;

    /// <summary>Builds the self-promotion item for the provider "own".</summary>
    public static Func<AdBase?>? selfAdItemFactory = DefaultSelfAdItem;

    /// <summary>Builds and shows self-promotion's quit dialog for a campaign on the ad canvas.</summary>
    public static Func<GameObject, object, VekView?>? selfAdQuitDialog = DefaultSelfAdQuitDialog;

    static AdLogicManager() => World.OnReset(() =>
    {
        settings = null;
        selfAdItemFactory = DefaultSelfAdItem;
        selfAdQuitDialog = DefaultSelfAdQuitDialog;
    });

    private static AdBase DefaultSelfAdItem() => new SelfAdItem();

    private static VekView? DefaultSelfAdQuitDialog(GameObject canvas, object campaign) =>
        SelfAdQuitDialog.ShowFor(canvas, campaign as SelfAdCampaign);

    public void Init(GameObject? canvas) => Init(canvas, 0f, null, false, true);
    public void Init(GameObject? canvas, bool autoShowBanner) => Init(canvas, 0f, null, false, autoShowBanner);
    public void Init(GameObject? canvas, float delayInitAds) => Init(canvas, delayInitAds, null, false, true);
    public void Init(GameObject? canvas, NotificationSettingCallback? ntfSettingCallback) =>
        Init(canvas, 0f, ntfSettingCallback, false, true);

    public void Init(GameObject? canvas, float delayInitAds, NotificationSettingCallback? ntfSettingCallback, bool skipNtf,
        bool autoShowBanner)
    {
        if (inited) return;
        InitSetting();
        VekLog.IntegrationLog("Init...");
        canvasGo = canvas;
        notificationSettingCallback = ntfSettingCallback;
        initSkipNtf = skipNtf;
        inited = true;
        CheckDependencies();
        InitAnalytics();
        InitRemoteConfig();
        if (!initSkipNtf) StartNotifications();
        this.StartRoutine(InitAdSdkTask(delayInitAds, autoShowBanner));
    }

    /// <summary>The start-up without the ad core; <see cref="InitAdsdk"/> adds it later.</summary>
    public void InitWithCmpCheck(GameObject? canvas, bool autoBanner, bool checkRemoteConfig,
        NotificationSettingCallback? ntfSettingCallback = null, bool skipNtf = false)
    {
        if (inited) return;
        Messenger.AddListener(AdConfig.MESSAGE_ADCONFIG_READY, static () => { });
        InitSetting();
        VekLog.IntegrationLog("InitExceptAd...");
        canvasGo = canvas;
        notificationSettingCallback = ntfSettingCallback;
        showBannerAfterLoaded = autoBanner;
        checkCmpRemoteConfig = checkRemoteConfig;
        initSkipNtf = skipNtf;
        inited = true;
        CheckDependencies();
        OnInitExceptAd();
    }

    public void InitAdsdk()
    {
        if (adsInited) return;
        AdSdk.Instance?.Init(canvasGo, OnCreateAdItem, showBannerAfterLoaded);
        if (AdSdk.Instance is { } sdk) sdk.adBreakItemCallback = GetAdBreakItem;
        adsInited = true;
        if (!initSkipNtf) InitNotification(null);
    }

    public void OnInitExceptAd()
    {
        InitAnalytics();
        InitRemoteConfig();
    }

    public void InitNotification(NotificationSettingCallback? ntfSettingCallback)
    {
        if (ntfSettingCallback is not null) notificationSettingCallback = ntfSettingCallback;
        StartNotifications();
    }

    /// <summary>The reminders plan their series once the configuration is ready; they wait for it themselves.</summary>
    private void StartNotifications()
    {
        VekLog.IntegrationLog("Init...NotificationManager...");
        NotificationManager.Instance?.Init(notificationSettingCallback);
    }

    /// <summary>Step 2: the settings asset gives the provider mode and the log levels; then the test devices.</summary>
    private void InitSetting()
    {
        VekLog.Info("InitSetting...");
        settings = VekSdkSettings.Instance;
        if (settings is not null)
        {
            settings.LogInfo();
            AdSdk.REMOTECONFIG_MODE = settings.remoteConfigMode;
            VekLog.SetLogType(settings.LogMask());
        }
        LoadTestDevices();
    }

    private void LoadTestDevices()
    {
        var path = Path.Combine(Utils.StreamingAssetsPath, TestDevicesFile);
        try
        {
            var content = StoredFile.ReadAllText(path, MaxTestDevicesBytes);
            if (content.Length > 0) testDevices.AddRange(content.Split('\n'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Debug("test devices: " + e.Message);
        }
    }

    /// <summary>The remote-configuration service is usable when a source is set: an HTTPS address or the data-folder file.</summary>
    private void CheckDependencies()
    {
        VekLog.IntegrationLog("Init...Firebase CheckAndFixDependenciesAsync");
        FirebaseReady = CreateRemoteConfigService().IsUsable;
        // No source is the usual desktop case, so it is told at info level.
        if (!FirebaseReady) VekLog.Info(string.Format("Could not resolve all Firebase dependencies: {0}", "no remote configuration source"));
        VekLog.IntegrationLog("Init...Firebase IsFirebaseRady: " + FirebaseReady);
    }

    private void InitAnalytics()
    {
        VekLog.IntegrationLog("Init...InitAnalytics...");
        VekLog.IntegrationLog("GaAnalytics");
        // The app-analytics service's SDK is the local analytics record, usable whether or not a remote
        // configuration source is set, so its provider is always in the list.
        VekLog.IntegrationLog("FirebaseAnalytics");
        AnalyticsManager.Instance?.Init(AnalyticsManager.DefaultProviders(firebaseReady: true));
    }

    private void InitRemoteConfig()
    {
        VekLog.IntegrationLog("Init...InitRemoteConfig...");
        var candidates = new List<RemoteConfigProvider> { new DefaultConfig(), new EngineRemoteConfig() };
        if (FirebaseReady) candidates.Add(new FirebaseRemoteConfig());
        AdConfig.Instance?.Init(candidates);
    }

    private IEnumerator InitAdSdkTask(float delay, bool autoShowBanner)
    {
        yield return new WaitForSeconds(delay);
        var sdk = AdSdk.Instance;
        if (sdk is not null)
        {
            sdk.Init(canvasGo, OnCreateAdItem, autoShowBanner);
            sdk.adBreakItemCallback = GetAdBreakItem;
        }
        yield return null;
    }

    /// <summary>The remote-configuration service of this run, from the settings' address and the data folder.</summary>
    public static RemoteConfigService CreateRemoteConfigService() =>
        new(Application.persistentDataPath, (settings ?? VekSdkSettings.Instance)?.remoteConfigUrl, TimerUtils.UtcNow);

    public AdBase? OnCreateAdItem(string adProvider) => adProvider switch
    {
        "own" => selfAdItemFactory?.Invoke(),
        "maxm" => new AdMaxM(),
        _ => null,
    };

    public GameObject? GetAdBreakItem()
    {
        if (adBreakItemCallback is not null) return adBreakItemCallback();
        if (canvasGo is null) return null;
        return UIManager.CreateAdBreak(canvasGo.rectTransform)?.gameObject;
    }

    /// <summary>The upgrade notice of "force_redirect" 2 (confirm and cancel) or 3 (confirm only).</summary>
    public void ShowUpgradeDialog(RectTransform? canvas = null)
    {
        var opts = AdConfig.Instance?.GetOpts("app_opts");
        var mode = AdConfig.GetOptAsInt(opts, "force_redirect", 0);
        var url = Uri.UnescapeDataString(AdConfig.GetOptAsString(opts, "redirect_url", ""));
        var parent = canvas ?? canvasGo?.rectTransform;
        if (parent is null || (mode != 2 && mode != 3)) return;
        UIManager.ShowUpgradeNotice(parent, mayCancel: mode == 2, () => OpenRedirect(url));
    }

    /// <summary>The consent notice, once per install, under the canvas given or the ad canvas.</summary>
    public VekView? ShowGDPRDialog(RectTransform? canvas = null)
    {
        return UIManager.ShowGDPRConfirmOn(canvas ?? canvasGo?.rectTransform);
    }

    /// <summary>Only HTTPS addresses leave the game, and only through the link opener's own allow-list.</summary>
    public static bool OpenRedirect(string url)
    {
        if (!RemoteConfigService.IsHttps(url))
        {
            VekLog.Warning("redirect refused: not an https address");
            return false;
        }
        return Application.OpenURL(url);
    }

    public List<string> GetAdMobTestDevices() => testDevices;

    /// <summary>No quit question while another dialog floats on the ad canvas.</summary>
    public bool CanShowQuit()
    {
        if (canvasGo is null) return true;
        var dialogs = new List<VekFloatDialog>();
        canvasGo.GetComponentsInChildren(dialogs);
        foreach (var dialog in dialogs)
            if (dialog.isActiveAndEnabled) return false;
        return true;
    }

    public bool IsQuitDialogActive() =>
        (uiQuitDialog.Live() is { } promo && promo.isActiveAndEnabled) || (uiQuit.Live() is { } quit && quit.isActiveAndEnabled);

    /// <summary>The back key's quit flow: a second press closes the question; else self-promotion's or the plain one.</summary>
    public void ShowQuit()
    {
        if (canvasGo is null) return;
        if (IsQuitDialogActive())
        {
            uiQuitDialog.Live()?.Close(true);
            uiQuit.Live()?.Close(true);
            return;
        }
        if (!CanShowQuit()) return;
        var sdk = AdSdk.Instance;
        // Self-promotion is asked first: taking a campaign moves the rotation on.
        if (sdk is not null && sdk.IsShowSelfAd() && sdk.GetQuitSelfAdCampaign() is { } campaign
            && selfAdQuitDialog?.Invoke(canvasGo, campaign) is { } promo)
        {
            uiQuitDialog = promo;
            return;
        }
        uiQuit = UIManager.ShowQuitWindow(canvasGo.rectTransform, uiQuit);
    }

    /// <summary>Closes every dialog floating on the ad canvas; true when there was one.</summary>
    public bool CloseSelfAdDialog()
    {
        if (canvasGo is null) return false;
        var dialogs = new List<VekFloatDialog>();
        canvasGo.GetComponentsInChildren(dialogs);
        var closed = false;
        foreach (var dialog in dialogs)
        {
            if (!dialog.isActiveAndEnabled) continue;
            dialog.Close(true);
            closed = true;
        }
        return closed;
    }
}
