/*
 * Checks that a tween, sequence or routine its owner starts again through Replay, Reuse or
 * RestartRoutine acts as a newly made one would. For tweens and sequences, a reference made at the
 * same moment runs beside the one under test, with kept and fresh holding the two tween values and
 * a log holding the callback frames. The World is shared and is reset by the constructor, and time
 * moves only through World.Step. The last test looks for leftover state of another sort, in a Text
 * label set by characters and by strings in turn.
 */
using System.Collections;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Tweens;

/// <summary>Tweens, sequences and routines an owner keeps and plays again behave frame for frame like new ones.</summary>
public class ReuseTests
{
    private const float Dt = 1f / 60f;
    private float kept;
    private float fresh;

    public ReuseTests() => World.Reset(new SystemRandomSource(1));

    private Tweener<float> ToKept(float end, float seconds) => Tween.To(() => kept, v => kept = v, end, seconds);
    private Tweener<float> ToFresh(float end, float seconds) => Tween.To(() => fresh, v => fresh = v, end, seconds);

    public static TheoryData<string> Histories => new() { "completed", "killed", "still playing" };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_replayed_tween_plays_as_a_new_one_made_at_the_same_moment(string history)
    {
        var oldCompletions = 0;
        var kills = 0;
        // Both had the same past: odd settings the replay must forget.
        var a = ToKept(3f, 0.2f).SetDelay(0.1f).SetEase(Ease.InBack).OnComplete(() => oldCompletions++).OnKill(() => kills++);
        var b = ToFresh(3f, 0.2f).SetDelay(0.1f).SetEase(Ease.InBack);
        // Delay and tween take 0.3 s, or 18 frames, so 30 frames complete them, while 10 frames
        // (about 0.17 s) stop inside the tween.
        var frames = history == "completed" ? 30 : 10;
        for (var i = 0; i < frames; i++) World.Step(Dt);
        if (history == "killed")
        {
            a.Kill();
            b.Kill();
        }
        Assert.Equal(history == "completed", a.IsComplete);

        var replayed = a.Replay(-2f, 0.3f);
        Assert.Same(a, replayed);
        // The old reference must stop writing to fresh before its replacement starts, as Replay
        // ends the old play of a. That leaves two playing tweens, a and the new reference.
        b.Kill();
        ToFresh(-2f, 0.3f);
        Assert.Equal(2, TweenSystem.Instance.PlayingCount);
        for (var i = 0; i < 25; i++)
        {
            // Comparing before the step also covers the moment right after Replay, before any
            // frame has run.
            Assert.Equal(fresh, kept);
            World.Step(Dt);
        }
        Assert.Equal(-2f, kept);
        Assert.True(a.IsComplete);
        // The old completion action may fire for the old play only; one more call would mean that
        // Replay had kept it.
        Assert.Equal(history == "completed" ? 1 : 0, oldCompletions);
        // Ending its old play counts as one kill, whichever way it ended; the replay itself has no kill action.
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_replayed_tween_can_be_set_up_again_and_a_tween_in_a_sequence_cannot_be_replayed()
    {
        var a = ToKept(1f, 0.1f);
        for (var i = 0; i < 10; i++) World.Step(Dt);
        var starts = 0;
        a.Replay(2f, 0.2f).SetDelay(0.1f).OnStart(() => starts++);
        // Five frames are about 0.083 s, still inside the 0.1 s delay; the sixth reaches it and
        // fires OnStart.
        for (var i = 0; i < 5; i++) World.Step(Dt);
        Assert.Equal(0, starts);
        Assert.Equal(1f, kept);
        World.Step(Dt);
        Assert.Equal(1, starts);

        var nested = ToKept(0f, 0.1f);
        Tween.Sequence().Append(nested);
        Assert.True(nested.InSequence);
        Assert.Throws<InvalidOperationException>(() => nested.Replay(1f, 0.1f));
    }

    [Fact]
    public void Starting_at_a_value_after_a_delay_matches_a_sequence_that_sets_it_then_tweens()
    {
        kept = fresh = 1f;
        // The value must stay at 1 through the delay and jump to 0.6 only when the tween starts.
        // The sequence does this in two steps: its callback sets fresh, and the appended tween
        // then reads that as its start value.
        ToKept(1.5f, 0.3f).StartingAt(0.6f).SetDelay(0.4f).SetEase(Ease.OutBack);
        Tween.Sequence().AppendInterval(0.4f).AppendCallback(() => fresh = 0.6f).Append(ToFresh(1.5f, 0.3f).SetEase(Ease.OutBack));
        for (var i = 0; i < 50; i++)
        {
            World.Step(Dt);
            Assert.Equal(fresh, kept, 5);
        }
        Assert.Equal(1.5f, kept);
    }

    [Fact]
    public void A_reused_sequence_keeps_none_of_its_old_steps_and_fires_the_new_ones_when_a_new_one_would()
    {
        var log = new List<string>();
        var nested = ToKept(5f, 0.2f);
        var s = Tween.Sequence().AppendCallback(() => log.Add("old")).Append(nested).AppendInterval(0.1f);
        for (var i = 0; i < 30; i++) World.Step(Dt);
        Assert.True(s.HasEnded);
        // An ended sequence can still be listed, so one more step lets it be dropped; Reuse then
        // has to list it again.
        World.Step(Dt);
        Assert.False(s.IsListed);
        // The old nested tween ran to 5, so if Reuse kept it, kept would move away from this 0.
        kept = 0f;

        Assert.Same(s, s.Reuse());
        s.AppendInterval(0.2f).AppendCallback(() => log.Add("kept " + World.Clock.FrameCount));
        Tween.Sequence().AppendInterval(0.2f).AppendCallback(() => log.Add("fresh " + World.Clock.FrameCount));
        Assert.True(s.IsListed);
        for (var i = 0; i < 30; i++) World.Step(Dt);

        // Takes the frame number from the kept entry, so the test demands that both fire in the
        // same frame without fixing which one.
        var frame = log[1].Split(' ')[1];
        Assert.Equal(new[] { "old", "kept " + frame, "fresh " + frame }, log);
        Assert.Equal(0f, kept);
        Assert.True(s.IsComplete);
    }

    private sealed class Owner : Component { }

    [Fact]
    public void A_kept_routine_restarted_stops_its_old_body_and_runs_the_new_one_at_once()
    {
        var log = new List<string>();
        IEnumerator Body(string name)
        {
            log.Add(name + " 1");
            yield return null;
            log.Add(name + " 2");
        }
        var owner = new GameObject("owner").AddComponent<Owner>();
        var routine = owner.StartRoutine(Body("a"));
        // Both bodies run to their first yield as soon as they are started, which logs "a 1" and
        // "b 1" before any frame. "a 2" must never appear.
        var again = owner.RestartRoutine(routine, Body("b"));
        Assert.Same(routine, again);
        Assert.Equal(1, RoutineSystem.Instance.Count);
        World.Step(Dt);
        Assert.Equal(new[] { "a 1", "b 1", "b 2" }, log);

        // Ended and dropped from the system's list: restarting lists it again, once.
        World.Step(Dt);
        owner.RestartRoutine(routine, Body("c"));
        Assert.Equal(1, RoutineSystem.Instance.Count);
        World.Step(Dt);
        Assert.Equal("c 2", log[^1]);

        var other = new GameObject("other").AddComponent<Owner>();
        // A routine that belongs to another owner is not taken over; a different one is returned.
        Assert.NotSame(routine, other.RestartRoutine(routine, Body("d")));
    }

    [Fact]
    public void Characters_set_in_place_read_back_as_the_text_whatever_was_set_before()
    {
        var text = new GameObject("label").AddComponent<Text>();
        // The order matters because all rows go to one label: a short text after a longer one
        // would show old characters left behind, and a string after characters would show a stale
        // copy.
        var steps = new (string? Chars, string? String, string Expected)[]
        {
            ("1,234", null, "1,234"),
            ("12", null, "12"),
            (null, "abc", "abc"),
            ("a much longer figure than the buffer held", null, "a much longer figure than the buffer held"),
            (null, "a much longer figure than the buffer held", "a much longer figure than the buffer held"),
            ("", null, ""),
        };
        foreach (var (chars, str, expected) in steps)
        {
            // Exactly one of Chars and String is set in each row, so str is not null in the else
            // branch.
            if (chars is not null) text.SetText(chars.AsSpan());
            else text.text = str!;
            Assert.Equal(expected, text.text);
        }
    }
}
