namespace Vek;

/// <summary>Page ids of the page-view events.</summary>
public static class PageKey
{
    public const string home_page = "home_page";
    public const string settings_page = "settings_page";
    public const string game_page = "game_page";
}

/// <summary>Names of the assets passed to the asset hooks.</summary>
public static class AssetKey
{
    public static readonly string diamond = "diamond";
    public static readonly string prop_smash = "prop_smash";
    public static readonly string prop_exchange = "prop_exchange";
}

/// <summary>Kinds of award passed to the award hook.</summary>
public static class awardKey
{
    public static readonly string daily = "daily_login";
    public static readonly string new_block = "new_block";
    public static readonly string combo = "combo";
}

/// <summary>The game's analytics moments as the screens call them. Nothing is sent yet; each call is logged at debug level.</summary>
public static class VekEventTrack
{
    public static void ScreenAdapt(string size, bool needAdapt) => VekLog.Debug(AnalyticsManager.Tag, "ScreenAdapt " + size + " " + needAdapt);

    public static void PageView(string view, string source) => VekLog.Debug(AnalyticsManager.Tag, "PageView " + view + " from " + source);

    public static void PlayerFunnelStep(int step) => VekLog.Debug(AnalyticsManager.Tag, "PlayerFunnelStep " + step);

    public static void PageViewTime(string view) => VekLog.Debug(AnalyticsManager.Tag, "PageViewTime " + view);

    public static void Ad(bool isReq, string adType, string adSource) =>
        VekLog.Debug(AnalyticsManager.Tag, "Ad " + (isReq ? "request " : "shown ") + adType + " " + adSource);

    public static void AssetGet(string assetName, string changeReason, int changeAmount, int amountAfter) { }

    public static void AssetCost(string assetName, string changeReason, int changeAmount, int amountAfter) { }

    public static void AwardGet(string awardType, string[] assetGetIdList, int[] assetGetAmount) { }
}
