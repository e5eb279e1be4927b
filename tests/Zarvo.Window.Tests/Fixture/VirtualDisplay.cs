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
