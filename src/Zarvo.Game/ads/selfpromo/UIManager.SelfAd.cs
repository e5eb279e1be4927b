using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// Self-promotion's dialogs over the ad canvas: the quit form with a campaign, and the interstitial window.
public partial class UIManager
{
    /// <summary>The quit form for a campaign, shown; none without a canvas or a campaign.</summary>
    public static SelfAdQuitDialog? ShowSelfAdQuit(GameObject? canvas, SelfAdCampaign? campaign)
    {
        if (canvas is null || campaign is null) return null;
        SelfAdTemplates.EnsureRegistered();
        var dialog = OpenDialog<SelfAdQuitDialog>(canvas.rectTransform, "VekAdQuit");
        if (dialog is null) return null;
        dialog.bannerPosition = SelfAdItem.ToSelfAd(AdSdk.BANNER_POSITION);
        dialog.SetAd(campaign);
        dialog.ShowQuitDialog();
        return dialog;
    }

    /// <summary>The interstitial window, made once and kept by the wrapper that shows it.</summary>
    public static SelfAdInterstitial? CreateSelfAdInterstitial(RectTransform parent)
    {
        SelfAdTemplates.EnsureRegistered();
        return OpenDialog<SelfAdInterstitial>(parent, "VekAdsWindow");
    }
}
