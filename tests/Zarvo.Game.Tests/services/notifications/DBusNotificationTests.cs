using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

/// <summary>Runs only where dbus-daemon is installed; elsewhere the test is skipped with the reason.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so the choice is made before the test body
    /// runs and the bus constructor can rely on DaemonPath being non-null.
    /// </summary>
    public DBusFactAttribute()
    {
        if (PrivateSessionBus.DaemonPath() is null) Skip = "dbus-daemon is not installed: the D-Bus reminder test needs it";
    }
}

/// <summary>A session bus of the test's own: dbus-daemon on a socket in a temporary folder, stopped at dispose.</summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    /// <summary>
    /// The socket lives in this folder, and a Unix socket path has room for only about 108 bytes on
    /// Linux, so the 32-digit Guid is cut to 12.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-bus-" + Guid.NewGuid().ToString("N")[..12]);

    public PrivateSessionBus()
    {
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        // The policy lets any client send, receive and own names; without the own rule the fake
        // service could not claim the notification name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*"/>
                <allow receive_sender="*"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo(DaemonPath()!) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("--config-file=" + config);
        // Without forking, the started process is the daemon itself, so the Kill in Dispose
        // reaches it.
        info.ArgumentList.Add("--nofork");
        info.ArgumentList.Add("--print-address=1");
        daemon = Process.Start(info)!;
        // The address comes as the first line on descriptor 1, standard output. A daemon that
        // exits early gives null and so the exception below; one that stays silent ends in a
        // TimeoutException after 10 seconds.
        var line = daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        Address = line?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public static string? DaemonPath()
    {
        // Tries the PATH entries in order, then /usr/bin and /bin for a PATH that lacks them; the
        // first hit wins.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/bin"))
        {
            var path = Path.Combine(dir, "dbus-daemon");
            // An empty PATH entry would combine to a bare "dbus-daemon" and be looked up in the
            // current directory, so it is passed over.
            if (dir.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (!daemon.HasExited) daemon.Kill();
        // The daemon has to be gone before its folder, with the socket in it, is deleted.
        daemon.WaitForExit(5000);
        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A notification service on the private bus: records Notify calls and answers with its own ids.</summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    public sealed record Call(string AppName, string Summary, string Body, string[] Actions, int Timeout);

    private readonly DBusConnection connection;
    /// <summary>
    /// Incremented before use, so the first reminder gets id 41. The ids are the service's own,
    /// which makes the notifier match clicks by the id in the reply.
    /// </summary>
    private uint nextId = 40;

    public FakeNotificationService(string address)
    {
        connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        // The handler is added before the name is requested, so a Notify sent as soon as the name
        // has an owner finds it in place.
        connection.AddMethodHandler(this);
        connection.RequestNameAsync(FreedesktopNotifier.Service).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Filled from the connection's message handling and read by the test thread, hence a
    /// concurrent queue.
    /// </summary>
    public ConcurrentQueue<(uint Id, Call Call)> Calls { get; } = new();

    public string Path => FreedesktopNotifier.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Answers only Notify on the notification interface; other calls get an unknown-method error,
    /// so the caller is not left waiting for a reply.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != FreedesktopNotifier.Service || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        var app = reader.ReadString();
        // The body is read strictly in order, so the replaced id, the icon and later the hints are
        // read and dropped to reach the fields behind them.
        reader.ReadUInt32();
        reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        var actions = reader.ReadArrayOfString();
        reader.ReadDictionaryOfStringToVariantValue();
        var timeout = reader.ReadInt32();
        var id = Interlocked.Increment(ref nextId);
        Calls.Enqueue((id, new Call(app, summary, body, actions, timeout)));
        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(id);
        context.Reply(writer.CreateMessage());
        return default;
    }

    /// <summary>What the desktop sends when the player clicks the notification's action.</summary>
    public void InvokeAction(uint id, string action)
    {
        using var writer = connection.GetMessageWriter();
        // A null destination makes this a broadcast signal; "us" declares the id and the action
        // key, which must be written in that order.
        writer.WriteSignalHeader(null, FreedesktopNotifier.ObjectPath, FreedesktopNotifier.Service, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        connection.TrySendMessage(writer.CreateMessage());
    }

    /// <summary>What the desktop sends when the player dismisses the notification (reason 2).</summary>
    public void Close(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, FreedesktopNotifier.ObjectPath, FreedesktopNotifier.Service, "NotificationClosed", "uu");
        writer.WriteUInt32(id);
        writer.WriteUInt32(2);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}

/// <summary>The reminder's Notify call on a real bus, and the click that comes back.</summary>
public sealed class DBusNotificationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zarvo-dbus-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> events = new();
    private DateTime utcNow = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);
    private int focused;

    public DBusNotificationTests()
    {
        Directory.CreateDirectory(dir);
        // The reset runs the World.OnReset callbacks, so it comes before the process-wide hooks
        // below are pointed at this test.
        World.Reset(new SystemRandomSource(2));
        Log.Sink = new ListLogSink();
        Utils.DataPath = dir;
        // The lambda reads the field at each call, so a test moves the game's clock by assigning
        // utcNow.
        TimerUtils.UtcNow = () => utcNow;
        TimerUtils.LocalTimeZone = TimeZoneInfo.Utc;
        NotificationManager.SendEvent = (_, value) => events.Add(value);
        NotificationManager.Config = new NoRemoteOptions();
        LocalNotificationService.FocusWindow = () => focused++;
    }

    /// <summary>A configuration that has arrived without a "notification" group: the default series.</summary>
    private sealed class NoRemoteOptions : INotificationConfig
    {
        public bool Ready => true;
        public Dictionary<string, string> GetOpts(string key) => new();
    }

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Steps the world until the condition holds, or returns false once the limit in wall-clock
    /// seconds has passed. The condition is tested first, so one that already holds costs no step.
    /// </summary>
    private static bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            World.Step(1f / 60f);
            // The 5 ms pause gives the bus connection real time to work; stepping alone advances
            // only game time.
            Thread.Sleep(5);
        }
        return true;
    }

    [DBusFact]
    public void A_due_reminder_goes_to_the_notification_service_and_its_action_focuses_the_game()
    {
        using var bus = new PrivateSessionBus();
        using var service = new FakeNotificationService(bus.Address);
        LocalNotificationService.CreateNotifier = () => new FreedesktopNotifier(bus.Address);
        var manager = NotificationManager.Instance!;
        manager.Init(null);
        // The series must be planned before the clock moves, or it would be counted from the later
        // date.
        World.Run(0.1f);
        // Launched on 1 June, the default series starts at midnight on 3 June and goes on on 5
        // June. At 09:00 on 3 June exactly one reminder is due.
        utcNow = utcNow.AddDays(2);

        Assert.True(StepUntil(() => !service.Calls.IsEmpty), "no Notify call arrived");
        Assert.True(service.Calls.TryDequeue(out var call));
        Assert.Equal(Application.productName, call.Call.Summary);
        Assert.Equal(Application.productName, call.Call.AppName);
        Assert.Contains(call.Call.Body, manager.nofictionText);
        // Actions alternate key and label: "default" is the key that comes back in the signal,
        // "Play" the text on the button.
        Assert.Equal(new[] { "default", "Play" }, call.Call.Actions);
        Assert.Equal(new[] { "OnNotificationsReceived" }, events);

        // Another action key or an unknown id is not a tap on this reminder.
        service.InvokeAction(call.Id, "close");
        service.InvokeAction(call.Id + 100, "default");
        // Signals from one connection arrive in the order sent, so by the time this click is
        // reported the two wrong ones have been delivered too.
        service.InvokeAction(call.Id, "default");
        Assert.True(StepUntil(() => events.Count == 2), "the click was not reported");
        // Further frames give a surplus event the chance to show up before the exact list is
        // compared.
        World.Run(0.2f);
        Assert.Equal(new[] { "OnNotificationsReceived", "OnNotificationClicked" }, events);
        Assert.Equal(1, focused);
    }

    [DBusFact]
    public void A_body_with_markup_characters_reaches_the_service_as_plain_text()
    {
        using var bus = new PrivateSessionBus();
        using var service = new FakeNotificationService(bus.Address);
        LocalNotificationService.CreateNotifier = () => new FreedesktopNotifier(bus.Address);
        NotificationManager.Instance!.Init(() => new VekNotificationSetting { on = true, nofictionText = "<b>2 & 2</b> <a href=\"x\">" });
        World.Run(0.1f);
        utcNow = utcNow.AddDays(2);

        Assert.True(StepUntil(() => !service.Calls.IsEmpty), "no Notify call arrived");
        Assert.True(service.Calls.TryDequeue(out var call));
        Assert.Equal("&lt;b&gt;2 &amp; 2&lt;/b&gt; &lt;a href=\"x\"&gt;", call.Call.Body);
    }

    [DBusFact]
    public void Without_a_notification_service_on_the_bus_the_reminder_shows_in_the_game()
    {
        using var bus = new PrivateSessionBus();
        // The bus runs but nobody owns the notification name. The test keeps the notifier to watch
        // IsWorking turn false.
        var notifier = new FreedesktopNotifier(bus.Address);
        LocalNotificationService.CreateNotifier = () => notifier;
        NotificationManager.Instance!.Init(null);
        World.Run(0.1f);
        utcNow = utcNow.AddDays(2);
        Assert.True(StepUntil(() => !notifier.IsWorking), "the missing service was not noticed");
        World.Run(0.1f);
        Assert.Equal(new[] { "OnNotificationsReceived" }, events);
    }

    [Fact]
    public void An_unreachable_bus_falls_back_to_the_toast()
    {
        // Nothing listens at this path, so no daemon is needed and a plain Fact will do.
        var notifier = new FreedesktopNotifier("unix:path=" + Path.Combine(dir, "no-bus"));
        notifier.Show(1, "t", "b");
        Assert.True(StepUntil(() => !notifier.IsWorking));
        notifier.Dispose();
    }
}
