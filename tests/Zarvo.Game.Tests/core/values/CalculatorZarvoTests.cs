/*
 * Tests the arithmetic on block powers, where a block of power p stands for 2^p: its short display
 * text, the result of a merge, the block ids to add and delete, the doubling cost and the tally
 * key. Tables fix the values on both sides of each boundary. Merge results come from two
 * implementations that must agree, and random chains check both against exact BigInteger sums. The
 * largest finite power is 601; from 602 on the display is ∞.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Core;

public class CalculatorZarvoTests
{
    /// <summary>
    /// Ten powers make one suffix step, and the remainder gives the number: 295 is 29 tens and 5,
    /// so 2^5 = 32 with the 29th suffix, "32z". Up to 13 the number is written in full, so 8192
    /// appears and 14 is the first short form, "16K".
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(10, "1024")]
    [InlineData(13, "8192")]
    [InlineData(14, "16K")]
    [InlineData(19, "512K")]
    [InlineData(20, "1M")]
    [InlineData(29, "512M")]
    [InlineData(31, "2B")]
    [InlineData(40, "1a")]
    [InlineData(295, "32z")]
    [InlineData(300, "1aa")]
    [InlineData(559, "512az")]
    [InlineData(560, "1ba")]
    [InlineData(600, "1be")]
    [InlineData(601, "2be")]
    [InlineData(602, "∞")]
    [InlineData(int.MaxValue, "∞")]
    public void DisplayStr_gives_the_short_notation(int power, string text) =>
        Assert.Equal(text, CalculatorZarvo.DisplayStr(power));

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void DisplayStr_below_one_warns_and_gives_empty(int power)
    {
        World.Reset(new SystemRandomSource(1));
        var sink = new ListLogSink();
        Log.Sink = sink;

        Assert.Equal("", CalculatorZarvo.DisplayStr(power));
        var warning = Assert.Single(sink.TextsAt(LogLevel.Warning));
        // The clock is not fixed in this class, so the check skips the time at the start of the
        // line.
        Assert.EndsWith("[Vek] Display not found! power: " + power, warning);
    }

    /// <summary>
    /// The sixty are K, M and B, then a to z at 3 to 28, aa to az at 29 to 54, and ba to be at 55
    /// to 59. Order matters because display and tally keys follow the position in this array.
    /// </summary>
    [Fact]
    public void Suffixes_are_sixty_distinct_in_order()
    {
        var s = CalculatorZarvo.ScientificNotationStr;
        Assert.Equal(60, s.Length);
        Assert.Equal(60, s.Distinct().Count());
        Assert.Equal(new[] { "K", "M", "B", "a" }, s[..4]);
        Assert.Equal("z", s[28]);
        Assert.Equal("aa", s[29]);
        Assert.Equal("az", s[54]);
        Assert.Equal(new[] { "ba", "bb", "bc", "bd", "be" }, s[55..]);
        Assert.Equal("∞", CalculatorZarvo.InfinityStr);
    }

    /// <summary>
    /// Gives (0, 0) up to power 10 and again at 602. The listed powers from 17 to 601 fit power - 9
    /// to add and power - 15 to delete: 18 gives (9, 3). Between 14 and 17 the pair stays at (8,
    /// 2).
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(11, 7, 1)]
    [InlineData(13, 7, 1)]
    [InlineData(14, 8, 2)]
    [InlineData(16, 8, 2)]
    [InlineData(17, 8, 2)]
    [InlineData(18, 9, 3)]
    [InlineData(601, 592, 586)]
    [InlineData(602, 0, 0)]
    public void GetNewBlockIds_follows_the_schedule(int power, int add, int delete) =>
        Assert.Equal((add, delete), CalculatorZarvo.GetNewBlockIds(power));

    /// <summary>
    /// Each case lists the powers and the smallest power whose value covers their sum. For 1, 1, 1
    /// the sum is 6, which rounds up to 8, so 3; for 3, 3, 4, 5 it is 64, exactly 6. A power of 0
    /// counts as 1, and an empty list gives 0.
    /// </summary>
    public static TheoryData<int[], int> MergeCases() => new()
    {
        { new[] { 1, 1 }, 2 },
        { new[] { 1, 1, 1 }, 3 },
        { new[] { 1, 1, 2 }, 3 },
        { new[] { 3, 3, 4, 5 }, 6 },
        { new[] { 3, 3, 3, 3, 3 }, 6 },
        { new[] { 5 }, 5 },
        { Array.Empty<int>(), 0 },
        // Exact powers of two must not be pushed up: 2^1 + 2^1 + 2^2 + ... + 2^39 = 2^40.
        { new[] { 1 }.Concat(Enumerable.Range(1, 39)).ToArray(), 40 },
        // One more than a power of two: 2 + 4 + ... + 2^40 = 2^41 - 2.
        { Enumerable.Range(1, 40).ToArray(), 41 },
        // Huge indices: 32 blocks of 2^590 make exactly 2^595, 40 make 2^596.
        { Enumerable.Repeat(590, 32).ToArray(), 595 },
        { Enumerable.Repeat(590, 40).ToArray(), 596 },
        { new[] { 600, 600 }, 601 },
        // Far apart (not a chain, but the arithmetic must still be exact).
        { new[] { 1, 100 }, 101 },
        { new[] { 100, 1 }, 101 },
        { new[] { 0, 0, 200, 200 }, 202 },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Both_merge_forms_give_the_smallest_power_not_below_the_sum(int[] powers, int expected)
    {
        Assert.Equal(expected, CalculatorZarvo.CalculatePower2(powers));
        Assert.Equal(expected, CalculatorZarvo.CalculatePower(powers));
        // Powers of two up to 2^601 are exact in a double, so comparing without a tolerance is
        // sound. The empty list has power 0 and so a result of 1.
        Assert.Equal(Math.Pow(2, expected), CalculatorZarvo.CalculateResult2(powers));
        Assert.Equal(Math.Pow(2, expected), CalculatorZarvo.CalculateResult(powers));
    }

    [Fact]
    public void Merge_power_of_no_input_is_zero()
    {
        Assert.Equal(0, CalculatorZarvo.CalculatePower2(null));
        Assert.Equal(0, CalculatorZarvo.CalculatePower(null));
    }

    [Fact]
    public void Merge_power_matches_big_integer_reference_for_random_valid_chains()
    {
        // The fixed seed repeats the same 2000 chains on every run, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (var round = 0; round < 2000; round++)
        {
            var length = random.Next(2, 41);
            var chain = new int[length];
            chain[0] = random.Next(1, 560);
            chain[1] = chain[0];
            // After the equal opening pair, each link keeps the power before it or, one time in
            // three, goes up by one. The start is at most 559 and there are at most 38 further
            // links, so the powers stay at 597 or below.
            for (var i = 2; i < length; i++) chain[i] = chain[i - 1] + (random.Next(3) == 0 ? 1 : 0);

            var sum = BigInteger.Zero;
            foreach (var p in chain) sum += BigInteger.One << p;
            // The bit length of sum - 1 is the logarithm rounded up. Sum 6 gives 5, binary 101, so
            // 3; sum 8 gives 7, binary 111, also 3. Without the subtraction an exact power such as
            // 8 would come out one too high.
            var expected = (int)(sum - 1).GetBitLength();

            Assert.Equal(expected, CalculatorZarvo.CalculatePower2(chain));
            Assert.Equal(expected, CalculatorZarvo.CalculatePower(chain));
        }
    }

    /// <summary>
    /// Power 9 is the first with a cost, 250, and each further power adds 10: power 20 costs 250 +
    /// 11 * 10 = 360. Lower and negative powers cost 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 250)]
    [InlineData(10, 260)]
    [InlineData(11, 270)]
    [InlineData(20, 360)]
    public void DoubleBlockCost_starts_at_512(int power, int cost) =>
        Assert.Equal(cost, CalculatorZarvo.DoubleBlockCost(power));

    /// <summary>
    /// Here one power is one suffix, unlike the display's ten: the position is power - 10, so 39
    /// gives position 29, "aa". Below 10 the key is empty, and from 70 on, past the last suffix, it
    /// is ∞.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(9, "")]
    [InlineData(10, "K")]
    [InlineData(11, "M")]
    [InlineData(12, "B")]
    [InlineData(13, "a")]
    [InlineData(38, "z")]
    [InlineData(39, "aa")]
    [InlineData(69, "be")]
    [InlineData(70, "∞")]
    [InlineData(601, "∞")]
    [InlineData(602, "∞")]
    [InlineData(int.MaxValue, "∞")]
    public void GetFlagStrByPower_gives_the_tally_key(int power, string key) =>
        Assert.Equal(key, CalculatorZarvo.GetFlagStrByPower(power));

    [Fact]
    public void Every_tally_key_is_a_suffix_or_infinity()
    {
        var keys = new HashSet<string>(CalculatorZarvo.ScientificNotationStr) { "∞", "" };
        // The sweep runs from negative powers to well past the last suffix, so an index outside
        // the array would show up at either end.
        for (var p = -5; p < 800; p++) Assert.Contains(CalculatorZarvo.GetFlagStrByPower(p), keys);
    }
}
