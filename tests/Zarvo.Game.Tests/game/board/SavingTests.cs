/*
 * Checks at which moments the game is written to the preference store and what a later launch
 * reads back. GameFixture boots the game over a store and plays merges by dragging;
 * AssertStoredIsLive then compares the stored record with the live board. A relaunch is a second
 * GameFixture over the same store. PlayerManager.Instance is static, so figures from the first
 * launch must be read before the second fixture is built.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

public class SavingTests
{
    /// <summary>Forgets the stored board so a test sees which moment wrote it again.</summary>
    private static void ForgetStoredBoard()
    {
        // A null map and a score of -1 cannot be mistaken for a fresh save. A score of 0 would not
        // do, since a replay is expected to store exactly that.
        var game = PlayerManager.Instance!.GetDataGame();
        game.numMap = null;
        game.score = -1;
        PlayerManager.Instance.SaveDataGame();
    }

    private static void AssertStoredIsLive(GameFixture app)
    {
        var stored = app.StoredGame();
        Assert.Equal(app.Board.GetNumMap(), stored.numMap);
        Assert.Equal(app.Game.GetScore(), stored.score);
        var live = app.Board.GetDataSource()!;
        Assert.Equal(live.indexRange, stored.dataSource.indexRange);
        Assert.Equal(live.maxIndex, stored.dataSource.maxIndex);
    }

    private static GameFixture AfterOneMerge()
    {
        var app = new GameFixture();
        app.Settle();
        var (a, b) = app.FindPair();
        app.StepThrough(app.DragChain(a, b));
        app.Settle();
        // A score above 0 keeps later score checks from passing as 0 against 0.
        Assert.True(app.Game.GetScore() > 0);
        return app;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("close")]
    [InlineData("home")]
    public void The_board_score_and_range_are_stored_at(string moment)
    {
        var app = AfterOneMerge();
        // This must follow the settled merge, because settling stores the board too and would hide
        // whether the moment below did.
        ForgetStoredBoard();
        switch (moment)
        {
            case "pause": World.SetPaused(true); break;
            case "close": World.Quit(); break;
            case "home": app.Game.OnGameActionCallback(UIGameAction.BackToHome); break;
        }
        Assert.True(app.StoredGame().numMap is not null, moment);
        AssertStoredIsLive(app);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(20)]
    public void Closing_mid_merge_stores_the_merged_board_and_every_counter_and_a_relaunch_shows_them(int framesAfterRelease)
    {
        var store = new MemoryPreferenceStore();
        var app = new GameFixture(store);
        app.Settle();
        var (a, b) = app.FindPair();
        // DragChain returns the frame of the release, so this stops the given number of frames
        // after it.
        app.StepThrough(app.DragChain(a, b) + framesAfterRelease);
        // Guards the premise: once the merge had finished playing, this would merely repeat the
        // settled case.
        Assert.True(SequenceQueue.playing, "the merge is no longer playing");
        // The board data already holds the merged result while the animation is still running, and
        // that is what must be stored.
        var board = app.Board.GetNumMap();
        var score = app.Game.GetScore();
        var player = PlayerManager.Instance!;
        var (diamonds, plays, best) = (player.GetDiamond(), player.GetPlayTimes(), player.GetDataAchieve().bestScore);

        // The quit path a closed window or a TERM takes.
        World.Quit();
        AssertStoredIsLive(app);

        // The second launch has its own seed, so an equal board has to come from the store and not
        // from the same deal.
        var again = new GameFixture(store, seed: 99);
        Assert.Equal(board, again.Board.GetNumMap());
        Assert.Equal(score, again.Game.GetScore());
        var relaunched = PlayerManager.Instance!;
        Assert.Equal((diamonds, plays, best), (relaunched.GetDiamond(), relaunched.GetPlayTimes(), relaunched.GetDataAchieve().bestScore));
    }

    [Fact]
    public void Home_goes_home_and_play_comes_back_to_the_same_game()
    {
        var app = AfterOneMerge();
        var board = app.Board.GetNumMap();
        var score = app.Game.GetScore();
        app.Game.OnGameActionCallback(UIGameAction.BackToHome);
        app.Host.RunSeconds(2f);
        Assert.False(app.Game.gameObject.activeSelf);
        Assert.True(app.Manager.uiHome!.IsShow());
        Assert.Equal(board, app.StoredGame().numMap);

        app.Manager.uiHome.StartGame();
        app.Host.RunSeconds(2f);
        Assert.True(app.Game.gameObject.activeSelf);
        Assert.False(app.Manager.uiControl!.gameObject.activeSelf);
        Assert.Equal(board, app.Board.GetNumMap());
        Assert.Equal(score, app.Game.GetScore());
        // Still 1, the count from the first new game: coming back from home resumes that game.
        Assert.Equal(1, PlayerManager.Instance!.GetPlayTimes());
    }

    [Fact]
    public void Replay_stores_the_new_board_with_no_score_and_counts_a_play()
    {
        var app = AfterOneMerge();
        var old = app.Board.GetNumMap();
        ForgetStoredBoard();
        app.Game.OnGameActionCallback(UIGameAction.Replay);
        // No frame runs between the callback and this check, so the replay has to store its board
        // at once. The 0 replaces the -1 written above.
        Assert.Equal(0, app.StoredGame().score);
        Assert.NotEqual(old, app.StoredGame().numMap);
        AssertStoredIsLive(app);
        // One play for the first game and one for the replay.
        Assert.Equal(2, PlayerManager.Instance!.GetPlayTimes());
    }

    [Fact]
    public void A_settled_move_is_stored_without_any_pause()
    {
        var app = AfterOneMerge();
        AssertStoredIsLive(app);
    }

    [Fact]
    public void A_new_game_is_stored_and_counted_once_and_a_restored_one_is_not_counted_again()
    {
        var store = new MemoryPreferenceStore();
        var first = new GameFixture(store);
        first.Settle();
        Assert.Equal(1, PlayerManager.Instance!.GetPlayTimes());
        var board = first.Board.GetNumMap();
        Assert.Equal(board, first.StoredGame().numMap);

        var again = new GameFixture(store, seed: 99);
        Assert.Equal(board, again.Board.GetNumMap());
        Assert.Equal(1, PlayerManager.Instance!.GetPlayTimes());
    }

    [Fact]
    public void The_first_512_is_never_stored_as_paid_while_the_stored_board_still_lacks_it()
    {
        // Two 256s side by side on a board with no other pair: merging them makes the board's first 512.
        var store = new MemoryPreferenceStore();
        var app = new GameFixture(store, beforeBoot: () => GameFixture.StoreGame(GameFixture.CheckerBoard((7, 0, 8), (7, 1, 8))));
        app.Settle();
        var before = PlayerManager.Instance!.GetDiamond();
        var up = app.DragChain((7, 0), (7, 1));
        for (var i = 0; i < 120; i++)
        {
            app.Host.Step();
            // What the store holds at the end of every frame is what a kill at that moment leaves on disk.
            var paid = app.StoredPlayer().diamond > before;
            var boardHasIt = app.StoredGame().dataSource.maxIndex.Item1 == 9;
            // The board may be stored ahead of the payment but not behind it. The frame in the
            // message is counted from the release, so it is negative during the drag.
            if (paid) Assert.True(boardHasIt, "diamonds stored before the board that earned them, frame " + (app.Host.Input.Frame - up));
        }
        // Index 9 pays 29 once: the total stays at before + 29 here and after the relaunch below.
        Assert.Equal(before + 29, PlayerManager.Instance.GetDiamond());
        Assert.Equal((9, 1), app.StoredGame().dataSource.maxIndex);

        // A relaunch from the stored records does not pay the same 512 again.
        var relaunched = new GameFixture(store);
        relaunched.Settle(12f);
        Assert.Equal(before + 29, PlayerManager.Instance!.GetDiamond());
        Assert.Equal((9, 1), relaunched.Board.GetDataSource()!.maxIndex);
    }

    [Fact]
    public void A_relaunch_restores_the_board_range_and_score_exactly_from_disk()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-relaunch-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[,]? board;
            DataSource source;
            double score;
            using (var store = new FilePreferenceStore(folder))
            {
                var app = new GameFixture(store);
                app.Settle();
                var (a, b) = app.FindPair();
                app.StepThrough(app.DragChain(a, b));
                app.Settle();
                board = app.Board.GetNumMap();
                source = app.Board.GetDataSource()!;
                score = app.Game.GetScore();
                // The writes must have reached the disk before the folder is reopened, or the
                // second store could read an older record.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            }
            using (var reopened = new FilePreferenceStore(folder))
            {
                var again = new GameFixture(reopened, seed: 12345);
                Assert.Equal(board, again.Board.GetNumMap());
                Assert.Equal(source.indexRange, again.Board.GetDataSource()!.indexRange);
                Assert.Equal(source.maxIndex, again.Board.GetDataSource()!.maxIndex);
                Assert.Equal(score, again.Game.GetScore());
                again.Settle();
                // The label is compared after settling, in the current culture's grouping, such as
                // 1,234 for 1234.
                Assert.Equal(score.ToString("N0"), again.Top.textScore!.text);
            }
        }
        finally
        {
            // If the folder was not created, deleting it would throw and hide the failure that led
            // here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_corrupt_game_record_starts_a_fresh_board_with_a_warning_and_keeps_the_other_records()
    {
        var store = new MemoryPreferenceStore();
        var app = new GameFixture(store, beforeBoot: () =>
        {
            Vek.DataSaver.Save(DataConfig.Prefs_DataPlayer, new DataPlayer { diamond = 777, playTimes = 4 });
            // The JSON breaks off inside the map, so it cannot be parsed, while the player record
            // beside it is whole.
            Preferences.SetString(DataConfig.Prefs_DataGame, "{\"score\": 12, \"numMap\": [[1,2");
        });
        app.Settle();
        Assert.Contains(app.Sink.TextsAt(LogLevel.Warning), line => line.Contains(DataConfig.Prefs_DataGame));
        Assert.NotNull(app.Board.GetNumMap());
        Assert.Equal(0, app.Game.GetScore());
        Assert.Equal(777, PlayerManager.Instance!.GetDiamond());
        // The 4 stored plays survive and the fresh board adds one.
        Assert.Equal(5, PlayerManager.Instance.GetPlayTimes());
        Assert.Equal(app.Board.GetNumMap(), app.StoredGame().numMap);
    }
}
