/*
 * Runs the game, or a benchmark script, on a virtual display and takes back an exit code and the
 * whole log as text. Each test first requires exit code 0, so a crash is reported as such and not
 * as a missing figure, then searches the log with a generated regex for the line it needs. The
 * matched text goes to the test output for a person to read, and the log is added to each failure
 * message.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Zarvo.Window.Tests;

/// <summary>
/// The performance runs in the real window. Their figures are printed, not judged (the machine's load decides them);
/// what is judged is that each run finishes and reports what it must.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class PerfTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_bare_comparison_copies_a_settled_board_and_reports_both_loops()
    {
        using var work = new WorkFolder();
        // Disposed in reverse order of declaration, so the display goes down before the work
        // folder does.
        using var display = VirtualDisplay.Start(720, 1280);
        var (exit, log) = display.RunGame(["--scene", "play", "--data-dir", work.Data(), "--seed", "7", "--compare-bare", "--frames", "120"], 240);
        Assert.True(exit == 0, "--compare-bare exited with " + exit + "\n" + log);
        var ratio = RatioLine().Match(log);
        Assert.True(ratio.Success, "no p99 ratio\n" + log);
        // A copy taken during the drop-in held about half the calls of the whole still board.
        var calls = CallsLine().Match(log);
        // The success check must come first: without a match the group is empty and int.Parse
        // would throw instead of failing with the log.
        Assert.True(calls.Success && int.Parse(calls.Groups[1].Value) >= 200, "the copied frame is not a settled board\n" + log);
        output.WriteLine(ratio.Value);
    }

    [WindowFact]
    public void The_bot_reports_bytes_per_merge_and_no_gen2_collection()
    {
        using var work = new WorkFolder();
        using var display = VirtualDisplay.Start(720, 1280);
        var (exit, log) = display.RunGame(["--scene", "play", "--data-dir", work.Data(), "--seed", "7", "--bot", "5", "--frame-report"], 240);
        Assert.True(exit == 0, "--bot 5 exited with " + exit + "\n" + log);
        var perMerge = PerMergeLine().Match(log);
        // The pattern itself demands "gen2 0", so a run that did collect gen2 finds no match here
        // and fails below.
        var collections = CollectionsLine().Match(log);
        Assert.True(perMerge.Success, "no bytes per merge\n" + log);
        Assert.True(collections.Success, "no collections line, or a gen2 collection\n" + log);
        output.WriteLine(perMerge.Value);
        output.WriteLine(collections.Value);
    }

    [WindowFact]
    public void The_start_up_benchmark_prints_both_medians()
    {
        using var display = VirtualDisplay.Start();
        var script = Path.Combine(WindowTools.RepositoryRoot(), "bench", "startup.sh");
        var (exit, log) = display.Run("bash", [script, "5"], 300);
        Assert.True(exit == 0, "start-up benchmark failed\n" + log);
        var medians = MediansLine().Match(log);
        Assert.True(medians.Success, "no start-up medians\n" + log);
        output.WriteLine(medians.Value);
    }

    [GeneratedRegex(@"^p99 ratio \(engine / bare\).*$", RegexOptions.Multiline)]
    private static partial Regex RatioLine();

    /// <summary>
    /// Group 1 is the call count: "bare loop, the same 312 calls" gives 312, which passes the floor
    /// of 200.
    /// </summary>
    [GeneratedRegex(@"bare loop, the same (\d+) calls")]
    private static partial Regex CallsLine();

    [GeneratedRegex(@"^.*allocated/merge .* over \d+ merges.*$", RegexOptions.Multiline)]
    private static partial Regex PerMergeLine();

    /// <summary>
    /// The end anchor keeps the zero exact: "gen2 0" matches, while "gen2 1" and "gen2 05" do not.
    /// </summary>
    [GeneratedRegex(@"^.*collections +gen0 \d+ +gen1 \d+ +gen2 0$", RegexOptions.Multiline)]
    private static partial Regex CollectionsLine();

    [GeneratedRegex(@"^game / plain bare window built the same way: [0-9.]+$", RegexOptions.Multiline)]
    private static partial Regex MediansLine();
}
