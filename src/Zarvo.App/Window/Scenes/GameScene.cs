using Zarvo.Game;

namespace Zarvo.App;

/// <summary>The game as a player meets it: the loading screen, the start-up behind it, then home.</summary>
public static class GameScene
{
    public static void Build(SceneContext context) => ShellScene.BuildStartScene();
}
