/*
 * Checks the arithmetic that turns anchors, pivots, offsets, scale and rotation into rectangles
 * and window pixels. Tests about canvas scale or window size create a kit of that size and step
 * the host before reading results; the expected numbers follow from a 720 by 1280 reference
 * canvas. Several others read positions without any step, so those values must be current as soon
 * as a property changes. World coordinates are pixels with y growing upward from the window's
 * bottom-left corner.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Layout;

public class RectTransformTests
{
    /// <summary>
    /// Compares by straight-line distance, which absorbs the rounding left by scaling and rotation.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(800, 600, 0.46875f, 1706.67f, 1280f)]    // landscape: the height limits, the canvas widens
    [InlineData(1080, 2400, 1.5f, 720f, 1600f)]          // tall: the width limits, the canvas grows taller
    [InlineData(1080, 1920, 1.5f, 720f, 1280f)]
    public void An_expanding_canvas_keeps_the_whole_reference_rectangle_on_screen(int width, int height, float scale, float unitsWide, float unitsHigh)
    {
        var kit = new UiTestKit(width, height);
        var canvas = UiTestKit.NewCanvas();
        // Expand takes the smaller of the two ratios. For 800 by 600 they are 1.11 and 0.46875, so
        // the canvas is 800 / 0.46875 = 1706.67 units wide and exactly 1280 high.
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        kit.Host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var size = canvas.gameObject.rectTransform.rect.size;
        Assert.Equal(unitsWide, size.X, 1);
        Assert.Equal(unitsHigh, size.Y, 1);
    }

    [Theory]
    [InlineData(1080, 2400, 0f, 1.5f, 720f, 1600f)]     // narrower than 9:16: match width
    [InlineData(1536, 2048, 1f, 1.6f, 960f, 1280f)]     // wider: match height
    [InlineData(720, 1280, 0f, 1f, 720f, 1280f)]
    [InlineData(1440, 1280, 0.5f, 1.41421f, 1018.23f, 905.10f)] // width ×2, height ×1: blended in log space
    public void Canvas_scale_follows_the_match_mode(int width, int height, float match, float scale, float unitsWide, float unitsHigh)
    {
        var kit = new UiTestKit(width, height);
        var canvas = UiTestKit.NewCanvas(match: match);
        kit.Host.Step();

        // With match 0.5 at 1440 by 1280 the scale is 2^0.5 × 1^0.5 = 1.41421, and 1440 / 1.41421
        // gives 1018.23 units of width.
        Assert.Equal(scale, canvas.scaleFactor, 3);
        var size = canvas.gameObject.rectTransform.rect.size;
        Assert.Equal(unitsWide, size.X, 1);
        Assert.Equal(unitsHigh, size.Y, 1);
        // The canvas's position is that of its pivot, in the middle of the window whatever the
        // scale.
        Near(new Vector2(width / 2f, height / 2f), new Vector2(canvas.gameObject.rectTransform.position.X, canvas.gameObject.rectTransform.position.Y));
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_corners_in_window_pixels()
    {
        var kit = new UiTestKit(1080, 2400);
        var canvas = UiTestKit.NewCanvas();
        // Top-left anchored, pivot at its own top-left corner, 10 units in and 20 down.
        var box = UiTestKit.Box(canvas, "box", new Vector2(10, -20), new Vector2(100, 50)).rectTransform;
        // The offset of (10, -20) given at creation is kept and is now measured from the canvas's
        // top-left corner.
        box.anchorMin = box.anchorMax = new Vector2(0, 1);
        box.pivot = new Vector2(0, 1);
        // Stretched with 30 units of margin on every side.
        var panel = UiTestKit.FullScreen(canvas.gameObject, "panel").rectTransform;
        panel.offsetMin = new Vector2(30, 30);
        panel.offsetMax = new Vector2(-30, -30);
        kit.Host.Step();

        Span<Vector3> corners = stackalloc Vector3[4];
        box.GetWorldCorners(corners);
        // The scale is 1.5, so 10 units in is 15 pixels, 20 down is 30, and the 50-unit height is
        // 75.
        Near(new Vector2(15, 2400 - 30 - 75), new Vector2(corners[0].X, corners[0].Y)); // bottom-left
        Near(new Vector2(15 + 150, 2400 - 30), new Vector2(corners[2].X, corners[2].Y)); // top-right

        Assert.Equal(new Vector2(660, 1540), panel.rect.size);
        // For a stretched rectangle the size delta is relative to the anchored area, so two
        // 30-unit margins make it -60.
        Assert.Equal(new Vector2(-60, -60), panel.sizeDelta);
        panel.GetWorldCorners(corners);
        Near(new Vector2(45, 45), new Vector2(corners[0].X, corners[0].Y));
        Near(new Vector2(1035, 2355), new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void Local_position_and_anchored_position_differ_by_the_anchor_reference()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var rt = UiTestKit.Box(canvas, "b", new Vector2(5, 7), new Vector2(10, 10)).rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0); // bottom-right corner of a 720×1280 canvas

        // Local position is measured from the parent's pivot, here the canvas centre, so the
        // anchor corner adds (360, -640) to the offset.
        Assert.Equal(new Vector3(360 + 5, -640 + 7, 0), rt.localPosition);
        rt.localPosition = new Vector3(0, 0, 3);
        // The reverse trip: the parent's centre lies 360 left of and 640 above the anchor. Depth
        // has no part in the anchored position and is kept as given.
        Assert.Equal(new Vector2(-360, 640), rt.anchoredPosition);
        Assert.Equal(3f, rt.localPosition.Z);
    }

    [Fact]
    public void World_and_local_points_round_trip_through_rotation_and_scale()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var parent = UiTestKit.Box(canvas, "parent", new Vector2(100, 50), new Vector2(200, 200)).rectTransform;
        parent.localScale = new Vector3(2, 2, 1);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        var child = UiTestKit.Box(parent.gameObject, "child", new Vector2(10, 0), new Vector2(20, 20)).rectTransform;

        // 10 units right in the parent, turned a quarter counter-clockwise and doubled: 20 px up from its pivot.
        Near(new Vector2(360 + 100, 640 + 50 + 20), new Vector2(child.position.X, child.position.Y));
        Assert.True(child.isRotatedInWorld);

        var world = new Vector2(123, 456);
        Near(world, child.TransformPoint2D(child.InverseTransformPoint2D(world)), 0.001f);

        // Setting a world position has to undo the parent's turn and doubling to find the local
        // one.
        child.position = new Vector3(300, 300, 0);
        Near(new Vector2(300, 300), new Vector2(child.position.X, child.position.Y));
        Assert.True(child.ContainsWorldPoint(new Vector2(300, 300)));
        // The 20-unit child is doubled to 40 pixels and reaches 20 from its centre, so 30 above is
        // outside.
        Assert.False(child.ContainsWorldPoint(new Vector2(300, 330)));
    }

    [Fact]
    public void Moving_scaling_or_reparenting_an_ancestor_refreshes_cached_descendants()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var a = UiTestKit.Box(canvas, "a", Vector2.Zero, new Vector2(100, 100)).rectTransform;
        var b = UiTestKit.Box(canvas, "b", new Vector2(200, 0), new Vector2(100, 100)).rectTransform;
        var leaf = UiTestKit.Box(a.gameObject, "leaf", new Vector2(10, 0), new Vector2(10, 10)).rectTransform;
        // Reading the position before each change lets a cached value form; without these reads a
        // stale cache would go unnoticed.
        Assert.Equal(370f, leaf.position.X, 3);

        a.anchoredPosition = new Vector2(50, 0);
        Assert.Equal(420f, leaf.position.X, 3);

        a.localScale = new Vector3(3, 3, 1);
        // The parent is at 410 and the leaf's 10 units now count as 30.
        Assert.Equal(440f, leaf.position.X, 3);

        // The leaf keeps its anchored offset and not its place on screen: 560 + 10 = 570.
        leaf.SetParent(b);
        Assert.Equal(570f, leaf.position.X, 3);

        b.sizeDelta = new Vector2(300, 300);
        // Anchored to the right edge of the widened parent, 150 from its centre, the leaf still
        // adds its own offset of 10.
        leaf.anchorMin = leaf.anchorMax = new Vector2(1, 0.5f);
        Assert.Equal(560f + 150f + 10f, leaf.position.X, 3);
    }

    [Fact]
    public void A_resized_window_keeps_stretched_and_anchored_children_in_place()
    {
        var kit = new UiTestKit(720, 1280);
        var canvas = UiTestKit.NewCanvas();
        var bar = UiTestKit.FullScreen(canvas.gameObject, "bar").rectTransform;
        // Both vertical anchors are now at the top, so the bar stretches across the width while
        // its height comes from the size delta alone.
        bar.anchorMin = new Vector2(0, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 100);
        // Stepping at the first size lets results form that the resize below must replace.
        kit.Host.Step();

        kit.Host.Resize(1080, 2400);
        kit.Host.Step();

        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        // At 1080 by 2400 the scale becomes 1.5, so the 100-unit bar is 150 pixels high.
        Near(new Vector2(0, 2400 - 150), new Vector2(corners[0].X, corners[0].Y));
        Near(new Vector2(1080, 2400), new Vector2(corners[2].X, corners[2].Y));
        Assert.Equal(1080f, kit.Host.Renderer.Width);
        Assert.Equal(new RectF(0, 0, 1080, 2400), Screen.safeArea);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_stretch()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var rt = UiTestKit.FullScreen(canvas.gameObject, "s").rectTransform;
        rt.anchorMin = new Vector2(0.25f, 0);
        rt.anchorMax = new Vector2(0.75f, 1);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500f, rt.rect.width, 3);
        // The anchors span half of 720, which is 360, so a width of 500 needs a size delta of 140.
        Assert.Equal(140f, rt.sizeDelta.X, 3);
    }

    [Fact]
    public void A_screen_point_converts_into_a_scaled_rectangle_s_units()
    {
        var kit = new UiTestKit(1080, 1920);
        var canvas = UiTestKit.NewCanvas();
        var dialog = UiTestKit.FullScreen(canvas.gameObject, "dialog").rectTransform;
        kit.Host.Step();
        // 150 pixels right of the centre at scale 1.5 is 100 units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(dialog, new Vector2(540 + 150, 960), out var local));
        Assert.Equal(new Vector2(100, 0), local);
        // A zero scale on one axis cannot be inverted, so the conversion must report failure
        // instead of returning a point.
        dialog.localScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(dialog, new Vector2(1, 1), out _));
    }
}
