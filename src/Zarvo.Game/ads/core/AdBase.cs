namespace Vek;

/// <summary>An ad item as the bus reports it: its provider name and the events it can raise.</summary>
public class AdBase
{
    public enum AdEvent
    {
        banner_request,
        banner_loaded,
        banner_failed,
        banner_click,
        banner_show,
        interstitial_request,
        interstitial_loaded,
        interstitial_failed,
        interstitial_opened,
        interstitial_click,
        interstitial_closed,
        interstitial_show_success,
        interstitial_show_failed,
        rewardvideo_request,
        rewardvideo_loaded,
        rewardvideo_failed,
        rewardvideo_click,
        rewardvideo_opened,
        rewardvideo_finished,
        rewardvideo_show_failed,
        rewardvideo_closed,
        rvinterstitial_request,
        rvinterstitial_loaded,
        rvinterstitial_failed,
        rvinterstitial_click,
        rvinterstitial_opened,
        rvinterstitial_show_failed,
        rvinterstitial_finished,
        rvinterstitial_closed,
        rectangle_request,
        rectangle_loaded,
        rectangle_failed,
        mediation_inited,
        banner_is_show,
    }

    public override string ToString() => "adbase";
}

public enum AdSdkError
{
    undefine = 0,
    fetch_remoteconfig_error = 1,
    interstitial_show_nofill = 2,
    rewardvideo_show_nofill = 3,
    rewardinti_show_nofill = 4,
}
