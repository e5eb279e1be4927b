/*
 * Checks the 8 by 5 board: chain building, merging with gravity and refill, the climbing spawn
 * range, the out-of-moves test, the boosters and saving. Most tests plant values on a grid without
 * equal neighbours, script the random draws and compare the whole result. A move runs in a fixed
 * order: AddtoMergeList for each block, MergeClear, then ResetData before the next chain. Merge
 * and move ids stay readable between the last two calls. Values are exponents of two, and blocks
 * keep their ids when they change cells.
 */
using Zarvo.Engine;
using static Zarvo.Game.Tests.Core.Boards;

namespace Zarvo.Game.Tests.Core;

public class MapTests
{
    public MapTests() => World.Reset(new SystemRandomSource(11));

    /// <summary>
    /// Checks both directions of the mapping: the block found in a cell must carry that cell's
    /// coordinates, and the 40 cells must hold 40 different blocks. A drop that moved a block in
    /// only one of the two places would fail here.
    /// </summary>
    private static void AssertConsistent(Map map)
    {
        var seen = new HashSet<int>();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
            {
                var block = map.GetBlockAt(x, y);
                Assert.Equal((x, y), (block.X, block.Y));
                Assert.True(seen.Add(block.Id), $"block {block.Id} in two cells");
            }
        Assert.Equal(40, seen.Count);
    }

    /// <summary>
    /// Reads one column from the top row down, so a block that falls appears at a higher position
    /// in the array.
    /// </summary>
    private static int[] Column(Map map, int y)
    {
        var grid = map.GetNumMap();
        var column = new int[8];
        for (var x = 0; x < 8; x++) column[x] = grid[x, y];
        return column;
    }

