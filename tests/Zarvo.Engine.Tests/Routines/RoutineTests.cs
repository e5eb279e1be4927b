/*
 * Pins down when routines run within a frame and what ends them. A routine is started either
 * through a Host component, which ties it to that component's object, or through Routines.Start
 * without an owner; World.Step then advances the clock and resumes it. The tests step by fixed
 * amounts and compare logged frame numbers or the order of entries in a list. The world is static,
 * so the constructor resets it and frame numbers begin at f0.
 */
using System.Collections;

namespace Zarvo.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// A new list per test, since xUnit creates a new instance for each; iterator bodies append to
    /// it as they run.
    /// </summary>
    private readonly List<string> log = new();

    public RoutineTests() => World.Reset(new SystemRandomSource(1));

    /// <summary>
    /// Update and the test's routine write into the same list, which makes their order within one
    /// frame visible.
    /// </summary>
    private sealed class Host : Component
    {
        public readonly List<string> Order = new();
        protected override void Update() => Order.Add("update");
    }

    /// <summary>
    /// Read afresh at each use, so a log entry carries the frame in which that part of the iterator
    /// ran; before the first step it is f0.
    /// </summary>
    private string Now => $"f{World.Clock.FrameCount}";

    /// <summary>
    /// Calling this runs nothing; "begins" is logged only when the routine system first advances
    /// the iterator. With count 2 and a start in f0, "ends" is logged in f2, and with count 0 both
    /// entries would fall in the same frame.
    /// </summary>
    private IEnumerator Frames(int count, string name)
    {
        log.Add($"{name} begins {Now}");
        for (var i = 0; i < count; i++) yield return null;
        log.Add($"{name} ends {Now}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_each_frame_after_the_components()
    {
        var host = new GameObject("host").AddComponent<Host>();
        IEnumerator Body()
        {
            host.Order.Add("routine 1");
            yield return null;
            host.Order.Add("routine 2");
        }
        // The body runs up to its first yield inside this call, so its first entry is there before
        // any step.
        var routine = host.StartRoutine(Body());
        Assert.Equal(new[] { "routine 1" }, host.Order);
        World.Step(0.1f);
        Assert.Equal(new[] { "routine 1", "update", "routine 2" }, host.Order);
        // There is no yield after the second entry, so the step that resumes the body also
        // finishes it and clears the handle.
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Waiting_seconds_resumes_on_the_frame_where_the_clock_reaches_the_time()
    {
        var resumedAt = -1.0;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.7f);
            resumedAt = World.Clock.Time;
        }
        Zarvo.Engine.Routines.Start(Body());
        // 41 steps reach about 0.683 s, short of 0.7, and -1 still marks the wait as unfinished.
        // The 42nd step reaches 42/60 = 0.7 and the body resumes in that very frame.
        for (var i = 0; i < 41; i++) World.Step(1f / 60f);
        Assert.Equal(-1.0, resumedAt);
        World.Step(1f / 60f);
        Assert.Equal(0.7, resumedAt, 4);

        resumedAt = -1;
        Zarvo.Engine.Routines.Start(Body());
        // The clock already stands near 0.7 here, so this also shows that a wait counts from its
        // own start: six steps make 0.6, the seventh 0.7. A wait measured from zero would end too
        // early.
        for (var i = 0; i < 6; i++) World.Step(0.1f);
        Assert.Equal(-1.0, resumedAt);
        World.Step(0.1f);
        Assert.NotEqual(-1.0, resumedAt);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_from_the_next_frame()
    {
        var open = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            log.Add($"open {Now}");
            yield return new WaitWhile(() => open);
            log.Add($"closed {Now}");
        }
        // Trace: in f1 the condition is false; it turns true before f2, which logs "open". In f3
        // the second wait still holds, and the change made before f4 lets that frame log "closed".
        Zarvo.Engine.Routines.Start(Body());
        World.Step(0.1f);
        open = true;
        World.Step(0.1f);
        World.Step(0.1f);
        open = false;
        World.Step(0.1f);
        Assert.Equal(new[] { "open f2", "closed f4" }, log);
    }

    [Fact]
    public void A_nested_iterator_runs_in_place_and_a_started_routine_can_be_awaited()
    {
        IEnumerator Outer()
        {
            // A yielded iterator is advanced as part of this routine. It begins in f0 without
            // costing an extra frame, and the outer body goes on in f2, the same frame in which
            // the nested one ends.
            yield return Frames(2, "nested");
            log.Add($"after nested {Now}");
            // This one is a routine of its own, already advanced to its first yield in f2 when
            // Start returns. It ends in f3, and the outer routine resumes in that frame too,
            // although it was started earlier.
            var other = Zarvo.Engine.Routines.Start(Frames(1, "other"));
            yield return other;
            log.Add($"after other {Now}");
        }
        Zarvo.Engine.Routines.Start(Outer());
        for (var i = 0; i < 5; i++) World.Step(0.1f);
        Assert.Equal(new[] { "nested begins f0", "nested ends f2", "after nested f2", "other begins f2", "other ends f3", "after other f3" }, log);
    }

    [Fact]
    public void Waiting_on_a_tween_resumes_in_the_frame_it_completes_or_is_killed()
    {
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 0.3f);
        // The setter discards its value, so this tween leaves x alone and the log can show the 1
        // written by the first tween.
        var doomed = Tween.To(() => x, v => { }, 1f, 5f);
        IEnumerator Body()
        {
            yield return tween;
            log.Add($"tween done {Now} x={x}");
            yield return doomed;
            log.Add($"doomed ended {Now}");
        }
        Zarvo.Engine.Routines.Start(Body());
        for (var i = 0; i < 3; i++) World.Step(0.1f);
        // With 5 s to run, the tween is far from complete after 0.4 s, so only the kill can
        // explain the waiting routine resuming in f4.
        doomed.Kill();
        World.Step(0.1f);
        Assert.Equal(new[] { "tween done f3 x=1", "doomed ended f4" }, log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_at_once()
    {
        var go = new GameObject("owner");
        var host = go.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
        var first = host.StartRoutine(Forever());
        World.Step(0.1f);
        go.SetActive(false);
        // Stopping takes effect inside SetActive, without waiting for a step.
        Assert.False(first.IsRunning);
        go.SetActive(true);
        var second = host.StartRoutine(Forever());
        World.Step(0.1f);
        // Each routine counts twice, once on starting and once in its single step: 2 + 2 = 4. Had
        // reactivating the object revived the first routine, the count would be 5.
        Assert.Equal(4, ticks);
        go.Destroy();
        Assert.False(second.IsRunning);
        World.Step(0.1f);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start_and_one_can_be_stopped_by_handle()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var go = new GameObject("sleeping");
        var host = go.AddComponent<Host>();
        go.SetActive(false);
        // A refused start still returns a handle, one that is not running. The iterator is never
        // advanced, so not even "begins" is logged, and one warning reports the refusal.
        var refused = host.StartRoutine(Frames(1, "never"));
        Assert.False(refused.IsRunning);
        Assert.Empty(log);
        Assert.Single(sink.TextsAt(LogLevel.Warning));

        go.SetActive(true);
        var stopped = host.StartRoutine(Frames(3, "stopped"));
        host.StopRoutine(stopped);
        var all = host.StartRoutine(Frames(3, "all"));
        host.StopAllRoutines();
        for (var i = 0; i < 4; i++) World.Step(0.1f);
        // Both bodies ran to their first yield before being stopped, hence the "begins" entries.
        // Four steps would be enough for the three frames each asks for, so a missing "ends"
        // proves that they stopped.
        Assert.Equal(new[] { "stopped begins f0", "all begins f0" }, log);
        Assert.False(all.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_stopped_and_logged()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        // The body yields before it throws, so the start succeeds and the exception arises in the
        // next step. World.Step must not let it escape, or the test would fail there.
        var routine = Zarvo.Engine.Routines.Start(Broken());
        World.Step(0.1f);
        Assert.False(routine.IsRunning);
        Assert.Contains(sink.TextsAt(LogLevel.Error), t => t.Contains("bad step"));
    }

    [Fact]
    public void World_reset_stops_routines_and_the_system_returns_on_first_use()
    {
        var old = Zarvo.Engine.Routines.Start(Frames(5, "old"));
        World.Reset(new SystemRandomSource(3));
        Assert.False(old.IsRunning);
        // The reset removes the routine system itself, not just its routines; the next Start has
        // to create it again.
        Assert.Null(World.GetSystem<RoutineSystem>());
        var fresh = Zarvo.Engine.Routines.Start(Frames(1, "fresh"));
        World.Step(0.1f);
        Assert.False(fresh.IsRunning);
        Assert.Equal("fresh ends f1", log[^1]);
    }
}
