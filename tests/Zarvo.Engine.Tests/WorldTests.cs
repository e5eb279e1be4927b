/*
 * Checks the order of the component hooks with a component that logs each call, while its object
 * is stepped, switched off, switched on and destroyed.
 */
using Zarvo.Engine;

namespace Zarvo.Engine.Tests;

public class WorldTests
{
    private sealed class Counter : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Lifecycle_hooks_run_in_order_and_a_destroyed_object_reads_as_none()
    {
        World.Reset();
        var go = new GameObject("a");
        var c = go.AddComponent<Counter>();
        World.Step(0.1f);
        World.Step(0.1f);
        go.SetActive(false);
        World.Step(0.1f);
        go.SetActive(true);
        go.Destroy();

        // The first step gives start and update, the second only update, and the step while
        // inactive adds nothing. Switching the object on again repeats enable but not awake or
        // start, and destroying an active object disables it first.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy" }, c.Calls);
        Assert.True(Component.IsNone(c));
        Assert.Null(World.Scene.FindFirstActive<Counter>());
        // The clock also counts the step taken while the object was inactive: 3 × 0.1 = 0.3,
        // compared to six decimals to absorb float rounding.
        Assert.Equal(0.3, World.Clock.Time, 6);
    }
}
