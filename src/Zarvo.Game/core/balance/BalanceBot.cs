using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

public enum BalanceBotKind
{
    /// <summary>Among the chains found, the one that makes the highest value; the longest on ties.</summary>
    Greedy,

    /// <summary>A random valid chain (a random walk, see <see cref="BalanceBot"/>).</summary>
    Random,
}

/// <summary>
/// Picks a chain on a real <see cref="Map"/> for the balance simulator. It reads the board cell by cell
/// and answers with block ids in drag order, which the caller feeds through the board's own chain rule.
/// </summary>
/// <remarks>
/// Greedy search is depth-first from every cell, following the chain rule. Boards with many equal
/// values hold a huge number of paths, so each start cell gets a budget of
/// <see cref="NodesPerStart"/> visited chains (40 × 2000 = 80,000 at most per move); the best chain
/// seen within the budgets wins. The random bot starts at a uniformly chosen cell that has a valid
/// second block, then at each step picks uniformly among the valid next blocks plus, once the chain
/// has two blocks, "stop".
/// </remarks>
public sealed class BalanceBot
{
    public const int NodesPerStart = 2000;

    private const int Row = 8;
    private const int Cloumn = 5;
    private const int Cells = Row * Cloumn;

    private readonly BalanceBotKind kind;
    private readonly IRandomSource random;
    private readonly int[] values = new int[Cells];
    private readonly int[] ids = new int[Cells];
    private readonly int[] path = new int[Cells];
    private readonly int[] bestPath = new int[Cells];
    private readonly int[] options = new int[9];
    private readonly int[] starts = new int[Cells];
    private int bestLength;
    private int bestMerged;
    private int budget;

    public BalanceBot(BalanceBotKind kind, IRandomSource random)
    {
        this.kind = kind;
        this.random = random;
    }

    /// <summary>Fills <paramref name="chain"/> with the chosen block ids; false when the board has no move.</summary>
    public bool FindChain(Map map, List<int> chain)
    {
        chain.Clear();
        for (var x = 0; x < Row; x++)
            for (var y = 0; y < Cloumn; y++)
            {
                var block = map.GetBlockAt(x, y);
                values[x * Cloumn + y] = block.Index;
                ids[x * Cloumn + y] = block.Id;
            }

        var length = kind == BalanceBotKind.Greedy ? SearchGreedy() : WalkRandom();
        for (var i = 0; i < length; i++) chain.Add(ids[bestPath[i]]);
        return length >= 2;
    }

    private int SearchGreedy()
    {
        bestLength = 0;
        bestMerged = 0;
        for (var cell = 0; cell < Cells; cell++)
        {
            budget = NodesPerStart;
            path[0] = cell;
            Extend(1UL << cell, 1, values[cell], 1UL);
        }
        return bestLength;
    }

    // sum holds the chain's values relative to its first block (2^(v - v0)); a valid chain rises by at
    // most one per block, so 40 blocks stay far inside 64 bits.
    private void Extend(ulong visited, int length, int first, ulong sum)
    {
        if (--budget < 0) return;
        var lastCell = path[length - 1];
        if (length >= 2)
        {
            var merged = first + (64 - BitOperations.LeadingZeroCount(sum - 1));
            if (merged > bestMerged || (merged == bestMerged && length > bestLength))
            {
                bestMerged = merged;
                bestLength = length;
                Array.Copy(path, bestPath, length);
            }
        }

        // Each depth keeps its own next steps: the shared buffer would be overwritten by the deeper calls.
        Span<int> next = stackalloc int[9];
        var count = CollectOptions(lastCell, visited, length, next);
        for (var i = 0; i < count; i++)
        {
            var cell = next[i];
            path[length] = cell;
            Extend(visited | (1UL << cell), length + 1, first, sum + (1UL << (values[cell] - first)));
            if (budget < 0) return;
        }
    }

    private int WalkRandom()
    {
        var startCount = 0;
        for (var cell = 0; cell < Cells; cell++)
            if (CollectOptions(cell, 1UL << cell, 1, options) > 0) starts[startCount++] = cell;
        if (startCount == 0) return 0;

        var current = starts[random.Range(0, startCount)];
        var visited = 1UL << current;
        var length = 1;
        bestPath[0] = current;
        while (true)
        {
            var count = CollectOptions(current, visited, length, options);
            var choices = length >= 2 ? count + 1 : count;
            if (count == 0) break;
            var pick = random.Range(0, choices);
            if (pick == count) break; // stop
            current = options[pick];
            visited |= 1UL << current;
            bestPath[length++] = current;
        }
        return length;
    }

    /// <summary>The unvisited neighbours a chain ending on the cell may go on to, in a fixed order; returns how many.</summary>
    private int CollectOptions(int lastCell, ulong visited, int length, Span<int> into)
    {
        var last = values[lastCell];
        int lx = lastCell / Cloumn, ly = lastCell % Cloumn;
        var count = 0;
        for (var dx = -1; dx <= 1; dx++)
        {
            var x = lx + dx;
            if (x < 0 || x >= Row) continue;
            for (var dy = -1; dy <= 1; dy++)
            {
                var y = ly + dy;
                if (y < 0 || y >= Cloumn) continue;
                var cell = x * Cloumn + y;
                if ((visited & (1UL << cell)) != 0) continue;
                var v = values[cell];
                if (v == last || (length >= 2 && v == last + 1)) into[count++] = cell;
            }
        }
        return count;
    }
}
