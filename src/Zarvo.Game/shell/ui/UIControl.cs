using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The bottom navigation of the home area: two buttons over a strip of pages side by side (1 home, 2 options)
/// that slides to the chosen page.
/// </summary>
public class UIControl : Component
{
    public const float PageWidth = 720f;
    public const float ScrollSeconds = 0.3f;

    /// <summary>Room a bottom banner takes (reference units): the bar stands on it while one is up.</summary>
    public const float BannerRoom = 100f;

    public Button? btnOption;
    public Button? btnHome;
    public Image? mOptionOff;
    public Image? mOptionOn;
    public Image? mHomeOff;
    public Image? mHomeOn;
    private VekView? topDialog;
    public UIHome? uiHome;
    public UITipOption? uiTipOption;
    public RectTransform? scrollRransform;
    public ScrollRect? mScrollRect;

    /// <summary>The bar with the two buttons.</summary>
    public RectTransform? bar;

    private int currentPage = 1;
    private bool barRaised;
    private bool shown;

    public int CurrentPage => currentPage;

    protected override void Start()
    {
        // The start-up activates the navigation through Show: showing home a second time would count it twice.
        if (!shown) Show();
        btnOption?.onClick.AddListener(ShowUIOption);
        btnHome?.onClick.AddListener(ShowUIHome);
        SizeScrollContent();
    }

    private (int Width, int Height) laidOutFor;

    /// <summary>
    /// A resized window lays the strip out again for the page shown, without a slide; a banner at the bottom would
    /// cover the bar: it moves up while one is on screen.
    /// </summary>
    protected override void Update()
    {
        var manager = UIManager.Instance;
        if (manager is not null && manager.ShapeFor != laidOutFor) Relayout(manager);
        var raised = Vek.AdSdk.Instance?.currentBanner is not null;
        if (raised == barRaised || bar is null) return;
        barRaised = raised;
        bar.anchoredPosition = bar.anchoredPosition with { Y = raised ? BannerRoom : 0f };
    }

    public void Show()
    {
        shown = true;
        topDialog = uiHome;
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
        SetButtonScaleBig(true, false);
        ShowDefaultPage();
    }

    public void ShowDefaultPage()
    {
        currentPage = 1;
        if (scrollRransform is not null) scrollRransform.anchoredPosition = scrollRransform.anchoredPosition with { X = 0f };
        HighlightByPage();
        uiHome?.Show(true);
    }

    public void ShowUIHome() => GoTo(1);

    public void ShowUIOption() => GoTo(2);

    public void PlusPage()
    {
        if (currentPage < 2) GoTo(currentPage + 1);
    }

    public void MinusPage()
    {
        if (currentPage > 1) GoTo(currentPage - 1);
    }

    /// <summary>Shows the page and slides to it; a bar tap, a swipe or the back key that changed the page is a page view.</summary>
    private void GoTo(int page)
    {
        var from = currentPage;
        currentPage = page;
        if (page == 1) uiHome?.Show(true);
        else uiTipOption?.Show(true);
        ScrollToPage();
        if (from != page) VekEventTrack.PageView(PageIdOf(page), PageIdOf(from));
    }

    private static string PageIdOf(int page) => page == 1 ? PageKey.home_page : PageKey.settings_page;

    public void Close() => gameObject.SetActive(false);

    /// <summary>For buttons wired in the scene: brings the dialog up in place of the current page view.</summary>
    public void CloseToShow(VekView dialog)
    {
        AudioManager.Instance?.PlayInBtnClick();
        if (ReferenceEquals(dialog, topDialog) && dialog.IsShow()) return;
        topDialog?.Close(false);
        VekEventTrack.PageView(GetPageId(dialog), GetPageId(topDialog));
        dialog.Show(true);
        dialog.gameObject.SetAsFirstSibling();
        topDialog = dialog;
    }

    public string GetPageId(VekView? dialog)
    {
        if (dialog is null) return "";
        if (ReferenceEquals(dialog, uiHome)) return PageKey.home_page;
        if (ReferenceEquals(dialog, uiTipOption)) return PageKey.settings_page;
        return "";
    }

    public void SetButtonScaleBig(bool isHome, bool isOption)
    {
        mHomeOn?.gameObject.SetActive(isHome);
        mHomeOff?.gameObject.SetActive(!isHome);
        mOptionOn?.gameObject.SetActive(isOption);
        mOptionOff?.gameObject.SetActive(!isOption);
    }

    private void HighlightByPage() => SetButtonScaleBig(currentPage == 1, currentPage == 2);

    /// <summary>Slides the strip to the current page (also to settle back after a swipe too short to turn it).</summary>
    public void ScrollToPage()
    {
        if (scrollRransform is null) return;
        var target = PageX(currentPage);
        // A newer page choice takes over from a slide still running.
        Tween.Kill(scrollRransform.gameObject);
        scrollRransform.LocalMoveX(target, ScrollSeconds).OnComplete(HighlightByPage);
    }

    private void Relayout(UIManager manager)
    {
        laidOutFor = manager.ShapeFor;
        SizeScrollContent();
        if (scrollRransform is not null)
        {
            Tween.Kill(scrollRransform.gameObject);
            scrollRransform.anchoredPosition = scrollRransform.anchoredPosition with { X = PageX(currentPage) };
        }
        HighlightByPage();
        uiHome?.FitBackground();
    }

    /// <summary>The strip's x that shows the page.</summary>
    private static float PageX(int page)
    {
        var manager = UIManager.Instance;
        var target = PageWidth - PageWidth * page;
        if (manager is not null && !manager.isMatchWidth) target *= manager.Rate;
        return target;
    }

    private void SizeScrollContent()
    {
        if (scrollRransform is null) return;
        var manager = UIManager.Instance;
        if (manager is not null && !manager.isMatchWidth)
        {
            scrollRransform.sizeDelta = new Vector2(manager.Rate * 2160f, 1280f);
            return;
        }
        var safe = Screen.safeArea;
        var height = safe.width > 0f ? safe.height / safe.width / 1.7777778f * 1280f : 1280f;
        scrollRransform.sizeDelta = new Vector2(2160f, height);
    }
}
