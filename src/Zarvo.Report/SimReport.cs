/*
 * Plays simulated games and charts their outcome on a page. Run reads the options, calls Play for
 * the current spawn table and again for a trial table if TryReadWeights gave one, then passes the
 * results to HighestBlock and MovesPerGame and writes the page. The run for today's table comes
 * first in the list, and HighestBlock takes its tiers from that entry. Play hands the weights over
 * through the static ProbabilityClass.probabilitys, swapping the table in and back out, so calls
 * to it must follow one another.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vek;
using Zarvo.Game;

namespace Zarvo.Report;

/// <summary>
/// The balance simulator's games as a page: the highest block per game (in the developer panel's tiers) and the
/// moves per game, for today's spawn weights and, given a file, a trial table beside them.
/// </summary>
public static partial class SimReport
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var games = 1000;
        var seed = 1;
        var outPath = "";
        int[]? trial = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (!CommandLine.Next(args, ref i, out var name, out var value, out var problem)) return Fail(error, problem);
            switch (name)
            {
                // TryParse overwrites games even when it fails, but then the guard is false and
                // the next case returns, so a bad number never reaches the simulation.
                // NumberStyles.None refuses signs and blanks.
                case "--games" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out games) && games is >= 1 and <= 1_000_000:
                    break;
                case "--games":
                    return Fail(error, "--games must be a whole number from 1 to 1000000, not '" + value + "'");
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    break;
                case "--seed":
                    return Fail(error, "--seed must be an integer, not '" + value + "'");
                case "--out":
                    outPath = value;
                    break;
                case "--weights":
                    if (!TryReadWeights(value, out trial, out var why)) return Fail(error, "--weights " + value + ": " + why);
                    break;
                default:
                    return Fail(error, "unknown argument '" + name + "'");
            }
        }
        if (outPath.Length == 0) return Fail(error, "--out FILE is needed");

        VekLog.SetLogType(VekLog.Enable_Warning | VekLog.Enable_Error);
        var today = (int[])ProbabilityClass.probabilitys.Clone();
        var runs = new List<(string Name, BalanceGameResult[] Results)> { ("today " + string.Join(",", today), Play(games, seed, today, error)) };
        // The trial gets the same seed and number of games as today's table, so that the weights
        // are the only argument that differs.
        if (trial is not null) runs.Add(("trial " + string.Join(",", trial), Play(games, seed, trial, error)));

        var charts = new List<Chart> { HighestBlock(runs), MovesPerGame(runs) };
        var summary = new List<(string, string)>
        {
            ("Games per table", games.ToString("N0", CultureInfo.InvariantCulture)),
            ("Seed", seed.ToString(CultureInfo.InvariantCulture)),
        };
        foreach (var (name, results) in runs)
            summary.Add((name, "median moves " + Median(results.Select(r => (double)r.Moves)) + ", median highest block " +
                               CalculatorZarvo.DisplayStr((int)Median(results.Select(r => (double)r.HighestIndex)))));
        try
        {
            HtmlPage.Write(outPath, HtmlPage.Render("Zarvo Puzzle: balance simulation", summary, charts));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("zarvo-report: can't write " + outPath + ": " + e.Message);
            return 1;
        }
        output.WriteLine("zarvo-report: " + runs.Count * games + " simulated games charted in " + outPath);
        return 0;
    }

    /// <summary>
    /// The simulator call takes no table, so the weights go into the static field for the length of
    /// the run, and the finally puts the earlier array back even when the run throws.
    /// </summary>
    private static BalanceGameResult[] Play(int games, int seed, int[] weights, TextWriter error)
    {
        var before = ProbabilityClass.probabilitys;
        ProbabilityClass.probabilitys = weights;
        try
        {
            var progress = ProgressBar.ForConsole();
            progress.Report("simulating " + string.Join(",", weights), 0, games);
            var results = BalanceSimulator.Run(games, seed, BalanceBotKind.Greedy);
            progress.Report("simulating " + string.Join(",", weights), games, games);
            return results;
        }
        finally
        {
            ProbabilityClass.probabilitys = before;
        }
    }

    /// <summary>
    /// Finds, per tier and table, the percentage of games whose highest block falls in that tier.
    /// Labels come from Charts.Tiers and bounds from SpawnWeightChart, so both must place the tiers
    /// around the same median or the labels would name the wrong ranges.
    /// </summary>
    private static Chart HighestBlock(List<(string Name, BalanceGameResult[] Results)> runs)
    {
        // The tiers sit around the first table's median, so both tables share one axis.
        var first = runs[0].Results.GroupBy(r => r.HighestIndex).Select(g => (g.Key, g.Count())).ToList();
        var (labels, _) = Charts.Tiers(first);
        var median = (int)Median(runs[0].Results.Select(r => (double)r.HighestIndex));
        var firstIndex = SpawnWeightChart.FirstIndexAround(median);
        var grid = new double[labels.Length, runs.Count];
        var rows = new List<object?[]>();
        for (var b = 0; b < labels.Length; b++)
        {
            var (from, to) = SpawnWeightChart.Range(firstIndex, b);
            var row = new object?[runs.Count + 1];
            row[0] = labels[b];
            for (var s = 0; s < runs.Count; s++)
            {
                var results = runs[s].Results;
                // Both ends of the tier count, and 137 of 1000 games gives 13.7.
                grid[b, s] = 100.0 * results.Count(r => r.HighestIndex >= from && r.HighestIndex <= to) / results.Length;
                row[s + 1] = Math.Round(grid[b, s], 2);
            }
            rows.Add(row);
        }
        var plot = ChartKit.GroupedBars("Highest block per game", "highest block on the board", "% of games", labels,
            runs.Select(r => r.Name).ToArray(), grid);
        return new Chart("Highest block per game",
            "The highest block each simulated game reached, in the developer panel's tiers around today's median.",
            "BalanceSimulator.Run(games, seed, greedy bot) per spawn-weight table", ["tier", .. runs.Select(r => r.Name + " %")],
            rows, ChartKit.Png(plot));
    }

    /// <summary>
    /// Counts games per bucket of moves, with one width for all tables so that their bars compare
    /// directly. It needs at least one game, since it indexes into the sorted array.
    /// </summary>
    private static Chart MovesPerGame(List<(string Name, BalanceGameResult[] Results)> runs)
    {
        // Sorted so that a rank can be read by index. With 1000 games the width comes from
        // all[989], the 990th shortest; below 100 games nothing is subtracted, so 50 games use
        // all[49], the longest. If that game had 137 moves, 138 / 20 gives 6.9 and RoundWidth
        // makes it 10.
        var all = runs.SelectMany(r => r.Results).Select(r => r.Moves).Order().ToArray();
        // Twenty buckets over all but the longest 1 % of games; the last bucket takes that tail.
        var width = RoundWidth((all[(int)(all.Length * 0.99) - (all.Length >= 100 ? 1 : 0)] + 1) / 20.0);
        // The rounded width puts the game it was taken from in one of the first twenty buckets, so
        // a 21st is needed only for the tail. At width 10, a longest game of 137 moves gives 14
        // buckets; one of 450 gives 21, the last starting at 200.
        var buckets = Math.Min(all[^1] / width + 1, 21);
        var grid = new double[buckets, runs.Count];
        for (var s = 0; s < runs.Count; s++)
            foreach (var r in runs[s].Results)
                grid[Math.Min(r.Moves / width, buckets - 1), s]++;
        // The plus appears only when a game lies beyond the last bucket's own width: for a bucket
        // starting at 200 with width 10, a longest game of 205 leaves the label 200, and one of
        // 210 makes it 200+.
        string Name(int b) => b == buckets - 1 && all[^1] >= (b + 1) * width
            ? (b * width).ToString(CultureInfo.InvariantCulture) + "+"
            : (b * width).ToString(CultureInfo.InvariantCulture);
        var labels = Enumerable.Range(0, buckets).Select(Name).ToArray();
        var rows = Enumerable.Range(0, buckets)
            .Select(b => new object?[] { Name(b) }.Concat(Enumerable.Range(0, runs.Count).Select(s => (object?)grid[b, s])).ToArray())
            .ToList();
        var plot = ChartKit.GroupedBars("Moves per game", "moves (bucket start)", "games", labels, runs.Select(r => r.Name).ToArray(), grid);
        return new Chart("Moves per game", "How many merges each simulated game lasted, in " + width + "-move buckets; the last holds the longest games.",
            "BalanceSimulator.Run(games, seed, greedy bot) per spawn-weight table", ["moves", .. runs.Select(r => r.Name)], rows,
            ChartKit.Png(plot));
    }

    /// <summary>Six non-negative integers with a positive sum, separated by commas, blanks or lines (a JSON array will do).</summary>
    public static bool TryReadWeights(string path, out int[] weights, out string problem)
    {
        // Stays empty on the failing returns; the parsed table is handed out only after the last
        // check.
        weights = [];
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "no such file"; return false; }
            if (info.Length > 4096) { problem = "larger than a weight table can be"; return false; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        // The outer brackets go first, so [5, 3, 1] and 5 3 1 split alike; a separator at either
        // end leaves an empty piece, which is dropped.
        var parts = Separators().Split(text.Trim().Trim('[', ']')).Where(p => p.Length > 0).ToArray();
        var parsed = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i]) || parsed[i] > 1_000_000)
            {
                problem = "'" + parts[i] + "' is not a weight (a whole number from 0 to 1000000)";
                return false;
            }
        if (parsed.Length != ProbabilityClass.probabilitys.Length)
        {
            problem = "needs " + ProbabilityClass.probabilitys.Length + " weights, lowest value first; it has " + parsed.Length;
            return false;
        }
        // Sum throws on overflow, so it comes after the cap on a single weight and the test of
        // their number, which keep the total far below the int limit.
        if (parsed.Sum() == 0)
        {
            problem = "the weights add up to 0";
            return false;
        }
        weights = parsed;
        problem = "";
        return true;
    }

    /// <summary>The next bucket width of 1, 2 or 5 times a power of ten, so the axis reads in round numbers.</summary>
    private static int RoundWidth(double raw)
    {
        // Tries 1, 2, 5, then 10, 20, 50 and so on, and returns the first that is at least raw:
        // 6.9 gives 10 and 12 gives 20. The result is at least 1, so callers can divide by it.
        var width = 1;
        while (true)
            foreach (var step in new[] { 1, 2, 5 })
                if (width * step >= raw) return width * step;
                else if (step == 5) width *= 10;
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values, 1, 2, 3, 4 giving 3, so no
    /// averaged half appears when callers cast to int. Empty input gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Returns the exit code for a wrong command line, so that Run can report and leave in one
    /// statement.
    /// </summary>
    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine("zarvo-report sim: " + problem);
        error.WriteLine(ReportCommand.Usage);
        return 2;
    }

    [GeneratedRegex(@"[\s,;]+")]
    private static partial Regex Separators();
}
