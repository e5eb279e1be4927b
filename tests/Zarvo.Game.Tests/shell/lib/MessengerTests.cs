/*
 * Checks the static message bus, which maps a name to a combined Callback delegate. Adding a
 * listener fixes the signature for that name, and both later adds and broadcasts must match it
 * exactly or throw. Listeners run synchronously inside Broadcast. The table is shared static
 * state, emptied by Cleanup, by a world reset or by disabling the keeper object that the bus holds
 * in Helper.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Lib;

public class MessengerTests
{
    /// <summary>
    /// Many tests reuse the name "m" with different signatures; entries left by an earlier test
    /// would make their adds throw.
    /// </summary>
    public MessengerTests() => World.Reset(new SystemRandomSource(1));

    [Fact]
    public void Listeners_run_in_the_order_added_and_a_duplicate_runs_twice()
    {
        var calls = new List<string>();
        Callback<int> first = n => calls.Add("first " + n);
        Callback<int> second = n => calls.Add("second " + n);
        Messenger.AddListener("m", first);
        Messenger.AddListener("m", second);
        Messenger.AddListener("m", first);

        Messenger.Broadcast("m", 7);

        Assert.Equal(new[] { "first 7", "second 7", "first 7" }, calls);
    }

    [Fact]
    public void Each_arity_delivers_its_arguments()
    {
        var calls = new List<string>();
        Messenger.AddListener("zero", () => calls.Add("zero"));
        Messenger.AddListener<string>("one", a => calls.Add("one " + a));
        Messenger.AddListener<string, int>("two", (a, b) => calls.Add("two " + a + " " + b));

        Messenger.Broadcast("zero");
        Messenger.Broadcast("one", "x");
        Messenger.Broadcast("two", "y", 3);

        Assert.Equal(new[] { "zero", "one x", "two y 3" }, calls);
    }

    /// <summary>
    /// A name that was never added is no error, whatever the arguments, and broadcasting it must
    /// not create a table entry.
    /// </summary>
    [Fact]
    public void A_message_without_listeners_does_nothing()
    {
        Messenger.Broadcast("nobody");
        Messenger.Broadcast("nobody", 1);
        Messenger.Broadcast("nobody", 1, "two");
        Assert.False(Messenger.eventTable.ContainsKey("nobody"));
    }

    [Fact]
    public void Adding_a_listener_of_another_signature_throws_and_keeps_the_old_ones()
    {
        var calls = 0;
        // The two listeners add 1 and 100, so a count of exactly 1 shows that the old one still
        // runs and the rejected one was not added.
        Messenger.AddListener("m", () => calls++);

        var e = Assert.Throws<Messenger.ListenerException>(() => Messenger.AddListener<string>("m", _ => calls += 100));

        Assert.Equal("Attempting to add listener with inconsistent signature for event type m. " +
                     "Current listeners have type Callback and listener being added has type Callback`1", e.Message);
        Messenger.Broadcast("m");
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The actions are stored, not run, here: the theory first registers its listeners and only
    /// then invokes the one it was given. The match is by exact type arguments, so
    /// Broadcast&lt;object&gt; fails against an int listener even though the value passed is an
    /// int.
    /// </summary>
    public static TheoryData<string, Action> Mismatches => new()
    {
        { "int to no-argument listeners", () => Messenger.Broadcast("none", 1) },
        { "none to one-argument listeners", () => Messenger.Broadcast("int") },
        { "other argument type", () => Messenger.Broadcast("int", "text") },
        { "object for int", () => Messenger.Broadcast<object>("int", 1) },
        { "two to one", () => Messenger.Broadcast("int", 1, 2) },
        { "swapped pair", () => Messenger.Broadcast("pair", "a", 1) },
    };

    /// <summary>
    /// The signature is checked before a listener is called, so the list of calls stays empty. The
    /// name only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Broadcasting_with_another_signature_throws_and_runs_no_listener(string name, Action broadcast)
    {
        var calls = new List<string>();
        Messenger.AddListener("none", () => calls.Add("none"));
        Messenger.AddListener<int>("int", _ => calls.Add("int"));
        Messenger.AddListener<int, string>("pair", (_, _) => calls.Add("pair"));

        var e = Assert.Throws<Messenger.BroadcastException>(broadcast);

        Assert.EndsWith("\" but listeners have a different signature than the broadcaster.", e.Message);
        Assert.Empty(calls);
        _ = name;
    }

    [Fact]
    public void Broadcast_exception_text_quotes_the_name()
    {
        Messenger.AddListener("MESSAGE_ADCONFIG_READY", () => { });
        var e = Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast("MESSAGE_ADCONFIG_READY", 1));
        Assert.Equal("Broadcasting message \"MESSAGE_ADCONFIG_READY\" but listeners have a different signature than the broadcaster.", e.Message);
    }

    /// <summary>
    /// Differs from a name that was never added, which a broadcast passes over in silence: here the
    /// table has an entry for the name, but no delegate in it.
    /// </summary>
    [Fact]
    public void A_name_left_without_listeners_by_a_failed_add_refuses_broadcasts()
    {
        // The failed add created the entry; it holds none, which matches no signature.
        Messenger.OnListenerAdding("empty", (Callback)(() => { }));
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast("empty"));
    }

    /// <summary>
    /// The listeners form one delegate, so an exception ends the call where it happens: "a" has
    /// already run, "c" never does, and the exception reaches the caller as thrown, not wrapped.
    /// </summary>
    [Fact]
    public void A_throwing_listener_stops_the_rest_and_reaches_the_broadcaster()
    {
        var calls = new List<string>();
        Messenger.AddListener("m", () => calls.Add("a"));
        Messenger.AddListener("m", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("m", () => calls.Add("c"));

        var e = Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("m"));

        Assert.Equal("boom", e.Message);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void Cleanup_drops_every_listener_and_a_new_signature_may_follow()
    {
        var calls = 0;
        Messenger.AddListener("m", () => calls++);
        Messenger.Cleanup();

        Messenger.Broadcast("m");
        // Would throw if Cleanup had left the old entry, because its signature has no argument.
        // The total of 5 comes from this listener alone.
        Messenger.AddListener<int>("m", n => calls += n);
        Messenger.Broadcast("m", 5);

        Assert.Equal(5, calls);
    }

    /// <summary>
    /// The bus depends on a game object that outlives scene loads. Switching that object off
    /// empties the table, so the following broadcast finds no listener and does nothing.
    /// </summary>
    [Fact]
    public void The_keeper_survives_scene_loads_and_disabling_it_cleans_up()
    {
        var helper = Messenger.Helper!;
        Assert.Equal("MessengerHelper", helper.gameObject.name);
        Assert.True(helper.gameObject.SurvivesSceneLoad);

        var calls = 0;
        Messenger.AddListener("m", () => calls++);
        helper.gameObject.SetActive(false);
        Messenger.Broadcast("m");

        Assert.Equal(0, calls);
        Assert.Empty(Messenger.eventTable);
    }

    [Fact]
    public void World_reset_gives_an_empty_bus_with_a_fresh_keeper()
    {
        // Kept to compare with the keeper after the reset, which must be a different, live object.
        var old = Messenger.Helper;
        Messenger.AddListener("m", () => { });

        World.Reset(new SystemRandomSource(1));

        Assert.Empty(Messenger.eventTable);
        Assert.NotSame(old, Messenger.Helper);
        Assert.False(Component.IsNone(Messenger.Helper));
        // Passes only on an empty table: the listener added before the reset took no argument, so
        // a surviving entry would make this throw.
        Messenger.AddListener<int>("m", _ => { });
    }
}
