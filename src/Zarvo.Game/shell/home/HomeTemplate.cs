/*
 * Builds the home screen's object tree in code and hands it to UIHome through that component's
 * fields. Register ties Build to the template path; Build adds UIHome to the root, then calls one
 * helper per area, which returns the part UIHome drives or passes it back through an out
 * parameter. Texts and marks start as placeholders that UIHome fills when it is shown. UIHome also
 * looks up several children by name to recolour or move them, so those object names must match the
 * ones it searches for. Later siblings draw over earlier ones, which makes the order of creation
 * the depth order.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The home screen's template ("Prefabs/UIHome") in 720 × 1280 reference units: the daily button and the diamond
/// pill on top, the logo, the best card with the best block, the play button and the free-diamonds button. The
/// bottom 240 units belong to the navigation bar and the banner it stands on while one is up. Colours that follow
/// the theme carry their role.
/// </summary>
public static class HomeTemplate
{
    public const string Path = "Prefabs/UIHome";
    /// <summary>
    /// Height of the daily button and diamond pill above the centre. UIHome's wide arrangement
    /// reads it too, so a change here moves the row in both layouts.
    /// </summary>
    public const float TopRowY = 556f;

    /// <summary>
    /// Listed left to right. Each text also names its object, and UIHome.ColourLogo searches for
    /// "Block" plus the display string of indices 1 to 4; a block it finds gets the board's colours
    /// on each Show, and one it misses keeps the colour given here.
    /// </summary>
    private static readonly (string Text, string Color)[] LogoBlocks =
    {
        ("2", "#FFB938"), ("4", "#FF7A6B"), ("8", "#8C7BFF"), ("16", "#3FBFB9"),
    };

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = UiKit.ViewRoot("UIHome");
        root.AddComponent<CanvasGroup>();
        UiKit.Themed(UiKit.Fill(root, "Background", Color.white), ThemeRole.Background).raycastTarget = false;
        var home = root.AddComponent<UIHome>();
        // Made straight after the background fill, so the backdrop lies over the fill and behind
        // everything added below.
        home.transformBg = Backdrop(root);

        home.btnDailyReward = DailyButton(root, out home.mDailyGot);
        home.textDiamond = DiamondPill(root, out home.goDiamond);

        Logo(root, new Vector2(0f, 330f));

        // A flat card with one faint shadow, like the options page's: a dialog's deep shadow reads as a slab here.
        var cardHolder = UiKit.Node(root, "BestCard");
        // UIHome.Arrange moves this holder by name, so the shadow and body must both stay under it
        // to travel together.
        UiKit.Place(cardHolder.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(540f, 200f));
        // Being 6 units larger and 5 lower, the shadow shows 3 units at each side and 8 below,
        // while its top edge stays 2 units under the body's.
        UiKit.Box(cardHolder, "Shadow", new Vector2(0f, -5f), new Vector2(546f, 206f), new Color(0.1f, 0.12f, 0.25f, 0.08f), 42f);
        var card = UiKit.Themed(UiKit.Fill(cardHolder, "Body", Color.white, 40f), ThemeRole.Panel);
        card.raycastTarget = false;
        home.itemBest = BestBlock(card.gameObject, new Vector2(-170f, 16f));
        // The tile is the saved game's highest block, not the best ever: said under it.
        var tileCaption = UiKit.Themed(UiKit.Label(card.gameObject, "BestCaption", "This game", 22, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        UiKit.Place(tileCaption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-170f, -70f), new Vector2(180f, 30f));
        var caption = UiKit.Themed(UiKit.Label(card.gameObject, "Caption", "BEST SCORE", 26, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        // Caption and score share centre 70 and width 300, so both left-aligned texts start at x =
        // -80, just where the tile caption's box ends.
        UiKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(70f, 42f), new Vector2(300f, 40f));
        home.textScore = UiKit.Themed(UiKit.Label(card.gameObject, "textScore", "0", 64, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(home.textScore.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(70f, -20f), new Vector2(300f, 80f));
        // A long score shrinks from 64 down to 28 to fit the 300 × 80 box.
        home.textScore.resizeTextForBestFit = true;
        home.textScore.resizeTextMinSize = 28;
        home.textScore.resizeTextMaxSize = 64;

        home.btnPlay = UiKit.LipPill(root, "btnPlay", UiKit.Teal, new Vector2(0f, -196f), new Vector2(460f, 128f), 0.8f, out var playFace);
        var playIcon = UiKit.Node(playFace.gameObject, "Icon");
        UiKit.Place(playIcon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-92f, 0f), new Vector2(64f, 64f));
        SettingsIcons.Play(playIcon, Vector2.Zero, ThemeRole.OnAccent, Color.white, 64f);
        var playText = UiKit.Label(playFace.gameObject, "Text", "Play", 54, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Shifted right of centre to balance the icon on the left; the free-diamonds label below
        // does the same for its gem.
        playText.rectTransform.anchoredPosition = new Vector2(24f, 0f);

        // Centred at -338 and 88 high, it reaches down to -382, which leaves 18 units above the
        // reserved bottom area starting at -400.
        home.btnDiamondReward = UiKit.LipPill(root, "btnDiamondReward", UiKit.Violet, new Vector2(0f, -338f), new Vector2(330f, 88f), 0.8f, out var freeFace);
        UiKit.Icon(freeFace.gameObject, "Gem", GameIconKind.Gem, new Vector2(-104f, 0f), 50f, GameScreenTemplate.GemColor, Color.white);
        // Uses the same DataConfig value that UIHome adds after the video, so the caption and the
        // payout agree.
        var freeText = UiKit.Label(freeFace.gameObject, "Text", "Free +" + DataConfig.RVDiamond, 34, Color.white, TextAnchor.MiddleCenter, bold: true);
        freeText.rectTransform.anchoredPosition = new Vector2(24f, 0f);

        home.anims = new TweenAnimation?[] { UiKit.FadeIn(root, 0.15f) };
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>The backdrop layer behind everything, scaled as a whole on tall or wide screens (plain: the theme's background shows).</summary>
    private static RectTransform Backdrop(GameObject root)
    {
        var bg = UiKit.Node(root, "transformBg");
        // UIHome.FitBackground remembers this size on its first run and scales from it each time,
        // so resizes don't accumulate. A safe area 1000 wide and 2500 high gives a height of 1800,
        // and 1800 / 1600 turns 720 × 1280 into 810 × 1440.
        UiKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 1280f));
        return bg.rectTransform;
    }

    private static void Logo(GameObject root, Vector2 at)
    {
        var logo = UiKit.Node(root, "Logo");
        UiKit.Place(logo.rectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(520f, 300f));
        const float tile = 92f, gap = 14f;
        for (var i = 0; i < LogoBlocks.Length; i++)
        {
            var (text, color) = LogoBlocks[i];
            // Centres the row: 1.5 is half of the three steps between four blocks, giving -159,
            // -53, 53 and 159. Another number of blocks needs another offset.
            var x = (i - 1.5f) * (tile + gap);
            var y = 56f + (i % 2 == 0 ? 8f : -8f);
            var block = UiKit.Box(logo, "Block" + text, new Vector2(x, y), new Vector2(tile, tile), UIUtils.ColorWithHtmlStr(color), 22f);
            UiKit.Label(block.gameObject, "Text", text, text.Length > 1 ? 42 : 50, Color.white, TextAnchor.MiddleCenter, bold: true);
        }
        var title = UiKit.Themed(UiKit.Label(logo, "Title", "Zarvo Puzzle", 70, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -72f), new Vector2(620f, 90f));
    }

    private static Button DailyButton(GameObject root, out GameObject mark)
    {
        var go = UiKit.Node(root, "btnDailyReward");
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-270f, TopRowY), new Vector2(92f, 92f));
        var face = go.AddComponent<Image>();
        // FocusRing reads the radius from the button's image and adds its gap, so the ring here
        // gets 28 + 7 = 35.
        face.cornerRadius = 28f;
        UiKit.Themed(face, ThemeRole.Panel);
        var button = UiKit.ScaleButton(go, face);
        // A calendar page: a coral header with two rings over a grid of days.
        var page = UiKit.Box(go, "Calendar", new Vector2(0f, -4f), new Vector2(54f, 50f), UiKit.Paper, 9f);
        page.outlineWidth = 3f;
        page.outlineColor = UiKit.Coral;
        UiKit.Box(page.gameObject, "Header", new Vector2(0f, 17f), new Vector2(54f, 16f), UiKit.Coral, 6f);
        // The rings hang on the button, not the page, and come after it, so they draw over its top
        // edge and stick out 10 units above it.
        UiKit.Box(go, "RingLeft", new Vector2(-13f, 24f), new Vector2(7f, 14f), UiKit.Ink, 3.5f);
        UiKit.Box(go, "RingRight", new Vector2(13f, 24f), new Vector2(7f, 14f), UiKit.Ink, 3.5f);
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                UiKit.Box(page.gameObject, "Day", new Vector2((col - 1) * 14f, -2f - row * 13f), new Vector2(9f, 8f), UiKit.InkSoft.WithAlpha(0.6f), 2f);

        // A radius of half the side makes a circle; it overhangs the button's top right corner by
        // 3 units.
        mark = UiKit.Box(go, "mDailyGot", new Vector2(32f, 32f), new Vector2(34f, 34f), UIUtils.ColorWithHtmlStr("#34C37A"), 17f).gameObject;
        var shortStroke = UiKit.Box(mark, "Tick1", new Vector2(-5f, -2f), new Vector2(10f, 4f), Color.white, 2f);
        // The tilts make the short stroke fall and the long one rise, their lower ends meeting
        // near (-2, -6).
        shortStroke.rectTransform.localEulerAngles = new Vector3(0f, 0f, -45f);
        var longStroke = UiKit.Box(mark, "Tick2", new Vector2(3f, 1f), new Vector2(18f, 4f), Color.white, 2f);
        longStroke.rectTransform.localEulerAngles = new Vector3(0f, 0f, 50f);
        // Hidden until UIHome.UpdateDialyButton decides; that shows it unless a reward is ready,
        // so also when there is no daily login data.
        mark.SetActive(false);
        return button;
    }

    private static Text DiamondPill(GameObject root, out RectTransform gem)
    {
        var pill = UiKit.Node(root, "DiamondBar");
        UiKit.Place(pill.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(222f, TopRowY), new Vector2(220f, 76f));
        var bg = pill.AddComponent<Image>();
        bg.cornerRadius = 38f;
        bg.raycastTarget = false;
        UiKit.Themed(bg, ThemeRole.Panel);
        // Handed out because collected diamonds fly to this icon's position.
        gem = UiKit.Icon(pill, "goDiamond", GameIconKind.Gem, new Vector2(-72f, 0f), 58f, GameScreenTemplate.GemColor, Color.white).rectTransform;
        var text = UiKit.Themed(UiKit.Label(pill, "textDiamond", "0", 34, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(24f, 0f), new Vector2(120f, 60f));
        // A long amount runs on past the 120-unit box instead of wrapping.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>The best block reached, as a block tile of its value and colour.</summary>
    private static ItemStart BestBlock(GameObject card, Vector2 at)
    {
        var go = UiKit.Node(card, "itemBest");
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(112f, 112f));
        var image = go.AddComponent<Image>();
        image.cornerRadius = 30f;
        image.raycastTarget = false;
        var item = go.AddComponent<ItemStart>();
        item.image = image;
        item.textNum = UiKit.Label(go, "textNum", "2", 56, Color.white, TextAnchor.MiddleCenter, bold: true);
        item.textNum.resizeTextForBestFit = true;
        item.textNum.resizeTextMinSize = 20;
        item.textNum.resizeTextMaxSize = 56;
        // ItemStart's price label sits under an inactive node, so the field is set but nothing of
        // it is drawn on home.
        var unused = UiKit.Node(go, "Price");
        unused.SetActive(false);
        item.textDiamond = UiKit.Label(unused, "textDiamond", "", 20, Color.white);
        item.selectState = UiKit.Node(go, "selectState");
        item.selectState.SetActive(false);
        item.btnTrigger = go.AddComponent<Button>();
        // This also keeps the tile out of keyboard focus, since KeyboardSystem collects only
        // interactable buttons.
        item.btnTrigger.interactable = false;
        // Inert, not disabled: without this it takes the disabled tint each time home is shown.
        item.btnTrigger.transition = Selectable.Transition.None;
        return item;
    }
}
