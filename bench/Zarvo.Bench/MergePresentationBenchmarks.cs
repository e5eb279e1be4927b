using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Game;

namespace Zarvo.Bench;

/// <summary>
/// One whole merge in the running game on the headless loop, drawing included: the press, a chain of five drawn
/// a few frames apart, the release, the merge and the fall, the rolling score and the saves handed to the file
/// store, until the board and the score are still. The row is laid out again before each one; the game has made
/// a dozen merges first, so the figures are the steady cost of a move.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MergePresentationBenchmarks
{
    private const float Frame = 1f / 60f;
    private static readonly (int X, int Y)[] BottomRow = { (7, 0), (7, 1), (7, 2), (7, 3), (7, 4) };

    private readonly int[,] layout = Layout();
    private readonly ChainInput input = new();
    private string folder = "";
    private FilePreferenceStore store = null!;
    private HeadlessHost host = null!;
    private UIGameBoard board = null!;
    private UITopGameInfo top = null!;

    // Five 8s along the bottom row on a board with no other pair; a 256 above keeps the result below the record.
    private static int[,] Layout()
    {
        var map = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                map[x, y] = (x + y) % 2 == 0 ? 1 : 2;
        for (var y = 0; y < 5; y++) map[7, y] = 3;
        map[0, 0] = 8;
        return map;
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zarvo-bench-" + Guid.NewGuid().ToString("N"));
        store = new FilePreferenceStore(folder);
        World.Reset(new SystemRandomSource(7), store);
        World.AddSystem(store);
        host = new HeadlessHost(720, 1280, Frame);
        var game = new DataGame();
        game.SetData(0, Layout(), new DataSource());
        DataSaver.Save(DataConfig.Prefs_DataGame, game);
        // The app's own start: the start scene, home, then the game screen as the play button opens it.
        var manager = ShellScene.BuildStartScene();
        for (var i = 0; i < 600 && !GameManager.IsStarted; i++) host.Step();
        if (!GameManager.IsStarted) throw new InvalidOperationException("the start-up did not finish");
        Canvas.ForceUpdateCanvases();
        manager.StartGame();
        board = manager.uiGame!.uiGameBoard!;
        top = manager.uiGame.uiTopGameInfo!;
        for (var i = 0; i < 1200 && board.IsDrawingLineAnim(); i++) host.Step();
        host.RunSeconds(1f);
        // The log as the shipped settings have it: debug lines off.
        VekLog.SetLogType(VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error);
        for (var i = 0; i < 12; i++) WholeMergeOfFive();
        if (manager.uiGame.GetScore() != 12 * 64) throw new InvalidOperationException("the chains did not merge");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        World.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void WholeMergeOfFive()
    {
        board.map!.SetNumMap(layout);
        foreach (var view in board.itemBlockDic.Values) view.UpdateDataInfo();
        Run(2);
        for (var i = 0; i < BottomRow.Length; i++) input.Points[i] = CellPoint(BottomRow[i].X, BottomRow[i].Y);
        input.Begin(BottomRow.Length);
        while (!input.Done) Run(1);
        for (var i = 0; i < 600 && (board.IsDrawingLineAnim() || top.IsRolling); i++) Run(1);
        // The last falls and the save at the end of the frame.
        Run(30);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) host.Loop.RunFrame(input, host.Renderer, Frame);
    }

    private Vector2 CellPoint(int x, int y)
    {
        foreach (var view in board.itemBlockDic.Values)
        {
            if (view.X != x || view.Y != y) continue;
            var world = view.trans.position;
            return new Vector2(world.X, host.Renderer.Height - world.Y);
        }
        throw new InvalidOperationException("no block at " + x + "," + y);
    }

    /// <summary>Presses on the first point, moves to each next one three frames apart and lets go on the last.</summary>
    private sealed class ChainInput : IInputSource
    {
        public readonly Vector2[] Points = new Vector2[8];
        private int count;
        private int frame = -1;

        public bool Done => frame < 0;

        public void Begin(int points)
        {
            count = points;
            frame = 0;
        }

        public void Poll(InputSnapshot snapshot)
        {
            if (frame < 0) return;
            var i = Math.Min(frame / 3, count - 1);
            snapshot.PointerPosition = Points[i];
            if (frame == 0) snapshot.PointerDown = true;
            if (frame == 3 * count)
            {
                snapshot.PointerUp = true;
                frame = -1;
                return;
            }
            snapshot.PointerHeld = true;
            frame++;
        }
    }
}
