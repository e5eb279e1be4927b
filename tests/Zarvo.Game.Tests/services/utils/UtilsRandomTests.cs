/*
 * Checks how Utils.Shuffle and Utils.GetRandomInt use the random source held by World. A scripted
 * source proves the exact ranges and swaps, while seeded sources prove repeatability and an even
 * spread. The source must be handed to World.Reset before the call under test, since the helpers
 * draw from there and take no source of their own.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public class UtilsRandomTests
{
    /// <summary>Answers a fixed script and records each range asked for.</summary>
    private sealed class ScriptedRandom : IRandomSource
    {
        private readonly Queue<int> answers;
        public readonly List<(int Min, int Max)> Asked = new();

        public ScriptedRandom(params int[] answers) => this.answers = new Queue<int>(answers);

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked.Add((minInclusive, maxExclusive));
            // Throws when the script is empty, so a draw beyond the scripted ones fails the test.
            return answers.Dequeue();
        }

        public float Value() => 0f;
    }

    [Fact]
    public void Shuffle_swaps_each_draw_with_the_shrinking_end()
    {
        var random = new ScriptedRandom(0, 2, 0);
        World.Reset(random);
        var list = new List<string> { "a", "b", "c", "d" };

        Utils.Shuffle(list);

        // [a b c d] -k=0-> [d b c a] -k=2 (itself)-> [d b c a] -k=0-> [b d c a]
        Assert.Equal(new[] { (0, 4), (0, 3), (0, 2) }, random.Asked);
        Assert.Equal(new[] { "b", "d", "c", "a" }, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_leaves_short_lists_and_draws_nothing(int count)
    {
        // With no answers scripted, a single draw would already throw.
        var random = new ScriptedRandom();
        World.Reset(random);
        var list = Enumerable.Range(0, count).ToList();

        Utils.Shuffle(list);

        Assert.Equal(Enumerable.Range(0, count), list);
        Assert.Empty(random.Asked);
    }

    [Fact]
    public void Shuffle_with_a_seeded_source_repeats_and_keeps_every_element()
    {
        // Resets the world on each run, so the same seed starts the same sequence from its
        // beginning.
        int[] Run(int seed)
        {
            World.Reset(new SystemRandomSource(seed));
            var array = Enumerable.Range(0, 20).ToArray();
            Utils.Shuffle(array);
            return array;
        }

        var first = Run(42);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        // Sorting the result must give back 0 to 19, which shows that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.OrderBy(n => n));
        Assert.NotEqual(first, Run(43));
    }

    [Fact]
    public void Shuffle_reaches_every_order_of_three_about_evenly()
    {
        // The fixed seed makes the counts the same on each run, so the tolerance below cannot fail
        // by chance.
        World.Reset(new SystemRandomSource(7));
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            Utils.Shuffle(list);
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Three items have 6 orders, so 6000 runs give about 1000 each, and 150 either way is
        // allowed.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void GetRandomInt_draws_from_the_world_source_in_zero_to_max()
    {
        var random = new ScriptedRandom(3);
        World.Reset(random);
        Assert.Equal(3, Utils.GetRandomInt(10));
        // The upper bound is passed on as exclusive, so GetRandomInt(10) can give 0 to 9.
        Assert.Equal((0, 10), Assert.Single(random.Asked));
    }
}
