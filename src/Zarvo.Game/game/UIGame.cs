using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game screen as the screen manager sees it. The board, the top panel and the props come with the game
/// screen's own work; until then there is no board, so nothing is saved.
/// </summary>
public class UIGame : UIDialog
{
    public Text? textTitle;
    public double totalScore;

    public void StartGame() { }

    public void ReplayGame(DataSource? dataSource) { }

    public double GetScore() => totalScore;

    /// <summary>None until the board has been built.</summary>
    public virtual int[,]? GetNumMap() => null;

    public virtual DataSource? GetDataSource() => null;

    /// <summary>The pause dialog opens here when nothing floats above the game.</summary>
    public override void BackKey()
    {
        floatSonDialog.RemoveAll(static son => Zarvo.Engine.Component.IsNone(son));
        if (floatSonDialog.Count == 0) OpenPause();
    }

    /// <summary>Opens the pause dialog; the dialog itself comes with the game screen's work.</summary>
    protected virtual void OpenPause() { }
}
