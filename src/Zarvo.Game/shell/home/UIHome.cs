using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The home screen (page 1 of the navigation). Its content comes with the home screen's own work.</summary>
public class UIHome : UIDialog
{
    public Text? textTitle;

    /// <summary>Home is the bottom of the stack: the back key does nothing here.</summary>
    public override void BackKey() { }
}
