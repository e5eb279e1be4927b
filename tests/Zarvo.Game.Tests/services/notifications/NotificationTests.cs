/*
 * Drives the reminder planner through whole launches, with the clock, time zone, notifier,
 * configuration and event sink replaced by test doubles. Fresh installs those doubles over a
 * temporary data folder, Launch initialises the manager and steps a few frames so that planning
 * can happen, and the tests then read the pending list, the schedule file, or what the notifier
 * and event list recorded. Time passes only when a test assigns utcNow, and the effect shows at
 * the next world step. The folder, clock and notifier outlive Fresh, so a test plays a second
 * launch by calling Fresh and then Launch again.
 */
using System.Globalization;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

/// <summary>
/// Reminders on the injected clock in a fixed zone (UTC+2): the schedule each mode plans, launches that replace the
/// previous series, delivery while running, the missed one at the next launch, taps, and a broken schedule file.
/// </summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// A fixed offset with no daylight rules, so the expected times do not depend on the machine's
    /// own zone. Local midnight here is 22:00 UTC on the day before.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the new GUID gives every
    /// case a folder of its own with no schedule left in it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zarvo-ntf-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();
    private readonly List<(string Name, string Value)> events = new();
    private readonly RecordingNotifier notifier = new();
    private readonly FakeConfig config = new();
    private DateTime utcNow = new(2026, 3, 10, 13, 0, 0, DateTimeKind.Utc); // 15:00 local
    private int focused;

    public NotificationTests()
    {
        Directory.CreateDirectory(dir);
        Fresh();
    }

    /// <summary>A new process's world over the same data folder, clock and notifier.</summary>
    private void Fresh(NotificationSettingCallback? setting = null)
    {
        World.Reset(new SystemRandomSource(11));
        Log.Sink = sink;
        Utils.DataPath = dir;
        // The lambda reads the field at each call, so a test moves time by assigning utcNow and
        // need not install the clock again.
        TimerUtils.UtcNow = () => utcNow;
        TimerUtils.LocalTimeZone = Zone;
        LocalNotificationService.CreateNotifier = () => notifier;
        LocalNotificationService.FocusWindow = () => focused++;
        NotificationManager.Config = config;
        NotificationManager.SendEvent = (name, value) => events.Add((name, value));
        // Overwritten on each call: a plain Fresh() clears a setting given earlier, and Launch
        // hands whatever is left here to Init.
        ntfSetting = setting;
    }

    private NotificationSettingCallback? ntfSetting;

    /// <summary>
    /// The world is reset before the folder is deleted, so that its services are gone before their
    /// files are.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private sealed class FakeConfig : INotificationConfig
    {
        public bool Ready { get; set; } = true;
        public Dictionary<string, string> Group { get; set; } = new();
        public int Reads { get; private set; }

        /// <summary>
        /// Hands out a copy, so the caller cannot change the test's Group. An empty Group stands
        /// for a server that sent no options, and Reads lets a test prove that nobody asked too
        /// early.
        /// </summary>
        public Dictionary<string, string> GetOpts(string key)
        {
            Reads++;
            return key == "notification" ? new Dictionary<string, string>(Group) : new Dictionary<string, string>();
        }
    }

    /// <summary>
    /// Internal rather than private because the timer tests use it too. Its Dispose does nothing,
    /// so one instance can serve several worlds in turn and keep what it recorded.
    /// </summary>
    internal sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(int Id, string Title, string Body)> Shown { get; } = new();
        public Queue<int> Clicks { get; } = new();
        public string Name => "recording";
        public void Show(int id, string title, string body) => Shown.Add((id, title, body));
        /// <summary>
        /// Empties the queue in one poll, passing on the clicks in the order they were queued, so a
        /// test can enqueue several before a single step.
        /// </summary>
        public void Poll(Action<int> clicked)
        {
            while (Clicks.Count > 0) clicked(Clicks.Dequeue());
        }
        public void Dispose() { }
    }

    /// <summary>
    /// Init alone plans nothing that the tests rely on; the frames stepped afterwards do the
    /// planning. Three are enough when the configuration is ready, and a test that holds the
    /// configuration back asks for more.
    /// </summary>
    private NotificationManager Launch(int frames = 3)
    {
        var manager = NotificationManager.Instance!;
        manager.Init(ntfSetting);
        for (var i = 0; i < frames; i++) World.Step(1f / 60f);
        return manager;
    }

    private static string Local(PendingNotification n) =>
        TimeZoneInfo.ConvertTimeFromUtc(n.DeliveryUtc, Zone).ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorted as text, which is also order in time because month and day come first and the dates
    /// of a test stay within one year.
    /// </summary>
    private static IEnumerable<string> Times(NotificationManager m) => m.ntfManager!.Pending.Select(Local).Order();

    /// <summary>
    /// The offsets count from the midnight that ends the launch day, 03-11 00:00, and come to 1, 3,
    /// 5, 15, 20 and 25 days. So the first falls on 03-12 and the last on 04-05.
    /// </summary>
    [Fact]
    public void Without_remote_options_six_reminders_fall_at_local_midnights_after_the_launch_day()
    {
        var manager = Launch();
        Assert.Equal(new[] { "03-12 00:00", "03-14 00:00", "03-16 00:00", "03-26 00:00", "03-31 00:00", "04-05 00:00" }, Times(manager));
        Assert.All(manager.ntfManager!.Pending, n =>
        {
            Assert.Equal(Application.productName, n.title);
            Assert.Contains(n.body, manager.nofictionText);
            Assert.False(n.reschedule);
            Assert.Equal("DefaultNtfChannel0", n.channelId);
        });
        Assert.Contains(sink.Lines, l => l.Text.Contains("Init...NotificationManager Ready"));
    }

    /// <summary>
    /// Launch is at 15:00 local on 03-10. Mode 2 takes hours of the day: 0 and 30 are dropped,
    /// 10,10 counts once, unreadable text falls back to 18:00 and an empty string gives midnight.
    /// Mode 1 takes hours after 03-11 00:00, so 48 gives 03-13, and -30 is raised to 0 instead of
    /// landing in the past. Mode 9999 plans one reminder five minutes ahead, 0 and 7 plan none, and
    /// a mode that is not a number acts as mode 1.
    /// </summary>
    [Theory]
    [InlineData("2", "10,10,20", "03-11 10:00|03-11 20:00")]
    [InlineData("2", "0,9", "03-11 09:00")]
    [InlineData("2", "x", "03-11 18:00")]
    [InlineData("2", "30,5", "03-11 05:00")]
    [InlineData("2", "", "03-11 00:00")]
    [InlineData("1", "48", "03-13 00:00")]
    [InlineData("1", "a,24,", "03-12 00:00")]
    [InlineData("1", "-30", "03-11 00:00")]
    [InlineData("1", "2147483647", "03-12 00:00")]
    [InlineData("9999", "", "03-10 15:05")]
    [InlineData("0", "24", "")]
    [InlineData("7", "24", "")]
    [InlineData("zz", "48", "03-13 00:00")]
    public void Each_mode_plans_its_series(string exe, string timespan, string expected)
    {
        config.Group = new Dictionary<string, string> { ["exe"] = exe, ["timespan"] = timespan };
        var manager = Launch();
        // Splitting an empty string would give one empty entry rather than none, so the case of no
        // reminders needs its own empty array.
        var want = expected.Length == 0 ? Array.Empty<string>() : expected.Split('|');
        // A huge offset is clamped to a year instead of making the date arithmetic throw.
        if (timespan == "2147483647") want = new[] { new DateTime(2026, 3, 11).AddHours(NotificationManager.MaxHours).ToString("MM-dd HH:mm", CultureInfo.InvariantCulture) };
        Assert.Equal(want, Times(manager));
        // Only the daily mode marks its reminders to come back; those of the other modes are
        // delivered once.
        Assert.All(manager.ntfManager!.Pending, n => Assert.Equal(exe == "2", n.reschedule));
    }

    [Fact]
    public void A_new_launch_replaces_the_series_instead_of_adding_another()
    {
        Launch();
        var first = File.ReadAllText(LocalNotificationService.FilePath);
        Fresh();
        // Two hours later is 17:00 on the same local day, so the new series falls on the same
        // midnights. A count of 6 rather than 12 shows the replacement, and the changed file shows
        // that the schedule was really written again.
        utcNow = utcNow.AddHours(2);
        var manager = Launch();
        Assert.Equal(6, manager.ntfManager!.Pending.Count);
        Assert.NotEqual(first, File.ReadAllText(LocalNotificationService.FilePath));

        // A mode that plans nothing must still clear the series stored by the launch before it.
        config.Group = new Dictionary<string, string> { ["exe"] = "0" };
        Fresh();
        manager = Launch();
        Assert.Empty(manager.ntfManager!.Pending);
    }

    /// <summary>
    /// Thirty frames are half a second of game time. Zero reads prove that the options are not even
    /// fetched before Ready turns true; after that a fifth of a second is enough for the next poll
    /// to plan all six.
    /// </summary>
    [Fact]
    public void Planning_waits_for_the_configuration_and_polls_it()
    {
        config.Ready = false;
        var manager = Launch(frames: 30);
        Assert.Empty(manager.ntfManager!.Pending);
        Assert.Equal(0, config.Reads);
        config.Ready = true;
        World.Run(0.2f);
        Assert.Equal(6, manager.ntfManager.Pending.Count);
    }

    /// <summary>
    /// The setting's callback decides before any remote option: on = false leaves nothing planned,
    /// and a text given there replaces the built-in choice for each reminder.
    /// </summary>
    [Fact]
    public void The_embedding_games_setting_can_switch_reminders_off_or_give_the_text()
    {
        Fresh(() => new VekNotificationSetting { on = false });
        Assert.Empty(Launch().ntfManager!.Pending);

        Fresh(() => new VekNotificationSetting { on = true, nofictionText = "Your blocks miss you" });
        Assert.All(Launch().ntfManager!.Pending, n => Assert.Equal("Your blocks miss you", n.body));
    }

    /// <summary>
    /// Cancelling takes effect at once, while planning again needs the world to run for a moment,
    /// hence the Run between the second call and its check.
    /// </summary>
    [Fact]
    public void Switching_off_cancels_and_switching_on_plans_again()
    {
        var manager = Launch();
        manager.SetNotificationsEnabled(false);
        Assert.Empty(manager.ntfManager!.Pending);
        manager.SetNotificationsEnabled(true);
        World.Run(0.1f);
        Assert.Equal(6, manager.ntfManager.Pending.Count);
    }

    [Fact]
    public void A_due_reminder_is_shown_while_the_game_runs_and_a_daily_one_comes_back_the_next_day()
    {
        config.Group = new Dictionary<string, string> { ["exe"] = "2", ["timespan"] = "9" };
        var manager = Launch();
        // 09:00 local is 07:00 UTC, so this is one minute early and nothing may show. The minute
        // added next lands exactly on the delivery time, which already counts as due.
        utcNow = new DateTime(2026, 3, 11, 6, 59, 0, DateTimeKind.Utc);
        World.Step(1f / 60f);
        Assert.Empty(notifier.Shown);
        utcNow = utcNow.AddMinutes(1);
        World.Step(1f / 60f);
        var shown = Assert.Single(notifier.Shown);
        Assert.Equal(Application.productName, shown.Title);
        Assert.Equal(new[] { ("Notification", "OnNotificationsReceived") }, events);
        Assert.Equal(new[] { "03-12 09:00" }, Times(manager));
        // Another step at the same instant must not show it again, because delivery has already
        // moved the reminder to the next day.
        World.Step(1f / 60f);
        Assert.Single(notifier.Shown);
    }

    [Fact]
    public void Reminders_missed_while_closed_are_never_shown_late_at_the_next_launch()
    {
        Launch();
        Fresh();
        // Twenty days on is 30 March at 15:00 local, past the reminders of 03-12, 03-14, 03-16 and
        // 03-26.
        utcNow = utcNow.AddDays(20);
        var manager = Launch();
        // Four had fallen due: none is shown to a player who has just come back; a new series is planned from today.
        Assert.Empty(notifier.Shown);
        Assert.Empty(events);
        Assert.All(manager.ntfManager!.Pending, n => Assert.True(n.DeliveryUtc > utcNow));
        Assert.Equal(6, manager.ntfManager.Pending.Count);
    }

    [Fact]
    public void A_daily_reminder_keeps_its_local_hour_across_a_daylight_saving_change()
    {
        // Clocks go from 02:00 to 03:00 on 8 March 2026 in a zone at UTC-5 (UTC-4 in summer).
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        TimerUtils.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("East", TimeSpan.FromHours(-5), "East", "East", "East summer", new[] { rule });
        utcNow = new DateTime(2026, 3, 6, 20, 0, 0, DateTimeKind.Utc);
        config.Group = new Dictionary<string, string> { ["exe"] = "2", ["timespan"] = "9" };
        var manager = Launch();
        var planned = Assert.Single(manager.ntfManager!.Pending);
        Assert.Equal(new DateTime(2026, 3, 7, 14, 0, 0, DateTimeKind.Utc), planned.DeliveryUtc);

        // Shown on the 7th at 09:00 (UTC-5); the next is 09:00 on the 8th, now UTC-4, and stays there.
        utcNow = planned.DeliveryUtc;
        World.Step(1f / 60f);
        Assert.Equal(new DateTime(2026, 3, 8, 13, 0, 0, DateTimeKind.Utc), planned.DeliveryUtc);
        // Three days pass without a step, from the 8th to the 11th at 13:00 UTC. The reminder then
        // jumps to the first 09:00 after the current time, on the 12th, instead of catching up one
        // day at a time. The same object is moved on in place, so planned can be read again
        // without a new lookup.
        utcNow = planned.DeliveryUtc.AddDays(3);
        World.Step(1f / 60f);
        Assert.Equal(new DateTime(2026, 3, 12, 13, 0, 0, DateTimeKind.Utc), planned.DeliveryUtc);
    }

    [Fact]
    public void A_tap_on_a_shown_reminder_focuses_the_game_and_is_reported()
    {
        Launch();
        utcNow = utcNow.AddDays(2);
        World.Step(1f / 60f);
        var shown = Assert.Single(notifier.Shown);
        notifier.Clicks.Enqueue(shown.Id);
        // An id that was never shown is ignored: the game is focused once, and the two events are
        // the delivery and the one real tap.
        notifier.Clicks.Enqueue(999);
        World.Step(1f / 60f);
        Assert.Equal(1, focused);
        Assert.Equal(("Notification", "OnNotificationClicked"), events[^1]);
        Assert.Equal(2, events.Count);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON that holds no object, and an object without a list. Each
    /// gives a warning and an empty start, after which the normal six are planned and saved over
    /// the bad content.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"nextId\":3,\"pending\":null}")]
    public void A_broken_schedule_file_starts_empty_and_is_replaced(string content)
    {
        File.WriteAllText(LocalNotificationService.FilePath, content);
        var manager = Launch();
        Assert.Equal(6, manager.ntfManager!.Pending.Count);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Notification schedule"));
        Assert.Contains("\"pending\"", File.ReadAllText(LocalNotificationService.FilePath));
    }

    /// <summary>
    /// 2,000 repeats go far past the cap in both modes. Alternating 9 and 10 never puts equal hours
    /// side by side, so the daily list fills up too, unlike 10,10,20 above. A SaveCount of 1 shows
    /// that the series is saved as a whole, not once per reminder.
    /// </summary>
    [Theory]
    [InlineData("1", "24")]
    [InlineData("2", "9,10")]
    public void A_long_remote_list_is_cut_to_the_series_cap_and_the_schedule_written_once(string exe, string repeated)
    {
        config.Group = new Dictionary<string, string> { ["exe"] = exe, ["timespan"] = string.Join(',', Enumerable.Repeat(repeated, 2_000)) };
        var manager = Launch();
        Assert.Equal(NotificationManager.MaxSeries, manager.ntfManager!.Pending.Count);
        Assert.Equal(1, manager.ntfManager.SaveCount);
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains("only the first " + NotificationManager.MaxSeries));

        // The file the next launch reads is well within its cap.
        Assert.True(new FileInfo(LocalNotificationService.FilePath).Length < LocalNotificationService.MaxFileBytes / 10);
    }

    /// <summary>
    /// The fields go into the second entry, next to a valid one that must survive. Delivery ticks
    /// beyond the range of DateTime, below zero or far in the past drop the entry, and so does an
    /// id of 0, which comes after the 6 and must win over it. A huge badge number is only brought
    /// into range, so that entry stays.
    /// </summary>
    [Theory]
    [InlineData("\"deliveryUtcTicks\": 4000000000000000000", true)]
    [InlineData("\"deliveryUtcTicks\": -5", true)]
    [InlineData("\"deliveryUtcTicks\": 1", true)]
    [InlineData("\"deliveryUtcTicks\": 639100000000000000, \"id\": 0", true)]
    [InlineData("\"deliveryUtcTicks\": 639100000000000000, \"badgeNumber\": 2147483647", false)]
    public void Reminders_out_of_range_are_dropped_with_a_warning_and_the_file_rewritten(string fields, bool dropped)
    {
        // 639100000000000000 ticks fall in April 2026, a month after the test's clock.
        File.WriteAllText(LocalNotificationService.FilePath,
            "{\"nextId\": 2147483647, \"pending\": [{\"id\": 5, \"deliveryUtcTicks\": 639100000000000000, \"title\": \"kept\"}, {\"id\": 6, " + fields + "}]}");
        // Holding the configuration back keeps planning out of the way, so the list shows just
        // what loading kept.
        config.Ready = false;
        var manager = Launch();

        var pending = manager.ntfManager!.Pending;
        Assert.Equal(dropped ? 1 : 2, pending.Count);
        Assert.All(pending, n => Assert.InRange(n.badgeNumber, 0, LocalNotificationService.MaxBadgeNumber));
        Assert.Equal(dropped, sink.TextsAt(LogLevel.Warning).Any(t => t.Contains("out of range dropped")));
        var stored = File.ReadAllText(LocalNotificationService.FilePath);
        Assert.DoesNotContain("2147483647", stored);
        Assert.DoesNotContain("4000000000000000000", stored);

        // What is left plans on, with ids after the kept ones.
        config.Ready = true;
        World.Run(0.2f);
        // The list is live: the reference taken before planning now shows the new series, which
        // has replaced the kept entries. Ids up to 100 show that the huge stored nextId was not
        // carried on.
        Assert.Equal(6, pending.Count);
        Assert.All(pending, n => Assert.InRange(n.id, 1, 100));
    }

    /// <summary>
    /// Two days on, only the reminder of 03-12 is due, so exactly one toast is expected.
    /// </summary>
    [Fact]
    public void Without_a_desktop_service_the_reminder_shows_as_a_toast()
    {
        var toast = new ToastNotifier();
        LocalNotificationService.CreateNotifier = () => toast;
        Launch();
        utcNow = utcNow.AddDays(2);
        World.Step(1f / 60f);
        Assert.Single(toast.Shown);
    }

    [Fact]
    public void A_reminder_at_a_midnight_that_daylight_saving_skips_moves_on_by_the_gap()
    {
        // Clocks jump from 00:00 to 01:00 on the second Sunday of March (8 March 2026).
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 3, 2, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 1, 0, 0), 11, 1, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        TimerUtils.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("Gap", TimeSpan.FromHours(-3), "Gap", "Gap", "Gap+1", new[] { rule });
        utcNow = new DateTime(2026, 3, 7, 15, 0, 0, DateTimeKind.Utc);
        // An empty timespan in the daily mode means midnight, here 8 March 00:00, an hour that
        // does not exist in this zone. Moved on by the gap it becomes 01:00 at UTC-2, which is
        // 03:00 UTC.
        config.Group = new Dictionary<string, string> { ["exe"] = "2", ["timespan"] = "" };
        var manager = Launch();
        var planned = Assert.Single(manager.ntfManager!.Pending);
        Assert.Equal(new DateTime(2026, 3, 8, 3, 0, 0, DateTimeKind.Utc), planned.DeliveryUtc);
    }
}
