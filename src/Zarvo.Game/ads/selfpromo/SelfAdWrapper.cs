using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

public enum SelfAdBannerPosition { Top, Bottom, Custom }

/// <summary>
/// The "own" ad item: starts <see cref="SelfAd"/> with the addresses of "own_opts" and shows a campaign's picture as
/// an interstitial on the ad canvas. It never has a banner.
/// </summary>
public class SelfAdWrapper
{
    public static int BANNER_HEIGHT = 100;

    public SelfAd? selfAd;
    public GameObject? canvasGo;
    public SelfAdInterstitial? uiInterstitial;
    public SelfAdBannerPosition bannerPosition = SelfAdBannerPosition.Bottom;

    private Callback? interstitialClosed;

    /// <summary>
    /// Remembers the canvas and the close report (the ad core's <c>interstitial_closed</c> for this item), reads
    /// "own_opts" and starts the campaigns.
    /// </summary>
    public virtual void Init(GameObject? canvas, Callback? onInterstitialClosed)
    {
        interstitialClosed = onInterstitialClosed;
        var opts = SelfAdHost.GetOpts("own_opts");
        var conf = Opt(opts, "conf");
        var icon = Opt(opts, "icon_url");
        var pic = Opt(opts, "pic_url");
        ChangeParent(canvas);
        VekLog.Debug("SelfAdWrapper Init conf: " + conf + ", icon_url: " + icon + ", pic_url: " + pic);
        SelfAdTemplates.EnsureRegistered();
        selfAd = SelfAd.Instance;
        selfAd?.Init(conf, icon, pic);
    }

    public virtual void ChangeParent(GameObject? go)
    {
        canvasGo = go;
        uiInterstitial = go?.GetComponentInChildren<SelfAdInterstitial>(includeInactive: true);
    }

    /// <summary>The next ready campaign's interstitial; false when none was shown.</summary>
    public virtual bool ShowInterstitial()
    {
        var allowed = SelfAdHost.IsShowSelfAd();
        if (!allowed)
        {
            VekLog.Debug("AdSdk.Instance.IsShowSelfAd() : " + allowed);
            return false;
        }
        var campaign = SelfAd.Instance?.GetInterstitial(Screen.height >= Screen.width);
        return campaign is not null && ShowInterstitial(campaign, "Interstitial");
    }

    /// <summary>The campaign's picture over the canvas; false when it was not shown.</summary>
    public virtual bool ShowInterstitial(SelfAdCampaign? campaign, string tracking)
    {
        var allowed = SelfAdHost.IsShowSelfAd();
        if (!allowed)
        {
            VekLog.Debug("AdSdk.Instance.IsShowSelfAd() : " + allowed);
            return false;
        }
        if (Component.IsNone(uiInterstitial) && canvasGo is not null)
            uiInterstitial = UIManager.CreateSelfAdInterstitial(canvasGo.rectTransform);
        if (campaign is null)
        {
            VekLog.Debug("adUnit == null!!!!");
            return false;
        }
        if (Component.IsNone(uiInterstitial)) return false;
        var dialog = uiInterstitial!;
        dialog.adUnit = campaign;
        dialog.tracking = tracking;
        dialog.ApplyBannerInset(bannerPosition);
        dialog.Show(true);
        dialog.StartShowPic(() => interstitialClosed?.Invoke());
        return true;
    }

    public virtual bool IsInterstitalLoaded() => SelfAd.Instance?.InterstitialReady(true) ?? false;

    public virtual bool IsBannerLoaded() => false;

    public virtual void ShowBanner() => VekLog.Debug("SelfAdWrapper ShowBanner: no banner");

    public virtual void HideBanner() => VekLog.Debug("SelfAdWrapper HideBanner: no banner");

    public override string ToString() => "own";

    private static string Opt(Dictionary<string, string> opts, string name) => opts.TryGetValue(name, out var v) ? v : "";
}
