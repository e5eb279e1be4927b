using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The outcome of one simulated game.</summary>
public readonly record struct BalanceGameResult(int Moves, double Score, int HighestIndex, bool HitMoveLimit);

/// <summary>
/// Plays whole games on the real board with a bot, applying after each merge the same board-side
/// aftermath the game screen applies (milestone record, then the spawn-range step with the retirement
/// of low blocks); dialogs, props, rewards and ads are left out. Each game draws from its own random
/// sources seeded from (seed, game number), so a seed gives the same results on any number of threads.
/// </summary>
public static class BalanceSimulator
{
    /// <summary>Safety stop for a game that would never run out of moves.</summary>
    public const int MaxMovesPerGame = 1_000_000;

    /// <summary>
    /// Plays <paramref name="games"/> games on <paramref name="maxThreads"/> threads (the calling one included; 0 or
    /// less: one per core the runtime reports), never more: each takes the next unplayed game until none is left. Every
    /// game has its own seed, so the results do not depend on the number of threads.
    /// </summary>
    public static BalanceGameResult[] Run(int games, int seed, BalanceBotKind bot, int maxThreads = -1)
    {
        var results = new BalanceGameResult[games];
        var threads = ThreadsFor(maxThreads, games);
        var next = -1;
        void Work()
        {
            for (var game = Interlocked.Increment(ref next); game < games; game = Interlocked.Increment(ref next))
                results[game] = PlayGame(seed, game, bot);
        }
        var helpers = new Thread[threads - 1];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(Work) { IsBackground = true, Name = "sim " + (i + 1) };
            helpers[i].Start();
        }
        Work();
        foreach (var helper in helpers) helper.Join();
        return results;
    }

    /// <summary>The threads <see cref="Run"/> uses for a request: 0 or less means one per core.</summary>
    public static int ThreadsFor(int maxThreads, int games) =>
        Math.Clamp(maxThreads > 0 ? maxThreads : Environment.ProcessorCount, 1, Math.Max(1, games));

    /// <summary>One whole game, until no move is left.</summary>
    public static BalanceGameResult PlayGame(int seed, int game, BalanceBotKind bot) => PlayGame(seed, game, bot, null, null);

    /// <summary>One whole game with its own spawn weights (the shared ones where null).</summary>
    public static BalanceGameResult PlayGame(int seed, int game, BalanceBotKind bot, int[]? weights, int? extraWeight)
    {
        var spawns = new SystemRandomSource(GameSeed(seed, game, 0));
        var choices = new SystemRandomSource(GameSeed(seed, game, 1));
        var map = new Map(DataConfig.mapSize.X, DataConfig.mapSize.Y, null, spawns)
        {
            spawnWeights = weights,
            spawnExtraWeight = extraWeight,
        };
        map.SetNumMap(null);
        var player = new BalanceBot(bot, choices);
        var chain = new List<int>(40);
        var moves = 0;
        var score = 0.0;

        while (!map.IsNoMoreMove && moves < MaxMovesPerGame)
        {
            if (!player.FindChain(map, chain)) break;
            for (var i = 0; i < chain.Count; i++)
                if (!map.AddtoMergeList(chain[i]))
                    throw new InvalidOperationException("bot chose a chain the board refuses");
            map.MergeClear();
            map.ResetData();

            var index = map.GetDataBlocks()[chain[chain.Count - 1]].Index;
            score += CalculatorZarvo.CalculateResult(index);
            moves++;

            map.UpdateMaxIndex(index);
            if (map.UpdateIndexList(index)) map.ResetData();
        }

        return new BalanceGameResult(moves, score, HighestOnBoard(map), moves >= MaxMovesPerGame);
    }

    /// <summary>A per-game seed mixed from the run's seed and the game number (and the stream).</summary>
    public static int GameSeed(int seed, int game, int stream)
    {
        // SplitMix64 finaliser: neighbouring games get unrelated seeds.
        var z = ((ulong)(uint)seed << 32 | (uint)game) * 2UL + (ulong)stream + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }

    // Blocks only leave the board when merged into a higher one or retired from the bottom of the range,
    // so the highest block left is the highest the game ever held.
    private static int HighestOnBoard(Map map)
    {
        var highest = 0;
        foreach (var block in map.GetDataBlocks().Values)
            if (block.Index > highest) highest = block.Index;
        return highest;
    }
}
