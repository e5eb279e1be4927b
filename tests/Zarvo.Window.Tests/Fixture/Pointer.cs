using System.Diagnostics;
using System.Globalization;
using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>
/// The player's pointer and keys, through the X server with xdotool, in the game window's own pixels. Between two
/// steps it lets the game draw a frame or two (a condition on the channel, not a sleep), so every press, move and
/// release is seen by the game in a frame of its own.
/// </summary>
public sealed class Pointer
{
    private readonly string display;
    private readonly AutomationClient game;
    private string? window;

    public Pointer(string display, AutomationClient game)
    {
        this.display = display;
        this.game = game;
    }

    /// <summary>Frames the game draws between two pointer steps.</summary>
    public const int StepFrames = 2;

    public void Click(WidgetState widget)
    {
        var (x, y) = Centre(widget.x, widget.y, widget.w, widget.h);
        MoveTo(x, y);
        Press();
        Release();
    }

    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>A finger's drag through the points: down on the first, through the middle of each way, up on the last.</summary>
    public void Drag(IReadOnlyList<(float X, float Y)> points)
    {
        MoveTo(points[0].X, points[0].Y);
        Press();
        for (var i = 1; i < points.Count; i++)
        {
            MoveTo((points[i - 1].X + points[i].X) / 2, (points[i - 1].Y + points[i].Y) / 2);
            MoveTo(points[i].X, points[i].Y);
        }
        Release();
    }

    public void Drag(params CellState[] cells) => Drag(cells.Select(c => Centre(c.x, c.y, c.w, c.h)).ToList());

    public void MoveTo(float x, float y)
    {
        Xdotool("mousemove", "--window", Window(), "--sync", Px(x), Px(y));
        game.WaitFor("frames", count: StepFrames);
    }

    public void Press()
    {
        Xdotool("mousedown", "1");
        game.WaitFor("frames", count: StepFrames);
    }

    public void Release()
    {
        Xdotool("mouseup", "1");
        game.WaitFor("frames", count: StepFrames);
    }

    /// <summary>
    /// A key by its X name: Escape, Return, space, Up, KP_7. Typed into the focused window as a keyboard would (a key
    /// sent to a window directly is a synthetic event the window's toolkit ignores), so the window is focused first.
    /// </summary>
    public void Key(string name)
    {
        Xdotool("windowfocus", "--sync", Window());
        Xdotool("key", name);
        game.WaitFor("frames", count: StepFrames);
    }

    /// <summary>Resizes the game's window, as a player dragging its edge would.</summary>
    public void ResizeWindow(int width, int height)
    {
        Xdotool("windowsize", Window(), width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        game.WaitFor("frames", count: StepFrames);
    }

    private static (float X, float Y) Centre(float x, float y, float w, float h) => (x + w / 2, y + h / 2);

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The game's window on this display (the only one there).</summary>
    public string Window() => window ??= Xdotool("search", "--sync", "--name", "Zarvo Puzzle").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(WindowTools.Xdotool ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " took over 20 s");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + error.Result);
        return output.Result;
    }
}
