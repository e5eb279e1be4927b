using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Out of moves: shows the board's highest block and offers a rescue with the hammer or the swap at the game's
/// prop price, or a replay from a chosen start block. The back key is refused, so the player must choose.
/// While a rescue prop waits for its target the dialog is only hidden; it comes back if the prop is cancelled.
/// </summary>
public class UITipNoMoreMove : UIFloatDialog
{
    public override Button? DefaultButton => replayBtn;

    public const string NotEnoughDiamond = "NOT ENOUGH DIAMOND";

    public Text? blockText;

    /// <summary>The game's final score, and the mark shown when it beat the best score.</summary>
    public Text? scoreText;
    public GameObject? newBest;
    public Image? blockImage;
    public Button? replayBtn;
    public UIPropsBtn? propSwap;
    public UIPropsBtn? propHammer;
    public int highBlockIndex;
    public UIGameActionCallback? gameActionCallback;

    private bool wired;
    private bool closing;

    private UIGame? Game => Manager?.uiGame;

    private UIGameBoard? Board => Game?.uiGameBoard;

    public void SetData(int high, UIGameActionCallback? gameAct)
    {
        highBlockIndex = high;
        gameActionCallback = gameAct;
        var cost = Game?.propCost ?? UIGame.PropCostFor(1);
        propSwap?.Init(PropType.swap, cost, OnUsePropActionCallBack);
        propHammer?.Init(PropType.hammer, cost, OnUsePropActionCallBack);
    }

    public override void Show(bool playAnim = true)
    {
        closing = false;
        base.Show(playAnim);
        if (!wired)
        {
            wired = true;
            SetBtnOnClick(replayBtn, OnBtnConfirm);
        }
        ShowBlock();
    }

    /// <summary>
    /// Back on screen after it was hidden (a cancelled rescue) or asked for again while open: a plain activation.
    /// A second full show would sign the dialog in under whatever view is top, itself included.
    /// </summary>
    public void ShowAgain()
    {
        gameObject.SetActive(true);
        ShowBlock();
    }

    /// <summary>Out of sight while a rescue prop waits; it stays open underneath.</summary>
    public void Hide() => gameObject.SetActive(false);

    /// <summary>Gone at once, without a choice: the board it was about has been left (a replay or the way home).</summary>
    public void Dismiss()
    {
        if (closing) return;
        closing = true;
        Close(false);
    }

    /// <summary>The player must choose: rescue or replay.</summary>
    public override void BackKey() { }

    public void OnUsePropActionCallBack(PropType type, UIPropAction action)
    {
        if (Board?.IsDrawingLineAnim() == true) return;
        switch (action)
        {
            case UIPropAction.Use:
                UseProp(type);
                break;
            case UIPropAction.Cancel:
                ShowAgain();
                Board?.CancelUseProp();
                break;
            case UIPropAction.UnUseable:
                Manager?.ShowMessage(NotEnoughDiamond);
                break;
        }
    }

    /// <summary>The rescue: hide, open the props dialog, wait for the board to apply the prop, then charge and close.</summary>
    public void UseProp(PropType type)
    {
        var board = Board;
        if (board is null || closing) return;
        Hide();
        Manager?.ShowUITipGameProps(type, OnUsePropActionCallBack);
        board.SetUsingProp(type);
        board.SetUsingPropCallback(() => OnRescued(type));
    }

    private void OnRescued(PropType type)
    {
        var game = Game;
        if (game is not null) game.ChargeProp(type);
        else Manager?.CloseUITipGameProps();
        // The board checks the moves again right after this; a board still without pairs opens a new dialog.
        if (Component.IsNone(this)) return;
        ShowAgain();
        Close(false);
    }

    /// <summary>Replay: an interstitial, then once closed the game screen opens the start-block choice. Waits for the queue.</summary>
    public void OnBtnConfirm()
    {
        // Opened during a merge, the queue may still hold milestone dialogs: they play before the game can end.
        if (closing || SequenceQueue.playing) return;
        closing = true;
        PlayClick();
        AdHelper.Instance?.ShowInterstitial();
        var callback = gameActionCallback;
        afterCloseCallback = () => callback?.Invoke(UIGameAction.tempReplay);
        Close(true);
    }

    private void ShowBlock()
    {
        if (blockText is not null)
        {
            blockText.text = CalculatorZarvo.DisplayStr(highBlockIndex);
            blockText.color = DataColor.GetTextColor(highBlockIndex);
        }
        if (blockImage is not null) blockImage.color = DataColor.GetColor(highBlockIndex);
        if (scoreText is not null) scoreText.text = "Score " + UITopGameInfo.FormatScore(Game?.GetScore() ?? 0d);
        newBest?.SetActive(PlayerManager.Instance?.GetGameAnalyticsInfo().gameResult == true);
    }
}
