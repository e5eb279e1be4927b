/*
 * Checks what the player manager stores, when it stores it and how it recovers from records it
 * can't use. The constructor performs a first run, so each test begins with default records
 * already saved. Tests then change state through the manager or write raw text into the shared
 * in-memory store, and call Restart to see what a new run makes of it. Restart resets the world
 * onto the same store and calls Init, so values seen afterwards come from the stored records. The
 * store's save count shows whether a call saved at all.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Data;

public class PlayerManagerTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink log = new();

    public PlayerManagerTests() => Restart();

    /// <summary>A new run over the same stored preferences.</summary>
    private PlayerManager Restart()
    {
        World.Reset(new SystemRandomSource(7), store);
        // Set before Init so that warnings logged while the records load are captured.
        Log.Sink = log;
        var manager = PlayerManager.Instance!;
        manager.Init();
        return manager;
    }

    /// <summary>
    /// Looks the instance up on each use, so it follows a Restart, which a manager held in a local
    /// variable might not.
    /// </summary>
    private static PlayerManager Manager => PlayerManager.Instance!;

    [Fact]
    public void First_run_stores_every_record_at_once_and_reads_it_back()
    {
        Assert.Equal(RecordJsonTests.FreshPlayer, store.GetString(DataConfig.Prefs_DataPlayer));
        Assert.Equal(RecordJsonTests.FreshGame, store.GetString(DataConfig.Prefs_DataGame));
        Assert.Equal(RecordJsonTests.DefaultAchieve, store.GetString(DataConfig.Prefs_DataAchieve));
        // One save for each of the three records. The count must not move after the restart below,
        // because reading good records may not write them again.
        Assert.Equal(3, store.SaveCount);

        var manager = Restart();
        Assert.Equal(3, store.SaveCount);
        Assert.Equal(("", 0, 350, 0, 1, false),
            (manager.GetPlayerName(), manager.GetPlayerAvatorId(), manager.GetDiamond(), manager.GetPlayTimes(), manager.GetMaxIndex(), manager.GetAdsFree()));
        Assert.True(manager.IsGreenHand());
        Assert.True(manager.GetDataGame().newData);
        Assert.Null(manager.GetDataGame().numMap);
        Assert.Equal(61, manager.GetDataAchieve().notationDict.Count);
    }

    /// <summary>
    /// Spending 500 of 350 empties the balance instead of leaving -150. Then 120 is added and 20
    /// spent, which leaves 100. The debug value of 9999 isn't saved, so the restart still reads
    /// 100.
    /// </summary>
    [Fact]
    public void Diamonds_never_go_below_zero()
    {
        Assert.False(Manager.CanUseDiamond(500));
        Manager.UseDiamond(500);
        Assert.Equal(0, Manager.GetDiamond());
        Manager.AddDiamond(120);
        Assert.True(Manager.CanUseDiamond(120));
        Manager.UseDiamond(20);
        Manager.DebugSetDiamond(9999);
        Assert.Equal(100, Restart().GetDiamond());
    }

    /// <summary>
    /// Each row gives a name, a preparation, the action, the saves the action may cause, a reader
    /// and the expected value. A first best score costs 2 saves and also sets gameResult; with that
    /// flag already set, a higher score costs 1. In "equal best score" the single save comes from
    /// ResetAnalyticsData, so repeating 100 adds none and the flag stays false. Block index 9 has
    /// no tier to count, 10 counts under "K" and 700 under "∞".
    /// </summary>
    public static TheoryData<string, Action<PlayerManager>, Action<PlayerManager>, int, Func<PlayerManager, object>, object> SaveCases => new()
    {
        { "lower max index", m => m.SaveNewMaxIndex(12), m => m.SaveNewMaxIndex(11), 0, m => m.GetMaxIndex(), 12 },
        { "equal max index", m => m.SaveNewMaxIndex(12), m => m.SaveNewMaxIndex(12), 0, m => m.GetMaxIndex(), 12 },
        { "higher max index", m => m.SaveNewMaxIndex(12), m => m.SaveNewMaxIndex(13), 1, m => m.GetMaxIndex(), 13 },
        { "shorter combo", m => m.SetComboNum(8), m => m.SetComboNum(5), 0, m => m.GetGameAnalyticsInfo().comboNum, 8 },
        { "longer combo", m => m.SetComboNum(8), m => m.SetComboNum(9), 1, m => m.GetGameAnalyticsInfo().comboNum, 9 },
        { "equal best score", m => m.SetBestScore(100), m => { m.ResetAnalyticsData(); m.SetBestScore(100); }, 1, m => m.GetGameAnalyticsInfo().gameResult, false },
        { "new best score", m => { }, m => m.SetBestScore(100), 2, m => m.GetGameAnalyticsInfo().gameResult, true },
        { "best beaten twice", m => m.SetBestScore(100), m => m.SetBestScore(200), 1, m => m.GetDataGame().bestScore, 200.0 },
        { "record already set", m => m.SetNewRecord(), m => m.SetNewRecord(), 0, m => m.GetGameAnalyticsInfo().gameResult, true },
        { "tool used twice", m => m.SetIsUseTool(), m => m.SetIsUseTool(), 0, m => m.GetGameAnalyticsInfo().isUseTool, true },
        { "lower max number", m => m.SetMaxNumber(12, "4096"), m => m.SetMaxNumber(11, "2048"), 0, m => m.GetGameAnalyticsInfo().maxNumber, "4096" },
        { "higher max number", m => m.SetMaxNumber(12, "4096"), m => m.SetMaxNumber(14, "16K"), 1, m => m.GetGameAnalyticsInfo().maxNumber, "16K" },
        { "block with no tally", m => { }, m => m.AddUpAchieve(9), 0, m => SumOfTallies(m), 0 },
        { "block with a tally", m => { }, m => m.AddUpAchieve(10), 1, m => m.GetDataAchieve().notationDict["K"], 1 },
        { "huge block", m => { }, m => m.AddUpAchieve(700), 1, m => m.GetDataAchieve().notationDict["∞"], 1 },
        { "equal achieve best", m => m.SaveBestScore(64), m => m.SaveBestScore(64), 0, m => m.GetBestScore(), 64.0 },
        { "counters", m => { }, m => { m.AddWrongCount(); m.AddUseSmash(); m.AddUseExchange(); m.AddWatchAd(); m.AddPlayTimes(); }, 5,
            m => (m.GetGameAnalyticsInfo().wrongCount, m.GetGameAnalyticsInfo().useSmash, m.GetGameAnalyticsInfo().useExchange, m.GetGameAnalyticsInfo().watchAd, m.GetPlayTimes()),
            (1, 1, 1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void Changes_are_saved_at_once_and_only_when_something_changed(
        string name, Action<PlayerManager> before, Action<PlayerManager> act, int saves, Func<PlayerManager, object> read, object expected)
    {
        before(Manager);
        // Taken after the preparation, so that its saves and those of the first run don't count
        // against the action.
        var count = store.SaveCount;
        act(Manager);
        // Assert.True is used for its message, which names the row and the number of saves seen.
        Assert.True(saves == store.SaveCount - count, name + ": saves " + (store.SaveCount - count));
        Assert.Equal(expected, read(Manager));
        // What was saved is what a new run reads.
        Assert.Equal(expected, read(Restart()));
    }

    /// <summary>
    /// Adds up all tiers, so a result of 0 shows that no tier was raised, whichever one a wrong
    /// index might have hit. This works because tallies aren't negative here.
    /// </summary>
    private static int SumOfTallies(PlayerManager manager)
    {
        var sum = 0;
        foreach (var count in manager.GetDataAchieve().notationDict.Values) sum += count;
        return sum;
    }

    /// <summary>
    /// Only a strictly higher score counts as a new best: 50 beats the initial value, a second 50
    /// doesn't, and 20 neither counts nor lowers the stored 50.
    /// </summary>
    [Fact]
    public void SaveBestScore_answers_whether_the_score_is_a_new_best()
    {
        Assert.True(Manager.SaveBestScore(50));
        Assert.False(Manager.SaveBestScore(50));
        Assert.False(Manager.SaveBestScore(20));
        Assert.Equal(50, Manager.GetBestScore());
    }

    /// <summary>
    /// Indices are tallied separately, and one that was never counted, such as 4, reads as 0
    /// instead of failing.
    /// </summary>
    [Fact]
    public void Blocks_are_counted_per_index()
    {
        Assert.Equal(0, Manager.GetCountByIndex(11));
        Manager.AddUpBlockNum(11);
        Manager.AddUpBlockNum(11);
        Manager.AddUpBlockNum(3);
        var manager = Restart();
        Assert.Equal(2, manager.GetCountByIndex(11));
        Assert.Equal(1, manager.GetCountByIndex(3));
        Assert.Equal(0, manager.GetCountByIndex(4));
    }

    [Fact]
    public void A_saved_game_comes_back_with_its_board_and_range()
    {
        var board = RecordJsonTests.NumberedBoard();
        var source = new DataSource((9, 3), (13, 2));
        Manager.SaveGame(8192.5, board, source);
        // The caller's board and source are changed after the save. The reloaded game must show
        // them as they were when SaveGame ran.
        board[0, 0] = 99;
        source.indexRange = (1, 1);

        var game = Restart().GetDataGame();
        Assert.False(game.newData);
        Assert.Equal(8192.5, game.score);
        // The range 3 to 9 spans seven indices and is loaded as stored, not narrowed.
        Assert.Equal((9, 3), game.dataSource.indexRange);
        Assert.Equal((13, 2), game.dataSource.maxIndex);
        Assert.Equal(8, game.numMap!.GetLength(0));
        Assert.Equal(5, game.numMap.GetLength(1));
        // Puts back the cell overwritten above, so that the whole board can serve as the expected
        // value.
        board[0, 0] = 1;
        Assert.Equal(board, game.numMap);
    }

    /// <summary>
    /// SetBestScore(300) also sets gameResult, so the reset has both a flag and a combo of 7 to
    /// clear, while the best score in the same game record must survive it.
    /// </summary>
    [Fact]
    public void Replay_gets_fresh_figures_but_keeps_the_best()
    {
        Manager.SetBestScore(300);
        Manager.SetComboNum(7);
        Manager.ResetAnalyticsData();
        var manager = Restart();
        Assert.Equal(300, manager.GetDataGame().bestScore);
        Assert.False(manager.GetGameAnalyticsInfo().gameResult);
        Assert.Equal(0, manager.GetGameAnalyticsInfo().comboNum);
    }

    /// <summary>
    /// Texts from which no player value can be used: two aren't a JSON object at all, and two hold
    /// a diamond value that isn't an int. 99999999999 is above the int limit of 2,147,483,647.
    /// </summary>
    public static TheoryData<string, string> UnreadablePlayers => new()
    {
        { "cut off", "{\"name\":\"Al" },
        { "wrong type", "{\"diamond\":\"lots\"}" },
        { "not an object", "[350]" },
        { "overflow", "{\"diamond\":99999999999}" },
    };

    [Theory]
    [MemberData(nameof(UnreadablePlayers))]
    public void An_unreadable_record_starts_on_defaults_and_its_text_is_kept(string name, string text)
    {
        // Raises the stored balance to 1350, so reading 350 later proves a return to the defaults.
        // The block tally lives in another record and must come through untouched.
        Manager.AddDiamond(1000);
        Manager.AddUpBlockNum(11);
        // Goes straight to the store, past the running manager, so it takes effect only when the
        // next run loads it.
        store.SetString(DataConfig.Prefs_DataPlayer, text);

        var manager = Restart();
        Assert.Equal(350, manager.GetDiamond());
        Assert.Equal(RecordJsonTests.FreshPlayer, store.GetString(DataConfig.Prefs_DataPlayer));
        Assert.Equal(text, store.GetString("DataPlayer.corrupt"));
        Assert.Equal(1, manager.GetCountByIndex(11));
        Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains("DataPlayer.corrupt"));
        // The name serves only to label the case in the test output.
        Assert.NotNull(name);
    }

    /// <summary>
    /// The first restart sets the broken text aside and stores usable defaults in its place. The
    /// second broken text then finds the ".corrupt" key taken and goes under ".corrupt.2", so both
    /// remain readable.
    /// </summary>
    [Fact]
    public void A_second_unreadable_text_does_not_overwrite_the_first()
    {
        store.SetString(DataConfig.Prefs_DataAchieve, "{broken 1");
        Restart();
        store.SetString(DataConfig.Prefs_DataAchieve, "{broken 2");
        var manager = Restart();

        Assert.Equal("{broken 1", store.GetString("DataAchieve.corrupt"));
        Assert.Equal("{broken 2", store.GetString("DataAchieve.corrupt.2"));
        Assert.Equal(61, manager.GetDataAchieve().notationDict.Count);
    }

    [Fact]
    public void A_board_of_the_wrong_size_is_dropped_and_the_rest_of_the_game_record_kept()
    {
        // Two rows of five, where a board is 8 by 5. Without a usable board the game must count as
        // new, so newData turns true although the text says false, while the best score of 777 is
        // kept.
        var text = "{\"score\":10.0,\"numMap\":[[1,2,3,4,5],[1,2,3,4,5]],\"bestScore\":777.0,\"newData\":false}";
        store.SetString(DataConfig.Prefs_DataGame, text);

        var game = Restart().GetDataGame();
        Assert.Null(game.numMap);
        Assert.True(game.newData);
        Assert.Equal(777, game.bestScore);
        Assert.Equal(text, store.GetString("DataGame.corrupt"));
        // The game record is stored again without the board, so the next load doesn't meet the bad
        // one.
        Assert.Contains("\"numMap\":null", store.GetString(DataConfig.Prefs_DataGame));
    }

    /// <summary>
    /// Covers nulls at three depths: a plain field, a whole nested record or map, and a field
    /// inside a nested record. Each must come back usable.
    /// </summary>
    [Fact]
    public void Stored_nulls_are_mended_so_nothing_downstream_breaks()
    {
        store.SetString(DataConfig.Prefs_DataPlayer, "{\"name\":null,\"diamond\":-5}");
        store.SetString(DataConfig.Prefs_DataGame, "{\"dataSource\":null,\"dataAnalytics\":{\"maxNumber\":null}}");
        store.SetString(DataConfig.Prefs_DataAchieve, "{\"notationDict\":null,\"numDict\":null}");

        var manager = Restart();
        Assert.Equal("", manager.GetPlayerName());
        Assert.Equal(0, manager.GetDiamond());
        Assert.Equal((6, 1), manager.GetDataGame().dataSource.indexRange);
        Assert.Equal("0", manager.GetGameAnalyticsInfo().maxNumber);
        Assert.Equal(0, manager.GetCountByIndex(3));
        // Must not throw: the tier map was stored as null, and this call needs a real one to count
        // in.
        manager.AddUpAchieve(10);
        // The mended record equals the fresh one except for the balance, where -5 became 0. The
        // replacement relies on "350" appearing nowhere else in that text.
        Assert.Equal(RecordJsonTests.FreshPlayer.Replace("350", "0"), store.GetString(DataConfig.Prefs_DataPlayer));
    }

    /// <summary>
    /// The JSON literal null parses without error and carries no data worth keeping, so the run
    /// starts on defaults and leaves no copy aside.
    /// </summary>
    [Fact]
    public void A_stored_null_counts_as_a_missing_record()
    {
        store.SetString(DataConfig.Prefs_DataPlayer, "null");
        Assert.Equal(350, Restart().GetDiamond());
        Assert.False(store.HasKey("DataPlayer.corrupt"));
    }

    [Fact]
    public void Use_before_Init_loads_the_records_instead_of_failing()
    {
        Manager.AddDiamond(5);
        // Resets the world but leaves out Init, unlike Restart, so the getter below is the first
        // use of the manager. It must give the stored 350 + 5 = 355, not the default 350, and log
        // a warning.
        World.Reset(new SystemRandomSource(7), store);
        Log.Sink = log;
        Assert.Equal(355, PlayerManager.Instance!.GetDiamond());
        Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains("before Init"));
    }
}
