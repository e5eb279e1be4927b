using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Frame times and managed allocations, measured between the starts of consecutive frames so that
/// everything the loop does (and waits for) is counted. The first frames warm up caches and the JIT, so
/// allocation and GC figures are taken from the steady state after them.
/// </summary>
public sealed class FrameStats
{
    private readonly int warmupFrames;
    // Both made up front: recording never allocates, however long the run.
    private readonly FrameTimes steadyTimes = new();
    private readonly FrameTimes warmupTimes = new();
    private int count;
    private long lastTimestamp;
    private long lastAllocated;
    private TimeSpan lastPause;
    private long steadyAllocated;
    private int steadyFrames;
    private double longestPauseMs;
    private int gen0, gen1, gen2;
    private bool started;

    public FrameStats(int warmupFrames = 60) => this.warmupFrames = Math.Max(0, warmupFrames);

    public int Frames => count;

    /// <summary>Call at the start of every frame; the previous frame is closed and recorded.</summary>
    public void FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var pause = GC.GetTotalPauseDuration();
        if (!started)
        {
            started = true;
            (lastTimestamp, lastAllocated, lastPause) = (now, allocated, pause);
            return;
        }
        var ms = Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds;
        count++;
        (count > warmupFrames ? steadyTimes : warmupTimes).Add(ms);
        if (count == warmupFrames + 1) SnapshotCollections();
        if (count > warmupFrames)
        {
            steadyAllocated += allocated - lastAllocated;
            steadyFrames++;
            longestPauseMs = Math.Max(longestPauseMs, (pause - lastPause).TotalMilliseconds);
        }
        (lastTimestamp, lastAllocated, lastPause) = (now, allocated, pause);
    }

    /// <summary>Closes the frame in progress without opening the next: what runs until the next start is not counted.</summary>
    public void Pause()
    {
        if (!started) return;
        FrameStarted();
        started = false;
    }

    private void SnapshotCollections() => (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    public FrameReport Report()
    {
        // Frame times of the steady state when there is one: the warm-up's loading frames would own the tail.
        var times = steadyTimes.Count > 0 ? steadyTimes : warmupTimes;
        var collected = steadyFrames > 0;
        return new FrameReport(
            count,
            times.Count,
            times.MeanMs,
            times.Percentile(0.50),
            times.Percentile(0.99),
            times.MaxMs,
            steadyFrames > 0 ? (double)steadyAllocated / steadyFrames : 0,
            collected ? GC.CollectionCount(0) - gen0 : 0,
            collected ? GC.CollectionCount(1) - gen1 : 0,
            collected ? GC.CollectionCount(2) - gen2 : 0,
            longestPauseMs);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

public readonly record struct FrameReport(
    int Frames, int TimedFrames, double MeanMs, double P50Ms, double P99Ms, double MaxMs,
    double BytesPerFrame, int Gen0, int Gen1, int Gen2, double LongestPauseMs)
{
    public string Format(string title)
    {
        var ci = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(ci, $"frame report ({title})");
        text.AppendLine(ci, $"  frames            {Frames} ({Frames - TimedFrames} warm-up, {TimedFrames} steady)");
        text.AppendLine(ci, $"  frame time ms     mean {MeanMs:0.000}  p50 {P50Ms:0.000}  p99 {P99Ms:0.000}  max {MaxMs:0.000}");
        text.AppendLine(ci, $"  allocated/frame   {BytesPerFrame:0.0} bytes");
        text.AppendLine(ci, $"  GC (steady)       gen0 {Gen0}  gen1 {Gen1}  gen2 {Gen2}  longest pause {LongestPauseMs:0.000} ms");
        return text.ToString();
    }
}
