using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// Plays the game through the real pointer path for the frame report (<c>--bot N</c>): waits until the board is
/// still, rests a moment, then presses a block, drags onto an equal neighbour a few frames later and lets go, N
/// times, replaying when no pair is left; then quits. A merge lasts until the board is still and the score has finished rolling. Polled once at the start of every frame, it also times the frame that just ended and files
/// it under what the board was doing: resting, a chain being drawn, a merge playing (until the board is still and
/// the score has rolled up), or a whole board dropping in (a replay included). It allocates nothing
/// while it plays.
/// </summary>
public sealed class GameBot : IInputSource
{
    public enum Phase { Idle, Chain, Merge, DropIn }

    private const float RestSeconds = 0.6f;
    private const int MoveFrames = 4;

    private readonly IInputSource inner;
    private readonly int targetMerges;
    private readonly PhaseStats stats = new();
    private readonly ItemBlock?[,] cells = new ItemBlock?[8, 5];
    private Phase phase = Phase.Idle;
    private int merges;
    private int step = -1;
    private double restFrom = -1;
    private Vector2 from, to;

    public GameBot(IInputSource inner, int targetMerges)
    {
        this.inner = inner;
        this.targetMerges = targetMerges;
    }

    public int Merges => merges;

    public void Poll(InputSnapshot snapshot)
    {
        inner.Poll(snapshot);
        stats.FrameStarted();
        Play(snapshot);
        // The frame about to run is filed under what the board does in it.
        stats.Tag(phase);
    }

    private void Play(InputSnapshot snapshot)
    {
        var board = UIManager.Instance?.uiGame?.uiGameBoard;
        if (board is null || !board.init) return;
        if (step >= 0)
        {
            Drag(snapshot);
            return;
        }
        if (board.IsDrawingLineAnim() || UIManager.Instance?.uiGame?.uiTopGameInfo?.IsRolling == true)
        {
            restFrom = -1;
            if (phase == Phase.Chain) phase = Phase.Merge;
            else if (phase == Phase.Idle) phase = Phase.DropIn;
            return;
        }
        // Blocks may still be settling into their cells after the queue has let go.
        phase = TweenSystem.Instance.PlayingCount == 0 ? Phase.Idle : Phase.Merge;
        var now = World.Clock.Time;
        if (restFrom < 0) restFrom = now;
        if (now - restFrom < RestSeconds || phase != Phase.Idle) return;
        if (merges >= targetMerges)
        {
            Application.Quit();
            return;
        }
        if (!FindPair(board))
        {
            // Out of moves: replay from the pause dialog when it is up, else straight away.
            restFrom = -1;
            phase = Phase.DropIn;
            if (CurrentTopDialog.Instance?.mCurrentTopDialog is UITipPause pause) pause.OnBtnReplay();
            else UIManager.Instance?.uiGame?.OnGameActionCallback(UIGameAction.Replay);
            return;
        }
        phase = Phase.Chain;
        step = 0;
        Drag(snapshot);
    }

    private void Drag(InputSnapshot snapshot)
    {
        if (step == 0)
        {
            snapshot.PointerPosition = from;
            snapshot.PointerDown = true;
            snapshot.PointerHeld = true;
        }
        else if (step <= MoveFrames)
        {
            snapshot.PointerPosition = Vector2.Lerp(from, to, (float)step / MoveFrames);
            snapshot.PointerHeld = true;
        }
        else
        {
            snapshot.PointerPosition = to;
            snapshot.PointerUp = true;
            snapshot.PointerHeld = false;
            step = -1;
            restFrom = -1;
            merges++;
            return;
        }
        step++;
    }

    /// <summary>The lowest pair of equal neighbours (right or below), as window points.</summary>
    private bool FindPair(UIGameBoard board)
    {
        Array.Clear(cells);
        foreach (var view in board.itemBlockDic.Values) cells[view.X, view.Y] = view;
        for (var x = 7; x >= 0; x--)
            for (var y = 0; y < 5; y++)
            {
                var a = cells[x, y];
                if (a is null) continue;
                var right = y + 1 < 5 ? cells[x, y + 1] : null;
                var below = x + 1 < 8 ? cells[x + 1, y] : null;
                var b = right is not null && right.Index == a.Index ? right : below is not null && below.Index == a.Index ? below : null;
                if (b is null) continue;
                from = WindowPoint(a);
                to = WindowPoint(b);
                return true;
            }
        return false;
    }

    private static Vector2 WindowPoint(ItemBlock view)
    {
        var world = view.trans.position;
        return new Vector2(world.X, Screen.height - world.Y);
    }

    public string Report() => stats.Format(merges);

    /// <summary>Frame times, allocations and collector pauses filed by phase; buffers sized up front.</summary>
    private sealed class PhaseStats
    {
        private const int WarmupFrames = 60;
        private readonly List<double>[] times = { new(1 << 15), new(1 << 15), new(1 << 15), new(1 << 15) };
        private readonly long[] allocated = new long[4];
        private readonly double[] longestPause = new double[4];
        private readonly int[] allocatingFrames = new int[4];
        private long lastTimestamp;
        private long lastAllocated;
        private TimeSpan lastPause;
        private Phase lastPhase;
        private int frames;

        public void Tag(Phase current) => lastPhase = current;

        public void FrameStarted()
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var pause = GC.GetTotalPauseDuration();
            if (frames++ > WarmupFrames)
            {
                var p = (int)lastPhase;
                times[p].Add(Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds);
                allocated[p] += bytes - lastAllocated;
                if (bytes != lastAllocated) allocatingFrames[p]++;
                longestPause[p] = Math.Max(longestPause[p], (pause - lastPause).TotalMilliseconds);
            }
            (lastTimestamp, lastAllocated, lastPause) = (now, bytes, pause);
        }

        public string Format(int merges)
        {
            var ci = CultureInfo.InvariantCulture;
            var text = new StringBuilder();
            text.AppendLine(ci, $"frame report by phase ({merges} merges by the bot, after {WarmupFrames} warm-up frames)");
            var idleP99 = P99(0);
            for (var p = 0; p < 4; p++)
            {
                var n = times[p].Count;
                var bytes = n > 0 ? (double)allocated[p] / n : 0;
                text.AppendLine(ci, $"  {(Phase)p,-6} frames {n,6}  p50 {Percentile(p, 0.5):0.000} ms  p99 {P99(p):0.000} ms  max {Percentile(p, 1):0.000} ms  allocated/frame {bytes:0.0} bytes ({allocatingFrames[p]} frames allocating)  longest GC pause {longestPause[p]:0.000} ms");
            }
            var ratio = idleP99 > 0 ? P99(2) / idleP99 : 0;
            text.AppendLine(ci, $"  merge p99 / idle p99 = {ratio:0.00}");
            return text.ToString();
        }

        private double P99(int p) => Percentile(p, 0.99);

        private double Percentile(int p, double q)
        {
            var sorted = times[p].ToArray();
            Array.Sort(sorted);
            return Zarvo.Engine.Raylib.FrameStats.Percentile(sorted, q);
        }
    }
}
