using System.Text.Json;
using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

/// <summary>One planned reminder as stored in the schedule file.</summary>
public sealed class PendingNotification
{
    public int id;
    public string title = "";
    public string body = "";
    /// <summary>Delivery instant, UTC ticks.</summary>
    public long deliveryUtcTicks;
    public int badgeNumber;
    /// <summary>Repeats every day at the same time once delivered.</summary>
    public bool reschedule;
    public string channelId = LocalNotificationService.DefaultChannel;

    public DateTime DeliveryUtc => new(deliveryUtcTicks, DateTimeKind.Utc);
}

/// <summary>The schedule file: the next id and the reminders still to come.</summary>
public sealed class NotificationSchedule
{
    public int nextId = 1;
    public List<PendingNotification> pending = new();
}

/// <summary>
/// The desktop side of reminders: keeps the schedule in "notifications.bin" in the data folder (JSON, written
/// atomically), hands due reminders to the desktop notifier while the game runs, and gives each planned reminder
/// to the operating system's timers (when there are any) so it reaches a player who is not playing. At launch the
/// receipts of the reminders the timers delivered are reported, and reminders that fell due while the game was
/// closed are never shown late: delivered by a timer, they were seen; undelivered, they are dropped. A tap on a
/// reminder's action focuses the game window and is reported as clicked. Times come from
/// <see cref="TimerUtils.UtcNow"/>; daily reminders keep their local time of day across daylight-saving changes.
/// </summary>
public sealed class LocalNotificationService : Component
{
    public const string DefaultChannel = "DefaultNtfChannel0";
    public const string FileName = "notifications.bin";

    /// <summary>Far more than any schedule the service writes; a larger file is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Ids run from 1 to here; past it they start again at 1.</summary>
    public const int MaxId = 1_000_000_000;

    /// <summary>A badge count a reminder may carry.</summary>
    public const int MaxBadgeNumber = 9999;

    /// <summary>Stored times before this are not ones the service wrote.</summary>
    public static readonly DateTime EarliestDelivery = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>How far ahead of now a stored time may lie: the planner never goes past a year and a day.</summary>
    public static readonly TimeSpan LatestAhead = TimeSpan.FromDays(2 * 366);

    /// <summary>The desktop notifier; the D-Bus one on a Linux session bus, else the in-game toast.</summary>
    public static Func<IDesktopNotifier> CreateNotifier { get; set; } = DesktopNotifiers.CreateDefault;

    /// <summary>Brings the game window to the front; the window sets it.</summary>
    public static Action? FocusWindow { get; set; }

    /// <summary>The operating system's reminder timers; none unless the window sets them (tests and headless runs plan none).</summary>
    public static Func<IReminderTimers?> CreateTimers { get; set; } = static () => null;

    static LocalNotificationService() => World.OnReset(() =>
    {
        CreateNotifier = DesktopNotifiers.CreateDefault;
        FocusWindow = null;
        CreateTimers = static () => null;
    });

    public event Action<PendingNotification>? NotificationReceived;
    public event Action<PendingNotification>? NotificationClicked;

    private NotificationSchedule schedule = new();
    private readonly Dictionary<int, PendingNotification> delivered = new();
    private bool planning;
    private bool unsaved;
    private IDesktopNotifier? notifier;
    private IReminderTimers? timers;
    private Action<int>? onClicked;

    public static string FilePath => Path.Combine(Utils.DataPath, FileName);

    public IReadOnlyList<PendingNotification> Pending => schedule.pending;

    /// <summary>Times the schedule file was written this run.</summary>
    internal int SaveCount { get; private set; }

    public IDesktopNotifier? Notifier => notifier;

    /// <summary>Loads the schedule, starts the notifier, delivers what fell due while the game was closed, then reports ready.</summary>
    public void Initialize(Action? onReady)
    {
        schedule = Load(out var repaired);
        notifier = CreateNotifier();
        timers = CreateTimers();
        onClicked = OnClicked;
        VekLog.Info("Notifications through " + notifier.Name + ", " + schedule.pending.Count + " planned");
        ReportReceipts();
        // One write for both: what the repair changed and what fell due while the game was closed.
        if (DropMissed() | repaired) Save();
        onReady?.Invoke();
    }

