namespace Vek;

/// <summary>
/// The ad core's entry points that the screens call. Until the ad core is built no ad is ever loaded:
/// no rewarded video is ready and a request reports no reward.
/// </summary>
public sealed class AdSdk : Singleton<AdSdk>
{
    public bool IsVideoReady() => false;

    /// <summary>No banner is ever loaded, so there is none to put on screen.</summary>
    public void ShowBanner() { }

    public void ShowRewardedVideo(Callback<bool>? videoFinishCallback) => videoFinishCallback?.Invoke(false);
}
