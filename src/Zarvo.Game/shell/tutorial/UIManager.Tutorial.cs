using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// The tutorial, made from its template over the main canvas when absent.
public partial class UIManager
{
    private UITutorial? uiTutorial;

    /// <summary>The tutorial over the main canvas; the close button (from the options page) leads back there.</summary>
    public void ShowUITutorial(bool activeBtnClose = false)
    {
        uiTutorial = CreateWhenAbsent(uiTutorial, uiCanvas, TutorialTemplate.Name);
        uiControl?.Close();
        if (uiTutorial is null) return;
        // A new player learns the game without an ad beside it; the banner comes back with the first game.
        uiTutorial.ForNewPlayer = !activeBtnClose;
        if (!activeBtnClose) AdSdk.Instance?.HideBanner();
        uiTutorial.Show(true);
        uiTutorial.ActiveBtnClose(activeBtnClose);
    }

    public UITutorial? CurrentTutorial => Component.IsNone(uiTutorial) ? null : uiTutorial;
}
