/*
 * Plays the reward effects and a whole chain celebration on headless hosts and checks when things
 * appear, move, land and go. RewardAnimTests drives the effects through Fixture, which owns the
 * canvas they play on and a clock that To advances with the frames; callbacks read that clock to
 * note when they fired. ComboCelebrationTests saves a board, starts the game on it, drags along a
 * chain and records in a Timeline what the following frames show. Both find the effects' objects
 * by name, so a renamed template breaks the checks.
 */
using System.Globalization;
using System.Numerics;
using Vek;
using Xunit;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

/// <summary>
/// The reward effects on the headless host, frame by frame on 0.02 s frames (every moment of the effects is a
/// whole number of frames). An effect started between frames first moves in the next frame, so after n frames
/// exactly n × 0.02 s of it have played.
/// </summary>
public sealed class RewardAnimTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// A world with a bare canvas for the effects and a clock of its own. A test starts its effect
    /// right after creating the fixture, so that Time and the effect's age agree.
    /// </summary>
    private sealed class Fixture : TestWorld
    {
        public readonly RectTransform Parent;
        public float Time;

        public Fixture(int seed = 5) : base(seed, Dt)
        {
            var canvas = new GameObject("Float");
            canvas.AddComponent<Canvas>();
            Parent = canvas.rectTransform;
            // This frame passes before an effect exists and is not counted in Time.
            Host.Step();
        }

        public AnimationManager Effects => AnimationManager.Instance!;

        /// <summary>Steps to the given time since the effect started (the fixture counts from 0 at the start).</summary>
        public void To(float seconds)
        {
            // Rounding matters: (0.8 - 0.78) / 0.02 can come out slightly under 1 in floats, and a
            // bare cast would drop the frame. A time already reached gives no steps.
            var frames = (int)Math.Round((seconds - Time) / Dt);
            var start = Time;
            // The time is the frame's own while it runs, so callbacks read when they fired.
            for (var i = 1; i <= frames; i++)
            {
                // Worked out from the start instead of added up, so float error does not grow
                // within a long run.
                Time = start + i * Dt;
                Host.Step();
            }
        }

        /// <summary>
        /// Looks at direct children in sibling order and wants the exact name, so a flash, whose
        /// name has a suffix, is not counted among the copies.
        /// </summary>
        public List<GameObject> Named(string name)
        {
            var found = new List<GameObject>();
            foreach (var child in Parent.gameObject.Children)
                if (child.name == name) found.Add(child);
            return found;
        }

        /// <summary>
        /// Finds what an effect left at the scene's root. Objects that are destroyed but still
        /// listed do not count.
        /// </summary>
        public int RootsNamed(string name)
        {
            var n = 0;
            foreach (var root in World.Scene.Roots)
                if (root.name == name && !root.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>
    /// World positions of the start and the target, about 832 units apart: 260 to the right and 790
    /// up.
    /// </summary>
    private static readonly Vector3 Begin = new(360f, 400f, 0f);
    private static readonly Vector3 End = new(620f, 1190f, 0f);

    [Fact]
    public void Diamond_burst_lands_one_copy_every_step_and_reports_once_after_the_fifth()
    {
        var f = new Fixture();
        // Rounded to hundredths, so that the times can be compared with plain literals.
        var done = new List<float>();
        f.Effects.PlayGetCoinAnimSmall(f.Parent, Begin, End, () => done.Add(MathF.Round(f.Time, 2)), hasEndAnim: false);

        // Stacked from the last to the first: reversed, the drawing order is the flying order, the top one first.
        var copies = f.Named("UIDiamondSmall");
        copies.Reverse();
        Assert.Equal(5, copies.Count);
        Assert.Empty(f.Named("UIDiamondSmall (flash)"));
        foreach (var c in copies) Near(Begin, c.rectTransform.position);

        // The burst: each copy drifts from the start within half a unit, then rests until its flight.
        f.To(0.2f);
        var rest = new Vector3[5];
        for (var k = 0; k < 5; k++)
        {
            rest[k] = copies[k].rectTransform.position;
            Assert.InRange(Vector3.Distance(rest[k], Begin), 0f, 0.5f * RewardAnimation.WorldUnit + 0.01f);
        }
        // At least one copy must really have moved, or the range check above would also pass for a
        // burst that stands still.
        Assert.Contains(rest, p => Vector3.Distance(p, Begin) > 1f);

        // Zero means not started. It cannot be mistaken for a real start, since watching begins at
        // 0.2 s.
        var flightStarts = new float[5];
        var landings = new List<(float, int)>();
        var alive = 5;
        // The small margin keeps float error from adding a frame beyond 3 s.
        while (f.Time < 3f - 1e-4f)
        {
            f.To(f.Time + Dt);
            // A copy first seen off its resting place at 0.32 s began to fly at 0.3 s, so one
            // frame is taken off the time.
            for (var k = 0; k < 5; k++)
                if (flightStarts[k] == 0f && Vector3.Distance(copies[k].rectTransform.position, rest[k]) > 0.01f)
                    flightStarts[k] = MathF.Round(f.Time - Dt, 2);
            var now = f.Named("UIDiamondSmall").Count;
            // A landing shows as a drop in the number of copies, noted with the number still left.
            if (now != alive) landings.Add((MathF.Round(f.Time, 2), now));
            alive = now;
        }
        Assert.Equal(new[] { 0.3f, 0.46f, 0.62f, 0.78f, 0.94f }, flightStarts);
        // Flights start 0.16 s apart and last 0.5 s each: 0.3 + 0.5 gives the first landing at 0.8
        // s, and 0.94 + 0.5 the last at 1.44 s. The single entry in done falls on that last
        // landing.
        Assert.Equal(new[] { (0.8f, 4), (0.96f, 3), (1.12f, 2), (1.28f, 1), (1.44f, 0) }, landings);
        Assert.Equal(new[] { 1.44f }, done);
        Assert.Empty(f.Parent.gameObject.Children);
        Assert.Equal(0, f.RootsNamed("UIDiamondSmall"));
    }

    [Fact]
    public void Diamond_burst_first_landing_and_flash_pulses_at_the_target()
    {
        var f = new Fixture();
        f.Effects.PlayGetCoinAnimSmall(f.Parent, Begin, End);
        var flash = Assert.Single(f.Named("UIDiamondSmall (flash)"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), flash.GetComponent<Image>()!.color);
        // Until the first copy lands, the flash waits far outside the screen; the landing brings
        // it to the target.
        Assert.True(Vector3.Distance(flash.rectTransform.position, End) > 10000f);
        // Drawn under every copy.
        Assert.Equal(0, flash.GetSiblingIndex());

        f.To(0.78f);
        Assert.Equal(5, f.Named("UIDiamondSmall").Count);
        f.To(0.8f);
        Assert.Equal(4, f.Named("UIDiamondSmall").Count);
        Near(End, flash.rectTransform.position);
        // A pulse lasts 0.16 s: from 1 at the landing to 1.5 after 0.08 s and back to 1 at 0.96 s,
        // just as the next copy lands.
        f.To(0.88f);
        Assert.Equal(1.5f, flash.rectTransform.localScale.X, 3);
        f.To(0.96f);
        Assert.Equal(1f, flash.rectTransform.localScale.X, 3);
        // The last landing at 1.44 s starts one more pulse of 0.16 s, so the flash has to stay
        // until 1.6 s.
        f.To(1.58f);
        Assert.False(flash.IsDestroyed);
        f.To(1.6f);
        Assert.True(flash.IsDestroyed);
        f.To(2.4f);
        Assert.Empty(f.Parent.gameObject.Children);
    }

    [Fact]
    public void Diamond_burst_plays_the_coins_sound_half_a_second_in()
    {
        var f = new Fixture();
        var played = new List<float>();
        // The recorder notes the clock's time for each sound played.
        AudioClips.Output = new RecordingOutput(() => played.Add(MathF.Round(f.Time, 2)));
        AudioClips.Register("coins", new short[] { 0, 0 }, 8000);
        SettingManager.Instance!.Init();
        var holder = new GameObject("Audio");
        // The holder stays inactive while the clips are assigned, so the manager becomes active
        // with them already in place.
        holder.SetActive(false);
        var audio = holder.AddComponent<AudioManager>();
        audio.mGetCoins = new AudioClip("coins");
        audio.mBtnClick = new AudioClip("click");
        holder.SetActive(true);

        f.Effects.PlayGetCoinAnimSmall(f.Parent, Begin, End);
        // This is the last frame before the sound is due. Running on to 3 s then shows that the
        // burst plays it once, not once for each diamond.
        f.To(0.48f);
        Assert.Empty(played);
        f.To(3f);
        Assert.Equal(new[] { 0.5f }, played);
    }

    [Fact]
    public void Amount_badge_pops_flies_and_reports_when_it_lands()
    {
        var f = new Fixture();
        var done = new List<float>();
        f.Effects.PlayGetRewardAnim(12, f.Parent, Begin, End, () => done.Add(MathF.Round(f.Time, 2)));

        var badge = Assert.Single(f.Named("ItemReward"));
        var flash = Assert.Single(f.Named("ItemReward (flash)"));
        var texts = new List<Text>();
        badge.GetComponentsInChildren(texts, includeInactive: true);
        // Assert.All passes on an empty list, so a badge without any text has to be ruled out
        // first.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Equal("x12", t.text));
        var rt = badge.rectTransform;
        Assert.Equal(Vector3.Zero, rt.localScale);

        // The badge grows for 0.2 s, rests until 0.5 s and flies for half a second, which puts the
        // landing at 1 s.
        f.To(0.2f);
        Assert.Equal(1f, rt.localScale.X, 3);
        f.To(0.5f);
        Near(Begin, rt.position);
        f.To(0.52f);
        Assert.NotEqual(Begin, rt.position);
        f.To(0.98f);
        Assert.Empty(done);
        f.To(1f);
        Assert.Equal(new[] { 1f }, done);
        Assert.True(badge.IsDestroyed);
        Near(End, flash.rectTransform.position);
        // The pulse peaks at 1.15 s, between two frames.
        f.To(1.14f);
        // A straight ramp would give 1 + 0.5 × 0.14 / 0.15, about 1.467. The lower bound of 1.49
        // therefore also requires a pulse that slows down towards its peak.
        Assert.InRange(flash.rectTransform.localScale.X, 1.49f, 1.5f);
        f.To(1.28f);
        Assert.False(flash.IsDestroyed);
        f.To(1.3f);
        Assert.True(flash.IsDestroyed);
        f.To(2.2f);
        // Running on well past the end shows that the callback is not repeated and that nothing
        // stays on the canvas or at the root.
        Assert.Equal(new[] { 1f }, done);
        Assert.Empty(f.Parent.gameObject.Children);
        Assert.Equal(0, f.RootsNamed("ItemReward"));
    }

    [Fact]
    public void One_finish_callbacks_run_as_their_copies_land_each_once()
    {
        var f = new Fixture();
        var picture = Picture();
        var events = new List<string>();
        // The three callbacks belong to the first three copies, by index. Each writes its number
        // and the time, so the list shows both order and moment.
        var anim = new RewardAnimation()
            .SetMainAnimation(0.5f, 0.1f)
            .SetOneFinishCallback(new Callback?[]
            {
                () => events.Add("0@" + MathF.Round(f.Time, 2)),
                () => events.Add("1@" + MathF.Round(f.Time, 2)),
                () => events.Add("2@" + MathF.Round(f.Time, 2)),
            })
            .SetAniDoneCallback(() => events.Add("done@" + MathF.Round(f.Time, 2)));
        Assert.Contains("oneFinishCallbackList.Count 3", f.Sink.TextsAt(LogLevel.Info));

        // Five copies fly with three callbacks: the fourth and fifth land without one, and the
        // done callback waits for the fifth. The first lands at 0.1 + 0.5 = 0.6 s and the last at
        // 0.6 + 4 × 0.16 = 1.24 s.
        anim.PlayAnimaition(picture, f.Parent, Vector3.One, Begin, 5);
        f.To(3f);

        // Step 0.16 s; the begin time counts as 0 without a begin stage.
        Assert.Equal(new[] { "0@0.6", "1@0.76", "2@0.92", "done@1.24" }, events);
        // Used callbacks are set to null while the list keeps its length, so none of them can run
        // a second time.
        Assert.Equal(new Callback?[] { null, null, null }, anim.oneFinishCallbackList);
        Assert.Null(anim.aniDoneCallback);
        Assert.Empty(f.Parent.gameObject.Children);
        // The effect destroys its copies only; the picture they were made from stays with the
        // caller.
        Assert.False(picture.IsDestroyed);
    }

    /// <summary>
    /// Each case pairs moments with the scale expected then. With a begin time of 0.4 s, enlarge is
    /// full size after 0.2 s and stays so, while shine overshoots to 1.2, is back at 1 by 0.4 s and
    /// swells once more before 0.68 s.
    /// </summary>
    [Theory]
    [InlineData(RewardAnimation.BeginAnimationType.enlarge, new[] { 0f, 0.2f, 0.4f }, new[] { 0f, 1f, 1f })]
    [InlineData(RewardAnimation.BeginAnimationType.shine, new[] { 0f, 0.2f, 0.4f, 0.54f, 0.68f }, new[] { 0f, 1.2f, 1f, 1.2f, 1f })]
    public void Begin_stages_scale_the_copy_in_their_steps(RewardAnimation.BeginAnimationType type, float[] times, float[] scales)
    {
        var f = new Fixture();
        // The main stage's delay of 2 s keeps the flight away from the moments measured here.
        var anim = new RewardAnimation().SetBeginAnimation(type, 0.4f).SetMainAnimation(0.5f, 2f);
        anim.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 1);
        var copy = anim.Copies[0].rectTransform;
        for (var i = 0; i < times.Length; i++)
        {
            f.To(times[i]);
            Assert.Equal(scales[i], copy.localScale.X, 3);
        }
    }

    [Fact]
    public void Absolute_begin_stages_place_copies_round_the_middle_of_the_screen()
    {
        var f = new Fixture();
        var anim = new RewardAnimation().SetBeginAnimation(RewardAnimation.BeginAnimationType.muitiEnlarge, 0.4f);
        anim.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 3);
        Near(RewardAnimation.WorldOrigin, anim.Copies[0].rectTransform.position);
        // The farthest the third of three copies may stand from the middle: 0.06 × 3 + 0.2 = 0.38
        // world units. The first copy stands exactly on it.
        var reach = (0.06f * 3 + 0.2f) * RewardAnimation.WorldUnit;
        Assert.InRange(Vector3.Distance(anim.Copies[2].rectTransform.position, RewardAnimation.WorldOrigin), 0f, reach + 0.01f);

        var fall = new RewardAnimation().SetBeginAnimation(RewardAnimation.BeginAnimationType.fall, 0.4f).SetMainAnimation(0.5f, 1f);
        fall.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 1);
        var dropped = fall.Copies[0].rectTransform;
        // A falling copy starts at the height of the begin point and by the end of the 0.4 s stage
        // is within 0.8 units of the middle. The 1 s delay keeps its flight from disturbing that
        // reading.
        Assert.Equal(Begin.Y, dropped.position.Y, 3);
        f.To(0.4f);
        Assert.InRange(Vector3.Distance(dropped.position, RewardAnimation.WorldOrigin), 0f, 0.8f * RewardAnimation.WorldUnit + 0.01f);
    }

    [Fact]
    public void An_unknown_kind_is_logged_and_its_stage_skipped()
    {
        var f = new Fixture();
        var landed = 0;
        // C# casts any integer to an enum without checking it, so a value outside the declared
        // kinds can reach the effect.
        var anim = new RewardAnimation().SetBeginAnimation((RewardAnimation.BeginAnimationType)9, 0.2f)
            .SetMainAnimation(0.5f, 0.1f).SetAniDoneCallback(() => landed++);
        anim.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 1);
        Assert.Contains("this type does not exit", f.Sink.TextsAt(LogLevel.Info));
        // The 0.2 s begin time, the 0.1 s delay and the 0.5 s flight add up to 0.8 s, by which the
        // copy must have landed despite the skipped stage.
        f.To(0.8f);
        Assert.Equal(1, landed);

        var stuck = new RewardAnimation().SetMainAnimation(0.5f, 0.1f, "", (RewardAnimation.MainAnimationType)7);
        stuck.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 1);
        f.To(2f);
        // A copy with an unknown kind of flight never lands, and so it is never destroyed by a
        // landing.
        Assert.False(stuck.Copies[0].IsDestroyed);
    }

    [Fact]
    public void Arc_flight_bows_away_from_the_line_and_lands_like_the_straight_one()
    {
        var f = new Fixture();
        var picture = Picture();
        // The play call takes no end point: the copies fly to where the picture stands, so the
        // picture is moved to the target first.
        picture.rectTransform.position = End;
        var done = new List<float>();
        var anim = new RewardAnimation().SetMainAnimation(0.5f, 0.1f, "", RewardAnimation.MainAnimationType.arc)
            .SetAniDoneCallback(() => done.Add(MathF.Round(f.Time, 2)));
        anim.PlayAnimaition(picture, f.Parent, Vector3.One, Begin, 1);
        var copy = anim.Copies[0].rectTransform;
        var offLine = 0f;
        var line = Vector2.Normalize(new Vector2(End.X - Begin.X, End.Y - Begin.Y));
        // Stops one frame short of the landing, so the copy is still there each time its position
        // is read.
        while (f.Time < 0.58f)
        {
            f.To(f.Time + Dt);
            var p = new Vector2(copy.position.X - Begin.X, copy.position.Y - Begin.Y);
            // The line has unit length, so this cross product is the copy's distance from it in
            // world units. The absolute value accepts a bow to either side, and the largest
            // distance of the flight is kept.
            offLine = MathF.Max(offLine, MathF.Abs(p.X * line.Y - p.Y * line.X));
        }
        Assert.True(offLine > 20f, "the arc stays on the straight line");
        Assert.Empty(done);
        f.To(0.6f);
        // 0.1 s of delay and 0.5 s of flight, the same sum as for a straight flight.
        Assert.Equal(new[] { 0.6f }, done);
        Assert.True(copy.gameObject.IsDestroyed);
    }

    [Fact]
    public void No_copies_means_no_flash_left_behind()
    {
        var f = new Fixture();
        // A flash is asked for, but with a count of 0 no landing would come to use it or clear it
        // away, so it must not be created.
        var anim = new RewardAnimation().SetEndAnimation();
        anim.PlayAnimaition(Picture(), f.Parent, Vector3.One, Begin, 0);
        Assert.Null(anim.Flash);
        Assert.Empty(f.Parent.gameObject.Children);
    }

    // A destroyed parent takes the copies and the flash with it: the effect ends without a word. The diamonds are in
    // the model already; the counter shows them when it next reads the balance.
    [Fact]
    public void A_parent_destroyed_mid_flight_ends_the_effect_quietly()
    {
        var f = new Fixture();
        var done = 0;
        f.Effects.PlayGetCoinAnimSmall(f.Parent, Begin, End, () => done++);
        // One copy has landed at 0.8 s and the next is due at 0.96 s. Of the four left, three are
        // in flight and the last still waits for its start at 0.94 s, so the parent goes while
        // both kinds are present.
        f.To(0.9f);
        Assert.Equal(4, f.Named("UIDiamondSmall").Count);
        f.Parent.gameObject.Destroy();
        var ex = Record.Exception(() => f.To(3f));
        Assert.Null(ex);
        Assert.Equal(0, done);
        Assert.Equal(0, f.RootsNamed("UIDiamondSmall"));
        Assert.Equal(0, f.RootsNamed("ItemReward"));
        // No tween may be left to move objects that are gone.
        Assert.Equal(0, TweenSystem.Instance.Count);
    }

    [Fact]
    public void Without_a_parent_nothing_flies_and_the_landing_is_reported_at_once()
    {
        var f = new Fixture();
        var done = 0;
        f.Effects.PlayGetRewardAnim(3, null, Begin, End, () => done++);
        // No frame has been stepped yet, so the callback ran inside the play call itself. A caller
        // that waits for the landing is not left hanging.
        Assert.Equal(1, done);
        Assert.Contains(f.Sink.TextsAt(LogLevel.Warning), w => w.Contains("no parent"));
        f.Effects.PlayCombo(8, null, Begin);
        f.Effects.PlaySlogan(null);
        f.To(3f);
        // The combo and the slogan accept a missing parent too, and the later frames do not report
        // the landing again.
        Assert.Equal(1, done);
        Assert.Equal(0, f.RootsNamed("ItemReward"));
    }

    [Fact]
    public void Combo_label_reads_its_count_drops_half_a_unit_while_growing_and_goes_after_the_pause()
    {
        var f = new Fixture();
        f.Effects.PlayCombo(7, f.Parent, Begin);
        var combo = Assert.Single(f.Named("ItemCombo"));
        Assert.Equal("Combo x7", combo.GetComponent<Text>()!.text);
        // The label is drawn in several layers, and each has to carry the same count.
        Assert.All(combo.GetComponent<ItemCombo>()!.layers, t => Assert.Equal("Combo x7", t.text));
        var rt = combo.rectTransform;
        Near(Begin, rt.position);
        Assert.Equal(Vector3.Zero, rt.localScale);

        f.To(0.5f);
        Assert.Equal(1f, rt.localScale.X, 3);
        // World y points up, so the drop is subtracted.
        Assert.Equal(Begin.Y - 0.5f * RewardAnimation.WorldUnit, rt.position.Y, 2);
        f.To(0.78f);
        Assert.False(combo.IsDestroyed);
        // Half a second of growth and a pause of 0.3 s make 0.8 s; the frame before, the label is
        // still there.
        f.To(0.8f);
        Assert.True(combo.IsDestroyed);
    }

    [Fact]
    public void Slogan_rises_with_one_word_then_shrinks_away()
    {
        var f = new Fixture();
        f.Effects.PlaySlogan(f.Parent);
        var slogan = Assert.Single(f.Named("ItemSlogan"));
        var rt = slogan.rectTransform;
        // Anchors on opposite corners and no extra size make the slogan stretch over its whole
        // parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rt.anchorMin, rt.anchorMax, rt.sizeDelta));
        Assert.Equal(new Vector3(0f, -500f, 0f), rt.localPosition);
        Assert.Equal(Vector3.Zero, rt.localScale);
        // All the words exist under the first child, and the draw is made by leaving a single one
        // active.
        var words = rt.GetChild(0);
        var shown = 0;
        for (var i = 0; i < words.childCount; i++)
            if (words.GetChild(i).gameObject.activeSelf) shown++;
        Assert.Equal(1, shown);

        // The slogan stands still for 0.1 s, rises 500 units over the next second, and has shrunk
        // away by 1.6 s.
        f.To(0.1f);
        Assert.Equal(-500f, rt.localPosition.Y, 2);
        f.To(1.1f);
        Near(Vector3.Zero, rt.localPosition);
        Assert.Equal(1f, rt.localScale.X, 3);
        Assert.Equal(1f, words.localScale.X, 3);
        f.To(1.58f);
        Assert.False(slogan.IsDestroyed);
        f.To(1.6f);
        Assert.True(slogan.IsDestroyed);
    }

    [Fact]
    public void Every_slogan_word_can_be_drawn()
    {
        var seen = new HashSet<string>();
        // Each seed gives a new world and one draw. The loop ends early once each word has been
        // seen; the cap of 40 seeds makes a word that never comes up fail the count below instead
        // of looping on.
        for (var seed = 0; seed < 40 && seen.Count < RewardTemplates.Slogans.Length; seed++)
        {
            var f = new Fixture(seed);
            f.Effects.PlaySlogan(f.Parent);
            var words = f.Named("ItemSlogan")[0].rectTransform.GetChild(0);
            for (var i = 0; i < words.childCount; i++)
                if (words.GetChild(i).gameObject.activeSelf) seen.Add(words.GetChild(i).name);
        }
        Assert.Equal(RewardTemplates.Slogans.Length, seen.Count);
    }

    /// <summary>
    /// Positions come out of float arithmetic, so they are compared by distance with a tolerance of
    /// 0.01 units, not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A template for the effects to copy, inactive so that it is not shown itself. It has no
    /// parent and therefore stays out of the checks on the canvas's children.
    /// </summary>
    private static GameObject Picture()
    {
        var go = new GameObject("Picture");
        go.SetActive(false);
        go.rectTransform.sizeDelta = new Vector2(40f, 40f);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// An output without sound: playing a clip runs the given action, and each load hands out a new
    /// handle, counting from 1.
    /// </summary>
    private sealed class RecordingOutput(Action played) : IAudioOutput
    {
        private int next;
        public SoundHandle Load(string name, short[] samples, int sampleRate) => new(++next);
        public SoundHandle LoadWav(string name, string path) => new(++next);
        public void PlayOneShot(SoundHandle sound, float volume = 1f, float pitch = 1f) => played();
    }
}

