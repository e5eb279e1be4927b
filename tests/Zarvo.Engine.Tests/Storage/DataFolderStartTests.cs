using Zarvo.Tests.Shared;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>The headless start-up with something hostile in place of every file it reads from the data folder.</summary>
public class DataFolderStartTests
{
    /// <summary>What the start-up reads besides the preferences: the reminders, the remote configuration and its cache, the analytics settings.</summary>
    private static readonly string[] StartUpFiles =
        ["notifications.bin", "remote-config.json", "remote-config-cache.json", "analytics.json"];

    public static TheoryData<string> Kinds() => new(HostileFile.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Start_up_ends_with_a_warning_per_file_and_the_defaults(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        foreach (var name in StartUpFiles) HostileFile.Make(folder.File(name), kind);

        var run = AppProcess.Run(["--headless", "--frames", "300", "--data-dir", folder.Path], seconds: 60);
        Assert.True(run.ExitCode == 0, run.Error);
        foreach (var name in StartUpFiles)
            Assert.Contains(run.Error.Split('\n'), l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);
        // The game started on its defaults and saved them.
        Assert.True(File.Exists(folder.File(FilePreferenceStore.DefaultFileName)));
    }
}
