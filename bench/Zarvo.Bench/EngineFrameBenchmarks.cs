/*
 * Measures one engine frame without a window, by building a single screen and stepping the same
 * EngineLoop over it. Setup resets the world first, builds the screen into it and runs warm-up
 * frames, so Frames starts with a drag already under way. The loop, the renderer and the pointer
 * are fields, so each invocation of Frames carries on from where the last one stopped. BuildScreen
 * hands nothing back: the loop is given just the pointer, the renderer and a time step, and finds
 * the objects through the engine's shared state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Bench;

/// <summary>
/// Headless frames of a full game-like screen: a board of 40 blocks (rounded image + text each) on a panel,
/// a top bar with texts and buttons, a scrolled list of rows behind a mask, and a dimmed dialog on a second
/// canvas. The pointer hovers and drags over the board so raycasts and drag events run every frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    /// <summary>
    /// BenchmarkDotNet divides each result by this number, so the figures are per frame; the loop
    /// in Frames has to run exactly as many.
    /// </summary>
    private const int FramesPerOp = 10_000;
    private readonly EngineLoop loop = new();
    /// <summary>
    /// The same instance serves the warm-up and the measurement, because its one press happens on
    /// its first poll.
    /// </summary>
    private readonly SweepingPointer pointer = new();
    private HeadlessRenderer renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same random sequence.
        World.Reset(new SystemRandomSource(7));
        renderer = new HeadlessRenderer(1080, 2400);
        BuildScreen();
        // The first of these 120 frames carries the press, the rest move the held pointer. Counts
        // are cleared before each frame, so the line printed next describes the last frame alone.
        for (var i = 0; i < 120; i++) { renderer.ResetCounts(); loop.RunFrame(pointer, renderer, 1f / 60f); }
        // A check that the screen is really drawn and the drag really started; the leading slashes
        // mark the line as a remark in BenchmarkDotNet's output.
        Console.WriteLine($"// frame draws {renderer.TotalDrawCalls} calls ({renderer.Count(HeadlessRenderer.CallKind.DrawText)} texts), {loop.UiRenderer.DrawnGraphics} widgets; dragging: {Zarvo.Engine.EventSystems.EventSystem.current.pointerEventData.dragging}");
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            renderer.ResetCounts();
            loop.RunFrame(pointer, renderer, 1f / 60f);
        }
    }

    /// <summary>Holds the pointer down on the board and sweeps it back and forth, so every frame routes a drag.</summary>
    private sealed class SweepingPointer : IInputSource
    {
        private long frame;

        public void Poll(InputSnapshot snapshot)
        {
            // Counted up before use, so the first poll sees 1 and is the one that reports the
            // press.
            frame++;
            snapshot.PointerDown = frame == 1;
            snapshot.PointerHeld = true;
            // x climbs from 300 to 699 and y from 1400 to 1699, one unit a frame, each jumping
            // back to its start. The periods of 400 and 300 differ, so the path repeats after 1200
            // frames.
            snapshot.PointerPosition = new Vector2(300 + frame % 400, 1400 + frame % 300);
        }
    }

    private static void BuildScreen()
    {
        var ui = NewCanvas("ui", 0);
        var floating = NewCanvas("float", 10);

        var background = Stretch(new GameObject("bg", ui.gameObject)).AddComponent<Image>();
        background.color = new Color(0.1f, 0.1f, 0.12f);

        // Both anchors lie on the parent's top edge, from x = 0 to x = 1, so a width delta of 0
        // means full width, and the pivot at the top makes the 200 units hang downwards.
        var top = new GameObject("top", ui.gameObject).rectTransform;
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = Vector2.One;
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(0, 200);
        top.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f);
        var row = top.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 4; i++)
        {
            // Position is left at zero because the layout group on the bar arranges the buttons.
            var b = Box(top.gameObject, "btn" + i, Vector2.Zero, new Vector2(150, 120));
            b.cornerRadius = 20;
            b.gameObject.AddComponent<Button>();
            Label(b.gameObject, "Btn " + i, 36);
        }

        var board = Box(ui.gameObject, "board", new Vector2(0, -100), new Vector2(700, 1120));
        board.cornerRadius = 24;
        board.gameObject.AddComponent<Touch>();
        var lines = new GameObject("lines", board.gameObject);
        for (var id = 0; id < 40; id++)
        {
            var c = id % 5;
            var r = id / 5;
            // Five columns and eight rows, 140 units apart and centred on the board: id 0 lands at
            // (-280, 490) and id 39 at (280, -490). Blocks of 128 leave gaps of 12.
            var block = Box(board.gameObject, "block" + id, new Vector2(140 * (c - 2), 140 * (3.5f - r)), new Vector2(128, 128));
            block.cornerRadius = 16;
            block.color = new Color(0.3f + c * 0.1f, 0.4f, 0.8f - r * 0.05f);
            // Labels run through the powers of two from 2 (id 0) to 4096 (id 11) and start again
            // at id 12, so text lengths vary from one to four digits.
            Label(block.gameObject, (1 << (id % 12 + 1)).ToString(), 48).resizeTextForBestFit = true;
            var line = new GameObject("line" + id, lines).AddComponent<Line>();
            line.startPoint = block.rectTransform.anchoredPosition;
            line.endPoint = line.startPoint + new Vector2(140, 0);
        }

        var view = Box(ui.gameObject, "list", new Vector2(0, -900), new Vector2(700, 300));
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("content", view.gameObject).rectTransform;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(700, 1200);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // Twenty rows of 80 with gaps of 8 add up to 1752 units against a view of 300, which gives
        // the mask plenty to cut off.
        for (var i = 0; i < 20; i++)
        {
            var item = Box(content.gameObject, "row" + i, Vector2.Zero, new Vector2(700, 80));
            Label(item.gameObject, "Row " + i + " ∞", 30);
        }

        var dialog = Stretch(new GameObject("dialog", floating.gameObject));
        var group = dialog.AddComponent<CanvasGroup>();
        group.alpha = 0.9f;
        var dim = Stretch(new GameObject("dim", dialog)).AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.3f);
        dim.raycastTarget = false; // a hint overlay that lets the board take the drag
        var panel = Box(dialog, "panel", new Vector2(0, 300), new Vector2(600, 300));
        panel.cornerRadius = 30;
        Label(panel.gameObject, "A dialog title that wraps over lines", 40);
        panel.raycastTarget = false;
    }

    /// <summary>
    /// Gives the sweeping pointer a receiver on the board; each handler just stores the position,
    /// so the cost measured is the routing.
    /// </summary>
    private sealed class Touch : Component, Zarvo.Engine.EventSystems.IPointerDownHandler, Zarvo.Engine.EventSystems.IDragHandler, Zarvo.Engine.EventSystems.IPointerUpHandler
    {
        public Vector2 Last;
        public void OnPointerDown(Zarvo.Engine.EventSystems.PointerEventData e) => Last = e.position;
        public void OnDrag(Zarvo.Engine.EventSystems.PointerEventData e) => Last = e.position;
        public void OnPointerUp(Zarvo.Engine.EventSystems.PointerEventData e) => Last = e.position;
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// Anchors in opposite corners with no size delta make the rectangle match its parent. The same
    /// object is returned, so calls can be chained.
    /// </summary>
    private static GameObject Stretch(GameObject go)
    {
        go.rectTransform.anchorMin = Vector2.Zero;
        go.rectTransform.anchorMax = Vector2.One;
        go.rectTransform.sizeDelta = Vector2.Zero;
        return go;
    }

    private static Image Box(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.rectTransform.anchoredPosition = position;
        go.rectTransform.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The text goes on a child object of its own, stretched over the parent, so a labelled box
    /// counts as two objects and two graphics.
    /// </summary>
    private static Text Label(GameObject parent, string text, int size)
    {
        var t = Stretch(new GameObject("text", parent)).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }
}
