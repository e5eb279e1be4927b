/*
 * Walks the active UI tree depth first from each root canvas and turns what it passes into
 * widgets, views, board cells and a screen name. Read drives it: Walk carries alpha and clip down
 * the tree and calls Record on each node, which also notes the views, tutorial and game board that
 * ScreenName and ReadCells rely on afterwards, so the walk has to come first. The stillness counts
 * compare each read with the one before, so an instance keeps state between calls and needs one
 * read per frame for them to grow.
 */
using System.Numerics;
using System.Text;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Zarvo.App.Automation;

/// <summary>
/// Reads the scene the way the renderer draws it (root canvases in order, children after their parent, canvas
/// groups multiplying alpha, masks clipping) into a <see cref="SceneState"/>. Reads only: nothing here changes the
/// game.
/// </summary>
public sealed class SceneProbe
{
    private readonly string sceneName;
    /// <summary>
    /// Path of the node being walked. Walk appends to it and cuts it back, and Record copies it
    /// out.
    /// </summary>
    private readonly StringBuilder path = new();
    /// <summary>
    /// Filled in drawing order during the walk, whatever the clip left of the view.
    /// </summary>
    private readonly List<(VekView View, string Path)> drawnViews = new();
    private SceneState state = new();
    private UITutorial? tutorial;
    private UIGameBoard? gameBoard;
    private long lastFrame = -1;
    /// <summary>
    /// Widget rectangles and still counts of the previous read, by path; the two dictionaries swap
    /// roles after each read.
    /// </summary>
    private Dictionary<string, (RectF Rect, int Still)> lastRects = new();
    private Dictionary<string, (RectF Rect, int Still)> rects = new();
    private int lastCells;
    private int stillFrames;

    public SceneProbe(string sceneName) => this.sceneName = sceneName;

