/*
 * Checks reminders that systemd timers deliver while the game is closed, over a private D-Bus
 * session. FakeServiceManager answers the three manager calls the timers need and keeps the units
 * and their order for the tests to read. ReminderTimerTests plans through Launch, waits until the
 * timer calls have settled, then compares the units with the pending list. For a reminder's own
 * run it plans one, resets the world as if the game had quit, calls ReminderDelivery.Run with the
 * folder and id, and launches again to see what is reported. The data folder is what links these
 * steps.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

/// <summary>
/// A user service manager on the private bus: keeps the transient timers it is asked for (name, calendar, the
/// service's command line and settings), lists them by pattern and stops them, recording the order of it all.
/// </summary>
internal sealed class FakeServiceManager : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// What one start request carried, reduced to the parts the tests compare. Argv holds the whole
    /// command line, the program itself included.
    /// </summary>
    public sealed record Unit(string Name, string Calendar, string[] Argv, string KillMode, string[] Environment, bool RemainAfterElapse);

    private readonly DBusConnection connection;
    private int jobs;

    public FakeServiceManager(string address)
    {
        // The handler is added before the name is requested, so a client that finds the service on
        // the bus also finds someone to answer. Each wait is limited to ten seconds, so a bus that
        // hangs fails the test instead of blocking it.
        connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        connection.AddMethodHandler(this);
        connection.RequestNameAsync(SystemdReminderTimers.Service).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Filled by the bus connection while the test reads it from its own thread, hence a concurrent
    /// collection. A test may also put a unit in directly.
    /// </summary>
    public ConcurrentDictionary<string, Unit> Active { get; } = new();

    /// <summary>"start NAME" and "stop NAME" in the order they came.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    public string Path => SystemdReminderTimers.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Each call updates Active and Log before it replies, so a client that has its answer, and a
    /// test that waited for that client, sees the finished state. Other interfaces and members get
    /// the standard unknown-method error.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != SystemdReminderTimers.Manager)
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        switch (request.MemberAsString)
        {
            case "StartTransientUnit":
                var unit = ReadUnit(request.GetBodyReader());
                Active[unit.Name] = unit;
                Log.Enqueue("start " + unit.Name);
                ReplyJob(context);
                break;
            case "StopUnit":
                var name = request.GetBodyReader().ReadString();
                // Stopping a unit that is not there still succeeds and is logged, so the log shows
                // what was asked for, not what existed.
                Active.TryRemove(name, out _);
                Log.Enqueue("stop " + name);
                ReplyJob(context);
                break;
            case "ListUnitsByPatterns":
                var reader = request.GetBodyReader();
                // The first array filters by unit state and is ignored here, but it must be read
                // to reach the patterns behind it.
                reader.ReadArrayOfString();
                var patterns = reader.ReadArrayOfString();
                ReplyUnits(context, Active.Keys.Where(n => patterns.Any(p => Matches(n, p))).Order().ToList());
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>
    /// Knows one star, which stands for any run of characters: "a-*.timer" matches "a-5.timer" but
    /// not "b-5.timer". Without a star the name must be equal.
    /// </summary>
    private static bool Matches(string name, string pattern)
    {
        var star = pattern.IndexOf('*');
        if (star < 0) return name == pattern;
        return name.StartsWith(pattern[..star], StringComparison.Ordinal) && name.EndsWith(pattern[(star + 1)..], StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the body of StartTransientUnit in its wire order: name, mode, the timer's properties,
    /// then the auxiliary units with theirs. A D-Bus reader only moves forward, so each value must
    /// be consumed even when it is not kept, and each struct needs AlignStruct before its first
    /// field.
    /// </summary>
    private static Unit ReadUnit(Reader reader)
    {
        var name = reader.ReadString();
        reader.ReadString();
        var calendar = "";
        // systemd's own default is true, so a request that leaves the property out is recorded as
        // true and the test that expects false fails.
        var remain = true;
        var props = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(props))
        {
            reader.AlignStruct();
            var key = reader.ReadString();
            // A property's value is a variant, which carries its signature before the data. A
            // plain string can be skipped by reading it; another unknown type cannot be stepped
            // over here, so it throws rather than misread what follows.
            var signature = reader.ReadSignatureAsString();
            if (key == "TimersCalendar")
            {
                var calendars = reader.ReadArrayStart(DBusType.Struct);
                while (reader.HasNext(calendars))
                {
                    reader.AlignStruct();
                    reader.ReadString();
                    // Each entry is a pair of timer kind and calendar expression. Only the
                    // expression is kept, and with several entries the last one wins.
                    calendar = reader.ReadString();
                }
            }
            else if (key == "RemainAfterElapse") remain = reader.ReadBool();
            else if (signature == "s") reader.ReadString();
            else throw new InvalidOperationException("unexpected timer property " + key);
        }
        string[] argv = [];
        string[] environment = [];
        var killMode = "";
        var aux = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(aux))
        {
            reader.AlignStruct();
            reader.ReadString();
            var serviceProps = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(serviceProps))
            {
                reader.AlignStruct();
                var key = reader.ReadString();
                var signature = reader.ReadSignatureAsString();
                switch (key)
                {
                    case "ExecStart":
                        var execs = reader.ReadArrayStart(DBusType.Struct);
                        while (reader.HasNext(execs))
                        {
                            reader.AlignStruct();
                            // An ExecStart entry is the program path, the argument list and a flag
                            // for ignoring failure. The path is skipped because the argument list
                            // starts with the program again.
                            reader.ReadString();
                            argv = reader.ReadArrayOfString();
                            reader.ReadBool();
                        }
                        break;
                    case "Environment":
                        environment = reader.ReadArrayOfString();
                        break;
                    case "KillMode":
                        killMode = reader.ReadString();
                        break;
                    default:
                        if (signature != "s") throw new InvalidOperationException("unexpected service property " + key);
                        reader.ReadString();
                        break;
                }
            }
        }
        return new Unit(name, calendar, argv, killMode, environment, remain);
    }

    /// <summary>
    /// systemd answers start and stop with the path of a queued job. The counter gives each reply a
    /// path of its own, beginning at 1.
    /// </summary>
    private void ReplyJob(MethodContext context)
    {
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath("/org/freedesktop/systemd1/job/" + Interlocked.Increment(ref jobs));
        context.Reply(writer.CreateMessage());
    }

    /// <summary>
    /// Each unit is a struct of ten fields that must be written in the order of the signature. Only
    /// the name differs between units; job number 0 and the path "/" say that no job is queued.
    /// </summary>
    private static void ReplyUnits(MethodContext context, List<string> names)
    {
        using var writer = context.CreateReplyWriter("a(ssssssouso)");
        var array = writer.WriteArrayStart(DBusType.Struct);
        foreach (var name in names)
        {
            writer.WriteStructureStart();
            writer.WriteString(name);
            writer.WriteString("reminder");
            writer.WriteString("loaded");
            writer.WriteString("active");
            writer.WriteString("waiting");
            writer.WriteString("");
            writer.WriteObjectPath("/org/freedesktop/systemd1/unit/x");
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteObjectPath("/");
        }
        writer.WriteArrayEnd(array);
        context.Reply(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}

/// <summary>
/// Reminders the operating system delivers: the timers a launch plans on a stand-in service manager, their
/// replacement at the next launch, a reminder's own run (shown with "Play", the click starting the game, receipts
/// reported at the next launch), and what is never shown late.
/// </summary>
public sealed class ReminderTimerTests : IDisposable
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zarvo-timers-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> events = new();
    private readonly NotificationTests.RecordingNotifier notifier = new();
    /// <summary>
    /// Options holds this same dictionary and copies it at each read, so a test sets the remote
    /// options by filling it before Launch.
    /// </summary>
    private readonly Dictionary<string, string> group = new();
    /// <summary>
    /// The program and its fixed arguments. Each timer's command line starts with them and ends
    /// with --deliver-reminder and the reminder's id.
    /// </summary>
    private readonly ReminderCommand command = new("/opt/zarvo/zarvo-puzzle", ["--data-dir", "/home/p/data"]);
    private DateTime utcNow = new(2026, 3, 10, 13, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Set when a launch is given a bus address and left alone otherwise, so WaitForTimers is only
    /// for tests that launched with one.
    /// </summary>
    private SystemdReminderTimers? timers;

    public ReminderTimerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private sealed class Options(Dictionary<string, string> group) : INotificationConfig
    {
        public bool Ready => true;
        public Dictionary<string, string> GetOpts(string key) => key == "notification" ? new(group) : new();
    }

    /// <summary>A new process's world on the same folder; the timers talk to the given bus (none: no timers).</summary>
    private NotificationManager Launch(string? bus)
    {
        World.Reset(new SystemRandomSource(5));
        Log.Sink = new ListLogSink();
        Utils.DataPath = dir;
        TimerUtils.UtcNow = () => utcNow;
        TimerUtils.LocalTimeZone = Zone;
        LocalNotificationService.CreateNotifier = () => notifier;
        LocalNotificationService.CreateTimers = () => bus is null ? null : timers = new SystemdReminderTimers(bus, command, dir, Zone);
        NotificationManager.Config = new Options(group);
        // Only the value is kept, and the list goes on across launches, so a test sees the events
        // of all its launches in order.
        NotificationManager.SendEvent = (_, value) => events.Add(value);
        var manager = NotificationManager.Instance!;
        manager.Init(null);
        for (var i = 0; i < 3; i++) World.Step(1f / 60f);
        return manager;
    }

    /// <summary>
    /// The timers talk to the bus apart from the game's frames, so stepping the world does not
    /// finish their work. Look at the fake's units or log only after this wait.
    /// </summary>
    private void WaitForTimers() => Assert.True(timers!.Idle.Wait(TimeSpan.FromSeconds(10)), "the service manager did not answer");

    [DBusFact]
    public void Each_planned_reminder_becomes_a_timer_running_the_game_with_its_id_and_a_new_launch_stops_them_first()
    {
        using var bus = new PrivateSessionBus();
        using var manager = new FakeServiceManager(bus.Address);
        group["exe"] = "2";
        group["timespan"] = "9,21";
        var first = Launch(bus.Address);
        WaitForTimers();

        var tag = SystemdReminderTimers.FolderTag(dir);
        var planned = first.ntfManager!.Pending;
        Assert.Equal(2, planned.Count);
        var units = manager.Active.Values.OrderBy(u => u.Name).ToList();
        // The unit name joins a tag for the data folder with the reminder's id, so a timer can be
        // traced back to both.
        Assert.Equal(planned.Select(n => "zarvo-puzzle-reminder-" + tag + "-" + n.id + ".timer").Order(), units.Select(u => u.Name));
        // Daily ones keep their local hour, whatever the clocks do.
        Assert.Equal(new[] { "*-*-* 09:00:00", "*-*-* 21:00:00" }, units.Select(u => u.Calendar).Order());
        Assert.All(units, u =>
        {
            // Takes the id back out of the name: what follows the last dash, without the suffix,
            // so "...-5.timer" gives "5".
            var id = u.Name[(u.Name.LastIndexOf('-') + 1)..].Replace(".timer", "");
            Assert.Equal(new[] { "/opt/zarvo/zarvo-puzzle", "--data-dir", "/home/p/data", "--deliver-reminder", id }, u.Argv);
            // With this mode systemd stops only the main process of the unit, so a game started by
            // a click can outlive the reminder's run. RemainAfterElapse set to false lets an
            // elapsed timer be unloaded.
            Assert.Equal("process", u.KillMode);
            Assert.False(u.RemainAfterElapse);
        });

        // The next launch plans one-time reminders: the old timers go before the new ones come.
        group["exe"] = "1";
        group["timespan"] = "48";
        // Cleared so that the log holds the second launch alone: two stops for the daily timers,
        // then one start.
        manager.Log.Clear();
        utcNow = utcNow.AddHours(1);
        var second = Launch(bus.Address);
        WaitForTimers();
        var log = manager.Log.ToArray();
        var n = Assert.Single(second.ntfManager!.Pending);
        Assert.Equal(3, log.Length);
        Assert.All(log[..2], l => Assert.StartsWith("stop ", l));
        Assert.Equal("start zarvo-puzzle-reminder-" + tag + "-" + n.id + ".timer", log[2]);
        // Midnight three days after the launch day in UTC+2 is 22:00 UTC the day before.
        Assert.Equal("2026-03-12 22:00:00 UTC", Assert.Single(manager.Active.Values).Calendar);
    }

    /// <summary>
    /// The unit put in by hand has the same prefix but another folder's tag, so stopping old timers
    /// must pass it by. Seven units are the six of the default series and this one.
    /// </summary>
    [DBusFact]
    public void Timers_of_another_data_folder_are_left_alone()
    {
        using var bus = new PrivateSessionBus();
        using var manager = new FakeServiceManager(bus.Address);
        var stranger = new FakeServiceManager.Unit("zarvo-puzzle-reminder-00000000-1.timer", "", [], "", [], false);
        manager.Active[stranger.Name] = stranger;
        Launch(bus.Address);
        WaitForTimers();
        Assert.Contains(stranger.Name, manager.Active.Keys);
        Assert.Equal(7, manager.Active.Count);
    }

    [Fact]
    public void Without_a_service_manager_the_game_plans_as_before_and_shows_due_reminders_itself()
    {
        // No socket exists at this path, so connecting fails. The timers must still become idle
        // and report that they are not working, which leaves delivery to the running game.
        var busless = "unix:path=" + Path.Combine(dir, "no-bus");
        var manager = Launch(busless);
        WaitForTimers();
        Assert.False(timers!.IsWorking);
        Assert.Equal(6, manager.ntfManager!.Pending.Count);
        utcNow = utcNow.AddDays(2);
        World.Step(1f / 60f);
        Assert.Single(notifier.Shown);
    }

    /// <summary>
    /// Plans a single one-time reminder for 03-12 00:00 local, without timers. The options stay
    /// set, so a later launch in the same test plans one again.
    /// </summary>
    private PendingNotification PlanOne()
    {
        group["exe"] = "1";
        group["timespan"] = "24";
        var manager = Launch(null);
        return Assert.Single(manager.ntfManager!.Pending);
    }

    [DBusFact]
    public void A_reminders_run_shows_it_with_play_and_the_click_starts_the_game_and_is_reported_at_the_next_launch()
    {
        using var bus = new PrivateSessionBus();
        using var service = new FakeNotificationService(bus.Address);
        var reminder = PlanOne();
        World.Reset();
        var started = 0;

        // Run blocks until the reminder is clicked, closed or given up, so it needs its own task
        // while the test plays the player. The test's own waits of ten seconds are shorter than
        // the twenty given to Run.
        var run = Task.Run(() => ReminderDelivery.Run(dir, reminder.id, bus.Address, () => started++, TimeSpan.FromSeconds(20)));
        var clock = Stopwatch.StartNew();
        while (service.Calls.IsEmpty && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(service.Calls.TryPeek(out var call), "no Notify call arrived");
        Assert.Equal(reminder.body, call.Call.Body);
        // Actions come in pairs of key and label. Clicking the notification itself sends the key
        // "default", which is what the test invokes below.
        Assert.Equal(new[] { "default", "Play" }, call.Call.Actions);
        Assert.False(run.IsCompleted);

        service.InvokeAction(call.Id, "default");
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(ReminderDelivery.Outcome.Clicked, run.Result);
        // The counter is raised on the task's thread and read only after the wait for that task,
        // so the value is settled.
        Assert.Equal(1, started);

        // The next launch reports it as shown and tapped, shows nothing late and plans anew.
        utcNow = utcNow.AddDays(3);
        var manager = Launch(null);
        Assert.Equal(new[] { "OnNotificationsReceived", "OnNotificationClicked" }, events);
        Assert.Empty(notifier.Shown);
        Assert.Empty(ReminderReceipts.TakeAll(dir));
        Assert.DoesNotContain(manager.ntfManager!.Pending, n => n.id == reminder.id);
    }

    /// <summary>
    /// The start callback fails the test if it is called. The clock does not move before the second
    /// launch, so the single event can only come from the receipt the run left, not from the
    /// reminder falling due.
    /// </summary>
    [DBusFact]
    public void A_run_the_player_closes_is_reported_as_shown_only()
    {
        using var bus = new PrivateSessionBus();
        using var service = new FakeNotificationService(bus.Address);
        var reminder = PlanOne();
        World.Reset();
        var run = Task.Run(() => ReminderDelivery.Run(dir, reminder.id, bus.Address, () => Assert.Fail("started"), TimeSpan.FromSeconds(20)));
        var clock = Stopwatch.StartNew();
        while (service.Calls.IsEmpty && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.True(service.Calls.TryPeek(out var call));
        service.Close(call.Id);
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(ReminderDelivery.Outcome.Shown, run.Result);
        Launch(null);
        Assert.Equal(new[] { "OnNotificationsReceived" }, events);
    }

    /// <summary>
    /// The bus runs but nobody on it offers notifications. The run leaves nothing to report, so a
    /// launch after the due time stays silent, with neither an event nor a late reminder.
    /// </summary>
    [DBusFact]
    public void Without_a_notification_service_the_run_drops_the_reminder_and_the_next_launch_shows_no_toast()
    {
        using var bus = new PrivateSessionBus();
        var reminder = PlanOne();
        World.Reset();
        Assert.Equal(ReminderDelivery.Outcome.Undeliverable, ReminderDelivery.Run(dir, reminder.id, bus.Address, () => { }, TimeSpan.FromSeconds(5)));
        utcNow = utcNow.AddDays(3);
        Launch(null);
        Assert.Empty(events);
        Assert.Empty(notifier.Shown);
    }

    [Fact]
    public void A_run_does_nothing_while_the_game_holds_the_folder_or_once_the_reminder_was_replanned()
    {
        var reminder = PlanOne();
        World.Reset();
        // The lock must be released before the next run, or that one would also end as
        // GameRunning. The bus address leads nowhere, so both outcomes have to be reached without
        // showing anything, and neither may leave a receipt.
        using (var held = DataFolderLock.TryAcquire(dir, out _, out _))
        {
            Assert.NotNull(held);
            Assert.Equal(ReminderDelivery.Outcome.GameRunning, ReminderDelivery.Run(dir, reminder.id, "unix:path=/nowhere", () => { }, TimeSpan.Zero));
        }
        Assert.Equal(ReminderDelivery.Outcome.NotPlanned, ReminderDelivery.Run(dir, reminder.id + 50, "unix:path=/nowhere", () => { }, TimeSpan.Zero));
        Assert.Empty(ReminderReceipts.TakeAll(dir));
    }
}
