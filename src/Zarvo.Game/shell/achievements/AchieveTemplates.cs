/*
 * Builds the achievements page in code and registers the builder under a resource path.
 * BuildAchieve lays out the fixed header from the top edge down, then a masked scroll area, and
 * stores the controls it makes in the fields of the UIAchieve component on the root. BuildRow adds
 * one inactive tile, which UIAchieve.Create later clones into the grid once per notation tier. The
 * two classes are tied by child order, because UIAchieve finds the parts of a tile by index and
 * not by name.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// "Prefabs/UIAchieve", in 720 × 1280 reference units: a themed page with a back button and the title, the best
/// score in a card, and a scrolled grid of tier tiles three across. The tile template: background, badge (with
/// the title inside), count, caption.
/// </summary>
public static class AchieveTemplates
{
    public const string AchievePath = "Prefabs/UIAchieve";
    /// <summary>
    /// Three tiles and two 14-unit gaps take 3 × 204 + 2 × 14 = 640 units, the width of the
    /// best-score card. The viewport is 720 − 2 × 30 = 660 wide, so a wider tile or gap soon
    /// overflows it.
    /// </summary>
    public static readonly Vector2 Tile = new(204f, 236f);

    /// <summary>
    /// Passes the builder itself, so no page is constructed at this point.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(AchievePath, BuildAchieve);

    public static GameObject BuildAchieve()
    {
        var root = UiKit.ViewRoot("UIAchieve");
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<UIAchieve>();
        var background = UiKit.Fill(root, "Background", Color.white);
        background.raycastTarget = true;
        SettingsIcons.Themed(background, ThemeRole.Background);

        var title = UiKit.Themed(UiKit.Label(root, "Title", "Achievements", 54, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(520f, 80f));

        var back = UiKit.Node(root, "BtnClose");
        UiKit.Place(back.rectTransform, new Vector2(0f, 1f), new Vector2(78f, -96f), new Vector2(80f, 80f));
        var backImage = back.AddComponent<Image>();
        backImage.cornerRadius = 40f;
        SettingsIcons.Themed(backImage, ThemeRole.Raised);
        // Must be set before the page is first shown: UIAchieve wires its close button once and
        // marks that done even if the field is null.
        page.btnClose = UiKit.ScaleButton(back, backImage);
        SettingsIcons.Back(back, Vector2.Zero, ThemeRole.Text, null, 52f);

        // The best score: a wide card with a crown.
        var bestHolder = UiKit.Node(root, "Best");
        UiKit.Place(bestHolder.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(640f, 150f));
        var best = UiKit.Fill(bestHolder, "Body", Color.white, 36f);
        best.raycastTarget = false;
        SettingsIcons.Themed(best, ThemeRole.Panel);
        UiKit.Icon(bestHolder, "Crown", GameIconKind.Crown, new Vector2(-246f, 0f), 76f, UiKit.Sun, Color.white);
        var caption = UiKit.Themed(UiKit.Label(bestHolder, "Caption", "BEST SCORE", 26, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        UiKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40f, 34f), new Vector2(480f, 36f));
        caption.characterSpacing = 3f;
        page.textBestScore = UiKit.Themed(UiKit.Label(bestHolder, "textBestScore", "0", 52, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(page.textBestScore.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40f, -20f), new Vector2(480f, 66f));
        // A long score shrinks from size 52 down to 24 to stay inside its 480 × 66 box.
        page.textBestScore.resizeTextForBestFit = true;
        page.textBestScore.resizeTextMaxSize = 52;
        page.textBestScore.resizeTextMinSize = 24;

        var sub = UiKit.Themed(UiKit.Label(root, "ListCaption", "BLOCKS MADE, BY TIER", 24, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        UiKit.Place(sub.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -352f), new Vector2(640f, 36f));
        sub.characterSpacing = 2f;

        // The grid scrolls between the caption and the bottom of the page.
        var viewport = UiKit.Node(root, "Scroll");
        var vrt = viewport.rectTransform;
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        // It ends above the banner's strip, so the last row (∞) can be scrolled into view.
        vrt.offsetMin = new Vector2(30f, GameScreenTemplate.BannerRoom + 16f);
        // The list caption is centred at −352 and 36 high, so it ends at −370; the viewport starts
        // 8 units below it.
        vrt.offsetMax = new Vector2(-30f, -378f);
        var hit = viewport.AddComponent<Image>();
        // The invisible image gives the whole viewport a graphic for drags to hit, since tile
        // backgrounds and badges have raycasts turned off.
        hit.color = Color.clear;
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content");
        var crt = content.rectTransform;
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = Vector2.One;
        // With the pivot on the top edge, the content grows downwards as the fitter raises its
        // height. Four rows, for example, need 10 + 4 × 236 + 3 × 14 + 30 = 1026 units.
        crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = Tile;
        grid.spacing = new Vector2(14f, 14f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 10, 30);
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = vrt;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.inertia = true;
        page.scrollRect = scroll;
        // Clones are parented here, so the grid places them.
        page.parent = crt;

        // The template hangs from the root and not from the grid content, so it takes up no cell.
        page.template = BuildRow(root);
        page.anims = new TweenAnimation?[] { UiKit.FadeIn(root, 0.16f) };
        // UIAchieve.Create looks for this skin on its own object and applies it again after
        // cloning, which is how new tiles get the current theme.
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>The tile every tier is cloned from: background, badge with the title, count, caption.</summary>
    private static GameObject BuildRow(GameObject root)
    {
        // Keep the order in which the children are added: UIAchieve reads 0 as the background, 1
        // as the badge, 2 as the count and 3 as the range text.
        var row = UiKit.Node(root, "Row");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, Tile);
        var bg = UiKit.Fill(row, "Bg", UiKit.PaperDim, 30f);
        bg.raycastTarget = false;
        // The badge's lower edge is 118 + 36 − 56 = 98 units above the tile's bottom, leaving 14
        // units over the count, which spans 40 to 84. Its white is replaced by the tier colour in
        // UIAchieve.SetColor.
        var badge = UiKit.Box(row, "Badge", new Vector2(0f, 36f), new Vector2(112f, 112f), Color.white, 28f);
        // Must stay inside the badge, where UIAchieve searches for the title text.
        var name = UiKit.Label(badge.gameObject, "Title", "", 50, Color.white, TextAnchor.MiddleCenter, bold: true);
        name.resizeTextForBestFit = true;
        name.resizeTextMaxSize = 50;
        name.resizeTextMinSize = 24;
        var count = UiKit.Label(row, "Count", "× 0", 34, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(count.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(190f, 44f));
        var range = UiKit.Label(row, "Range", "made", 21, UiKit.InkSoft, TextAnchor.MiddleCenter);
        UiKit.Place(range.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(196f, 30f));
        row.SetActive(false);
        return row;
    }
}
