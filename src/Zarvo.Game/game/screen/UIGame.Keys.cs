using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The game screen's keys: the board's cursor first (arrows, keypad, Enter, and Space once the cursor is up), then
/// Space or P pause, H hammer, S swap, R a new game (asked first once a move has been made). Escape drops a chain
/// being drawn before it opens the pause dialog.
/// </summary>
public partial class UIGame
{
    public const string ReplayTitle = "New game?";
    public const string ReplayText = "This board and its score will be lost.";

    private BoardKeyboard? boardKeys;

    /// <summary>The board's keyboard input, made with the board.</summary>
    public BoardKeyboard? BoardKeys => boardKeys ??= uiGameBoard is null ? null : BoardKeyboard.Attach(uiGameBoard);

    public override bool KeyPressed(Key key)
    {
        // With a button focused by Tab, Enter and Space are its (the keyboard system clicks it).
        if (key is Key.Enter or Key.Space && KeyboardSystem.Focused is not null) return false;
        if (BoardKeys?.KeyPressed(key) == true) return true;
        switch (key)
        {
            case Key.Space or Key.P:
                OnBtnShowUITipPuase();
                return true;
            case Key.H:
                PressProp(propHammer);
                return true;
            case Key.S:
                PressProp(propSwap);
                return true;
            case Key.R:
                AskReplay();
                return true;
        }
        return false;
    }

    /// <summary>Escape with a chain drawn by the keys lets go of it; otherwise the back key as before.</summary>
    private bool DropKeyboardChain() => BoardKeys?.DropChain() == true;

    private void PressProp(UIPropsBtn? prop)
    {
        if (prop?.btnClick is { } button && button.isActiveAndEnabled && button.IsInteractable()) KeyboardSystem.Click(button);
    }

    /// <summary>A fresh board is replaced at once; a game under way is asked about first.</summary>
    private void AskReplay()
    {
        if (IsBoardBusy() || IsPropPending()) return;
        if (GetScore() <= 0)
        {
            OnGameActionCallback(UIGameAction.Replay);
            return;
        }
        var parent = UIManager.Instance?.floatCanvas?.gameObject.rectTransform;
        if (parent is null) return;
        VekCommonMsgDialog.Show(ReplayTitle, ReplayText, () => OnGameActionCallback(UIGameAction.Replay), static () => { }, parent);
    }
}
