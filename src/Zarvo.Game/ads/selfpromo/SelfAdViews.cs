using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// What the two picture dialogs share: a box kept clear of the banner, a campaign's picture, a close button, and a
/// tap that opens the campaign and closes the dialog.
/// </summary>
public abstract class SelfAdPictureDialog : VekFloatDialog
{
    public RectTransform? boxRectTrans;
    public Image? uiAdImage;
    public Button? uiCloseBtn;
    public bool isPortrait = true;
    public SelfAdCampaign? adUnit;

    private bool bound;
    private Vector2 boxOffsetMin;
    private Vector2 boxOffsetMax;

    protected override void OnEnable() => Bind();

    /// <summary>Once: remembers the box's offsets (the inset starts from them) and wires the buttons.</summary>
    protected void Bind()
    {
        if (bound) return;
        bound = true;
        if (boxRectTrans is not null)
        {
            boxOffsetMin = boxRectTrans.offsetMin;
            boxOffsetMax = boxRectTrans.offsetMax;
        }
        uiCloseBtn?.onClick.AddListener(() => Close(true));
        BindButtons();
    }

    protected abstract void BindButtons();

    /// <summary>Keeps the content clear of the banner: 100 units off the banner's edge.</summary>
    protected void InsetFrom(SelfAdBannerPosition position)
    {
        Bind();
        SelfAdViewTools.Inset(boxRectTrans, boxOffsetMin, boxOffsetMax, position);
    }

    /// <summary>Reports the tap under the dialog's event name, opens the campaign's link and closes.</summary>
    protected void OpenCampaign(string eventName)
    {
        if (adUnit is null) return;
        SelfAdHost.OnAdRecommendEvent(eventName, adUnit.id);
        VekLog.Debug("OnAdClick : " + Zarvo.Engine.LogSafe.Url(adUnit.url));
        VekSelfAdUtils.OpenAd(adUnit);
        Close(true);
    }
}

/// <summary>A campaign's picture over the whole screen, above the banner; a tap on it opens the campaign's link.</summary>
public class SelfAdInterstitial : SelfAdPictureDialog
{
    public override Button? DefaultButton => uiCloseBtn;

    public Button? uiAdImageBtn;
    public Button? uiPlayBtn;
    public string tracking = "";

    protected override void BindButtons()
    {
        uiAdImageBtn?.onClick.AddListener(OnAdClick);
        uiPlayBtn?.onClick.AddListener(OnAdClick);
    }

    public void ApplyBannerInset(SelfAdBannerPosition position) => InsetFrom(position);

    /// <summary>Hides the picture, loads one of the campaign's and shows it when the load ends.</summary>
    public void StartShowPic(Callback? afterClose)
    {
        // Shown again while open: one close, so one report.
        afterCloseCallback = afterClose;
        SelfAdViewTools.LoadPicture(this, uiAdImage, uiAdImage?.rectTransform.parent, adUnit?.GetInterstitial(isPortrait), null);
    }

    public void OnAdClick() => OpenCampaign("AD_RECOMMEND_INTERSTITIAL");
}

/// <summary>The quit dialog with a campaign's picture: keep playing, leave, or tap the picture for the campaign.</summary>
public class SelfAdQuitDialog : SelfAdPictureDialog
{
    /// <summary>Enter stays in the game.</summary>
    public override Button? DefaultButton => uiMoreBtn;

    public Button? uiMoreBtn;
    public Button? uiExitBtn;
    public Button? uiAdImg;
    public GameObject? uiChild;
    public SelfAdBannerPosition bannerPosition = SelfAdBannerPosition.Bottom;

    protected override void BindButtons()
    {
        uiMoreBtn?.onClick.AddListener(() => Close(true));
        uiExitBtn?.onClick.AddListener(() =>
        {
            Close(true);
            Utils.SentToBack();
        });
        uiAdImg?.onClick.AddListener(OnAdClick);
    }

    public void SetAd(SelfAdCampaign? campaign) => adUnit = campaign;

    /// <summary>
    /// The quit flow's self-promotion form: when a campaign of the screen's orientation is ready, the dialog from
    /// "VekAdQuit" under the canvas with that campaign, shown; none otherwise (the plain quit question then).
    /// </summary>
    public static SelfAdQuitDialog? ShowFor(GameObject? canvas) =>
        ShowFor(canvas, SelfAd.Instance?.GetInterstitial(Screen.height >= Screen.width));

