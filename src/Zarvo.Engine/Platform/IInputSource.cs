using System.Numerics;

namespace Zarvo.Engine;

public enum Key
{
    None, Escape, Enter, Backspace, Left, Right, Up, Down, Tab, Space, F1, F2, F12,
    P, H, S, R,

    /// <summary>The numeric keypad's digits, read by position whether or not Num Lock is on.</summary>
    Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9,
}

/// <summary>One frame of input, read once per frame by the host; drawing and game code only read it.</summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;      // went down this frame
    public bool PointerHeld;
    public bool PointerUp;        // went up this frame
    public float Wheel;
    public readonly List<Key> KeysPressed = new(4);

    /// <summary>Characters typed this frame.</summary>
    public readonly List<char> Typed = new(8);

    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Wheel = 0;
        KeysPressed.Clear();
        Typed.Clear();
    }

    public bool WasPressed(Key key) => KeysPressed.Contains(key);
}

/// <summary>Fills the snapshot at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
