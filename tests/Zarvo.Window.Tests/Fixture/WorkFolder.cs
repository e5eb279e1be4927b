using System.Diagnostics;

namespace Zarvo.Window.Tests;

/// <summary>A test's own temporary folder for data folders, logs and pictures; removed afterwards.</summary>
public sealed class WorkFolder : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("zarvo-window-");

    public string Path => folder.FullName;

    /// <summary>A data folder's path inside (not made yet: the game makes it fresh).</summary>
    public string Data(string name = "data") => System.IO.Path.Combine(Path, name);

    /// <summary>A copy of a prepared data folder, for a run that must not touch the original.</summary>
    public string CopyOf(string source, string name)
    {
        var target = Data(name);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    /// <summary>
    /// A headless run of the game on a data folder (no display needed): deals a seeded folder, or plays on from
    /// what is stored. Throws with the run's output when it fails or takes longer than the limit.
    /// </summary>
    public static string Headless(string dataDir, int seed, int frames, params string[] more)
    {
        var (file, first) = WindowTools.GameCommand();
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in first) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--frames", frames.ToString(), "--data-dir", dataDir, "--seed", seed.ToString() }) info.ArgumentList.Add(a);
        foreach (var a in more) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill();
            throw new TimeoutException("headless run still going after 90 s:\n" + output.Result + error.Result);
        }
        var text = output.Result + error.Result;
        if (process.ExitCode != 0) throw new InvalidOperationException("headless run exited with " + process.ExitCode + ":\n" + text);
        return text;
    }

    public void Dispose()
    {
        KeepEvents();
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A game still closing may hold a file for a moment; the system's temporary folder is cleaned anyway.
        }
    }

    /// <summary>
    /// With ZARVO_CI_EVENTS set, the analytics folders of the test's data folders are copied there first, so CI
    /// can make one report of every window run's events.
    /// </summary>
    private void KeepEvents()
    {
        var keep = Environment.GetEnvironmentVariable("ZARVO_CI_EVENTS");
        if (string.IsNullOrEmpty(keep)) return;
        try
        {
            foreach (var analytics in Directory.GetDirectories(Path, "analytics", SearchOption.AllDirectories))
            {
                var target = System.IO.Path.Combine(keep, "window-test-" + Guid.NewGuid().ToString("N")[..12], "analytics");
                Directory.CreateDirectory(target);
                foreach (var file in Directory.GetFiles(analytics, "*.jsonl"))
                    File.Copy(file, System.IO.Path.Combine(target, System.IO.Path.GetFileName(file)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report is extra; a copy that fails never fails the test.
        }
    }
}
