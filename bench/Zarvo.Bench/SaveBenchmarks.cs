using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.Bench;

/// <summary>
/// Main-thread cost of the saves one merge makes, over the real file store in a temp folder: the five
/// bookkeeping calls, each forced to save (a new highest block and a new best total every time), and the
/// same plus the end-of-frame hand-off of the values to the background writer. The disk write itself runs
/// on the writer thread and is not in these numbers.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveBenchmarks
{
    private readonly FrameClock clock = new();
    private string folder = "";
    private FilePreferenceStore store = null!;
    private PlayerManager manager = null!;
    private double score;
    private int merges;
    private int maxIndex;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zarvo-bench-" + Guid.NewGuid().ToString("N"));
        store = new FilePreferenceStore(folder);
        World.Reset(new SystemRandomSource(1), store);
        manager = PlayerManager.Instance!;
        manager.Init();
        // A played-in record: tallies for the usual range of blocks.
        for (var index = 1; index <= 20; index++) manager.AddUpBlockNum(index);
        maxIndex = manager.GetMaxIndex();
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        World.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void MergeBookkeeping() => Merge();

    [Benchmark]
    public void MergeBookkeepingAndEndOfFrame()
    {
        Merge();
        clock.Advance(1f / 60f);
        store.Tick(clock);
    }

    /// <summary>
    /// Everything one merge stores, as the board and the score display call it: the combo figure, the three
    /// tallies, the game's highest block, both best scores, then the end of the frame.
    /// </summary>
    [Benchmark]
    public void WholeMergeAndEndOfFrame()
    {
        manager.SetComboNum(merges + 2);
        Merge();
        manager.SetMaxNumber(maxIndex, "4K");
        clock.Advance(1f / 60f);
        store.Tick(clock);
    }

    private void Merge()
    {
        var index = 10 + (merges++ & 7);
        manager.AddUpAchieve(index);
        manager.AddUpBlockNum(index);
        manager.SaveNewMaxIndex(++maxIndex);
        score += 2048;
        manager.SaveBestScore(score);
        manager.SetBestScore(score);
    }
}
