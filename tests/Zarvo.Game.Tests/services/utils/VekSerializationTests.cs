/*
 * Fixes the JSON shape of the two VekSerialization types and what they recover from it. A
 * dictionary is written as a list of keys and a list of values matched by position, and a plain
 * list as one target array. The exact text is asserted because renamed fields would make stored
 * records unreadable.
 */
using System.Text.Json;
using Vek;

namespace Zarvo.Game.Tests.Services;

public class VekSerializationTests
{
    [Fact]
    public void A_dictionary_travels_as_parallel_lists_in_enumeration_order()
    {
        var source = new VekSerialization<string, int>(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });

        var json = JsonSerializer.Serialize(source);
        var back = JsonSerializer.Deserialize<VekSerialization<string, int>>(json)!;

        Assert.Equal("{\"keys\":[\"b\",\"a\"],\"values\":[2,1]}", json);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, back.ToDictionary());
    }

    [Theory]
    [InlineData("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}", "a=1,b=2")]
    [InlineData("{\"keys\":[\"a\"],\"values\":[1,2,3]}", "a=1")]
    [InlineData("{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}", "a=2")]
    [InlineData("{\"keys\":null,\"values\":[1]}", "")]
    [InlineData("{}", "")]
    public void A_damaged_record_keeps_what_pairs_up(string json, string expected)
    {
        // Pairs are made up to the shorter list: three keys and two values give two pairs. A
        // repeated key keeps its last value, and a null or absent list gives an empty dictionary.
        var back = JsonSerializer.Deserialize<VekSerialization<string, int>>(json)!;
        Assert.Equal(expected, string.Join(",", back.ToDictionary().Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_list_round_trips()
    {
        var json = JsonSerializer.Serialize(new VekSerialization<int>(new List<int> { 3, 1, 2 }));
        Assert.Equal("{\"target\":[3,1,2]}", json);
        Assert.Equal(new[] { 3, 1, 2 }, JsonSerializer.Deserialize<VekSerialization<int>>(json)!.ToList());
    }
}
