using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

/// <summary>Whether the player has been asked for a rating, stored as "RateCtrlSaveDate".</summary>
public sealed class RateCtrlSaveDate
{
    public int askedRateTime = 0;
    public bool isRated = false;
}

/// <summary>Remembers whether the player was asked for a rating and opens the store's review page for a five-star answer.</summary>
public sealed class RateController : Singleton<RateController>
{
    public const string PrefsKey = "RateCtrlSaveDate";

    /// <summary>The "rate_pop" value of the remote "app_opts" group once the ad configuration is ready; null before.</summary>
    public static Func<int?> AppOptsRatePop { get; set; } = AdConfigRatePop;

    private RateCtrlSaveDate? data;

    static RateController() => World.OnReset(() => AppOptsRatePop = AdConfigRatePop);

    public RateCtrlSaveDate saveData => data ??= VekPlayerPrefs.LoadFromJson<RateCtrlSaveDate>(PrefsKey) ?? new RateCtrlSaveDate();

    public bool rated => saveData.isRated;

    public void SetRated(bool isRated)
    {
        saveData.isRated = isRated;
        Save();
    }

    public void Rate(int star, string iOSAppId)
    {
        SetRated(true);
        if (IsRatePass(star)) ShowRate(iOSAppId);
        VekLog.Debug("RateController Rate star = " + star + " , appId : " + iOSAppId);
    }

    public bool IsRatePass(int star) => star > 4;

    /// <summary>The count-based rule: every k-th call while not yet rated, k from the remote options.</summary>
    public bool IsShowRate()
    {
        if (saveData.isRated)
        {
            VekLog.Debug("RateController not allow to rate or already rated!");
            return false;
        }
        saveData.askedRateTime += 1;
        Save();
        var k = AppOptsRatePop();
        return k is >= 1 && saveData.askedRateTime % k.Value == 0;
    }

    /// <summary>The store's page for this app: Android's store, or the iOS review page when an app id is given; elsewhere nothing.</summary>
    public void ShowRate(string? appId)
    {
        var url = StoreUrl(AppInfo.Platform, Application.identifier, appId, AnalyticsRecorder.Settings.iOSStoreHost);
        var opened = url is not null && AppInfo.OpenUrl(url);
        VekAndroidUtils.ReportStorePage(opened);
    }

    public const string PromptWithStore = "Tap a star to rate the game.\nFive stars take you to the store.";
    public const string PromptWithoutStore = "Tap a star to rate the game.\nThank you for telling us how you like it!";

    /// <summary>Whether five stars open a store page here: on a desktop none exists, so the prompt doesn't promise one.</summary>
    public static bool HasStorePage(string? iOSAppId) =>
        StoreUrl(AppInfo.Platform, Application.identifier, iOSAppId, AnalyticsRecorder.Settings.iOSStoreHost) is not null;

    public static string PromptText(bool hasStorePage) => hasStorePage ? PromptWithStore : PromptWithoutStore;

    public static string? StoreUrl(AppPlatform platform, string packageId, string? iOSAppId, string iOSStoreHost) => platform switch
    {
        AppPlatform.Android => "market://details?id=" + packageId,
        AppPlatform.IOS when !string.IsNullOrEmpty(iOSAppId) && !string.IsNullOrEmpty(iOSStoreHost) =>
            new UriBuilder("itms-apps", iOSStoreHost) { Path = string.Format("/cn/app/id{0}", iOSAppId), Query = "mt=8&action=write-review" }.Uri.AbsoluteUri,
        _ => null,
    };

    private void Save() => VekPlayerPrefs.SaveJsonData(PrefsKey, saveData);

    /// <summary>"rate_pop" of "app_opts", read from the ad configuration once it is ready (0 when absent); null before.</summary>
    private static int? AdConfigRatePop()
    {
        var config = AdConfig.Instance;
        if (config is null || !config.ready) return null;
        return AdConfig.GetOptAsInt(config.GetOpts("app_opts"), "rate_pop", 0);
    }
}
