/*
 * Checks that DictionaryComparer compares dictionaries by their contents, whatever order the
 * entries were added in, and gives equal ones the same hash, as a HashSet requires. The helper D
 * builds the small inputs, and the Pairs table lists them with the expected answer. Further tests
 * cover a custom value comparer, null dictionaries and real use as a set's comparer.
 */
using Vek;

namespace Zarvo.Game.Tests.Services;

public class DictionaryComparerTests
{
    private static Dictionary<string, string?> D(params (string Key, string? Value)[] pairs)
    {
        var d = new Dictionary<string, string?>();
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    /// <summary>
    /// A null value differs from "". The pair with one entry against two fails a comparer that
    /// walks only the smaller side.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>, Dictionary<string, string?>, bool> Pairs => new()
    {
        { D(("a", "1"), ("b", "2")), D(("b", "2"), ("a", "1")), true },
        { D(), D(), true },
        { D(("a", null)), D(("a", null)), true },
        { D(("a", "1")), D(("a", "2")), false },
        { D(("a", "1")), D(("b", "1")), false },
        { D(("a", "1")), D(("a", "1"), ("b", "2")), false },
        { D(("a", null)), D(("a", "")), false },
        { D(("a", "1"), ("b", "2")), D(("a", "2"), ("b", "1")), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equal_dictionaries_hash_alike_whatever_their_order(Dictionary<string, string?> x, Dictionary<string, string?> y, bool equal)
    {
        var comparer = new DictionaryComparer<string, string?>();

        Assert.Equal(equal, comparer.Equals(x, y));
        Assert.Equal(equal, comparer.Equals(y, x));
        // Unequal dictionaries may share a hash, so only equal pairs are held to this.
        if (equal) Assert.Equal(comparer.GetHashCode(x), comparer.GetHashCode(y));
    }

    [Fact]
    public void Swapped_values_hash_differently()
    {
        // A plain XOR of key and value hashes would make these collide.
        var comparer = new DictionaryComparer<string, string?>();
        // Both sides contain the same two keys and two values, so only the pairing can tell the
        // hashes apart.
        Assert.NotEqual(comparer.GetHashCode(D(("a", "1"), ("b", "2"))), comparer.GetHashCode(D(("a", "2"), ("b", "1"))));
    }

    [Fact]
    public void The_value_comparer_decides_both_equality_and_hash()
    {
        // Only the values differ in case. If the hash ignored this comparer, equal dictionaries
        // could land in different buckets of a set.
        var comparer = new DictionaryComparer<string, string?>(StringComparer.OrdinalIgnoreCase!);
        var x = D(("k", "Value"), ("j", "x"));
        var y = D(("j", "X"), ("k", "VALUE"));

        Assert.True(comparer.Equals(x, y));
        Assert.Equal(comparer.GetHashCode(x), comparer.GetHashCode(y));
    }

    [Fact]
    public void Null_dictionaries_compare_without_failing()
    {
        var comparer = new DictionaryComparer<string, string?>();
        Assert.True(comparer.Equals(null, null));
        Assert.False(comparer.Equals(D(), null));
        Assert.False(comparer.Equals(null, D()));
    }

    [Fact]
    public void A_set_keyed_by_contents_keeps_one_of_each()
    {
        var set = new HashSet<Dictionary<string, int>>(new DictionaryComparer<string, int>())
        {
            new() { ["a"] = 1, ["b"] = 2 },
            new() { ["b"] = 2, ["a"] = 1 },
            new() { ["a"] = 1 },
            new(),
            new(),
        };
        // Five are added: the first two are equal and so are the two empty ones, which leaves
        // three. Adding a duplicate is ignored and does not throw.
        Assert.Equal(3, set.Count);
    }
}
