/*
 * Checks how a Sequence lays tweens, intervals and callbacks on one timeline and plays them
 * through World.Step. The tests build a sequence, work out where its items fall, step to chosen
 * times and compare the fields a, b and c and the order of entries in log. They also cover
 * ownership, as a nested tween or sequence is driven by its parent alone, along with loops,
 * backward play, chained sequences, refused changes and destroyed targets. Most use linear tweens,
 * so expected values follow directly from elapsed time.
 */
namespace Zarvo.Engine.Tests.Tweens;

public class SequenceTests
{
    private float a;
    private float b;
    private float c;
    private readonly List<string> log = new();

    /// <summary>
    /// xUnit makes a new instance per test, so the fields start at 0 with an empty log; only the
    /// shared World needs a reset.
    /// </summary>
    public SequenceTests() => World.Reset(new SystemRandomSource(1));

    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    private Action Note(string text) => () => log.Add(text);

    private static void Frames(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) World.Step(dt);
    }

    [Fact]
    public void Append_join_interval_and_insert_place_items_on_the_timeline()
    {
        // The first tween takes 0 to 0.2 and the joined one starts with it and ends at 0.4. The
        // interval then runs to 0.5 and the last tween to 0.7. The zero-length insert at 0.1 adds
        // nothing to the length.
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f))
            .Join(Linear(() => b, v => b = v, 1f, 0.4f))
            .AppendInterval(0.1f)
            .Append(Linear(() => c, v => c = v, 1f, 0.2f))
            .Insert(0.1f, Tween.To(() => 0f, _ => log.Add("inserted"), 1f, 0f));
        Assert.Equal(0.7f, s.Duration(), 5);
        World.Step(0.1f);
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        Assert.Equal(new[] { "inserted" }, log);
        Frames(4);
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        World.Step(0.1f);
        Assert.Equal(0.5f, c, 4);
        World.Step(0.1f);
        Assert.True(s.IsComplete);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void Callbacks_fire_in_the_frame_that_reaches_them_in_insertion_order_and_the_last_before_completion()
    {
        // The callbacks inserted at 0.4 already stretch the empty sequence to 0.4, so the appended
        // interval begins there and ends at 0.8.
        var s = Tween.Sequence()
            .InsertCallback(0f, Note("at 0"))
            .InsertCallback(0.4f, Note("first at 0.4"))
            .InsertCallback(0.4f, Note("second at 0.4"))
            .AppendInterval(0.4f)
            .AppendCallback(Note("at end"))
            .OnComplete(Note("complete"));
        Assert.Equal(0.8f, s.Duration(), 5);
        World.Step(1f / 60f);
        Assert.Equal(new[] { "at 0" }, log);
        // This brings the count to 23 frames, about 0.383 s; the 24th reaches 0.4. In the same way
        // 47 frames stop short of 0.8 and the 48th completes it.
        for (var i = 1; i < 23; i++) World.Step(1f / 60f);
        Assert.Equal(new[] { "at 0" }, log);
        World.Step(1f / 60f);
        Assert.Equal(new[] { "at 0", "first at 0.4", "second at 0.4" }, log);
        for (var i = 24; i < 47; i++) World.Step(1f / 60f);
        Assert.False(s.IsComplete);
        World.Step(1f / 60f);
        Assert.Equal(new[] { "at 0", "first at 0.4", "second at 0.4", "at end", "complete" }, log);
        // Further frames must not fire anything a second time.
        Frames(3);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void One_long_frame_fires_every_callback_and_leaves_every_tween_at_its_end_in_order()
    {
        Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f).OnComplete(() => log.Add($"a done, b={b}")))
            .AppendCallback(() => log.Add($"callback sees a={a}"))
            .Append(Linear(() => b, v => b = v, 2f, 0.2f).OnStart(() => log.Add($"b starts, a={a}")))
            .InsertCallback(0.3f, () => log.Add($"at 0.3"))
            .Append(Linear(() => a, v => a = v, 5f, 0.2f))
            .OnComplete(Note("complete"));
        // One step of 30 s passes the whole 0.6 s timeline. Items must still run in time order,
        // each tween reaching its end before later ones start, or the callback would not see a at
        // 1.
        World.Step(30f);
        Assert.Equal(new[] { "a done, b=0", "callback sees a=1", "b starts, a=1", "at 0.3", "complete" }, log);
        Assert.Equal((5f, 2f), (a, b));
    }

    [Fact]
    public void Nested_tweens_are_owned_by_the_sequence_and_do_not_run_alone()
    {
        var inner = Linear(() => a, v => a = v, 1f, 0.2f);
        var s = Tween.Sequence().SetAutoPlay(false).Append(inner);
        // The sequence is not playing, so any change of a here would mean that the inner tween
        // runs by itself.
        Frames(3);
        Assert.Equal(0f, a);
        Assert.False(s.IsPlaying);
        s.PlayForward();
        World.Step(0.1f);
        Assert.Equal(0.5f, a, 4);
        s.Kill();
        Assert.True(inner.IsKilled);
        World.Step(0.1f);
        Assert.Equal(0.5f, a, 4);
    }

    [Fact]
    public void A_child_delay_becomes_its_offset_and_prepends_shift_the_rest()
    {
        // The delay puts the first tween at 0.1 to 0.3. The prepended interval moves it to 0.2 to
        // 0.4, and the prepended tween to 0.3 to 0.5, taking 0 to 0.1 for itself. The prepended
        // callback lands at 0 without a shift.
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f).SetDelay(0.1f))
            .PrependInterval(0.1f)
            .Prepend(Linear(() => b, v => b = v, 1f, 0.1f))
            .PrependCallback(Note("first"));
        Assert.Equal(0.5f, s.Duration(), 5);
        World.Step(0.1f);
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal((0f, 1f), (a, b));
        Frames(2);
        Assert.Equal(0f, a);
        World.Step(0.1f);
        Assert.Equal(0.5f, a, 4);
    }

    [Fact]
    public void Nested_sequences_play_in_place()
    {
        var inner = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f))
            .AppendCallback(Note("inner end"))
            .OnComplete(Note("inner complete"));
        var outer = Tween.Sequence()
            .AppendCallback(Note("outer start"))
            .Append(inner)
            .Append(Linear(() => b, v => b = v, 1f, 0.2f))
            .OnComplete(Note("outer complete"));
        Assert.Equal(0.4f, outer.Duration(), 5);
        // At 0.2 the inner sequence ends, and its last callback must come before its own
        // completion action.
        Frames(2);
        Assert.Equal(new[] { "outer start", "inner end", "inner complete" }, log);
        Frames(2);
        Assert.Equal(1f, b);
        Assert.Equal("outer complete", log[^1]);
    }

    [Fact]
    public void Looping_sequences_rewind_their_tweens_and_fire_callbacks_each_loop()
    {
        var steps = 0;
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f))
            .AppendCallback(Note("end of loop"))
            .SetLoops(2)
            .OnStepComplete(() => steps++);
        // At 0.3 the second loop is halfway, so a is back at 0.5 and the callback has fired once.
        Frames(3);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(new[] { "end of loop" }, log);
        World.Step(0.1f);
        Assert.True(s.IsComplete);
        Assert.Equal(2, log.Count);
        // The final loop counts as a step too, besides completing the sequence.
        Assert.Equal(2, steps);

        var yoyo = Tween.Sequence().Append(Linear(() => b, v => b = v, 1f, 0.2f)).SetLoops(2, LoopType.Yoyo);
        // The second yoyo loop runs down: 0.5 at 0.3 and 0 at 0.4, where the sequence completes at
        // its start value.
        Frames(3);
        Assert.Equal(0.5f, b, 4);
        World.Step(0.1f);
        Assert.Equal(0f, b);
        Assert.True(yoyo.IsComplete);
    }

    [Fact]
    public void Playing_a_sequence_backwards_unwinds_its_tweens_in_reverse()
    {
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.2f))
            .Append(Linear(() => a, v => a = v, 3f, 0.2f))
            .SetAutoKill(false)
            .OnRewind(Note("rewound"));
        Frames(4);
        Assert.Equal(3f, a);
        s.PlayBackwards();
        World.Step(0.1f);
        // The second tween started from the 1 left by the first, so going back from 0.4 to 0.3
        // gives 2, halfway between 3 and 1.
        Assert.Equal(2f, a, 4);
        Frames(2);
        Assert.Equal(0.5f, a, 4);
        World.Step(0.1f);
        Assert.Equal(0f, a);
        Assert.Equal(new[] { "rewound" }, log);
        s.Restart();
        Frames(4);
        Assert.Equal(3f, a);
    }

    [Fact]
    public void A_zero_length_step_runs_in_the_frame_after_it_is_made_and_completes_at_once()
    {
        var s = Tween.Sequence().AppendCallback(Note("step")).OnComplete(Note("complete"));
        Assert.Empty(log);
        World.Step(0.016f);
        Assert.Equal(new[] { "step", "complete" }, log);
        Assert.True(s.IsKilled);
        // The sequence was killed on completion, so playing it again must do nothing.
        s.PlayForward();
        World.Step(0.016f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_second_sequence_started_from_the_first_ones_completion_waits_for_it()
    {
        var queue = new List<Sequence>();
        var playing = false;
        // A small queue: Add plays a sequence only when nothing is playing, and Done removes the
        // finished head and plays the next. The playing flag stays true across the handover.
        void PlayHead() { playing = true; queue[0].PlayForward(); }
        void Done()
        {
            queue.RemoveAt(0);
            if (queue.Count > 0) PlayHead();
            else playing = false;
        }
        void Add(Sequence s)
        {
            queue.Add(s);
            s.AddOnComplete(Done);
            if (!playing) PlayHead();
        }

        var s1 = Tween.Sequence().SetAutoPlay(false).Append(Linear(() => a, v => a = v, 1f, 0.3f)).AppendCallback(Note("s1"));
        var s2 = Tween.Sequence().SetAutoPlay(false).AppendCallback(Note("s2 start")).Append(Linear(() => b, v => b = v, 1f, 0.2f));
        Add(s1);
        Add(s2);
        Frames(2);
        Assert.Empty(log);
        Assert.Equal(0f, b);
        World.Step(0.1f);
        // The third frame completes s1, and Done starts s2 inside that same step. Its callback at
        // 0 is not logged yet, as s2 first advances in the next frame.
        Assert.Equal(new[] { "s1" }, log);
        Assert.True(playing);
        World.Step(0.1f);
        Assert.Equal(new[] { "s1", "s2 start" }, log);
        Assert.Equal(0.5f, b, 4);
        World.Step(0.1f);
        Assert.False(playing);
        Assert.True(s2.IsComplete);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_playing_and_tweens_already_nested_elsewhere()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var child = Linear(() => a, v => a = v, 1f, 0.2f);
        var first = Tween.Sequence().Append(child);
        // The child already belongs to the first sequence, so this append is refused with a
        // warning and the second stays empty.
        var second = Tween.Sequence().Append(child);
        Assert.Equal(0, second.Count);
        World.Step(0.1f);
        first.AppendInterval(5f);
        Assert.Equal(0.2f, first.Duration(), 5);
        // One warning is for the child nested elsewhere, the other for the interval added after
        // playing began.
        Assert.Equal(2, sink.TextsAt(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_stops_only_that_tween()
    {
        var go = new GameObject("block");
        var s = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.4f).SetTarget(go))
            .Join(Linear(() => b, v => b = v, 1f, 0.4f))
            .OnComplete(Note("complete"));
        World.Step(0.1f);
        go.Destroy();
        Frames(3);
        // The tween whose target is gone stays where 0.1 of 0.4 s had brought it, while the joined
        // one goes on and the sequence still completes.
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(1f, b);
        Assert.True(s.IsComplete);
    }
}
