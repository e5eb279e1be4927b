/*
 * Starts Zarvo.App as a child process that saves preferences, kills it after a random delay, then
 * checks the file it left, for fifteen rounds in one temporary folder. The rounds are chained by a
 * counter: a new child reports the value it starts from, which must not be below what the last
 * check found on disk, and the next check must not find less than that report. So a save that was
 * once seen on disk may not be lost by a later kill or restart.
 */
using System.Diagnostics;
using System.Text.Json;
using Zarvo.App;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>
/// Kills a child that saves in a loop at random moments. Whatever moment the kill lands on, the file must
/// parse, and every value in it must come from one and the same write.
/// </summary>
public class KillTests
{
    private const int Kills = 15;

    [Fact]
    public void Killing_a_saving_process_never_leaves_a_torn_or_mixed_file()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same delays from run to run, though the point a kill hits
        // inside a save still depends on scheduling.
        var random = new Random(20261223);
        var previous = 0;

        for (var run = 0; run < Kills; run++)
        {
            using var child = StartChild(folder.Path);
            var started = ReadStartLine(child);
            Assert.True(started >= previous, $"run {run}: the child read back {started} after {previous} was on disk");

            // The last run lives long enough that progress is certain.
            Thread.Sleep(run == Kills - 1 ? 300 : random.Next(0, 80));
            child.Kill();
            // Kill does not wait for the process to end, so the file is read only after the exit
            // is confirmed.
            Assert.True(child.WaitForExit(10_000), "the child did not die");

            previous = CheckFile(folder, run, atLeast: started);
        }

        Assert.True(previous > 0, "nothing was ever written");
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    /// <summary>Parses the file on its own, then through the store; returns the counter.</summary>
    private static int CheckFile(TempFolder folder, int run, int atLeast)
    {
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        if (!File.Exists(path))
        {
            // A kill before the first save leaves no file, which is fine only if the child started
            // from 0.
            Assert.Equal(0, atLeast);
            return 0;
        }

        using (JsonDocument.Parse(File.ReadAllBytes(path))) { }

        using var store = new FilePreferenceStore(folder.Path);
        // The default of -1 is below any possible atLeast, so a missing counter fails the next
        // check.
        var counter = store.GetInt(PrefsStress.Counter, -1);
        Assert.True(counter >= atLeast, $"run {run}: counter {counter} went back below {atLeast}");
        // The other values are computed from the counter, so counter 7 demands 3.5 here; a value
        // from another write would not match.
        Assert.Equal(counter * 0.5f, store.GetFloat(PrefsStress.Half, -1f));
        Assert.Equal(PrefsStress.TextOf(counter), store.GetString(PrefsStress.Text, "missing"));
        Assert.Equal(PrefsStress.BulkOf(counter), store.GetString(PrefsStress.Bulk, "missing"));
        return counter;
    }

    private static Process StartChild(string folder)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Zarvo.App.dll");
        Assert.True(File.Exists(app), "Zarvo.App.dll is not next to the tests");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(app);
        info.ArgumentList.Add("prefs-stress");
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the child");
    }

    private static int ReadStartLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)))
        {
            // Killing first ends the error stream, so ReadToEnd returns instead of waiting on a
            // hung child.
            child.Kill();
            Assert.Fail("the child did not start: " + child.StandardError.ReadToEnd());
        }
        // A child that exits without printing gives a null line, which becomes empty text and
        // fails the prefix check.
        var text = line.Result ?? "";
        Assert.StartsWith("start ", text);
        return int.Parse(text.Substring("start ".Length));
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