    public int ScheduleNotification(string title, string body, DateTime localDelivery, int badgeNumber, bool reschedule,
        string? channelId, string? smallIcon, string? largeIcon)
    {
        if (schedule.nextId is < 1 or >= MaxId) schedule.nextId = 1;
        var n = new PendingNotification
        {
            id = schedule.nextId++,
            title = title,
            body = body,
            deliveryUtcTicks = ToUtc(localDelivery).Ticks,
            badgeNumber = Math.Clamp(badgeNumber, 0, MaxBadgeNumber),
            reschedule = reschedule,
            channelId = string.IsNullOrEmpty(channelId) ? DefaultChannel : channelId,
        };
        schedule.pending.Add(n);
        Save();
        timers?.Start(n, TimerUtils.LocalTimeZone);
        return n.id;
    }

    /// <summary>Runs <paramref name="plan"/> with the schedule written once at its end rather than once per change.</summary>
    public void Plan(Action plan)
    {
        planning = true;
        try
        {
            plan();
        }
        finally
        {
            planning = false;
            if (unsaved) Save();
        }
    }

    public void CancelAllNotifications()
    {
        // Timers of an earlier plan may outlive a schedule file that was lost or emptied.
        timers?.StopAll();
        if (schedule.pending.Count == 0) return;
        schedule.pending.Clear();
        Save();
    }

