using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Zarvo.Engine.Tests.Storage;

namespace Zarvo.Engine.Tests.Window;

/// <summary>
/// Real signals sent to a headless run of the game: the quit path runs (the counters only it saves are on disk), the
/// exporter's last send is bounded, the exit code is 0, and a second signal cuts the path short.
/// </summary>
public class QuitSignalTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>The game headless on the folder, its error output gathered as it comes.</summary>
    private static Process StartGame(string folder, StringBuilder errors)
    {
        var child = AppProcess.Start(["--headless", "--scene", "play", "--frames", "100000000", "--seed", "5", "--data-dir", folder]);
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        child.BeginErrorReadLine();
        return child;
    }

    private static string Text(StringBuilder errors)
    {
        lock (errors) return errors.ToString();
    }

    /// <summary>Waits until the start-up has stored the dealt board: the run is in the game.</summary>
    private static void WaitForGame(Process child, TempFolder folder)
    {
        var clock = Stopwatch.StartNew();
        while (!StoredText(folder, "DataGame").Contains("numMap", StringComparison.Ordinal))
        {
            Assert.False(child.HasExited, "the game ended before it was in play");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the game never stored its board");
            Thread.Sleep(20);
        }
        // The analytics are up (their export made) once the day's file has lines.
        var analytics = Path.Combine(folder.Path, "analytics");
        while (!Directory.Exists(analytics) || !Directory.EnumerateFiles(analytics, "*.jsonl").Any(f => new FileInfo(f).Length > 0))
        {
            Assert.False(child.HasExited, "the game ended before its analytics were up");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the analytics never wrote a line");
            Thread.Sleep(20);
        }
        // Some seconds of play (virtual time runs ahead of the wall clock headless, less so on a loaded machine).
        Thread.Sleep(2000);
    }

    private static string StoredText(TempFolder folder, string key)
    {
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        if (!File.Exists(path)) return "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
                if (entry.Name == key) return entry.Value.ToString();
            // Values may sit one level down, by type.
            foreach (var group in doc.RootElement.EnumerateObject())
                if (group.Value.ValueKind == JsonValueKind.Object && group.Value.TryGetProperty(key, out var value)) return value.ToString();
        }
        catch (Exception e) when (e is IOException or JsonException) { }
        return "";
    }

    private static int PlaySecondsOnDisk(TempFolder folder)
    {
        var text = StoredText(folder, "AnalysicSave");
        if (text.Length == 0) return -1;
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("inGameTime").GetInt32();
    }

    private static (int Code, string Error) WaitForExit(Process child, StringBuilder errors, TimeSpan limit)
    {
        _ = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within " + limit.TotalSeconds + " s of the signal");
        }
        child.WaitForExit();
        return (child.ExitCode, Text(errors));
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void A_signal_mid_game_takes_the_window_close_path_and_exits_with_0(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var errors = new StringBuilder();
        using var child = StartGame(folder.Path, errors);
        WaitForGame(child, folder);
        Assert.Equal(0, Kill(child.Id, signal));

        var (code, error) = WaitForExit(child, errors, TimeSpan.FromSeconds(20));
        Assert.True(code == 0, "exit " + code + ": " + error);
        Assert.Contains(name + ": closing", error);
        var seconds = PlaySecondsOnDisk(folder);
        Assert.True(seconds > 0, "no play time on disk");

        // The next launch finds every record and takes the folder.
        var again = AppProcess.Run(["--headless", "--scene", "play", "--frames", "30", "--data-dir", folder.Path]);
        Assert.True(again.ExitCode == 0, again.Error);
        Assert.True(PlaySecondsOnDisk(folder) >= seconds, "the relaunch lost the play time");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stalled_collector_delays_the_exit_only_boundedly_and_a_second_signal_ends_it_at_once(bool second)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // Takes the connection and never answers; the export is held back until the quit path sends it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) held.Add(await listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        });
        File.WriteAllText(folder.File("analytics.json"), "{\"otlpEndpoint\":\"http://127.0.0.1:" + port + "/v1/logs\"," +
            "\"otlpExportDelayMilliseconds\":600000,\"otlpExportTimeoutMilliseconds\":" + (second ? 8000 : 2000) + "}");
        try
        {
            var errors = new StringBuilder();
            using var child = StartGame(folder.Path, errors);
            WaitForGame(child, folder);
            var signalled = Stopwatch.StartNew();
            Assert.Equal(0, Kill(child.Id, SIGTERM));
            if (second)
            {
                // Only once the first has been taken: two signals sent together arrive as one.
                while (!Text(errors).Contains("SIGTERM: closing", StringComparison.Ordinal) && signalled.Elapsed < TimeSpan.FromSeconds(6)) Thread.Sleep(10);
                // The records are written first; the process is then waiting on the collector.
                while (PlaySecondsOnDisk(folder) <= 0 && signalled.Elapsed < TimeSpan.FromSeconds(6)) Thread.Sleep(10);
                Assert.False(child.HasExited, "the quit path did not wait on the collector");
                Assert.Equal(0, Kill(child.Id, SIGTERM));
            }

            var (code, error) = WaitForExit(child, errors, TimeSpan.FromSeconds(20));
            Assert.Equal(second ? 128 + SIGTERM : 0, code);
            // Bounded by the export timeout plus its slack, well inside the quit path's own limit.
            Assert.True(signalled.Elapsed < App.QuitSignals.Limit, "took " + signalled.Elapsed + ": " + error);
            Assert.True(PlaySecondsOnDisk(folder) > 0, "no play time on disk");
        }
        finally
        {
            listener.Stop();
            foreach (var c in held.ToArray()) c.Dispose();
        }
    }
}
