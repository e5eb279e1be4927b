namespace Vek;

/// <summary>
/// The ad core's entry points that the screens call. Until the ad core is built no ad is ever loaded:
/// no banner to show, no rewarded video ready, and a request reports no reward.
/// </summary>
public sealed class AdSdk : Singleton<AdSdk>
{
    public static readonly string TAG = "[Vek.AdSdk]";

    public void ShowBanner() => VekLog.Debug(TAG, "[3060] ShowBanner: no ad provider");

    public bool IsVideoReady() => false;

    public void ShowRewardedVideo(Callback<bool>? videoFinishCallback) => videoFinishCallback?.Invoke(false);
}
