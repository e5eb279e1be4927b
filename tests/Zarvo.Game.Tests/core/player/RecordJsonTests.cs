/*
 * Pins the exact JSON text of the stored player, game and achievement records as VekJson writes
 * it, and checks that the text reads back to the same values. Fresh records are compared whole
 * with the constants below, so a renamed, reordered or retyped field fails here. Further tests
 * cover a played board, int-keyed tallies, doubles at the edges of their range, absent fields and
 * texts of the wrong shape. The constants and NumberedBoard hold no state and are internal, which
 * lets other tests in the assembly build on the same data.
 */
using System.Text.Json;
using Vek;

namespace Zarvo.Game.Tests.Data;

public class RecordJsonTests
{
    private const string FreshAnalytics =
        "{\"gameResult\":false,\"comboNum\":0,\"wrongCount\":0,\"useSmash\":0,\"useExchange\":0,\"watchAd\":0,\"maxNumber\":\"0\",\"maxPow\":0,\"isUseTool\":false}";

    internal const string FreshPlayer = "{\"name\":\"\",\"avatorId\":0,\"diamond\":350,\"playTimes\":0,\"maxIndex\":1,\"adsFree\":false}";

    /// <summary>
    /// A game with no board yet: numMap is null and newData is true. The index range (6, 1) and
    /// maximum (1, 0) are what a DataSource made without arguments holds.
    /// </summary>
    internal const string FreshGame =
        "{\"score\":0.0,\"numMap\":null,\"dataSource\":{\"indexRange\":{\"Item1\":6,\"Item2\":1},\"maxIndex\":{\"Item1\":1,\"Item2\":0}}," +
        "\"bestScore\":0.0,\"newData\":true,\"dataAnalytics\":" + FreshAnalytics + "}";

    /// <summary>
    /// The 60 notation suffixes in order, then ∞, which makes 61 keys. The comparison is on text,
    /// so key order counts and ∞ has to be written as the character itself, not as an escape.
    /// </summary>
    internal const string DefaultAchieve =
        "{\"bestScore\":0.0,\"notationDict\":{\"K\":0,\"M\":0,\"B\":0,\"a\":0,\"b\":0,\"c\":0,\"d\":0,\"e\":0,\"f\":0,\"g\":0,\"h\":0,\"i\":0," +
        "\"j\":0,\"k\":0,\"l\":0,\"m\":0,\"n\":0,\"o\":0,\"p\":0,\"q\":0,\"r\":0,\"s\":0,\"t\":0,\"u\":0,\"v\":0,\"w\":0,\"x\":0,\"y\":0,\"z\":0," +
        "\"aa\":0,\"ab\":0,\"ac\":0,\"ad\":0,\"ae\":0,\"af\":0,\"ag\":0,\"ah\":0,\"ai\":0,\"aj\":0,\"ak\":0,\"al\":0,\"am\":0,\"an\":0,\"ao\":0," +
        "\"ap\":0,\"aq\":0,\"ar\":0,\"as\":0,\"at\":0,\"au\":0,\"av\":0,\"aw\":0,\"ax\":0,\"ay\":0,\"az\":0,\"ba\":0,\"bb\":0,\"bc\":0,\"bd\":0," +
        "\"be\":0,\"∞\":0},\"numDict\":{}}";

    /// <summary>Cell [x, y] holds 10x + y, so a swapped axis or a reversed row shows at once.</summary>
    /// <summary>Every cell a different block index the game can make (1 and up).</summary>
    internal static int[,] NumberedBoard()
    {
        // Since y stays below 10, no two cells share a number: [0, 0] is 1, [2, 3] is 24 and [7,
        // 4] is 75.
        var board = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                board[x, y] = 10 * x + y + 1;
        return board;
    }

    [Fact]
    public void Fresh_records_have_the_stored_shape()
    {
        Assert.Equal(FreshPlayer, VekJson.Serialize(DataPlayer.Default()));
        Assert.Equal(FreshGame, VekJson.Serialize(new DataGame()));
        Assert.Equal(DefaultAchieve, VekJson.Serialize(DataAchieve.Default()));
        Assert.Equal(61, DataAchieve.Default().notationDict.Count);
    }

