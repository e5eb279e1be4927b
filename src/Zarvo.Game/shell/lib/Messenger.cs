/*
 * Delivers named messages by keeping one combined delegate per name in a static table that all
 * callers share. AddListener checks the handler's type through OnListenerAdding, then combines it
 * into the entry; Broadcast looks the entry up and invokes it synchronously. The static
 * constructor creates a helper object whose OnDisable calls Cleanup, and registers a reset that
 * starts over with empty tables and a new helper.
 */
using Zarvo.Engine;

namespace Vek;

/// <summary>Process-wide publish/subscribe bus keyed by message name, with 0 to 2 typed arguments.</summary>
public static class Messenger
{
    private static MessengerHelper? messengerHelper;
    public static Dictionary<string, Delegate?> eventTable = new();
    public static List<string> permanentMessages = new();

    static Messenger()
    {
        EnsureHelper();
        World.OnReset(() =>
        {
            eventTable = new Dictionary<string, Delegate?>();
            permanentMessages = new List<string>();
            // Cleared before EnsureHelper, which returns early while the field still holds a live
            // component.
            messengerHelper = null;
            EnsureHelper();
        });
    }

    public static MessengerHelper? Helper => messengerHelper;

    private static void EnsureHelper()
    {
        if (!Component.IsNone(messengerHelper)) return;
        messengerHelper = new GameObject("MessengerHelper").AddComponent<MessengerHelper>();
    }

    public static void AddListener(string eventType, Callback handler)
    {
        OnListenerAdding(eventType, handler);
        // OnListenerAdding must run first: it creates the key this indexer reads and rejects a
        // type the cast would fail on. Null plus a handler gives that handler, and a handler added
        // twice runs twice per broadcast.
        eventTable[eventType] = (Callback?)eventTable[eventType] + handler;
    }

    public static void AddListener<T>(string eventType, Callback<T> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback<T>?)eventTable[eventType] + handler;
    }

    public static void AddListener<T, U>(string eventType, Callback<T, U> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (Callback<T, U>?)eventTable[eventType] + handler;
    }

    public static void Broadcast(string eventType)
    {
        OnBroadcasting(eventType);
        // A name with no entry is ignored, but an entry holding null or another delegate type
        // throws. Delegates are immutable, so a listener added during the call first runs at the
        // next broadcast.
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is Callback callback) callback();
        else throw CreateBroadcastSignatureException(eventType);
    }

    public static void Broadcast<T>(string eventType, T first)
    {
        OnBroadcasting(eventType);
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        // The exact type comparison also turns away a delegate that matches only through generic
        // variance: broadcasting a string to listeners registered for object throws.
        if (d is Callback<T> callback && d.GetType() == typeof(Callback<T>)) callback(first);
        else throw CreateBroadcastSignatureException(eventType);
    }

    public static void Broadcast<T, U>(string eventType, T first, U second)
    {
        OnBroadcasting(eventType);
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is Callback<T, U> callback && d.GetType() == typeof(Callback<T, U>)) callback(first, second);
        else throw CreateBroadcastSignatureException(eventType);
    }

    public static void Cleanup()
    {
        var toRemove = new List<string>();
        // Names are gathered first so that the table isn't changed while it is being enumerated.
        foreach (var pair in eventTable)
            if (!permanentMessages.Contains(pair.Key)) toRemove.Add(pair.Key);
        foreach (var name in toRemove) eventTable.Remove(name);
    }

    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        if (!eventTable.ContainsKey(eventType)) eventTable.Add(eventType, null);
        var d = eventTable[eventType];
        // The first handler fixes the signature for its name: after a plain Callback, adding a
        // one-argument handler throws here and leaves the existing listeners in place.
        if (d is not null && d.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, d.GetType().Name, listenerBeingAdded.GetType().Name));
        }
    }

    public static void OnBroadcasting(string eventType) { }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new("Broadcasting message \"" + eventType + "\" but listeners have a different signature than the broadcaster.");

    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string msg) : base(msg) { }
    }

    public sealed class ListenerException : Exception
    {
        public ListenerException(string msg) : base(msg) { }
    }
}

/// <summary>Keeps the bus's listeners for the life of the process; drops them when the app shuts down.</summary>
public sealed class MessengerHelper : Component
{
    protected override void Awake() => gameObject.DontDestroyOnLoad();

    protected override void OnDisable() => Messenger.Cleanup();
}
