using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// The message box, over whichever canvas the caller names (the ad stack's, a scene's float canvas).
public partial class UIManager
{
    /// <summary>The box with its buttons, shown; none, with a warning, when there is no button.</summary>
    public static VekCommonMsgDialog? ShowMsgDialog(RectTransform parent, string title, string content, List<MsgBtnData>? buttons)
    {
        if (buttons is null || buttons.Count == 0)
        {
            VekLog.Warning("Msg dialog btnDatas is null");
            return null;
        }
        var dialog = OpenDialog<VekCommonMsgDialog>(parent, "VekCommonMsgDialog");
        if (dialog is null) return null;
        dialog.Set(title, content, buttons);
        dialog.Show(true);
        return dialog;
    }
}
