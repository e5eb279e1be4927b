/*
 * Tests the window command's option parsing, its headless runs, and how the application reacts to
 * focus and a missing display. WindowCommand.Run is called in this process, not in a child, so
 * after it returns a test can read static state such as World.Clock, DevMode and Application to
 * see what the run did. That state outlives a run, which makes the order of runs within a test
 * matter. Runs that store data get a temporary folder, deleted in a finally block so that a failed
 * assertion leaves nothing behind.
 */
using Zarvo.App;
using Zarvo.Engine.Raylib;

namespace Zarvo.Engine.Tests.Window;

public class WindowCommandTests
{
    /// <summary>
    /// Rows are split at each space, so none can hold a value with a space in it. "10x10" is well
    /// formed and has to be refused for its size, while "540" lacks a height.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size 10x10")]
    [InlineData("--size 540")]
    [InlineData("--frames 0")]
    [InlineData("--frames")]
    [InlineData("--seed x")]
    [InlineData("--screenshot a.png")]            // no frame count
    [InlineData("--headless")]                    // would never end
    [InlineData("--headless --bench-bare --frames 5")]
    [InlineData("--data-dir --frames 5")]         // missing value, next option not taken as one
    public void Bad_command_lines_are_refused(string line) =>
        Assert.Null(WindowOptions.Parse(line.Split(' '), out _));

    [Fact]
    public void Options_read_their_values()
    {
        // The seed shows that a value may begin with a dash: "-3" is read as a number, whereas a
        // following "--frames" is not taken as a value.
        var o = WindowOptions.Parse("--size 720x1280 --seed -3 --frames 10 --screenshot s.png --frame-report --scene demo".Split(' '), out var error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal((720, 1280, -3, 10, "s.png", true), (o!.Width, o.Height, o.Seed, o.Frames, o.Screenshot, o.FrameReport));
    }

    [Fact]
    public void Dev_turns_the_maintainers_tools_on_for_the_run_and_only_with_the_option()
    {
        Assert.False(WindowOptions.Parse(System.Array.Empty<string>(), out _)!.Dev);
        var dir = Directory.CreateTempSubdirectory("zarvo-dev-").FullName;
        try
        {
            // The run without the option comes first, because the flag is static: after a run with
            // it, a false here would depend on its being switched off again.
            Assert.Equal(0, WindowCommand.Run(new[] { "--headless", "--frames", "3", "--scene", "checkin", "--data-dir", dir }));
            Assert.False(Zarvo.Game.DevMode.Enabled);
            Assert.Equal(0, WindowCommand.Run(new[] { "--headless", "--frames", "3", "--scene", "checkin", "--data-dir", dir, "--dev" }));
            Assert.True(Zarvo.Game.DevMode.Enabled);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Unknown_options_and_scenes_exit_with_2()
    {
        // Three refusals with the same exit code: an unknown option, a scene name that doesn't
        // exist and a script file that isn't there.
        Assert.Equal(2, WindowCommand.Run(new[] { "--nope" }));
        Assert.Equal(2, WindowCommand.Run(new[] { "--headless", "--frames", "3", "--scene", "gallery-that-is-not-there" }));
        Assert.Equal(2, WindowCommand.Run(new[] { "--headless", "--script", "/no/such/script" }));
    }

    [Fact]
    public void Headless_run_plays_a_script_and_keeps_the_stored_preferences_with_no_native_call()
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-window-").FullName;
        try
        {
            // The store is closed before the command opens the same folder, so the value has to
            // come from disk.
            using (var before = new FilePreferenceStore(dir))
            {
                before.SetInt("kept", 7);
                Assert.True(before.Flush());
            }
            var script = Path.Combine(dir, "s.script");
            File.WriteAllText(script, "0.1 down 140 318\n0.2 move 300 320\n0.3 up 300 320\n0.4 key escape\n0.5 key escape\n");
            // Two backs in a row quit the demo before the frame limit.
            Assert.Equal(0, WindowCommand.Run(new[] { "--headless", "--frames", "600", "--script", script, "--data-dir", dir, "--seed", "4", "--scene", "demo" }));
            // Fewer than 600 frames shows that the script ended the run, not the frame limit.
            Assert.True(World.Clock.FrameCount < 600);
            // A fresh store reads the file again, so this checks what the run left on disk and not
            // a value in memory.
            using var after = new FilePreferenceStore(dir);
            Assert.Equal(7, after.GetInt("kept"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("gallery")]
    public void Every_scene_runs_headless_with_no_warning(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("zarvo-scene-").FullName;
        try
        {
            Assert.Equal(0, WindowCommand.Run(new[] { "--headless", "--frames", "90", "--scene", scene, "--data-dir", dir }));
            // An exact count: the scene neither quit early nor ran past its limit.
            Assert.Equal(90, World.Clock.FrameCount);
            Assert.Equal(Path.GetFullPath(dir), Application.persistentDataPath);
            Assert.Equal(Application.persistentDataPath, Vek.Utils.DataPath);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Only_minimising_pauses_the_world_a_focus_change_does_not_and_links_go_only_through_the_window()
    {
        World.Reset();
        var paused = new List<bool>();
        new GameObject("listener").AddComponent<PauseListener>().Seen = paused;
        World.Step(0f);
        // Another window in front and back: no pause. Minimised (from the back, too) and shown again: pause, resume.
        Application.SetFocus(focused: false, minimised: false);
        Assert.False(Application.isFocused);
        Assert.Empty(paused);
        Application.SetFocus(focused: true, minimised: false);
        Application.SetFocus(focused: false, minimised: true);
        Application.SetFocus(focused: false, minimised: false);
        // Four changes give two entries. Losing and regaining focus adds none, minimising adds
        // true, and leaving the minimised state adds false even though the window is still in the
        // back.
        Assert.Equal(new[] { true, false }, paused);
        // Minimised wins over focused: the world pauses again and the application doesn't count as
        // focused.
        Application.SetFocus(focused: true, minimised: true);
        Assert.Equal(new[] { true, false, true }, paused);
        Assert.False(Application.isFocused);

        Assert.False(Application.OpenURL("https://example.org"));   // no window
        Assert.Equal(("com.zarvo.puzzle", "Zarvo Puzzle", "desktop"), (Application.identifier, Application.productName, Application.platform));
        Assert.Matches(@"^\d+\.\d+\.\d+", Application.version);
        // A plus sign would introduce build metadata, which the reported version must not carry.
        Assert.DoesNotContain("+", Application.version);
    }

    /// <summary>
    /// Notes each pause and resume in order. The test swaps in its own list so that it can read the
    /// entries without keeping the component.
    /// </summary>
    private sealed class PauseListener : Component
    {
        public List<bool> Seen = new();
        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void No_display_is_detected_from_the_environment()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is passed in, so the real environment is neither read nor changed. An empty
        // variable counts as unset, and either of the two names is enough by itself.
        Assert.False(DisplayCheck.HasDisplay(_ => null));
        Assert.False(DisplayCheck.HasDisplay(_ => ""));
        Assert.True(DisplayCheck.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        Assert.True(DisplayCheck.HasDisplay(name => name == "DISPLAY" ? ":99" : null));
    }
}
