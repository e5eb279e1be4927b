using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game screen's template ("Prefabs/UIGame") in 720 × 1280 reference units: a top bar with the pause button
/// and the diamond pill, the score card (best score under a small crown, the score or the merge preview), the
/// board filling the middle, and the row of the two prop buttons with their price pills.
/// </summary>
public static class GameScreenTemplate
{
    public const float TopBarY = -62f;
    public const float ScoreCardY = -186f;
    public const float ScoreCardHeight = 150f;
    public const float BoardTop = 290f;
    public const float BoardBottom = 262f;

    /// <summary>Height of the prop row's base line above the screen's bottom edge.</summary>
    public const float BottomRowBase = 214f;

    /// <summary>Kept free along the bottom edge for the banner ad (its height on the 1280-high canvas).</summary>
    public const float BannerRoom = 100f;

    public static readonly Color GemColor = UIUtils.ColorWithHtmlStr("#35B6FF");
    public static readonly Color Gold = UIUtils.ColorWithHtmlStr("#FFC23D");
    public static readonly Color Jewel = UIUtils.ColorWithHtmlStr("#FF6B6B");
    public static readonly Color Steel = UIUtils.ColorWithHtmlStr("#7D8799");
    public static readonly Color Wood = UIUtils.ColorWithHtmlStr("#D2914E");
    public static readonly Color SwapColor = UIUtils.ColorWithHtmlStr("#2FB7B0");

    public static GameObject Build()
    {
        var root = UiKit.ViewRoot("UIGame");
        var game = root.AddComponent<UIGame>();
        root.AddComponent<ThemeSkin>();
        game.imgBg = UiKit.Fill(root, "imgBg", Color.white);
        // Touches that land on no button reach the screen, which hands them to the board.
        game.imgBg.raycastTarget = true;

        var buttons = new List<Image>();
        var info = BuildTopInfo(root, game, buttons);
        game.uiTopGameInfo = info;

        var area = UiKit.Node(root, "BoardArea");
        var art = area.rectTransform;
        art.anchorMin = Vector2.Zero;
        art.anchorMax = Vector2.One;
        art.offsetMin = new Vector2(24f, BoardBottom);
        art.offsetMax = new Vector2(-24f, -BoardTop);
        game.uiGameBoard = BlockTemplates.BuildBoard(art, info.goDiamond);

        BuildBottomRow(root, game);
        game.imgButtonBgs = buttons.ToArray();
        return root;
    }

    private static UITopGameInfo BuildTopInfo(GameObject root, UIGame game, List<Image> buttons)
    {
        var info = UiKit.Node(root, "UITopGameInfo").AddComponent<UITopGameInfo>();
        UiKit.Stretch(info.gameObject.rectTransform);

        // Pause: a rounded square with two bars, top left.
        var pause = UiKit.Node(info.gameObject, "btnPause");
        UiKit.Place(pause.rectTransform, new Vector2(0f, 1f), new Vector2(74f, TopBarY), new Vector2(84f, 84f));
        var pauseBg = pause.AddComponent<Image>();
        pauseBg.cornerRadius = 26f;
        buttons.Add(pauseBg);
        game.btnPause = UiKit.ScaleButton(pause, pauseBg);
        var bars = UiKit.Icon(pause, "icon", GameIconKind.Pause, Vector2.Zero, 60f, Color.black, Color.clear);
        bars.gameObject.AddComponent<ThemedGraphic>().role = ThemeRole.Text;

        // Diamonds: a pill with the gem, the balance and the "+" video button, top right.
        var pill = UiKit.Node(info.gameObject, "imgDiamondBar");
        UiKit.Place(pill.rectTransform, new Vector2(1f, 1f), new Vector2(-148f, TopBarY), new Vector2(236f, 76f));
        var pillBg = pill.AddComponent<Image>();
        pillBg.cornerRadius = 38f;
        pillBg.raycastTarget = false;
        info.imgDiamondBar = pillBg;
        var gem = UiKit.Icon(pill, "goDiamond", GameIconKind.Gem, new Vector2(-82f, 0f), 62f, GemColor, Color.white);
        info.goDiamond = gem.rectTransform;
        info.textDiamond = UiKit.Label(pill, "textDiamond", "0", 34, Color.black, TextAnchor.MiddleLeft, bold: true);
        // Starts a little right of the gem's edge so the balance never touches it; the right edge stays put.
        UiKit.Place(info.textDiamond.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(5f, 0f), new Vector2(98f, 60f));
        info.textDiamond.horizontalOverflow = HorizontalWrapMode.Overflow;

        var video = UiKit.Node(pill, "btnDiamondReward");
        UiKit.Place(video.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(86f, 0f), new Vector2(56f, 56f));
        var videoBg = video.AddComponent<Image>();
        videoBg.cornerRadius = 28f;
        videoBg.color = ThemePalette.Light.Accent;
        game.btnDiamondReward = UiKit.ScaleButton(video, videoBg);
        game.videoButtonCG = video.AddComponent<CanvasGroup>();
        // The label of the video button is its "+".
        game.textAdReward = UiKit.Label(video, "textAdReward", "+", 44, Color.black, TextAnchor.MiddleCenter, bold: true);
        game.textAdReward.rectTransform.anchoredPosition = new Vector2(0f, 2f);

        // Score card: best score with a crown, then the score (or the merge preview in its place).
        var card = UiKit.Card(info.gameObject, "imgScoreBar", Vector2.Zero, new Vector2(560f, ScoreCardHeight), Color.white, 40f);
        var holder = card.gameObject.parent!.rectTransform;
        holder.anchorMin = holder.anchorMax = new Vector2(0.5f, 1f);
        holder.anchoredPosition = new Vector2(0f, ScoreCardY);
        card.raycastTarget = false;
        info.imgScoreBar = card;

        var best = UiKit.Node(card.gameObject, "Best");
        UiKit.Place(best.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(400f, 40f));
        var row = best.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 10f;
        row.childControlWidth = true;
        row.childControlHeight = true;
        var crown = UiKit.Icon(best, "crown", GameIconKind.Crown, Vector2.Zero, 36f, Gold, Jewel);
        var crownSize = crown.gameObject.AddComponent<LayoutElement>();
        crownSize.preferredWidth = 38f;
        crownSize.preferredHeight = 32f;
        info.textBestScore = UiKit.Label(best, "textBestScore", "0", 30, Color.black, TextAnchor.MiddleLeft, bold: true);
        info.textBestScore.horizontalOverflow = HorizontalWrapMode.Overflow;
        // A huge best score in the general format runs long: the row caps its width and best fit shrinks it to fit.
        info.textBestScore.resizeTextForBestFit = true;
        info.textBestScore.resizeTextMinSize = 20;
        info.textBestScore.resizeTextMaxSize = 30;
        info.bestScoreSize = info.textBestScore.gameObject.AddComponent<LayoutElement>();
        info.bestScoreMaxWidth = best.rectTransform.sizeDelta.X - crownSize.preferredWidth - row.spacing;

        info.textScore = UiKit.Label(card.gameObject, "textScore", "0", 84, Color.black, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(info.textScore.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -18f), new Vector2(520f, 100f));
        info.textScore.horizontalOverflow = HorizontalWrapMode.Overflow;
        // A long score shrinks into the card; the panel switches to the block notation past the smallest size.
        info.textScore.resizeTextForBestFit = true;
        info.textScore.resizeTextMinSize = 44;
        info.textScore.resizeTextMaxSize = 84;

        var shown = UiKit.Box(card.gameObject, "shownGo", new Vector2(0f, -18f), new Vector2(92f, 92f), Color.white, 24f);
        info.shownImg = shown;
        info.shownGo = shown.gameObject;
        info.textMergeNum = UiKit.Label(shown.gameObject, "textMergeNum", "", 46, Color.white, TextAnchor.MiddleCenter, bold: true);
        info.textMergeNum.resizeTextForBestFit = true;
        info.textMergeNum.resizeTextMinSize = 20;
        info.textMergeNum.resizeTextMaxSize = 46;
        shown.gameObject.SetActive(false);
        return info;
    }

