/*
 * Turns drag, wheel, normalised-position and inertia input into changes of the content's anchored
 * position. Both rectangles are first measured in the viewport's units by UpdateBounds.
 * CalculateOffset then works from those cached bounds to find the correction that keeps the
 * viewport covered, so the bounds must be fresh before it runs. Drag, wheel and the per-frame
 * Update commit through SetContentPosition, while the normalised setters compute their own shift;
 * both routes raise onValueChanged only after a real move. A drag handed to an ancestor view stays
 * with it until the drag ends.
 */
using System.Numerics;
using Zarvo.Engine.EventSystems;

namespace Zarvo.Engine.UI;

/// <summary>
/// Moves its content inside the viewport (its own rectangle unless set) by dragging or with the wheel.
/// Normalised position 0 is the left or bottom end, 1 the right or top end. Clamped movement keeps the content
/// covering the viewport (a smaller content stays put by its pivot). Inertia is off unless asked for.
/// With <see cref="forwardCrossAxisDrag"/> a drag mostly along an axis this view does not scroll is handed to
/// the nearest scroll view above (a vertical list inside horizontal pages).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    private Vector2 pointerStartLocal;
    /// <summary>
    /// Content position when the drag began. OnDrag adds the pointer's whole travel to it rather
    /// than summing small steps, so clamped frames leave no accumulated error.
    /// </summary>
    private Vector2 contentStartPosition;
    /// <summary>
    /// Content position at the last Update of a drag, from which the release velocity is measured.
    /// </summary>
    private Vector2 previousPosition;
    /// <summary>
    /// Units per second. Update moves the content by it only while inertia is on.
    /// </summary>
    private Vector2 velocityValue;
    private bool dragging;
    private ScrollRect? forwardedTo;
    /// <summary>
    /// Both bounds are a snapshot in viewport units, valid only until the content or viewport next
    /// moves or resizes.
    /// </summary>
    private RectF viewBounds;
    private RectF contentBounds;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Elastic behaves as clamped here: there is no spring-back.</summary>
    public MovementType movementType = MovementType.Clamped;

    public bool inertia;
    /// <summary>
    /// Fraction of the velocity left after one second of gliding: at 0.135, a speed of 1000 falls
    /// to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units moved per wheel notch: about a row of a list, as desktop lists scroll.</summary>
    public float scrollSensitivity = 80f;
    public bool forwardCrossAxisDrag;

    public ScrollRectEvent onValueChanged { get; } = new();

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    public RectTransform viewRect => viewport ?? gameObject.rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are applied one after the other, so a change on both raises onValueChanged
        // twice, the first time with the old vertical position.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    /// <summary>
    /// A press stops a glide at once, before it is known whether a drag will follow.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        if (forwardCrossAxisDrag && TryForward(eventData)) return;
        UpdateBounds();
        // From the press, not from where the threshold was crossed: the content stays under the finger.
        pointerStartLocal = viewRect.InverseTransformPoint2D(eventData.pressPosition);
        contentStartPosition = content.anchoredPosition;
        previousPosition = contentStartPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (forwardedTo is not null) { forwardedTo.OnDrag(eventData); return; }
        if (!dragging || !isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var local = viewRect.InverseTransformPoint2D(eventData.position);
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the proposed
        // move relative to that, not for the absolute position.
        SetContentPosition(position + CalculateOffset(position - content.anchoredPosition));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (forwardedTo is not null)
        {
            var target = forwardedTo;
            // Cleared before the call, so this view is ready for its own drags whatever the
            // target's handler does.
            forwardedTo = null;
            target.OnEndDrag(eventData);
            return;
        }
        // The velocity is left as last sampled, which lets Update carry on the glide when inertia
        // is on.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // A view that scrolls only sideways takes the vertical wheel: a positive Y moves the
        // content right, toward its left end.
        if (!vertical && horizontal) delta = new Vector2(-delta.Y, 0f);
        var position = content.anchoredPosition - new Vector2(delta.X, delta.Y) * WheelStep();
        SetContentPosition(position + CalculateOffset(position - content.anchoredPosition));
    }

    /// <summary>
    /// Pixels a wheel notch moves the content: one row of a vertical list laid out by a grid or a column (cell or
    /// first row plus the gap), else <see cref="scrollSensitivity"/>.
    /// </summary>
    public float WheelStep()
    {
        if (!vertical || content is null) return scrollSensitivity;
        // A grid takes precedence over a column. Cells 100 high with a gap of 10 give a step of
        // 110.
        var grid = content.gameObject.GetComponent<GridLayoutGroup>();
        if (grid is not null && grid.enabled) return grid.cellSize.Y + grid.spacing.Y;
        var column = content.gameObject.GetComponent<VerticalLayoutGroup>();
        if (column is null || !column.enabled) return scrollSensitivity;
        // The first active child stands for the row height, so a list with uneven rows still moves
        // by a constant step.
        foreach (var child in content.gameObject.ChildList)
            if (child.activeSelf) return child.rectTransform.rect.height + column.spacing;
        return scrollSensitivity;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    protected override void Update()
    {
        if (content is null) return;
        var dt = World.Clock.DeltaTime;
        if (dragging)
        {
            // Sampled per frame from the content's actual movement, so a drag held against an edge
            // yields no speed there. The dt check avoids dividing by zero.
            if (inertia && dt > 0f) velocityValue = (content.anchoredPosition - previousPosition) / dt;
            previousPosition = content.anchoredPosition;
            return;
        }
        // Other movement types go on even at rest, so content that was resized or moved from
        // outside is brought back to cover the viewport.
        if (movementType == MovementType.Unrestricted && (!inertia || velocityValue == Vector2.Zero)) return;
        UpdateBounds();
        var position = content.anchoredPosition;
        if (inertia && velocityValue != Vector2.Zero && dt > 0f)
        {
            // Raising the rate to dt makes the slowdown independent of the frame rate. Below one
            // unit per second the glide is cut off, as the decay alone would only approach zero.
            velocityValue *= MathF.Pow(decelerationRate, dt);
            if (velocityValue.LengthSquared() < 1f) velocityValue = Vector2.Zero;
            position += velocityValue * dt;
        }
        var offset = CalculateOffset(position - content.anchoredPosition);
        // A correction means an edge was reached, so speed on that axis is dropped while the other
        // axis may keep gliding.
        if (offset.X != 0f) velocityValue.X = 0f;
        if (offset.Y != 0f) velocityValue.Y = 0f;
        position += offset;
        if (position != content.anchoredPosition) SetContentPosition(position);
    }

    /// <summary>
    /// Returns false when this view should handle the drag itself: it scrolls along the dominant
    /// axis, or no active scroll view exists above it. A drag of (30, 10) counts as horizontal, so
    /// a vertical-only list passes it up; an exact tie counts as vertical.
    /// </summary>
    private bool TryForward(PointerEventData eventData)
    {
        var d = eventData.position - eventData.pressPosition;
        var alongX = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if ((alongX && horizontal) || (!alongX && vertical)) return false;
        for (var g = gameObject.parent; g is not null; g = g.parent)
        {
            var parentScroll = g.GetComponent<ScrollRect>();
            if (parentScroll is null || !parentScroll.isActiveAndEnabled) continue;
            forwardedTo = parentScroll;
            // The ancestor may forward in its turn, so the drag can travel up through several
            // nested views.
            parentScroll.OnBeginDrag(eventData);
            return true;
        }
        return false;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        // An axis that does not scroll keeps its current value; this is applied before the
        // equality test so that movement along it alone raises no event.
        if (!horizontal) position.X = content.anchoredPosition.X;
        if (!vertical) position.Y = content.anchoredPosition.Y;
        if (position == content.anchoredPosition) return;
        content.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentMin = axis == 0 ? contentBounds.x : contentBounds.y;
        var contentSize = axis == 0 ? contentBounds.width : contentBounds.height;
        var viewMin = axis == 0 ? viewBounds.x : viewBounds.y;
        var viewSize = axis == 0 ? viewBounds.width : viewBounds.height;
        // With nothing hidden there is no range to divide by, so the result is just one end or the
        // other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // Content 300 long starting at -50 in a view of 100 starting at 0 gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        if (movementType == MovementType.Clamped) value = Math.Clamp(value, 0f, 1f);
        var contentMin = axis == 0 ? contentBounds.x : contentBounds.y;
        var contentSize = axis == 0 ? contentBounds.width : contentBounds.height;
        var viewMin = axis == 0 ? viewBounds.x : viewBounds.y;
        var viewSize = axis == 0 ? viewBounds.width : viewBounds.height;
        var hidden = contentSize - viewSize;
        // Inverse of GetNormalized: 0.25 with 200 hidden puts the content's start 50 before the
        // view's. For content smaller than the view, hidden is negative, so 1 aligns the far edges
        // instead.
        var targetMin = viewMin - value * hidden;
        var shift = targetMin - contentMin;
        // Skips shifts that are only rounding noise, which would otherwise raise the event.
        if (MathF.Abs(shift) < 0.001f) return;
        var position = content.anchoredPosition;
        if (axis == 0) position.X += shift;
        else position.Y += shift;
        content.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Content and viewport bounds in the viewport's units.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        // Without content the two bounds match, so the normalised position reads 0.
        if (content is null) { contentBounds = viewBounds; return; }
        var r = content.rect;
        var a = view.InverseTransformPoint2D(content.TransformPoint2D(new Vector2(r.xMin, r.yMin)));
        var b = view.InverseTransformPoint2D(content.TransformPoint2D(new Vector2(r.xMax, r.yMax)));
        // Sorting the corners keeps the size from going negative when the content is mirrored by a
        // negative scale.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        contentBounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var offset = Vector2.Zero;
        var pivot = content.pivot;
        if (horizontal) offset.X = AxisOffset(contentBounds.x + delta.X, contentBounds.width, viewBounds.x, viewBounds.width, pivot.X);
        if (vertical) offset.Y = AxisOffset(contentBounds.y + delta.Y, contentBounds.height, viewBounds.y, viewBounds.height, pivot.Y);
        return offset;
    }

    /// <summary>
    /// Returns the shift that closes a gap at either end, or 0 when the view is covered. In a view
    /// from 0 to 100, content of 300 starting at 20 gets -20, and starting at -250 it ends at 50
    /// and gets 50.
    /// </summary>
    private static float AxisOffset(float min, float size, float viewMin, float viewSize, float pivot)
    {
        var max = min + size;
        var excess = viewSize - size;
        if (excess > 0f)
        {
            // A content smaller than the view is treated as view-sized around its pivot.
            min -= excess * pivot;
            // Content of 40 in a view of 100 with pivot 1 is extended by 60 at its low end only,
            // so it rests against the top or right edge.
            max += excess * (1f - pivot);
        }
        var viewMax = viewMin + viewSize;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }
}
