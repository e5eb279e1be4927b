using System.Numerics;

namespace Zarvo.Engine.EventSystems;

/// <summary>Marker of every pointer-event handler a component can implement.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>What a raycast hit: the object of the topmost raycast target and where.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;

    /// <summary>The hit point in world space (pixels, y up).</summary>
    public Vector3 worldPosition;

    public bool isValid => gameObject is not null && !gameObject.IsDestroyed;

    public void Clear() => this = default;
}

/// <summary>
/// The state of the pointer as handlers see it. Positions are window pixels with y up (world space).
/// One instance is reused for the life of the event system; copy values out rather than keeping it.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerEnter;

    /// <summary>The object that took the press (first with a down handler, else with a click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The object hit at the press, handler or not.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The object that takes the drag events of this press.</summary>
    public GameObject? pointerDrag;

    public GameObject? lastPress;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    /// <summary>Alias for <see cref="pointerCurrentRaycast"/>'s object, as often read.</summary>
    public GameObject? pointerCurrentRaycastObject => pointerCurrentRaycast.gameObject;
}
