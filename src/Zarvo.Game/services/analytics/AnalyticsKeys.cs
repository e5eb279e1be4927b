namespace Vek;

/// <summary>App-analytics event names.</summary>
public static class VekFirebaseKey
{
    public static readonly string InitAdSdk = "InitAdSdk";
    public static readonly string InitAdSdk_Start = "Start";
    public static readonly string InitAdSdk_Init = "IS_Init";
    public static readonly string InitAdSdk_Req = "IS_Req";
    public static readonly string Retention_ = "Retention{0}";
    public static readonly string game_complete_ = "game_complete_{0}";
    public static readonly string lifetime_reward_ = "lifetime_reward_{0}";
    public static readonly string lifetime_interstitial_ = "lifetime_interstitial_{0}";
    public static readonly string game_start = "game_start";
    public static readonly string game_complete = "game_complete";
    public static readonly string page_view = "page_view";
    public static readonly string first_login_time = "first_login_time";
    public static readonly string login_day_absolute = "login_day_absolute";
    public static readonly string login_day_relative = "login_day_relative";
    public static readonly int[] game_seconds = { 300, 600, 1200, 1800 };
    public static readonly string[] game_seconds_keys = { "duration_5m", "duration_10m", "duration_20m", "duration_30m" };
}

/// <summary>Names of a third analytics service; only the ad and rating names are sent, through the game-analytics service.</summary>
public static class VekThinkingKey
{
    /// <summary>That service's app id: a setting, read by nothing here.</summary>
    public static string app_id = "";
    public static readonly string page_view_end = "page_view_end";
    public static readonly string ad_request = "ad_request";
    public static readonly string ad_view = "ad_view";
    public static readonly string game_in = "game_in";
    public static readonly string game_end = "game_end";
    public static readonly string screen_adapt = "screen_adapt";
    public static readonly string rating_end = "rating_end";
    public static readonly string asset_get = "asset_get";
    public static readonly string asset_cost = "asset_cost";
    public static readonly string award_get = "award_get";
}

/// <summary>The tutorial funnel, step 1 to 8.</summary>
public static class GuideKey
{
    public static readonly string[] steps =
        { "open_app", "loading_page", "new_game_click", "guide_start", "first_move", "second_move", "third_move", "enter" };
}

/// <summary>Tokens of a second attribution service that has no wrapper here; settings, read by nothing.</summary>
public static class VekAdjustKey
{
    public static string app_id = "";
    public static string banner_show = "";
    public static string banner_tap = "";
    public static string interstitial_show = "";
    public static string interstitial_tap = "";
    public static string video_show = "";
    public static string video_tap = "";
    public static string st_iaa_revenue = "";
}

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
