/*
 * Runs the start-up routine from the start scene to the home screen on a virtual clock and checks
 * its step order, timing, loading bar, error handling and the screens it leads to. Build resets
 * the world over the test's store, builds the scene and hooks a probe that notes each step's
 * number and time; RunToHome then steps frames until GameManager.IsStarted. Saved data must be in
 * the store before RunToHome, because the steps load it. Tests that press a button afterwards run
 * the host for a while so that the next screen can open.
 */
using System.Globalization;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

/// <summary>The start-up on the virtual clock: 1/20 s frames, so every wait of the routine ends on a frame.</summary>
public class StartUpTests
{
    /// <summary>
    /// A 0.2 s wait is 4 frames and the 0.7 s between steps 4 and 5 is 14, so times can be compared
    /// to three decimals.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink sink = new();
    private readonly List<(int Step, double Time, bool HomeUp)> steps = new();
    private readonly List<(int Progress, double Time)> bars = new();
    private HeadlessHost host = null!;
    private UIManager manager = null!;

    /// <summary>
    /// The optional probe runs inside the start-up, so an exception it throws hits the routine
    /// itself. The step is noted before the probe is called, which keeps a failing step in the
    /// list.
    /// </summary>
    private void Build(Action<int>? probe = null)
    {
        World.Reset(new SystemRandomSource(3), store);
        Log.Sink = sink;
        host = new HeadlessHost(720, 1280, Frame);
        manager = ShellScene.BuildStartScene();
        GameManager.stepProbe = n =>
        {
            steps.Add((n, World.Clock.Time, manager.uiHome!.gameObject.activeInHierarchy));
            probe?.Invoke(n);
        };
        manager.uiLoading!.BarSet += p => bars.Add((p, World.Clock.Time));
    }

    private void RunToHome()
    {
        // 200 frames are 10 s, far above the expected 2.4 s; the limit turns a stuck start-up into
        // a failed assert instead of an endless loop.
        for (var i = 0; i < 200 && !GameManager.IsStarted; i++) host.Step();
        Assert.True(GameManager.IsStarted);
        // The screens opened last wire their buttons when they start, in the next frame.
        host.Step();
    }

    /// <summary>
    /// Saves into the store of the current world, so World.Reset has to be called with the test's
    /// store first.
    /// </summary>
    private static void StoreReturningPlayer() =>
        DataSaver.Save(DataConfig.Prefs_DataPlayer, new DataPlayer { playTimes = 3 });

