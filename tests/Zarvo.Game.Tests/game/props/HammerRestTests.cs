/*
 * Opens the props card on the headless game screen by tapping the hammer prop, then records the
 * renderer's draw calls at 20 moments of the hammer's sway. HammerPoints turns the calls that
 * follow the round backdrop into outline points, and the test keeps the largest distance by which
 * a point passes the backdrop's radius. Recording is on for a single step per sample, so one
 * sample holds one frame's calls.
 */
using System.Numerics;
using Zarvo.Engine;
using Kind = Zarvo.Engine.Headless.HeadlessRenderer.CallKind;

namespace Zarvo.Game.Tests.Game;

/// <summary>The hammer resting in the props card stays inside its round backdrop through its idle sway.</summary>
public class HammerRestTests
{
    /// <summary>
    /// The pair of 1s at (7,3) and (7,4) leaves a move to play, so no out-of-moves dialog covers
    /// the hammer button.
    /// </summary>
    private static string[] Playable() => PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1));

    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(720, 1280, true)]
    [InlineData(540, 960, false)]
    [InlineData(400, 700, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    public void Every_stroke_of_the_resting_hammer_lies_in_its_circle(int width, int height, bool dark)
    {
        var f = new PropsFixture(Playable(), width: width, height: height);
        ThemeManager.SwitchTheme(dark);
        f.Tap(f.Game.propHammer!);
        var rest = f.Props!.hammer!.gameObject.parent!.rectTransform;
        var centre = PropsFixture.WindowPoint(rest);
        // Half the width is in canvas units; the scale turns it into window pixels, so a width of
        // 200 at scale 0.5 gives a radius of 50.
        var radius = rest.rect.width * 0.5f * rest.lossyScale.X;

        // The sway is 7° either way over 0.8 s: sample a whole back-and-forth.
        var worst = float.MinValue;
        for (var step = 0; step < 20; step++)
        {
            f.RunSeconds(0.1f);
            // Without the clear, FindIndex would find the backdrop of an earlier sample.
            f.Host.Renderer.Calls.Clear();
            f.Host.Renderer.Record = true;
            f.Host.Step();
            f.Host.Renderer.Record = false;
            var points = HammerPoints(f.Host.Renderer.Calls, centre);
            // With no points, worst would stay at float.MinValue and the final check would pass
            // without testing anything.
            Assert.NotEmpty(points);
            foreach (var p in points) worst = MathF.Max(worst, Vector2.Distance(p, centre) - radius);
        }
        Assert.True(worst <= 0.5f, $"the hammer reaches {worst:0.0} px past its circle (radius {radius:0.0})");
    }

    // The hammer is drawn right after its backdrop: the run of lines, circles and turned rectangles that follows it.
    private static List<Vector2> HammerPoints(List<Zarvo.Engine.Headless.HeadlessRenderer.Call> calls, Vector2 centre)
    {
        var points = new List<Vector2>();
        var start = calls.FindIndex(c => c.Kind == Kind.FillRoundedRect
            && Vector2.Distance(new Vector2(c.Rect.x + c.Rect.width * 0.5f, c.Rect.y + c.Rect.height * 0.5f), centre) < 1f);
        if (start < 0) return points;
        for (var i = start + 1; i < calls.Count; i++)
        {
            var c = calls[i];
            // Skipped before the switch, so an invisible call of another kind does not end the
            // run.
            if (c.Color.a <= 0f) continue;
            switch (c.Kind)
            {
                case Kind.DrawLine:
                    var dir = c.B - c.A;
                    // Half the thickness, at right angles to the line: from (0,0) to (10,0) with
                    // Value 6 it is (0,3). A zero-length line gets zero, since normalizing it
                    // would give NaN.
                    var n = dir.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * c.Value * 0.5f : Vector2.Zero;
                    points.AddRange(new[] { c.A + n, c.A - n, c.B + n, c.B - n });
                    break;
                case Kind.FillCircle:
                    // The circle's farthest point from the backdrop's centre.
                    var away = c.A - centre;
                    points.Add(c.A + (away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.UnitX) * c.Value);
                    break;
                case Kind.FillRectRotated:
                    // A is the pivot's offset from the rectangle's corner and Value the turn in
                    // degrees: at 90, a corner at (10,0) from the pivot moves to (0,10).
                    var pivot = new Vector2(c.Rect.x, c.Rect.y) + c.A;
                    var (sin, cos) = MathF.SinCos(c.Value * MathF.PI / 180f);
                    foreach (var corner in new[] { new Vector2(c.Rect.x, c.Rect.y), new Vector2(c.Rect.xMax, c.Rect.y), new Vector2(c.Rect.x, c.Rect.yMax), new Vector2(c.Rect.xMax, c.Rect.yMax) })
                    {
                        var d = corner - pivot;
                        points.Add(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
                    }
                    break;
                default:
                    return points;
            }
        }
        return points;
    }
}
