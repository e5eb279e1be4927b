using System.Numerics;
using Zarvo.App;

namespace Zarvo.Engine.Tests.Window;

public class InputScriptTests
{
    private sealed class Commands : IScriptCommands
    {
        public readonly List<string> Calls = new();
        public void Screenshot(string path) => Calls.Add("shot " + path);
        public void Quit() => Calls.Add("quit");
    }

    private sealed class FakeMouse : IInputSource
    {
        public Vector2 Position;
        public void Poll(InputSnapshot snapshot) => snapshot.PointerPosition = Position;
    }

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
        var commands = new Commands();
        var mouse = new FakeMouse { Position = new Vector2(5, 5) };
        var actions = InputScript.Parse("0.1 down 10 20\n0.1 up 30 40\n0.1 key escape\n0.1 screenshot a.png\n0.1 quit");
        var input = new ScriptedInput(mouse, World.Clock, actions, commands);
        var snapshot = new InputSnapshot();
        var frames = new List<InputSnapshot>();

        void Frame()
        {
            snapshot.BeginFrame();
            input.Poll(snapshot);
            frames.Add(new InputSnapshot { PointerPosition = snapshot.PointerPosition, PointerDown = snapshot.PointerDown, PointerHeld = snapshot.PointerHeld, PointerUp = snapshot.PointerUp });
            if (snapshot.WasPressed(Key.Escape)) commands.Calls.Add("escape");
            World.Step(0.05f);
        }

        for (var i = 0; i < 8; i++) Frame();

        // Frames 0 and 1 run before 0.1 s; then down, up, key, screenshot and quit on frames of their own.
        Assert.False(frames[1].PointerDown);
        Assert.Equal(new Vector2(5, 5), frames[1].PointerPosition);
        Assert.True(frames[2].PointerDown && frames[2].PointerHeld && !frames[2].PointerUp);
        Assert.Equal(new Vector2(10, 20), frames[2].PointerPosition);
        Assert.True(frames[3].PointerUp && !frames[3].PointerHeld && !frames[3].PointerDown);
        Assert.Equal(new Vector2(30, 40), frames[4].PointerPosition); // the scripted pointer stays until the real one moves
        Assert.Equal(new[] { "escape", "shot a.png", "quit" }, commands.Calls);
        Assert.True(input.Finished);

        mouse.Position = new Vector2(7, 7);
        Frame();
        Assert.Equal(new Vector2(7, 7), frames[^1].PointerPosition);
    }
}
