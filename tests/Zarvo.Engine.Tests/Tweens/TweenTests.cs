/*
 * Checks how tweens behave over time by advancing a static World in chosen time steps and reading
 * the results back. ToValue aims a tween at the value field and Frames steps the world, so
 * assertions compare value, the tween's state flags and the order of entries in log. xUnit builds
 * a new instance per test, so value starts at zero, log starts empty and the constructor resets
 * the World. Tweens move during World.Step, but calls such as From, Goto, Complete and Restart
 * write the value at once.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Tweens;

public class TweenTests
{
    private float value;
    private readonly List<string> log = new();

    public TweenTests() => World.Reset(new SystemRandomSource(1));

    private Tweener<float> ToValue(float end, float duration) => Tween.To(() => value, v => value = v, end, duration);

    private static void Frames(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    /// <summary>
    /// Creates its tween from inside Update, so in the middle of a frame. A null Make is skipped,
    /// so it may be set after the component is attached, and Made stops later frames from creating
    /// a second tween.
    /// </summary>
    private sealed class MakesTweenOnFirstUpdate : Component
    {
        public Func<Tween>? Make;
        public Tween? Made;
        protected override void Update()
        {
            if (Made is null && Make is not null) Made = Make();
        }
    }

    [Fact]
    public void A_tween_made_between_frames_completes_after_exactly_its_duration_of_stepped_frames()
    {
        var completed = 0;
        var tween = ToValue(10f, 0.2f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Equal(0f, value);
        // The 0.2 s duration is 12 frames of 1/60 s, so 11 frames leave the tween unfinished at
        // 11/12 of 10, about 9.167, and the twelfth ends it.
        for (var i = 0; i < 11; i++) World.Step(1f / 60f);
        Assert.False(tween.IsComplete);
        Assert.Equal(10f * 11f / 12f, value, 3);
        World.Step(1f / 60f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, value);
        Frames(3);
        Assert.Equal(1, completed);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame_by_that_frames_whole_delta()
    {
        var maker = new GameObject("maker").AddComponent<MakesTweenOnFirstUpdate>();
        maker.Make = () => ToValue(1f, 0.3f).SetEase(Ease.Linear);
        World.Step(0.1f);
        Assert.NotNull(maker.Made);
        // Had the tween moved in the frame that made it, Elapsed would already be 0.1 here.
        // Counting begins with the next step.
        Assert.Equal(0f, maker.Made!.Elapsed());
        Assert.Equal(0f, value);
        World.Step(0.1f);
        Assert.Equal(0.1f, maker.Made.Elapsed(), 5);
        Frames(2);
        Assert.True(maker.Made.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_paused_tween_waits_for_play_and_then_starts_from_the_next_frame()
    {
        var tween = ToValue(1f, 0.2f).SetEase(Ease.Linear).SetAutoPlay(false);
        Frames(5);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
        tween.Play();
        World.Step(0.1f);
        Assert.Equal(0.5f, value, 5);
        tween.Pause();
        Frames(3);
        Assert.Equal(0.5f, value, 5);
        tween.Play();
        World.Step(0.1f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Zero_duration_sets_the_end_value_when_it_starts_and_completes_in_that_frame()
    {
        var completed = 0;
        var tween = ToValue(4f, 0f).OnComplete(() => completed++);
        Assert.Equal(0f, value);
        World.Step(0.016f);
        Assert.Equal(4f, value);
        Assert.True(tween.IsComplete);
        Frames(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void From_applies_the_start_at_once_and_ends_at_the_current_value()
    {
        value = 100f;
        // From without an argument swaps the ends: 115 becomes the start and is written
        // immediately, and the current 100 becomes the goal. At half time OutCubic gives 1 - 0.5³
        // = 0.875, so the value is 115 - 13.125 = 101.875.
        ToValue(115f, 0.5f).From().SetEase(Ease.OutCubic);
        Assert.Equal(115f, value);
        World.Step(0.25f);
        Assert.Equal(115f - 15f * 0.875f, value, 4);
        World.Step(0.25f);
        Assert.Equal(100f, value);

        value = 0f;
        ToValue(8f, 0.2f).From(2f).SetEase(Ease.Linear);
        Assert.Equal(2f, value);
        Frames(2);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void Relative_end_is_added_to_the_value_found_at_start()
    {
        value = 5f;
        ToValue(3f, 0.2f).SetRelative();
        // Changed after the tween is built but before its first frame: the offset 3 is added to 6,
        // giving 9, where reading at creation would give 8.
        value = 6f;
        Frames(2);
        Assert.Equal(9f, value);
    }

    [Fact]
    public void Delay_postpones_the_start_and_on_start_fires_after_it()
    {
        var tween = ToValue(1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).OnStart(() => log.Add("start"));
        World.Step(0.05f);
        Assert.Empty(log);
        // The second step uses up the 0.1 s delay exactly, so OnStart fires while the value is
        // still 0. The next 0.05 s is a quarter of the 0.2 s duration.
        World.Step(0.05f);
        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(0f, value);
        World.Step(0.05f);
        Assert.Equal(0.25f, value, 4);
        World.Step(0.15f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Callbacks_run_in_order_and_completion_fires_once()
    {
        ToValue(1f, 0.2f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Two frames fill the duration and each logs an update; in the second, the step,
        // completion and kill entries follow in that order. The two extra frames must add nothing.
        Frames(4);
        Assert.Equal(new[] { "start", "update", "update", "step", "complete", "kill" }, log);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.5f)]
    [InlineData(LoopType.Yoyo, 0.25f, 0.5f)]
    [InlineData(LoopType.Restart, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.75f, 0.5f)]
    public void Loops_restart_or_run_back_and_forth(LoopType type, float time, float expected)
    {
        // At 0.5 s the time falls on the border between loops and counts as the start of the
        // second: Restart shows 0, while Yoyo stands at 1, about to run back. At 0.75 s Yoyo is
        // halfway down, at 0.5.
        ToValue(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);
        World.Step(time);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void One_long_frame_runs_through_every_loop_to_the_final_value()
    {
        var steps = 0;
        var completes = 0;
        var tween = ToValue(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Assert.Equal(1.5f, tween.Duration());
        Assert.Equal(0.5f, tween.Duration(false));
        // Ten seconds overshoot the 1.5 s total. The legs run up, down and up, so the odd count
        // ends at 1, and the step callback still fires for each of the three loops passed in this
        // single frame.
        World.Step(10f);
        Assert.Equal(1f, value);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Infinite_loops_run_until_killed_and_complete_finishes_the_current_loop()
    {
        var tween = ToValue(1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1);
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
        Frames(25);
        Assert.True(tween.IsPlaying);
        World.Step(0.05f);
        tween.Complete();
        Assert.Equal(1f, value);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Kill_skips_completion_unless_asked_to_complete()
    {
        var a = ToValue(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        World.Step(0.5f);
        a.Kill();
        World.Step(0.5f);
        Assert.Equal(0.5f, value, 4);
        Assert.Equal(new[] { "a killed" }, log);

        log.Clear();
        var b = ToValue(3f, 1f).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        // No frame has run for this tween yet, so the end value 3 comes from Kill itself, which
        // reports completion before the kill.
        b.Kill(complete: true);
        Assert.Equal(3f, value);
        Assert.Equal(new[] { "b done", "b killed" }, log);
    }

    [Fact]
    public void Play_backwards_returns_to_the_start_and_reports_rewind()
    {
        // Auto-kill is off so that the tween can change direction after it has ended. Going back
        // 0.1 s from 0.2 s leaves 0.1 of 0.4 s, which is 0.25.
        var tween = ToValue(1f, 0.4f).SetEase(Ease.Linear).SetAutoKill(false).OnRewind(() => log.Add("rewind"))
            .OnComplete(() => log.Add("complete"));
        World.Step(0.2f);
        tween.PlayBackwards();
        World.Step(0.1f);
        Assert.Equal(0.25f, value, 4);
        World.Step(0.1f);
        Assert.Equal(0f, value);
        Assert.True(tween.IsRewound && tween.HasEnded && !tween.IsPlaying);
        Assert.Equal(new[] { "rewind" }, log);

        tween.PlayForward();
        Frames(4);
        tween.PlayBackwards();
        // The forward run ended at 0.4 s; three frames back leave 0.1 s, so the rewind is reported
        // with the fourth.
        Frames(3);
        Assert.False(tween.IsRewound);
        World.Step(0.1f);
        Assert.True(tween.IsRewound);
        Assert.Equal(new[] { "rewind", "complete", "rewind" }, log);
    }

    [Fact]
    public void A_kept_tween_restarts_and_completes_once_per_play_through()
    {
        var completes = 0;
        var tween = ToValue(2f, 0.2f).SetAutoKill(false).OnComplete(() => completes++);
        Frames(3);
        // Playing forward at the end has nowhere to go, so the count stays at 1. Restart writes
        // the start value before any frame runs and allows a second completion.
        tween.PlayForward();
        Frames(2);
        Assert.Equal(1, completes);
        tween.Restart();
        Assert.Equal(0f, value);
        Frames(2);
        Assert.Equal(2, completes);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Goto_jumps_to_a_time_and_leaves_the_tween_paused()
    {
        var tween = ToValue(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        tween.Goto(0.25f);
        Assert.Equal(0.25f, value, 4);
        Frames(2);
        Assert.Equal(0.25f, value, 4);
        tween.Goto(0.75f, andPlay: true);
        World.Step(0.25f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Destroying_the_target_kills_the_tween_without_completion_or_error()
    {
        var go = new GameObject("target");
        var tween = ToValue(1f, 0.5f).SetTarget(go).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        World.Step(0.1f);
        go.Destroy();
        Frames(10);
        Assert.True(tween.IsKilled);
        Assert.Equal(new[] { "kill" }, log);

        var component = new GameObject("c").AddComponent<MakesTweenOnFirstUpdate>();
        // This overload passes the component to both delegates and records it as Target, so no
        // SetTarget call is needed for the tween to die with it.
        var bound = Tween.To(component, static c => 0f, static (c, v) => { }, 1f, 0.3f);
        Assert.Same(component, bound.Target);
        component.gameObject.Destroy();
        World.Step(0.1f);
        Assert.True(bound.IsKilled && !bound.IsComplete);
    }

    [Fact]
    public void Tweens_made_and_killed_from_callbacks_during_the_update_are_safe()
    {
        float second = 0f;
        Tweener<float>? chained = null;
        var victim = ToValue(1f, 1f);
        Tween.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
        {
            victim.Kill();
            // Made while tweens are being updated, so it has to wait for the next frame: Elapsed
            // is 0 after this step and the following 0.1 s finishes it.
            chained = Tween.To(() => second, v => second = v, 1f, 0.1f);
        });
        World.Step(0.1f);
        Assert.True(victim.IsKilled);
        Assert.NotNull(chained);
        Assert.Equal(0f, chained!.Elapsed());
        World.Step(0.1f);
        Assert.Equal(1f, second);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween_and_logs()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        // The exception must not escape World.Step: it ends up as an error entry in the sink, and
        // the other tween still completes in the same two frames.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.2f);
        var fine = ToValue(1f, 0.2f);
        Frames(2);
        Assert.True(broken.IsKilled);
        Assert.True(fine.IsComplete);
        Assert.Contains(sink.TextsAt(LogLevel.Error), t => t.Contains("boom"));
    }

    [Fact]
    public void Vectors_and_colours_interpolate_component_wise()
    {
        var position = Vector2.Zero;
        var colour = Color.black;
        Tween.To(() => position, v => position = v, new Vector2(10, -4), 0.2f).SetEase(Ease.Linear);
        // Alpha falls from 1 to 0 while red, green and blue rise from 0 to 1, so halfway all four
        // channels meet at 0.5.
        Tween.To(() => colour, v => colour = v, Color.white.WithAlpha(0f), 0.2f).SetEase(Ease.Linear);
        World.Step(0.1f);
        Assert.Equal(new Vector2(5, -2), position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void Value_tween_hands_each_value_to_its_callback()
    {
        var seen = new List<float>();
        Tween.Value(0f, 1f, 0.2f, seen.Add).SetEase(Ease.Linear);
        Frames(3);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
    }

    [Fact]
    public void World_reset_drops_old_tweens_and_the_system_comes_back_on_first_use()
    {
        var old = ToValue(1f, 0.2f);
        World.Reset(new SystemRandomSource(2));
        // Looked up before a new tween is made, because ToValue would bring the system back.
        Assert.Null(World.GetSystem<TweenSystem>());
        Assert.True(old.IsKilled);
        var fresh = ToValue(5f, 0.1f);
        Assert.NotNull(World.GetSystem<TweenSystem>());
        World.Step(0.1f);
        Assert.True(fresh.IsComplete);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void Kill_by_target_and_is_tweening()
    {
        var go = new GameObject("g");
        var a = ToValue(1f, 1f).SetTarget(go);
        var b = ToValue(1f, 1f);
        Assert.True(Tween.IsTweening(go));
        Assert.Equal(1, Tween.Kill(go));
        Assert.True(a.IsKilled);
        Assert.False(b.IsKilled);
        Assert.False(Tween.IsTweening(go));
    }
}
