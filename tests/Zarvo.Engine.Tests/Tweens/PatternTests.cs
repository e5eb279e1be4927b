/*
 * Rebuilds two screen behaviours as small components, a toast that slides in and hides itself and
 * a dialog that plays its animations in turn, and checks them against simulated time. Time moves
 * only through World.Step, mostly by way of Seconds, so values can be checked at chosen moments.
 * The remaining tests cover TweenAnimation itself: a kind with no binding, a kind registered with
 * a factory, and the end of its tween when the object is destroyed.
 */
using System.Collections;

namespace Zarvo.Engine.Tests.Tweens;

/// <summary>The timed behaviours the screens build from tweens, sequences and routines.</summary>
public class PatternTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the shared World is reset before every one of
    /// them.
    /// </summary>
    public PatternTests() => World.Reset(new SystemRandomSource(1));

    private sealed class Toast : Component
    {
        public float x = 200f;
        /// <summary>
        /// -1000 marks a rest position not yet taken. It is read from x on the first Show only,
        /// because a later Show may come while x is still displaced by the slide.
        /// </summary>
        private float startPosx = -1000f;

        public void Show()
        {
            if (startPosx == -1000f) startPosx = x;
            // Switching the object off ends the Display routine of an earlier Show, whose wait
            // would otherwise hide the toast too early. Tween.Kill then removes the earlier slide,
            // which it finds through the target set in Display.
            gameObject.SetActive(false);
            Tween.Kill(gameObject);
            gameObject.SetActive(true);
            this.StartRoutine(Display());
        }

        private IEnumerator Display()
        {
            Tween.To(this, static t => t.x, static (t, v) => t.x = v, startPosx, 0.5f)
                .From(startPosx + 15f).SetEase(Ease.OutCubic).SetTarget(gameObject);
            yield return new WaitForSeconds(1.5f);
            gameObject.SetActive(false);
        }
    }

    private static void Seconds(float seconds)
    {
        // Rounds because a quotient such as 0.35 / 0.05 may fall just under 7 in floats, and a
        // plain cast would then lose a frame.
        var frames = (int)MathF.Round(seconds / 0.05f);
        for (var i = 0; i < frames; i++) World.Step(0.05f);
    }

    [Fact]
    public void Toast_slides_in_over_half_a_second_and_hides_one_and_a_half_seconds_after_its_latest_show()
    {
        var toast = new GameObject("toast").AddComponent<Toast>();
        toast.Show();
        Assert.Equal(215f, toast.x);
        Seconds(0.25f);
        // OutCubic at half time is 1 - 0.5^3 = 0.875, so x has covered 13.125 of the 15 units and
        // stands at 201.875.
        Assert.Equal(215f - 15f * 0.875f, toast.x, 3);
        Seconds(0.25f);
        Assert.Equal(200f, toast.x);
        Seconds(0.5f);
        toast.Show();
        Assert.Equal(215f, toast.x);
        // The second Show came at 1.0, so the toast must outlast the first one's hide time of 1.5
        // and go at 2.5.
        Seconds(1.45f);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(200f, toast.x);
        Seconds(0.05f);
        Assert.False(toast.gameObject.activeSelf);
        Seconds(1f);
        Assert.Equal(200f, toast.x);
    }

    private sealed class StagedDialog : Component
    {
        public TweenAnimation?[] anims = Array.Empty<TweenAnimation?>();
        public readonly List<string> Log = new();

        public void Show() => OneByOneShowAnim(0);
        public void Close() => OneByOneCloseAnim(anims.Length - 1);

        private void OneByOneShowAnim(int index)
        {
            // Finds the next entry that is not null, starts it and returns; its routine calls back
            // in for the rest. With { grow, null, fade } the calls are for index 0 and then 1,
            // which skips the null and plays fade. The lambda captures i, which keeps its value
            // because the loop is left at once.
            for (var i = index; i < anims.Length; i++)
            {
                if (anims[i] is not { } anim) continue;
                this.StartRoutine(PlayThen(anim, forward: true, () =>
                {
                    if (i + 1 < anims.Length) OneByOneShowAnim(i + 1);
                    else Log.Add($"shown at {World.Clock.Time:0.00}");
                }));
                return;
            }
            // Reached when no entry is left from index on, as with an empty array or nulls at the
            // end.
            Log.Add($"shown at {World.Clock.Time:0.00}");
        }

        private void OneByOneCloseAnim(int index)
        {
            // Mirrors the show loop from the last entry down; an empty array passes -1 and goes
            // straight to the log line.
            for (var i = index; i >= 0; i--)
            {
                if (anims[i] is not { } anim) continue;
                this.StartRoutine(PlayThen(anim, forward: false, () =>
                {
                    if (i - 1 >= 0) OneByOneCloseAnim(i - 1);
                    else Log.Add($"closed at {World.Clock.Time:0.00}");
                }));
                return;
            }
            Log.Add($"closed at {World.Clock.Time:0.00}");
        }

        private static IEnumerator PlayThen(TweenAnimation anim, bool forward, Action next)
        {
            if (forward) anim.PlayForward();
            else anim.PlayBackwards();
            // Waits by time, not for the tween's completion, so Duration has to include the loops:
            // two of 0.2 make 0.4.
            yield return new WaitForSeconds(anim.Duration);
            next();
        }
    }

    [Fact]
    public void Dialog_animations_play_one_after_another_each_for_its_full_duration_and_close_in_reverse()
    {
        var go = new GameObject("dialog");
        var scale = 0f;
        var alpha = 0f;
        var grow = go.AddComponent<TweenAnimation>();
        grow.duration = 0.2f;
        grow.loops = 2;
        grow.loopType = LoopType.Yoyo;
        grow.ease = Ease.Linear;
        grow.factory = a => Tween.To(() => scale, v => scale = v, a.to.X, a.duration).From(a.from.X);
        var fade = go.AddComponent<TweenAnimation>();
        fade.duration = 0.3f;
        fade.ease = Ease.Linear;
        fade.factory = a => Tween.To(() => alpha, v => alpha = v, 1f, a.duration);
        var dialog = go.AddComponent<StagedDialog>();
        dialog.anims = new TweenAnimation?[] { grow, null, fade };
        Assert.Equal(0.4f, grow.Duration, 5);

        dialog.Show();
        Seconds(0.2f);
        Assert.Equal(1f, scale);
        Assert.Equal(0f, alpha);
        Seconds(0.35f);
        Assert.Equal(0f, scale);
        // At 0.55 grow ended at 0.4, back at 0 after its yoyo, and fade is 0.15 into its 0.3.
        Assert.Equal(0.5f, alpha, 4);
        Seconds(0.15f);
        Assert.Equal(new[] { "shown at 0.70" }, dialog.Log);

        dialog.Close();
        Seconds(0.3f);
        Assert.Equal(0f, alpha);
        Seconds(0.4f);
        // Closing began at 0.70 and takes 0.3 for fade plus 0.4 for grow, which gives 1.40.
        Assert.Equal(new[] { "shown at 0.70", "closed at 1.40" }, dialog.Log);
    }

    [Fact]
    public void A_dialog_of_only_empty_entries_is_shown_once_and_an_unbound_kind_stays_still()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var go = new GameObject("plain");
        var unbound = go.AddComponent<TweenAnimation>();
        unbound.kind = TweenAnimationKind.Custom;   // never bound: the interface layer binds the others process-wide
        unbound.PlayForward();
        unbound.PlayForward();
        Assert.Null(unbound.Tween);
        // Two plays of the unbound animation may give only one warning.
        Assert.Single(sink.TextsAt(LogLevel.Warning));

        var dialog = go.AddComponent<StagedDialog>();
        dialog.anims = new TweenAnimation?[] { null, null };
        dialog.Show();
        Seconds(0.5f);
        // The time 0.00 shows that the log line was written inside Show, before any frame ran.
        Assert.Equal(new[] { "shown at 0.00" }, dialog.Log);
    }

    [Fact]
    public void A_registered_kind_builds_its_tween_and_destroying_the_object_kills_it()
    {
        var value = 0f;
        TweenAnimation.RegisterKind(TweenAnimationKind.Fade, a => Tween.To(() => value, v => value = v, a.to.X, a.duration));
        var go = new GameObject("fader");
        var anim = go.AddComponent<TweenAnimation>();
        anim.kind = TweenAnimationKind.Fade;
        anim.to = new System.Numerics.Vector3(0.5f, 0, 0);
        anim.duration = 0.2f;
        anim.PlayForward();
        Seconds(0.1f);
        // The range is wide because no ease is set here; it only proves that the tween is under
        // way.
        Assert.InRange(value, 0.01f, 0.49f);
        go.Destroy();
        Assert.True(anim.Tween!.IsKilled);
    }
}
