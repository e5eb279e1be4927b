using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// The app as it starts, on the headless host: a fresh world over the given store (a memory store by default),
/// then the start-up straight into the game screen. Touches go in through the real pointer path.
/// </summary>
internal sealed class GameFixture : TestWorld
{
    public GameFixture(IPreferenceStore? store = null, int seed = 7, float frameSeconds = Frame, Action? beforeBoot = null)
        : base(seed, frameSeconds, store)
    {
        beforeBoot?.Invoke();
        Manager = StartUp.IntoGame(Host);
    }

    public UIManager Manager { get; }

    public UIGame Game => Manager.uiGame!;
    public UIGameBoard Board => Game.uiGameBoard!;
    public UITopGameInfo Top => Game.uiTopGameInfo!;

    /// <summary>Steps until the board has been built, has dropped in and every block has landed.</summary>
    public void Settle(float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / Host.FrameSeconds);
        for (var i = 0; i < frames && Board.IsDrawingLineAnim(); i++) Host.Step();
        // The last row's drop is still in flight when the board starts taking touches.
        Host.RunSeconds(1f);
        Assert.False(Board.IsDrawingLineAnim(), "the board is still moving");
    }

    /// <summary>Window pixel (y down) at the centre of the block in the cell.</summary>
    public Vector2 CellPoint(int x, int y)
    {
        foreach (var view in Board.itemBlockDic.Values)
        {
            if (view.X != x || view.Y != y) continue;
            var world = view.trans.position;
            return new Vector2(world.X, Host.Renderer.Height - world.Y);
        }
        throw new InvalidOperationException("no block at " + x + "," + y);
    }

    /// <summary>Drags through the cells, a few frames apart, and lets go on the last; returns the release frame.</summary>
    public long DragChain(params (int X, int Y)[] cells)
    {
        var frame = Host.NextFrame;
        var first = CellPoint(cells[0].X, cells[0].Y);
        Host.Input.Down(frame, first.X, first.Y);
        for (var i = 1; i < cells.Length; i++)
        {
            var p = CellPoint(cells[i].X, cells[i].Y);
            Host.Input.Move(frame + 3 * i, p.X, p.Y);
        }
        var last = CellPoint(cells[^1].X, cells[^1].Y);
        var up = frame + 3 * cells.Length;
        Host.Input.Up(up, last.X, last.Y);
        return up;
    }

    /// <summary>Steps up to and including the given frame.</summary>
    public void StepThrough(long frame)
    {
        while (Host.NextFrame <= frame) Host.Step();
    }

    /// <summary>Two neighbouring cells (right or below) holding the same value.</summary>
    public ((int, int), (int, int)) FindPair()
    {
        var map = Board.GetNumMap()!;
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
            {
                if (y + 1 < 5 && map[x, y] == map[x, y + 1]) return ((x, y), (x, y + 1));
                if (x + 1 < 8 && map[x, y] == map[x + 1, y]) return ((x, y), (x + 1, y));
            }
        throw new InvalidOperationException("no pair on the board");
    }

    public DataGame StoredGame() => Vek.DataSaver.Load<DataGame>(DataConfig.Prefs_DataGame)!;

    public DataPlayer StoredPlayer() => Vek.DataSaver.Load<DataPlayer>(DataConfig.Prefs_DataPlayer)!;

    /// <summary>A board of 2s and 4s in a checker pattern (no pair anywhere) with the given cells overridden.</summary>
    public static int[,] CheckerBoard(params (int X, int Y, int Index)[] cells)
    {
        var map = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                map[x, y] = (x + y) % 2 == 0 ? 1 : 2;
        foreach (var (x, y, index) in cells) map[x, y] = index;
        return map;
    }

    /// <summary>Stores a game record so the next start restores it.</summary>
    public static void StoreGame(int[,] numMap, double score = 0, DataSource? source = null)
    {
        var game = new DataGame();
        game.SetData(score, numMap, source ?? new DataSource());
        Vek.DataSaver.Save(DataConfig.Prefs_DataGame, game);
    }
}
