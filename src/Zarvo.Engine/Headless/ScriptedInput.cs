using System.Numerics;

namespace Zarvo.Engine.Headless;

/// <summary>
/// Input played from a script: pointer presses, moves and releases, keys and typed text, each at a frame number
/// (the first poll is frame 1). Positions are window pixels, y down, as a real window reports them.
/// Between events the pointer stays where it was and stays held after a press.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Kind { Down, Move, Up, Key, Type, Wheel }

    private readonly record struct Event(long Frame, Kind Kind, Vector2 Position, Key Key, string? Text, float Amount);

    private readonly List<Event> events = new();
    private int next;
    private Vector2 pointer;
    private bool held;

    /// <summary>Frames polled so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Frame length used by the time-based helpers.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public ScriptedInput Down(long frame, float x, float y) => Add(new Event(frame, Kind.Down, new Vector2(x, y), Key.None, null, 0f));
    public ScriptedInput Move(long frame, float x, float y) => Add(new Event(frame, Kind.Move, new Vector2(x, y), Key.None, null, 0f));
    public ScriptedInput Up(long frame, float x, float y) => Add(new Event(frame, Kind.Up, new Vector2(x, y), Key.None, null, 0f));
    public ScriptedInput Press(long frame, Key key) => Add(new Event(frame, Kind.Key, default, key, null, 0f));
    public ScriptedInput Type(long frame, string text) => Add(new Event(frame, Kind.Type, default, Key.None, text, 0f));
    public ScriptedInput Wheel(long frame, float amount) => Add(new Event(frame, Kind.Wheel, default, Key.None, null, amount));

    /// <summary>The frame that covers the given number of seconds from the start.</summary>
    public long FrameAt(double seconds) => Math.Max(1, (long)Math.Round(seconds / FrameSeconds));

    /// <summary>Press at the first frame, move evenly over the next ones, release at the last; frames counted from <paramref name="frame"/>.</summary>
    public ScriptedInput Drag(long frame, Vector2 from, Vector2 to, int moveFrames = 5)
    {
        Down(frame, from.X, from.Y);
        for (var i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            Move(frame + i, p.X, p.Y);
        }
        return Up(frame + moveFrames + 1, to.X, to.Y);
    }

    /// <summary>Press and release at one point in consecutive frames.</summary>
    public ScriptedInput Click(long frame, float x, float y) => Down(frame, x, y).Up(frame + 1, x, y);

    public void Poll(InputSnapshot snapshot)
    {
        Frame++;
        while (next < events.Count && events[next].Frame < Frame) next++;
        for (; next < events.Count && events[next].Frame == Frame; next++)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case Kind.Down:
                    pointer = e.Position;
                    held = true;
                    snapshot.PointerDown = true;
                    break;
                case Kind.Move:
                    pointer = e.Position;
                    break;
                case Kind.Up:
                    pointer = e.Position;
                    held = false;
                    snapshot.PointerUp = true;
                    break;
                case Kind.Key:
                    snapshot.KeysPressed.Add(e.Key);
                    break;
                case Kind.Type:
                    foreach (var c in e.Text!) snapshot.Typed.Add(c);
                    break;
                case Kind.Wheel:
                    snapshot.Wheel += e.Amount;
                    break;
            }
        }
        snapshot.PointerPosition = pointer;
        snapshot.PointerHeld = held;
    }

    private ScriptedInput Add(Event e)
    {
        // Kept sorted by frame; events of one frame keep the order they were added.
        var i = events.Count;
        while (i > 0 && events[i - 1].Frame > e.Frame) i--;
        events.Insert(i, e);
        if (i < next) next = i;
        return this;
    }
}