/// <summary>
/// Long chains on the game screen, from the finger to the diamond counter: a saved board with a snake of equal
/// blocks, the real start-up, the board view, the animation queue and the top panel.
/// </summary>
public sealed class ComboCelebrationTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Cells in the order the finger visits them: along 7, back along 6, then into 5. Each touches
    /// the one before, so the first n of them form a chain for any n up to 12.
    /// </summary>
    private static readonly (int X, int Y)[] Snake =
    {
        (7, 0), (7, 1), (7, 2), (7, 3), (7, 4), (6, 4), (6, 3), (6, 2), (6, 1), (6, 0), (5, 0), (5, 1),
    };

    /// <summary>
    /// What one run measured. Balance and Shown are read before the drag, Credited just after it
    /// and ShownAtEnd when watching stops. The times are seconds of the watching loop at which
    /// something was first seen, and null means it never was.
    /// </summary>
    private sealed record Timeline(int Balance, int Shown, int Credited, int ShownAtEnd, float? Combo, float? Slogan,
        float? Badge, string? BadgeText, int BadgeCopies, float? ShownChanged, bool Passable);

    [Theory]
    [InlineData(6, 0)]
    [InlineData(8, 3)]
    [InlineData(12, 12)]
    public void Long_chain_celebrates_and_the_counter_catches_up_when_the_diamonds_land(int n, int reward)
    {
        var t = Play(n);

        Assert.NotNull(t.Combo);
        Assert.True(t.Passable);
        Assert.Equal(t.Balance + reward, t.Credited);
        Assert.Equal(t.Shown + reward, t.ShownAtEnd);
        // Six blocks earn the combo label but no diamonds, so neither slogan nor badge may appear
        // and the counter must stand still.
        if (reward == 0)
        {
            Assert.Null(t.Slogan);
            Assert.Null(t.Badge);
            Assert.Null(t.ShownChanged);
            return;
        }
        // Only differences between times are compared, since the loop's zero is some frames after
        // the release.
        Assert.Equal(0.4f, t.Slogan!.Value - t.Combo!.Value, 2);
        Assert.Equal(1.3f, t.Badge!.Value - t.Slogan.Value, 2);
        Assert.Equal("x" + reward, t.BadgeText);
        Assert.Equal(1, t.BadgeCopies);
        // The badge flies for a second; only then does the shown number move.
        Assert.Equal(1f, t.ShownChanged!.Value - t.Badge.Value, 2);
    }

    private static Timeline Play(int n)
    {
        // The order counts: the world is set up first, then the board is saved into its
        // preferences, and only then does the start-up run, which loads that board.
        var host = new HeadlessWorld(seed: 3, Dt).Host;
        var rows = Zarvo.Game.Tests.Game.BoardFixture.Filler();
        // Gives the first n cells of the snake the same value on top of the filler, so that they
        // can be linked.
        for (var i = 0; i < n; i++) rows = Zarvo.Game.Tests.Game.BoardFixture.With(rows, (Snake[i].X, Snake[i].Y, 1));
        var saved = new DataGame();
        saved.SetData(0, Zarvo.Game.Tests.Game.BoardFixture.Grid(rows), new DataSource());
        DataSaver.Save(DataConfig.Prefs_DataGame, saved);

        var manager = StartUp.IntoGame(host);
        var board = manager.uiGame!.uiGameBoard!;
        var counter = manager.uiGame.uiTopGameInfo!.textDiamond!;
        Settle(host, board);

        // Balance and counter are read once the board is at rest and before the finger goes down,
        // as the base for the later comparisons.
        var balance = PlayerManager.Instance!.GetDiamond();
        var shown = int.Parse(counter.text, CultureInfo.CurrentCulture);
        var frame = host.NextFrame;
        for (var i = 0; i < n; i++)
        {
            // Views stand in world coordinates with y up, while input takes window pixels with y
            // down, hence the subtraction from the height. The press, then one move per frame,
            // then the release one frame after the last cell is reached.
            var p = ViewAt(board, Snake[i]).trans.position;
            if (i == 0) host.Input.Down(frame, p.X, Screen.height - p.Y);
            else host.Input.Move(frame + i, p.X, Screen.height - p.Y);
            if (i == n - 1) host.Input.Up(frame + n, p.X, Screen.height - p.Y);
        }
        // The gesture fills n + 1 frames; the two more give the game time to take the chain.
        host.Step(n + 3);
        // The model holds the reward already at this point; just the shown number waits for the
        // badge.
        var credited = PlayerManager.Instance!.GetDiamond();

        float? combo = null, slogan = null, badge = null, changed = null;
        string? badgeText = null;
        var copies = 0;
        var passable = false;
        // Watches for 8 s and keeps the first time for each thing, so later frames do not
        // overwrite it.
        for (var time = 0f; time < 8f; time += Dt)
        {
            host.Step();
            if (combo is null && Find("ItemCombo") is not null) combo = time;
            // Once true this stays true: a single frame with the board unmasked after the combo
            // appears is enough.
            if (combo is not null) passable |= board.withoutMask;
            if (slogan is null && Find("ItemSlogan") is not null) slogan = time;
            if (badge is null && Find("ItemReward") is { } item)
            {
                badge = time;
                badgeText = item.GetComponentInChildren<Text>()?.text;
                // Counted in the frame where the badge is first seen. Its flash has another name
                // and is left out.
                foreach (var child in manager.floatCanvas!.gameObject.Children)
                    if (child.name == "ItemReward") copies++;
            }
            // The number is formatted in the culture it was parsed with, so an unchanged counter
            // gives the same text.
            if (changed is null && counter.text != shown.ToString(CultureInfo.CurrentCulture)) changed = time;
        }
        return new Timeline(balance, shown, credited, int.Parse(counter.text, CultureInfo.CurrentCulture), combo, slogan, badge,
            badgeText, copies, changed, passable);
    }

    /// <summary>
    /// Steps until the board is ready, with no line being drawn and no sequence queued. More than
    /// 150 frames, 3 s, must pass first, as the board may look idle before its opening is over.
    /// After 1000 frames, 20 s, it throws instead of waiting on.
    /// </summary>
    private static void Settle(HeadlessHost host, UIGameBoard board)
    {
        for (var i = 0; i < 1000; i++)
        {
            host.Step();
            if (board.init && !board.IsDrawingLineAnim() && SequenceQueue.sequences.Count == 0 && i > 150) return;
        }
        throw new TimeoutException("the board never settled");
    }

    /// <summary>
    /// Throws when the cell has no block, so a wrong board fails here with the cell's name.
    /// </summary>
    private static ItemBlock ViewAt(UIGameBoard board, (int X, int Y) cell)
    {
        foreach (var view in board.itemBlockDic.Values)
            if (view.X == cell.X && view.Y == cell.Y) return view;
        throw new InvalidOperationException($"no block at {cell}");
    }

    /// <summary>
    /// Searches root by root, depth first, and returns the first match; null means that nothing of
    /// that name is shown at the moment.
    /// </summary>
    private static GameObject? Find(string name)
    {
        foreach (var root in World.Scene.Roots)
            if (Find(root, name) is { } found) return found;
        return null;
    }

    private static GameObject? Find(GameObject go, string name)
    {
        // Templates wait at the scene's root, inactive; only what is on a canvas counts as shown.
        if (go.name == name && go.parent is not null && go.activeInHierarchy) return go;
        // An object that has the name but is not shown does not end the search; its children are
        // still looked through.
        foreach (var child in go.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
