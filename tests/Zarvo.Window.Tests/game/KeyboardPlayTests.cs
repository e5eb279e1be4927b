using Vek;
using Zarvo.App.Automation;
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>
/// A game played to its end with keys alone, through the X server: the cursor ring is found by name, every chain is
/// made with arrows, the keypad's diagonals, Space and Enter, and every dialog on the way is answered with Enter.
/// </summary>
[Trait("Category", "Window")]
public sealed class KeyboardPlayTests
{
    public const string OutOfMoves = nameof(UITipNoMoreMove);

    /// <summary>Board positions the game's layout never repeats: no two neighbours equal, diagonals included.</summary>
    private static int[,] NoPairs()
    {
        var board = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                board[x, y] = 3 + (y + 2 * x) % 5;
        return board;
    }

    [WindowFact]
    public void A_whole_game_is_played_to_out_of_moves_with_key_events_only()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
        // One diagonal pair of 2s in the top rows of a board of none: nothing falls after it, and what drops in
        // decides how many more moves there are.
        var board = NoPairs();
        board[0, 1] = board[1, 2] = 1;
        using (var records = GameRecords.Open(data))
        {
            var stored = records.Get<DataGame>(DataConfig.Prefs_DataGame)!;
            stored.score = 0;
            stored.numMap = board;
            stored.newData = false;
            stored.dataSource = new DataSource { indexRange = (6, 1), maxIndex = (7, 1) };
            records.Put(DataConfig.Prefs_DataGame, stored);
            records.Put(RateController.PrefsKey, new RateCtrlSaveDate { askedRateTime = 0, isRated = true });
        }

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 });
        game.WaitFor("ready", seconds: 30);
        game.Pointer.Key("Return");
        game.WaitFor("widget", BoardKeyboard.RingName);

        var moves = 0;
        var diagonal = false;
        for (var turn = 0; turn < 120; turn++)
        {
            var scene = game.Query();
            if (scene.views.Exists(v => v.name == OutOfMoves)) break;
            if (scene.views.Count > 0 && scene.views[0].type != nameof(UIGame))
            {
                // A dialog on the way (a new block, a reward): its default button, once it has popped in.
                Answer(game, scene.views[0].name);
                continue;
            }
            if (!scene.boardReady)
            {
                game.WaitFor("frames", count: 10);
                continue;
            }
            var pair = FindPair(scene.cells);
            if (pair is null)
            {
                game.WaitFor("dialog", OutOfMoves, seconds: 20);
                break;
            }
            var (from, to) = pair.Value;
            MoveCursor(game, from);
            game.Pointer.Key("space");
            var step = Step(to.row - from.row, to.column - from.column);
            diagonal |= step.StartsWith("KP_", StringComparison.Ordinal);
            game.Pointer.Key(step);
            Assert.Equal((to.row, to.column), CursorCell(game.Query()));
            game.Pointer.Key("space");
            game.Pointer.Key("Return");
            moves++;
            WaitForCalm(game);
        }

        game.WaitFor("dialog", OutOfMoves, seconds: 20);
        Assert.True(moves >= 1, "no move was made");
        Assert.True(diagonal, "no chain went diagonally");
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
        var saved = GameRecords.ReadGame(data);
        Assert.True(saved.score >= 4, "score " + saved.score);
    }

    /// <summary>Enter on the dialog until it goes: a key that comes while it still pops in is not taken.</summary>
    private static void Answer(GameSession game, string dialog)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            game.Pointer.Key("Return");
            try
            {
                game.WaitFor("top", dialog, not: true, seconds: 2);
                return;
            }
            catch (TimeoutException) when (attempt < 7) { }
        }
    }

    /// <summary>After a move: until a dialog is up, or the queue is idle and the board has stopped moving.</summary>
    private static void WaitForCalm(GameSession game)
    {
        for (var round = 0; round < 200; round++)
        {
            game.WaitFor("frames", count: 5);
            var scene = game.Query();
            if (scene.views.Count > 0 && scene.views[0].type != nameof(UIGame)) return;
            if (scene.queueIdle && scene.boardReady && scene.cellsStill >= 10) return;
        }
        throw new TimeoutException("the board did not come to rest after a move");
    }

    /// <summary>Two equal neighbours in any of the eight directions, a diagonal pair first.</summary>
    private static (CellState From, CellState To)? FindPair(List<CellState> cells)
    {
        (CellState, CellState)? straight = null;
        foreach (var a in cells)
            foreach (var b in cells)
            {
                if (ReferenceEquals(a, b) || a.value != b.value) continue;
                var (dr, dc) = (Math.Abs(a.row - b.row), Math.Abs(a.column - b.column));
                if (dr > 1 || dc > 1) continue;
                if (dr == 1 && dc == 1) return (a, b);
                straight ??= (a, b);
            }
        return straight;
    }

    /// <summary>The cell under the ring.</summary>
    private static (int Row, int Column) CursorCell(SceneState scene)
    {
        var ring = scene.widgets.Find(w => w.name == BoardKeyboard.RingName && w.visible)
                   ?? throw new InvalidOperationException("the cursor ring is not shown");
        var (x, y) = (ring.x + ring.w / 2, ring.y + ring.h / 2);
        // The nearest block's middle: the ring stands on a cell's resting place while its block may still be falling.
        var cell = scene.cells.MinBy(c => Math.Pow(c.x + c.w / 2 - x, 2) + Math.Pow(c.y + c.h / 2 - y, 2))
                   ?? throw new InvalidOperationException("no cells on the board");
        return (cell.row, cell.column);
    }

    private static void MoveCursor(GameSession game, CellState target)
    {
        for (var guard = 0; guard < 20; guard++)
        {
            var (row, column) = CursorCell(game.Query());
            if ((row, column) == (target.row, target.column)) return;
            game.Pointer.Key(row != target.row ? (row < target.row ? "Down" : "Up") : (column < target.column ? "Right" : "Left"));
        }
        throw new InvalidOperationException("the cursor did not reach " + target.row + "," + target.column);
    }

    /// <summary>The key for one step: arrows across and down, the keypad's corners diagonally.</summary>
    private static string Step(int rows, int columns) => (rows, columns) switch
    {
        (-1, 0) => "Up",
        (1, 0) => "Down",
        (0, -1) => "Left",
        (0, 1) => "Right",
        (-1, -1) => "KP_7",
        (-1, 1) => "KP_9",
        (1, -1) => "KP_1",
        _ => "KP_3",
    };
}
