namespace Vek;

/// <summary>Page ids of the page-view events.</summary>
public static class PageKey
{
    public const string home_page = "home_page";
    public const string settings_page = "settings_page";
    public const string game_page = "game_page";
}

/// <summary>The game's analytics moments as the screens call them. Nothing is sent yet; each call is logged at debug level.</summary>
public static class VekEventTrack
{
    public static void ScreenAdapt(string size, bool needAdapt) => VekLog.Debug(AnalyticsManager.Tag, "ScreenAdapt " + size + " " + needAdapt);

    public static void PageView(string view, string source) => VekLog.Debug(AnalyticsManager.Tag, "PageView " + view + " from " + source);

    public static void PageViewTime(string view) => VekLog.Debug(AnalyticsManager.Tag, "PageViewTime " + view);

    public static void Ad(bool isReq, string adType, string adSource) =>
        VekLog.Debug(AnalyticsManager.Tag, "Ad " + (isReq ? "request " : "shown ") + adType + " " + adSource);
}
