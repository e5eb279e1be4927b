using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// Hands the frame's keys (all but Escape, which is the back key's) to the view the back key would go to: that view
/// acts on them first (<see cref="VekView.KeyPressed"/>: the game screen's shortcuts and board cursor); what it
/// leaves moves the focus between its buttons (Tab, arrows) or clicks the focused one (Enter, Space). Focus starts
/// on the view's default button and is shown by a ring while the keyboard is in use; a moved or pressed pointer
/// hides it.
/// </summary>
internal sealed class KeyboardSystem : IFrameSystem
{
    public const int SystemOrder = BackKeySystem.SystemOrder + 1;

    private static KeyboardSystem? instance;

    private readonly List<Button> buttons = new(16);
    private readonly List<Key> keys = new(4);
    private readonly List<InputField> fields = new(4);
    private VekView? target;
    private Button? focused;
    private FocusRing? ring;
    private Vector2 lastPointer;
    private bool pointerSeen;

    // The focus was given up on purpose: the default does not come back until the view changes or Tab is pressed.
    private bool cleared;

    static KeyboardSystem() => World.OnReset(() => instance = null);

    public int Order => SystemOrder;

    /// <summary>The keyboard was used since the pointer last moved: focus and the board's cursor are shown.</summary>
    public static bool KeyboardInUse { get; private set; }

    /// <summary>The button Enter would click now, if any.</summary>
    public static Button? Focused => instance?.focused is { } b && Usable(b) ? b : null;

    /// <summary>No button has the focus (the board's cursor took the keys); Tab gives it back.</summary>
    public static void ClearFocus()
    {
        if (instance is null) return;
        instance.focused = null;
        instance.cleared = true;
    }

    public static void EnsureRegistered()
    {
        if (instance is not null) return;
        KeyboardInUse = false;
        instance = new KeyboardSystem();
        World.AddSystem(instance);
    }

    public void Tick(IClock clock)
    {
        var input = Input.Current;
        FollowPointer(input);
        var now = BackKeySystem.Current()?.Target();
        if (!ReferenceEquals(now, target))
        {
            target = now;
            focused = null;
            cleared = false;
        }
        if (target is null || !target.isActiveAndEnabled)
        {
            ShowRing(null);
            return;
        }
        if (!cleared && (focused is null || !Usable(focused) || !IsInside(focused, target))) focused = DefaultOf(target);

        keys.Clear();
        keys.AddRange(input.KeysPressed);
        // Keys typed into a text field are the field's: a space must not click the dialog's default button.
        if (keys.Count > 0 && Typing(target)) keys.Clear();
        foreach (var key in keys)
        {
            if (key == Key.Escape) continue;
            KeyboardInUse = true;
            if (AdScreen.FullScreenUp) continue;
            if (target.KeyPressed(key)) continue;
            Navigate(key);
            // A click may have closed the view: the rest of the keys wait for the next frame's target.
            if (!target.isActiveAndEnabled) break;
        }
        ShowRing(KeyboardInUse && target.isActiveAndEnabled ? focused : null);
    }

    private bool Typing(VekView view)
    {
        fields.Clear();
        view.gameObject.GetComponentsInChildren(fields);
        foreach (var field in fields)
            if (field.isFocused && field.isActiveAndEnabled) return true;
        return false;
    }

    private void FollowPointer(InputSnapshot input)
    {
        var moved = pointerSeen && input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        pointerSeen = true;
        if (moved || input.PointerDown) KeyboardInUse = false;
    }

    private void Navigate(Key key)
    {
        switch (key)
        {
            case Key.Enter or Key.Space:
                if (focused is not null && Usable(focused)) Click(focused);
                break;
            case Key.Tab or Key.Right or Key.Down:
                Step(+1);
                break;
            case Key.Left or Key.Up:
                Step(-1);
                break;
        }
    }

    private void Step(int by)
    {
        cleared = false;
        Collect(target!);
        if (buttons.Count == 0) return;
        var at = focused is null ? -1 : buttons.IndexOf(focused);
        var next = at < 0 ? (by > 0 ? 0 : buttons.Count - 1) : (at + by + buttons.Count) % buttons.Count;
        focused = buttons[next];
    }

    /// <summary>The view's own default, else its only button, else none.</summary>
    private Button? DefaultOf(VekView view)
    {
        if (view.DefaultButton is { } chosen && Usable(chosen)) return chosen;
        Collect(view);
        return buttons.Count == 1 ? buttons[0] : null;
    }

    /// <summary>The view's buttons that take a click now, in reading order (top row first, then left to right).</summary>
    private void Collect(VekView view)
    {
        buttons.Clear();
        view.gameObject.GetComponentsInChildren(buttons);
        buttons.RemoveAll(static b => !Usable(b));
        buttons.Sort(static (a, b) =>
        {
            var pa = a.rectTransform.position;
            var pb = b.rectTransform.position;
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static bool Usable(Button b) => !b.IsDestroyed && b.isActiveAndEnabled && b.gameObject.activeInHierarchy && b.IsInteractable();

    private static bool IsInside(Button b, VekView view)
    {
        for (var g = b.gameObject; g is not null; g = g.parent)
            if (ReferenceEquals(g, view.gameObject)) return true;
        return false;
    }

    /// <summary>The same handlers a click of the pointer reaches.</summary>
    public static void Click(Button button)
    {
        var data = new PointerEventData { position = new Vector2(button.rectTransform.position.X, button.rectTransform.position.Y) };
        ExecuteEvents.Execute(button.gameObject, data, ExecuteEvents.pointerClickHandler);
    }

    private void ShowRing(Button? on)
    {
        if (on is null)
        {
            ring?.Hide();
            return;
        }
        if (ring is null || ring.IsDestroyed) ring = FocusRing.Create();
        ring.Show(on);
    }
}
