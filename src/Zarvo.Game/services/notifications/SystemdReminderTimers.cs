using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;

namespace Vek;

/// <summary>What runs a reminder when it falls due: the program and its arguments, the reminder's id appended.</summary>
public sealed record ReminderCommand(string Program, IReadOnlyList<string> Arguments)
{
    public const string Option = "--deliver-reminder";

    /// <summary>This program as it was started (the native binary, or the runtime host and the game's assembly).</summary>
    public static ReminderCommand ForThisProgram(string dataFolder)
    {
        var program = Environment.ProcessPath ?? "zarvo-puzzle";
        var arguments = new List<string>();
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Zarvo.App";
            arguments.Add(Path.Combine(AppContext.BaseDirectory, entry + ".dll"));
        }
        arguments.Add("--data-dir");
        arguments.Add(dataFolder);
        return new ReminderCommand(program, arguments);
    }

    /// <summary>The full command line for one reminder: argv[0] is the program.</summary>
    public string[] For(int id)
    {
        var argv = new List<string>(Arguments.Count + 3) { Program };
        argv.AddRange(Arguments);
        argv.Add(Option);
        argv.Add(id.ToString(CultureInfo.InvariantCulture));
        return argv.ToArray();
    }
}

/// <summary>
/// Reminders the operating system delivers while the game is closed: each one is a transient timer of the user's
/// service manager (org.freedesktop.systemd1 on the session bus) that runs the game with
/// <see cref="ReminderCommand.Option"/>. Re-planning stops the timers planned before (for this data folder only)
/// before the new ones start. The bus works on its own threads; every call is chained after the one before, so a
/// stop never catches a timer started after it. When there is no service manager the calls fail quietly and the
/// game delivers reminders itself while it runs.
/// </summary>
public sealed class SystemdReminderTimers : IReminderTimers
{
    public const string Service = "org.freedesktop.systemd1";
    public const string ObjectPath = "/org/freedesktop/systemd1";
    public const string Manager = "org.freedesktop.systemd1.Manager";
    public const string UnitPrefix = "zarvo-puzzle-reminder-";

    private readonly DBusConnection connection;
    private readonly ReminderCommand command;
    private readonly string folderTag;
    private readonly string? zone;
    private readonly string[] environment = SessionEnvironment();
    private Task chain;
    private volatile bool unavailable;

    public SystemdReminderTimers(string address, ReminderCommand command, string dataFolder, TimeZoneInfo localZone)
    {
        connection = new DBusConnection(address);
        this.command = command;
        folderTag = FolderTag(dataFolder);
        zone = CalendarZone(localZone);
        chain = Connect();
    }

    /// <summary>False once the bus or the service manager turned out to be missing.</summary>
    public bool IsWorking => !unavailable;

    /// <summary>Every call so far has been answered (or has failed).</summary>
    public Task Idle => chain;

