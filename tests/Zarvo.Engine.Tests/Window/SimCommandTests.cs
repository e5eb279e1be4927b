/*
 * Follows the thread count of the simulation command from the option text to the printed table. An
 * absent --threads parses to 0, which ThreadsFor turns into the processor count, and no result is
 * larger than the number of games.
 */
using Zarvo.App;
using Zarvo.Game;

namespace Zarvo.Engine.Tests.Window;

public class SimCommandTests
{
    [Theory]
    [InlineData("--games 10", 0)]
    [InlineData("--games 10 --threads 3", 3)]
    public void Threads_default_to_one_per_core(string line, int threads)
    {
        Assert.True(SimCommand.TryParse(line.Split(' '), out var options, out var error), error);
        Assert.Equal(threads, options.Threads);
        // A thousand games keep the cap by game count out of play on a machine with up to 1000
        // processors.
        Assert.Equal(threads > 0 ? threads : Environment.ProcessorCount, BalanceSimulator.ThreadsFor(options.Threads, 1000));
    }

    [Theory]
    [InlineData("--threads 0")]
    [InlineData("--threads -2")]
    [InlineData("--threads x")]
    [InlineData("--threads")]
    public void Bad_thread_counts_are_refused(string line) =>
        Assert.False(SimCommand.TryParse(line.Split(' '), out _, out _));

    [Fact]
    public void No_more_threads_than_games_and_the_table_says_how_many_ran()
    {
        Assert.Equal(2, BalanceSimulator.ThreadsFor(8, 2));
        var options = new SimCommand.Options { Games = 3, Threads = 2 };
        var results = BalanceSimulator.Run(3, 1, BalanceBotKind.Greedy, 2);
        // The table is handed the resolved count as its own argument: ThreadsFor(2, 3) stays 2,
        // because three games can occupy both threads.
        Assert.Contains(" on 2 threads: ", SimCommand.FormatTable(options, results, 1.0, BalanceSimulator.ThreadsFor(2, 3)));
    }
}
