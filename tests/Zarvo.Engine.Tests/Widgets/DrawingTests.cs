/*
 * Renders small canvases through a recording headless renderer and checks the draw calls that come
 * out: their order, kind, rectangle, colour and values. A test builds its objects with UiTestKit,
 * runs a frame and reads it back, mostly through Calls. Expected numbers are window pixels with y
 * down from the top, while Box positions are canvas units from the parent's centre with y up. The
 * scale is window width divided by 720, so a 1080 px window gives 1.5 and a 1440 px window gives
 * 2.
 */
using System.Numerics;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;
using Kind = Zarvo.Engine.Headless.HeadlessRenderer.CallKind;

namespace Zarvo.Engine.Tests.Widgets;

public class DrawingTests
{
    /// <summary>
    /// Filters the recorded calls by kind and keeps their drawing order. With Host.Step the
    /// recording holds just the latest frame, so a second step can be checked without clearing
    /// anything.
    /// </summary>
    private static List<HeadlessRenderer.Call> Calls(UiTestKit kit, Kind kind) => kit.Host.Renderer.Calls.Where(c => c.Kind == kind).ToList();

    [Fact]
    public void Canvases_draw_by_sort_order_and_hierarchies_parent_first_in_sibling_order()
    {
        var kit = new UiTestKit();
        var top = UiTestKit.NewCanvas("top", 2);
        var bottom = UiTestKit.NewCanvas("bottom", 1);
        UiTestKit.Box(top, "t", Vector2.Zero, new Vector2(10, 10)).color = new Color(0, 0, 1);
        var parent = UiTestKit.Box(bottom, "p", Vector2.Zero, new Vector2(10, 10));
        parent.color = new Color(1, 0, 0);
        UiTestKit.Box(parent, "child", Vector2.Zero, new Vector2(10, 10)).color = new Color(0, 1, 0);
        var sibling = UiTestKit.Box(bottom, "s", Vector2.Zero, new Vector2(10, 10));
        sibling.color = new Color(1, 1, 0);
        kit.Host.Step();
        Assert.Equal(new[] { "R", "G", "Y", "B" }, Calls(kit, Kind.FillRect).Select(Name));

        // Moving the parent takes its child along, so red and green stay together after yellow,
        // and blue stays last on its own canvas.
        parent.rectTransform.SetAsLastSibling();
        kit.Host.Step();
        Assert.Equal(new[] { "Y", "R", "G", "B" }, Calls(kit, Kind.FillRect).Select(Name));

        // Yellow has both red and green above zero, so it has to be tested before either of them.
        static string Name(HeadlessRenderer.Call c) => c.Color.r > 0 && c.Color.g > 0 ? "Y" : c.Color.r > 0 ? "R" : c.Color.g > 0 ? "G" : "B";
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_a_transparent_group_draws_nothing()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var panel = UiTestKit.Box(canvas, "panel", Vector2.Zero, new Vector2(100, 100));
        // The panel's own alpha counts for its image alone: it draws at 0.8 × 0.5 = 0.4, while the
        // inner image gets just the two groups, 1 × 0.5 × 0.5 = 0.25.
        panel.color = new Color(1, 1, 1, 0.8f);
        var outer = panel.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var inner = UiTestKit.Box(panel, "inner", Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        inner.gameObject.GetComponent<Image>()!.cornerRadius = 10;
        kit.Host.Step();
        Assert.Equal(0.4f, Calls(kit, Kind.FillRect)[0].Color.a, 4);
        var rounded = Calls(kit, Kind.FillRoundedRect).Single();
        Assert.Equal(0.25f, rounded.Color.a, 4);
        Assert.Equal(10f, rounded.Value, 3);

        outer.alpha = 0f;
        kit.Host.Step();
        Assert.Equal(0, kit.Host.Renderer.TotalDrawCalls);
    }

    [Fact]
    public void Masks_clip_their_children_and_children_outside_the_clip_are_skipped()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var viewport = UiTestKit.Box(canvas, "viewport", Vector2.Zero, new Vector2(200, 100));
        var mask = viewport.gameObject.AddComponent<Mask>();
        mask.showMaskGraphic = false;
        UiTestKit.Box(viewport, "inside", Vector2.Zero, new Vector2(50, 50));
        // The viewport reaches 50 units above its centre and this box spans 375 to 425, so it is
        // skipped. The box named "after" has the same position but hangs from the canvas, so it
        // draws once the clip is popped.
        UiTestKit.Box(viewport, "outside", new Vector2(0, 400), new Vector2(50, 50));
        UiTestKit.Box(canvas, "after", new Vector2(0, 400), new Vector2(50, 50));
        kit.Host.Step();

        var calls = kit.Host.Renderer.Calls.Where(c => c.Kind != Kind.Clear).Select(c => c.Kind).ToList();
        Assert.Equal(new[] { Kind.PushClip, Kind.FillRect, Kind.PopClip, Kind.FillRect }, calls);
        // Centred in 720 × 1280: (720 - 200) / 2 = 260 and (1280 - 100) / 2 = 590.
        Assert.Equal(new RectF(260, 590, 200, 100), Calls(kit, Kind.PushClip)[0].Rect);
        Assert.Equal(0, kit.Host.Renderer.ClipDepth);
    }

