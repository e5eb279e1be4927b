using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The options page (page 2 of the navigation). Its toggles and buttons come with the settings work.</summary>
public class UITipOption : UIDialog
{
    public Text? textTitle;
    public UIControl? uiControl;

    /// <summary>Fills the page it sits in; the navigation already keeps it inside the safe area.</summary>
    public override void AdaptiveScreen() { }

    public override void BackKey() => uiControl?.ShowUIHome();
}
