using Zarvo.Engine.Tests.Storage;

namespace Zarvo.Engine.Tests.Window;

/// <summary>The reminder run as the operating system's timer starts it: a process that opens no window and always ends.</summary>
public class ReminderRunTests
{
    [Theory]
    [InlineData("--deliver-reminder", 2)]
    [InlineData("--deliver-reminder x", 2)]
    [InlineData("--deliver-reminder 3 --frames 5", 2)]
    [InlineData("--deliver-reminder 3", 0)]
    public void A_reminder_run_checks_its_command_line_and_ends_without_a_window(string line, int code)
    {
        using var folder = new TempFolder();
        var args = line.Split(' ').Concat(["--data-dir", folder.Path]);
        var run = AppProcess.Run(args, environment: new Dictionary<string, string> { ["DISPLAY"] = "", ["DBUS_SESSION_BUS_ADDRESS"] = "" }, seconds: 30);
        Assert.True(code == run.ExitCode, run.Out + run.Error);
        if (code == 0) Assert.Contains("reminder 3: no longer planned", run.Out);
    }
}
