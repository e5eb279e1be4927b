/*
 * Tests the five-day check-in: its stored record, the dialog, the home button's mark, doubling by
 * video, and the reward lists it pays from. CheckInFixture launches the shell over one preference
 * store and supplies a wall clock tied to frame time, so running the host also brings midnight
 * closer. Tests call Start to relaunch on another day, Collect to take a day through the dialog,
 * and compare States with a short string of marks. WithAds adds a simulated video network where
 * one is needed. RewardRecordTests uses no fixture, just a reset world and a log sink.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;
using State = Zarvo.Game.DataDailyReward.State;

namespace Zarvo.Game.Tests.Shell;

/// <summary>
/// The check-in on the headless host in a zone 8 hours east of UTC. The wall clock is pinned to a local time and
/// then runs with the frame clock; a "restart" resets the world over the same preferences, as a relaunch would.
/// </summary>
internal sealed class CheckInFixture
{
    /// <summary>
    /// A fixed offset without daylight saving, so local midnight falls at 16:00 UTC on any machine.
    /// </summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");

    /// <summary>
    /// Lives as long as the fixture and is handed to each new world. The host, the manager and the
    /// sink are replaced at each start, so a test must not keep the old ones across a restart.
    /// </summary>
    public readonly MemoryPreferenceStore Store = new();
    public HeadlessHost Host = null!;
    public UIManager Manager = null!;
    public ListLogSink Sink = null!;
    /// <summary>
    /// This and the field below are a pair: the UTC time that was set and the frame clock at that
    /// moment. They must change together.
    /// </summary>
    private DateTime utcAtStart;
    private double clockAtStart;

    /// <summary>
    /// The balance is taken after the first launch, so whatever a new player starts with is left
    /// out of the gains. Later restarts do not touch it.
    /// </summary>
    public CheckInFixture(DateTime local)
    {
        Start(local);
        firstDiamonds = PlayerManager.Instance!.GetDiamond();
    }

    private readonly int firstDiamonds;

    /// <summary>Launches the app at the local time over the stored preferences.</summary>
    public void Start(DateTime local)
    {
        // The reset comes first, as SetClock reads the new world's clock. The zone and the time
        // must then be set before the login record is initialised, because its day states depend
        // on them.
        World.Reset(new SystemRandomSource(5), Store);
        Sink = new ListLogSink();
        Log.Sink = Sink;
        TimerUtils.LocalTimeZone = Zone;
        SetClock(local);
        Host = new HeadlessHost(720, 1280, 1f / 60f);
        PlayerManager.Instance!.Init();
        Login.Init();
        Manager = ShellScene.Build();
        Manager.Init();
        // Hides the loading screen, so a test can open the check-in without waiting for it.
        Manager.uiLoading!.gameObject.SetActive(false);
        Host.Step();
    }

    /// <summary>Moves the wall clock (the player sets it, or time passes with the app in the background).</summary>
    public void SetClock(DateTime local)
    {
        // Subtracts the zone's offset: 09:30 local becomes 01:30 UTC. The kind is set by hand
        // because the dates in these tests carry none.
        utcAtStart = DateTime.SpecifyKind(local - TimeSpan.FromHours(8), DateTimeKind.Utc);
        clockAtStart = World.Clock.Time;
        // Adds the frame time passed since the clock was set, so three seconds run on the host are
        // also three seconds on the wall clock.
        TimerUtils.UtcNow = () => utcAtStart.AddSeconds(World.Clock.Time - clockAtStart);
    }

    /// <summary>
    /// Fetched anew at each use, since a restart may replace the instance.
    /// </summary>
    public DataDailyLogin Login => DataDailyLogin.Instance!;
    /// <summary>Diamonds gained since the first launch.</summary>
    public int Diamonds => PlayerManager.Instance!.GetDiamond() - firstDiamonds;

    /// <summary>
    /// The states of the days in order, for comparison with Expect.
    /// </summary>
    public State[] States() => Login.GetRewardItems().Select(i => i.CurrentState).ToArray();

    /// <summary>
    /// One letter for each day: R is received, A is available and any other letter is unavailable,
    /// so RAUUU means day 1 taken and day 2 open.
    /// </summary>
    public static State[] Expect(string marks) =>
        marks.Select(c => c switch { 'R' => State.Received, 'A' => State.Available, _ => State.Unavailable }).ToArray();

    /// <summary>
    /// Waits half a second for the dialog to appear and throws when none did, so a failure shows up
    /// here and not as a null later on. That half second also comes off any countdown.
    /// </summary>
    public UITipDailyCheckIn Open()
    {
        Manager.ShowUITipDailyCheckIn();
        Host.RunSeconds(0.5f);
        return Dialog ?? throw new InvalidOperationException("no check-in open");
    }

    /// <summary>
    /// Searches the float canvas at each call and is null when no check-in is there, as after a
    /// collect.
    /// </summary>
    public UITipDailyCheckIn? Dialog => Manager.floatCanvas!.gameObject.GetComponentInChildren<UITipDailyCheckIn>();

    /// <summary>Collects the day through the dialog and waits until the diamonds have flown and it has closed.</summary>
    public void Collect()
    {
        // Opening and collecting take 3.5 seconds of game time together, which tests close to
        // midnight must count in.
        var dialog = Open();
        dialog.revevieDailyBtn!.onClick.Invoke();
        Host.RunSeconds(3f);
        Assert.True(dialog.IsDestroyed);
    }

    /// <summary>
    /// Reads the saved text and not the live record, so it shows what a restart would find.
    /// </summary>
    public DataDailyRewardSave Stored() => VekJson.Deserialize<DataDailyRewardSave>(Store.GetString("DailyRewardSave", ""))!;
}

public class CheckInTests
{
    private static readonly DateTime Day1 = new(2026, 3, 10, 9, 30, 0);

    [Fact]
    public void First_start_stores_the_record_and_offers_day_one_only()
    {
        var f = new CheckInFixture(Day1);

        var stored = f.Stored();
        // The first launch is stamped with the current time; two seconds of slack cover the frames
        // and the rounding to whole seconds.
        Assert.InRange(stored.firstOpen, TimerUtils.GetTimeStamp() - 2, TimerUtils.GetTimeStamp());
        Assert.Equal(0, stored.dailyReceived);
        Assert.Null(stored.rewardId);
        Assert.Equal(CheckInFixture.Expect("AUUUU"), f.States());
        Assert.True(f.Login.IsShowAfterLogin());
        // The home button's mark (day taken) is off.
        Assert.False(f.Login.IsDailyReceivedToday());
        // The stored text carries the readable dates too, and reads back without them.
        Assert.Contains("\"DailyReceivedDate\"", f.Store.GetString("DailyRewardSave", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_collected_day_waits_for_local_midnight_across_a_restart()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        // Day 1 pays 20 and day 2 pays 40, which gives the 60 checked at the end.
        Assert.Equal(20, f.Diamonds);
        Assert.Equal("1", f.Stored().rewardId);

        // Same day, late evening: day 1 taken, day 2 not yet, the countdown runs to midnight.
        f.Start(Day1.Date.AddHours(23).AddMinutes(58));
        Assert.Equal(CheckInFixture.Expect("RUUUU"), f.States());
        Assert.True(f.Login.IsDailyReceivedToday());
        Assert.False(f.Login.IsShowAfterLogin());
        Assert.True(f.Login.countdownNextReceive);
        // From 23:58 to midnight is 120 seconds. The single frame run by the start is lost in
        // rounding to one decimal.
        Assert.Equal(120f, f.Login.countdownTime, 1);
        var dialog = f.Open();
        Assert.False(dialog.revevieDailyBtn!.gameObject.activeSelf);
        Assert.True(dialog.mDailyCounter!.activeSelf);
        // Opening the dialog used another half second, so about 119.5 seconds remain and the text
        // shows 01:59.
        Assert.Equal("01:59", dialog.dailyCounterText!.text);

        // The next morning day 2 is open.
        f.Start(Day1.AddDays(1));
        Assert.Equal(CheckInFixture.Expect("RAUUU"), f.States());
        f.Collect();
        // Day 2 is open at 09:30 the next day, although the app was closed when midnight passed.
        Assert.Equal(60, f.Diamonds);
    }

    [Fact]
    public void A_whole_day_missed_restarts_the_cycle_at_day_one()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        f.Start(Day1.AddDays(1));
        f.Collect();

        // Days 1 and 2 were taken and this is day 4, so day 3 went by untouched. The start itself
        // must clear the stored date and reward id, before anything is collected.
        f.Start(Day1.AddDays(3));
        Assert.Equal(CheckInFixture.Expect("AUUUU"), f.States());
        var stored = f.Stored();
        Assert.Equal(0, stored.dailyReceived);
        Assert.Null(stored.rewardId);
        f.Collect();
        Assert.Equal(20 + 40 + 20, f.Diamonds);
    }

    [Fact]
    public void After_the_fifth_day_the_cycle_starts_again_at_twenty()
    {
        var f = new CheckInFixture(Day1);
        var paid = new List<int>();
        for (var day = 0; day < 6; day++)
        {
            // Odd days start at 00:30 and even ones at 14:30. The gaps between collects are then
            // 15 or 38 hours, which shows that calendar days count and not spans of 24 hours.
            if (day > 0) f.Start(Day1.AddDays(day).AddHours(day % 2 == 0 ? 5 : -9));
            // With all five days taken, the next day shows a fresh cycle with day 1 open.
            if (day == 5) Assert.Equal(CheckInFixture.Expect("AUUUU"), f.States());
            var before = f.Diamonds;
            f.Collect();
            paid.Add(f.Diamonds - before);
        }
        Assert.Equal(new[] { 20, 40, 80, 100, 200, 20 }, paid);
        Assert.Equal(CheckInFixture.Expect("RUUUU"), f.States());
    }

    [Fact]
    public void The_dialog_left_open_past_midnight_brings_the_buttons_back_and_collects_the_next_day()
    {
        // The start is at 23:59:50, ten seconds before midnight.
        var f = new CheckInFixture(Day1.Date.AddDays(1).AddSeconds(-10));
        f.Collect();
        var changes = 0;
        // Subscribed after the collect, so the change that the collect causes is not counted.
        DataDailyLogin.DailyStateChanged += () => changes++;
        var dialog = f.Open();
        Assert.False(dialog.revevieDailyBtn!.gameObject.activeSelf);
        // The collect took 3.5 seconds and the opening 0.5, leaving 6 of the 10.
        Assert.Equal("00:06", dialog.dailyCounterText!.text);

        f.Host.RunSeconds(5f);
        Assert.Equal("00:01", dialog.dailyCounterText!.text);
        // The countdown ticks without raising the event; it comes once, when midnight opens the
        // next day.
        Assert.Equal(0, changes);

        // One second was left, so this passes midnight by about half a second with the dialog
        // still open.
        f.Host.RunSeconds(1.5f);
        Assert.True(dialog.revevieDailyBtn.gameObject.activeSelf);
        Assert.True(dialog.watchVideoBtn!.gameObject.activeSelf);
        Assert.False(dialog.mDailyCounter!.activeSelf);
        Assert.Equal(1, changes);
        Assert.Equal(CheckInFixture.Expect("RAUUU"), f.States());
        // The list counts from 0, so this is day 2, now marked as the one to take.
        Assert.True(dialog.mLoginDays[1]!.mGiftSelect!.activeSelf);

        dialog.revevieDailyBtn.onClick.Invoke();
        f.Host.RunSeconds(3f);
        Assert.Equal(60, f.Diamonds);
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_twice_and_opens_the_next_day_only_after_the_stored_one()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        f.Start(Day1.AddDays(1));
        f.Collect();
        Assert.Equal(60, f.Diamonds);

        // The player moves the clock back to the evening before day 1.
        f.Start(Day1.Date.AddSeconds(-2));
        Assert.False(f.Login.IsDailyRewardReady());
        // Both collected days stay received and nothing opens, because the stored day, day 2, now
        // lies in the future.
        Assert.Equal(CheckInFixture.Expect("RRUUU"), f.States());
        var dialog = f.Open();
        // Invoked directly, though the button is hidden, to show that the payment itself is
        // refused and not just the button. The same goes for the video's answer below.
        dialog.revevieDailyBtn!.onClick.Invoke();
        dialog.OnVideoWatched();
        f.Host.RunSeconds(3f);
        Assert.Equal(60, f.Diamonds);

        // Midnight passes into day 1, still before the stored day 2: no buttons, and the countdown shows the real
        // time to the gift, the midnight after day 2, not the next midnight that brings none.
        Assert.False(dialog.revevieDailyBtn.gameObject.activeSelf);
        Assert.True(f.Login.countdownNextReceive);
        // It is now just after midnight at the start of day 1 and the next gift opens at the end
        // of day 2, two full days away: 172800 seconds less the second or two already gone.
        Assert.InRange(f.Login.countdownTime, 2 * 86400f - 10f, 2 * 86400f);
        Assert.Equal(dialog.FormatTime((int)Math.Round(f.Login.countdownTime)), dialog.dailyCounterText!.text);

        // Once past the stored day, day 3 is next.
        f.Start(Day1.AddDays(2));
        Assert.Equal(CheckInFixture.Expect("RRAUU"), f.States());
    }

    [Fact]
    public void Double_can_be_tapped_only_while_a_video_is_loaded()
    {
        var f = new CheckInFixture(Day1);
        var dialog = f.Open();
        Assert.True(dialog.watchVideoBtn!.gameObject.activeSelf);
        Assert.False(dialog.watchVideoBtn.interactable);

        // The video loads while the dialog stays open.
        WithAds(f);
        // The dialog has to notice the loaded video by itself while open; two frames are enough.
        f.Host.Step(2);
        Assert.True(dialog.watchVideoBtn.interactable);
    }

    /// <summary>Ads on the simulated network: a rewarded video loads in half a second and plays for three.</summary>
    private static SimMediationSdk WithAds(CheckInFixture f)
    {
        // The settings and the SDK factory must be in place before Init, which creates the SDK
        // through that factory. The lambda fills the local variable, so it has a value only
        // afterwards. Two seconds then run, well over the half second a video needs to load; they
        // pass on the wall clock as well.
        Zarvo.Game.Tests.Ads.AdFixture.ShipDefaults(Zarvo.Game.Tests.Ads.AdFixture.MediationConfig());
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Local };
        SimMediationSdk? sim = null;
        AdMaxM.sdkFactory = () => sim = new SimMediationSdk(new SimNetworkSettings { loadLatencySeconds = 0.5, rewardedSeconds = 3, bannerRefreshSeconds = 0 });
        AdHelper.Instance!.Init(f.Manager.adCanvas!.gameObject.rectTransform);
        f.Host.RunSeconds(2f);
        return sim!;
    }

    /// <summary>
    /// The video lasts three seconds. Watching 3.1 pays twice the 20 of day 1, while leaving after
    /// 1 pays nothing.
    /// </summary>
    [Theory]
    [InlineData(3.1f, 40)]
    [InlineData(1f, 0)]
    public void Double_pays_twice_the_day_only_for_a_video_watched_to_the_end(float watched, int paid)
    {
        var f = new CheckInFixture(Day1);
        var sim = WithAds(f);
        Assert.True(AdSdk.Instance!.IsVideoReady());
        var dialog = f.Open();
        dialog.watchVideoBtn!.onClick.Invoke();
        f.Host.RunSeconds(watched);
        // Reaching the end is not enough by itself: the reward is paid after the video has been
        // closed.
        Assert.Equal(0, f.Diamonds);
        sim.FullScreen!.TryClose();
        f.Host.RunSeconds(3f);

        Assert.Equal(paid, f.Diamonds);
        // The dialog closes itself after a payment and stays open after a video broken off, so the
        // player can still collect.
        Assert.Equal(paid > 0, dialog.IsDestroyed);
        Assert.Equal(CheckInFixture.Expect(paid > 0 ? "RUUUU" : "AUUUU"), f.States());
        if (paid > 0) return;
        // Closed early: the day can still be taken plainly.
        dialog.revevieDailyBtn!.onClick.Invoke();
        f.Host.RunSeconds(3f);
        Assert.Equal(20, f.Diamonds);
    }

    /// <summary>
    /// The number of frames between closing the video and the tap moves the tap around the arrival
    /// of the video's answer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Collect_tapped_just_after_a_watched_double_closes_still_pays_the_double(int framesBetween)
    {
        var f = new CheckInFixture(Day1);
        var sim = WithAds(f);
        var dialog = f.Open();
        dialog.watchVideoBtn!.onClick.Invoke();
        f.Host.RunSeconds(3.1f);
        sim.FullScreen!.TryClose();
        // The video's answer reaches the dialog through the ad core a frame or two later; the tap lands first.
        f.Host.Step(framesBetween);
        dialog.revevieDailyBtn!.onClick.Invoke();
        f.Host.RunSeconds(3f);

        // A tap that arrived first and paid the plain 20 would use up the day and lose the double
        // the player has earned.
        Assert.Equal(40, f.Diamonds);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(CheckInFixture.Expect("RUUUU"), f.States());
    }

    [Fact]
    public void Check_in_and_free_video_diamonds_leave_an_asset_gain_report()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-checkin-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = new CheckInFixture(Day1);
            // The recorder gets its folder before analytics starts, so the reports of this test
            // land there.
            AnalyticsRecorder.Configure(folder, _ => null);
            VekAnalytics.Instance!.Init();
            AnalyticsManager.Instance!.Init(AnalyticsManager.DefaultProviders(true));
            var sim = WithAds(f);
            f.Collect();
            // The free video on the home page is a second source of diamonds. It uses the video
            // that WithAds has loaded, as the plain collect did not need one.
            f.Manager.uiHome!.OnBtnShowAdGetReward();
            f.Host.RunSeconds(3.1f);
            sim.FullScreen!.TryClose();
            f.Host.RunSeconds(1f);
            // Writes out what is still held back, since the files are read straight after.
            AnalyticsRecorder.Flush();

            var lines = Directory.GetFiles(Path.Combine(folder, AnalyticsRecorder.FolderName), "*.jsonl").SelectMany(File.ReadAllLines).ToList();
            var reports = lines.Where(l => l.Contains("\"asset_get\"")).ToList();
            Assert.Equal(2, reports.Count);
            // The reports come in the order of the actions: the check-in with its 20 first, then
            // the free video.
            Assert.Contains("\"change_reason\":\"daily check-in reward\",\"change_amount\":20", reports[0]);
            Assert.Contains("\"change_reason\":\"watch ad reward\",\"change_amount\":" + DataConfig.RVDiamond, reports[1]);
            Assert.Contains(lines, l => l.Contains("\"award_get\"") && l.Contains("daily_login"));
        }
        finally
        {
            World.Reset();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// These numbers fit a 64-bit integer but lie far outside the dates that DateTime can hold, so
    /// converting them unchecked would throw during the start-up.
    /// </summary>
    [Theory]
    [InlineData("\"dailyReceived\": 4000000000000000000")]
    [InlineData("\"dailyReceived\": -4000000000000000000")]
    [InlineData("\"firstOpen\": 9223372036854775807")]
    public void A_stored_time_out_of_range_is_repaired_and_the_start_up_runs_through(string field)
    {
        var f = new CheckInFixture(Day1);
        // Written straight into the store and read by the restart on the next line, as a damaged
        // save would be.
        f.Store.SetString("DailyRewardSave", "{" + field + ", \"rewardId\": \"2\"}");
        f.Start(Day1);

        Assert.DoesNotContain(f.Sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(f.Sink.TextsAt(LogLevel.Warning), t => t.Contains("out of range"));
        // The repaired values are written back too, so the next launch does not meet the bad ones
        // again.
        Assert.InRange(f.Stored().dailyReceived, 0, DataDailyLogin.MaxStoredSeconds);
        Assert.InRange(f.Stored().firstOpen, 0, DataDailyLogin.MaxStoredSeconds);
        f.Collect();
        // Just more than zero is asked for, because which day is open depends on the field that
        // was damaged.
        Assert.True(f.Diamonds > 0);
    }

    [Fact]
    public void One_back_key_on_the_double_video_closes_the_video_only()
    {
        var f = new CheckInFixture(Day1);
        var sim = WithAds(f);
        var dialog = f.Open();
        dialog.watchVideoBtn!.onClick.Invoke();
        // One second into a three-second video, so it is still playing when the key is pressed.
        f.Host.RunSeconds(1f);
        Assert.NotNull(sim.FullScreen);
        f.Host.Input.Press(f.Host.NextFrame, Key.Escape);
        f.Host.Step();
        f.Host.RunSeconds(1f);
        // A closed video may be dropped or kept with its closed mark, and both count.
        Assert.True(sim.FullScreen is null or { IsClosed: true });
        Assert.False(dialog.IsDestroyed, "the same press closed the check-in behind the video");
        Assert.True(dialog.gameObject.activeInHierarchy);
    }

    [Theory]
    // How the dialog goes while the diamonds fly: closed by the back key, or by the collect itself.
    [InlineData(true)]
    [InlineData(false)]
    public void Home_shows_the_collected_diamonds_and_they_fly_even_if_the_dialog_goes_first(bool backKeyDuringFlight)
    {
        var f = new CheckInFixture(Day1);
        f.Manager.ShowHome();
        f.Host.RunSeconds(0.5f);
        var home = f.Manager.uiHome!;
        // The text as the home page shows it now, to prove later that it was refreshed.
        var shownBefore = home.textDiamond!.text;
        var dialog = f.Open();
        // Stands in for a video watched to the end, so no ad network is needed; it pays 40 for day
        // 1.
        dialog.OnVideoWatched();
        f.Host.Step(2);
        if (backKeyDuringFlight) dialog.Close(false);
        f.Host.Step(2);
        // The balance is credited at once, and the flight is only for show. Closing the dialog
        // halfway therefore cannot lose diamonds.
        Assert.Equal(40, f.Diamonds);
        // The small diamonds are in flight, on the float canvas.
        Assert.True(CountActiveNamed(f.Manager.floatCanvas!.gameObject, "UIDiamondSmall") > 0, "no diamonds fly");
        f.Host.RunSeconds(3f);
        Assert.NotEqual(shownBefore, home.textDiamond.text);
        Assert.Equal(PlayerManager.Instance!.GetDiamond().ToString(System.Globalization.CultureInfo.CurrentCulture), home.textDiamond.text);
    }

    /// <summary>
    /// Counts the object and all its descendants whose names begin with the given text, as copies
    /// may carry a suffix. Inactive ones are walked through but not counted.
    /// </summary>
    private static int CountActiveNamed(GameObject root, string name)
    {
        var count = root.name.StartsWith(name, StringComparison.Ordinal) && root.activeInHierarchy ? 1 : 0;
        foreach (var child in root.Children) count += CountActiveNamed(child, name);
        return count;
    }

    [Fact]
    public void A_watched_video_on_day_three_pays_160_once()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        f.Start(Day1.AddDays(1));
        f.Collect();
        f.Start(Day1.AddDays(2));
        var before = f.Diamonds;
        var dialog = f.Open();

        dialog.OnVideoWatched();
        // A second answer and then a tap on collect, all before the dialog has closed. Day 3 is
        // worth 80, so exactly 160 may be added.
        dialog.OnVideoWatched();
        dialog.revevieDailyBtn!.onClick.Invoke();
        Assert.Equal(before + 160, f.Diamonds);
        Assert.True(dialog.mLoginDays[2]!.mGiftGot!.activeSelf);
        f.Host.RunSeconds(3f);
        Assert.True(dialog.IsDestroyed);
        // Checked again after the flight, in case the landing diamonds were paid a second time.
        Assert.Equal(before + 160, f.Diamonds);
        Assert.Equal("3", f.Stored().rewardId);
    }

    [Fact]
    public void Closing_hands_the_countdown_back_and_a_second_opening_makes_a_new_dialog()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        var first = f.Open();
        // While a day is taken, the open dialog listens to the login's countdown. Closing must
        // clear the callback, or the countdown would keep calling a destroyed dialog.
        Assert.NotNull(f.Login.nextTimeCallback);
        first.closeBtn!.onClick.Invoke();
        f.Host.RunSeconds(1f);
        Assert.True(first.IsDestroyed);
        Assert.Null(f.Login.nextTimeCallback);

        var second = f.Open();
        // Unlike the achievements page, the check-in is destroyed on closing and built again.
        Assert.NotSame(first, second);
        Assert.Same(f.Manager.uiHome, f.Manager.uiHome);
    }

    [Fact]
    public void Home_marks_its_daily_button_when_the_day_is_taken_and_clears_it_at_midnight()
    {
        // Eight seconds before midnight. Showing the home page takes 0.5 and the collect 3.5, so
        // four are left and the six seconds run at the end go past midnight.
        var f = new CheckInFixture(Day1.Date.AddDays(1).AddSeconds(-8));
        f.Manager.ShowHome();
        f.Host.RunSeconds(0.5f);
        var home = f.Manager.uiHome!;
        Assert.False(home.mDailyGot!.activeSelf);
        var before = home.textDiamond!.text;

        f.Collect();
        // The home page hears of the collect while it lies behind the dialog, without being shown
        // again.
        Assert.True(home.mDailyGot.activeSelf);
        Assert.NotEqual(before, home.textDiamond.text);
        Assert.Equal(PlayerManager.Instance!.GetDiamond().ToString(System.Globalization.CultureInfo.CurrentCulture), home.textDiamond.text);

        // The app stays open past midnight: the mark goes without the dialog.
        f.Host.RunSeconds(6f);
        Assert.False(home.mDailyGot.activeSelf);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. Under an hour the hours are left out, and
    /// a negative rest reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(65, "01:05")]
    [InlineData(-1, "00:00")]
    public void Countdown_reads_hours_only_when_there_are_some(int seconds, string text)
    {
        var f = new CheckInFixture(Day1);
        Assert.Equal(text, f.Open().FormatTime(seconds));
    }

    [Fact]
    public void Coming_back_from_the_background_after_midnight_ends_the_countdown()
    {
        var f = new CheckInFixture(Day1);
        f.Collect();
        Assert.True(f.Login.countdownNextReceive);
        // The clock is moved while the app is paused, so no frame sees the time pass. The
        // countdown must be checked against the wall clock on return and not merely run down frame
        // by frame.
        World.SetPaused(true);
        f.SetClock(Day1.AddDays(1));
        World.SetPaused(false);
        f.Host.Step(2);
        Assert.False(f.Login.countdownNextReceive);
        Assert.True(f.Login.IsDailyRewardReady());
    }
}

public class RewardRecordTests
{
    /// <summary>
    /// The sink is set after the reset. Field initialisers run before the constructor's body, so it
    /// already exists here although it is declared below.
    /// </summary>
    public RewardRecordTests()
    {
        World.Reset(new SystemRandomSource(9));
        Log.Sink = sink;
    }

    private readonly ListLogSink sink = new();

    /// <summary>
    /// Pieces are split by a bar and hold a type and a count. In the second row a piece without a
    /// count and one of type 0 are dropped, while an unreadable count becomes 0 and the piece
    /// stays. Nothing usable gives an empty list, empty text gives null, and both warn.
    /// </summary>
    [Theory]
    [InlineData("10000_20|10101_1", "10000:20 10101:1", null)]
    [InlineData("10000_20|bad|0_5|10102_x", "10000:20 10102:0", null)]
    [InlineData("a_b|1_2_3", "", "ParseRewards error! rewards fromat error!")]
    [InlineData("", null, "ParseRewards error ! rewards is null or empty!")]
    public void Reward_lists_skip_bad_pieces_and_warn_when_nothing_is_left(string text, string? expected, string? warning)
    {
        var list = DataReward.ParseRewardList(text);
        // Null is kept apart from an empty list, which joins to an empty text.
        Assert.Equal(expected, list is null ? null : string.Join(" ", list.Select(r => r.type + ":" + r.count)));
        if (warning is null) Assert.Empty(sink.TextsAt(LogLevel.Warning));
        else Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Random_rewards_merge_by_type_and_icons_name_their_sprites()
    {
        // Makes 40 draws, which are merged so that each type appears once.
        var list = DataRandomRewards.GetRandomRewards(40, 0);
        Assert.Equal(list.Count, list.Select(r => r.type).Distinct().Count());
        // A draw of another type adds 1 to its count, while a coin draw adds a varying amount. The
        // coin draws are worked out from the total, and together the two must give 40 again.
        Assert.Equal(40, list.Where(r => r.type != RewardType.Coin).Sum(r => r.count) +
                         (list.Any(r => r.type == RewardType.Coin) ? CoinsDraws(list) : 0));
        Assert.Equal("img_icon_small", new DataReward(RewardType.Coin, 1).icon);
        // A type without a sprite gives null and logs an error instead of throwing.
        Assert.Null(new DataReward(RewardType.Prop, 1).icon);
        Assert.Contains(sink.TextsAt(LogLevel.Error), t => t.Contains("Reward GetIcon wrong.", StringComparison.Ordinal));
    }

    // Each coin draw adds 100 to 199: the count of draws is the only whole number of draws that fits.
    private static int CoinsDraws(List<DataReward> list)
    {
        var coins = list.Single(r => r.type == RewardType.Coin).count;
        // The coin total alone can be ambiguous: 450 fits 3 draws (300 to 597) and 4 draws (400 to
        // 796). The other rewards decide, since 36 of them leave exactly 4.
        for (var n = 1; n <= 40; n++)
            if (coins >= 100 * n && coins <= 199 * n && 40 - n == list.Where(r => r.type != RewardType.Coin).Sum(r => r.count)) return n;
        // No number of draws fits, and -1 makes the caller's sum miss 40 so that the test fails.
        return -1;
    }
}
