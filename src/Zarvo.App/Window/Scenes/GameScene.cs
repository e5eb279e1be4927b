using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>The game as a player meets it: the loading screen, the start-up behind it, then home.</summary>
public static class GameScene
{
    public static void Build(SceneContext context) => ShellScene.BuildStartScene();

    /// <summary>
    /// The same start, then straight on into the game screen (the saved game, or a new board even for a new
    /// player), over any dialog the start opened: for checks and measurements of the game itself.
    /// </summary>
    public static void BuildPlay(SceneContext context)
    {
        ShellScene.BuildStartScene();
        GameManager.StartUpFinished += IntoGame;
    }

    private static void IntoGame()
    {
        var dialogs = new List<UIFloatDialog>();
        World.Scene.FindAll(dialogs);
        foreach (var dialog in dialogs) dialog.Close(false);
        UIManager.Instance?.StartGame();
    }
}
