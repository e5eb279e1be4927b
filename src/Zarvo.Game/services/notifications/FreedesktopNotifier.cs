using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Vek;

/// <summary>
/// Reminders through the desktop's notification service (org.freedesktop.Notifications on the session bus): each
/// one goes out with a "default" action, and the service's ActionInvoked signal comes back as a click. The bus
/// works on its own threads; shows that failed and clicks are queued and taken on the main thread in
/// <see cref="Poll"/>. When the bus or the service is missing, the toast shows the reminder instead.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string ActionKey = "default";
    public const string ActionLabel = "Play";

    private readonly DBusConnection connection;
    private readonly Task<bool> connected;
    private readonly ConcurrentQueue<int> clicks = new();
    private readonly ConcurrentQueue<int> closed = new();

    // Signals about a service id whose Notify answer is still being taken in: the signal can overtake it.
    private readonly ConcurrentDictionary<uint, bool> early = new();
    private const int MaxEarly = 64;
    private readonly ConcurrentQueue<(int Id, string Title, string Body)> failed = new();
    private readonly ConcurrentDictionary<uint, int> byServiceId = new();
    private readonly ToastNotifier fallback = new();
    private volatile bool broken;
    private volatile string lastError = "";

    public FreedesktopNotifier(string address)
    {
        connection = new DBusConnection(address);
        connected = Connect();
    }

    public string Name => "the desktop notification service";

    /// <summary>False once the bus or the service failed; the toast then takes every reminder.</summary>
    public bool IsWorking => !broken;

    private async Task<bool> Connect()
    {
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = Service, Member = "ActionInvoked", Path = ObjectPath },
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (reader.ReadUInt32(), reader.ReadString());
                },
                (Notification<(uint Id, string Action)> n) =>
                {
                    if (!n.HasValue) return;
                    var signal = n.Value;
                    if (signal.Action != ActionKey) return;
                    Signalled(signal.Id, clicked: true);
                },
                emitOnCapturedContext: false).ConfigureAwait(false);
            await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = Service, Member = "NotificationClosed", Path = ObjectPath },
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> n) =>
                {
                    if (!n.HasValue) return;
                    Signalled(n.Value, clicked: false);
                },
                emitOnCapturedContext: false).ConfigureAwait(false);
            return true;
        }
        // Whatever the bus does (no daemon, refused, gone), the game goes on with the toast.
        catch (Exception e)
        {
            broken = true;
            VekLog.Warning("No desktop notifications (" + e.Message + "); reminders show in the game");
            return false;
        }
    }

    public void Show(int id, string title, string body)
    {
        if (broken)
        {
            fallback.Show(id, title, body);
            return;
        }
        _ = Send(id, title, body);
    }

    private async Task Send(int id, string title, string body)
    {
        try
        {
            if (!await connected.ConfigureAwait(false))
            {
                failed.Enqueue((id, title, body));
                return;
            }
            var serviceId = await connection.CallMethodAsync(NotifyMessage(title, body),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            lock (early)
            {
                byServiceId[serviceId] = id;
                if (early.TryRemove(serviceId, out var wasClick)) (wasClick ? clicks : closed).Enqueue(id);
            }
        }
        catch (Exception e)
        {
            broken = true;
            lastError = e.Message;
            failed.Enqueue((id, title, body));
        }
    }

    /// <summary>
    /// The body as plain text for a service that reads the body as markup: "&amp;", "&lt;" and "&gt;" escaped. The
    /// summary is plain text to every service and goes as it is.
    /// </summary>
    public static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private MessageBuffer NotifyMessage(string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify",
            signature: "susssasa{sv}i");
        writer.WriteString(Zarvo.Engine.Application.productName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(EscapeMarkup(body));
        writer.WriteArray(new[] { ActionKey, ActionLabel });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(Zarvo.Engine.DataFolder.AppFolderName);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    /// <summary>
    /// A click or close for a service id: queued for its reminder, or kept until the Notify answer names it (most
    /// unknown ids are other programs' notifications, so only a few are kept).
    /// </summary>
    private void Signalled(uint serviceId, bool clicked)
    {
        lock (early)
        {
            if (byServiceId.TryGetValue(serviceId, out var id))
            {
                (clicked ? clicks : closed).Enqueue(id);
                return;
            }
            if (early.Count >= MaxEarly) early.Clear();
            early[serviceId] = clicked;
        }
    }

    public void Poll(Action<int> clicked)
    {
        while (failed.TryDequeue(out var f))
        {
            VekLog.Warning("Desktop notification failed (" + lastError + "); shown in the game");
            fallback.Show(f.Id, f.Title, f.Body);
        }
        while (clicks.TryDequeue(out var id)) clicked(id);
    }

    /// <summary>The service took the reminder (answered its Notify call).</summary>
    public bool WasShown(int id) => byServiceId.Values.Contains(id);

    /// <summary>Hands over the ids the player dismissed, or the desktop withdrew, since the last call.</summary>
    public void PollClosed(Action<int> gone)
    {
        while (closed.TryDequeue(out var id)) gone(id);
    }

    public void Dispose() => connection.Dispose();
}
