/*
 * Starts the game with a screenshot path that cannot be written and checks both the exit code and
 * the message.
 */
namespace Zarvo.Window.Tests;

/// <summary>Command-line options that only show their effect with a real window.</summary>
[Trait("Category", "Window")]
public sealed class CommandLineTests
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_makes_the_run_exit_non_zero()
    {
        using var work = new WorkFolder();
        // Ordinary folders cannot be created under /proc, so the write fails whatever rights the
        // test runs with.
        using var game = GameSession.Start(new GameStart
        {
            DataDir = work.Data(),
            Args = ["--screenshot", "/proc/no-such-folder/shot.png", "--frames", "240"],
        });

        Assert.Equal(1, game.WaitForExit(seconds: 60));
        Assert.Contains("zarvo: screenshot could not be written: /proc/no-such-folder/shot.png", game.Output);
    }
}
