using Vek;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The game on a board laid out for one long chain: twelve 2s snaking up from the bottom row (two whole rows and
/// two blocks of the next) among blocks that match nothing. To watch and time the combo celebration with a
/// script (it opens the game as soon as the start-up is done); the board and records live in memory only, so the player's saved game is left alone.
/// </summary>
public static class ComboScene
{
    public const int ChainLength = 12;

    public static void Build(SceneContext context)
    {
        Preferences.Store = new MemoryPreferenceStore();
        var saved = new DataGame();
        saved.SetData(0, Board(), new DataSource());
        DataSaver.Save(DataConfig.Prefs_DataGame, saved);
        GameScene.BuildPlay(context);
    }

    /// <summary>Row 0 is the top row. The snake: row 7 left to right, row 6 back, then row 5 from the left.</summary>
    public static int[,] Board()
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] = 3 + (y + 2 * x) % 5;
        for (var i = 0; i < ChainLength; i++)
        {
            var (x, y) = Cell(i);
            grid[x, y] = 1;
        }
        return grid;
    }

    public static (int X, int Y) Cell(int i)
    {
        var row = i / 5;
        var along = i % 5;
        return (7 - row, row % 2 == 0 ? along : 4 - along);
    }
}
