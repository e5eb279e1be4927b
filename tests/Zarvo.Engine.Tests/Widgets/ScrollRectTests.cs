/*
 * Checks a ScrollRect by feeding it scripted drags, wheel notches and direct position changes,
 * then reading where its content ended up. Each test creates a UiTestKit before its canvas, builds
 * a view with the View helper, and queues input in the kit's script starting at the host's next
 * frame. Queued input only takes effect once the host steps, so every assertion on a gesture
 * follows a Step. Content positions carry over from one gesture to the next within a test, so the
 * expected numbers depend on the order of the gestures.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Widgets;

public class ScrollRectTests
{
    /// <summary>A 400×400 view at the window centre over content of the given size, pinned at its left/top edge.</summary>
    private static ScrollRect View(GameObject parent, string name, Vector2 contentSize, bool horizontal)
    {
        var view = UiTestKit.Box(parent, name, Vector2.Zero, new Vector2(400, 400));
        view.color = Color.clear;
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject(name + "-content", view.gameObject).rectTransform;
        content.sizeDelta = contentSize;
        // Anchors and pivot share the edge where scrolling starts, so an unscrolled view reads 0.
        // From there a horizontal view scrolls towards negative X and a vertical one towards
        // positive Y.
        content.anchorMin = content.anchorMax = content.pivot = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        return scroll;
    }

    [Fact]
    public void Normalised_position_maps_onto_the_hidden_length_and_is_clamped()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var scroll = View(canvas.gameObject, "pages", new Vector2(1200, 400), horizontal: true);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);

        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 4);
        scroll.horizontalNormalizedPosition = 1f;
        // The hidden length is 1200 - 400 = 800, so position 1 puts the content at -800 and 0.25
        // puts it at -200.
        Assert.Equal(-800f, scroll.content!.anchoredPosition.X, 2);
        scroll.horizontalNormalizedPosition = 0.25f;
        Assert.Equal(-200f, scroll.content.anchoredPosition.X, 2);
        scroll.horizontalNormalizedPosition = 7f;
        Assert.Equal(-800f, scroll.content.anchoredPosition.X, 2);
        // Three assignments give three events: building the view and reading the position raise
        // none, and the out-of-range 7 is still reported, but as the clamped 1.
        Assert.Equal(3, seen.Count);
        Assert.Equal(1f, seen[^1].X, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_stops_at_the_ends()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var scroll = View(canvas.gameObject, "list", new Vector2(400, 1000), horizontal: false);
        var row = UiTestKit.Box(scroll.content!.gameObject, "row", new Vector2(0, -50), new Vector2(400, 100));
        var clicks = 0;
        row.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        // Dragging up by 250 pixels reveals rows further down; the button under the press is not clicked.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(360, 620), new Vector2(360, 370));
        kit.Host.Step(7);
        Assert.Equal(250f, scroll.content.anchoredPosition.Y, 2);
        // The vertical position counts down from 1 at the top. With 1000 - 400 = 600 hidden,
        // scrolling by 250 leaves 1 - 250/600, about 0.583.
        Assert.Equal(1f - 250f / 600f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);

        // Dragging down by 700 asks for more than the 250 scrolled so far, so the content stops at
        // 0 instead of going to -450.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(360, 500), new Vector2(360, 1200));
        kit.Host.Step(7);
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 2);

        // Dragging up by 800 overshoots the other end: the content stops at the hidden 600, where
        // the normalised position is 0.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(360, 800), new Vector2(360, 0));
        kit.Host.Step(7);
        Assert.Equal(600f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_along_the_other_axis_is_handed_to_the_scroll_view_above()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var pages = View(canvas.gameObject, "pages", new Vector2(1200, 400), horizontal: true);
        var inner = View(pages.content!.gameObject, "list", new Vector2(400, 1000), horizontal: false);
        // The pages content is 1200 wide, so the list is anchored to its left edge and offset by
        // half of its own 400 width to sit on the first page.
        inner.gameObject.rectTransform.anchorMin = inner.gameObject.rectTransform.anchorMax = new Vector2(0, 0.5f);
        inner.gameObject.rectTransform.anchoredPosition = new Vector2(200, 0);
        inner.forwardCrossAxisDrag = true;

        // The move is 200 to the left and only 10 down, so the outer pages take it and the
        // vertical list stays at 0.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(500, 640), new Vector2(300, 650));
        kit.Host.Step(7);
        Assert.Equal(-200f, pages.content.anchoredPosition.X, 2);
        Assert.Equal(0f, inner.content!.anchoredPosition.Y, 2);

        // This one is 10 across and 200 up, so the list keeps it. The pages must stay at the -200
        // left by the first drag, without picking up the stray 10.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(300, 700), new Vector2(310, 500));
        kit.Host.Step(7);
        Assert.Equal(-200f, pages.content.anchoredPosition.X, 2);
        Assert.Equal(200f, inner.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_disabled_scroll_view_ignores_drags_and_the_wheel_scrolls()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var scroll = View(canvas.gameObject, "list", new Vector2(400, 1000), horizontal: false);
        scroll.enabled = false;
        // The same 250 pixel drag scrolls an enabled view by 250 in the dragging test, so a 0 here
        // comes from the view being disabled.
        kit.Script.Drag(kit.Host.NextFrame, new Vector2(360, 620), new Vector2(360, 370));
        kit.Host.Step(7);
        Assert.Equal(0f, scroll.content!.anchoredPosition.Y, 2);

        scroll.enabled = true;
        // Negative notches scroll down the list, which makes the content's Y grow.
        kit.Script.Move(kit.Host.NextFrame, 360, 640).Wheel(kit.Host.NextFrame, -2);
        kit.Host.Step();
        Assert.Equal(2 * scroll.scrollSensitivity, scroll.content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// The expected step is row height plus spacing: 110 + 20 = 130 for the grid, which goes by its
    /// cell size, and 90 + 6 = 96 for the column, which goes by the row's own height. The -1 is
    /// only a marker, replaced below by the view's sensitivity.
    /// </summary>
    [Theory]
    [InlineData("grid", 130f)]
    [InlineData("column", 96f)]
    [InlineData("none", -1f)]
    public void A_wheel_notch_moves_a_laid_out_list_by_one_row(string layout, float step)
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var scroll = View(canvas.gameObject, "list", new Vector2(400, 3000), horizontal: false);
        var content = scroll.content!.gameObject;
        if (layout == "grid")
        {
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(120, 110);
            grid.spacing = new Vector2(10, 20);
        }
        else if (layout == "column") content.AddComponent<VerticalLayoutGroup>().spacing = 6;
        for (var i = 0; i < 20; i++) new GameObject("row" + i, content).rectTransform.sizeDelta = new Vector2(400, 90);
        kit.Host.Step();
        // Without a layout the view's own sensitivity holds.
        if (step < 0) step = scroll.scrollSensitivity;

        kit.Script.Move(kit.Host.NextFrame, 360, 640).Wheel(kit.Host.NextFrame, -1);
        kit.Host.Step();
        Assert.Equal(step, scroll.content.anchoredPosition.Y, 2);
        // The notches add to the first one, so the total is four steps, for example 4 * 96 = 384
        // for the column. The pointer is not moved again and still rests over the view.
        kit.Script.Wheel(kit.Host.NextFrame, -3);
        kit.Host.Step();
        Assert.Equal(4 * step, scroll.content.anchoredPosition.Y, 2);
    }
}
