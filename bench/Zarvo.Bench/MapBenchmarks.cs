using BenchmarkDotNet.Attributes;
using Vek;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.Bench;

/// <summary>
/// One move on a full board and the out-of-moves scan.
/// <para>
/// A move changes the board, so every <see cref="Move3"/> call first puts the stored values back into
/// the 40 cells (the blocks stay wherever the previous move left them, which is a valid board of the
/// same values), then builds the 3-block chain along the bottom row by cell, and merges it: merged
/// value, gravity in two columns, a refill of two weighted draws with the cap, and the out-of-moves
/// scan. <see cref="Restore"/> measures the put-back and chain building alone, so the move itself is
/// the difference. Debug logging is off, as the settings asset sets it in production.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private Map map = null!;
    private Map noPairs = null!;
    private Map earlyPair = null!;
    private int[,] stored = null!;

    [GlobalSetup]
    public void Setup()
    {
        VekLog.SetLogType(VekLog.Enable_Warning | VekLog.Enable_Error);
        stored = NoPairsGrid();
        stored[7, 0] = 5;
        stored[7, 1] = 5;
        stored[7, 2] = 5;
        map = new Map(8, 5, null, new SystemRandomSource(1));
        map.SetNumMap(stored);

        noPairs = new Map(8, 5, null, new SystemRandomSource(2));
        noPairs.SetNumMap(NoPairsGrid());

        earlyPair = new Map(8, 5, null, new SystemRandomSource(3));
        earlyPair.SetNumMap(null);
    }

    [Benchmark]
    public int Restore()
    {
        PutBack();
        var last = map.GetLastInfoInList()!.Id;
        map.ResetData();
        return last;
    }

    [Benchmark]
    public bool Move3()
    {
        PutBack();
        var merged = map.MergeClear();
        map.ResetData();
        return merged;
    }

    /// <summary>Worst case: no pair anywhere, every block's forward neighbours are read.</summary>
    [Benchmark]
    public bool CheckNoMoreMove_NoPairs()
    {
        noPairs.CheckNoMoreMove();
        return noPairs.IsNoMoreMove;
    }

    /// <summary>A dealt board: the scan usually stops at the first few blocks.</summary>
    [Benchmark]
    public bool CheckNoMoreMove_Dealt()
    {
        earlyPair.CheckNoMoreMove();
        return earlyPair.IsNoMoreMove;
    }

    private void PutBack()
    {
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                map.GetBlockAt(x, y).SetIndex(stored[x, y]);
        map.AddtoMergeList(map.GetBlockAt(7, 0).Id);
        map.AddtoMergeList(map.GetBlockAt(7, 1).Id);
        map.AddtoMergeList(map.GetBlockAt(7, 2).Id);
    }

    private static int[,] NoPairsGrid()
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] = (x % 2) * 2 + (y % 2) + 1;
        return grid;
    }
}
