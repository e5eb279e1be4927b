using Zarvo.Game;

namespace Zarvo.App;

/// <summary>The game itself: the saved game (or a new board) on the game screen.</summary>
public static class GameScene
{
    public static void Build(SceneContext context) => GameBoot.Start();
}
