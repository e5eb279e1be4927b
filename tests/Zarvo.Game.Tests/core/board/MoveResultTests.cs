using Zarvo.Engine;
using static Zarvo.Game.Tests.Core.Boards;

namespace Zarvo.Game.Tests.Core;

/// <summary>What the board model reports about a move, at release and once the move has landed.</summary>
public class MoveResultTests
{
    public MoveResultTests() => World.Reset(new SystemRandomSource(11));

    // Values 3..6 in 2x2 tiles: no pair anywhere, and the refill's drawn 1 pairs with nothing.
    private static int[,] Tiles()
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] = 3 + (x % 2) * 2 + (y % 2);
        return grid;
    }

    private static MoveResult MergeBottomPair(int value, DataSource? source, out Map map)
    {
        var grid = Tiles();
        grid[7, 0] = value;
        grid[7, 1] = value;
        map = Build(grid, new ScriptedRandom(), source);
        Assert.True(map.AddtoMergeList(IdAt(map, 7, 0)));
        Assert.True(map.AddtoMergeList(IdAt(map, 7, 1)));
        var move = new MoveResult();
        Assert.True(map.Merge(move));
        return move;
    }

    [Fact]
    public void Release_reports_the_chain_the_merged_block_and_out_of_moves()
    {
        var move = MergeBottomPair(5, null, out var map);

        Assert.Equal(new[] { 0, 1 }, move.Chain);
        Assert.Equal((1, 6), (move.MergedId, move.MergedIndex));
        // The bottom-left block left, its column fell by one and a new block came in at the top; the merged block changed.
        Assert.Equal(9, move.Moved.Count);
        Assert.True(move.OutOfMoves);
        Assert.Empty(map.GetMergeIds());
    }

    [Theory]
    // merged pair, stored record, new highest, top blocks, range change (added, retired)
    [InlineData(8, 8, 1, 9, 1, 1, 0, 0)]       // the first 512
    [InlineData(8, 9, 1, 9, 2, 1, 0, 0)]       // another 512
    [InlineData(4, 9, 1, 0, 0, 0, 0, 0)]       // below the record
    [InlineData(10, 10, 1, 11, 1, 1, 7, 1)]    // the first 2048 moves the range up
    public void Landing_reports_the_record_and_the_range(int value, int record, int times, int highest, int made, int top, int added, int retired)
    {
        var move = MergeBottomPair(value, new DataSource((6, 1), (record, times)), out var map);

        map.Settle(move);

        Assert.Equal((highest, made), move.NewHighest);
        Assert.Equal(top, move.TopBlocks);
        Assert.Equal(added > 0, move.RangeChanged);
        Assert.Equal((added, retired), (move.AddedIndex, move.RetiredIndex));
        // The refilled block drew the range's lowest value; a range change retires it again.
        Assert.Equal(added > 0 ? 1 : 0, move.Retired.Count);
    }

    [Fact]
    public void A_chain_of_one_does_not_merge_and_leaves_the_result_empty()
    {
        var map = Build(Tiles(), new ScriptedRandom());
        map.AddtoMergeList(0);
        var move = new MoveResult();
        move.Chain.Add(7);

        Assert.False(map.Merge(move));
        Assert.Empty(move.Chain);
    }
}
