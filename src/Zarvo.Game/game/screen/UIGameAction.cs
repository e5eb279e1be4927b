namespace Zarvo.Game;

/// <summary>What a game dialog asks the game screen to do once it has closed.</summary>
public enum UIGameAction
{
    Undefine = 0,
    Revive = 1,
    Continue = 2,
    Replay = 3,
    tempReplay = 4,
    BackToHome = 5,
    TryOnNewWallPaper = 6,
    SkipReviveRVIntiAd = 7,
}

/// <summary>The game screen's handler of a dialog's action.</summary>
public delegate void UIGameActionCallback(UIGameAction action);
