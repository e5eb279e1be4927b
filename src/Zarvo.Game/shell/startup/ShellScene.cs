using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Builds the start scene: the three canvases with their scalers, the screen manager, the permanent screens, the
/// bottom navigation with its page strip, the sound and theme managers, and the <see cref="GameManager"/> whose
/// start-up runs from the first frame.
/// </summary>
public static class ShellScene
{
    public const float NavigationHeight = 140f;

    /// <summary>The whole start scene; nothing is loaded yet: the start-up does that behind the loading bar.</summary>
    public static UIManager BuildStartScene()
    {
        UiKit.RegularFont = DefaultFonts.Regular;
        UiKit.BoldFont = DefaultFonts.Bold;
        var manager = Build();
        MilestoneTemplates.EnsureRegistered();
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        audio.gameObject.DontDestroyOnLoad();
        audio.Init();
        new GameObject("ThemeManager").AddComponent<ThemeManager>();
        GameSaveSystem.EnsureRegistered();
        SaveProblemNotice.EnsureRegistered();
        // The loading screen is the first frame. Home, its navigation and the game wait, inactive, for the start-up
        // to open them: their start hooks would otherwise read records not loaded yet.
        manager.uiGame?.gameObject.SetActive(false);
        manager.uiLoading?.gameObject.SetActive(true);
        new GameObject("GameManager").AddComponent<GameManager>();
        return manager;
    }

    public static UIManager Build()
    {
        Templates.Register();
        var ui = NewCanvas("UICanvas", 0);
        var floating = NewCanvas("FloatCanvas", 10);
        var ads = NewCanvas("AdCanvas", 20);

        var manager = new GameObject("UIManager").AddComponent<UIManager>();
        manager.uiCanvas = ui;
        manager.floatCanvas = floating;
        manager.adCanvas = ads;
        var uiRoot = ui.gameObject.rectTransform;
        manager.uiLoading = UIDialog.Create<UILoading>(uiRoot);
        manager.uiGame = UIDialog.Create<UIGame>(uiRoot);
        manager.uiControl = BuildNavigation(ui.gameObject);
        manager.uiHome = manager.uiControl.uiHome;
        if (manager.uiControl.uiTipOption is { } option) manager.AdoptTipOption(option);
        manager.uiLoading?.transform.SetAsLastSibling();
        // The screens made here know their manager as the dialogs it makes do.
        foreach (var view in new UIDialog?[] { manager.uiLoading, manager.uiGame, manager.uiHome, manager.uiControl.uiTipOption })
            if (view is not null) view.Manager = manager;
        return manager;
    }

    public static Canvas NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720f, 1280f);
        go.DontDestroyOnLoad();
        return canvas;
    }

    /// <summary>The page strip (home, options) in a horizontal scroll view, and the bar with its two buttons.</summary>
    public static UIControl BuildNavigation(GameObject canvas)
    {
        var root = UiKit.Node(canvas, "UIControl");
        // Built inactive, as a screen waiting for the start-up: its themed parts read the settings when first shown.
        root.SetActive(false);
        UiKit.Stretch(root.rectTransform);
        var control = root.AddComponent<UIControl>();

        var viewport = UiKit.Node(root, "Pages");
        UiKit.Stretch(viewport.rectTransform);
        viewport.AddComponent<RectMask2D>();
        // Clear, but it takes the touches the pages leave: a swipe may start anywhere, not only on a button.
        viewport.AddComponent<Image>().color = Color.clear;
        var scroll = viewport.AddComponent<UIHomeScrollView>();
        scroll.uiControl = control;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;

        var strip = UiKit.Node(viewport, "Strip");
        var srt = strip.rectTransform;
        srt.anchorMin = new Vector2(0.5f, 0.5f);
        srt.anchorMax = new Vector2(0.5f, 0.5f);
        srt.pivot = new Vector2(1f / 6f, 0.5f);
        srt.sizeDelta = new Vector2(2160f, 1280f);
        scroll.content = srt;
        scroll.viewport = viewport.rectTransform;

        var homePage = Page(strip, "PageHome", 0);
        var optionPage = Page(strip, "PageOption", 1);
        control.uiHome = UIDialog.Create<UIHome>(homePage.rectTransform);
        control.uiTipOption = UIDialog.Create<UITipOption>(optionPage.rectTransform);
        if (control.uiTipOption is not null)
        {
            control.uiTipOption.uiControl = control;
            if (control.uiTipOption.scrollController is { } inner) inner.mScrollRect = scroll;
        }
        control.scrollRransform = srt;
        control.mScrollRect = scroll;

        var bar = UiKit.Node(root, "Bar");
        var brt = bar.rectTransform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = new Vector2(1f, 0f);
        brt.pivot = new Vector2(0.5f, 0f);
        brt.sizeDelta = new Vector2(0f, NavigationHeight);
        control.bar = brt;
        var barImage = bar.AddComponent<Image>();
        barImage.color = UiKit.NightRaised;
        UiKit.Themed(barImage, ThemeRole.Panel);
        // A hairline on top parts the bar from the page in the light theme.
        var rule = UiKit.Node(bar, "Rule").AddComponent<Image>();
        var rrt = rule.rectTransform;
        rrt.anchorMin = new Vector2(0f, 1f);
        rrt.anchorMax = Vector2.One;
        rrt.pivot = new Vector2(0.5f, 1f);
        rrt.sizeDelta = new Vector2(0f, 2f);
        rule.raycastTarget = false;
        UiKit.Themed(rule, ThemeRole.Divider);
        (control.btnHome, control.mHomeOff, control.mHomeOn) = NavButton(bar, "BtnHome", "Home", 0.3f);
        (control.btnOption, control.mOptionOff, control.mOptionOn) = NavButton(bar, "BtnOption", "Options", 0.7f);
        bar.AddComponent<ThemeSkin>();
        return control;
    }

    private static GameObject Page(GameObject strip, string name, int index)
    {
        var page = UiKit.Node(strip, name);
        var rt = page.rectTransform;
        rt.anchorMin = new Vector2(index / 3f, 0f);
        rt.anchorMax = new Vector2((index + 1) / 3f, 1f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return page;
    }

    /// <summary>A bar button with a dim "off" and a teal pill "on" look; the navigation shows one of the two.</summary>
    private static (Button, Image, Image) NavButton(GameObject bar, string name, string label, float anchorX)
    {
        var go = UiKit.Node(bar, name);
        UiKit.Place(go.rectTransform, new Vector2(anchorX, 0.5f), Vector2.Zero, new Vector2(220f, 96f));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        var off = UiKit.Fill(go, "Off", Color.clear, 48f);
        off.raycastTarget = false;
        UiKit.Themed(UiKit.Label(off.gameObject, "Text", label, 30, UiKit.InkSoft, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        var on = UiKit.Fill(go, "On", UiKit.Teal, 48f);
        on.raycastTarget = false;
        UiKit.Label(on.gameObject, "Text", label, 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        return (button, off, on);
    }
}
