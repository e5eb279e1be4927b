using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>Mouse, wheel, keys and typed characters from the window; Escape (and a phone's back key) is the back key.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Back, Key.Escape),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.P, Key.P), (KeyboardKey.H, Key.H), (KeyboardKey.S, Key.S), (KeyboardKey.R, Key.R),
        (KeyboardKey.Kp1, Key.Pad1), (KeyboardKey.Kp2, Key.Pad2), (KeyboardKey.Kp3, Key.Pad3),
        (KeyboardKey.Kp4, Key.Pad4), (KeyboardKey.Kp5, Key.Pad5), (KeyboardKey.Kp6, Key.Pad6),
        (KeyboardKey.Kp7, Key.Pad7), (KeyboardKey.Kp8, Key.Pad8), (KeyboardKey.Kp9, Key.Pad9),
    };

    // Keys that went down since the last frame, from the window's queue: a press and its release that arrive between
    // two frames (a quick tap, or a tool's key event) leave the key's state unchanged, and only the queue has them.
    private readonly bool[] queued = new bool[512];

    /// <summary>Called by the host once a frame, before anything asks about keys.</summary>
    internal void ReadKeyQueue()
    {
        Array.Clear(queued);
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
            if (key > 0 && key < queued.Length) queued[key] = true;
    }

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(KeyboardKey key) => IsKeyPressed(key) || ((int)key > 0 && (int)key < queued.Length && queued[(int)key]);

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerPosition = GetMousePosition();
        snapshot.PointerDown |= IsMouseButtonPressed(MouseButton.Left);
        snapshot.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        snapshot.PointerUp |= IsMouseButtonReleased(MouseButton.Left);
        snapshot.Wheel += GetMouseWheelMove();

        // Went down this frame (the host has read the window's queue, which keeps a tap whose press and release both
        // fell between two frames); a held arrow repeats.
        foreach (var (from, to) in KeyMap)
            if ((WasPressed(from) || (Repeats(to) && IsKeyPressedRepeat(from))) && !snapshot.KeysPressed.Contains(to))
                snapshot.KeysPressed.Add(to);

        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
            AddTyped(snapshot, codepoint);
    }

    /// <summary>A held arrow keeps moving the cursor; a held Enter must not merge again and again.</summary>
    private static bool Repeats(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down || (key >= Key.Pad1 && key <= Key.Pad9 && key != Key.Pad5);

    private static void AddTyped(InputSnapshot snapshot, int codepoint)
    {
        if (codepoint < 0x10000)
        {
            snapshot.Typed.Add((char)codepoint);
            return;
        }
        if (codepoint > 0x10FFFF) return;
        // Splits into a UTF-16 surrogate pair: 0x1F600 leaves 0xF600, giving 0xD83D and 0xDE00.
        codepoint -= 0x10000;
        snapshot.Typed.Add((char)(0xD800 + (codepoint >> 10)));
        snapshot.Typed.Add((char)(0xDC00 + (codepoint & 0x3FF)));
    }
}