    private static void BuildBottomRow(GameObject root, UIGame game)
    {
        var bottom = UiKit.Node(root, "BottomArea");
        UiKit.Place(bottom.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, BottomRowBase), new Vector2(720f, 0f));
        var row = UiKit.Node(bottom, "rectTransformBottomBtn");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -82f), new Vector2(520f, 150f));
        game.rectTransformBottomBtn = row.rectTransform;
        game.propHammer = PropButton(row, "propHammer", PropType.hammer, -110f);
        game.propSwap = PropButton(row, "propSwap", PropType.swap, 110f);
    }

    private static UIPropsBtn PropButton(GameObject row, string name, PropType type, float x)
    {
        var go = UiKit.Node(row, name);
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(150f, 150f));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var prop = go.AddComponent<UIPropsBtn>();
        prop.type = type;
        prop.btnClick = UiKit.ScaleButton(go, hit);

        var face = UiKit.Card(go, "imgBg1", new Vector2(0f, 12f), new Vector2(118f, 118f), Color.white, 34f);
        face.raycastTarget = false;
        prop.imgBg1 = face;
        // The icon sits in the upper part of the face and the price in a strip along its bottom, both centred.
        prop.pageHammer = UiKit.Icon(face.gameObject, "pageHammer", GameIconKind.Hammer, new Vector2(0f, 14f), 72f, Steel, Wood).gameObject;
        prop.pageSwap = UiKit.Icon(face.gameObject, "pageSwap", GameIconKind.Swap, new Vector2(0f, 14f), 72f, SwapColor, Color.clear).gameObject;
        prop.pageHammer.SetActive(type == PropType.hammer);
        prop.pageSwap.SetActive(type == PropType.swap);

        var price = UiKit.Box(go, "imgBg2", new Vector2(0f, -26f), new Vector2(98f, 38f), Color.white, 19f);
        prop.imgBg2 = price;
        var strip = price.gameObject.AddComponent<HorizontalLayoutGroup>();
        strip.childAlignment = TextAnchor.MiddleCenter;
        strip.spacing = 4f;
        strip.childControlWidth = true;
        strip.childControlHeight = true;
        strip.childForceExpandWidth = false;
        strip.childForceExpandHeight = false;
        var gem = UiKit.Icon(price.gameObject, "gem", GameIconKind.Gem, Vector2.Zero, 28f, GemColor, Color.white);
        var gemSize = gem.gameObject.AddComponent<LayoutElement>();
        gemSize.preferredWidth = 28f;
        gemSize.preferredHeight = 28f;
        prop.textCost = UiKit.Label(price.gameObject, "textCost", "150", 26, Color.black, TextAnchor.MiddleCenter, bold: true);
        prop.textCost.horizontalOverflow = HorizontalWrapMode.Overflow;
        return prop;
    }
}
