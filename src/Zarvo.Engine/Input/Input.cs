using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Reads the current frame's input snapshot. Pointer positions are in window pixels with y up from the bottom
/// (the interface's world space); the snapshot itself keeps the window's y-down pixels.
/// </summary>
public static class Input
{
    private static InputSnapshot current = new();

    static Input() => World.OnReset(() => current = new InputSnapshot());

    /// <summary>The snapshot of this frame; the frame loop sets it before anything reads input.</summary>
    public static InputSnapshot Current
    {
        get => current;
        set => current = value ?? new InputSnapshot();
    }

    /// <summary>The key went down in this frame.</summary>
    public static bool GetKeyDown(Key key) => current.WasPressed(key);

    /// <summary>Button 0 is the left mouse button, the only pointer.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && current.PointerDown;

    public static bool GetMouseButton(int button) => button == 0 && current.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && current.PointerUp;

    public static Vector3 mousePosition => new(ToWorld(current.PointerPosition), 0f);

    public static Vector2 mouseScrollDelta => new(0f, current.Wheel);

    /// <summary>Window pixels (y down) to world pixels (y up).</summary>
    public static Vector2 ToWorld(Vector2 windowPixels) => new(windowPixels.X, Screen.height - windowPixels.Y);
}
