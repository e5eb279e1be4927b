namespace Zarvo.Game;

// The block colour editor, opened from the developer panel.
public partial class UIManager
{
    private UITipColorsDisplay? uiTipColorsDisplay;

    public void ShowUITipColorsDisplay()
    {
        uiTipColorsDisplay = CreateWhenAbsent(uiTipColorsDisplay, floatCanvas);
        uiTipColorsDisplay?.Show(true);
    }
}