    /// <summary>The dialog for a campaign the quit flow already took; none without a canvas or a campaign.</summary>
    public static SelfAdQuitDialog? ShowFor(GameObject? canvas, SelfAdCampaign? campaign) =>
        UIManager.ShowSelfAdQuit(canvas, campaign);

    public void ShowQuitDialog()
    {
        InsetFrom(bannerPosition);
        uiChild?.SetActive(false);
        Show(true);
        if (adUnit is null) return;
        var box = uiAdImage?.rectTransform.parent;
        SelfAdViewTools.LoadPicture(this, uiAdImage, box, adUnit.GetInterstitial(isPortrait), () => uiChild?.SetActive(true));
    }

    public void OnAdClick() => OpenCampaign("AD_RECOMMEND_QUIT");
}

/// <summary>A small gift button showing the next recommended campaign's icon; a tap shows that campaign's interstitial.</summary>
public class UIGiftIcon : Component
{
    public GameObject? uiGiftGo;
    public Image? uiGift;
    public Button? uiGiftBtn;
    public bool oneTime;
    public int refreshSeconds = 60;
    public SelfAdCampaign? currentCampaign;

    private bool bound;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound) return;
        bound = true;
        HideIcon();
        uiGiftBtn?.onClick.AddListener(OnAdIconClick);
    }

    public void ShowAdIcon()
    {
        Bind();
        HideIcon();
        var allowed = SelfAdHost.IsShowSelfAd();
        if (!allowed)
        {
            VekLog.Debug("AdSdk.Instance.IsShowSelfAd() : " + allowed);
            return;
        }
        var campaign = SelfAdHost.GetRecommendCampaign();
        if (campaign is null) return;
        currentCampaign = campaign;
        uiGiftGo?.SetActive(true);
        this.StartRoutine(UIUtils.SetTexture(uiGift, campaign.GetIconUnit(), null));
    }

    public void HideIcon() => uiGiftGo?.SetActive(false);

    public void OnAdIconClick()
    {
        VekLog.Debug("OnAdIconClick" + (currentCampaign is null ? " (no campaign)" : ""));
        var campaign = currentCampaign;
        if (campaign is null) return;
        SelfAdHost.ShowInterstitial(campaign, "IconInterstitial");
        SelfAdHost.OnAdRecommendEvent("AD_RECOMMEND_ICON", campaign.id);
        if (oneTime) HideIcon();
        else ShowAdIcon();
    }
}

internal static class SelfAdViewTools
{
    /// <summary>Offsets the box from its template offsets by the banner height on the banner's side.</summary>
    public static void Inset(RectTransform? box, Vector2 offsetMin, Vector2 offsetMax, SelfAdBannerPosition position)
    {
        if (box is null) return;
        box.offsetMin = position == SelfAdBannerPosition.Bottom ? offsetMin + new Vector2(0f, SelfAdWrapper.BANNER_HEIGHT) : offsetMin;
        box.offsetMax = position == SelfAdBannerPosition.Top ? offsetMax - new Vector2(0f, SelfAdWrapper.BANNER_HEIGHT) : offsetMax;
    }

    /// <summary>Hides the picture, loads the file into it, fits it inside the frame keeping its shape, shows it.</summary>
    public static void LoadPicture(Component owner, Image? picture, RectTransform? frame, string? path, Callback? done)
    {
        if (picture is null)
        {
            done?.Invoke();
            return;
        }
        picture.gameObject.SetActive(false);
        owner.StartRoutine(UIUtils.SetTexture(picture, path, () =>
        {
            if (Component.IsNone(picture)) return;
            Fit(picture, frame);
            picture.gameObject.SetActive(true);
            done?.Invoke();
        }));
    }

    private static void Fit(Image picture, RectTransform? frame)
    {
        var sprite = picture.sprite;
        if (sprite is null || frame is null || sprite.rect.width <= 0 || sprite.rect.height <= 0) return;
        var room = frame.rect;
        var scale = MathF.Min(room.width / sprite.rect.width, room.height / sprite.rect.height);
        var rt = picture.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(sprite.rect.width * scale, sprite.rect.height * scale);
        rt.anchoredPosition = Vector2.Zero;
    }
}
