using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The "own" ad item as the ad core sees it: an adapter over <see cref="SelfAdWrapper"/>. Its interstitial is a
/// campaign's picture; the picture's close is the item's <c>interstitial_closed</c>. A show the wrapper refuses
/// (self-promotion off, no campaign ready, no canvas) reports <c>interstitial_show_failed</c>, so the core always
/// hears back and is not left waiting for a close that never comes.
/// </summary>
public sealed class SelfAdItem : AdSelfBase
{
    public readonly SelfAdWrapper wrapper;

    public SelfAdItem() : this(new SelfAdWrapper()) { }

    public SelfAdItem(SelfAdWrapper wrapper) => this.wrapper = wrapper;

    public override string ToString() => wrapper.ToString();

    public override void Init(GameObject? go, Callback<AdBase, AdEvent>? callback)
    {
        base.Init(go, callback);
        wrapper.Init(go, () => SafeCallback(AdEvent.interstitial_closed));
    }

    public override void ChangeParent(GameObject? go)
    {
        base.ChangeParent(go);
        wrapper.ChangeParent(go);
    }

    public override void SetBannerPosition(AdBannerPosition position)
    {
        base.SetBannerPosition(position);
        wrapper.bannerPosition = ToSelfAd(position);
    }

    public override bool IsInterstitalLoaded() => wrapper.IsInterstitalLoaded();

    public override void ShowInterstitial()
    {
        if (!wrapper.ShowInterstitial()) SafeCallback(AdEvent.interstitial_show_failed);
    }

    public override void ShowInterstitial(object? campaign, string? tracking)
    {
        if (!wrapper.ShowInterstitial(campaign as SelfAdCampaign, tracking ?? "")) SafeCallback(AdEvent.interstitial_show_failed);
    }

    public override bool IsBannerLoaded() => wrapper.IsBannerLoaded();

    public override void ShowBanner() => wrapper.ShowBanner();

    public override void HideBanner() => wrapper.HideBanner();

    public static SelfAdBannerPosition ToSelfAd(AdBannerPosition position) => position switch
    {
        AdBannerPosition.Top => SelfAdBannerPosition.Top,
        AdBannerPosition.Bottom => SelfAdBannerPosition.Bottom,
        _ => SelfAdBannerPosition.Custom,
    };
}
