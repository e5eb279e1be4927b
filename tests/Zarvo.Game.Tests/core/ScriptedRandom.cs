/*
 * Supplies the fixtures of the board tests: a random source that replays planned draws, and
 * helpers that build and read 8 by 5 boards. A test plans draws, passes the source to a map
 * through Build, then compares the grid and the recorded totals. Grids are indexed by row from the
 * top, then column, and a cell holds an exponent, so 3 stands for the block 8.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Core;

/// <summary>Returns planned draws in order (then the lowest value) and records every range it was asked for.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> planned = new();

    public List<int> Totals { get; } = new();

    public ScriptedRandom(params int[] draws)
    {
        foreach (var d in draws) planned.Enqueue(d);
    }

    public void Plan(params int[] draws)
    {
        foreach (var d in draws) planned.Enqueue(d);
    }

    /// <summary>
    /// Draws not yet used; above zero after a test means the code asked for fewer than planned.
    /// </summary>
    public int Remaining => planned.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        // Only the upper bound is kept; for a weighted pick from zero it equals the sum of the
        // weights, so tests can see weight changes.
        Totals.Add(maxExclusive);
        if (planned.Count == 0) return minInclusive;
        var value = planned.Dequeue();
        // Throwing exposes a plan that no longer fits the weights, where clamping would silently
        // pick another value.
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException($"planned draw {value} outside [{minInclusive}, {maxExclusive})");
        return value;
    }

    public float Value() => 0f;
}

/// <summary>Boards written as text, top row first, for readable fixtures.</summary>
internal static class Boards
{
    // Draw that lands on a position of the default weights 10, 15, 15, 10, 10, 10.
    public static int Pos(int position) => new[] { 0, 10, 25, 40, 50, 60 }[position];

    /// <summary>
    /// The number of rows is free, but each row needs at least five numbers; further ones are
    /// ignored.
    /// </summary>
    public static int[,] Parse(params string[] rows)
    {
        var grid = new int[rows.Length, 5];
        for (var x = 0; x < rows.Length; x++)
        {
            var cells = rows[x].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var y = 0; y < 5; y++) grid[x, y] = int.Parse(cells[y]);
        }
        return grid;
    }

    /// <summary>2x2 tiles of 1..4: no two 8-neighbours are equal.</summary>
    public static int[,] NoPairs()
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] = (x % 2) * 2 + (y % 2) + 1;
        return grid;
    }

    public static Map Build(int[,] grid, IRandomSource random, DataSource? source = null)
    {
        var map = new Map(8, 5, source, random);
        map.SetNumMap(grid);
        return map;
    }

    public static int IdAt(Map map, int x, int y) => map.GetBlockAt(x, y).Id;

    public static string Render(Map map)
    {
        var grid = map.GetNumMap();
        var lines = new List<string>();
        for (var x = 0; x < 8; x++)
        {
            var cells = new string[5];
            for (var y = 0; y < 5; y++) cells[y] = grid[x, y].ToString();
            lines.Add(string.Join(' ', cells));
        }
        return string.Join('\n', lines);
    }
}
