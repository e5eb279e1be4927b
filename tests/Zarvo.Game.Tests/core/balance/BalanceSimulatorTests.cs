/*
 * Checks the simulator that plays whole games with a bot, and the two bots themselves. Simulator
 * runs are compared by seed and thread count, while the bots get prepared boards. Chains found by
 * a bot are fed back into the map, so the map's own chain rule judges them.
 */
using Zarvo.Engine;
using static Zarvo.Game.Tests.Core.Boards;

namespace Zarvo.Game.Tests.Core;

public class BalanceSimulatorTests
{
    public BalanceSimulatorTests()
    {
        World.Reset(new SystemRandomSource(1));
        Vek.VekLog.SetLogType(Vek.VekLog.Enable_Warning | Vek.VekLog.Enable_Error);
    }

    [Theory]
    [InlineData(BalanceBotKind.Greedy)]
    [InlineData(BalanceBotKind.Random)]
    public void Same_seed_gives_the_same_games_on_any_number_of_threads(BalanceBotKind bot)
    {
        // Twelve games on one thread and on four must be equal in content and order, so a result
        // may not depend on which thread finishes first.
        var one = BalanceSimulator.Run(12, 42, bot, maxThreads: 1);
        var many = BalanceSimulator.Run(12, 42, bot, maxThreads: 4);
        var other = BalanceSimulator.Run(12, 43, bot, maxThreads: 4);

        Assert.Equal(one, many);
        Assert.NotEqual(one, other);
        Assert.All(one, r =>
        {
            Assert.True(r.Moves > 0);
            Assert.False(r.HitMoveLimit);
            // The smallest merge is 2 + 2 = 4, so no move can score less.
            Assert.True(r.Score >= 4 * r.Moves);
        });
    }

    [Theory]
    // 2 2 4 on top and 2 2 2 2 at the bottom both make 8: the longer wins.
    [InlineData(new[] { 1, 1, 2 }, 3, 4, 7)]
    // 2 2 4 8 on top makes 16, above the bottom's 8.
    [InlineData(new[] { 1, 1, 2, 3 }, 4, 4, 0)]
    public void Greedy_takes_the_highest_value_then_the_longest_chain(int[] top, int merged, int length, int row)
    {
        var grid = NoPairs();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                grid[x, y] += 9;
        for (var y = 0; y < top.Length; y++) grid[0, y] = top[y];
        for (var y = 0; y < 4; y++) grid[7, y] = 1;
        var map = Build(grid, new ScriptedRandom());
        var chain = new List<int>();

        Assert.True(new BalanceBot(BalanceBotKind.Greedy, new ScriptedRandom()).FindChain(map, chain));

        Assert.Equal(length, chain.Count);
        // Adding the ids in the bot's order fails at the first step that breaks the chain rule.
        foreach (var id in chain) Assert.True(map.AddtoMergeList(id));
        Assert.Equal(merged, map.GetMergedIndex());
        Assert.All(chain, id => Assert.Equal(row, map.GetDataBlocks()[id].X));
    }

    [Fact]
    public void Bots_find_nothing_on_a_board_without_moves()
    {
        var map = Build(NoPairs(), new ScriptedRandom());
        var chain = new List<int>();

        Assert.False(new BalanceBot(BalanceBotKind.Greedy, new SystemRandomSource(1)).FindChain(map, chain));
        Assert.False(new BalanceBot(BalanceBotKind.Random, new SystemRandomSource(1)).FindChain(map, chain));
    }

    [Fact]
    public void Random_bot_chains_pass_the_board_rule()
    {
        var map = new Map(8, 5, null, new SystemRandomSource(8));
        map.SetNumMap(null);
        var bot = new BalanceBot(BalanceBotKind.Random, new SystemRandomSource(9));
        var chain = new List<int>();
        for (var move = 0; move < 50 && !map.IsNoMoreMove; move++)
        {
            Assert.True(bot.FindChain(map, chain));
            Assert.True(chain.Count >= 2);
            foreach (var id in chain) Assert.True(map.AddtoMergeList(id));
            Assert.True(map.MergeClear());
            // Empties the merge list, so the next chain starts from nothing.
            map.ResetData();
        }
    }
}
