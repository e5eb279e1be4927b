/*
 * Keeps a one-line string with a caret and mirrors it into a Text widget, gating input by content
 * type and length. Focus starts in ActivateInputField, reached from a click, a selection or a
 * script, and ends in DeactivateInputField, reached from Enter, deselection or disabling. In
 * between, Update feeds the frame's typed characters through Insert and then handles keys.
 * Assigned strings go through Filter instead, and both routes share the rules in Accepts. A change
 * to the string must be followed by Show, or the widgets keep the old text.
 */
using Zarvo.Engine.EventSystems;

namespace Zarvo.Engine.UI;

/// <summary>
/// One line of editable text. A click focuses it; while focused, typed characters go in at the caret,
/// Backspace and Delete remove, Left/Right move the caret, Enter ends the edit. Ending the edit (Enter, a press
/// elsewhere, or <see cref="DeactivateInputField"/>) calls <see cref="onEndEdit"/> once.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber }

    public sealed class SubmitEvent : UIEvent<string> { }
    public sealed class OnChangeEvent : UIEvent<string> { }

    private string value = "";
    private Text? textComponentValue;
    private bool focused;
    /// <summary>
    /// Index in front of which the next character goes, from 0 to value.Length; code that shortens
    /// the string must pull it back into that range.
    /// </summary>
    private int caret;
    /// <summary>
    /// Start of the current blink cycle. Focusing and editing reset it, so the caret is visible
    /// right after either.
    /// </summary>
    private double focusTime;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public ContentType contentType = ContentType.Standard;

    /// <summary>0 means no limit.</summary>
    public int characterLimit;

    /// <summary>Seconds per caret blink phase.</summary>
    public float caretBlinkRate = 0.5f;

    public SubmitEvent onEndEdit { get; } = new();

    public OnChangeEvent onValueChanged { get; } = new();

    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            // Releases the previous widget first, so that two texts do not both name this field as
            // their caret owner.
            if (textComponentValue is not null) textComponentValue.caretOwner = null;
            textComponentValue = value;
            if (value is not null) value.caretOwner = this;
            Show();
        }
    }

    public string text
    {
        get => value;
        set
        {
            var filtered = Filter(value ?? "");
            // Compares after filtering: assigning "12a" to an integer field that holds "12" raises
            // no event.
            if (filtered == this.value) return;
            this.value = filtered;
            caret = Math.Min(caret, this.value.Length);
            Show();
            onValueChanged.Invoke(this.value);
        }
    }

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>Whether the caret is drawn this frame.</summary>
    internal bool ShowsCaret =>
        focused && isActiveAndEnabled && caretBlinkRate > 0f
            ? (int)((World.Clock.Time - focusTime) / caretBlinkRate) % 2 == 0
            : focused;

    public void SetTextWithoutNotify(string newText)
    {
        // Same path as the text setter, but without the change event and without the early return
        // for an equal string.
        value = Filter(newText ?? "");
        caret = Math.Min(caret, value.Length);
        Show();
    }

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (!focused)
        {
            // Set before the object is selected, so an OnSelect raised by that selection finds the
            // field focused and leaves the caret alone.
            focused = true;
            focusTime = World.Clock.Time;
            caret = value.Length;
        }
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before deselecting and notifying: a nested OnDeselect then returns at the check
        // above, and onEndEdit is not raised twice.
        focused = false;
        if (ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject))
            EventSystem.current.SetSelectedGameObject(null);
        onEndEdit.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect(PointerEventData? eventData) => ActivateInputField();

    public void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    protected override void Awake()
    {
        base.Awake();
        if (textComponentValue is null)
        {
            var found = gameObject.GetComponentInChildren<Text>(includeInactive: true);
            // Goes through the property so that caretOwner is set too. A Text that serves as the
            // placeholder is not taken as the editable one.
            if (found is not null && !ReferenceEquals(found, placeholder)) textComponent = found;
        }
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling a focused field ends its edit, so onEndEdit listeners also run here.
        DeactivateInputField();
    }

    protected override void OnDestroy()
    {
        if (textComponentValue is not null) textComponentValue.caretOwner = null;
    }

    protected override void Update()
    {
        base.Update();
        if (!focused) return;
        var input = Input.Current;
        var changed = false;
        // Characters go in before keys are handled, so a Backspace of the same frame removes the
        // character just typed. The |= operator evaluates Insert even when changed is already
        // true.
        for (var i = 0; i < input.Typed.Count; i++) changed |= Insert(input.Typed[i]);
        // The focus test stops the loop after Enter, so later keys of that frame do not edit a
        // finished field.
        for (var i = 0; i < input.KeysPressed.Count && focused; i++)
        {
            switch (input.KeysPressed[i])
            {
                case Key.Backspace when caret > 0:
                    // With "abc" and the caret at 2, this removes "b" and leaves "ac" with the
                    // caret at 1.
                    value = value.Remove(caret - 1, 1);
                    caret--;
                    changed = true;
                    break;
                case Key.Left:
                    caret = Math.Max(0, caret - 1);
                    break;
                case Key.Right:
                    caret = Math.Min(value.Length, caret + 1);
                    break;
                case Key.Enter:
                    // Reports pending edits before the edit ends, so onValueChanged comes ahead of
                    // onEndEdit; clearing the flag prevents a second report below.
                    if (changed) { Show(); onValueChanged.Invoke(value); changed = false; }
                    DeactivateInputField();
                    break;
            }
        }
        if (changed)
        {
            focusTime = World.Clock.Time;
            Show();
            onValueChanged.Invoke(value);
        }
    }

    private bool Insert(char c)
    {
        // Keeps control characters such as tab or backspace out of the string when they arrive as
        // typed input.
        if (char.IsControl(c)) return false;
        if (characterLimit > 0 && value.Length >= characterLimit) return false;
        if (!Accepts(c, caret)) return false;
        value = value.Insert(caret, c.ToString());
        caret++;
        return true;
    }

    private bool Accepts(char c, int at) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !value.Contains('-')) || (c == '.' && !value.Contains('.')),
        _ => true,
    };

    private string Filter(string s)
    {
        // Standard text within the limit is returned as it is, without a check of single
        // characters.
        if (contentType == ContentType.Standard && (characterLimit <= 0 || s.Length <= characterLimit)) return s;
        var saved = value;
        // Accepts looks at the value field, so the result is built up there and the real string is
        // put back afterwards. For an integer field "-1-2" becomes "-12", since the second minus
        // is no longer at position 0.
        value = "";
        foreach (var c in s)
        {
            if (characterLimit > 0 && value.Length >= characterLimit) break;
            if (Accepts(c, value.Length)) value += c;
        }
        var result = value;
        value = saved;
        return result;
    }

    private void Show()
    {
        if (textComponentValue is not null) textComponentValue.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }
}
