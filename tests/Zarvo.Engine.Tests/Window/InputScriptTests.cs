/*
 * Tests the timed input scripts from text to effect. InputScript turns lines into actions ordered
 * by time, Schedule hands them to a ScriptedInput, and polling that once per frame fills an
 * InputSnapshot the tests read back. World supplies the game time, so a frame has to poll first
 * and step the world afterwards. World, Log.Sink and Application.Host are static and are not
 * restored at the end, so a test sets up what it relies on at its start.
 */
using System.Numerics;
using Zarvo.App;
using Zarvo.Engine.Headless;
using ScriptVerb = Zarvo.Engine.Headless.ScriptedInput.Kind;

namespace Zarvo.Engine.Tests.Window;

public class InputScriptTests
{
    /// <summary>
    /// Records screenshot requests in the list to which the test also adds "escape" and "quit", so
    /// one comparison checks the order of all three.
    /// </summary>
    private sealed class Desktop : IPlatform
    {
        public readonly List<string> Calls = new();
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public float DpiScale => 1f;
        public bool OpenUrl(string url) => false;
        public void RequestScreenshot(string path) => Calls.Add("shot " + path);
    }

    /// <summary>
    /// Plays the real pointer behind the script: it reports its position on every poll, moved or
    /// not.
    /// </summary>
    private sealed class FakeMouse : IInputSource
    {
        public Vector2 Position;
        public void Poll(InputSnapshot snapshot) => snapshot.PointerPosition = Position;
    }

    /// <summary>
    /// The rows also fix that verbs ignore case and that typed text and screenshot paths may
    /// contain spaces.
    /// </summary>
    [Theory]
    [InlineData("0.5 down 270 480", ScriptVerb.Down)]
    [InlineData("1 KEY Back", ScriptVerb.Key)]
    [InlineData("1.2 type Zoé ∞", ScriptVerb.Type)]
    [InlineData("2 wheel -1.5", ScriptVerb.Wheel)]
    [InlineData("2 screenshot out dir/a.png", ScriptVerb.Screenshot)]
    [InlineData("3 quit", ScriptVerb.Quit)]
    public void Good_lines_parse(string line, ScriptVerb verb)
    {
        Assert.True(InputScript.TryParseLine(line, out var action, out var why), why);
        Assert.Equal(verb, action.Verb);
    }

    [Theory]
    [InlineData("down 1 2")]          // no time
    [InlineData("-1 down 1 2")]       // negative time
    [InlineData("NaN quit")]
    [InlineData("1 down 1")]          // one coordinate
    [InlineData("1 down 1 2 3")]
    [InlineData("1 key 3")]           // enum value by number
    [InlineData("1 key none")]
    [InlineData("1 jump")]
    [InlineData("1 type")]
    [InlineData("1 screenshot")]
    public void Bad_lines_are_refused(string line) => Assert.False(InputScript.TryParseLine(line, out _, out _));

    [Fact]
    public void A_bad_line_is_reported_and_skipped_and_the_rest_kept_in_time_order()
    {
        World.Reset();
        var sink = new ListLogSink();
        Log.Sink = sink;
        var actions = InputScript.Parse("# demo\n2 quit\n1 key escape\nbogus\n\n1 key enter\n", "t.script");
        Assert.Equal(new[] { ScriptVerb.Key, ScriptVerb.Key, ScriptVerb.Quit }, actions.Select(a => a.Verb));
        Assert.Equal(Key.Escape, actions[0].Key);   // same time: file order kept
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.StartsWith("t.script:4:"));
    }

    [Fact]
    public void Actions_come_at_their_game_time_one_per_frame_and_the_pointer_follows_the_script()
    {
        World.Reset();
        var desktop = new Desktop();
        Application.Host = desktop;
        var mouse = new FakeMouse { Position = new Vector2(5, 5) };
        var actions = InputScript.Parse("0.1 down 10 20\n0.1 up 30 40\n0.1 key escape\n0.1 screenshot a.png\n0.1 quit");
        var input = new ScriptedInput(mouse);
        InputScript.Schedule(actions, input);
        var snapshot = new InputSnapshot();
        var frames = new List<InputSnapshot>();

        // One frame of the game loop. The step comes last, so successive polls see game times of
        // 0, 0.05 and 0.10 s, and the actions at 0.1 s start in frame 2.
        void Frame()
        {
            snapshot.BeginFrame();
            input.Poll(snapshot);
            // The same snapshot is refilled every frame, so its values are copied; storing the
            // object itself would make all entries show the last frame.
            frames.Add(new InputSnapshot { PointerPosition = snapshot.PointerPosition, PointerDown = snapshot.PointerDown, PointerHeld = snapshot.PointerHeld, PointerUp = snapshot.PointerUp });
            if (snapshot.WasPressed(Key.Escape)) desktop.Calls.Add("escape");
            // The quitting flag can be seen in several frames; the Contains check keeps a single
            // entry.
            if (Application.isQuitting && !desktop.Calls.Contains("quit")) desktop.Calls.Add("quit");
            World.Step(0.05f);
        }

        // Two frames before the actions are due, five for the actions and one to spare.
        for (var i = 0; i < 8; i++) Frame();

        // Frames 0 and 1 run before 0.1 s; then down, up, key, screenshot and quit on frames of their own.
        Assert.False(frames[1].PointerDown);
        Assert.Equal(new Vector2(5, 5), frames[1].PointerPosition);
        Assert.True(frames[2].PointerDown && frames[2].PointerHeld && !frames[2].PointerUp);
        Assert.Equal(new Vector2(10, 20), frames[2].PointerPosition);
        Assert.True(frames[3].PointerUp && !frames[3].PointerHeld && !frames[3].PointerDown);
        Assert.Equal(new Vector2(30, 40), frames[4].PointerPosition); // the scripted pointer stays until the real one moves
        Assert.Equal(new[] { "escape", "shot a.png", "quit" }, desktop.Calls);
        Assert.True(input.Finished);

        // The real pointer has stayed at (5, 5) so far; its first change takes control back from
        // the script.
        mouse.Position = new Vector2(7, 7);
        Frame();
        Assert.Equal(new Vector2(7, 7), frames[^1].PointerPosition);
    }

    [Fact]
    public void Frame_and_time_actions_mix_and_a_missing_window_refuses_links_and_screenshots()
    {
        World.Reset();
        var sink = new ListLogSink();
        Log.Sink = sink;
        var input = new ScriptedInput();
        // The key takes the first poll and the screenshot the second, which is also where the
        // click goes down: an action set by frame doesn't wait for the timed ones.
        input.Click(2, 1, 1).At(0.0, ScriptVerb.Key, key: Key.Enter).At(0.0, ScriptVerb.Screenshot, text: "x.png");
        var snapshot = new InputSnapshot();
        var down = new List<bool>();
        var enter = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            snapshot.BeginFrame();
            input.Poll(snapshot);
            down.Add(snapshot.PointerDown);
            enter.Add(snapshot.WasPressed(Key.Enter));
        }
        // The click keeps its frames (2 and 3) while the two timed actions, both due at once, take a frame each.
        Assert.Equal(new[] { false, true, false, false }, down);
        Assert.Equal(new[] { true, false, false, false }, enter);
        // With no window the screenshot is dropped with a warning that names its path, and the run
        // goes on.
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains("no screenshot: x.png"));
        Assert.False(Application.OpenURL("https://example.com"));
    }
}
