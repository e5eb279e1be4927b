namespace Zarvo.Game;

// The daily check-in dialog, made from its template under the float canvas when absent.
public partial class UIManager
{
    private UIFloatDialog? uiTipDaily;

    /// <summary>The daily check-in dialog, from "UIDaily" under the float canvas.</summary>
    public void ShowUITipDailyCheckIn()
    {
        uiTipDaily = CreateWhenAbsent(uiTipDaily, floatCanvas, "UIDaily");
        uiTipDaily?.Show(true);
    }
}
