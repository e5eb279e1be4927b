using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zarvo.Engine;
using Zarvo.Engine.Raylib;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// Plays the game through the real pointer path for the frame report (<c>--bot N</c>): waits until the board is
/// still, rests a moment, then presses a block, drags onto an equal neighbour a few frames later and lets go, N
/// times, replaying when no pair is left; then quits. A merge lasts until the board is still and the score has finished rolling. Polled once at the start of every frame, it also times the frame that just ended and files
/// it under what the board was doing: resting, a chain being drawn, a merge playing (until the board is still and
/// the score has rolled up), a reward celebration (while the combo label, slogan or diamond flights are up), a
/// whole board dropping in (a replay included), or a dialog on top (with the frame that built it). On the combo scene it lays the scene's chain out again before every
/// move and draws the whole chain, so each move ends in a combo celebration with flying diamonds. It allocates
/// nothing while it plays.
/// <para>
/// A dialog that stays on top for a moment is answered the way a hurried player would: an unlock reward is claimed
/// without the video, a doubling offer declined, a new or retired block dismissed, a fresh start chosen; any other
/// dialog gets the back key. Whatever the board does, the bot ends the run: it gives up (and says so) when no merge
/// has been made for <see cref="StallFrames"/> frames or the whole run passes its frame budget.
/// </para>
/// </summary>
public sealed class GameBot : IInputSource
{
    // The bot plays the game screen and answers the dialog on top, read where it looks at them.
    private static UIGame? GameScreen => UIManager.Instance?.uiGame;

    private static Vek.VekView? TopDialog => CurrentTopDialog.Instance?.mCurrentTopDialog;

    public enum Phase { Idle, Chain, Merge, DropIn, Celebration, Dialog }

    private const int PhaseCount = 6;
    private const float RestSeconds = 0.6f;
    private const int MoveFrames = 4;
    private const int HopFrames = 2;

    /// <summary>Frames a dialog may stay on top before the bot answers it (it pops in over 0.3 s).</summary>
    public const int DialogFrames = 45;

    /// <summary>Frames without a merge before the bot gives up: 30 s at 60 frames a second.</summary>
    public const int StallFrames = 1800;

    /// <summary>
    /// Game seconds that must also have passed: an unpaced window runs a thousand frames a second, and frames alone
    /// would give up on a board that is still dropping in.
    /// </summary>
    public const double StallSeconds = 30;

    /// <summary>Frames the whole run may take per merge asked for, beyond a minute of set-up.</summary>
    public const int FramesPerMerge = 900;

    private readonly IInputSource inner;
    private readonly int targetMerges;
    private readonly PhaseStats stats;
    private readonly ItemBlock?[,] cells = new ItemBlock?[8, 5];
    private Phase phase = Phase.Idle;
    private int merges;
    private int step = -1;
    private double restFrom = -1;
    private readonly bool comboChains;
    private readonly bool longChains;
    private readonly ItemBlock?[] chain = new ItemBlock?[8 * 5];
    private readonly Vector2[] path = new Vector2[8 * 5];
    private int pathLength;
    private int framesPerHop = MoveFrames;
    private long frames;
    private long lastProgressFrame;
    private double lastProgressTime;
    private int dialogFrames;
    private object? answeredDialog;

    /// <param name="comboChains">Lay out and draw the combo scene's chain for every move instead of a pair.</param>
    /// <param name="longChains">Extend each pair into the longest chain a greedy walk finds, as a player hunting big blocks.</param>
    public GameBot(IInputSource inner, int targetMerges, bool comboChains = false, bool longChains = false)
    {
        this.longChains = longChains;
        this.inner = inner;
        this.targetMerges = targetMerges;
        stats = new PhaseStats();
        this.comboChains = comboChains;
    }

    public int Merges => merges;

    /// <summary>Dialogs the bot has answered.</summary>
    public int DialogsAnswered { get; private set; }

    /// <summary>True when the bot stopped the run before making its merges.</summary>
    public bool GaveUp { get; private set; }

    public string GaveUpReason { get; private set; } = "";

    public void Poll(InputSnapshot snapshot)
    {
        inner.Poll(snapshot);
        stats.FrameStarted();
        Play(snapshot);
        // The frame about to run is filed under what the board does in it; a dialog, then a celebration, outrank the rest.
        stats.Tag(dialogFrames > 0 ? Phase.Dialog : AnimationManager.Instance?.PlayingCount > 0 ? Phase.Celebration : phase);
    }

