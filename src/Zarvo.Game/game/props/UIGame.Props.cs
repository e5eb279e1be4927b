using System.Collections;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// The game screen's side of the props and of running out of moves: the prop flow, the charge once a prop has
// been applied, the out-of-moves dialog and the start-block choice.
public partial class UIGame
{
    public const string ExchangeReason = "use exchange prop when fail";
    public const string SmashReason = "use smash prop when fail";

    /// <summary>Opens the props dialog and sets the board waiting; the price is taken once the prop has been applied.</summary>
    public virtual void UseProp(PropType type)
    {
        var board = uiGameBoard;
        if (board is null || type == PropType.none) return;
        Manager?.ShowUITipGameProps(type, OnUsePropActionCallBack);
        board.SetUsingProp(type);
        board.SetUsingPropCallback(type == PropType.swap ? ChargeSwap : ChargeHammer);
    }

    /// <summary>
    /// Takes the price of an applied prop, refreshes the top panel, closes the props dialog, marks the game as
    /// helped by a prop and counts and reports the prop. The out-of-moves rescue charges through here too.
    /// </summary>
    public void ChargeProp(PropType type)
    {
        var players = Players;
        var cost = propCost;
        players?.UseDiamond(cost);
        UpdateTopInfoShow();
        Manager?.CloseUITipGameProps();
        if (players is null) return;
        players.SetIsUseTool();
        if (type == PropType.swap)
        {
            players.AddUseExchange();
            VekEventTrack.AssetCost(AssetKey.diamond, ExchangeReason, cost, players.GetDiamond());
        }
        else
        {
            players.AddUseSmash();
            VekEventTrack.AssetCost(AssetKey.diamond, SmashReason, cost, players.GetDiamond());
        }
    }

    private void ChargeSwap() => ChargeProp(PropType.swap);

    private void ChargeHammer() => ChargeProp(PropType.hammer);

    protected virtual void OpenNoMoreMove(int highestIndex) =>
        Manager?.ShowUITipNoMoreMove(highestIndex, OnGameActionCallback);

    /// <summary>The start-block choice for the player's highest block ever.</summary>
    protected virtual void ShowRestartFrom(int playerMaxIndex) => Manager?.ShowUITipRestartFrom(playerMaxIndex);

    /// <summary>
    /// A board dealt or restored without a pair reports it once it has dropped in: otherwise a saved dead board
    /// would sit there with no dialog, since only a move runs the check.
    /// </summary>
    private void CheckNoMoreMoveAfterDropIn()
    {
        if (uiGameBoard is null || !gameObject.activeInHierarchy) return;
        this.StartRoutine(CheckAfterDropIn(uiGameBoard));
    }

    private static IEnumerator CheckAfterDropIn(UIGameBoard board)
    {
        // The views are made from the next frame on; wait for them and for the drop-in.
        yield return null;
        while (!Component.IsNone(board) && board.IsDrawingLineAnim()) yield return null;
        if (!Component.IsNone(board) && board.map is { IsNoMoreMove: true }) board.CheckNoMoreMove();
    }
}
