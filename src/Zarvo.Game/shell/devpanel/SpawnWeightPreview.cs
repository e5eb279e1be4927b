using Vek;

namespace Zarvo.Game;

/// <summary>What a few thousand simulated games made of a weight table: the highest block of each game, and the moves.</summary>
public sealed class SpawnWeightOutcome
{
    public SpawnWeightOutcome(int[] weights, int extraWeight, BalanceGameResult[] results)
    {
        Weights = (int[])weights.Clone();
        ExtraWeight = extraWeight;
        Games = results.Length;
        var moves = new int[results.Length];
        for (var i = 0; i < results.Length; i++)
        {
            moves[i] = results[i].Moves;
            var index = results[i].HighestIndex;
            HighestCounts.TryGetValue(index, out var n);
            HighestCounts[index] = n + 1;
        }
        Array.Sort(moves);
        MedianMoves = Median(moves);
        var highest = new int[results.Length];
        for (var i = 0; i < results.Length; i++) highest[i] = results[i].HighestIndex;
        Array.Sort(highest);
        MedianHighest = results.Length == 0 ? 0 : highest[(results.Length - 1) / 2];
    }

    public int[] Weights { get; }
    public int ExtraWeight { get; }
    public int Games { get; }

    /// <summary>Games per highest block index.</summary>
    public SortedDictionary<int, int> HighestCounts { get; } = new();

    public double MedianMoves { get; }
    public int MedianHighest { get; }

    /// <summary>Share of the games whose highest block falls in [from, to] (value indices).</summary>
    public double Share(int from, int to)
    {
        if (Games == 0) return 0;
        var n = 0;
        foreach (var (index, count) in HighestCounts)
            if (index >= from && index <= to) n += count;
        return (double)n / Games;
    }

    private static double Median(int[] sorted)
    {
        if (sorted.Length == 0) return 0;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}

/// <summary>
/// Plays a weight table's games on all cores in the background. A new request cancels the one running, so only the
/// weights last asked about finish; the main thread polls <see cref="Progress"/> and <see cref="TryTake"/>. Every
/// table plays the same seeds, so two tables differ by their weights and not by their luck.
/// </summary>
public sealed class SpawnWeightPreview : IDisposable
{
    public const int DefaultGames = 2000;
    public const int Seed = 20260;

    private readonly int games;
    private readonly int maxThreads;
    private readonly BalanceBotKind bot;
    private CancellationTokenSource? cancel;
    private Task? running;
    private int completed;
    private SpawnWeightOutcome? finished;
    private int generation;
    private readonly object gate = new();

    /// <summary>All cores but one, which the frames keep.</summary>
    public static int BackgroundThreads => Math.Max(1, Environment.ProcessorCount - 1);

    public SpawnWeightPreview(int games = DefaultGames, int maxThreads = 0, BalanceBotKind bot = BalanceBotKind.Greedy)
    {
        this.games = Math.Max(1, games);
        this.maxThreads = maxThreads > 0 ? maxThreads : BackgroundThreads;
        this.bot = bot;
    }

    public int Games => games;

    /// <summary>Share of the current request's games played, 0 to 1; 1 once it is done, 0 with none.</summary>
    public float Progress => running is null && finished is null ? 0f : Math.Min(1f, Volatile.Read(ref completed) / (float)games);

    public bool IsRunning => running is { IsCompleted: false };

    /// <summary>How many requests were made; a finished outcome belongs to the last one.</summary>
    public int Generation
    {
        get
        {
            lock (gate) return generation;
        }
    }

    /// <summary>Starts playing the table's games, cancelling the request before. The arrays are copied.</summary>
    public void Request(int[] weights, int extraWeight)
    {
        cancel?.Cancel();
        var table = (int[])weights.Clone();
        var source = new CancellationTokenSource();
        cancel = source;
        Volatile.Write(ref completed, 0);
        int mine;
        lock (gate)
        {
            mine = ++generation;
            finished = null;
        }
        running = Task.Run(() => Play(table, extraWeight, source.Token, mine));
    }

    /// <summary>The outcome of the last request once all its games are played; each outcome is handed out once.</summary>
    public bool TryTake(out SpawnWeightOutcome? outcome)
    {
        lock (gate)
        {
            outcome = finished;
            finished = null;
        }
        return outcome is not null;
    }

    /// <summary>Waits for the running request (tests and tools; the game polls instead).</summary>
    public void Wait()
    {
        try
        {
            running?.Wait();
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
        }
    }

    /// <summary>Stops the running request; its outcome is never handed out.</summary>
    public void Cancel()
    {
        cancel?.Cancel();
        cancel = null;
        lock (gate)
        {
            generation++;
            finished = null;
        }
    }

    public void Dispose() => Cancel();

    /// <summary>Plays the games on the calling thread and the pool; null when cancelled.</summary>
    public static SpawnWeightOutcome? Simulate(int[] weights, int extraWeight, int games, BalanceBotKind bot, int maxThreads,
        CancellationToken token, Action? gamePlayed = null)
    {
        var results = new BalanceGameResult[games];
        var options = new ParallelOptions { MaxDegreeOfParallelism = maxThreads, CancellationToken = token };
        try
        {
            Parallel.For(0, games, options, (game, state) =>
            {
                if (token.IsCancellationRequested)
                {
                    state.Stop();
                    return;
                }
                VekLog.MuteDebugOnThisThread(true);
                // The frames come first: the games take what the main thread leaves.
                var thread = Thread.CurrentThread;
                var priority = thread.Priority;
                thread.Priority = ThreadPriority.Lowest;
                try
                {
                    results[game] = BalanceSimulator.PlayGame(Seed, game, bot, weights, extraWeight);
                }
                finally
                {
                    thread.Priority = priority;
                    VekLog.MuteDebugOnThisThread(false);
                }
                gamePlayed?.Invoke();
            });
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        return token.IsCancellationRequested ? null : new SpawnWeightOutcome(weights, extraWeight, results);
    }

    private void Play(int[] weights, int extraWeight, CancellationToken token, int mine)
    {
        var outcome = Simulate(weights, extraWeight, games, bot, maxThreads, token, () =>
        {
            if (mine == Volatile.Read(ref generation)) Interlocked.Increment(ref completed);
        });
        if (outcome is null) return;
        // Under the lock: a cancel between the check and the write would otherwise let a stale outcome through.
        lock (gate)
        {
            if (mine == generation) finished = outcome;
        }
    }
}
