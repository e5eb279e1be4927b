namespace Zarvo.Game;

public partial class UIManager
{
    private UITipPause? uiTipPause;
    private UITipOption? uiTipOption;

    public UITipOption? ShowUITipOption(bool show = false)
    {
        uiTipOption = CreateWhenAbsent(uiTipOption, uiCanvas, "UITipOption");
        if (show) uiTipOption?.Show(true);
        return uiTipOption;
    }

    /// <summary>The pause dialog, from "UITipPause" under the float canvas; the callback is stored before it shows.</summary>
    public void ShowUITipPause(int maxIndex, UIGameActionCallback? actionCallback)
    {
        uiTipPause = CreateWhenAbsent(uiTipPause, floatCanvas, "UITipPause");
        if (uiTipPause is null) return;
        uiTipPause.actionCallback = actionCallback;
        uiTipPause.Show(maxIndex);
    }
}
