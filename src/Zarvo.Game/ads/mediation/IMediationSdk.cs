using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Unknown comes first and so is the default: a configuration whose state was not set reads as
/// Unknown, not as DoesNotApply.
/// </summary>
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

public enum MediationBannerPosition { TopCenter, BottomCenter }

public sealed class SdkConfiguration
{
    public ConsentDialogState ConsentDialogState;
}

/// <summary>What the mediation service tells about one impression; the paid event carries it as delivered.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier = "";
    public string AdFormat = "";
    public string NetworkName = "";
    public string NetworkPlacement = "";
    public string Placement = "";
    public string CountryCode = "";
    public double Revenue;
    public string RevenuePrecision = "";
}

public sealed class ErrorInfo
{
    public int Code;
    public string Message = "";

    /// <summary>
    /// Code 204 with the message "No fill" gives "204 No fill", so an error can go into a log line
    /// as it is.
    /// </summary>
    public override string ToString() => Code + " " + Message;
}

public sealed class MediationReward
{
    public string Label = "";
    public int Amount;
}

/// <summary>
/// The mediation service as the adapter uses it. Notifications may arrive on any thread; every other operation is
/// called on the main thread.
/// </summary>
public interface IMediationSdk
{
    event Action<SdkConfiguration>? OnSdkInitialized;

    event Action<string, AdInfo>? OnInterstitialLoaded;
    event Action<string, ErrorInfo>? OnInterstitialLoadFailed;
    event Action<string, AdInfo>? OnInterstitialDisplayed;
    event Action<string, ErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    event Action<string, AdInfo>? OnInterstitialClicked;
    event Action<string, AdInfo>? OnInterstitialHidden;
    event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    event Action<string, AdInfo>? OnRewardedLoaded;
    event Action<string, ErrorInfo>? OnRewardedLoadFailed;
    event Action<string, AdInfo>? OnRewardedDisplayed;
    event Action<string, ErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    event Action<string, AdInfo>? OnRewardedClicked;
    /// <summary>
    /// Told apart from OnRewardedHidden, because a closed video does not imply a reward. The
    /// simulated network raises this when the video reaches its end, which comes before the hide; a
    /// video closed early raises the hide alone.
    /// </summary>
    event Action<string, MediationReward, AdInfo>? OnRewardedReceivedReward;
    event Action<string, AdInfo>? OnRewardedHidden;
    event Action<string, AdInfo>? OnRewardedRevenuePaid;

    event Action<string, AdInfo>? OnBannerLoaded;
    event Action<string, ErrorInfo>? OnBannerLoadFailed;
    event Action<string, AdInfo>? OnBannerExpanded;
    event Action<string, AdInfo>? OnBannerCollapsed;
    event Action<string, AdInfo>? OnBannerClicked;
    event Action<string, AdInfo>? OnBannerRevenuePaid;

    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    /// <summary>The canvas the service draws its ads on.</summary>
    void AttachView(GameObject? canvas);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    void CreateBanner(string adUnitId, MediationBannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void SetMuted(bool muted);

    /// <summary>The service's own consent dialog; the player's answer comes back through <see cref="OnConsentAnswered"/>.</summary>
    void ShowConsentDialog();

    /// <summary>True when the player agreed.</summary>
    event Action<bool>? OnConsentAnswered;
}