    [Fact]
    public void A_saved_board_is_eight_rows_of_five_with_its_moved_range()
    {
        var game = new DataGame();
        // SetData also clears newData, which is why the expected text has false where a fresh
        // record has true. The first index x becomes the outer JSON array, giving eight rows of
        // five.
        game.SetData(350.5, NumberedBoard(), new DataSource((8, 2), (12, 3)));
        game.bestScore = 1e20;
        game.dataAnalytics.maxNumber = "4096";
        game.dataAnalytics.maxPow = 12;

        Assert.Equal(
            "{\"score\":350.5,\"numMap\":[[1,2,3,4,5],[11,12,13,14,15],[21,22,23,24,25],[31,32,33,34,35],[41,42,43,44,45]," +
            "[51,52,53,54,55],[61,62,63,64,65],[71,72,73,74,75]],\"dataSource\":{\"indexRange\":{\"Item1\":8,\"Item2\":2}," +
            "\"maxIndex\":{\"Item1\":12,\"Item2\":3}},\"bestScore\":1E+20,\"newData\":false,\"dataAnalytics\":{\"gameResult\":false," +
            "\"comboNum\":0,\"wrongCount\":0,\"useSmash\":0,\"useExchange\":0,\"watchAd\":0,\"maxNumber\":\"4096\",\"maxPow\":12,\"isUseTool\":false}}",
            VekJson.Serialize(game));
    }

    [Fact]
    public void Tallies_by_index_use_string_keys_and_read_back_as_ints()
    {
        var achieve = new DataAchieve { bestScore = 2048 };
        // The larger key goes in first, so the expected text shows that entries are written in
        // insertion order and not sorted. The notationDict stays empty here because the plain
        // constructor, unlike Default(), does not fill it.
        achieve.numDict[11] = 3;
        achieve.numDict[1] = 40;
        var json = VekJson.Serialize(achieve);
        Assert.Equal("{\"bestScore\":2048.0,\"notationDict\":{},\"numDict\":{\"11\":3,\"1\":40}}", json);
        Assert.Equal(achieve.numDict, VekJson.Deserialize<DataAchieve>(json)!.numDict);
    }

    /// <summary>
    /// Whole numbers keep a ".0" and large ones use an exponent with a sign. The largest double and
    /// the smallest positive one mark the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(-0.0, "-0.0")]
    [InlineData(350.5, "350.5")]
    [InlineData(4096.0, "4096.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e20, "1E+20")]
    [InlineData(1180591620717411303424.0, "1.1805916207174113E+21")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(double.Epsilon, "5E-324")]
    public void Doubles_are_written_shortest_with_a_decimal_point_and_read_back_exactly(double value, string text)
    {
        Assert.Equal(text, RoundTripDoubleConverter.Format(value));
        var back = VekJson.Deserialize<DataAchieve>(VekJson.Serialize(new DataAchieve { bestScore = value }))!.bestScore;
        // Comparing bits tells -0.0 from 0.0, which compare as equal numbers, so a lost sign would
        // otherwise pass unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
    }

    [Fact]
    public void Non_finite_doubles_survive_as_names()
    {
        foreach (var value in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity })
        {
            var json = VekJson.Serialize(new DataAchieve { bestScore = value });
            // Assert.Equal treats NaN as equal to itself, unlike the == operator, so the same
            // check serves NaN and both infinities.
            Assert.Equal(value, VekJson.Deserialize<DataAchieve>(json)!.bestScore);
        }
    }

    [Fact]
    public void Fields_missing_from_the_text_keep_their_constructor_defaults()
    {
        // Only diamond comes from the text; maxIndex stays 1 from the constructor, and the unknown
        // property is skipped without an error.
        var player = VekJson.Deserialize<DataPlayer>("{\"diamond\":5,\"unknown\":1}")!;
        Assert.Equal(("", 0, 5, 0, 1, false), (player.name, player.avatorId, player.diamond, player.playTimes, player.maxIndex, player.adsFree));

        var game = VekJson.Deserialize<DataGame>("{\"score\":12.0}")!;
        // The quote before score keeps the replacement from touching "bestScore", so just the
        // first field of the expected text changes.
        Assert.Equal(FreshGame.Replace("\"score\":0.0", "\"score\":12.0"), VekJson.Serialize(game));

        var achieve = VekJson.Deserialize<DataAchieve>("{\"notationDict\":{\"K\":4}}")!;
        // Reading starts from the plain constructor, not from Default(), so the result holds K
        // alone and not the other 60 keys at zero.
        Assert.Equal(new Dictionary<string, int> { ["K"] = 4 }, achieve.notationDict);
        Assert.Empty(achieve.numDict);
    }

    /// <summary>
    /// In order: rows of unequal length, a flat array where rows are expected, a string among the
    /// cells, a string for a double, and a fraction for an int.
    /// </summary>
    [Theory]
    [InlineData("{\"numMap\":[[1,2],[3]]}")]
    [InlineData("{\"numMap\":[1,2,3]}")]
    [InlineData("{\"numMap\":[[1,\"2\"]]}")]
    [InlineData("{\"score\":\"high\"}")]
    [InlineData("{\"dataSource\":{\"indexRange\":{\"Item1\":1.5}}}")]
    public void Texts_of_the_wrong_shape_do_not_parse(string json)
    {
        // ThrowsAny also accepts subclasses of JsonException, where Throws would demand that exact
        // type.
        Assert.ThrowsAny<JsonException>(() => VekJson.Deserialize<DataGame>(json));
    }
}