    private void Play(InputSnapshot snapshot)
    {
        frames++;
        if (GaveUp || OutOfTime()) return;
        if (AnswerFullScreenAd()) return;
        if (step < 0 && AnswerDialog()) return;
        var board = GameScreen?.uiGameBoard;
        if (board is null || !board.init) return;
        stats.Begin();
        if (step >= 0)
        {
            Drag(snapshot);
            return;
        }
        if (board.IsDrawingLineAnim() || GameScreen?.uiTopGameInfo?.IsRolling == true)
        {
            restFrom = -1;
            if (phase == Phase.Chain) phase = Phase.Merge;
            else if (phase == Phase.Idle) phase = Phase.DropIn;
            return;
        }
        // Blocks may still be settling into their cells after the queue has let go.
        phase = TweenSystem.Instance.PlayingCount == 0 ? Phase.Idle : Phase.Merge;
        // The rest counts from the first still frame, so the idle board gets its own frames.
        if (phase != Phase.Idle)
        {
            restFrom = -1;
            return;
        }
        var now = World.Clock.Time;
        if (restFrom < 0) restFrom = now;
        if (now - restFrom < RestSeconds) return;
        if (merges >= targetMerges)
        {
            Application.Quit();
            return;
        }
        if (comboChains)
        {
            LayComboChain(board);
            phase = Phase.Chain;
            step = 0;
            Drag(snapshot);
            return;
        }
        if (!FindPair(board))
        {
            // Out of moves: replay from the pause dialog when it is up, else straight away.
            restFrom = -1;
            phase = Phase.DropIn;
            var top = TopDialog;
            if (top is UITipPause pause)
            {
                pause.OnBtnReplay();
                return;
            }
            // The out-of-moves dialog's own replay leads to the start-block choice; the bot takes the fresh start.
            if (top is UITipNoMoreMove noMoreMove) noMoreMove.Close(false);
            GameScreen?.OnGameActionCallback(UIGameAction.Replay);
            return;
        }
        phase = Phase.Chain;
        step = 0;
        Drag(snapshot);
    }

    private void Drag(InputSnapshot snapshot)
    {
        var moveFrames = (pathLength - 1) * framesPerHop;
        if (step == 0)
        {
            snapshot.PointerPosition = path[0];
            snapshot.PointerDown = true;
            snapshot.PointerHeld = true;
        }
        else if (step <= moveFrames)
        {
            var hop = (step - 1) / framesPerHop;
            var along = (float)((step - 1) % framesPerHop + 1) / framesPerHop;
            snapshot.PointerPosition = Vector2.Lerp(path[hop], path[hop + 1], along);
            snapshot.PointerHeld = true;
        }
        else
        {
            snapshot.PointerPosition = path[pathLength - 1];
            snapshot.PointerUp = true;
            snapshot.PointerHeld = false;
            step = -1;
            restFrom = -1;
            merges++;
            stats.MergeReleased();
            lastProgressFrame = frames;
            lastProgressTime = World.Clock.Time;
            return;
        }
        step++;
    }

    private bool OutOfTime()
    {
        var budget = 3600L + (long)targetMerges * FramesPerMerge;
        var now = World.Clock.Time;
        string? why = null;
        if (frames - lastProgressFrame > StallFrames && now - lastProgressTime > StallSeconds)
            why = "no merge for " + StallFrames + " frames";
        else if (frames > budget && now > budget / 60.0) why = "the run passed its budget of " + budget + " frames";
        if (why is null) return false;
        GaveUp = true;
        GaveUpReason = "the bot gave up after " + merges + " of " + targetMerges + " merges: " + why;
        Log.Warning(GaveUpReason);
        Application.Quit();
        return true;
    }

    /// <summary>A full-screen ad of the simulated network: noted once, closed as soon as it lets itself be; true while up.</summary>
    private bool AnswerFullScreenAd()
    {
        Vek.SimFullScreenView? view = null;
        var ads = Vek.AdSdk.Instance?.adList;
        if (ads is not null)
            foreach (var item in ads.Values)
                if (item is Vek.AdMaxM { Sdk: Vek.SimMediationSdk { FullScreen: { IsClosed: false } shown } }) view = shown;
        if (view is null)
        {
            seenAd = null;
            return false;
        }
        if (!ReferenceEquals(view, seenAd))
        {
            seenAd = view;
            Console.WriteLine("bot: after merge " + merges + ": " + (view.IsRewarded ? "rewarded video" : "interstitial"));
        }
        restFrom = -1;
        lastProgressFrame = frames;
        lastProgressTime = World.Clock.Time;
        if (view.CanClose) view.TryClose();
        return true;
    }

    private Vek.SimFullScreenView? seenAd;

