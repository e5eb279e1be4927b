using System.Globalization;
using Zarvo.Game;

namespace Vek;

/// <summary>The game's analytics moments as the screens call them.</summary>
public static class VekEventTrack
{
    /// <summary>Provider name of the asset and award reports, which stay in the local record and its export.</summary>
    public const string LocalProvider = "Game";

    private static AnalyticsManager? Hub => AnalyticsManager.Instance;

    private static VekAnalyticsSave? Save => VekAnalytics.Instance?.save;

    public static void GameStart()
    {
        var analytics = VekAnalytics.Instance;
        if (analytics is not null) analytics.save.gameStart += 1;
        Hub?.OnEvent(VekFirebaseKey.game_start, AnalyticsAbstract.Mode.GA);
        Hub?.OnEvent(VekFirebaseKey.game_start, AnalyticsAbstract.Mode.Firebase);
    }

    /// <summary>A game replaced by a new one; call before the game's own counters are reset.</summary>
    public static void GameComplete()
    {
        var save = Save;
        var n = save?.gameComplete ?? 0;
        if (save is not null) save.gameComplete = n + 1;
        var info = PlayerManager.Instance?.GetGameAnalyticsInfo() ?? new DataGameAnalyticsInfo();
        Hub?.OnEvent(VekFirebaseKey.game_complete, new Dictionary<string, string>
        {
            ["is_use_tool"] = info.isUseTool ? "True" : "False",
            ["is_highest"] = info.gameResult ? "True" : "False",
        }, AnalyticsAbstract.Mode.Firebase);
        Hub?.OnEvent(VekFirebaseKey.game_complete, AnalyticsAbstract.Mode.GA);
        if (n is 3 or 5 or 10)
            Hub?.OnEvent(string.Format(CultureInfo.InvariantCulture, VekFirebaseKey.game_complete_, n), AnalyticsAbstract.Mode.Firebase);
    }

    /// <summary>Tutorial funnel: each step once, strictly in order; a skipped step blocks the later ones.</summary>
    public static void PlayerFunnelStep(int step)
    {
        var analytics = VekAnalytics.Instance;
        if (analytics is null) return;
        var save = analytics.save;
        VekLog.Debug(AnalyticsManager.Tag, "PlayerFunnelStep:" + save.playerStep + ",exe:" + step);
        if (step != save.playerStep + 1) return;
        var name = save.playerStep < GuideKey.steps.Length ? GuideKey.steps[save.playerStep] : null;
        save.playerStep = step;
        analytics.Save();
        if (name is null) return;
        Hub?.OnEvent(name, AnalyticsAbstract.Mode.Firebase);
        Hub?.OnEvent(name, AnalyticsAbstract.Mode.GA);
        VekAppsFlyer.Instance?.SetEvent(name);
    }

    public static void PageView(string view, string source)
    {
        var page = view is PageKey.home_page or PageKey.settings_page or PageKey.game_page ? view : "";
        Hub?.OnEvent(VekFirebaseKey.page_view, page, AnalyticsAbstract.Mode.Firebase);
    }

    public static void Ad(bool isReq, string adType, string adSource)
    {
        var name = isReq ? VekThinkingKey.ad_request : VekThinkingKey.ad_view;
        Hub?.OnEvent(name, string.Format("ad_type:{0}", adType), AnalyticsAbstract.Mode.GA);
        Hub?.OnEvent(name, string.Format("ad_source:{0}", adSource), AnalyticsAbstract.Mode.GA);
        VekAppsFlyer.Instance?.SetEvent(name, new Dictionary<string, string> { ["ad_type"] = adType, ["ad_source"] = adSource });
    }

    public static void Rating(int star) => Hub?.OnEvent(VekThinkingKey.rating_end, star, AnalyticsAbstract.Mode.GA);

    public static void ScreenAdapt(string size, bool needAdapt) { }

    public static void PageViewTime(string view) { }

    /// <summary>Diamonds gained, with the reason; kept in the local record, sent to no outside service.</summary>
    public static void AssetGet(string assetName, string changeReason, int changeAmount, int amountAfter) =>
        ReportAsset(VekThinkingKey.asset_get, assetName, changeReason, changeAmount, amountAfter);

    /// <summary>Diamonds spent, with the reason; kept in the local record, sent to no outside service.</summary>
    public static void AssetCost(string assetName, string changeReason, int changeAmount, int amountAfter) =>
        ReportAsset(VekThinkingKey.asset_cost, assetName, changeReason, changeAmount, amountAfter);

    /// <summary>A reward granted; kept in the local record, sent to no outside service.</summary>
    public static void AwardGet(string awardType, string[] assetGetIdList, int[] assetGetAmount)
    {
        if (Hub is not { isReady: true }) return;
        var amounts = new string[assetGetAmount?.Length ?? 0];
        for (var i = 0; i < amounts.Length; i++) amounts[i] = assetGetAmount![i].ToString(CultureInfo.InvariantCulture);
        AnalyticsRecorder.Record(LocalProvider, "award", VekThinkingKey.award_get, null, new KeyValuePair<string, object>[]
        {
            new("award_type", awardType ?? ""),
            new("asset_get_id_list", string.Join(",", assetGetIdList ?? Array.Empty<string>())),
            new("asset_get_amount", string.Join(",", amounts)),
        });
    }

    private static void ReportAsset(string name, string assetName, string changeReason, int changeAmount, int amountAfter)
    {
        if (Hub is not { isReady: true }) return;
        AnalyticsRecorder.Record(LocalProvider, "asset", name, null, new KeyValuePair<string, object>[]
        {
            new("asset_name", assetName ?? ""),
            new("change_reason", changeReason ?? ""),
            new("change_amount", changeAmount),
            new("amount_after", amountAfter),
        });
    }
}
