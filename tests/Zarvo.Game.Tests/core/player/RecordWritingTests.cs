/*
 * Checks that records written through a Utf8JsonWriter give the same text as direct string
 * serialization, and that this text survives a save and reload. The constructor resets the world
 * over an in-memory store, which PlayerManager then reads and writes. The merge test runs a series
 * of saves, compares the stored texts with the live records, then resets the world over the same
 * store and loads again. The remaining tests cover board copying and how pairs and maps are read,
 * including malformed ones.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Data;

/// <summary>The write path of the stored records: the text written into a buffer at the end of the frame.</summary>
public class RecordWritingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty store. The field initializer runs before the constructor body, which hands the store
    /// to World.Reset.
    /// </summary>
    private readonly MemoryPreferenceStore store = new();

    public RecordWritingTests() => World.Reset(new SystemRandomSource(5), store);

    private static string WriteToBuffer<T>(T data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes its pending bytes into the buffer, so the block has to end
        // before WrittenSpan is read; otherwise the text could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, VekJson.WriterOptions)) VekJson.Serialize(writer, data);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Played-in records: every converter has something to write (∞ key, int keys, a board, a moved range).</summary>
    public static TheoryData<string, object> PlayedRecords()
    {
        var game = new DataGame();
        game.SetData(1e20, RecordJsonTests.NumberedBoard(), new DataSource((9, 3), (12, 2)));
        game.dataAnalytics.maxNumber = "4K \"big\"";
        var achieve = DataAchieve.Default();
        achieve.bestScore = 350.5;
        achieve.notationDict[CalculatorZarvo.InfinityStr] = 2;
        achieve.numDict[11] = 3;
        achieve.numDict[-1] = 1;
        var player = DataPlayer.Default();
        player.name = "Zoë";
        return new TheoryData<string, object> { { "game", game }, { "achieve", achieve }, { "player", player } };
    }

    [Theory]
    [MemberData(nameof(PlayedRecords))]
    public void The_buffer_path_writes_the_same_text_as_the_string_path(string name, object record)
    {
        // The record arrives typed as object. Matching on its type gives both generic calls the
        // concrete record type, so the two paths serialize the same T.
        var (written, text) = record switch
        {
            DataGame g => (WriteToBuffer(g), VekJson.Serialize(g)),
            DataAchieve a => (WriteToBuffer(a), VekJson.Serialize(a)),
            DataPlayer p => (WriteToBuffer(p), VekJson.Serialize(p)),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(text, written);
        Assert.DoesNotContain("\\u", written);
    }

    [Fact]
    public void A_merge_s_saves_leave_the_records_current_in_the_store()
    {
        var manager = PlayerManager.Instance!;
        // Init comes before the changes, and again after the reset below, because it loads the
        // records the manager works on.
        manager.Init();
        manager.SetComboNum(5);
        manager.AddUpAchieve(14);
        manager.AddUpBlockNum(14);
        manager.SaveNewMaxIndex(14);
        manager.SaveBestScore(4096);
        manager.SetBestScore(4096);
        manager.SaveGame(4096, RecordJsonTests.NumberedBoard(), new DataSource((8, 2), (12, 1)));

        // The texts are the records as they are now, though each was written once at most.
        Assert.Equal(VekJson.Serialize(manager.GetDataAchieve()), store.GetString(DataConfig.Prefs_DataAchieve));
        Assert.Equal(VekJson.Serialize(manager.GetDataGame()), store.GetString(DataConfig.Prefs_DataGame));
        // The player record is checked just for the new maximum index, 14, which SaveNewMaxIndex
        // stored.
        Assert.Contains("\"maxIndex\":14", store.GetString(DataConfig.Prefs_DataPlayer));

        // The same store is passed on while the world is reset, as if the game had restarted, so
        // the values checked next have to come from the stored texts.
        World.Reset(new SystemRandomSource(5), store);
        var reloaded = PlayerManager.Instance!;
        reloaded.Init();
        Assert.Equal((1, 4096d, 5), (reloaded.GetCountByIndex(14), reloaded.GetBestScore(), reloaded.GetGameAnalyticsInfo().comboNum));
        Assert.Equal(RecordJsonTests.NumberedBoard(), reloaded.GetDataGame().numMap);
    }

    [Fact]
    public void A_saved_board_is_a_copy_even_when_the_record_reuses_its_grid()
    {
        var game = new DataGame();
        var board = RecordJsonTests.NumberedBoard();
        var source = new DataSource((8, 2), (12, 1));
        game.SetData(1, board, source);
        var own = game.numMap;
        // Changes the caller's board and source after the save. The record must still hold 1 in
        // the first cell and (8, 2) as its range, so the check uses a newly built board, not the
        // altered one.
        board[0, 0] = 99;
        source.indexRange = (20, 20);
        Assert.Equal(RecordJsonTests.NumberedBoard()[0, 0], game.numMap![0, 0]);
        Assert.Equal((8, 2), game.dataSource.indexRange);

        // The next save fills the same grid; a grid of another size is cloned.
        game.SetData(2, board, source);
        // Reuse means that a reference taken from numMap earlier sees the next save's cells: own
        // now holds 99 at [0, 0].
        Assert.Same(own, game.numMap);
        Assert.Equal((99, (20, 20)), (game.numMap[0, 0], game.dataSource.indexRange));
        // A null source puts the range back to the default (6, 1) instead of keeping (20, 20) from
        // the save before.
        game.SetData(3, new int[2, 2], null);
        Assert.Equal((2, 2), (game.numMap.GetLength(0), game.numMap.GetLength(1)));
        Assert.Equal((6, 1), game.dataSource.indexRange);
    }

    /// <summary>
    /// Items may come in either order, and unknown properties are skipped even when they nest
    /// arrays and objects. An item absent from a pair becomes 0, not the field's default: "{}"
    /// gives (0, 0), not (6, 1). The pair not mentioned at all, maxIndex, keeps (1, 0).
    /// </summary>
    [Theory]
    [InlineData("{\"Item2\":4,\"x\":[1,{\"y\":2}],\"Item1\":3}", 3, 4)]
    [InlineData("{\"Item1\":7}", 7, 0)]
    [InlineData("{}", 0, 0)]
    public void Pairs_read_like_tuples(string pair, int first, int second)
    {
        var source = VekJson.Deserialize<DataSource>("{\"indexRange\":" + pair + "}")!;
        Assert.Equal((first, second), source.indexRange);
        Assert.Equal((1, 0), source.maxIndex);
    }

    [Theory]
    [InlineData("DataAchieve", "{\"numDict\":{\"x\":1}}")]
    [InlineData("DataAchieve", "{\"numDict\":{\"1\":\"one\"}}")]
    [InlineData("DataAchieve", "{\"notationDict\":[1]}")]
    [InlineData("DataGame", "{\"dataSource\":{\"indexRange\":[1,2]}}")]
    public void Maps_and_pairs_of_the_wrong_shape_fall_back_to_their_defaults(string key, string json)
    {
        // Puts the malformed text straight into the store, past the serializer. Load then has to
        // return a usable record, since a null would throw when its member is read.
        store.SetString(key, json);
        if (key == "DataGame") Assert.Equal((6, 1), DataSaver.Load<DataGame>(key)!.dataSource.indexRange);
        else Assert.Empty(DataSaver.Load<DataAchieve>(key)!.numDict);
    }
}
