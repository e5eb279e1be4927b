/*
 * Builds the loading screen's object tree in code and registers the builder under a resource path.
 * Build lays a background, a logo group and a progress bar under one root, then hands the
 * UILoading component on that root the three parts it holds: the logo, its pop animation and the
 * bar's rectangle. Those references are assigned last, so code running as the component is added
 * can't count on them.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The loading screen's template ("Prefabs/UILoading"): the logo (four blocks and the title) over the night
/// background, and the bar below it. It is the first frame the player sees, so it is a handful of plain shapes,
/// in the theme home will open in (the settings are read before the scene is built), so nothing flashes between.
/// </summary>
public static class LoadingTemplate
{
    public const string Path = "Prefabs/UILoading";

    /// <summary>
    /// Order decides placement: Build fills the two-column grid left to right, top row first, and
    /// also names each block after its text.
    /// </summary>
    private static readonly (string Text, string Color)[] LogoBlocks =
    {
        ("2", "#FFB938"), ("4", "#FF7A6B"), ("8", "#8C7BFF"), ("16", "#3FBFB9"),
    };

    /// <summary>
    /// Passes Build as a delegate, so no objects are created at this point.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = UiKit.ViewRoot("UILoading");
        var background = UiKit.Fill(root, "Background", UiKit.Night);
        background.raycastTarget = false;
        UiKit.Themed(background, ThemeRole.Background);
        var loading = root.AddComponent<UILoading>();

        var logo = UiKit.Node(root, "Logo");
        UiKit.Place(logo.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(400f, 420f));
        const float tile = 112f, gap = 16f;
        for (var i = 0; i < LogoBlocks.Length; i++)
        {
            var (text, color) = LogoBlocks[i];
            // Columns and rows sit half a step of 128 either side of the centre: block 0 lands at
            // (-64, 184), block 3 at (64, 56).
            var x = (i % 2 - 0.5f) * (tile + gap);
            var y = 120f - (i / 2 - 0.5f) * (tile + gap);
            var block = UiKit.Box(logo, "Block" + text, new Vector2(x, y), new Vector2(tile, tile), UIUtils.ColorWithHtmlStr(color), 26f);
            // Two-digit text gets the smaller size to fit the same tile.
            UiKit.Label(block.gameObject, "Text", text, text.Length > 1 ? 50 : 60, Color.white, TextAnchor.MiddleCenter, bold: true);
        }
        var title = UiKit.Themed(UiKit.Label(logo, "Title", "Zarvo Puzzle", 68, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(620f, 90f));
        var tagline = UiKit.Label(logo, "Tagline", "Link the numbers", 30, UiKit.Teal, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(tagline.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -185f), new Vector2(620f, 44f));
        var pop = logo.AddComponent<TweenAnimation>();
        pop.kind = TweenAnimationKind.Scale;
        pop.from = new Vector3(0.6f, 0.6f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.45f;
        pop.ease = Ease.OutBack;
        // The logo leaves here inactive, so it stays hidden until something activates it through
        // mLogo.
        logo.SetActive(false);

        var track = UiKit.Box(root, "BarTrack", new Vector2(0f, -260f), new Vector2(UILoading.BarWidth + 12f, UILoading.BarHeight + 12f),
            UiKit.NightRaised, (UILoading.BarHeight + 12f) * 0.5f);
        UiKit.Themed(track, ThemeRole.Raised);
        var bar = UiKit.Node(track.gameObject, "Bar");
        var brt = bar.rectTransform;
        brt.anchorMin = new Vector2(0f, 0.5f);
        brt.anchorMax = new Vector2(0f, 0.5f);
        // Anchor and pivot on the left edge make a growing width extend rightwards only.
        brt.pivot = new Vector2(0f, 0.5f);
        // The inset of 6 is half the track's extra 12, leaving an even margin when the bar reaches
        // BarWidth.
        brt.anchoredPosition = new Vector2(6f, 0f);
        // Zero width is the empty bar.
        brt.sizeDelta = new Vector2(0f, UILoading.BarHeight);
        var fill = bar.AddComponent<Image>();
        fill.color = UiKit.Teal;
        fill.cornerRadius = UILoading.BarHeight * 0.5f;
        fill.raycastTarget = false;
        var hint = UiKit.Themed(UiKit.Label(root, "Hint", "Loading…", 28, UiKit.InkSoft), ThemeRole.TextSoft);
        UiKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -310f), new Vector2(600f, 44f));

        root.AddComponent<ThemeSkin>();
        loading.mLogo = logo;
        loading.ani = pop;
        loading.rectBar = brt;
        return root;
    }
}
