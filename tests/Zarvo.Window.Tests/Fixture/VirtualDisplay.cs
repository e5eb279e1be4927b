using System.Diagnostics;

namespace Zarvo.Window.Tests;

/// <summary>An Xvfb server of this test's own, on a display number the server picked itself.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":12".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width = 1280, int height = 1280, int timeoutSeconds = 20)
    {
        if (WindowTools.Xvfb is null) throw new InvalidOperationException("window test needs Xvfb: " + WindowTools.Missing);
        // -displayfd 1: the server finds a free display and writes its number on standard output once it listens.
        var start = new ProcessStartInfo(WindowTools.Xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(timeoutSeconds)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            throw new TimeoutException("Xvfb named no display within " + timeoutSeconds + " s");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    /// <summary>
    /// Runs a program on this display to its end (the game with options that end the run by themselves, or a
    /// benchmark script); its exit code and everything it printed. Killed past the time limit.
    /// </summary>
    public (int Exit, string Output) Run(string file, IEnumerable<string> args, double seconds)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        using var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException(file + " still running after " + seconds + " s:\n" + output.Result + error.Result);
        }
        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>The game on this display, to its end; see <see cref="Run(string, IEnumerable{string}, double)"/>.</summary>
    public (int Exit, string Output) RunGame(IEnumerable<string> args, double seconds)
    {
        var (file, first) = WindowTools.GameCommand();
        return Run(file, first.Concat(args), seconds);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public void Dispose() => Stop(server);
}
