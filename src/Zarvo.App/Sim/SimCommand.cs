/*
 * Turns command-line arguments into a batch of simulated games and a text report. Run has TryParse
 * fill an Options, sets the log level and the spawn weights, times BalanceSimulator.Run and prints
 * what FormatTable returns. The weights travel through the static ProbabilityClass.probabilitys,
 * so they must be set before the games start, and they stay set afterwards. Only Run writes to the
 * console; it returns 0 for help or a finished run and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Vek;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>Headless balance simulator: plays whole games with a bot and prints a table.</summary>
public static class SimCommand
{
    /// <summary>
    /// The defaults quoted here repeat the initial values in Options, so change both together.
    /// </summary>
    public const string Usage =
        "usage: sim --games N [--seed S] [--weights w1,w2,w3,w4,w5,w6] [--bot greedy|random] [--threads N]\n" +
        "  --games N     number of whole games to play (N >= 1, default 1000)\n" +
        "  --seed S      run seed (integer, default 1); the same seed gives the same table\n" +
        "  --weights     six non-negative spawn weights, lowest value first (default 10,15,15,10,10,10)\n" +
        "  --bot         greedy: highest value, longest on ties (default); random: a random valid chain\n" +
        "  --threads N   threads that play games (N >= 1, default: one per core)";

    /// <summary>
    /// Keeps parsing and number formatting the same whatever the machine's regional settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// These are fields rather than properties because TryParse passes them as out arguments.
    /// </summary>
    public sealed class Options
    {
        public int Games = 1000;
        public int Seed = 1;
        public int[] Weights = { 10, 15, 15, 10, 10, 10 };
        public BalanceBotKind Bot = BalanceBotKind.Greedy;

        /// <summary>0: one per core.</summary>
        public int Threads;
    }

    public static int Run(string[] args)
    {
        // The "or" belongs to the pattern, so the length check covers both spellings.
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("sim: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Debug lines would be built for every draw; production runs at warning level too.
        VekLog.SetLogType(VekLog.Enable_Warning | VekLog.Enable_Error);
        ProbabilityClass.probabilitys = options.Weights;

        // Covers the games alone, so parsing and formatting do not lower the moves per second.
        var watch = Stopwatch.StartNew();
        var results = BalanceSimulator.Run(options.Games, options.Seed, options.Bot, options.Threads);
        watch.Stop();

        // ThreadsFor turns a setting of 0 into the count to be printed.
        Console.Write(FormatTable(options, results, watch.Elapsed.TotalSeconds, BalanceSimulator.ThreadsFor(options.Threads, options.Games)));
        return 0;
    }

    /// <summary>
    /// No arguments at all is valid and gives the defaults; a repeated option takes its last value.
    /// After a false result the options may be partly filled and should not be used.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // "--name=value" is the same as "--name value".
            string? inline = null;
            // "--games=50" splits into "--games" and "50". "--=5" has its sign at index 2, stays
            // whole and is reported as unknown. "--games=" gives an empty value, not null, so it
            // fails as a number instead of swallowing the next argument.
            var equals = name.StartsWith("--", StringComparison.Ordinal) ? name.IndexOf('=') : -1;
            if (equals > 2)
            {
                inline = name[(equals + 1)..];
                name = name[..equals];
            }
            if (name is not ("--games" or "--seed" or "--weights" or "--bot" or "--threads"))
            {
                error = "unknown argument '" + name + "'";
                return false;
            }
            if (inline is null && i + 1 >= args.Length)
            {
                error = name + " needs a value";
                return false;
            }
            // Moving i here makes the loop skip the value. Whatever follows is taken, so "--games
            // --seed" complains about the value '--seed'.
            var value = inline ?? args[++i];
            switch (name)
            {
                case "--games":
                    // NumberStyles.None accepts digits only, so "+5", "1,000" and numbers too big
                    // for an int are refused.
                    if (!int.TryParse(value, NumberStyles.None, Inv, out options.Games) || options.Games < 1)
                    {
                        error = "--games must be a whole number of at least 1, not '" + value + "'";
                        return false;
                    }
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, Inv, out options.Seed))
                    {
                        error = "--seed must be an integer, not '" + value + "'";
                        return false;
                    }
                    break;
                case "--weights":
                    if (!TryParseWeights(value, out options.Weights))
                    {
                        error = "--weights must be six non-negative integers with a positive sum, e.g. 10,15,15,10,10,10, not '" + value + "'";
                        return false;
                    }
                    break;
                case "--threads":
                    // An explicit 0 is refused; one thread per core is had by leaving the option
                    // out.
                    if (!int.TryParse(value, NumberStyles.None, Inv, out options.Threads) || options.Threads < 1)
                    {
                        error = "--threads must be a whole number of at least 1, not '" + value + "'";
                        return false;
                    }
                    break;
                case "--bot":
                    if (value == "greedy") options.Bot = BalanceBotKind.Greedy;
                    else if (value == "random") options.Bot = BalanceBotKind.Random;
                    else
                    {
                        error = "--bot must be greedy or random, not '" + value + "'";
                        return false;
                    }
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// Hands out an empty array until every check has passed, so a caller never sees half-parsed
    /// weights.
    /// </summary>
    private static bool TryParseWeights(string text, out int[] weights)
    {
        weights = Array.Empty<int>();
        var parts = text.Split(',');
        if (parts.Length != 6) return false;
        var parsed = new int[6];
        // A long, because six large int values could overflow an int before the range check.
        long sum = 0;
        for (var i = 0; i < 6; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, Inv, out parsed[i])) return false;
            sum += parsed[i];
        }
        // Refuses six zeros, which would leave nothing to draw, and sums above 1,073,741,823.
        if (sum <= 0 || sum > int.MaxValue / 2) return false;
        weights = parsed;
        return true;
    }

    /// <summary>
    /// Needs at least one result, since the maximum is read at n - 1; TryParse ensures this by
    /// refusing fewer than one game.
    /// </summary>
    public static string FormatTable(Options options, BalanceGameResult[] results, double seconds, int threads)
    {
        var n = results.Length;
        var moves = new double[n];
        var scores = new double[n];
        var highest = new int[n];
        long totalMoves = 0;
        var capped = 0;
        for (var i = 0; i < n; i++)
        {
            moves[i] = results[i].Moves;
            scores[i] = results[i].Score;
            highest[i] = results[i].HighestIndex;
            totalMoves += results[i].Moves;
            if (results[i].HitMoveLimit) capped++;
        }
        // Ranks and the grouping below need ascending order. Each array is sorted by itself, so
        // the figures in one column may come from different games.
        Array.Sort(moves);
        Array.Sort(scores);
        Array.Sort(highest);

        var w = new StringWriter(Inv);
        w.WriteLine("Balance simulation: {0} games, bot {1}, seed {2}, weights {3}",
            n, options.Bot.ToString().ToLowerInvariant(), options.Seed, string.Join(",", options.Weights));
        w.WriteLine();
        w.WriteLine("{0,-16}{1,20}{2,20}{3,20}", "", "median", "p90", "max");
        w.WriteLine("{0,-16}{1,20:N0}{2,20:N0}{3,20:N0}", "moves per game", Rank(moves, 0.5), Rank(moves, 0.9), moves[n - 1]);
        w.WriteLine("{0,-16}{1,20:N0}{2,20:N0}{3,20:N0}", "score", Rank(scores, 0.5), Rank(scores, 0.9), scores[n - 1]);
        w.WriteLine("{0,-16}{1,20}{2,20}{3,20}", "highest block",
            Display(Rank(highest, 0.5)), Display(Rank(highest, 0.9)), Display(highest[n - 1]));
        w.WriteLine();
        w.WriteLine("{0,-16}{1,10}{2,10}", "highest block", "games", "%");
        // Equal values are adjacent after sorting, so each pass counts one run: 3, 3, 5 gives two
        // games (66.67%) and then one (33.33%). j always passes i, so the loop ends.
        for (var i = 0; i < n;)
        {
            var j = i;
            while (j < n && highest[j] == highest[i]) j++;
            // Nine places plus the percent sign fill the ten of the heading.
            w.WriteLine("{0,-16}{1,10}{2,9:F2}%", Display(highest[i]), j - i, 100.0 * (j - i) / n);
            i = j;
        }
        w.WriteLine();
        if (capped > 0) w.WriteLine("{0} games stopped at the limit of {1:N0} moves", capped, BalanceSimulator.MaxMovesPerGame);
        w.WriteLine("{0:N0} moves in {1:F2} s on {2} threads: {3:N0} moves/s",
            totalMoves, seconds, threads, seconds > 0 ? totalMoves / seconds : 0);
        return w.ToString();
    }

    // Nearest rank: the smallest value with at least that share of games at or below it.
    private static T Rank<T>(T[] sorted, double share)
    {
        // For ten games a share of 0.5 gives rank 5, index 4, and 0.9 gives rank 9, index 8.
        // Nothing is averaged, so the result is a value that really occurred.
        var rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }

    /// <summary>
    /// Indexes below 1 print as a dash and do not reach DisplayStr.
    /// </summary>
    private static string Display(int index) => index < 1 ? "-" : CalculatorZarvo.DisplayStr(index);
}