    /// <summary>Answers the dialog on top once it has been up a moment; true while a dialog is up.</summary>
    private bool AnswerDialog()
    {
        var top = TopDialog;
        if (top is not (UIFloatDialog or Vek.VekFloatDialog) || !top.gameObject.activeInHierarchy)
        {
            dialogFrames = 0;
            answeredDialog = null;
            return false;
        }
        if (!ReferenceEquals(top, answeredDialog))
        {
            dialogFrames = 0;
            // The dialog was built in the frame just filed: its garbage is the dialog's, not the merge's.
            stats.RefileLastFrame(Phase.Dialog);
            stats.DialogOpened();
            Console.WriteLine("bot: after merge " + merges + ": dialog " + top.GetType().Name);
        }
        answeredDialog = top;
        restFrom = -1;
        if (++dialogFrames < DialogFrames) return true;
        // Asked again every so often: a dialog busy with its reward ignores the first answer.
        dialogFrames = 0;
        DialogsAnswered++;
        lastProgressFrame = Math.Max(lastProgressFrame, frames - StallFrames / 2);
        lastProgressTime = Math.Max(lastProgressTime, World.Clock.Time - StallSeconds / 2);
        switch (top)
        {
            case UITipUnLockBlock unlock:
                unlock.OnBtnConfirm();
                break;
            case UITipDoubleBlock offer:
                offer.OnBtnClose();
                break;
            case UITipUpdateBlock block:
                block.OnBtnConfirm();
                break;
            case UITipReplayFrom replayFrom:
                replayFrom.OnItemSelect(0);
                replayFrom.OnBtnReplay();
                break;
            case UITipPause pause:
                pause.OnBtnReplay();
                break;
            case UITipNoMoreMove noMoreMove:
                noMoreMove.Close(false);
                GameScreen?.OnGameActionCallback(UIGameAction.Replay);
                break;
            default:
                top.BackKey();
                break;
        }
        return true;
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
                path[0] = WindowPoint(a);
                path[1] = WindowPoint(b);
                pathLength = 2;
                framesPerHop = MoveFrames;
                if (longChains) Extend(a, b);
                return true;
            }
        return false;
    }

    // From the pair on, the next block is a neighbour not yet taken that equals the last one or doubles it.
    private void Extend(ItemBlock a, ItemBlock b)
    {
        chain[0] = a;
        chain[1] = b;
        var last = b;
        while (pathLength < path.Length)
        {
            ItemBlock? next = null;
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                {
                    int x = last.X + dx, y = last.Y + dy;
                    if ((dx == 0 && dy == 0) || x < 0 || x > 7 || y < 0 || y > 4) continue;
                    var c = cells[x, y];
                    if (c is null || Array.IndexOf(chain, c, 0, pathLength) >= 0) continue;
                    if (c.Index != last.Index && c.Index != last.Index + 1) continue;
                    if (next is null || c.Index > next.Index) next = c;
                }
            if (next is null) return;
            chain[pathLength] = next;
            path[pathLength++] = WindowPoint(next);
            last = next;
        }
    }

    /// <summary>The combo scene's board again, values changed in place, and its chain as the path to draw.</summary>
    private void LayComboChain(UIGameBoard board)
    {
        board.map!.SetNumMap(ComboScene.Board());
        Array.Clear(cells);
        foreach (var view in board.itemBlockDic.Values)
        {
            view.UpdateDataInfo();
            cells[view.X, view.Y] = view;
        }
        board.SetTopestBlock();
        for (var i = 0; i < ComboScene.ChainLength; i++)
        {
            var (x, y) = ComboScene.Cell(i);
            path[i] = WindowPoint(cells[x, y]!);
        }
        pathLength = ComboScene.ChainLength;
        framesPerHop = HopFrames;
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
        // Histograms made up front: however many frames a phase gets (unthrottled frames in the window are many
        // more than 60 a second), recording allocates nothing.
        private readonly FrameTimes[] times = new FrameTimes[PhaseCount];

        public PhaseStats()
        {
            for (var p = 0; p < PhaseCount; p++) times[p] = new FrameTimes();
        }
        private readonly long[] allocated = new long[PhaseCount];
        private readonly double[] longestPause = new double[PhaseCount];
        private readonly double[] totalPause = new double[PhaseCount];
        private readonly int[] allocatingFrames = new int[PhaseCount];
        private readonly int[] collections = new int[PhaseCount];
        private int lastCollections;
        private long lastTimestamp;
        private long lastAllocated;
        private TimeSpan lastPause;
        private Phase lastPhase;
        private int frames;
        private int steadyMerges;
        private int gen0, gen1, gen2 = -1;

        /// <summary>Counts the merges whose frames fall in the report.</summary>
        public void MergeReleased()
        {
            if (frames > WarmupFrames) steadyMerges++;
        }

        public void Tag(Phase current) => lastPhase = current;

        private int lastFiled = -1;
        private long lastFiledBytes;
        private int dialogsOpened;

        public void DialogOpened()
        {
            if (frames > WarmupFrames) dialogsOpened++;
        }

        /// <summary>Moves the bytes of the frame filed last to another phase; its time stays where it was.</summary>
        public void RefileLastFrame(Phase to)
        {
            if (lastFiled < 0 || lastFiled == (int)to) return;
            allocated[lastFiled] -= lastFiledBytes;
            allocated[(int)to] += lastFiledBytes;
            if (lastFiledBytes != 0)
            {
                allocatingFrames[lastFiled]--;
                allocatingFrames[(int)to]++;
            }
            lastFiled = (int)to;
        }

        private bool begun;

        /// <summary>The game's board exists: the warm-up frames count from here, so start-up and loading are left out.</summary>
        public void Begin() => begun = true;

        public void FrameStarted()
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var pause = GC.GetTotalPauseDuration();
            var collected = GC.CollectionCount(0);
            if (!begun)
            {
                (lastTimestamp, lastAllocated, lastPause, lastCollections) = (now, bytes, pause, collected);
                return;
            }
            if (frames == WarmupFrames + 1) (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            if (frames++ > WarmupFrames)
            {
                var p = (int)lastPhase;
                times[p].Add(Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds);
                allocated[p] += bytes - lastAllocated;
                if (bytes != lastAllocated) allocatingFrames[p]++;
                (lastFiled, lastFiledBytes) = (p, bytes - lastAllocated);
                var paused = (pause - lastPause).TotalMilliseconds;
                longestPause[p] = Math.Max(longestPause[p], paused);
                totalPause[p] += paused;
                collections[p] += collected - lastCollections;
            }
            (lastTimestamp, lastAllocated, lastPause, lastCollections) = (now, bytes, pause, collected);
        }

        public string Format(int merges)
        {
            var ci = CultureInfo.InvariantCulture;
            var text = new StringBuilder();
            text.AppendLine(ci, $"frame report by phase ({merges} merges by the bot, after {WarmupFrames} warm-up frames from the board's start)");
            var idleP99 = P99(0);
            for (var p = 0; p < PhaseCount; p++)
            {
                var n = times[p].Count;
                var bytes = n > 0 ? (double)allocated[p] / n : 0;
                text.AppendLine(ci, $"  {(Phase)p,-11} frames {n,6}  p50 {Percentile(p, 0.5):0.000} ms  p99 {P99(p):0.000} ms  max {Percentile(p, 1):0.000} ms  allocated/frame {bytes:0.0} bytes ({allocatingFrames[p]} frames allocating)  gen0 collections {collections[p]}  GC pause total {totalPause[p]:0.000} ms, longest {longestPause[p]:0.000} ms");
            }
            // A merge's own frames: drawing the chain, the merge with its drop-in and any celebration (a replay's
            // whole-board drop-in and the dialogs a merge opens are counted apart; idle frames allocate nothing).
            long mergeBytes = allocated[(int)Phase.Idle] + allocated[(int)Phase.Chain] + allocated[(int)Phase.Merge] + allocated[(int)Phase.Celebration];
            var dialogBytes = allocated[(int)Phase.Dialog];
            text.AppendLine(ci, $"  allocated/merge   {(steadyMerges > 0 ? (double)mergeBytes / steadyMerges : 0):0.0} bytes over {steadyMerges} merges; {dialogsOpened} dialogs {dialogBytes} bytes ({(dialogsOpened > 0 ? (double)dialogBytes / dialogsOpened : 0):0} each); whole-board drop-ins {allocated[(int)Phase.DropIn]} bytes");
            if (gen2 >= 0)
                text.AppendLine(ci, $"  collections       gen0 {GC.CollectionCount(0) - gen0}  gen1 {GC.CollectionCount(1) - gen1}  gen2 {GC.CollectionCount(2) - gen2}");
            text.AppendLine(ci, $"  merge p99 / idle p99 = {Ratio((int)Phase.Merge, idleP99):0.00}");
            text.AppendLine(ci, $"  celebration p99 / idle p99 = {Ratio((int)Phase.Celebration, idleP99):0.00}");
            return text.ToString();
        }

        private double Ratio(int p, double idleP99) => idleP99 > 0 && times[p].Count > 0 ? P99(p) / idleP99 : 0;

        private double P99(int p) => Percentile(p, 0.99);

        private double Percentile(int p, double q) => q >= 1 ? times[p].MaxMs : times[p].Percentile(q);
    }
}
