using Zarvo.Engine;

namespace Zarvo.Game;

// The out-of-moves dialog and the start-block choice: made from their templates under the float canvas when absent.
public partial class UIManager
{
    private UITipNoMoreMove? uiTipNoMoreMove;
    private UITipReplayFrom? uiTipReplayFrom;

    public UITipNoMoreMove? TipNoMoreMove => Component.IsNone(uiTipNoMoreMove) ? null : uiTipNoMoreMove;

    public UITipReplayFrom? TipReplayFrom => Component.IsNone(uiTipReplayFrom) ? null : uiTipReplayFrom;

    /// <summary>
    /// The out-of-moves dialog with the board's highest index. Asked for again while it is still open (a doubling
    /// or a prop that left the board without pairs), it takes the new data and is only activated again.
    /// </summary>
    public void ShowUITipNoMoreMove(int maxIndex, UIGameActionCallback? actionCallback)
    {
        OutOfMovesTemplates.EnsureRegistered();
        var open = !Component.IsNone(uiTipNoMoreMove);
        uiTipNoMoreMove = CreateWhenAbsent(uiTipNoMoreMove, floatCanvas, OutOfMovesTemplates.NoMoreMoveName);
        if (uiTipNoMoreMove is null) return;
        uiTipNoMoreMove.SetData(maxIndex, actionCallback);
        if (open) uiTipNoMoreMove.ShowAgain();
        else uiTipNoMoreMove.Show(true);
    }

    /// <summary>The start-block choice, rebuilt for the player's highest index ever.</summary>
    public void ShowUITipRestartFrom(int maxIndex)
    {
        OutOfMovesTemplates.EnsureRegistered();
        uiTipReplayFrom = CreateWhenAbsent(uiTipReplayFrom, floatCanvas, OutOfMovesTemplates.ReplayFromName);
        if (uiTipReplayFrom is null) return;
        uiTipReplayFrom.Set(maxIndex);
        uiTipReplayFrom.Show(true);
    }
}
