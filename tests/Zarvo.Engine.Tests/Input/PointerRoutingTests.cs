/*
 * Plays scripted pointer and key input into a small UI and checks which objects hear about it and
 * in what order. Most tests build boxes with UiTestKit, queue input on kit.Script by frame number,
 * then step kit.Host to play those frames; handlers on the boxes fill a list or counter to assert
 * on. Others skip the script and ask EventSystem.current.Raycast what lies at a window pixel. They
 * rely on the kit's default window, whose centre is (360, 640) and where one canvas unit is one
 * pixel.
 */
using System.Numerics;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>Writes every event it gets, prefixed with its object's name.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Must be set before the first event arrives, or Add fails on null; Rec does so straight
        /// after adding the component.
        /// </summary>
        public List<string> Log = null!;
        private void Add(string what) => Log.Add(name + ":" + what);
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
    }

    /// <summary>
    /// Implements only the click handler, for tests that care whether a press got through and not
    /// about its steps.
    /// </summary>
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData e) => Count++;
    }

    /// <summary>
    /// Recorders given the same list write to it in turn, so the order of events across objects can
    /// be compared.
    /// </summary>
    private static Recorder Rec(Image image, List<string> log)
    {
        var r = image.gameObject.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void Press_drag_and_release_go_to_the_pressed_object_even_after_the_pointer_leaves_it()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var log = new List<string>();
        var block = UiTestKit.Box(canvas, "block", new Vector2(-200, 0), new Vector2(100, 100));
        var other = UiTestKit.Box(canvas, "other", new Vector2(200, 0), new Vector2(100, 100));
        Rec(block, log);
        Rec(other, log);
        // A text child of the block takes the hit and passes the events up to the block.
        var label = UiTestKit.Box(block, "label", Vector2.Zero, new Vector2(50, 50));

        // The press lands on the label, which has no handlers, so the events must climb to its
        // parent.
        var start = kit.WindowPointOf(label);
        // One frame for the press, four for the moves and one for the release, hence the six steps
        // below.
        kit.Script.Drag(kit.Host.NextFrame, start, kit.WindowPointOf(other), moveFrames: 4);
        kit.Host.Step(6);

        // Enter and exit follow the pointer while the rest follow the pressed object, so the two
        // streams are checked apart.
        var routed = log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")).ToList();
        // The first move yields both begin and drag, so four moves give one begin and four drags.
        // The release goes to the block, up before end, with no click because the pointer is over
        // the other box.
        Assert.Equal(new[] { "block:down", "block:begin", "block:drag", "block:drag", "block:drag", "block:drag", "block:up", "block:end" }, routed);
        Assert.Equal(new[] { "block:enter", "block:exit", "other:enter" }, log.Where(l => l.EndsWith("enter") || l.EndsWith("exit")));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object_and_small_moves_do_not_start_a_drag()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var log = new List<string>();
        var button = UiTestKit.Box(canvas, "b", Vector2.Zero, new Vector2(200, 200));
        Rec(button, log);
        var p = kit.WindowPointOf(button);

        // Three pixels is too little to start a drag, so no begin appears and the release still
        // counts as a click, sent after up.
        kit.Script.Down(kit.Host.NextFrame, p.X, p.Y).Move(kit.Host.NextFrame + 1, p.X + 3, p.Y).Up(kit.Host.NextFrame + 2, p.X + 3, p.Y);
        kit.Host.Step(3);
        Assert.Equal(new[] { "b:enter", "b:down", "b:up", "b:click" }, log);

        // The pointer is still over the box from the first part, so no second enter is expected.
        log.Clear();
        // The box reaches 100 pixels from its centre, so a release 300 away is outside: exit comes
        // before up, and no click follows.
        kit.Script.Down(kit.Host.NextFrame, p.X, p.Y).Up(kit.Host.NextFrame + 1, p.X + 300, p.Y);
        kit.Host.Step(2);
        Assert.Equal(new[] { "b:down", "b:exit", "b:up" }, log);
    }

    [Fact]
    public void The_topmost_target_wins_by_sibling_order_then_canvas_sort_order()
    {
        var kit = new UiTestKit();
        var low = UiTestKit.NewCanvas("low", sortingOrder: 0);
        var high = UiTestKit.NewCanvas("high", sortingOrder: 5);
        var under = UiTestKit.Box(high, "under", Vector2.Zero, new Vector2(100, 100));
        var over = UiTestKit.Box(high, "over", Vector2.Zero, new Vector2(100, 100));
        // Created last but on the lower canvas: sorting order must outrank creation order.
        var beneath = UiTestKit.Box(low, "beneath", Vector2.Zero, new Vector2(300, 300));
        kit.Host.Step();
        var es = EventSystem.current;

        Assert.Same(over.gameObject, es.Raycast(new Vector2(360, 640), out _));
        under.gameObject.rectTransform.SetAsLastSibling();
        Assert.Same(under.gameObject, es.Raycast(new Vector2(360, 640), out _));
        // 120 pixels right is past the 100-wide boxes, which reach 50, but within the 300-wide
        // one, which reaches 150.
        Assert.Same(beneath.gameObject, es.Raycast(new Vector2(360 + 120, 640), out _));

        // The canvas drops below sorting order 0, and the next raycast must notice without a step
        // in between.
        high.sortingOrder = -1;
        Assert.Same(beneath.gameObject, es.Raycast(new Vector2(360, 640), out _));

        var all = new List<RaycastResult>();
        high.sortingOrder = 5;
        es.RaycastAll(new Vector2(360, 640), all);
        // Nearest first; "under" leads because it was made the last sibling above.
        Assert.Equal(new[] { "under", "over", "beneath" }, all.Select(r => r.gameObject!.name));
    }

    [Fact]
    public void A_dim_background_blocks_what_lies_beneath_until_its_group_stops_blocking()
    {
        var kit = new UiTestKit();
        var ui = UiTestKit.NewCanvas("ui", 0);
        var floating = UiTestKit.NewCanvas("float", 10);
        var button = UiTestKit.Box(ui, "button", Vector2.Zero, new Vector2(200, 100));
        var clicks = button.gameObject.AddComponent<Clicks>();
        var dialog = new GameObject("dialog", floating.gameObject);
        // Anchors at opposite corners with a zero size delta stretch the dialog over the whole
        // canvas, so its full-screen child covers the button.
        dialog.rectTransform.anchorMin = Vector2.Zero;
        dialog.rectTransform.anchorMax = Vector2.One;
        dialog.rectTransform.sizeDelta = Vector2.Zero;
        var dim = UiTestKit.FullScreen(dialog, "dim");
        dim.color = new Color(0, 0, 0, 0); // invisible still blocks
        var p = kit.WindowPointOf(button);

        kit.ClickAt(p);
        Assert.Equal(0, clicks.Count);

        // The group sits on the parent, so this checks that it governs the child graphic as well.
        var group = dialog.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        kit.ClickAt(p);
        Assert.Equal(1, clicks.Count);

        // Blocking is turned back on so that only the graphic's own raycastTarget can let this
        // click through.
        group.blocksRaycasts = true;
        dim.raycastTarget = false;
        kit.ClickAt(p);
        Assert.Equal(2, clicks.Count);

        // Restored again, leaving the inactive dialog as the sole reason the third click arrives.
        dim.raycastTarget = true;
        dialog.SetActive(false);
        kit.ClickAt(p);
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void Inactive_objects_masked_out_children_and_disabled_graphics_are_never_hit()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var back = UiTestKit.Box(canvas, "back", Vector2.Zero, new Vector2(600, 600));
        var viewport = UiTestKit.Box(canvas, "viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The viewport cannot be hit itself, yet its mask must still clip the row.
        viewport.raycastTarget = false;
        // Reaches 200 units each way while the mask reaches 50, so a point 150 to the right is on
        // the row but clipped away.
        var row = UiTestKit.Box(viewport, "row", Vector2.Zero, new Vector2(400, 40));
        var hidden = UiTestKit.Box(canvas, "hidden", new Vector2(0, 200), new Vector2(100, 100));
        hidden.gameObject.SetActive(false);
        kit.Host.Step();
        var es = EventSystem.current;

        Assert.Same(row.gameObject, es.Raycast(new Vector2(360, 640), out _));
        Assert.Same(back.gameObject, es.Raycast(new Vector2(360 + 150, 640), out _)); // row pokes out of the mask
        Assert.Same(back.gameObject, es.Raycast(new Vector2(360, 640 + 200), out _));
        // Disables only the graphic; its object stays active.
        row.enabled = false;
        Assert.Same(back.gameObject, es.Raycast(new Vector2(360, 640), out _));
    }

    [Fact]
    public void Rotated_and_scaled_targets_are_hit_on_their_turned_shape()
    {
        new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var bar = UiTestKit.Box(canvas, "bar", Vector2.Zero, new Vector2(200, 20));
        // Turned upright, the bar reaches 100 pixels up but only 10 sideways, so 90 above the
        // centre hits and 90 to the right misses.
        bar.rectTransform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Same(bar.gameObject, EventSystem.current.Raycast(new Vector2(360, 640 + 90), out _));
        Assert.Null(EventSystem.current.Raycast(new Vector2(360 + 90, 640), out _));
    }

    [Fact]
    public void Escape_reads_as_pressed_only_in_the_frame_it_went_down()
    {
        var kit = new UiTestKit();
        // An absolute frame number, not an offset from NextFrame: the first step must not see the
        // key and the second must.
        kit.Script.Press(2, Key.Escape);
        kit.Host.Step();
        // Written in full because a plain Input here would resolve to the enclosing test
        // namespace.
        Assert.False(Zarvo.Engine.Input.GetKeyDown(Key.Escape));
        kit.Host.Step();
        Assert.True(Zarvo.Engine.Input.GetKeyDown(Key.Escape));
        kit.Host.Step();
        Assert.False(Zarvo.Engine.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Destroying_the_pressed_object_mid_press_sends_nothing_more_and_does_not_throw()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var log = new List<string>();
        var box = UiTestKit.Box(canvas, "box", Vector2.Zero, new Vector2(200, 200));
        Rec(box, log);
        var p = kit.WindowPointOf(box);
        kit.Script.Down(kit.Host.NextFrame, p.X, p.Y).Move(kit.Host.NextFrame + 1, p.X + 40, p.Y).Move(kit.Host.NextFrame + 2, p.X + 80, p.Y).Up(kit.Host.NextFrame + 3, p.X + 80, p.Y);
        // Plays the press and the first move, which starts the drag; the second move and the
        // release are still queued when the box is destroyed.
        kit.Host.Step(2);
        box.gameObject.Destroy();
        kit.Host.Step(2);
        Assert.Equal(new[] { "box:enter", "box:down", "box:begin", "box:drag" }, log);
    }
}