    [Fact]
    public void New_board_lays_ids_bottom_up_and_starts_on_the_default_range()
    {
        var map = new Map(8, 5, null);

        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                Assert.Equal((7 - x) * 5 + y, IdAt(map, x, y));
        Assert.Equal(Enumerable.Range(0, 40), map.GetMapSortDataBlocks().Select(b => b.Id));
        // Blocks exist before they have values; -1 marks them until SetNumMap fills the board.
        Assert.All(map.GetDataBlocks().Values, b => Assert.Equal(-1, b.Index));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, map.GetIndexList());
        var source = map.GetDataSource();
        // The pair is the high end first, then the low end.
        Assert.Equal((6, 1), source.indexRange);
        // The pair is the highest value on record and how often it has been made.
        Assert.Equal((1, 0), source.maxIndex);
        Assert.False(map.IsNoMoreMove);
    }

    [Fact]
    public void Random_fill_draws_every_block_in_id_order_without_the_refill_cap()
    {
        // Thirty-nine draws of the lowest value, then one of the highest. With the refill cap in
        // force most of them would be drawn again, and the count of 40 below would not hold.
        var random = new ScriptedRandom(Enumerable.Repeat(Pos(0), 39).Append(Pos(5)).ToArray());
        var map = new Map(8, 5, null, random);

        map.SetNumMap(null);

        Assert.Equal(40, random.Totals.Count);
        // The default weights add up to 10 + 15 + 15 + 10 + 10 + 10 = 70.
        Assert.All(random.Totals, t => Assert.Equal(70, t));
        Assert.Equal(6, map.GetDataBlocks()[39].Index);
        Assert.All(map.GetDataBlocks().Values.Where(b => b.Id < 39), b => Assert.Equal(1, b.Index));
    }

    /// <summary>
    /// Each case lists cells as row and column on the board in Chain_rule, with the answer expected
    /// for each add. Chains grow from one case step to the next, so a refusal is judged against the
    /// blocks accepted before it.
    /// </summary>
    public static TheoryData<(int, int)[], bool[]> ChainCases() => new()
    {
        // 2, 2, 4, 8: each step equal or one above, from the third block on.
        { new[] { (0, 0), (0, 1), (0, 2), (0, 3) }, new[] { true, true, true, true } },
        // 2, 4: the second must equal the first.
        { new[] { (0, 0), (1, 0) }, new[] { true, false } },
        // 2, 2, 8: two steps up.
        { new[] { (0, 0), (0, 1), (1, 2) }, new[] { true, true, false } },
        // Diagonal neighbours and equal values.
        { new[] { (0, 0), (1, 1), (0, 1) }, new[] { true, true, true } },
        // Same value two columns away.
        { new[] { (1, 1), (1, 3) }, new[] { true, false } },
        // A block already in the chain.
        { new[] { (0, 0), (0, 1), (0, 0) }, new[] { true, true, false } },
        // 4 then 2: values never fall along a chain.
        { new[] { (0, 2), (0, 1) }, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(ChainCases))]
    public void Chain_rule((int, int)[] cells, bool[] accepted)
    {
        var map = Build(Parse(
            "1 1 2 3 4",
            "2 1 3 1 9",
            "9 9 9 9 9",
            "9 9 9 9 9",
            "9 9 9 9 9",
            "9 9 9 9 9",
            "9 9 9 9 9",
            "9 9 9 9 9"), new ScriptedRandom());

        // The map is the only judge and keeps the chain between calls, so the order of the cells
        // matters.
        for (var i = 0; i < cells.Length; i++)
            Assert.Equal(accepted[i], map.AddtoMergeList(IdAt(map, cells[i].Item1, cells[i].Item2)));
    }

    [Fact]
    public void Merged_index_of_the_board_chain_and_its_last_block()
    {
        var map = Build(Parse(
            "1 1 2 3 4",
            "9 9 9 9 9", "9 9 9 9 9", "9 9 9 9 9", "9 9 9 9 9", "9 9 9 9 9", "9 9 9 9 9", "9 9 9 9 9"),
            new ScriptedRandom());

        Assert.Null(map.GetLastInfoInList());
        map.AddtoMergeList(IdAt(map, 0, 0));
        // A single block merges to nothing, shown as 0, and MergeClear refuses it. From two blocks
        // on the index is the exponent of the sum: 2 + 2 = 4 gives 2, adding 4 gives 3, adding 8
        // gives 4.
        Assert.Equal(0, map.GetMergedIndex());
        Assert.False(map.MergeClear());
        map.AddtoMergeList(IdAt(map, 0, 1));
        Assert.Equal(2, map.GetMergedIndex());
        map.AddtoMergeList(IdAt(map, 0, 2));
        Assert.Equal(3, map.GetMergedIndex());
        map.AddtoMergeList(IdAt(map, 0, 3));
        Assert.Equal(4, map.GetMergedIndex());
        Assert.Equal(IdAt(map, 0, 3), map.GetLastInfoInList()!.Id);

        // Backtracking removes by id.
        map.RemoveFromMergeList(IdAt(map, 0, 3));
        Assert.Equal(3, map.GetMergedIndex());
        map.RemoveAll();
        Assert.Empty(map.GetMergeIds());
    }

    /// <summary>
    /// The last block of the chain survives with the merged value and falls into the gap below it;
    /// the first one is reused as the new block on top. 32 + 32 = 64 gives index 6, and the planned
    /// draw gives 3.
    /// </summary>
    [Fact]
    public void Merging_two_in_one_column_drops_the_upper_block_and_refills_the_lower_at_the_top()
    {
        var grid = NoPairs();
        grid[7, 0] = 5;
        grid[6, 0] = 5;
        var random = new ScriptedRandom(Pos(2));
        var map = Build(grid, random);
        int lower = IdAt(map, 7, 0), upper = IdAt(map, 6, 0);

        map.AddtoMergeList(lower);
        map.AddtoMergeList(upper);
        Assert.True(map.MergeClear());

        Assert.Equal(new[] { 3, 1, 3, 1, 3, 1, 3, 6 }, Column(map, 0));
        Assert.Equal(upper, IdAt(map, 7, 0));
        Assert.Equal(lower, IdAt(map, 0, 0));
        Assert.Equal(new[] { lower, upper }, map.GetMergeIds());
        // The merged block comes first, then the blocks above it from the bottom up, and the
        // refilled block last.
        Assert.Equal(new[] { 5, 10, 15, 20, 25, 30, 35, 0 }, map.GetMoveIds());
        AssertConsistent(map);

        map.ResetData();
        Assert.Empty(map.GetMergeIds());
        Assert.Empty(map.GetMoveIds());
    }

    /// <summary>
    /// The chain runs through columns 2, 1 and 2 again. 32 + 32 + 32 = 96 is no power of two and
    /// goes up to 128, index 7. Each column drops only above its own hole, so the merged block at
    /// row 6 stays where it is.
    /// </summary>
    [Fact]
    public void Gravity_over_two_columns_keeps_the_merged_block_and_caps_a_refill_of_two()
    {
        var map = Build(Parse(
            "1 2 1 2 1",
            "3 4 3 4 3",
            "1 2 1 2 1",
            "3 4 3 4 3",
            "1 2 5 2 1",
            "3 5 3 4 3",
            "1 2 5 2 1",
            "3 4 3 4 3"), new ScriptedRandom(Pos(0), Pos(0), Pos(3)));
        int first = IdAt(map, 4, 2), second = IdAt(map, 5, 1), last = IdAt(map, 6, 2);

        foreach (var id in new[] { first, second, last }) Assert.True(map.AddtoMergeList(id));
        Assert.True(map.MergeClear());

        // The second refilled block drew 2 again, over its cap of 1 in a refill of 2, and re-drew 16.
        Assert.Equal(Parse(
            "1 4 1 2 1",
            "3 2 1 4 3",
            "1 4 3 2 1",
            "3 2 1 4 3",
            "1 4 3 2 1",
            "3 2 3 4 3",
            "1 2 7 2 1",
            "3 4 3 4 3"), map.GetNumMap());
        Assert.Equal(last, IdAt(map, 6, 2));
        Assert.Equal(first, IdAt(map, 0, 2));
        Assert.Equal(second, IdAt(map, 0, 1));
        // Column by column in chain order: the merged block is listed although it did not change
        // cells, then the blocks that fell, then the one refilled on top.
        Assert.Equal(new[] { last, 22, 27, 32, 37, first, 16, 21, 26, 31, 36, second }, map.GetMoveIds());
        AssertConsistent(map);
    }

    /// <summary>
    /// A refill of two allows one block per value. The first block takes one draw and the second
    /// its own draw plus 1000 redraws, 1002 in all; then the repeated value is accepted, so an
    /// unlucky source cannot block the game.
    /// </summary>
    [Fact]
    public void Refill_cap_gives_up_after_a_thousand_redraws()
    {
        var grid = NoPairs();
        grid[7, 0] = 5;
        grid[7, 1] = 5;
        grid[7, 2] = 5;
        var random = new ScriptedRandom(Enumerable.Repeat(Pos(0), 1002).ToArray());
        var map = Build(grid, random);
        foreach (var y in new[] { 0, 1, 2 }) map.AddtoMergeList(IdAt(map, 7, y));

        map.MergeClear();

        Assert.Equal(1002, random.Totals.Count);
        Assert.Equal(1, map.GetNumMap()[0, 0]);
        Assert.Equal(1, map.GetNumMap()[0, 1]);
    }

    /// <summary>
    /// The cap is half the refill, rounded up: 5 blocks give 3. The chain needs refill + 1 blocks
    /// because its last one survives.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void No_value_takes_more_than_half_of_a_refill_rounded_up(int refill, int cap)
    {
        // The draws ask for value 2 every time until excluded, then 4.
        var random = new ScriptedRandom(Enumerable.Repeat(Pos(0), cap).Concat(Enumerable.Repeat(Pos(0), 1).Append(Pos(1))).Concat(Enumerable.Repeat(Pos(1), 10)).ToArray());
        var grid = NoPairs();
        for (var y = 0; y < refill + 1 && y < 5; y++) grid[7, y] = 8;
        // A row has only five cells, so the sixth block of the largest case goes in the row above,
        // next to the end of the chain.
        if (refill + 1 > 5) grid[6, 4] = 8;
        var map = Build(grid, random);
        for (var y = 0; y < Math.Min(refill + 1, 5); y++) map.AddtoMergeList(IdAt(map, 7, y));
        if (refill + 1 > 5) map.AddtoMergeList(IdAt(map, 6, 4));

        map.MergeClear();

        // The merge list holds the chain in order with the survivor last, so taking the first
        // refill ids leaves exactly the refilled blocks.
        var drawn = map.GetMergeIds().Take(refill).Select(id => map.GetDataBlocks()[id].Index).ToList();
        Assert.Equal(cap, drawn.Count(v => v == 1));
        Assert.Equal(refill - cap, drawn.Count(v => v == 2));
    }

    /// <summary>
    /// Three merges in a row on one map. The later pairs are in columns 4 and 3, which the first
    /// merge does not shift: its last block sits at row 7 of column 3 and stays there, so the
    /// planted cells remain valid.
    /// </summary>
    [Fact]
    public void After_a_refill_of_three_each_distinct_value_gets_one_more_weight_once()
    {
        var grid = NoPairs();
        for (var y = 0; y < 4; y++) grid[7, y] = 5;
        grid[3, 4] = 6;
        grid[4, 4] = 6;
        grid[1, 3] = 8;
        grid[2, 3] = 8;
        var random = new ScriptedRandom(Pos(0), Pos(0), Pos(1));
        var map = Build(grid, random);

        for (var y = 0; y < 4; y++) map.AddtoMergeList(IdAt(map, 7, y));
        map.MergeClear();
        map.ResetData();
        Assert.Equal(new[] { 1, 1, 2 }, new[] { Column(map, 0)[0], Column(map, 1)[0], Column(map, 2)[0] });

        // Values 2 and 4 came out: weights 11, 16, 15, 10, 10, 10; a draw of 10 now lands on 2.
        random.Plan(10);
        map.AddtoMergeList(IdAt(map, 3, 4));
        map.AddtoMergeList(IdAt(map, 4, 4));
        map.MergeClear();
        map.ResetData();
        // The sum is now 70 + 2 = 72. Value 1 appeared twice in the refill but raised its weight
        // only once, and a draw of 10, which falls on value 2 by default, lands on value 1 because
        // its share now runs from 0 to 10.
        Assert.Equal(72, random.Totals[^1]);
        Assert.Equal(1, map.GetNumMap()[0, 4]);

        // That refill had one block: no bonus next time.
        map.AddtoMergeList(IdAt(map, 1, 3));
        map.AddtoMergeList(IdAt(map, 2, 3));
        map.MergeClear();
        Assert.Equal(70, random.Totals[^1]);
    }

    /// <summary>
    /// 1024 + 1024 makes 2048, index 11, which moves the spawn range from 1-6 to 2-7. Blocks of
    /// value 1 can no longer be spawned, so they are taken off the board and replaced from the new
    /// range.
    /// </summary>
    [Fact]
    public void Making_2048_on_a_fresh_range_retires_every_2_once()
    {
        var grid = NoPairs();
        grid[7, 0] = 10;
        grid[6, 0] = 10;
        var map = Build(grid, new SystemRandomSource(5));
        map.AddtoMergeList(IdAt(map, 7, 0));
        map.AddtoMergeList(IdAt(map, 6, 0));
        map.MergeClear();
        map.ResetData();
        var merged = map.GetDataBlocks()[IdAt(map, 7, 0)].Index;
        Assert.Equal(11, merged);
        // Collected before the range moves, since the same blocks carry new values afterwards.
        var twos = map.GetDataBlocks().Values.Where(b => b.Index == 1).Select(b => b.Id).OrderBy(id => id).ToList();
        Assert.NotEmpty(twos);

        Assert.Equal((11, 1), map.UpdateMaxIndex(merged));
        Assert.True(map.UpdateIndexList(merged));

        // The retired blocks are left in the merge list, as after a normal merge, so the same list
        // tells which blocks were replaced.
        Assert.Equal(twos, map.GetMergeIds());
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, map.GetIndexList());
        Assert.Equal(7, map.GetAddIndex());
        Assert.Equal(1, map.GetDeletetIndex());
        Assert.Equal((7, 2), map.GetDataSource().indexRange);
        Assert.All(map.GetDataBlocks().Values, b => Assert.InRange(b.Index, 2, 11));
        Assert.All(twos, id => Assert.Contains(id, map.GetMoveIds()));
        AssertConsistent(map);

        // The list must be emptied first; only then does the empty list below show that a repeated
        // 11 retires nothing.
        map.ResetData();
        Assert.False(map.UpdateIndexList(11));
        Assert.Empty(map.GetMergeIds());
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, map.GetIndexList());
    }

    /// <summary>
    /// The steps build on each other on one map. The range moves at 11, 14 and 18 and holds at 10,
    /// 13 and 17, while 20 lifts the low end from 4 to 6 in a single call. After each step no block
    /// may lie outside the new range.
    /// </summary>
    [Fact]
    public void Spawn_range_climbs_with_new_highest_blocks()
    {
        var map = new Map(8, 5, null, new SystemRandomSource(3));
        map.SetNumMap(null);
        var steps = new (int made, bool moved, int low, int high)[]
        {
            (10, false, 1, 6),
            (11, true, 2, 7),
            (13, false, 2, 7),
            (14, true, 3, 8),
            (17, false, 3, 8),
            (18, true, 4, 9),
            (20, true, 6, 11),
        };

        foreach (var (made, moved, low, high) in steps)
        {
            map.ResetData();
            Assert.Equal(moved, map.UpdateIndexList(made));
            Assert.Equal(Enumerable.Range(low, high - low + 1), map.GetIndexList());
            Assert.All(map.GetDataBlocks().Values, b => Assert.InRange(b.Index, low, high));
        }
    }

    [Fact]
    public void Milestone_record_and_top_block_test()
    {
        var map = new Map(8, 5, null);

        Assert.False(map.GetNewMaxIndex(8));
        // A new record starts its count at 1, and making the same value again counts up. A lower
        // value returns zeros and leaves the record alone.
        Assert.Equal((9, 1), map.UpdateMaxIndex(9));
        Assert.Equal((9, 2), map.UpdateMaxIndex(9));
        Assert.Equal((10, 1), map.UpdateMaxIndex(10));
        Assert.Equal((0, 0), map.UpdateMaxIndex(9));
        Assert.Equal((10, 1), map.GetDataSource().maxIndex);
        // Against a record of 10, 9 fails while 10 and 12 pass. The 8 tested at the start failed
        // against a record of 1, so exceeding the record is not enough by itself.
        Assert.False(map.GetNewMaxIndex(9));
        Assert.True(map.GetNewMaxIndex(10));
        Assert.True(map.GetNewMaxIndex(12));
    }

    /// <summary>
    /// Covers horizontal, vertical and both diagonal directions, mostly on the edges and corners,
    /// where a neighbour scan with wrong bounds would miss a pair.
    /// </summary>
    public static TheoryData<(int, int), (int, int)> PairCases() => new()
    {
        { (0, 0), (0, 1) },
        { (7, 3), (7, 4) },
        { (3, 4), (4, 4) },
        { (7, 0), (6, 1) },
        { (0, 3), (1, 4) },
        { (2, 2), (3, 3) },
        { (2, 3), (3, 2) },
        { (6, 0), (7, 0) },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void Any_pair_of_neighbours_is_a_move((int, int) a, (int, int) b)
    {
        var grid = NoPairs();
        // Value 9 does not occur in the background, so this pair is the only possible move.
        grid[a.Item1, a.Item2] = 9;
        grid[b.Item1, b.Item2] = 9;

        Assert.False(Build(grid, new ScriptedRandom()).IsNoMoreMove);
    }

    [Fact]
    public void No_equal_neighbours_is_out_of_moves_and_a_swap_that_makes_a_pair_clears_it()
    {
        var grid = NoPairs();
        // Two columns apart, the equal blocks are not neighbours. Swapping the first with the
        // block to its right brings it next to the other.
        grid[0, 0] = 9;
        grid[0, 2] = 9;
        var map = Build(grid, new ScriptedRandom());
        Assert.True(map.IsNoMoreMove);

        int a = IdAt(map, 0, 0), b = IdAt(map, 0, 1);
        map.SwapBlock(new List<int> { a, b });

        Assert.Equal(b, IdAt(map, 0, 0));
        Assert.Equal(a, IdAt(map, 0, 1));
        // The block's own coordinates have to change along with its cell; the moves test is then
        // already up to date without another call.
        Assert.Equal((0, 1), (map.GetDataBlocks()[a].X, map.GetDataBlocks()[a].Y));
        Assert.False(map.IsNoMoreMove);
        AssertConsistent(map);
    }

    [Fact]
    public void Out_of_moves_test_logs_its_answer_at_debug_level()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var map = Build(NoPairs(), new ScriptedRandom());

        map.CheckNoMoreMove();

        // Takes the newest line, since building the board may have logged earlier answers.
        Assert.EndsWith("[Vek] isNoMoreMove:True", sink.TextsAt(LogLevel.Info).Last());
        Vek.VekLog.SetLogType(Vek.VekLog.Enable_Warning | Vek.VekLog.Enable_Error);
        sink.Lines.Clear();
        map.CheckNoMoreMove();
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// Column 2 reads 1 3 1 3 1 3 1 3. Removing row 3 lets the 1 3 1 above it fall by one, and the
    /// hit block returns on top with the drawn 5. Rows 3 and 4 now both hold 1, which ends the
    /// out-of-moves state.
    /// </summary>
    [Fact]
    public void Hammer_drops_the_column_and_returns_the_block_on_top()
    {
        var map = Build(NoPairs(), new ScriptedRandom(Pos(4)));
        Assert.True(map.IsNoMoreMove);
        var hit = IdAt(map, 3, 2);

        map.DeleteBlock(hit);

        Assert.Equal(new[] { 5, 1, 3, 1, 1, 3, 1, 3 }, Column(map, 2));
        Assert.Equal(hit, IdAt(map, 0, 2));
        Assert.Equal(new[] { 27, 32, 37, hit }, map.GetMoveIds());
        Assert.False(map.IsNoMoreMove);
        AssertConsistent(map);
    }

    /// <summary>
    /// The corner goes from 1 to 2 and then equals its right neighbour, so the stuck board has a
    /// move again.
    /// </summary>
    [Fact]
    public void Double_raises_one_block_and_retests()
    {
        var map = Build(NoPairs(), new ScriptedRandom());
        var id = IdAt(map, 0, 0);

        map.Double(id);

        Assert.Equal(2, map.GetDataBlocks()[id].Index);
        Assert.False(map.IsNoMoreMove);
    }

    /// <summary>
    /// The sum is 40 times one value: 40 * 2 = 80 goes up to 128, index 7. For 590 the sum lies
    /// between 2^595 and 2^596, far beyond integer and float range, and must still give exactly
    /// 596.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(590, 596)]
    public void A_chain_of_all_forty_blocks_merges_exactly(int index, int merged)
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] = index;
        var map = Build(grid, new SystemRandomSource(9));
        for (var x = 0; x < 8; x++)
            for (var i = 0; i < 5; i++)
                Assert.True(map.AddtoMergeList(IdAt(map, x, x % 2 == 0 ? i : 4 - i)));

        Assert.Equal(merged, map.GetMergedIndex());
        Assert.True(map.MergeClear());

        var last = map.GetLastInfoInList()!;
        Assert.Equal(merged, last.Index);
        Assert.Equal((7, 0), (last.X, last.Y));
        Assert.Equal(40, map.GetMoveIds().Count);
        AssertConsistent(map);
    }

    /// <summary>
    /// The grid and the data source together are the saved form. The range has moved and a record
    /// exists, so a restore that fell back to defaults would show up.
    /// </summary>
    [Fact]
    public void Saved_form_round_trip_restores_values_range_and_milestone()
    {
        var map = new Map(8, 5, null, new SystemRandomSource(21));
        map.SetNumMap(null);
        map.UpdateMaxIndex(11);
        map.UpdateIndexList(11);
        map.ResetData();

        var numMap = map.GetNumMap();
        var source = map.GetDataSource();
        var restored = new Map(8, 5, source);
        restored.SetNumMap(numMap);

        Assert.Equal((7, 2), source.indexRange);
        Assert.Equal((11, 1), source.maxIndex);
        Assert.Equal(numMap, restored.GetNumMap());
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, restored.GetIndexList());
        Assert.Equal((7, 2), restored.GetDataSource().indexRange);
        Assert.Equal((11, 1), restored.GetDataSource().maxIndex);
        Assert.Equal(map.IsNoMoreMove, restored.IsNoMoreMove);
    }

    [Fact]
    public void Restoring_a_board_without_pairs_reports_out_of_moves()
    {
        var restored = new Map(8, 5, null);
        // Filling in a saved grid runs the moves test as well, so a finished game is recognised
        // without a move being made.
        restored.SetNumMap(NoPairs());
        Assert.True(restored.IsNoMoreMove);
    }

    [Fact]
    public void Saved_range_that_lists_nothing_falls_back_to_the_first_range()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;

        // With the high end first, (2, 5) runs from 5 up to 2 and holds no value. Only the range
        // is replaced; the record of (9, 2) is kept, and one warning is logged.
        var map = new Map(8, 5, new DataSource((2, 5), (9, 2)));

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, map.GetIndexList());
        Assert.Equal((9, 2), map.GetDataSource().maxIndex);
        Assert.Single(sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Restart_keeps_blocks_and_cells_and_deals_a_new_board()
    {
        var map = new Map(8, 5, null, new SystemRandomSource(4));
        map.SetNumMap(null);
        map.UpdateMaxIndex(14);
        map.UpdateIndexList(14);
        // Leaves a chain unfinished, so the test can see that Restart empties it.
        map.AddtoMergeList(0);
        // Copies the coordinates as plain values; the blocks themselves are reused by Restart and
        // could not serve as a record of the earlier state.
        var cells = map.GetDataBlocks().Values.Select(b => (b.Id, b.X, b.Y)).ToList();

        map.Restart(null);

        Assert.Equal(cells, map.GetDataBlocks().Values.Select(b => (b.Id, b.X, b.Y)));
        Assert.Empty(map.GetMergeIds());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, map.GetIndexList());
        Assert.Equal((1, 0), map.GetDataSource().maxIndex);
        Assert.All(map.GetDataBlocks().Values, b => Assert.InRange(b.Index, 1, 6));
    }

    [Fact]
    public void A_copied_board_matches_the_fresh_grid_and_refuses_another_size()
    {
        var map = new Map(8, 5, null, new SystemRandomSource(4));
        var grid = new int[8, 5];
        // The blocks of a fresh map hold -1 while a new array holds 0, so the grids match only if
        // the copy really wrote the cells.
        Assert.True(map.CopyNumMap(grid));
        Assert.Equal(map.GetNumMap(), grid);
        // A 5 by 8 array also has 40 cells, so the shape is compared and not just the size.
        Assert.False(map.CopyNumMap(new int[5, 8]));
    }
}
