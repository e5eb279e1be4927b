/*
 * Keeps an on/off state that clicks or code can change, and lets a group hold its toggles to one
 * choice. A change goes through Toggle.Set, which stores the state, has the group switch the
 * others off, updates the checkmark and then calls listeners. The group uses the others' own isOn,
 * so their listeners run before those of the toggle just turned on.
 */
using Zarvo.Engine.EventSystems;

namespace Zarvo.Engine.UI;

/// <summary>An on/off switch; its <see cref="graphic"/> (the checkmark) shows when on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool on;
    private ToggleGroup? groupValue;

    public Graphic? graphic;

    public ToggleEvent onValueChanged { get; } = new();

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>Joining a group turns the others off when this one turns on.</summary>
    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            groupValue?.Register(this);
            if (on) groupValue?.NotifyOn(this);
        }
    }

    /// <summary>Changes the state and its look without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Only clicks honour allowSwitchOff; assigning false to isOn still turns the toggle off.
        if (on && groupValue is not null && !groupValue.allowSwitchOff) return;
        isOn = !on;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    /// <summary>
    /// Without this the group would keep the destroyed toggle in its list and still count it in
    /// AnyTogglesOn.
    /// </summary>
    protected override void OnDestroy() => groupValue?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        // An unchanged state reapplies the checkmark's alpha but reaches neither the group nor the
        // listeners.
        if (on == value) { ShowGraphic(); return; }
        on = value;
        if (on) groupValue?.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic() => graphic?.CrossFadeAlpha(on ? 1f : 0f);
}

/// <summary>At most one of its toggles is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new(4);

    /// <summary>False: clicking the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyOn(Toggle toggle)
    {
        // Turning a toggle off does not call NotifyOn, so this does not recurse. The others notify
        // their listeners even when the caller used SetIsOnWithoutNotify.
        for (var i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], toggle) && toggles[i].isOn) toggles[i].isOn = false;
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (sendCallback) toggles[i].isOn = false;
            else toggles[i].SetIsOnWithoutNotify(false);
        }
    }
}