    /// <summary>Eight hex digits of the folder's path: two data folders never stop each other's timers.</summary>
    public static string FolderTag(string folder)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder)));
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    public string UnitName(int id) => UnitPrefix + folderTag + "-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The timer's calendar: a one-time reminder at its instant in UTC; a daily one at its local time of day every
    /// day, in the zone by name when it has one, so it keeps its hour across daylight-saving changes.
    /// </summary>
    public string Calendar(PendingNotification n, TimeZoneInfo localZone)
    {
        if (!n.reschedule) return n.DeliveryUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        var local = TimeZoneInfo.ConvertTimeFromUtc(n.DeliveryUtc, localZone);
        var time = "*-*-* " + local.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        return zone is null ? time : time + " " + zone;
    }

    /// <summary>A zone name the service manager can read (an IANA name or UTC); none for a made-up zone.</summary>
    private static string? CalendarZone(TimeZoneInfo zone)
    {
        if (zone.Id == "UTC" || zone.Id == "Etc/UTC") return "UTC";
        if (zone.Id.Contains('/', StringComparison.Ordinal)) return zone.Id;
        return TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana) ? iana : null;
    }

    /// <summary>
    /// The display and bus this session runs on, for the reminder's run and the game it starts: a user manager that
    /// was not told about the desktop's session would otherwise start them without one.
    /// </summary>
    public static string[] SessionEnvironment()
    {
        var names = new[] { "DISPLAY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR", "DBUS_SESSION_BUS_ADDRESS", "XAUTHORITY" };
        var pairs = new List<string>(names.Length);
        foreach (var name in names)
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) pairs.Add(name + "=" + value);
        return pairs.ToArray();
    }

    private async Task Connect()
    {
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Fail("the session bus", e);
        }
    }

    public void StopAll() => Then(StopAllNow);

    public void Start(PendingNotification n, TimeZoneInfo localZone)
    {
        var unit = UnitName(n.id);
        var calendar = Calendar(n, localZone);
        var argv = command.For(n.id);
        Then(() => StartNow(unit, calendar, argv));
    }

    private void Then(Func<Task> next)
    {
        lock (connection)
        {
            chain = chain.ContinueWith(async _ =>
            {
                if (unavailable) return;
                try
                {
                    await next().ConfigureAwait(false);
                }
                catch (DBusConnectionException e)
                {
                    Fail("the session bus", e);
                }
                catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown"
                                                  or "org.freedesktop.DBus.Error.NameHasNoOwner"
                                                  or "org.freedesktop.DBus.Error.UnknownMethod")
                {
                    Fail("the user's service manager", e);
                }
                catch (Exception e)
                {
                    // One refused unit (a name already taken, a time in the past) leaves the others planned.
                    VekLog.Warning("Reminder timer: " + e.Message);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    private void Fail(string what, Exception e)
    {
        if (unavailable) return;
        unavailable = true;
        VekLog.Info("No reminder timers (" + what + ": " + e.Message + "); reminders come while the game runs");
    }

    private async Task StopAllNow()
    {
        var units = await connection.CallMethodAsync(ListUnitsMessage(), static (Message m, object? _) =>
        {
            var names = new List<string>();
            var reader = m.GetBodyReader();
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                reader.AlignStruct();
                names.Add(reader.ReadString());
                for (var i = 0; i < 5; i++) reader.ReadString();
                reader.ReadObjectPath();
                reader.ReadUInt32();
                reader.ReadString();
                reader.ReadObjectPath();
            }
            return names;
        }, null).ConfigureAwait(false);
        foreach (var unit in units)
            await connection.CallMethodAsync(StopMessage(unit)).ConfigureAwait(false);
    }

    private async Task StartNow(string unit, string calendar, string[] argv)
    {
        await connection.CallMethodAsync(StartMessage(unit, calendar, argv)).ConfigureAwait(false);
    }

    private MessageBuffer ListUnitsMessage()
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Manager, member: "ListUnitsByPatterns", signature: "asas");
        writer.WriteArray(Array.Empty<string>());
        writer.WriteArray(new[] { UnitPrefix + folderTag + "-*.timer" });
        return writer.CreateMessage();
    }

    private MessageBuffer StopMessage(string unit)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Manager, member: "StopUnit", signature: "ss");
        writer.WriteString(unit);
        writer.WriteString("replace");
        return writer.CreateMessage();
    }

    /// <summary>The timer, and in the same call the service it starts (same name, ".service").</summary>
    private MessageBuffer StartMessage(string unit, string calendar, string[] argv)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Manager, member: "StartTransientUnit",
            signature: "ssa(sv)a(sa(sv))");
        writer.WriteString(unit + ".timer");
        writer.WriteString("replace");

        var properties = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Description");
        writer.WriteVariantString(Zarvo.Engine.Application.productName + " reminder");
        writer.WriteStructureStart();
        writer.WriteString("TimersCalendar");
        writer.WriteSignature("a(ss)");
        var calendars = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("OnCalendar");
        writer.WriteString(calendar);
        writer.WriteArrayEnd(calendars);
        writer.WriteStructureStart();
        writer.WriteString("RemainAfterElapse");
        writer.WriteVariantBool(false);
        writer.WriteArrayEnd(properties);

        var aux = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(unit + ".service");
        var service = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Description");
        writer.WriteVariantString(Zarvo.Engine.Application.productName + " reminder");
        // The game a click starts must outlive the reminder's run, which the manager would otherwise stop with it.
        writer.WriteStructureStart();
        writer.WriteString("KillMode");
        writer.WriteVariantString("process");
        if (environment.Length > 0)
        {
            writer.WriteStructureStart();
            writer.WriteString("Environment");
            writer.WriteSignature("as");
            writer.WriteArray(environment);
        }
        writer.WriteStructureStart();
        writer.WriteString("ExecStart");
        writer.WriteSignature("a(sasb)");
        var exec = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(argv[0]);
        writer.WriteArray(argv);
        writer.WriteBool(false);
        writer.WriteArrayEnd(exec);
        writer.WriteArrayEnd(service);
        writer.WriteArrayEnd(aux);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        // Calls still on their way get a moment: the game's quit must not wait long on the bus.
        try
        {
            chain.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException) { }
        connection.Dispose();
    }
}

/// <summary>Timers the operating system keeps for reminders; see <see cref="SystemdReminderTimers"/>.</summary>
public interface IReminderTimers : IDisposable
{
    /// <summary>Stops every timer planned before for this data folder.</summary>
    void StopAll();

    /// <summary>Plans a timer for the reminder.</summary>
    void Start(PendingNotification n, TimeZoneInfo localZone);
}
