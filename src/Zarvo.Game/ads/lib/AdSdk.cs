namespace Vek;

/// <summary>
/// The ad core as the game sees it before any ad provider is wired: no banner to show and no video
/// ready. Requests are accepted and do nothing.
/// </summary>
public sealed class AdSdk : Singleton<AdSdk>
{
    public static readonly string TAG = "[Vek.AdSdk]";

    public void ShowBanner() => VekLog.Debug(TAG, "[3060] ShowBanner: no ad provider");

    public bool IsVideoReady() => false;
}
