/*
 * Runs the interface tweens against simulated time and checks the properties they drive. The
 * constructor resets the static World before it creates the canvas, and since xUnit makes a new
 * instance per test, each test begins with a fresh world. Tests put a box on that canvas, start
 * tweens on it and advance time through Seconds or World.Step; nothing depends on the real clock.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Widgets;

public class UiTweensTests
{
    private readonly Canvas canvas;

    public UiTweensTests()
    {
        World.Reset(new SystemRandomSource(1));
        canvas = UiTestKit.NewCanvas();
    }

    private static void Seconds(float s)
    {
        // Rounding keeps float error in the division from dropping a step: 0.1 gives 2 steps and
        // 0.5 gives 10.
        for (var i = 0; i < (int)MathF.Round(s / 0.05f); i++) World.Step(0.05f);
    }

    [Fact]
    public void Verbs_drive_their_property_to_the_end_value_and_zero_duration_sets_it_now()
    {
        var image = UiTestKit.Box(canvas, "box", Vector2.Zero, new Vector2(100f, 100f));
        var rt = image.rectTransform;
        rt.AnchorPosX(50f, 0.2f).SetEase(Ease.Linear);
        rt.Size(new Vector2(200f, 40f), 0.2f);
        rt.RotateZ(90f, 0.2f);
        image.Fade(0f, 0.2f).SetEase(Ease.Linear);
        // Halfway through 0.2 seconds the linear tweens stand at 25 of 50 and at alpha 0.5. Size
        // and rotation are not set to linear, so they are checked only at the end.
        Seconds(0.1f);
        Assert.Equal(25f, rt.anchoredPosition.X, 3);
        Assert.Equal(0.5f, image.color.a, 3);
        Seconds(0.1f);
        Assert.Equal((50f, new Vector2(200f, 40f), 90f), (rt.anchoredPosition.X, rt.sizeDelta, rt.localEulerAngles.Z));

        var done = 0;
        rt.Scale(0.5f, 0f).OnComplete(() => done++);
        image.ColorTo(Color.black, 0f);
        var x = rt.position.X;
        rt.MoveX(x + 30f, 0f);
        // No step has run since the zero-duration calls, so these values were set by the calls
        // themselves. The completion count is read only after a step.
        Assert.Equal((new Vector3(0.5f, 0.5f, 1f), Color.black, x + 30f), (rt.localScale, image.color, rt.position.X));
        World.Step(0.05f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Scale_from_applies_the_start_at_once_and_destroying_the_object_ends_its_tweens_quietly()
    {
        var image = UiTestKit.Box(canvas, "box", Vector2.Zero, new Vector2(100f, 100f));
        var group = image.gameObject.AddComponent<CanvasGroup>();
        var completed = 0;
        var grow = image.rectTransform.ScaleFrom(0.2f, 1f, 0.4f).OnComplete(() => completed++);
        group.Fade(0f, 0.4f).OnComplete(() => completed++);
        Assert.Equal(0.2f, image.rectTransform.localScale.X);
        Assert.True(Tween.IsTweening(image.gameObject));
        Seconds(0.1f);
        image.gameObject.Destroy();
        // Both tweens last 0.4 seconds and were cut off at 0.1, so waiting another 0.5 would
        // expose a completion that still fired.
        Seconds(0.5f);
        Assert.Equal(0, completed);
        Assert.True(grow.IsKilled);
    }

    [Fact]
    public void Dialog_animation_kinds_are_bound_to_interface_properties()
    {
        UiTweens.RegisterAnimationKinds();
        var image = UiTestKit.Box(canvas, "box", Vector2.Zero, new Vector2(100f, 100f));
        var pop = image.gameObject.AddComponent<TweenAnimation>();
        pop.kind = TweenAnimationKind.Scale;
        pop.from = new Vector3(0.8f, 0.8f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.2f;
        var fade = image.gameObject.AddComponent<TweenAnimation>();
        fade.kind = TweenAnimationKind.Fade;
        fade.from = Vector3.Zero;
        fade.to = Vector3.One;
        fade.duration = 0.2f;
        pop.PlayForward();
        fade.PlayForward();
        // Playing forward applies the start values before any time passes.
        Assert.Equal((0.8f, 0f), (image.rectTransform.localScale.X, image.color.a));
        Seconds(0.2f);
        Assert.Equal((1f, 1f), (image.rectTransform.localScale.X, image.color.a));
        pop.PlayBackwards();
        Seconds(0.2f);
        Assert.Equal(0.8f, image.rectTransform.localScale.X, 4);
    }
}