    /// <summary>The scene now; call between frames, after a frame was drawn.</summary>
    public SceneState Read(long frame, Func<bool> settled)
    {
        state = new SceneState
        {
            frame = frame,
            time = World.Clock.Time,
            scene = sceneName,
            width = Screen.width,
            height = Screen.height,
            queueIdle = !SequenceQueue.playing && SequenceQueue.sequences.Count == 0,
        };
        drawnViews.Clear();
        tutorial = null;
        gameBoard = null;
        var window = new RectF(0, 0, Screen.width, Screen.height);
        var canvases = Canvas.Ordered;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas || !canvas.isActiveAndEnabled) continue;
            path.Clear();
            Walk(canvas.gameObject, 1f, window);
        }
        // Backwards, so the view drawn last, the topmost, comes first in the list.
        for (var i = drawnViews.Count - 1; i >= 0; i--)
        {
            var (view, viewPath) = drawnViews[i];
            state.views.Add(new ViewState { name = view.gameObject.name, path = viewPath, type = view.GetType().Name });
        }
        state.screen = ScreenName();
        state.rewardedReady = Vek.AdSdk.Existing is { } ads && Vek.AdConfig.Existing is not null && ads.IsVideoReady();
        ReadCells();
        // The callback is asked only when the queue is idle.
        state.settled = state.queueIdle && settled();
        var cells = CellsHash();
        // A skipped or repeated frame number breaks the run and sends the counts back to 0:
        // unchanged reads at frames 10, 11, 12 add one each time, but going from 10 to 12 gives 0.
        var consecutive = frame == lastFrame + 1;
        stillFrames = consecutive && cells == lastCells ? stillFrames + 1 : 0;
        foreach (var w in state.widgets)
        {
            var r = new RectF(w.x, w.y, w.w, w.h);
            // Widgets are compared exactly, without rounding, so the smallest move or resize
            // restarts the count; a path not seen in the previous read starts at 0.
            var still = consecutive && lastRects.TryGetValue(w.path, out var last) && last.Rect == r ? last.Still + 1 : 0;
            w.still = still;
            rects[w.path] = (r, still);
        }
        (lastFrame, lastCells) = (frame, cells);
        state.cellsStill = stillFrames;
        (lastRects, rects) = (rects, lastRects);
        // Cleared only after the swap, so this read's rectangles survive in lastRects and the
        // older set is emptied for reuse.
        rects.Clear();
        return state;
    }

    private void Walk(GameObject node, float alpha, RectF clip)
    {
        if (!node.activeSelf || node.IsDestroyed) return;
        var mark = path.Length;
        if (mark > 0) path.Append('/');
        path.Append(node.name);
        var clips = false;
        var components = node.Components;
        // All components are looked at before the node is recorded, because a canvas group or mask
        // on the node itself affects its own alpha or its children's clip.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            // A group of 0.5 inside one of 0.4 gives 0.2; one that ignores its parents starts
            // again from its own alpha.
            if (c is CanvasGroup group) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            else if (c is RectMask2D or Mask) clips = true;
        }
        // A node this faint is left out together with its whole subtree, so its views do not count
        // as drawn.
        if (alpha > 0.001f)
        {
            var bounds = ToWindow(node.rectTransform.GetWorldBounds());
            Record(node, bounds, clip);
            // Narrowed after Record, so a mask cuts its children but not itself. The parameter is
            // a copy, so siblings keep the parent's clip.
            if (clips) clip = Intersect(clip, bounds);
            var children = node.Children;
            for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, clip);
        }
        // Cuts the path back to the parent's, ready for the next sibling.
        path.Length = mark;
    }

    /// <summary>
    /// Adds one widget for the node, even when it is clipped away entirely; visible is then false.
    /// </summary>
    private void Record(GameObject node, RectF bounds, RectF clip)
    {
        var kind = "Object";
        string? text = null;
        Selectable? control = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            // A view or control sets the kind whatever came before, while text replaces only
            // Object or Image, and scroll and image only Object. An Image followed by a Button, or
            // the reverse, therefore ends as Button.
            switch (c)
            {
                case VekView view:
                    kind = "View";
                    drawnViews.Add((view, path.ToString()));
                    if (view is UITutorial t) tutorial = t;
                    break;
                case UIGameBoard board:
                    gameBoard = board;
                    break;
                case Selectable s:
                    control = s;
                    kind = s switch { Toggle => "Toggle", Slider => "Slider", InputField => "Input", _ => "Button" };
                    break;
                case ScrollRect when kind == "Object":
                    kind = "Scroll";
                    break;
                case Text label:
                    text = label.text;
                    if (kind is "Object" or "Image") kind = "Text";
                    break;
                case Image when kind == "Object":
                    kind = "Image";
                    break;
            }
        }
        var shown = Intersect(clip, bounds);
        var visible = shown.width > 0 && shown.height > 0;
        // A control without a text of its own takes its caption from a child label; an empty own
        // text is kept.
        if (control is not null && text is null) text = node.GetComponentInChildren<Text>()?.text;
        state.widgets.Add(new WidgetState
        {
            name = node.name,
            path = path.ToString(),
            kind = kind,
            x = bounds.x,
            y = bounds.y,
            w = bounds.width,
            h = bounds.height,
            visible = visible,
            interactable = control is not null && visible && control.IsInteractable() && Reaches(node, shown) && !InShowingDialog(node),
            text = text,
        });
    }

    /// <summary>Inside a dialog whose show animations still play: its card may still move under a press.</summary>
    private static bool InShowingDialog(GameObject node)
    {
        for (var n = node; n is not null; n = n.parent)
            if (n.GetComponent<UIDialog>() is { IsShowing: true }) return true;
        return false;
    }

    /// <summary>A press at the middle of the shown part lands on the object or one of its children.</summary>
    private static bool Reaches(GameObject node, RectF shown)
    {
        // Flipped back to y up for the raycast: with a screen height of 800, a part at y 100 and
        // 50 high has its middle at 125, giving 675.
        var centre = new Vector2(shown.x + shown.width / 2, Screen.height - (shown.y + shown.height / 2));
        for (var hit = EventSystem.current.Raycast(centre, out _); hit is not null; hit = hit.parent)
            if (ReferenceEquals(hit, node)) return true;
        return false;
    }

    /// <summary>The shell's screen, judged by what was drawn: a page fading in counts once some of it shows.</summary>
    private string ScreenName()
    {
        var ui = UIManager.Instance;
        if (ui is null) return "none";
        if (Drawn(ui.uiLoading)) return "loading";
        if (Drawn(ui.uiGame)) return "game";
        // Checked by activity rather than by drawing, so an active control on page 1 whose home is
        // not drawn yet gives "none".
        if (ui.uiControl is { } control && control.gameObject.activeInHierarchy)
            return control.CurrentPage != 1 ? "options" : Drawn(control.uiHome) ? "home" : "none";
        return "none";
    }

    /// <summary>
    /// Compares by reference against this read's walk, so it is meaningful only after the walk is
    /// done.
    /// </summary>
    private bool Drawn(VekView? view)
    {
        if (view is null) return false;
        foreach (var (v, _) in drawnViews)
            if (ReferenceEquals(v, view)) return true;
        return false;
    }

    /// <summary>
    /// Takes the tutorial's blocks before the game board's when both were found. With neither, the
    /// cells stay empty and the board fields keep their defaults.
    /// </summary>
    private void ReadCells()
    {
        IEnumerable<ItemBlock>? blocks = null;
        GameObject? owner = null;
        if (tutorial is not null)
        {
            state.board = "tutorial";
            state.tutorialBoard = tutorial.Index;
            owner = tutorial.gameObject;
            state.boardReady = !tutorial.Animing && !SequenceQueue.playing;
            blocks = tutorial.Blocks.Values;
        }
        else if (gameBoard is not null && gameBoard.gameObject.activeInHierarchy)
        {
            state.board = "game";
            state.boardReady = gameBoard.init && !gameBoard.IsDrawingLineAnim();
            owner = gameBoard.gameObject;
            blocks = gameBoard.itemBlockDic.Values;
        }
        if (blocks is null) return;
        foreach (var block in blocks)
        {
            // Leaves out blocks that are gone, inactive, without data or without a row on the
            // board.
            if (Component.IsNone(block) || !block.gameObject.activeInHierarchy || block.data is null || block.X < 0) continue;
            var r = ToWindow(block.gameObject.rectTransform.GetWorldBounds());
            state.cells.Add(new CellState
            {
                row = block.X,
                column = block.Y,
                value = block.Index,
                text = block.textNum?.text,
                x = r.x,
                y = r.y,
                w = r.width,
                h = r.height,
                reachable = owner is not null && Reaches(owner, r),
            });
        }
        // Dictionary order is not guaranteed, and CellsHash depends on order, so sorting keeps an
        // unchanged board's hash equal.
        state.cells.Sort(static (a, b) => a.row != b.row ? a.row.CompareTo(b.row) : a.column.CompareTo(b.column));
    }

    /// <summary>
    /// Positions are rounded to whole pixels, so a drift from 100.2 to 100.4 still counts as still.
    /// HashCode is seeded per process, so the result can be compared only within one run.
    /// </summary>
    private int CellsHash()
    {
        var hash = new HashCode();
        foreach (var c in state.cells)
        {
            hash.Add(c.row);
            hash.Add(c.column);
            hash.Add(c.value);
            hash.Add(MathF.Round(c.x));
            hash.Add(MathF.Round(c.y));
            hash.Add(MathF.Round(c.w));
        }
        return hash.ToHashCode();
    }

    /// <summary>World bounds (y up from the bottom) as window pixels from the top left.</summary>
    private static RectF ToWindow(RectF world) => new(world.x, Screen.height - world.y - world.height, world.width, world.height);

    /// <summary>
    /// Rectangles that do not meet give zero size, never negative: spans 0 to 10 and 20 to 25 give
    /// x0 20 and x1 10, so width 0.
    /// </summary>
    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.x + a.width, b.x + b.width);
        var y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