    [Fact]
    public void Images_draw_sprites_sliced_and_rotated_rectangles_in_window_pixels()
    {
        var kit = new UiTestKit(1080, 1920);
        var canvas = UiTestKit.NewCanvas();
        var tex = new TextureHandle(7, 64, 64);
        var sliced = UiTestKit.Box(canvas, "sliced", new Vector2(0, 100), new Vector2(200, 100));
        sliced.sprite = new Sprite(tex, border: new Vector4(8, 8, 8, 8));
        sliced.type = Image.Type.Sliced;
        var bar = UiTestKit.Box(canvas, "bar", Vector2.Zero, new Vector2(100, 10));
        bar.rectTransform.pivot = new Vector2(0, 0.5f);
        bar.rectTransform.localEulerAngles = new Vector3(0, 0, 90);
        kit.Host.Step();

        // At scale 1.5 the box is 300 × 150 px. Its centre lies 150 px above the middle, at y 810,
        // so the top edge is 735 and the left edge 540 - 150 = 390.
        Assert.Equal(new RectF(390, 1920 / 2f - 150 - 75, 300, 150), Calls(kit, Kind.DrawTextureNineSlice).Single().Rect);
        var rotated = Calls(kit, Kind.FillRectRotated).Single();
        Assert.Equal(-90f, rotated.Value, 3);                 // a quarter turn counter-clockwise, clockwise-positive on screen
        Assert.Equal(new Vector2(0, 7.5f), rotated.A);        // pivot offset from the top-left, in pixels
        // The rectangle is recorded unrotated: its left edge sits on the screen centre because of
        // the pivot, and the angle and pivot travel separately.
        Assert.Equal(new RectF(540, 960 - 7.5f, 150, 15), rotated.Rect);
    }

