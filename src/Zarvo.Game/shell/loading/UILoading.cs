using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The loading screen shown during start-up. Its logo and bar come with the start-up work.</summary>
public class UILoading : UIDialog
{
    public Text? textTitle;
}
