using System.Numerics;

namespace Zarvo.Engine.Headless;

/// <summary>
/// Input played from a script, on its own or over a real source: pointer presses, moves and releases, keys, typed
/// text, wheel steps, screenshots and quitting. An action is due at a frame number (the first poll is frame 1) or at
/// a game time. All actions due at a frame apply in that frame; timed actions apply one per frame once the clock has
/// reached them, so a press and its release never share a frame whatever the frame rate.
/// Positions are window pixels, y down, as a real window reports them. While the script steers the pointer, it stays
/// where it was between actions and stays held after a press; over a real source the script lets go once it has
/// released the pointer and the real mouse moves.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum Kind { Down, Move, Up, Key, Type, Wheel, Screenshot, Quit }

    private readonly record struct Step(long Frame, double Time, Kind Kind, Vector2 Position, Key Key, string? Text, float Amount);

    private readonly IInputSource? inner;
    private readonly IClock? clock;
    private readonly List<Step> byFrame = new();
    private readonly List<Step> byTime = new();
    private int nextByFrame, nextByTime;
    private Vector2 pointer;
    private Vector2 lastReal;
    private bool held;
    private bool steering;

    /// <summary>Over a real source (null: script only); timed actions follow the clock (null: the world's).</summary>
    public ScriptedInput(IInputSource? inner = null, IClock? clock = null)
    {
        this.inner = inner;
        this.clock = clock;
    }

    /// <summary>Frames polled so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Frame length used by the time-based helpers.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Every action has been applied.</summary>
    public bool Finished => nextByFrame >= byFrame.Count && nextByTime >= byTime.Count;

    public ScriptedInput Down(long frame, float x, float y) => AddAt(frame, Kind.Down, new Vector2(x, y));
    public ScriptedInput Move(long frame, float x, float y) => AddAt(frame, Kind.Move, new Vector2(x, y));
    public ScriptedInput Up(long frame, float x, float y) => AddAt(frame, Kind.Up, new Vector2(x, y));
    public ScriptedInput Press(long frame, Key key) => AddAt(frame, Kind.Key, key: key);
    public ScriptedInput Type(long frame, string text) => AddAt(frame, Kind.Type, text: text);
    public ScriptedInput Wheel(long frame, float amount) => AddAt(frame, Kind.Wheel, amount: amount);

    /// <summary>An action at a game time in seconds; arguments not used by the kind are ignored.</summary>
    public ScriptedInput At(double seconds, Kind kind, Vector2 position = default, Key key = Key.None, string? text = null, float amount = 0f)
    {
        // Kept sorted by time; actions for the same time keep the order they were added.
        var action = new Step(0, seconds, kind, position, key, text, amount);
        var i = byTime.Count;
        while (i > 0 && byTime[i - 1].Time > seconds) i--;
        byTime.Insert(i, action);
        if (i < nextByTime) nextByTime = i;
        return this;
    }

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
        if (inner is not null)
        {
            inner.Poll(snapshot);
            var real = snapshot.PointerPosition;
            if (steering && !held && real != lastReal) steering = false;
            lastReal = real;
        }

        while (nextByFrame < byFrame.Count && byFrame[nextByFrame].Frame < Frame) nextByFrame++;
        for (; nextByFrame < byFrame.Count && byFrame[nextByFrame].Frame == Frame; nextByFrame++) Apply(byFrame[nextByFrame], snapshot);
        var now = (clock ?? World.Clock).Time;
        if (nextByTime < byTime.Count && byTime[nextByTime].Time <= now + 1e-9) Apply(byTime[nextByTime++], snapshot);

        if (inner is not null && !steering) return;
        snapshot.PointerPosition = pointer;
        // A real button held while the script steers still counts, except in the frame the script releases.
        snapshot.PointerHeld = held || (inner is not null && snapshot.PointerHeld && !snapshot.PointerUp);
    }

    private void Apply(in Step a, InputSnapshot snapshot)
    {
        switch (a.Kind)
        {
            case Kind.Down:
                (steering, held, pointer) = (true, true, a.Position);
                snapshot.PointerDown = true;
                break;
            case Kind.Move:
                (steering, pointer) = (true, a.Position);
                break;
            case Kind.Up:
                (steering, held, pointer) = (true, false, a.Position);
                snapshot.PointerUp = true;
                break;
            case Kind.Key:
                if (!snapshot.KeysPressed.Contains(a.Key)) snapshot.KeysPressed.Add(a.Key);
                break;
            case Kind.Type:
                foreach (var c in a.Text ?? "") snapshot.Typed.Add(c);
                break;
            case Kind.Wheel:
                snapshot.Wheel += a.Amount;
                break;
            case Kind.Screenshot:
                Application.CaptureScreenshot(a.Text ?? "screenshot.png");
                break;
            case Kind.Quit:
                Application.Quit();
                break;
        }
    }

    private ScriptedInput AddAt(long frame, Kind kind, Vector2 position = default, Key key = Key.None, string? text = null, float amount = 0f)
    {
        // Kept sorted by frame; actions of one frame keep the order they were added.
        var i = byFrame.Count;
        while (i > 0 && byFrame[i - 1].Frame > frame) i--;
        byFrame.Insert(i, new Step(frame, 0, kind, position, key, text, amount));
        if (i < nextByFrame) nextByFrame = i;
        return this;
    }
}