    [Fact]
    public void Text_aligns_in_its_rectangle_wraps_on_spaces_and_keeps_special_glyphs()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var text = UiTestKit.Box(canvas, "t", Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Text>();
        text.gameObject.GetComponent<Image>()!.enabled = false;
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.text = "∞ é";
        kit.Host.Step();
        var call = Calls(kit, Kind.DrawText).Single();
        Assert.Equal("∞ é", call.Text);
        Assert.Equal(new Vector2(360 - 15, 640 - 10), call.A);

        text.alignment = TextAnchor.UpperLeft;
        text.text = "aaaaaaaaa bbbbbbbbb ccc"; // 10 px a character: 19 fit in 200 units, 23 do not
        kit.Host.Step();
        var lines = Calls(kit, Kind.DrawText);
        Assert.Equal(new[] { "aaaaaaaaa bbbbbbbbb", "ccc" }, lines.Select(l => l.Text));
        // The rectangle's top is 640 - 50 = 590 and a line is as high as the font size, 20. The
        // space at the break is dropped.
        Assert.Equal(new[] { 590f, 610f }, lines.Select(l => l.A.Y));
        Assert.Equal(2, text.lineCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_truncation_drops_extra_lines()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var text = UiTestKit.Box(canvas, "t", Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<Text>();
        text.gameObject.GetComponent<Image>()!.enabled = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 60;
        text.text = "12345";
        kit.Host.Step();
        Assert.Equal(40, text.resolvedFontSize); // 5 × 20 = 100 wide, 40 high

        text.text = "1234567890";
        kit.Host.Step();
        // Ten characters, each half the font size wide, fill 100 units at size 20, so width alone
        // now sets the limit.
        Assert.Equal(20, text.resolvedFontSize);

        text.resizeTextForBestFit = false;
        text.fontSize = 30;
        text.text = "a\nb\nc";
        kit.Host.Step();
        // One 30-unit line fits in 40 but two would need 60, so b and c are dropped until overflow
        // is allowed.
        Assert.Equal(new[] { "a" }, Calls(kit, Kind.DrawText).Select(c => c.Text));
        text.verticalOverflow = VerticalWrapMode.Overflow;
        kit.Host.Step();
        Assert.Equal(3, Calls(kit, Kind.DrawText).Count);
    }

    [Fact]
    public void Line_draws_between_its_points_scaled_to_pixels()
    {
        var kit = new UiTestKit(1440, 2560);
        var canvas = UiTestKit.NewCanvas();
        var holder = new GameObject("line", canvas.gameObject);
        var line = holder.AddComponent<Line>();
        line.thickness = 6;
        line.SetWorldPoints(new Vector2(100, 100), new Vector2(300, 500));
        kit.Host.Step();
        var call = Calls(kit, Kind.DrawLine).Single();
        // World points are already pixels with y up, so they are flipped, 2560 - 100 = 2460, but
        // not scaled. The thickness is in canvas units and doubles to 12.
        Assert.Equal(new Vector2(100, 2460), call.A);
        Assert.Equal(new Vector2(300, 2060), call.B);
        Assert.Equal(12f, call.Value, 3);
    }

    [Fact]
    public void Texts_without_a_font_draw_with_the_default_of_their_style_and_follow_new_defaults()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var regular = UiTestKit.Box(canvas, "r", new Vector2(0, 100), new Vector2(200, 40)).gameObject.AddComponent<Text>();
        var bold = UiTestKit.Box(canvas, "b", new Vector2(0, -100), new Vector2(200, 40)).gameObject.AddComponent<Text>();
        var own = UiTestKit.Box(canvas, "o", new Vector2(0, 300), new Vector2(200, 40)).gameObject.AddComponent<Text>();
        (regular.text, bold.text, own.text) = ("a", "b", "c");
        bold.fontStyle = FontStyle.Bold;
        own.font = new FontHandle(9);
        kit.Host.Step();
        // Sorted by text so that the ids line up as regular, bold, own, whatever the drawing
        // order. Without a font or new defaults, a text records id 0.
        Assert.Equal(new[] { 0, 0, 9 }, Calls(kit, Kind.DrawText).OrderBy(c => c.Text).Select(c => c.Font.Id));

        // No text is touched here: the next frame picks up the new defaults, and the explicit font
        // 9 still wins.
        DefaultFonts.Set(new FontHandle(1), new FontHandle(2));
        kit.Host.Step();
        Assert.Equal(new[] { 1, 2, 9 }, Calls(kit, Kind.DrawText).OrderBy(c => c.Text).Select(c => c.Font.Id));
    }

    [Fact]
    public void A_tee_draws_the_frame_and_copies_every_call_with_what_a_replay_needs()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var ring = UiTestKit.Box(canvas, "ring", new Vector2(0, 200), new Vector2(100, 100));
        (ring.cornerRadius, ring.outlineWidth, ring.fillCenter) = (30, 4, false);
        var picture = UiTestKit.Box(canvas, "picture", Vector2.Zero, new Vector2(100, 100));
        picture.sprite = new Sprite(new TextureHandle(3, 32, 32), new RectF(0, 0, 16, 32));
        var label = UiTestKit.Box(canvas, "label", new Vector2(0, -200), new Vector2(300, 40)).gameObject.AddComponent<Text>();
        (label.text, label.characterSpacing) = ("Zarvo", 2);

        var screen = new HeadlessRenderer { Record = true };
        var copy = new HeadlessRenderer { Record = true };
        var tee = new Zarvo.Engine.Rendering.TeeRenderer(screen) { Copy = copy };
        // Runs the loop directly with the tee, so the frame goes to screen and copy instead of the
        // host's renderer.
        kit.Host.Loop.RunFrame(kit.Host.Input, tee, 1f / 60f);

        Assert.Equal(screen.Calls, copy.Calls);
        Assert.Equal(30f, copy.Calls.Single(c => c.Kind == Kind.StrokeRoundedRect).Extra);
        Assert.Equal(new RectF(0, 0, 16, 32), copy.Calls.Single(c => c.Kind == Kind.DrawTexture).Source);
        Assert.Equal(2f, copy.Calls.Single(c => c.Kind == Kind.DrawText).Extra);

        tee.Copy = null;
        kit.Host.Loop.RunFrame(kit.Host.Input, tee, 1f / 60f);
        // Here the recording adds up across frames: screen holds two equal frames and copy just
        // the first, since the tee without a Copy draws to the screen alone.
        Assert.Equal(2 * copy.Calls.Count, screen.Calls.Count);
    }
}
