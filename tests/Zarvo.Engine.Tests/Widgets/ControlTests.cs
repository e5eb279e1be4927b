/*
 * Drives buttons, toggles and input fields with scripted input on a headless host, and checks
 * their events, colours and sizes. The UiTestKit comes first in each test, because its constructor
 * resets the world that the canvas and controls are then added to. Input is booked for a frame
 * number and takes effect when Host.Step reaches that frame, so a check belongs after the step.
 * ClickAt books a click and steps two frames by itself. Positions are window pixels with y down,
 * which WindowPointOf works out from a control.
 */
using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine.Tests.Widgets;

public class ControlTests
{
    [Fact]
    public void Button_clicks_only_while_interactable_and_shows_the_state_by_tint()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var image = UiTestKit.Box(canvas, "ok", Vector2.Zero, new Vector2(200, 80));
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var p = kit.WindowPointOf(image);

        kit.ClickAt(p);
        Assert.Equal(1, clicks);

        // Press and release are booked in separate steps here so that the pressed tint can be seen
        // in between. The click counts only once the release has come.
        kit.Script.Down(kit.Host.NextFrame, p.X, p.Y);
        kit.Host.Step();
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, image.canvasRendererColor);
        kit.Script.Up(kit.Host.NextFrame, p.X, p.Y);
        kit.Host.Step();
        Assert.Equal(2, clicks);

        button.interactable = false;
        kit.ClickAt(p);
        Assert.Equal(2, clicks);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, image.canvasRendererColor);

        button.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas above the button and blocks it, although the button's own
        // interactable is true.
        group.interactable = false;
        kit.ClickAt(p);
        Assert.Equal(2, clicks);

        group.interactable = true;
        // The group lets clicks through again, so from here only the missing listener keeps the
        // count at 2.
        button.onClick.RemoveAllListeners();
        kit.ClickAt(p);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Scale_transition_shrinks_the_pressed_button_shades_the_hovered_one_and_leaves_its_local_scale()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var image = UiTestKit.Box(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var button = image.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        var p = kit.WindowPointOf(image);

        kit.Script.Down(kit.Host.NextFrame, p.X, p.Y);
        kit.Host.Step();
        // The shrinking shows in the world bounds only. localScale stays at one, so code that sets
        // or animates it does not clash with the pressed look.
        Assert.Equal(Vector3.One, image.rectTransform.localScale);
        Assert.Equal(200 * button.pressedScale, image.rectTransform.GetWorldBounds().width, 2);
        kit.Script.Up(kit.Host.NextFrame, p.X, p.Y);
        kit.Host.Step();
        // Still under the mouse: the hover look, a tint that leaves the size alone.
        Assert.Equal(200f, image.rectTransform.GetWorldBounds().width, 2);
        Assert.Equal(button.hoverTint.r, image.canvasRendererColor.r, 3);
        Assert.True(Zarvo.Engine.EventSystems.EventSystem.current.PointerOverButton);
        // The point (1, 1) is in the window's corner, far from the centred button, so both the
        // hover tint and the pointer flag must clear.
        kit.Script.Move(kit.Host.NextFrame, 1, 1);
        kit.Host.Step();
        Assert.Equal(1f, image.canvasRendererColor.r, 3);
        Assert.False(Zarvo.Engine.EventSystems.EventSystem.current.PointerOverButton);

        // A button that takes no click shows no hand.
        button.interactable = false;
        // The pointer is back over the button, so only interactable can be what keeps the flag
        // false.
        kit.Script.Move(kit.Host.NextFrame, p.X, p.Y);
        kit.Host.Step();
        Assert.False(Zarvo.Engine.EventSystems.EventSystem.current.PointerOverButton);
        Assert.Equal(Vector3.One, image.rectTransform.localScale);
    }

    [Fact]
    public void A_listener_that_destroys_its_dialog_does_not_break_the_click()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var dialog = UiTestKit.Box(canvas, "dialog", Vector2.Zero, new Vector2(400, 400)).gameObject;
        var button = UiTestKit.Box(dialog, "close", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Button>();
        var calls = 0;
        button.onClick.AddListener(() => { calls++; dialog.Destroy(); });
        // The listener before this one destroys the dialog and the button with it, yet this one
        // must still run. That makes two calls from one click.
        button.onClick.AddListener(() => calls++);
        kit.ClickAt(kit.WindowPointOf(button));
        Assert.Equal(2, calls);
        Assert.True(GameObject.IsNone(dialog));
    }

    [Fact]
    public void Toggle_notifies_on_change_but_not_when_set_without_notify_and_a_group_keeps_one_on()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var a = UiTestKit.Box(canvas, "a", new Vector2(-200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var check = UiTestKit.Box(a, "check", Vector2.Zero, new Vector2(50, 50));
        a.graphic = check;
        var b = UiTestKit.Box(canvas, "b", new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<Toggle>();
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a" + v));
        b.onValueChanged.AddListener(v => seen.Add("b" + v));

        // The silent setter still updates isOn and the check mark; it only leaves out the event.
        // The mark is shown and hidden through its alpha, 1 or 0.
        a.SetIsOnWithoutNotify(true);
        Assert.True(a.isOn);
        Assert.Equal(1f, check.canvasRendererColor.a);
        Assert.Empty(seen);

        kit.ClickAt(kit.WindowPointOf(a));
        Assert.False(a.isOn);
        Assert.Equal(0f, check.canvasRendererColor.a);
        Assert.Equal(new[] { "aFalse" }, seen);

        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        // Both toggles are off when they join, and the full list at the end shows that joining
        // raises no event.
        a.group = group;
        b.group = group;
        a.isOn = true;
        kit.ClickAt(kit.WindowPointOf(b));
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        kit.ClickAt(kit.WindowPointOf(b)); // switching the last one off is refused
        Assert.True(b.isOn);
        // Clicking b switches a off before b reports itself, so "aFalse" comes ahead of "bTrue".
        // The refused click adds no entry.
        Assert.Equal(new[] { "aFalse", "aTrue", "aFalse", "bTrue" }, seen);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_and_ends_the_edit_once()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var box = UiTestKit.Box(canvas, "input", Vector2.Zero, new Vector2(300, 60));
        var label = UiTestKit.Box(box, "text", Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<Text>();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        // This type lets only whole numbers through, which is why the x typed below never arrives.
        field.contentType = InputField.ContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        kit.Script.Type(kit.Host.NextFrame, "12");
        kit.Host.Step();
        Assert.Equal("", field.text); // not focused yet

        kit.ClickAt(kit.WindowPointOf(box));
        Assert.True(field.isFocused);
        // Three frames in a row: "4x5" gives "45" because the x is dropped, Backspace leaves "4",
        // and "7" makes it "47". The "12" typed before the focus is not kept for later.
        kit.Script.Type(kit.Host.NextFrame, "4x5").Press(kit.Host.NextFrame + 1, Key.Backspace).Type(kit.Host.NextFrame + 2, "7");
        kit.Host.Step(3);
        Assert.Equal("47", field.text);
        Assert.Equal("47", label.text);
        // The caret counts the characters before it, so 2 is the end of "47".
        Assert.Equal(2, field.caretPosition);

        // Left moves the caret from 2 to 1, so the 0 lands between the 4 and the 7.
        kit.Script.Press(kit.Host.NextFrame, Key.Left).Type(kit.Host.NextFrame + 1, "0");
        kit.Host.Step(2);
        Assert.Equal("407", field.text);

        kit.Script.Press(kit.Host.NextFrame, Key.Enter);
        kit.Host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "407" }, ended);

        // A press elsewhere ends an edit too.
        kit.ClickAt(kit.WindowPointOf(box));
        // The point (20, 20) lies outside the field. The edit is reported although the text did
        // not change, hence the second "407".
        kit.ClickAt(new Vector2(20, 20));
        Assert.Equal(new[] { "407", "407" }, ended);
    }

    [Fact]
    public void Input_field_draws_a_caret_while_focused()
    {
        var kit = new UiTestKit();
        var canvas = UiTestKit.NewCanvas();
        var box = UiTestKit.Box(canvas, "input", Vector2.Zero, new Vector2(300, 60));
        // The label is as large as the box and centred in it, so its text starts at the box's left
        // edge, which the caret position below relies on.
        var label = UiTestKit.Box(box, "text", Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.text = "abc";
        // With no blinking, the caret does not depend on which frame is drawn.
        field.caretBlinkRate = 0f;
        // This gives the field focus without a click. The caret then stands behind the last
        // character of "abc".
        field.ActivateInputField();
        kit.Host.Step();

        // Fixed-width metrics: 3 characters of 10 px from the left edge at x 210.
        var caret = kit.Host.Renderer.Calls.Last(c => c.Kind == Headless.HeadlessRenderer.CallKind.FillRect);
        // The box is 300 wide and centred in a window of 720, so its left edge is at 360 - 150 =
        // 210. Three characters of 10 bring the caret to 240.
        Assert.Equal(240f, caret.Rect.x, 2);
    }
}
