using System.Diagnostics;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>The headless start-up with something hostile in place of every file it reads from the data folder.</summary>
public class DataFolderStartTests
{
    /// <summary>What the start-up reads besides the preferences: the reminders, the remote configuration and its cache, the analytics settings.</summary>
    private static readonly string[] StartUpFiles =
        ["notifications.bin", "remote-config.json", "remote-config-cache.json", "analytics.json"];

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("oversize")]
    [InlineData("folder")]
    public void Start_up_ends_with_a_warning_per_file_and_the_defaults(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        foreach (var name in StartUpFiles)
        {
            var path = folder.File(name);
            switch (kind)
            {
                case "fifo":
                    using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                    break;
                case "link to /dev/zero":
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
                case "oversize":
                    using (var stream = File.Create(path))
                    {
                        stream.Write("{\"a\": \""u8);
                        stream.SetLength(32L * 1024 * 1024);
                    }
                    break;
                default:
                    Directory.CreateDirectory(path);
                    break;
            }
        }

        var run = AppProcess.Run(["--headless", "--frames", "300", "--data-dir", folder.Path], seconds: 60);
        Assert.True(run.ExitCode == 0, run.Error);
        foreach (var name in StartUpFiles)
            Assert.Contains(run.Error.Split('\n'), l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
        // The game started on its defaults and saved them.
        Assert.True(File.Exists(folder.File(FilePreferenceStore.DefaultFileName)));
    }
}
