using System.Numerics;

namespace Zarvo.Engine.EventSystems;

/// <summary>
/// Turns the frame's pointer state into handler calls on interface objects. The mouse is the one pointer.
/// Called by the frame loop after input is polled and before the components' Update (see EngineLoop).
///
/// Hits are found in reverse draw order: canvases from the highest sort order down, and inside a canvas
/// children before parents, later siblings before earlier ones. Inactive objects, disabled graphics, graphics
/// that are not raycast targets and subtrees under a canvas group that does not block raycasts are never hit;
/// masks clip hits on their children. The topmost hit blocks everything below it.
///
/// Press, drag and release go to the object that took the press (the first object upwards from the hit with a
/// down handler, else a click handler), even when the pointer has left it; drag events go to the first object
/// upwards with a drag handler, once the pointer has moved <see cref="pixelDragThreshold"/> pixels. A click is
/// sent when the release happens over the object that took the press and no drag took the press away.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? instance;
    private readonly PointerEventData pointer = new();
    private bool hasPointerPosition;

    static EventSystem() => World.OnReset(() => instance = null);

    public static EventSystem current
    {
        get => instance ??= new EventSystem();
        set => instance = value;
    }

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public int pixelDragThreshold = 5;

    /// <summary>Two presses on the same object within this many seconds count as a double click.</summary>
    public float doubleClickTime = 0.3f;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The pointer as of the last processed frame.</summary>
    public PointerEventData pointerEventData => pointer;

    /// <summary>
    /// The pointer rests over a button that would take a click (the first click handler upwards from the hit is an
    /// interactable selectable): the host shows a hand there.
    /// </summary>
    public bool PointerOverButton
    {
        get
        {
            var hit = pointer.pointerCurrentRaycast.gameObject;
            if (hit is null || hit.IsDestroyed) return false;
            var handler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            return handler?.GetComponent<UI.Selectable>() is { } selectable && selectable.IsInteractable();
        }
    }

    /// <summary>True when the pointer is over some raycast target.</summary>
    public bool IsPointerOverGameObject() => pointer.pointerCurrentRaycast.isValid;

    public void SetSelectedGameObject(GameObject? selected, PointerEventData? eventData = null)
    {
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = selected;
        if (old is not null) ExecuteEvents.Execute(old, eventData, ExecuteEvents.deselectHandler);
        if (selected is not null) ExecuteEvents.Execute(selected, eventData, ExecuteEvents.selectHandler);
    }

    /// <summary>One frame of pointer input.</summary>
    public void Process(InputSnapshot snapshot)
    {
        var p = pointer;
        p.Reset();
        var position = Input.ToWorld(snapshot.PointerPosition);
        p.delta = hasPointerPosition ? position - p.position : Vector2.Zero;
        p.position = position;
        hasPointerPosition = true;
        Raycast(position, out p.pointerCurrentRaycast);
        var hit = p.pointerCurrentRaycast.gameObject;

        HandleEnterExit(p, hit);
        if (snapshot.PointerDown) Press(p, hit);
        if (snapshot.PointerHeld || snapshot.PointerDown) Drag(p);
        if (snapshot.PointerUp) Release(p, hit);
        if (snapshot.Wheel != 0f && hit is not null)
        {
            p.scrollDelta = new Vector2(0f, snapshot.Wheel);
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.scrollHandler);
            p.scrollDelta = Vector2.Zero;
        }
    }

    /// <summary>The topmost raycast target's object under a world point, or null.</summary>
    public GameObject? Raycast(Vector2 worldPoint, out RaycastResult result)
    {
        result = default;
        var canvases = Canvas.OrderedList;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas || !canvas.isActiveAndEnabled) continue;
            if (RaycastNode(canvas.gameObject, worldPoint, false, ref result, null)) return result.gameObject;
        }
        return null;
    }

    /// <summary>Every raycast target's object under a world point, topmost first.</summary>
    public void RaycastAll(Vector2 worldPoint, List<RaycastResult> results)
    {
        results.Clear();
        RaycastResult scratch = default;
        var canvases = Canvas.OrderedList;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas || !canvas.isActiveAndEnabled) continue;
            RaycastNode(canvas.gameObject, worldPoint, false, ref scratch, results);
        }
    }

    private static bool RaycastNode(GameObject node, Vector2 point, bool blocked, ref RaycastResult result, List<RaycastResult>? all)
    {
        if (!node.activeSelf || node.IsDestroyed) return false;
        var components = node.ComponentList;
        var clips = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            if (c is CanvasGroup group)
                blocked = group.ignoreParentGroups ? !group.blocksRaycasts : blocked || !group.blocksRaycasts;
            else if (c is UI.RectMask2D or UI.Mask) clips = true;
        }
        if (clips && !node.rectTransform.ContainsWorldPoint(point)) return false;

        var children = node.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            if (RaycastNode(children[i], point, blocked, ref result, all) && all is null) return true;
        }

        if (blocked) return false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UI.Graphic g || g.IsDestroyed || !g.enabled || !g.raycastTarget) continue;
            if (!g.Raycast(point)) continue;
            result = new RaycastResult { gameObject = node, screenPosition = point, worldPosition = new Vector3(point, node.rectTransform.position.Z) };
            if (all is null) return true;
            all.Add(result);
            break;
        }
        return false;
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(hit), currentSelectedGameObject))
            SetSelectedGameObject(null, p);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = (float)World.Clock.Time;
        if (pressed is not null && ReferenceEquals(pressed, p.lastPress) && now - p.clickTime < doubleClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDragHandler);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        if (p.pointerDrag.IsDestroyed) { p.pointerDrag = null; p.dragging = false; return; }
        var moving = p.IsPointerMoving();
        if (moving && !p.dragging && ShouldStartDrag(p))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.dragging || !moving) return;
        if (!ReferenceEquals(p.pointerPress, p.pointerDrag))
        {
            // The drag takes the press away: the pressed object lets go and will not be clicked.
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData p) =>
        !p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    private static void Release(PointerEventData p, GameObject? hit)
    {
        var pressed = p.pointerPress;
        ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pressed is not null && ReferenceEquals(pressed, clickHandler) && p.eligibleForClick)
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerClickHandler);
        else if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.dropHandler);
        if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.lastPress = pressed;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    private static void HandleEnterExit(PointerEventData p, GameObject? hit)
    {
        var old = p.pointerEnter;
        if (old is not null && old.IsDestroyed) old = null;
        if (ReferenceEquals(old, hit)) { p.pointerEnter = hit; return; }
        var common = CommonAncestor(old, hit);
        for (var t = old; t is not null && !ReferenceEquals(t, common); t = t.parent)
            ExecuteEvents.Execute(t, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = hit;
        for (var t = hit; t is not null && !ReferenceEquals(t, common); t = t.parent)
            ExecuteEvents.Execute(t, p, ExecuteEvents.pointerEnterHandler);
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        for (var x = a; x is not null; x = x.parent)
            for (var y = b; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }
}

/// <summary>Sends one kind of event to the handlers on an object, or on the first object upwards that has one.</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData?> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d!);
    public static readonly Action<IPointerExitHandler, PointerEventData?> pointerExitHandler = static (h, d) => h.OnPointerExit(d!);
    public static readonly Action<IPointerDownHandler, PointerEventData?> pointerDownHandler = static (h, d) => h.OnPointerDown(d!);
    public static readonly Action<IPointerUpHandler, PointerEventData?> pointerUpHandler = static (h, d) => h.OnPointerUp(d!);
    public static readonly Action<IPointerClickHandler, PointerEventData?> pointerClickHandler = static (h, d) => h.OnPointerClick(d!);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData?> initializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(d!);
    public static readonly Action<IBeginDragHandler, PointerEventData?> beginDragHandler = static (h, d) => h.OnBeginDrag(d!);
    public static readonly Action<IDragHandler, PointerEventData?> dragHandler = static (h, d) => h.OnDrag(d!);
    public static readonly Action<IEndDragHandler, PointerEventData?> endDragHandler = static (h, d) => h.OnEndDrag(d!);
    public static readonly Action<IDropHandler, PointerEventData?> dropHandler = static (h, d) => h.OnDrop(d!);
    public static readonly Action<IScrollHandler, PointerEventData?> scrollHandler = static (h, d) => h.OnScroll(d!);
    public static readonly Action<ISelectHandler, PointerEventData?> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, PointerEventData?> deselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls every active, enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData? data, Action<T, PointerEventData?> handler) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.activeInHierarchy) return false;
        var components = target.ComponentList;
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T t || c.IsDestroyed || !c.enabled) continue;
            handler(t, data);
            any = true;
        }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles T; returns it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData? data, Action<T, PointerEventData?> handler) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, handler);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an active, enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var g = root; g is not null; g = g.parent)
            if (CanHandle<T>(g)) return g;
        return null;
    }

    public static bool CanHandle<T>(GameObject gameObject) where T : class, IEventSystemHandler
    {
        if (gameObject.IsDestroyed) return false;
        var components = gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && !c.IsDestroyed && c.enabled) return true;
        }
        return false;
    }
}
