using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// A board view on the headless host: a canvas of window pixels, a board area of a chosen size in its
/// middle, seeded randomness and fresh records. Pointer input goes through the scripted input, so presses,
/// drags and releases reach the board the way a finger's do.
/// </summary>
internal sealed class BoardFixture : TestWorld
{
    public readonly UIGameBoard Board;
    public readonly List<(string Dialog, int Target, int Optional)> Dialogs = new();
    public readonly List<(long Frame, bool Result)> NoMoreMove = new();
    public readonly List<(double Score, int Index)> Merges = new();
    public readonly List<int> Previews = new();

    public BoardFixture(float width = 600f, float height = 900f, int seed = 3, float frame = Frame) : base(seed, frame)
    {
        // These boards test the milestones: the player has already met the rating prompt.
        Vek.RateController.Instance!.SetRated(true);
        PlayerManager.Instance!.Init();
        var canvas = new GameObject("Canvas");
        var surface = canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIManager>().floatCanvas = surface;
        var area = new GameObject("BoardArea", canvas);
        area.rectTransform.sizeDelta = new Vector2(width, height);
        Board = BlockTemplates.BuildBoard(area.rectTransform);
        Board.SetCallBack(i => Previews.Add(i));
        Board.SetCancelCB((s, i) => Merges.Add((s, i)));
        Board.SetCheckNoMoreMoveCallback(r => NoMoreMove.Add((World.Clock.FrameCount, r)));
        UITipUpdateBlock.Opened += (d, t, o) =>
        {
            Dialogs.Add((d.GetType().Name, t, o));
            // A player who waves every milestone away once it has popped in (the offer declined).
            if (DismissDialogs) Tween.Sequence().AppendInterval(DismissAfter).AppendCallback(() => { if (!Component.IsNone(d)) d.BackKey(); });
        };
        // Lay out once so the area has its size before the board reads it.
        Host.Step();
    }

    /// <summary>Milestone dialogs are dismissed with the back key this long after they open, unless turned off.</summary>
    public bool DismissDialogs = true;
    public const float DismissAfter = 0.5f;

    public PlayerManager Players => PlayerManager.Instance!;

    /// <summary>Builds the board from rows of indices, top row first, and waits until it has dropped in.</summary>
    public BoardFixture Start(string[]? rows = null, DataSource? source = null, bool settle = true)
    {
        Board.Init(source, rows is null ? null : Grid(rows));
        if (settle) RunUntilIdle();
        return this;
    }

    public static int[,] Grid(string[] rows)
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
        {
            var cells = rows[x].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var y = 0; y < 5; y++) grid[x, y] = int.Parse(cells[y]);
        }
        return grid;
    }

    /// <summary>A board without two equal neighbours anywhere, for cells a test does not use.</summary>
    public static string[] Filler()
    {
        var rows = new string[8];
        for (var x = 0; x < 8; x++)
        {
            var cells = new int[5];
            for (var y = 0; y < 5; y++) cells[y] = 3 + (y + 2 * x) % 5;
            rows[x] = string.Join(' ', cells);
        }
        return rows;
    }

    public static string[] With(string[] rows, params (int X, int Y, int Index)[] cells)
    {
        var grid = new int[8][];
        for (var x = 0; x < 8; x++) grid[x] = Array.ConvertAll(rows[x].Split(' ', StringSplitOptions.RemoveEmptyEntries), int.Parse);
        foreach (var (x, y, index) in cells) grid[x][y] = index;
        var result = new string[8];
        for (var x = 0; x < 8; x++) result[x] = string.Join(' ', grid[x]);
        return result;
    }

    public ItemBlock ViewAt(int x, int y) => ViewAt(Board, x, y);

    /// <summary>The block view standing in the cell; throws when the cell is empty.</summary>
    public static ItemBlock ViewAt(UIGameBoard board, int x, int y)
    {
        foreach (var view in board.itemBlockDic.Values)
            if (view.X == x && view.Y == y) return view;
        throw new InvalidOperationException($"no block at {x},{y}");
    }

    /// <summary>
    /// Steps the whole game screen until its board is built and still and the sequence queue is empty, then half a
    /// second longer for the last falls and dialogs.
    /// </summary>
    public static void RunUntilIdle(HeadlessHost host, UIGame game, float limitSeconds)
    {
        var frames = (int)(limitSeconds / host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            var board = game.uiGameBoard!;
            if (board.init && !board.IsDrawingLineAnim() && SequenceQueue.sequences.Count == 0)
            {
                host.Step((int)Math.Round(0.5f / host.FrameSeconds));
                return;
            }
            host.Step();
        }
        throw new TimeoutException("the board never settled");
    }

    /// <summary>Window pixels (y down) of a cell's centre.</summary>
    public Vector2 WindowPoint(int x, int y)
    {
        var p = ViewAt(x, y).trans.position;
        return new Vector2(p.X, Screen.height - p.Y);
    }

    /// <summary>Presses on the first cell in the next frame, moves to each later cell one frame apart; returns the press frame.</summary>
    public long Press(params (int X, int Y)[] path)
    {
        var frame = Host.NextFrame;
        var points = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++) points[i] = WindowPoint(path[i].X, path[i].Y);
        Host.Input.Down(frame, points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) Host.Input.Move(frame + i, points[i].X, points[i].Y);
        Host.Step(path.Length);
        return frame;
    }

    /// <summary>Lifts the finger where it is in the next frame and runs that frame; returns its number.</summary>
    public long Release()
    {
        var frame = Host.NextFrame;
        var p = Host.Input;
        var at = EventSystemPosition();
        p.Up(frame, at.X, at.Y);
        Host.Step();
        return frame;
    }

    /// <summary>A whole chain: press, drag through the cells, release; returns the release frame.</summary>
    public long Chain(params (int X, int Y)[] path)
    {
        Press(path);
        return Release();
    }

    public void RunUntilIdle(float limitSeconds = 20f)
    {
        var frames = (int)(limitSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (!Board.IsDrawingLineAnim() && SequenceQueue.sequences.Count == 0 && Board.init)
            {
                // The last moves and falls outlast the queue by up to 0.3 s.
                RunSeconds(0.35f);
                return;
            }
            Host.Step();
        }
        throw new TimeoutException("the board never settled");
    }

    private static Vector2 EventSystemPosition()
    {
        var world = Zarvo.Engine.EventSystems.EventSystem.current.pointerEventData.position;
        return new Vector2(world.X, Screen.height - world.Y);
    }
}
