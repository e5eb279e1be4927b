namespace Zarvo.Engine.Raylib;

/// <summary>
/// Frame times as a histogram of whole microseconds, made once up front: a run of any length records without
/// allocating (a growing list would show up as one frame allocating megabytes, and could set off a full
/// collection), and percentiles come out to the microsecond.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Bins of one microsecond up to a tenth of a second; slower frames share the last bin.</summary>
    public const int Bins = 100_000;

    private readonly int[] counts = new int[Bins + 1];
    private double sum;

    public int Count { get; private set; }

    public double MaxMs { get; private set; }

    public double MeanMs => Count > 0 ? sum / Count : 0;

    public void Add(double ms)
    {
        var bin = double.IsFinite(ms) ? (int)Math.Clamp(Math.Round(ms * 1000), 0, Bins) : Bins;
        counts[bin]++;
        Count++;
        sum += ms;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>Nearest-rank percentile, to the microsecond; past the last bin, the slowest frame.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((int)Math.Ceiling(p * Count) - 1, 0, Count - 1);
        var seen = 0;
        for (var bin = 0; bin < Bins; bin++)
        {
            seen += counts[bin];
            if (seen > rank) return bin / 1000.0;
        }
        return MaxMs;
    }
}
