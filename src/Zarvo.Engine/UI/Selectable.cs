using Zarvo.Engine.EventSystems;

namespace Zarvo.Engine.UI;

/// <summary>Tints of a selectable's target graphic by state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the interactive widgets: tracks hover and press, and shows the state on its target graphic by colour
/// tint or by scale (the scale is a display factor, so tweens of localScale are left alone). A selectable is
/// interactable when its own flag is set and no canvas group above it says otherwise.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, Scale }
    protected enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool interactableValue = true;
    private bool pointerInside;
    private bool pointerDown;
    private SelectionState shown = (SelectionState)(-1);

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Scale of the pressed look with <see cref="Transition.Scale"/>.</summary>
    public float pressedScale = 0.92f;

    /// <summary>
    /// Tint of the look under the mouse with <see cref="Transition.Scale"/>: a shade darker says it takes a click. A
    /// tint, not a size: a button that grew under the mouse would move what is laid out around it.
    /// </summary>
    public Color hoverTint = new(0.88f, 0.88f, 0.88f);

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue != value) { interactableValue = value; RefreshLook(); } }
    }

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>Own flag and every canvas group above (up to one that ignores its parents).</summary>
    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        for (var g = gameObject; g is not null; g = g.parent)
        {
            var components = g.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || group.IsDestroyed || !group.enabled) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected bool IsPressed => pointerDown && pointerInside && IsInteractable();

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshLook();

    protected override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        ApplyLook(SelectionState.Normal);
        shown = (SelectionState)(-1);
    }

    /// <summary>Picks up changes from canvas groups above, which do not notify.</summary>
    protected override void Update() => RefreshLook();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        RefreshLook();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshLook();
    }

    protected void RefreshLook()
    {
        if (gameObject is null || IsDestroyed) return;
        var state = !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == shown) return;
        shown = state;
        ApplyLook(state);
    }

    private void ApplyLook(SelectionState state)
    {
        var target = targetGraphic;
        switch (transition)
        {
            case Transition.ColorTint when target is not null:
                var tint = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                target.CrossFadeColor(tint);
                target.CrossFadeAlpha(tint.a);
                break;
            case Transition.Scale:
                var rt = (target is null ? gameObject : target.gameObject).rectTransform;
                rt.DisplayScale = state == SelectionState.Pressed ? pressedScale : 1f;
                target?.CrossFadeColor(state is SelectionState.Highlighted or SelectionState.Pressed ? hoverTint : Color.white);
                break;
        }
    }
}

/// <summary>Calls its listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