    protected override void Update()
    {
        if (notifier is null) return;
        notifier.Poll(onClicked!);
        var pending = schedule.pending;
        if (pending.Count == 0) return;
        var now = TimerUtils.UtcNow().Ticks;
        var changed = false;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var n = pending[i];
            if (n.deliveryUtcTicks > now) continue;
            Deliver(n);
            changed = true;
            if (n.reschedule) n.deliveryUtcTicks = NextDay(n.deliveryUtcTicks, now);
            else pending.RemoveAt(i);
        }
        if (changed) Save();
    }

    protected override void OnDestroy()
    {
        notifier?.Dispose();
        timers?.Dispose();
    }

    /// <summary>The reminders the timers ran while the game was closed, reported as if the game had shown them.</summary>
    private void ReportReceipts()
    {
        foreach (var receipt in ReminderReceipts.TakeAll(Utils.DataPath))
        {
            if (!receipt.delivered) continue;
            var n = new PendingNotification { id = receipt.id, deliveryUtcTicks = receipt.utcTicks };
            NotificationReceived?.Invoke(n);
            if (receipt.clicked) NotificationClicked?.Invoke(n);
        }
    }

    /// <summary>
    /// Reminders that fell due while the game was closed are not shown now, to a player who has just come back: the
    /// timers showed them, or they could not be shown. One-time ones leave the schedule, daily ones move on. True when
    /// the schedule changed.
    /// </summary>
    private bool DropMissed()
    {
        var now = TimerUtils.UtcNow().Ticks;
        var pending = schedule.pending;
        var dropped = 0;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var n = pending[i];
            if (n.deliveryUtcTicks > now) continue;
            dropped++;
            if (n.reschedule) n.deliveryUtcTicks = NextDay(n.deliveryUtcTicks, now);
            else pending.RemoveAt(i);
        }
        if (dropped == 0) return false;
        VekLog.Info(dropped + " reminder(s) fell due while the game was closed; not shown now");
        return true;
    }

    private void Deliver(PendingNotification n)
    {
        delivered[n.id] = n;
        notifier!.Show(n.id, n.title, n.body);
        NotificationReceived?.Invoke(n);
    }

    private void OnClicked(int id)
    {
        if (!delivered.TryGetValue(id, out var n)) return;
        FocusWindow?.Invoke();
        NotificationClicked?.Invoke(n);
    }

    /// <summary>The first day after now at the reminder's local time of day, so 09:00 stays 09:00 across a clock change.</summary>
    public static long NextDay(long dueTicks, long nowTicks)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(dueTicks, DateTimeKind.Utc), TimerUtils.LocalTimeZone);
        var days = Math.Max(1, (nowTicks - dueTicks) / TimeSpan.TicksPerDay + 1);
        var next = ToUtc(local.AddDays(days)).Ticks;
        while (next <= nowTicks) next = ToUtc(local.AddDays(++days)).Ticks;
        return next;
    }

    /// <summary>A local wall-clock time as UTC; a time in a daylight-saving gap moves on by the gap.</summary>
    public static DateTime ToUtc(DateTime local)
    {
        var zone = TimerUtils.LocalTimeZone;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(unspecified)) unspecified = unspecified.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
    }

    private static NotificationSchedule Load(out bool repaired) => ReadSchedule(FilePath, out repaired);

    /// <summary>
    /// The schedule in the file, brought into bounds (<paramref name="repaired"/> when anything had to change), or an
    /// empty one with a warning when it is missing or unreadable.
    /// </summary>
    internal static NotificationSchedule ReadSchedule(string path, out bool repaired)
    {
        repaired = false;
        if (!Path.Exists(path)) return new NotificationSchedule();
        try
        {
            var loaded = VekJson.Deserialize<NotificationSchedule>(StoredFile.ReadAllText(path, MaxFileBytes));
            if (loaded?.pending is not null)
            {
                repaired = Repair(loaded);
                return loaded;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("Notification schedule unreadable, starting empty: " + e.Message);
            return new NotificationSchedule();
        }
        VekLog.Warning("Notification schedule empty, starting empty");
        return new NotificationSchedule();
    }

    /// <summary>
    /// Drops what the service can't have written (no entry, an id or a time out of range) and brings the rest into
    /// bounds; true when anything changed, so that the file is written again.
    /// </summary>
    private static bool Repair(NotificationSchedule loaded)
    {
        var earliest = EarliestDelivery.Ticks;
        var latest = TimerUtils.UtcNow().Add(LatestAhead).Ticks;
        var dropped = loaded.pending.RemoveAll(n => n is null || n.id is < 1 or >= MaxId
            || n.deliveryUtcTicks < earliest || n.deliveryUtcTicks > latest);
        if (dropped > 0) VekLog.Warning("Notification schedule: " + dropped + " reminder(s) with an id or a time out of range dropped");
        var changed = dropped > 0;
        var highest = 0;
        foreach (var n in loaded.pending)
        {
            highest = Math.Max(highest, n.id);
            n.title ??= "";
            n.body ??= "";
            n.channelId ??= DefaultChannel;
            var badge = Math.Clamp(n.badgeNumber, 0, MaxBadgeNumber);
            changed |= badge != n.badgeNumber;
            n.badgeNumber = badge;
        }
        if (loaded.nextId <= highest || loaded.nextId >= MaxId)
        {
            loaded.nextId = highest + 1;
            changed = true;
        }
        return changed;
    }

    private void Save()
    {
        if (planning)
        {
            unsaved = true;
            return;
        }
        unsaved = false;
        try
        {
            SaveCount++;
            AdUtils.CreateFile(FilePath, VekJson.SerializeToUtf8Bytes(schedule));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("Notification schedule not saved: " + e.Message);
        }
    }
}

/// <summary>Shows a reminder on the desktop; <see cref="Poll"/> runs once a frame on the main thread.</summary>
public interface IDesktopNotifier : IDisposable
{
    string Name { get; }

    void Show(int id, string title, string body);

    /// <summary>Hands over the ids whose action the player invoked since the last poll.</summary>
    void Poll(Action<int> clicked);
}

public static class DesktopNotifiers
{
    /// <summary>The freedesktop notification service on a Linux session bus; the in-game toast elsewhere or without one.</summary>
    public static IDesktopNotifier CreateDefault()
    {
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(address)) return new FreedesktopNotifier(address);
        return new ToastNotifier();
    }
}

/// <summary>The in-game toast: the body text over the game. It cannot be tapped.</summary>
public sealed class ToastNotifier : IDesktopNotifier
{
    public string Name => "the in-game toast";

    public List<string> Shown { get; } = new();

    public void Show(int id, string title, string body)
    {
        Shown.Add(body);
        UIManager.Instance?.ShowMessage(body);
    }

    public void Poll(Action<int> clicked) { }

    public void Dispose() { }
}
