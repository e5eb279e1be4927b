/*
 * Builds the block colour editor in code and registers the builder as a template, so it can be
 * made by path like a stored prefab. One pass creates the root, the card, the swatch grid and the
 * editing panel, and hands each part the editor works with to the UITipColorsDisplay on the root.
 * This code only lays out and wires references: it attaches no click handlers and fills in no
 * colours. Parts added later to the same parent lie over earlier ones, so the order of creation
 * matters.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// "Prefabs/UITipColorsDisplay", the block colour editor, in 720 × 1280 reference units: a card with a grid of
/// 50 swatches, and the editing panel over it with the enlarged swatch and one row per colour component.
/// </summary>
public static class ColorToolTemplates
{
    public const string ColorsDisplayPath = "Prefabs/UITipColorsDisplay";

    /// <summary>
    /// Passes the method itself, so nothing is built here; the registration has to run before the
    /// path is asked for.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(ColorsDisplayPath, BuildColorsDisplay);

    public static GameObject BuildColorsDisplay()
    {
        var root = UiKit.ViewRoot("UITipColorsDisplay");
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        // The card is 660 wide in a 720 reference, which leaves 30 on each side, and it is raised
        // by half the banner's room.
        var body = UiKit.Card(DevTemplates.FitNode(root), "Panel", new Vector2(0f, UIControl.BannerRoom * 0.5f), new Vector2(660f, 1120f), Color.white, 44f);
        DevTemplates.FitCard(body);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        var dialog = root.AddComponent<UITipColorsDisplay>();

        var title = UiKit.Themed(UiKit.Label(card, "Title", "Block colours", 46, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(480f, 64f));
        dialog.btnClose = RoundButton(card, "BtnClose", new Vector2(1f, 1f), new Vector2(-58f, -58f));

        var gridNode = UiKit.Node(card, "Swatches");
        var grt = gridNode.rectTransform;
        grt.anchorMin = Vector2.Zero;
        grt.anchorMax = Vector2.One;
        // The insets leave 600 × 950 of the 660 × 1120 card, the 130 on top being the title's
        // strip. Five columns take 5 × 108 + 4 × 12 = 588, and ten rows for 50 swatches take 10 ×
        // 82 + 9 × 12 = 928, so both fit; larger cells or gaps soon won't.
        grt.offsetMin = new Vector2(30f, 40f);
        grt.offsetMax = new Vector2(-30f, -130f);
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(108f, 82f);
        grid.spacing = new Vector2(12f, 12f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.UpperCenter;
        dialog.parent = grt;

        // A child of the card and not of the grid, so the layout group doesn't count the template
        // as a cell. Its size repeats the grid's cell size; change the two together.
        var swatch = UiKit.Box(card, "Swatch", Vector2.Zero, new Vector2(108f, 82f), Color.white, 16f);
        swatch.raycastTarget = true;
        var swatchButton = UiKit.ScaleButton(swatch.gameObject, swatch);
        swatchButton.pressedScale = 0.9f;
        var label = UiKit.Label(swatch.gameObject, "Text", "", 28, Color.white, TextAnchor.MiddleCenter, bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 28;
        dialog.template = swatch.gameObject;

        // The editing panel covers the grid.
        var board = UiKit.Fill(card, "RGBBoard", Color.white, 44f);
        // Catches touches that miss the panel's own controls, which would otherwise reach the
        // swatches beneath.
        board.raycastTarget = true;
        SettingsIcons.Themed(board, ThemeRole.Panel);
        dialog.RGBBoard = board.gameObject;
        var big = UiKit.Box(board.gameObject, "RGBBlock", new Vector2(0f, 330f), new Vector2(220f, 220f), Color.white, 40f);
        UiKit.Label(big.gameObject, "Text", "", 64, Color.white, TextAnchor.MiddleCenter, bold: true);
        dialog.RGBBlock = big.gameObject;
        (dialog.textR, dialog.inputR, dialog.btnConfirmR) = ComponentRow(board.gameObject, "R", "Red", UIUtils.ColorWithHtmlStr("#FF6B6B"), 110f);
        (dialog.textG, dialog.inputG, dialog.btnConfirmG) = ComponentRow(board.gameObject, "G", "Green", UIUtils.ColorWithHtmlStr("#2FB77A"), -20f);
        (dialog.textB, dialog.inputB, dialog.btnConfirmB) = ComponentRow(board.gameObject, "B", "Blue", UIUtils.ColorWithHtmlStr("#4DA3FF"), -150f);
        dialog.btnCloseBoard = UiKit.PillButton(board.gameObject, "BtnCloseBoard", "Done", UiKit.Teal, new Vector2(300f, 96f), 38);
        // PillButton takes a size but no position, so the place is set afterwards.
        dialog.btnCloseBoard.gameObject.rectTransform.anchoredPosition = new Vector2(0f, -360f);

        dialog.anims = UiKit.PopIn(root, body);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>
    /// Builds one component's row, y units above the panel's centre, and returns its parts in the
    /// order the caller unpacks them: value text, input, button. The callers' y values are 130
    /// apart and a row is 100 high, which leaves 30 between rows.
    /// </summary>
    private static (Text, InputField, Button) ComponentRow(GameObject board, string key, string name, Color tint, float y)
    {
        var row = UiKit.Node(board, "Row" + key);
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(580f, 100f));
        var chip = UiKit.Box(row, "Chip", new Vector2(-240f, 0f), new Vector2(84f, 84f), tint, 24f);
        UiKit.Label(chip.gameObject, "Text", key, 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        var caption = UiKit.Themed(UiKit.Label(row, "Name", name, 24, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        UiKit.Place(caption.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-110f, 22f), new Vector2(120f, 34f));
        var value = UiKit.Themed(UiKit.Label(row, "Value", "0", 40, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(value.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-110f, -16f), new Vector2(120f, 50f));

        var field = UiKit.Box(row, "Input", new Vector2(70f, 0f), new Vector2(170f, 80f), Color.white, 20f);
        field.raycastTarget = true;
        SettingsIcons.Themed(field, ThemeRole.Raised);
        var typed = UiKit.Themed(UiKit.Label(field.gameObject, "Text", "", 36, Color.white, TextAnchor.MiddleCenter), ThemeRole.Text);
        var hint = UiKit.Themed(UiKit.Label(field.gameObject, "Placeholder", "0-255", 28, Color.white, TextAnchor.MiddleCenter), ThemeRole.TextSoft);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = typed;
        input.placeholder = hint;
        input.contentType = InputField.ContentType.IntegerNumber;
        // Three characters are enough for 255, but the limit counts characters and not the value:
        // 999 fits too, so the range isn't decided here.
        input.characterLimit = 3;

        var set = UiKit.PillButton(row, "BtnConfirm", "SET", UiKit.Teal, new Vector2(124f, 72f), 28);
        set.gameObject.rectTransform.anchoredPosition = new Vector2(234f, 0f);
        return (value, input, set);
    }

    /// <summary>
    /// The position is an offset from the anchor, so with the top right corner (1, 1) negative
    /// values move the button into the card.
    /// </summary>
    public static Button RoundButton(GameObject card, string name, Vector2 anchor, Vector2 position)
    {
        var go = UiKit.Node(card, name);
        UiKit.Place(go.rectTransform, anchor, position, new Vector2(72f, 72f));
        var image = go.AddComponent<Image>();
        // Half of the 72 side, which makes the square a circle; resize both together.
        image.cornerRadius = 36f;
        SettingsIcons.Themed(image, ThemeRole.Raised);
        var button = UiKit.ScaleButton(go, image);
        SettingsIcons.Cross(go, Vector2.Zero, ThemeRole.TextSoft, null, 46f);
        return button;
    }
}
