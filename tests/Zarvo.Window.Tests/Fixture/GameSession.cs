using System.Diagnostics;
using System.Runtime.InteropServices;
using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>How a window test starts the game.</summary>
public sealed record GameStart
{
    /// <summary>The data folder (made fresh when missing).</summary>
    public required string DataDir { get; init; }

    public int Seed { get; init; } = 7;
    public string? Scene { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>More options for the game's command line.</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>More environment for the game (e.g. the clock offset).</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// One game in a real window: its own Xvfb display, the game binary on a data folder with its automation socket,
/// the channel to it and the pointer in its window. Disposing ends the game (killed if still running) and the display.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly Process process;
    private readonly string logPath;
    private readonly StreamWriter log;

    private readonly DirectoryInfo socketFolder;

    private GameSession(VirtualDisplay display, Process process, string logPath, StreamWriter log, AutomationClient game, DirectoryInfo socketFolder)
    {
        this.socketFolder = socketFolder;
        this.display = display;
        this.process = process;
        this.logPath = logPath;
        this.log = log;
        Game = game;
        Pointer = new Pointer(display.Name, game);
    }

    public AutomationClient Game { get; }
    public Pointer Pointer { get; }
    public int ProcessId => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>The game's output so far (for failure messages).</summary>
    public string Output
    {
        get
        {
            lock (log) log.Flush();
            using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd();
        }
    }

    /// <summary>Starts a display and the game on it and connects to the game's channel.</summary>
    public static GameSession Start(GameStart start)
    {
        Directory.CreateDirectory(start.DataDir);
        var work = Path.GetDirectoryName(Path.GetFullPath(start.DataDir))!;
        // The socket sits in a folder only this user can enter.
        var socketFolder = Directory.CreateTempSubdirectory("zarvo-automation-");
        var socket = Path.Combine(socketFolder.FullName, "game.sock");
        var display = VirtualDisplay.Start();
        try
        {
            var (file, first) = WindowTools.GameCommand();
            var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in first) info.ArgumentList.Add(a);
            var args = new List<string> { "--data-dir", start.DataDir, "--seed", start.Seed.ToString(), "--size", $"{start.Width}x{start.Height}", "--automation", socket };
            if (start.Scene is not null) args.AddRange(["--scene", start.Scene]);
            args.AddRange(start.Args);
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display.Name;
            foreach (var (key, value) in start.Environment) info.Environment[key] = value;
            var logPath = Path.Combine(work, Path.GetFileName(start.DataDir) + "-" + Guid.NewGuid().ToString("N")[..6] + ".log");
            var log = new StreamWriter(logPath);
            var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start: " + file);
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            AutomationClient game;
            try
            {
                game = AutomationClient.Connect(socket, () => process.HasExited, TimeSpan.FromSeconds(60));
            }
            catch (Exception e)
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit(10_000);
                lock (log) log.Flush();
                throw new InvalidOperationException(e.Message + "\n" + File.ReadAllText(logPath), e);
            }
            return new GameSession(display, process, logPath, log, game, socketFolder);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    public SceneState Query() => Game.Query();

    /// <summary>See <see cref="AutomationCondition"/> for the conditions.</summary>
    public SceneState WaitFor(string until, string? name = null, int count = 0, bool not = false, double seconds = 15)
    {
        try
        {
            return Game.WaitFor(until, name, count, not, seconds);
        }
        catch (Exception e) when (e is TimeoutException or IOException)
        {
            throw new TimeoutException(e.Message + "\n--- game output ---\n" + Output, e);
        }
    }

    /// <summary>The widget once a press would reach it (shown, interactable, nothing above it).</summary>
    public WidgetState Clickable(string name, double seconds = 15) =>
        WaitFor("clickable", name, seconds: seconds).widgets.Last(w => w.interactable && AutomationCondition.Names(w, name));

    /// <summary>Waits until the named control takes a press, then clicks its middle.</summary>
    public void Click(string name, double seconds = 15) => Pointer.Click(Clickable(name, seconds));

    /// <summary>Drags a chain through the cells of the board shown now, by row and column.</summary>
    public void DragCells(params (int Row, int Column)[] chain)
    {
        var state = WaitFor("cells");
        var cells = chain.Select(p => state.cells.SingleOrDefault(c => c.row == p.Row && c.column == p.Column)
            ?? throw new InvalidOperationException($"no cell {p.Row},{p.Column} on the {state.board} board")).ToArray();
        Pointer.Drag(cells);
    }

    /// <summary>Resizes the window and waits until the game draws at the new size and has laid out again.</summary>
    public SceneState Resize(int width, int height, double seconds = 15)
    {
        Pointer.ResizeWindow(width, height);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var state = Query();
            if (state.width == width && state.height == height) break;
            if (DateTime.UtcNow > until) throw new TimeoutException($"the window never drew at {width}x{height} (last {state.width}x{state.height})\n--- game output ---\n" + Output);
            WaitFor("frames", count: 1);
        }
        // Frames for the layout to follow (and a slide to end), then until the animation queue is idle.
        WaitFor("frames", count: 30);
        return WaitFor("idle", seconds: seconds);
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit(double seconds = 30)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException("the game was still running after " + seconds + " s\n--- game output ---\n" + Output);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>TERM: the game quits as when its window is closed (it saves and exits); its exit code.</summary>
    public int Quit(double seconds = 30)
    {
        if (!process.HasExited) Signal(process.Id, 15);
        return WaitForExit(seconds);
    }

    /// <summary>kill -9: nothing of the game runs after this.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    /// <summary>A PNG of the whole display as the X server shows it now (ImageMagick's import).</summary>
    public void Screenshot(string path)
    {
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-display", display.Name, "-window", "root", path }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException("import failed: " + error.Result);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    public void Dispose()
    {
        Game.Dispose();
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
        lock (log) log.Dispose();
        display.Dispose();
        socketFolder.Delete(recursive: true);
    }
}