    [Fact]
    public void Steps_run_in_order_behind_the_bar_and_home_opens_after_the_last_90()
    {
        Build();
        Assert.True(manager.uiLoading!.gameObject.activeSelf);
        RunToHome();

        // There is no step 3, and 13 is reported twice at the same time, which makes 13 entries.
        int[] order = { 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 13 };
        Assert.Equal(order, steps.ConvertAll(s => s.Step));
        // Times are taken relative to the first step, so the clock's value at that point doesn't
        // matter.
        var t0 = steps[0].Time;
        double[] at = { 0, 0, 0.1, 0.8, 1.0, 1.2, 1.4, 1.6, 1.8, 2.0, 2.2, 2.4, 2.4 };
        for (var i = 0; i < at.Length; i++) Assert.Equal(at[i], steps[i].Time - t0, 3);
        // Home is still hidden at every probe, the last 13 included, so it opens only after that.
        Assert.DoesNotContain(steps, s => s.HomeUp);

        // The nine values pair with steps 4 to 12: 20 comes at 0.1 s with step 4, 30 at 0.8 s with
        // step 5, and 90 with both step 11 and step 12.
        Assert.Equal(new[] { 20, 30, 40, 50, 60, 70, 80, 90, 90 }, bars.ConvertAll(b => b.Progress));
        double[] barAt = { 0.1, 0.8, 1.0, 1.2, 1.4, 1.6, 1.8, 2.0, 2.2 };
        for (var i = 0; i < barAt.Length; i++) Assert.Equal(barAt[i], bars[i].Time - t0, 3);

        Assert.False(manager.uiLoading.gameObject.activeSelf);
        Assert.True(manager.uiHome!.gameObject.activeInHierarchy);
        // 20 % is 90.4 wide, which makes a full bar 452; the last value, 90 %, gives 406.8.
        Assert.Equal(406.8f, manager.uiLoading.rectBar!.sizeDelta.X, 2);
        Assert.DoesNotContain(sink.TextsAt(LogLevel.Error), t => t.Contains("Start-up", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_grows_in_its_steps_and_never_fills()
    {
        Build();
        var widths = new List<float>();
        // Frames are stepped here rather than through RunToHome because the width has to be
        // sampled after each one.
        for (var i = 0; i < 200 && !GameManager.IsStarted; i++)
        {
            host.Step();
            widths.Add(manager.uiLoading!.rectBar!.sizeDelta.X);
        }
        // 20 % after the logo's 0.4 s, then each step's value after its 0.2 s.
        foreach (var w in new[] { 90.4f, 135.6f, 180.8f, 226f, 271.2f, 316.4f, 361.6f, 406.8f })
            Assert.Contains(widths, x => MathF.Abs(x - w) < 0.01f);
        // The small allowance covers float rounding; apart from that the bar may stand still, as
        // between the two 90s, but not shrink.
        for (var i = 1; i < widths.Count; i++) Assert.True(widths[i] >= widths[i - 1] - 0.001f);
        Assert.True(widths.TrueForAll(x => x < UILoading.BarWidth));
    }

    [Fact]
    public void Services_come_up_in_their_order()
    {
        var seen = new Dictionary<int, (bool Player, bool Settings)>();
        // The probe is called before the step does its work, so an entry shows what earlier steps
        // left behind: at 2 the player data is still missing, at 4 it is there. Assigning by index
        // matters, since step 13 is reported twice and Add would throw.
        Build(n => seen[n] = (PlayerManager.Instance!.dataPlayer is not null, store.HasKey(DataConfig.Prefs_Setting)));
        RunToHome();
        // The player's records are loaded in step 2, the settings (stored at once) in step 7.
        Assert.False(seen[2].Player);
        Assert.True(seen[4].Player);
        Assert.False(seen[7].Settings);
        Assert.True(seen[8].Settings);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void A_failing_step_is_logged_with_its_number_and_the_start_up_goes_on(int failing)
    {
        // The exception is thrown in the chosen step only. The full count of 13 and the unchanged
        // 2.4 s show that later steps neither drop out nor move forward.
        Build(n =>
        {
            if (n == failing) throw new InvalidOperationException("broken service");
        });
        RunToHome();
        Assert.Equal(13, steps.Count);
        Assert.Equal(2.4, steps[^1].Time - steps[0].Time, 3);
        Assert.True(manager.uiHome!.gameObject.activeInHierarchy);
        Assert.False(manager.uiLoading!.gameObject.activeSelf);
        // Exactly one error may mention a start-up step, so a failure must not drag later steps
        // down with it.
        var error = Assert.Single(sink.TextsAt(LogLevel.Error), t => t.Contains("Start-up step", StringComparison.Ordinal));
        Assert.Contains("[Vek.Integration] Start-up step " + failing.ToString(CultureInfo.InvariantCulture) + " (", error);
        Assert.Contains("broken service", error);
    }

    [Fact]
    public void Missing_loading_screen_and_theme_manager_keep_the_pace_and_still_reach_home()
    {
        Build();
        // Both objects go after the scene is built but before the first frame, so the routine
        // meets them missing at steps 4 and 8. Its waits must not depend on the loading screen
        // being there.
        manager.uiLoading!.gameObject.Destroy();
        ThemeManager.Instance!.gameObject.Destroy();
        RunToHome();
        Assert.Equal(2.4, steps[^1].Time - steps[0].Time, 3);
        Assert.True(manager.uiHome!.gameObject.activeInHierarchy);
        var errors = sink.TextsAt(LogLevel.Error).ToList();
        Assert.Contains(errors, t => t.Contains("Start-up step 4 (UILoading.PlayAni)", StringComparison.Ordinal));
        Assert.Contains(errors, t => t.Contains("Start-up step 8 (ThemeManager.Init)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_player_is_led_from_play_to_the_tutorial()
    {
        // With nothing saved in the store the player counts as new, which is what sends the play
        // button to the tutorial.
        Build();
        RunToHome();
        Assert.Null(World.Scene.FindFirstActive<UITutorial>());
        // No check-in over home before the first game, ready or not.
        Assert.Null(World.Scene.FindFirstActive<UIFloatDialog>());
        manager.uiHome!.btnPlay!.onClick.Invoke();
        host.RunSeconds(1f);
        var tutorial = World.Scene.FindFirstActive<UITutorial>();
        Assert.NotNull(tutorial);
        // The tutorial can't be closed by its button on this path, and neither the navigation nor
        // the game screen shows behind it.
        Assert.False(tutorial.btnClose!.gameObject.activeSelf);
        Assert.False(manager.uiControl!.gameObject.activeSelf);
        Assert.False(manager.uiGame!.gameObject.activeSelf);
    }

    [Fact]
    public void A_returning_player_goes_from_home_straight_into_the_game()
    {
        // This first reset directs the save to the test's store; Build resets again over the same
        // store, so the saved player is found at step 2.
        World.Reset(new SystemRandomSource(3), store);
        StoreReturningPlayer();
        Build();
        RunToHome();
        // Whether the check-in appears depends on the daily login state, so the expected answer is
        // taken from DataDailyLogin instead of being fixed.
        Assert.Equal(DataDailyLogin.Instance!.IsShowAfterLogin(), World.Scene.FindFirstActive<UIFloatDialog>() is not null);
        manager.uiHome!.btnPlay!.onClick.Invoke();
        host.RunSeconds(1f);
        Assert.Null(World.Scene.FindFirstActive<UITutorial>());
        Assert.True(manager.uiGame!.gameObject.activeSelf);
        Assert.False(manager.uiControl!.gameObject.activeSelf);
    }

    [Fact]
    public void Home_shows_the_records_and_the_collected_mark_while_no_reward_is_ready()
    {
        World.Reset(new SystemRandomSource(3), store);
        StoreReturningPlayer();
        DataSaver.Save(DataConfig.Prefs_DataAchieve, new DataAchieve { bestScore = 1536 });
        var game = new DataGame();
        // The board is empty, so the tile's number must come from the recorded 9: 2 to the power
        // of 9 is the 512 expected below.
        game.SetData(200, new int[8, 5], new DataSource((6, 1), (9, 1)));
        DataSaver.Save(DataConfig.Prefs_DataGame, game);
        Build();
        RunToHome();
        var home = manager.uiHome!;
        Assert.Equal(UITopGameInfo.FormatScore(1536), home.textScore!.text);
        Assert.Equal(PlayerManager.Instance!.GetDiamond().ToString(CultureInfo.CurrentCulture), home.textDiamond!.text);
        Assert.Equal("512", home.itemBest!.textNum.text);
        Assert.Equal(DataDailyLogin.Instance!.IsDailyRewardReady(), !home.mDailyGot!.activeSelf);
    }

    [Fact]
    public void Homes_game_tile_shows_the_stored_boards_highest_block_in_its_own_colour_every_time_home_is_shown()
    {
        World.Reset(new SystemRandomSource(3), store);
        StoreReturningPlayer();
        // A replayed board before its first merge: its milestone record is still the start, its blocks go up to 64.
        var board = new int[8, 5];
        // Cells hold powers of two: 6 is the block 64 and the 2 below is the block 4, so the tile
        // must show 64.
        board[3, 2] = 6;
        board[7, 0] = 2;
        var game = new DataGame();
        game.SetData(0, board, new DataSource((6, 1), (1, 0)));
        DataSaver.Save(DataConfig.Prefs_DataGame, game);
        Build();
        RunToHome();
        var home = manager.uiHome!;
        var tile = home.itemBest!;
        Assert.Equal("64", tile.textNum.text);
        // Two rounds, because the tile has to look right on each return to home and not only on
        // the first showing.
        for (var round = 0; round < 2; round++)
        {
            manager.uiControl!.ShowUIOption();
            host.RunSeconds(0.5f);
            manager.uiControl.ShowUIHome();
            host.RunSeconds(0.5f);
            // Inert, never drawn in a disabled tint.
            Assert.Equal(Color.white, tile.image.canvasRendererColor);
            Assert.Equal(Color.white, tile.textNum.canvasRendererColor);
        }
    }

    [Fact]
    public void Free_diamonds_do_nothing_at_all_while_no_video_is_ready()
    {
        Build();
        RunToHome();
        var before = PlayerManager.Instance!.GetDiamond();
        manager.uiHome!.btnDiamondReward!.onClick.Invoke();
        host.RunSeconds(1f);
        // The press must neither change the diamond count nor bring up a message, even after a
        // second has passed.
        Assert.Equal(before, PlayerManager.Instance.GetDiamond());
        Assert.Null(World.Scene.FindFirstActive<MessageManager>());
    }
}
