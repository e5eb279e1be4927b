/*
 * Tests which events game actions send to the analytics providers, and which counters survive in
 * the preference store between launches. A test usually calls f.Launch() to bring up the hub,
 * takes a mark, acts, and compares the lines recorded after the mark, so events sent by the launch
 * itself stay out unless the mark is taken first. Pausing and resuming the world stands for
 * leaving the game and coming back, which is when a new day is noticed. Time moves only when a
 * test changes f.Now or runs the world.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public sealed class GameEventsTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the saved record back from preferences, not the live counters, so a test sees what the
    /// next launch would load. Tests that count ads or play time pause or quit first to have the
    /// numbers saved.
    /// </summary>
    private static VekAnalyticsSave Stored() => DataSaver.Load<VekAnalyticsSave>(VekAnalytics.PrefsKey_AnalysicSave)!;

    /// <summary>
    /// Keeps the Firebase lines after the mark, in the order sent, so lines from other providers do
    /// not disturb the exact comparison.
    /// </summary>
    private List<string> AppEvents(int mark) =>
        f.ShortSince(mark).Where(s => s.StartsWith("Firebase", StringComparison.Ordinal)).ToList();

    // Launch day offsets from install, and the app-analytics events each launch sends.
    public static TheoryData<int[], string[][], int, int> LoginDays => new()
    {
        {
            new[] { 0, 0, 1, 3 },
            new[]
            {
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event first_login_time {first_login_time=1772445600}",
                        "Firebase event login_day_absolute {login_day_absolute=1}", "Firebase event login_day_relative {login_day_relative=2}" },
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}" },
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event Retention1",
                        "Firebase event login_day_absolute {login_day_absolute=2}", "Firebase event login_day_relative {login_day_relative=2}" },
                // A gap day: no retention event at distance 3, and the streak starts again.
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}",
                        "Firebase event login_day_absolute {login_day_absolute=4}", "Firebase event login_day_relative {login_day_relative=3}" },
            },
            3, 0
        },
        {
            new[] { 0, 8 },
            new[]
            {
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event first_login_time {first_login_time=1772445600}",
                        "Firebase event login_day_absolute {login_day_absolute=1}", "Firebase event login_day_relative {login_day_relative=2}" },
                // Day 8 without days 1 to 7: day 7 was never hit.
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}",
                        "Firebase event login_day_absolute {login_day_absolute=9}", "Firebase event login_day_relative {login_day_relative=2}" },
            },
            2, 0
        },
        {
            new[] { 0, 1, 2, 7 },
            new[]
            {
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event first_login_time {first_login_time=1772445600}",
                        "Firebase event login_day_absolute {login_day_absolute=1}", "Firebase event login_day_relative {login_day_relative=2}" },
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event Retention1",
                        "Firebase event login_day_absolute {login_day_absolute=2}", "Firebase event login_day_relative {login_day_relative=2}" },
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}",
                        "Firebase event login_day_absolute {login_day_absolute=3}", "Firebase event login_day_relative {login_day_relative=3}" },
                new[] { "Firebase event InitAdSdk {InitAdSdk=Start}", "Firebase event Retention7",
                        "Firebase event login_day_absolute {login_day_absolute=8}", "Firebase event login_day_relative {login_day_relative=4}" },
            },
            4, 0
        },
    };

    /// <summary>
    /// login_day_absolute is the distance from the install day plus one, while login_day_relative
    /// follows the number of days used. In the last row, day 7 sends absolute 8 but relative 4,
    /// being the fourth day with a launch. The value 1772445600 is the fixture's start time in Unix
    /// seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoginDays))]
    public void Login_days_and_retention_across_launches(int[] days, string[][] expected, int loginTimes, int streak)
    {
        for (var i = 0; i < days.Length; i++)
        {
            // Offsets count from the start, not from the launch before, so { 0, 1, 2, 7 } leaves a
            // gap of five days at the end.
            f.Now = AnalyticsFixture.Start.AddDays(days[i]);
            // The mark comes before the launch because the login events are sent while the launch
            // runs.
            var mark = f.Mark();
            f.Launch();
            Assert.Equal(expected[i], AppEvents(mark));
        }
        // Two launches on one day count once: { 0, 0, 1, 3 } gives 3. Every row ends after a gap,
        // so the streak expected below is 0.
        Assert.Equal(loginTimes, Stored().loginTimes);
        Assert.Equal(streak, Stored().continuousLoginTimes);
    }

    [Fact]
    public void Stored_counters_out_of_range_are_brought_within_bounds_and_go_on_counting()
    {
        // The record is stored before the launch so that loading has to bring the values into
        // range. Each field is out of range in its own way: at the int limit, below zero, or past
        // the end of the threshold table.
        f.Store.SetString(VekAnalytics.PrefsKey_AnalysicSave,
            "{\"loginTimes\": 2147483647, \"continuousLoginTimes\": -3, \"playerStep\": -1, \"inGameTimeLogIndex\": 99, \"isFirst\": false}");
        var sink = new ListLogSink();
        // The sink is set through beforeInit so that it is in place when the hub starts and the
        // range warning is logged.
        f.Launch(beforeInit: () => Log.Sink = sink);
        f.AddDays(1);
        World.SetPaused(true);
        World.SetPaused(false);

        var stored = Stored();
        // The count is first cut to MaxCount and then raised by one login day. Adding one to the
        // stored int.MaxValue would have overflowed.
        Assert.Equal(VekAnalyticsSave.MaxCount + 1, stored.loginTimes);
        Assert.InRange(stored.continuousLoginTimes, 0, 1);
        Assert.Equal(0, stored.playerStep);
        // Index 99 becomes the last valid index of the threshold table, so later lookups by this
        // index stay inside it.
        Assert.Equal(VekFirebaseKey.game_seconds.Length - 1, stored.inGameTimeLogIndex);
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains("loginTimes 2147483647 out of range"));
    }

    [Fact]
    public void The_next_day_seen_on_resume_counts_and_the_streak_grows()
    {
        f.Launch();
        f.AddDays(1);
        // Taken after the launch, so the list holds just what the resume on day 1 sends.
        var mark = f.Mark();
        World.SetPaused(true);
        World.SetPaused(false);
        Assert.Equal(new[]
        {
            "Firebase event Retention1", "Firebase event login_day_absolute {login_day_absolute=2}",
            "Firebase event login_day_relative {login_day_relative=2}",
        }, AppEvents(mark));
        Assert.Equal(1, Stored().continuousLoginTimes);
        Assert.Equal(2, Stored().loginTimes);
    }

    [Fact]
    public void The_last_use_day_is_kept_on_resume_without_an_event()
    {
        f.Launch();
        Assert.NotNull(VekZarvoAnalyics.Instance);
        f.AddDays(1);
        World.SetPaused(true);
        World.SetPaused(false);
        // The clock is pinned, so the stamp saved on resume can be compared exactly with the
        // current one.
        Assert.Equal(TimerUtils.GetTimeStamp(), Preferences.GetInt(VekZarvoAnalyics.PrefsKey_LoginTime, 0));
        var stamp = Preferences.GetInt(VekZarvoAnalyics.PrefsKey_LoginTime, 0);
        f.Now = f.Now.AddHours(2);
        World.SetPaused(true);
        World.SetPaused(false);
        // A second resume two hours later falls on the same day and leaves the stamp alone, so it
        // holds the first resume of the day.
        Assert.Equal(stamp, Preferences.GetInt(VekZarvoAnalyics.PrefsKey_LoginTime, 0));
    }

    [Fact]
    public void Cumulative_use_crossing_300_seconds_in_the_second_launch_reports_once_and_quit_keeps_the_seconds()
    {
        f.Launch();
        // Half-second steps add up to 250.5 seconds, of which 250 whole seconds are saved. That is
        // below the first threshold of 300.
        World.Run(250.5f, 0.5f);
        // Closed with the window, never paused: the seconds must survive anyway.
        World.Quit();
        Assert.Equal(250, Stored().inGameTime);

        f.Launch();
        var mark = f.Mark();
        World.Run(60f, 0.5f);
        // The saved 250 seconds plus 60 make 310, so the five-minute event is sent once, and the
        // seconds after the crossing do not send it again.
        Assert.Equal(new[] { "Firebase event duration_5m" }, AppEvents(mark));
        Assert.Equal(0, Stored().inGameTimeLogIndex);
    }

    [Fact]
    public void Thresholds_passed_together_are_reported_as_the_highest_only()
    {
        f.Launch();
        // 1250 seconds is past both the 5-minute mark (300) and the 20-minute mark (1200). One
        // tick must report just the higher, and the second tick nothing.
        VekAnalytics.Instance!.inGameSeconds = 1250;
        var mark = f.Mark();
        VekAnalytics.Instance.Tick();
        VekAnalytics.Instance.Tick();
        Assert.Equal(new[] { "Firebase event duration_20m" }, AppEvents(mark));
    }

    [Fact]
    public void Play_time_does_not_count_while_paused()
    {
        f.Launch();
        World.SetPaused(true);
        // The world runs for ten seconds while paused, and none of them may reach the counter
        // after the resume.
        World.Run(10f, 0.5f);
        World.SetPaused(false);
        Assert.Equal(0, VekAnalytics.Instance!.inGameSeconds);
    }

    [Fact]
    public void Lifetime_ad_counts_report_their_chosen_numbers_and_banner_requests_reach_attribution()
    {
        f.Launch();
        var mark = f.Mark();
        for (var i = 0; i < 5; i++) FakeAdItem.Fire(AdBase.AdEvent.interstitial_opened);
        for (var i = 0; i < 3; i++) FakeAdItem.Fire(AdBase.AdEvent.rewardvideo_finished);
        FakeAdItem.Fire(AdBase.AdEvent.mediation_inited);
        FakeAdItem.Fire(AdBase.AdEvent.banner_request);
        // The events sent for single ads are filtered out, which leaves the lifetime milestones,
        // the SDK start steps and the banner request. Five interstitials report at 3 and 5, and
        // three rewarded videos at 1 and 3.
        var lines = f.ShortSince(mark).Where(s => !s.Contains("ADInterstitial") && !s.Contains("ADRewardVideo") && !s.Contains("ADBanner")).ToList();
        Assert.Equal(new[]
        {
            "Firebase event lifetime_interstitial_3", "Firebase event lifetime_interstitial_5",
            "Firebase event lifetime_reward_1", "Firebase event lifetime_reward_3",
            "Firebase event InitAdSdk {InitAdSdk=IS_Init}",
            "GA design ad_request:ad_type:banner", "GA design ad_request:ad_source:banner",
            "Attribution event ad_request {ad_type=banner,ad_source=banner}",
            "Firebase event InitAdSdk {InitAdSdk=IS_Req}",
        }, lines);
        // Pausing makes the analytics save its counters, which the two checks below read from the
        // store.
        World.SetPaused(true);
        Assert.Equal(5, Stored().showAdInti);
        Assert.Equal(3, Stored().showRewardInti);
    }

    [Fact]
    public void A_paid_impression_is_the_app_analytics_standard_ad_impression_event()
    {
        f.Launch();
        var mark = f.Mark();
        Messenger.Broadcast<string, AdInfo>(VekAnalytics.Msg_AdAdMax_OnPaidEvent, "unit-7",
            new AdInfo { NetworkName = "simnet", AdFormat = "INTER", Revenue = 0.0125 });
        // The whole list is compared without a filter, so a copy sent to another provider would
        // fail too. Platform and currency are not part of the broadcast AdInfo; the handler adds
        // them.
        Assert.Equal(new[]
        {
            "Firebase event ad_impression {ad_platform=max,ad_source=simnet,ad_format=INTER,ad_unit_name=unit-7,currency=USD,value=0.0125}",
        }, f.ShortSince(mark));
    }

    [Fact]
    public void Funnel_steps_go_once_each_and_strictly_in_order()
    {
        f.Launch();
        var mark = f.Mark();
        VekEventTrack.PlayerFunnelStep(1);
        // Step 3 is dropped because step 2 has not been sent, and the repeated step 1 is dropped
        // as already done. Step 2 then passes, and the saved step ends at 2.
        VekEventTrack.PlayerFunnelStep(3);
        VekEventTrack.PlayerFunnelStep(1);
        VekEventTrack.PlayerFunnelStep(2);
        Assert.Equal(new[]
        {
            "Firebase event open_app", "GA design open_app", "Attribution event open_app {}",
            "Firebase event loading_page", "GA design loading_page", "Attribution event loading_page {}",
        }, f.ShortSince(mark));
        Assert.Equal(2, Stored().playerStep);
    }

    [Fact]
    public void The_fourth_completed_game_sends_game_complete_3()
    {
        f.Launch();
        // Initialised before the mark, so anything it records stays out of the comparison.
        PlayerManager.Instance!.Init();
        var mark = f.Mark();
        for (var i = 0; i < 4; i++) VekEventTrack.GameComplete();
        // The trailing underscore leaves out the plain game_complete events. The number runs one
        // behind the calls: the first three send no numbered event, and the fourth sends 3.
        var numbered = f.ShortSince(mark).Where(s => s.Contains("game_complete_")).ToList();
        Assert.Equal(new[] { "Firebase event game_complete_3" }, numbered);
        Assert.Equal(new[] { "Firebase event game_complete {is_use_tool=False,is_highest=False}", "GA design game_complete" },
            f.ShortSince(mark).Take(2));
    }

    /// <summary>
    /// The score is divided by 1000 and the rest is dropped, so 999 falls in range 0 and 123456 in
    /// range 123.
    /// </summary>
    [Theory]
    [InlineData("pause", 999, "GA design ScoreRange:pause:0")]
    [InlineData("Replay", 123456, "GA design ScoreRange:Replay:123")]
    public void Score_ranges_are_whole_thousands(string type, int score, string expected)
    {
        f.Launch();
        var mark = f.Mark();
        VekZarvoAnalyics.Instance!.LogScoreRange(type, score);
        Assert.Equal(new[] { expected }, f.ShortSince(mark));
    }

    [Fact]
    public void The_theme_begin_event_goes_once_per_install_and_switches_every_time()
    {
        f.Launch();
        var mark = f.Mark();
        VekZarvoAnalyics.Instance!.LogUserThemeBegin(true);
        VekZarvoAnalyics.Instance.LogUserThemeSwitch(false);
        // The second launch shares the preference store, so the begin event already sent is
        // remembered and the call with false adds nothing. The switch event has no such memory and
        // goes out again.
        f.Launch();
        VekZarvoAnalyics.Instance!.LogUserThemeBegin(false);
        VekZarvoAnalyics.Instance.LogUserThemeSwitch(true);
        Assert.Equal(new[] { "GA design UserThemeBegin:Dark", "GA design UserThemeSwitch:SwitchLight", "GA design UserThemeSwitch:SwitchDark" },
            f.ShortSince(mark).Where(s => s.Contains("Theme")));
    }

    [Fact]
    public void A_broken_counter_record_is_replaced_by_a_new_one_counting_this_launch_as_the_first()
    {
        Preferences.SetString(VekAnalytics.PrefsKey_AnalysicSave, "{broken");
        f.Launch();
        // No mark is needed, because the fixture's own first launch ran without the hub and
        // recorded nothing.
        Assert.Contains("Firebase event first_login_time {first_login_time=1772445600}", f.Short());
        Assert.False(Stored().isFirst);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(null, false)]
    public void The_attribution_debug_switch_is_the_settings_log_switch(bool? isLogEnable, bool isDebug)
    {
        // The null row leaves the settings missing altogether, and the debug switch must then come
        // out as off.
        f.Launch(beforeInit: () => VekSdkSettings.Instance = isLogEnable is { } on ? new VekSdkSettings { isLogEnable = on } : null);
        VekAppsFlyer.Instance!.OnInit();
        Assert.Equal(isDebug, VekAppsFlyer.Instance.isDebug);
    }

    [Fact]
    public void Keys_from_the_settings_are_never_written_to_the_log_or_the_record()
    {
        // The fixture's environment lookup returns null for every name, so the keys can come just
        // from this file, which must exist before the launch.
        File.WriteAllText(Path.Combine(f.Folder, AnalyticsSettings.FileName),
            "{\"gaGameKey\":\"GAME-KEY-123\",\"gaSecretKey\":\"SECRET-456\",\"appsFlyerKey\":\"AFKEY789\"}");
        var sink = new ListLogSink();
        f.Launch(beforeInit: () =>
        {
            Log.Sink = sink;
            // Every log level is switched on, so a key printed at debug level would be caught as
            // well.
            VekLog.SetLogType(VekLog.Enable_Debug | VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error);
        });
        VekEventTrack.PlayerFunnelStep(1);
        // This check and the next keep the test from passing for nothing: they show that the sink
        // received log text and that a key was really loaded.
        Assert.Contains(sink.Lines, l => l.Text.Contains("PlayerFunnelStep"));
        Assert.Equal("AFKEY789", VekAppsFlyer.Instance!.AppsFlyerKey);
        var everything = string.Join("\n", sink.Lines.Select(e => e.Text)) + string.Join("\n", f.Lines().Select(l => l.Raw));
        foreach (var secret in new[] { "GAME-KEY-123", "SECRET-456", "AFKEY789" }) Assert.DoesNotContain(secret, everything);
    }
}
