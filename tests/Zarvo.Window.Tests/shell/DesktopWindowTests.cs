/*
 * Looks at the game's window from outside, with xdotool and xprop run on the game's own display,
 * and compares what they print with the packaged menu entry or an expected size. X runs a tool and
 * returns its output; Geometry and PressF11 are built on it, and WaitForGeometry polls Geometry
 * until a resize has taken effect. The full-screen test also reads window.json between launches,
 * after each quit, to see what the next start will go by.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zarvo.Window.Tests;

/// <summary>The window as the desktop sees it: its icon and class, full screen on F11, its place kept between runs.</summary>
[Trait("Category", "Window")]
public sealed partial class DesktopWindowTests
{
    [WindowFact]
    public void The_window_shows_the_icon_and_the_class_the_menu_entry_names()
    {
        using var work = new WorkFolder();
        using var game = GameSession.Start(new GameStart { DataDir = work.Data() });
        game.WaitFor("screen", "home", seconds: 30);

        // The search prints one window id per line; the first is used.
        var window = X(game, "xdotool", "search", "--onlyvisible", "--name", "Zarvo Puzzle").Split('\n')[0];
        var properties = X(game, "xprop", "-id", window, "WM_CLASS", "_NET_WM_ICON");
        var entry = File.ReadAllText(Path.Combine(WindowTools.RepositoryRoot(), "packaging", "zarvo-puzzle.desktop"));
        // Trim also drops a carriage return, which the dot in the pattern would take in.
        var startupClass = StartupClass().Match(entry).Groups[1].Value.Trim();
        Assert.Equal("zarvo-puzzle", startupClass);
        Assert.Contains($"WM_CLASS(STRING) = \"{startupClass}\"", properties);
        foreach (var size in new[] { 16, 32, 48, 64, 128 }) Assert.Contains($"Icon ({size} x {size})", properties);
        Assert.Equal(0, game.Quit());
    }

    [WindowFact]
    public void F11_fills_the_screen_and_the_next_start_opens_the_way_the_last_one_closed()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        var memory = Path.Combine(data, "window.json");
        // Both starts pass the same settings, so a different opening state can only come from what
        // the first run left in the data folder.
        using (var game = GameSession.Start(new GameStart { DataDir = data, Width = 0 }))
        {
            game.WaitFor("screen", "home", seconds: 30);
            Assert.Equal((540, 960), Geometry(game));
            PressF11(game);
            WaitForGeometry(game, (1280, 1280));
            Assert.Equal(0, game.Quit());
        }
        using (var stored = JsonDocument.Parse(File.ReadAllText(memory)))
        {
            // Full screen remembers the windowed size it goes back to.
            Assert.True(stored.RootElement.GetProperty("fullScreen").GetBoolean());
            Assert.Equal(540, stored.RootElement.GetProperty("width").GetInt32());
        }

        using (var game = GameSession.Start(new GameStart { DataDir = data, Width = 0 }))
        {
            game.WaitFor("screen", "home", seconds: 30);
            WaitForGeometry(game, (1280, 1280));
            // Leaving full screen in the second run must bring back 540 by 960, which shows that
            // the windowed size outlived a restart in full screen.
            PressF11(game);
            WaitForGeometry(game, (540, 960));
            Assert.Equal(0, game.Quit());
        }
        using (var stored = JsonDocument.Parse(File.ReadAllText(memory)))
            Assert.False(stored.RootElement.GetProperty("fullScreen").GetBoolean());
    }

    /// <summary>
    /// Through the X test extension, with the pointer over the window (it has the focus on a display without a window
    /// manager): a key sent to the window as an event of its own is not taken as typed.
    /// </summary>
    private static void PressF11(GameSession game)
    {
        game.Pointer.MoveTo(20, 20);
        X(game, "xdotool", "key", "F11");
        game.WaitFor("frames", count: 2);
    }

    /// <summary>
    /// Looks the window up afresh on each call. "Geometry: 540x960" gives (540, 960); output
    /// without such a line makes int.Parse throw.
    /// </summary>
    private static (int Width, int Height) Geometry(GameSession game)
    {
        var window = X(game, "xdotool", "search", "--onlyvisible", "--name", "Zarvo Puzzle").Split('\n')[0];
        var match = GeometryLine().Match(X(game, "xdotool", "getwindowgeometry", window));
        return (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value));
    }

    /// <summary>
    /// The window changes size some time after the key press, so one reading could still show the
    /// old size. Each round lets two frames pass and measures again; when time runs out the loop
    /// ends and the assert fails with the last size seen.
    /// </summary>
    private static void WaitForGeometry(GameSession game, (int, int) expected, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var seen = Geometry(game);
        while (seen != expected && clock.Elapsed.TotalSeconds < seconds)
        {
            game.WaitFor("frames", count: 2);
            seen = Geometry(game);
        }
        Assert.True(seen == expected, $"window {seen.Width}x{seen.Height}, expected {expected}\n{game.Output}");
    }

    /// <summary>An X tool's output on the game's display.</summary>
    private static string X(GameSession game, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Set for the child process only, so tests with displays of their own do not disturb each
        // other.
        start.Environment["DISPLAY"] = game.DisplayName;
        // Passed one by one, so "Zarvo Puzzle" stays a single argument without quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        // Both streams are read while the tool runs: if one pipe filled up unread, the tool would
        // block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000)) throw new TimeoutException(tool + " took over 20 s");
        if (process.ExitCode != 0) throw new InvalidOperationException(tool + " " + string.Join(' ', args) + " failed: " + error.Result);
        return output.Result.Trim();
    }

    /// <summary>
    /// Multiline lets the anchors match at any line of the desktop entry, not just at the ends of
    /// the text.
    /// </summary>
    [GeneratedRegex(@"^StartupWMClass=(.+)$", RegexOptions.Multiline)]
    private static partial Regex StartupClass();

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryLine();
}
