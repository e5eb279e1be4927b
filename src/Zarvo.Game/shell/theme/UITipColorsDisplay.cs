/*
 * Start builds the swatch list once, hides the editing panel and wires the buttons. A tap on a
 * swatch records its value index in settingBlockId, which the panel's preview, the three confirm
 * handlers and the list repaint then work from. Confirming a component writes a whole triple
 * through DataColor and repaints both the preview and the matching swatch from the table, so the
 * table stays the one source of what is shown.
 */
using System.Globalization;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The block colour editor (a development aid): swatches of values 1 to 50; a tap opens the editing panel with
/// the value's red, green and blue, each set by typing 0 to 255. Edits recolour the table in memory at once and
/// store it under "ColorDebug"; text that is not a whole number in range changes nothing.
/// </summary>
public sealed class UITipColorsDisplay : UIFloatDialog
{
    public const int SwatchCount = 50;

    public RectTransform? parent;
    public GameObject? template;
    public Text? textR;
    public Text? textG;
    public Text? textB;
    public InputField? inputR;
    public InputField? inputG;
    public InputField? inputB;
    public GameObject? RGBBlock;
    public GameObject? RGBBoard;
    public Button? btnConfirmR;
    public Button? btnConfirmG;
    public Button? btnConfirmB;
    public Button? btnCloseBoard;
    public Button? btnClose;

    private readonly List<GameObject> blockList = new();
    /// <summary>
    /// Value index being edited, counted from 1; it starts at 1, so a confirm before the first tap
    /// would edit value 1.
    /// </summary>
    private int settingBlockId = 1;

    public IReadOnlyList<GameObject> BlockList => blockList;
    public int SettingBlockId => settingBlockId;

    protected override void Start()
    {
        Load();
        RGBBoard?.SetActive(false);
        SetBtnOnClick(btnConfirmR, BtnComfirmR);
        SetBtnOnClick(btnConfirmG, BtnComfirmG);
        SetBtnOnClick(btnConfirmB, BtnComfirmB);
        SetBtnOnClick(btnCloseBoard, BtnCloseBoard);
        SetBtnOnClick(btnClose, CloseForBtn);
    }

    public void Load()
    {
        // A filled list ends the call here, so calling Load again adds no second set of swatches.
        if (template is null || parent is null || blockList.Count > 0) return;
        for (var index = 1; index <= SwatchCount; index++)
        {
            var swatch = UiClone.Clone(template, parent.gameObject);
            swatch.SetActive(true);
            swatch.rectTransform.localScale = System.Numerics.Vector3.One;
            Paint(swatch, index);
            // The handler needs its own copy: a for loop shares one variable among its lambdas, so
            // without it each tap would report 51, the value that ended the loop.
            var at = index;
            swatch.GetComponent<Button>()?.onClick.AddListener(() => OnClickBlock(at));
            blockList.Add(swatch);
        }
        template.SetActive(false);
    }

    public void OnClickBlock(int index)
    {
        // Set before UpdateRGBBlock, which paints the preview from this field.
        settingBlockId = index;
        UpdateRGBBlock();
        RGBBoard?.SetActive(true);
        var c = DataColor.GetIntColor(index);
        SetText(textR, c[0]);
        SetText(textG, c[1]);
        SetText(textB, c[2]);
    }

    public void UpdateRGBBlock()
    {
        if (RGBBlock is not null) Paint(RGBBlock, settingBlockId);
    }

    public void UpdateListBlock()
    {
        // Values count from 1 and the list from 0, so value 50 is at position 49; the range check
        // also covers a list not yet filled.
        var i = settingBlockId - 1;
        if (i >= 0 && i < blockList.Count) Paint(blockList[i], settingBlockId);
    }

    public void BtnComfirmR() => Confirm(inputR, textR, 0);

    public void BtnComfirmG() => Confirm(inputG, textG, 1);

    public void BtnComfirmB() => Confirm(inputB, textB, 2);

    public void BtnCloseBoard() => RGBBoard?.SetActive(false);

    private void Confirm(InputField? input, Text? shown, int component)
    {
        var typed = input?.text ?? "";
        // A missing input field reads as empty text and fails to parse; " 42 " gives 42, while
        // "256", "-1" and "1.5" are rejected before the table is touched.
        if (!int.TryParse(typed.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value is < 0 or > 255)
        {
            VekLog.Warning("Colour component \"" + typed + "\" is not a whole number 0..255; nothing changed");
            return;
        }
        // A new triple: the table only changes through SetColor, which checks the index.
        var triple = (int[])DataColor.GetIntColor(settingBlockId).Clone();
        triple[component] = value;
        DataColor.SetColor(settingBlockId, triple);
        // Read back from the table, so the label shows what is stored, not what was typed.
        SetText(shown, DataColor.GetIntColor(settingBlockId)[component]);
        UpdateRGBBlock();
        UpdateListBlock();
    }

    private static void Paint(GameObject swatch, int index)
    {
        var image = swatch.GetComponent<Image>();
        if (image is not null) image.color = DataColor.GetColor(index);
        var text = swatch.GetComponentInChildren<Text>(includeInactive: true);
        if (text is null) return;
        text.text = CalculatorZarvo.DisplayStr(index);
        text.color = DataColor.GetTextColor(index);
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
