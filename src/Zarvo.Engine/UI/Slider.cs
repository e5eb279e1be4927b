/*
 * Turns presses, drags and property writes into one bounded number and shows it by moving anchors.
 * FollowPointer makes a fraction of the pointer position, normalizedValue maps it onto the range,
 * and Set stores the result. The value and bound setters end in Set too, which clamps, rounds,
 * moves the anchors and then notifies.
 */
using System.Numerics;
using Zarvo.Engine.EventSystems;

namespace Zarvo.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along its rectangle (left to right).
/// The fill rectangle's right anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class SliderEvent : UIEvent<float> { }

    private float valueField;
    private float min;
    private float max = 1f;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public bool wholeNumbers;

    public SliderEvent onValueChanged { get; } = new();

    /// <summary>
    /// Moving a bound clamps the stored value again, so it can call listeners: with a maximum of 1,
    /// raising the minimum to 0.5 lifts a value of 0.2 to 0.5.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(valueField, true); } }
    public float maxValue { get => max; set { max = value; Set(valueField, true); } }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => max <= min ? 0f : (valueField - min) / (max - min);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) FollowPointer(eventData.position);
    }

    private void FollowPointer(Vector2 worldPoint)
    {
        // The fill's parent is measured because the fill's own width changes with the value. With
        // r.x at -50 and a width of 200, a local X of 0 gives 0.25.
        var area = fillRect?.parent ?? gameObject.rectTransform;
        var local = area.InverseTransformPoint2D(worldPoint);
        var r = area.rect;
        normalizedValue = r.width <= 0f ? 0f : (local.X - r.x) / r.width;
    }

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        // NaN becomes the lower bound. The bounds are ordered first because Math.Clamp throws when
        // its minimum exceeds its maximum.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != valueField;
        valueField = v;
        // Must follow the store above, since the getter works from valueField.
        var t = normalizedValue;
        if (fillRect is not null) { fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y); }
        if (handleRect is not null) { handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y); }
        if (changed && notify) onValueChanged.Invoke(v);
    }
}
