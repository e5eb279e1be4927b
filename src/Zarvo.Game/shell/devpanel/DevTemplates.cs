/*
 * Builds the developer panel's object tree in code and wires it to its controller. Register hands
 * BuildDev to Resources under DevPath; BuildDev makes the root, the fitted card and then the
 * widgets from top to bottom, storing the ones that change or take input in the fields of the
 * UITipDev it adds to the root. Most positions are offsets from the card's centre with y pointing
 * up, so moving one widget never shifts another and overlaps have to be checked by hand. The small
 * helpers at the end share sizes and theming, and Chart fills the slots that SpawnWeightChart
 * later draws into.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// "Prefabs/UITipDev", the developer panel, in 720 × 1280 reference units: the diamond field, four test buttons,
/// the spawn-weight steppers and the preview (legend, bar chart, progress bar, medians). Themed like the rest.
/// </summary>
public static class DevTemplates
{
    public const string DevPath = "Prefabs/UITipDev";
    /// <summary>
    /// Today and Edited colour both the legend swatches and the chart bars, so changing them here
    /// keeps the key and the bars in step.
    /// </summary>
    public static readonly Color Today = UIUtils.ColorWithHtmlStr("#9AA2B7");
    public static readonly Color Edited = UIUtils.ColorWithHtmlStr("#FF9F43");

    /// <summary>
    /// Passes the method itself, so nothing is built at registration.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(DevPath, BuildDev);

    /// <summary>The stretched node a maintainers' card sits in, which keeps it above the banner (<see cref="FitAboveBanner"/>).</summary>
    public static GameObject FitNode(GameObject root)
    {
        var fit = UiKit.Node(root, "Fit");
        UiKit.Stretch(fit.rectTransform);
        fit.AddComponent<FitAboveBanner>();
        return fit;
    }

    /// <summary>
    /// Tells the FitAboveBanner which node to fit. It looks exactly two levels up: the body's
    /// parent is the holder, and the holder's parent must carry the component, as a node from
    /// FitNode does. With any other nesting the call silently does nothing, and a body without a
    /// parent would throw.
    /// </summary>
    public static void FitCard(Image body)
    {
        var holder = body.rectTransform.parent!;
        if (holder.gameObject.parent?.GetComponent<FitAboveBanner>() is { } fit) fit.card = holder;
    }

    /// <summary>
    /// The card is 1164 high, so content has to stay within ±582 of its centre; the lowest text, 80
    /// high at -508, ends at -548.
    /// </summary>
    public static GameObject BuildDev()
    {
        var root = UiKit.ViewRoot("UITipDev");
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        // Lifted clear of the banner's room along the bottom edge, and shrunk to fit a short window.
        var body = UiKit.Card(FitNode(root), "Panel", new Vector2(0f, UIControl.BannerRoom * 0.5f), new Vector2(680f, 1164f), Color.white, 44f);
        // Has to follow the card's creation, because it finds the fit node through the body's
        // parents.
        FitCard(body);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        var dev = root.AddComponent<UITipDev>();

        var title = Text(card, "Title", "Developer", 46, ThemeRole.Text, new Vector2(0f, 530f), new Vector2(400f, 64f), bold: true);
        title.alignment = TextAnchor.MiddleCenter;
        dev.btnClose = ColorToolTemplates.RoundButton(card, "BtnClose", new Vector2(1f, 1f), new Vector2(-58f, -58f));

        // Diamonds.
        Text(card, "DiamondCaption", "Diamonds", 30, ThemeRole.TextSoft, new Vector2(-200f, 440f), new Vector2(200f, 50f), bold: true);
        // The "0" is only the placeholder, so the field starts out empty; at most 8 characters can
        // be typed.
        dev.diamondInput = Field(card, "diamondInput", new Vector2(40f, 440f), new Vector2(240f, 76f), "0", 8);
        dev.btnSetDiamond = UiKit.PillButton(card, "btnSetDiamond", "SET", UiKit.Teal, new Vector2(130f, 70f), 28);
        // PillButton takes no position, so it is set afterwards. The input spans x -80 to 160 and
        // this button 175 to 305, which leaves a gap of 15.
        dev.btnSetDiamond.gameObject.rectTransform.anchoredPosition = new Vector2(240f, 440f);

        // The four test buttons.
        dev.btnOutOfMove = Action(card, "btnOutOfMove", "Out of moves", new Vector2(-160f, 350f), UIUtils.ColorWithHtmlStr("#FF6B6B"));
        dev.btnBlockInfinity = Action(card, "btnBlockInfinity", "Unlock ∞", new Vector2(160f, 350f), UIUtils.ColorWithHtmlStr("#8C7BFF"));
        dev.btnBlockProbability = Action(card, "btnBlockProbability", "Spawn view", new Vector2(-160f, 256f), UIUtils.ColorWithHtmlStr("#4DA3FF"));
        dev.btnBlockList = Action(card, "btnBlockList", "Block colours", new Vector2(160f, 256f), UIUtils.ColorWithHtmlStr("#2FB77A"));

        var divider = UiKit.Box(card, "Divider", new Vector2(0f, 194f), new Vector2(600f, 3f), Color.white, 1.5f);
        SettingsIcons.Themed(divider, ThemeRole.Divider);

        // The weight steppers.
        Caption(card, "WeightsCaption", "SPAWN WEIGHTS, LOWEST VALUE FIRST", new Vector2(0f, 158f));
        // Number of weight columns. The five arrays below share one index, so slot i of each
        // belongs to the same column.
        const int n = 6;
        dev.weightTexts = new Text?[n];
        dev.weightLabels = new Text?[n];
        dev.weightTiles = new Image?[n];
        dev.weightMinus = new Button?[n];
        dev.weightPlus = new Button?[n];
        for (var i = 0; i < n; i++)
        {
            // Columns are 100 apart and centred on the card: -250 for the first, 250 for the
            // sixth. A new column count needs a new start or pitch to stay within the card's 680.
            var x = -250f + i * 100f;
            var tile = UiKit.Box(card, "Tile" + i, new Vector2(x, 92f), new Vector2(68f, 68f), Color.white, 16f);
            dev.weightTiles[i] = tile;
            dev.weightLabels[i] = UiKit.Label(tile.gameObject, "Value", "", 28, Color.white, TextAnchor.MiddleCenter, bold: true);
            dev.weightTexts[i] = Text(card, "Weight" + i, "0", 38, ThemeRole.Text, new Vector2(x, 30f), new Vector2(90f, 50f), bold: true);
            dev.weightTexts[i]!.alignment = TextAnchor.MiddleCenter;
            // Each button is 42 wide, so offsets of 23 leave 4 between minus and plus, and 12 to
            // the next column's minus.
            dev.weightMinus[i] = Step(card, "Minus" + i, "−", new Vector2(x - 23f, -26f));
            dev.weightPlus[i] = Step(card, "Plus" + i, "+", new Vector2(x + 23f, -26f));
        }
        dev.btnResetWeights = UiKit.PillButton(card, "btnResetWeights", "Reset", UiKit.Grey, new Vector2(200f, 70f), 30);
        dev.btnResetWeights.gameObject.rectTransform.anchoredPosition = new Vector2(-110f, -100f);
        dev.btnApplyWeights = UiKit.PillButton(card, "btnApplyWeights", "Apply", UiKit.Teal, new Vector2(200f, 70f), 30);
        dev.btnApplyWeights.gameObject.rectTransform.anchoredPosition = new Vector2(110f, -100f);

        // The preview.
        Caption(card, "PreviewCaption", "HIGHEST BLOCK PER GAME", new Vector2(-70f, -160f));
        Legend(card, new Vector2(150f, -160f), "today", Today);
        Legend(card, new Vector2(250f, -160f), "edited", Edited);
        dev.chart = Chart(card, new Vector2(0f, -290f));

        var track = UiKit.Box(card, "ProgressTrack", new Vector2(0f, -420f), new Vector2(560f, 16f), Color.white, 8f);
        SettingsIcons.Themed(track, ThemeRole.Raised);
        var fill = UiKit.Node(track.gameObject, "ProgressFill").AddComponent<Image>();
        var frt = fill.rectTransform;
        // Anchors and pivot sit at the middle of the track's left edge, so a larger width grows
        // the fill to the right only.
        frt.anchorMin = new Vector2(0f, 0.5f);
        frt.anchorMax = new Vector2(0f, 0.5f);
        frt.pivot = new Vector2(0f, 0.5f);
        frt.anchoredPosition = Vector2.Zero;
        // As wide as it is high, with a corner radius of half that, so the fill starts as a round
        // dot.
        frt.sizeDelta = new Vector2(16f, 16f);
        fill.cornerRadius = 8f;
        fill.raycastTarget = false;
        SettingsIcons.Themed(fill, ThemeRole.Accent);
        dev.progressFill = fill;
        // Equals the track's width above; change both together, or a full bar will not match its
        // track.
        dev.progressWidth = 560f;
        dev.textProgress = Text(card, "textProgress", "", 24, ThemeRole.TextSoft, new Vector2(0f, -450f), new Vector2(600f, 36f));
        dev.textProgress.alignment = TextAnchor.MiddleCenter;
        dev.textMoves = Text(card, "textMoves", "", 26, ThemeRole.Text, new Vector2(0f, -508f), new Vector2(620f, 80f));
        dev.textMoves.alignment = TextAnchor.MiddleCenter;
        dev.textMoves.lineSpacing = 1.3f;

        dev.anims = UiKit.PopIn(root, body);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    private static SpawnWeightChart Chart(GameObject card, Vector2 position)
    {
        var node = UiKit.Node(card, "Chart");
        UiKit.Place(node.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(600f, 210f));
        var well = UiKit.Fill(node, "Well", Color.white, 22f);
        well.raycastTarget = false;
        SettingsIcons.Themed(well, ThemeRole.Raised);
        var chart = node.AddComponent<SpawnWeightChart>();
        // Bars stand on the baseline at -62, so the tallest reaches 78, below the well's top edge
        // at 105.
        chart.maxHeight = 140f;
        const float baseline = -62f;
        for (var b = 0; b < SpawnWeightChart.Buckets; b++)
        {
            // Ten buckets, 60 apart, run from -270 to 270. The two 22-wide bars sit 12 either side
            // of x, leaving 2 between them and 14 to the next pair.
            var x = -270f + b * 60f;
            chart.todayBars[b] = Bar(node, "Today" + b, new Vector2(x - 12f, baseline), Today);
            chart.editedBars[b] = Bar(node, "Edited" + b, new Vector2(x + 12f, baseline), Edited);
            var label = UiKit.Themed(UiKit.Label(node, "Label" + b, "", 19, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
            UiKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, baseline - 22f), new Vector2(60f, 30f));
            // The label box is as wide as the column pitch, so longer texts shrink, down to size
            // 12, instead of running into the neighbours.
            label.resizeTextForBestFit = true;
            label.resizeTextMaxSize = 19;
            label.resizeTextMinSize = 12;
            chart.labels[b] = label;
        }
        return chart;
    }

    /// <summary>A bar standing on the baseline: its pivot is its foot, so its height grows upwards.</summary>
    private static Image Bar(GameObject chart, string name, Vector2 foot, Color color)
    {
        var bar = UiKit.Node(chart, name).AddComponent<Image>();
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = foot;
        // The width set here lasts: SpawnWeightChart.SetBar changes only the height and keeps the
        // current X.
        rt.sizeDelta = new Vector2(22f, 0f);
        bar.color = color;
        bar.cornerRadius = 5f;
        bar.raycastTarget = false;
        // Hidden until SpawnWeightChart.Show has an outcome for this bar's series.
        bar.gameObject.SetActive(false);
        return bar;
    }

    private static void Legend(GameObject card, Vector2 position, string label, Color color)
    {
        // The label is also part of both node names, so two legends on one card need different
        // labels to keep their names distinct.
        UiKit.Box(card, "Key" + label, position + new Vector2(-40f, 0f), new Vector2(18f, 18f), color, 5f);
        var text = Text(card, "Legend" + label, label, 22, ThemeRole.TextSoft, position + new Vector2(16f, 0f), new Vector2(80f, 30f), bold: true);
        text.alignment = TextAnchor.MiddleLeft;
    }

    private static void Caption(GameObject card, string name, string text, Vector2 position)
    {
        var caption = Text(card, name, text, 22, ThemeRole.TextSoft, position, new Vector2(460f, 34f), bold: true);
        caption.characterSpacing = 2f;
        // Only captions at x 0 are centred; the others keep the left alignment that Text gives
        // them.
        if (position.X == 0f) caption.alignment = TextAnchor.MiddleCenter;
    }

    private static Text Text(GameObject parent, string name, string text, int size, ThemeRole role, Vector2 position, Vector2 box, bool bold = false)
    {
        // Left-aligned by default; callers that want another alignment set it on the returned
        // label.
        var label = UiKit.Themed(UiKit.Label(parent, name, text, size, Color.white, TextAnchor.MiddleLeft, bold), role);
        UiKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), position, box);
        return label;
    }

    private static Button Action(GameObject card, string name, string label, Vector2 position, Color color)
    {
        // The label goes on the face that LipPill hands back, not on the button's own node. At 296
        // wide, buttons at x ±160 leave 24 between them.
        var button = UiKit.LipPill(card, name, color, position, new Vector2(296f, 78f), 0.8f, out var face);
        UiKit.Label(face.gameObject, "Text", label, 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    private static Button Step(GameObject card, string name, string glyph, Vector2 position)
    {
        var go = UiKit.Node(card, name);
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(42f, 42f));
        var image = go.AddComponent<Image>();
        // Half of the 42 side, which makes the button a circle.
        image.cornerRadius = 21f;
        SettingsIcons.Themed(image, ThemeRole.Raised);
        var button = UiKit.ScaleButton(go, image);
        UiKit.Themed(UiKit.Label(go, "Text", glyph, 32, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        return button;
    }

    private static InputField Field(GameObject card, string name, Vector2 position, Vector2 size, string hint, int limit)
    {
        var field = UiKit.Box(card, name, position, size, Color.white, 20f);
        // The box itself has to receive the press that starts typing, so raycasts are turned on
        // explicitly.
        field.raycastTarget = true;
        SettingsIcons.Themed(field, ThemeRole.Raised);
        var typed = UiKit.Themed(UiKit.Label(field.gameObject, "Text", "", 34, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        var placeholder = UiKit.Themed(UiKit.Label(field.gameObject, "Placeholder", hint, 30, Color.white, TextAnchor.MiddleCenter), ThemeRole.TextSoft);
        // Added once both labels exist, since it needs one for the typed text and one for the
        // hint.
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = typed;
        input.placeholder = placeholder;
        input.characterLimit = limit;
        return input;
    }
}
