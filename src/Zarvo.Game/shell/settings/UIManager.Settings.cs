namespace Zarvo.Game;

public partial class UIManager
{
    private UITipPause? uiTipPause;

    /// <summary>The pause dialog, from "UITipPause" under the float canvas; the callback is stored before it shows.</summary>
    public void ShowUITipPause(int maxIndex, UIGameActionCallback? actionCallback)
    {
        uiTipPause = CreateWhenAbsent(uiTipPause, floatCanvas, "UITipPause");
        if (uiTipPause is null) return;
        uiTipPause.actionCallback = actionCallback;
        uiTipPause.Show(maxIndex);
    }
}
