using Vek;

namespace Zarvo.Game;

/// <summary>The game's ad policy as the screens see it; forwards to the ad core.</summary>
public sealed class AdHelper : Singleton<AdHelper>
{
    /// <summary>Start-up: subscribes to the ad messages and starts the advertising layer on the ad canvas; nothing to start until the ad work lands.</summary>
    public void Init(Zarvo.Engine.RectTransform? adCanvas) { }

    /// <summary>Asks for an interstitial between games; the policy that decides comes with the ad work.</summary>
    public void ShowInterstitial() { }

    public void ShowRewardedVideo(Callback<bool>? videoFinishCallback)
    {
        var sdk = AdSdk.Instance;
        if (sdk is null) videoFinishCallback?.Invoke(false);
        else sdk.ShowRewardedVideo(videoFinishCallback);
    }
}
