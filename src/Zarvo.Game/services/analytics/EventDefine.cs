/*
 * Holds the texts that analytics events are built from, and the stored form of the custom
 * dimensions. AnalyticsManager.MapAdEvent pairs an ad form with an action from these constants,
 * while SdkErrorEventKey turns an SDK error into a prefixed event name. GaCustomDimension is the
 * object AnalyticsManager loads at Init, extends through Add and saves again.
 */
namespace Vek;

/// <summary>Event names shared by the maker's layer.</summary>
public static class EventDefine
{
    /// <summary>
    /// The three ad forms; each is reported together with one of the AdAction texts below, never
    /// alone by MapAdEvent.
    /// </summary>
    public const string ADInterstitial = "ADInterstitial";
    public const string ADBanner = "ADBanner";
    public const string ADRewardVideo = "ADRewardVideo";
    public const string AdActionRequest = "Request";
    public const string AdActionLoaded = "Loaded";
    public const string AdActionOpen = "Open";
    public const string AdActionFail = "Fail";
    public const string AdActionFinished = "Finished";
    public const string AdActionClick = "Click";
    public const string AD_RECOMMEND_QUIT = "AD_RECOMMEND_QUIT";
    public const string AD_RECOMMEND_ICON = "AD_RECOMMEND_ICON";
    public const string AD_RECOMMEND_INTERSTITIAL = "AD_RECOMMEND_INTERSTITIAL";
    /// <summary>
    /// Login days run from 1 to 7 without a gap, then only 14, 30, 60 and 90.
    /// </summary>
    public const string Game_Day_1 = "day1_login";
    public const string Game_Day_2 = "day2_login";
    public const string Game_Day_3 = "day3_login";
    public const string Game_Day_4 = "day4_login";
    public const string Game_Day_5 = "day5_login";
    public const string Game_Day_6 = "day6_login";
    public const string Game_Day_7 = "day7_login";
    public const string Game_Day_14 = "day14_login";
    public const string Game_Day_30 = "day30_login";
    public const string Game_Day_60 = "day60_login";
    public const string Game_Day_90 = "day90_login";
    public const string First_Game_Start = "First_Game_Start";
    public const string First_Game_Complete = "First_Game_Complete";
    public const string Game_Complete_2 = "Game_Complete_2";
    public const string Game_Complete_3 = "Game_Complete_3";
    public const string Game_Complete_5 = "Game_Complete_5";
    public const string Game_Complete_10 = "Game_Complete_10";
    public const string Game_Complete_15 = "Game_Complete_15";
    public const string Game_Complete_20 = "Game_Complete_20";
    public const string Game_Complete_30 = "Game_Complete_30";
    /// <summary>
    /// Click and Finished have the same text as the matching AdAction constants, so the text alone
    /// doesn't tell the two groups apart.
    /// </summary>
    public const string RVEvent_Click = "Click";
    public const string RVEvent_Show = "Show";
    public const string RVEvent_Close = "Close";
    public const string RVEvent_Watch = "Watch";
    public const string RVEvent_Finished = "Finished";
    /// <summary>
    /// Only the second half of an event name: SdkErrorEventKey puts "SdkError:" in front.
    /// </summary>
    public const string SdkError_Remoteconfig_Fetch = "Remoteconfig_Fetch";
    public const string SdkError_ShowInti_Nofill = "ShowInti_Nofill";
    public const string SdkError_ShowRewardVideo_Nofill = "ShowRewardVideo_Nofill";

    /// <summary>The game-analytics id of an ad SDK error; null for errors that are not reported.</summary>
    public static string? SdkErrorEventKey(AdSdkError error)
    {
        // A new AdSdkError value falls to the default arm and stays unreported until it gets an
        // arm here.
        var text = error switch
        {
            AdSdkError.fetch_remoteconfig_error => SdkError_Remoteconfig_Fetch,
            AdSdkError.interstitial_show_nofill => SdkError_ShowInti_Nofill,
            AdSdkError.rewardvideo_show_nofill => SdkError_ShowRewardVideo_Nofill,
            _ => null,
        };
        // fetch_remoteconfig_error gives "SdkError:Remoteconfig_Fetch". Null is passed on, and
        // AnalyticsManager's error callback relies on it to send nothing.
        return text is null ? null : string.Format("SdkError:{0}", text);
    }
}

/// <summary>Custom-dimension values to apply again at every launch; a list stays absent until its first value.</summary>
public sealed class GaCustomDimension
{
    /// <summary>
    /// Null is a normal state here, so readers must check for it, as AnalyticsManager.ApplyStored
    /// does.
    /// </summary>
    public List<string>? customDimension01;
    public List<string>? customDimension02;
    public List<string>? customDimension03;

    /// <summary>Adds the value to list 1, 2 or 3 unless it is already there.</summary>
    public void Add(int list, string value)
    {
        // A ref local stands for the field itself, so the list created below lands in the chosen
        // field; with a plain local it would be lost.
        ref var values = ref customDimension01;
        // Points the ref at another field and copies nothing. Numbers other than 2 and 3 stay on
        // the first list.
        if (list == 2) values = ref customDimension02;
        else if (list == 3) values = ref customDimension03;
        values ??= new List<string>();
        // The comparison is exact, so "Vip" and "vip" are two values. New ones go to the end,
        // which sets the order of the replay at launch.
        if (!values.Contains(value)) values.Add(value);
    }
}
