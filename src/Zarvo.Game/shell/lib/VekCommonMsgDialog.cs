/*
 * Shows a title, a text and one button per MsgBtnData, each button cloned from a template. The
 * static Show overloads narrow down to the one taking a list, which goes through
 * UIManager.ShowMsgDialog: that opens the box, calls Set to fill it and only then shows it. A
 * click runs the data's callback first and closes the box afterwards. The order of the list
 * matters throughout, since the last button made is the one Enter takes.
 */
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>Message box: a title, a text and a row of buttons; any button runs its action and closes the box.</summary>
public class VekCommonMsgDialog : VekFloatDialog
{
    /// <summary>Enter takes the last button of the row, the confirming one.</summary>
    public override Button? DefaultButton => buttons.Count > 0 ? buttons[^1] : null;

    public Text? uiTitle;
    public Text? uiContent;

    /// <summary>Inactive button every button is cloned from.</summary>
    public Button? btnItem;
    public HorizontalLayoutGroup? btnLayoutGroup;
    public List<Button> buttons = new();
    public List<MsgBtnData> btnDataList = new();

    /// <summary>
    /// Cancel comes first so that Ok ends up last and is what DefaultButton returns; swapping the
    /// two would make Enter cancel. A null callback is skipped, so its button just closes the box.
    /// </summary>
    public static VekCommonMsgDialog? Show(string title, string content, Callback? confirm, Callback? cancel, RectTransform parent) =>
        Show(title, content, new List<MsgBtnData>
        {
            new() { id = 1, text = "Cancel", bgColor = UIUtils.ColorWithHtmlStr("#A9A9A9"), textColor = Color.white, textSize = 35, callback = cancel },
            new() { id = 2, text = "Ok", bgColor = UIUtils.ColorWithHtmlStr("#51C5C1"), textColor = Color.white, textSize = 35, callback = confirm },
        }, parent);

    public static VekCommonMsgDialog? Show(string title, string content, Callback? confirm, RectTransform parent) =>
        Show(title, content, new List<MsgBtnData>
        {
            new() { id = 1, text = "Ok", bgColor = UIUtils.ColorWithHtmlStr("#51C5C1"), textColor = Color.white, textSize = 35, callback = confirm },
        }, parent);

    /// <summary>
    /// Returns null when the list is null or empty, or when the dialog can't be opened, so callers
    /// must check the result.
    /// </summary>
    public static VekCommonMsgDialog? Show(string title, string content, List<MsgBtnData>? btnDatas, RectTransform parent) =>
        UIManager.ShowMsgDialog(parent, title, content, btnDatas);

    public void Set(string title, string content, List<MsgBtnData> btnDatas)
    {
        // Holds the caller's own list, not a copy.
        btnDataList = btnDatas;
        buttons.Clear();
        if (uiTitle is not null) uiTitle.text = title;
        if (uiContent is not null) uiContent.text = content;
        // One or two buttons sit 50 apart; from three on the gap drops to 10.
        if (btnLayoutGroup is not null) btnLayoutGroup.spacing = btnDatas.Count < 3 ? 50f : 10f;
        AddBtns(btnDatas);
    }

    public void AddBtns(List<MsgBtnData> btnDatas)
    {
        if (btnItem is null || btnLayoutGroup is null)
        {
            VekLog.Warning("Msg dialog has no button template or button row");
            return;
        }
        foreach (var data in btnDatas)
        {
            var go = UiClone.Clone(btnItem.gameObject, btnLayoutGroup.gameObject);
            go.rectTransform.localScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            go.name = data.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = go.GetComponent<Button>()!;
            var image = go.GetComponent<Image>();
            if (image is not null) image.color = data.bgColor;
            var label = go.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null)
            {
                label.text = data.text;
                label.fontSize = data.textSize;
                label.color = data.textColor;
            }
            var captured = data;
            button.onClick.AddListener(() => OnBtnClickCallback(captured));
            // Appended in data order, which DefaultButton relies on: with ids 1 and 2 it returns
            // the button named "2".
            buttons.Add(button);
        }
    }

    public void OnBtnClickCallback(MsgBtnData data)
    {
        data.SefeCallback();
        // The callback may already have destroyed this box, so it is closed only if it still
        // exists.
        if (!IsDestroyed) Close(true);
    }
}
