/*
 * Pins down how Singleton<T>.Instance finds, creates and gives up its object. The instance and the
 * destroyed flag outlive a test, so the constructor resets the world first; xUnit builds a new
 * SingletonTests for each test, which also gives it an empty log. SampleService serves the tests
 * that start from nothing, PlacedService those that put a component in the scene first. Log texts
 * are compared word for word, so rewording a message in Singleton breaks these tests.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Lib;

public sealed class SampleService : Singleton<SampleService>
{
    public int Awakes;
    /// <summary>
    /// Does not call the base Awake, so the count is the whole effect; PlacedService keeps the
    /// inherited one.
    /// </summary>
    protected override void Awake() => Awakes++;
}

public sealed class PlacedService : Singleton<PlacedService> { }

public class SingletonTests
{
    private readonly ListLogSink sink = new();

    public SingletonTests()
    {
        World.Reset(new SystemRandomSource(1));
        Log.Sink = sink;
    }

    [Fact]
    public void First_read_creates_one_named_object_that_survives_scene_loads()
    {
        var first = SampleService.Instance!;
        var second = SampleService.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, first.Awakes);
        Assert.Equal("(singleton) Zarvo.Game.Tests.Lib.SampleService", first.gameObject.name);
        Assert.True(first.gameObject.SurvivesSceneLoad);
        // Single also proves that the second read logged nothing.
        var info = Assert.Single(sink.TextsAt(LogLevel.Info));
        Assert.StartsWith("[Singleton] An instance of SampleService is needed in the scene, so '" +
                          "(singleton) Zarvo.Game.Tests.Lib.SampleService (GameObject)'", info);

        World.Scene.Unload(includeSurvivors: false);
        Assert.Same(first, SampleService.Instance);
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_adopted()
    {
        var placed = new GameObject("Placed").AddComponent<PlacedService>();

        Assert.Same(placed, PlacedService.Instance);
        Assert.Equal(new[] { "[Singleton] Using instance already created: Placed" }, sink.TextsAt(LogLevel.Info));
        Assert.Equal(1, World.Scene.CountOf<PlacedService>());
    }

    [Fact]
    public void More_than_one_in_the_scene_is_an_error_and_the_first_active_is_kept()
    {
        var inactive = new GameObject("Off");
        inactive.SetActive(false);
        // Added before the active one, so a lookup that took the first component regardless of its
        // state would fail here.
        inactive.AddComponent<PlacedService>();
        var active = new GameObject("On").AddComponent<PlacedService>();

        Assert.Same(active, PlacedService.Instance);
        Assert.Equal(new[] { "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it." },
                     sink.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void After_destruction_none_is_handed_out_with_a_warning()
    {
        var service = SampleService.Instance!;
        service.gameObject.Destroy();

        // Read twice because the warning is given per read, not once: two reads, two lines.
        Assert.Null(SampleService.Instance);
        Assert.Null(SampleService.Instance);
        Assert.Equal(0, World.Scene.CountOf<SampleService>());
        var warning = "[Singleton] Instance 'SampleService' already destroyed on application quit. Won't create again - returning null.";
        Assert.Equal(new[] { warning, warning }, sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Destroying_an_adopted_instance_that_was_never_read_still_counts()
    {
        // Instance is not read before the destruction, so the null below can't come from a cached
        // reference that went stale.
        new GameObject("Placed").AddComponent<PlacedService>().gameObject.Destroy();
        Assert.Null(PlacedService.Instance);
    }

    [Fact]
    public void World_reset_forgets_the_instance_and_the_destroyed_flag()
    {
        var before = SampleService.Instance!;
        before.gameObject.Destroy();
        Assert.Null(SampleService.Instance);

        World.Reset(new SystemRandomSource(2));

        var after = SampleService.Instance;
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.False(Component.IsNone(after));
    }
}
