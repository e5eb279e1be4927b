using Zarvo.Engine;

namespace Zarvo.Game;

// The achievements screen, over home on the main canvas.
public partial class UIManager
{
    private UIAchieve? uiAchieve;

    public UIAchieve? ShowUIAchieve()
    {
        uiAchieve = CreateWhenAbsent(uiAchieve, uiCanvas, "UIAchieve");
        uiAchieve?.transform.SetAsLastSibling();
        uiAchieve?.Show(true);
        return uiAchieve;
    }
}
