/*
 * Checks the report command from event files to charts, HTML page or error text. Script plays the
 * same two installs through ScriptedPlayers, which writes their files with the game's recorder
 * under a temporary root, and tests compare EventStore, Charts or the page from ReportCommand.Run
 * with counts worked out by hand. Several tests rest on that one script, so a launch or ad added
 * there shifts their expected numbers together. The remaining tests cover refused arguments,
 * weight files and the simulator page.
 */
using System.Text.RegularExpressions;
using Zarvo.Tests.Shared;

namespace Zarvo.Report.Tests;

public sealed class ReportTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, it pins the process-wide TimerUtils clock and owns the root folder
    /// that the outputs go into; its Dispose waits for pending writes before deleting that folder.
    /// </summary>
    private readonly ScriptedPlayers players = new();

    public void Dispose() => players.Dispose();

    /// <summary>
    /// Two installs over eight days. Ann starts on day 0 (the tutorial through, two games, ads, a rating) and comes
    /// back on days 0, 1, 3 and 7; Bob starts on day 1, stops at the home screen and comes back on day 2 only.
    /// Ann's first file also holds a line from before the ids; Bob's day-2 file a broken line.
    /// </summary>
    private string[] Script()
    {
        // No launch has run yet, so the folder has to be made by hand. The line written into it is
        // stamped 08:59, a minute before Ann's first launch.
        Directory.CreateDirectory(Path.Combine(players.Folder("ann"), "analytics"));
        File.WriteAllText(Path.Combine(players.Folder("ann"), "analytics", "analytics-2026-03-02.jsonl"),
            """{"time":"2026-03-02T08:59:00.000Z","provider":"Firebase","kind":"event","name":"page_view","value":null,"parameters":{"page_view":"home_page"}}""" + "\n");

        var ann = players.LaunchOn("ann", day: 0);
        foreach (var step in new[] { "open_app", "loading_page", "new_game_click", "guide_start", "first_move", "second_move", "third_move", "enter" })
            ann.Step(step);
        // After(12) moves the pinned clock, so the game starts at 09:12. Only the rewarded ad is
        // marked finished, which keeps the interstitials' finished count at 0.
        ann.GameStart().After(12)
            .Ad("ADInterstitial", "INTER", shown: true, revenue: 0.002)
            .Ad("ADRewardVideo", "REWARDED", shown: true, finished: true, revenue: 0.01)
            .Diamonds("asset_cost", "use smash prop when fail", 150)
            .Diamonds("asset_get", "combo reward", 20)
            .GameComplete(12).GameStart().Rating(4).End();
        players.LaunchOn("ann", day: 0, minute: 540).Page("home_page").End();
        players.LaunchOn("ann", day: 1).GameStart().Ad("ADInterstitial", "INTER", shown: true, revenue: 0.003).End();
        players.LaunchOn("ann", day: 3).Page("home_page").End();
        players.LaunchOn("ann", day: 7).Page("home_page").End();

        players.LaunchOn("bob", day: 1).Step("open_app").Step("loading_page")
            .Ad("ADBanner", "BANNER", shown: true, revenue: 0.001)
            .Ad("ADInterstitial", "INTER", shown: false).End();
        players.LaunchOn("bob", day: 2).Page("home_page").End();
        // The End before this waited for the recorder's writes, so the torn text lands after whole
        // lines. Its newline keeps the next launch's first line from joining it and being lost as
        // well.
        File.AppendAllText(Path.Combine(players.Folder("bob"), "analytics", "analytics-2026-03-04.jsonl"), "{\"time\": torn\n");
        players.LaunchOn("bob", day: 2, minute: 60).Page("settings_page").End();
        return ["--data-dir", players.Folder("ann"), "--data-dir", players.Folder("bob")];
    }

    private static EventStore Load(params string[] folders) => EventStore.Load(EventStore.FindFiles(folders, null, null));

    [Fact]
    public void Retention_funnel_and_revenue_match_the_hand_counts()
    {
        Script();
        using var db = Load(players.Folder("ann"), players.Folder("bob"));
        Assert.Equal(1, db.BrokenLines);

        // Cohort day 0 is Ann alone, back on days 1, 3 and 7; cohort day 1 is Bob, back on day 2 only, and the files
        // end on day 7, before Bob's day 7 (unknown, not lost).
        var retention = Charts.Retention(db);
        Assert.Equal(["2026-03-02", "2026-03-03"], retention.Rows.Select(r => ((DateOnly)r[0]!).ToString("yyyy-MM-dd")));
        Assert.Equal([1.0, 1, 1, 1], Enumerable.Range(1, 4).Select(c => retention.Number(0, c)));
        // Bob started on 3 March: a day later he is back (1), three days later, on 6 March, he is
        // not (0), and seven days later is 10 March, past the last file of 9 March, so that cell
        // is null.
        Assert.Equal([1.0, 1, 0], Enumerable.Range(1, 3).Select(c => retention.Number(1, c)));
        Assert.Null(retention.Rows[1][4]);

        // Both opened the game and reached home; only Ann went on to a game: 50 % lost at the new-game click.
        var funnel = Charts.StartupFunnel(db);
        Assert.Equal(["open_app", "loading_page", "new_game_click", "game_start"], funnel.Rows.Select(r => (string)r[0]!));
        Assert.Equal([2.0, 2, 1, 1], funnel.Rows.Select((_, i) => funnel.Number(i, 1)));
        // Each loss is measured against the step above, so the first row has null; new_game_click
        // loses (2 - 1) / 2 = 50 %.
        Assert.Equal([null, 0.0, 50.0, 0.0], funnel.Rows.Select(r => r[2] is null ? (double?)null : Convert.ToDouble(r[2])));

        var tutorial = Charts.TutorialFunnel(db);
        // Ann alone walked through the tutorial, and she finished it, so the count stays at 1 from
        // step to step.
        Assert.All(tutorial.Rows, r => Assert.Equal(1.0, Convert.ToDouble(r[1])));

        var revenue = Charts.AdRevenue(db);
        // 3 March mixes both installs. Bob's unshown interstitial recorded no ad_impression, so
        // INTER on that day is Ann's 0.003 alone.
        var byDayAndFormat = revenue.Rows.ToDictionary(r => ((DateOnly)r[0]!).ToString("MM-dd") + " " + r[1], r => Convert.ToDouble(r[2]));
        Assert.Equal(new Dictionary<string, double>
        {
            ["03-02 INTER"] = 0.002,
            ["03-02 REWARDED"] = 0.01,
            ["03-03 BANNER"] = 0.001,
            ["03-03 INTER"] = 0.003,
        }, byDayAndFormat);

        // Interstitials: requested three times (the last without a show), filled three, shown two.
        var ads = Charts.AdsByFormat(db);
        // The form can fill more than one row, so its counts are summed; columns 2 to 5 hold
        // requests, loads, shows and finishes.
        var inter = ads.Rows.Where(r => (string)r[1]! == "ADInterstitial").ToList();
        Assert.Equal([3.0, 3, 2, 0], Enumerable.Range(2, 4).Select(c => inter.Sum(r => Convert.ToDouble(r[c]))));

        // The line from before the ids joins Ann's install, and counts as a launch of its day.
        var launches = Charts.LaunchesAndPlayTime(db);
        // The three are the 08:59 line, the 09:00 launch and the one at minute 540, which is
        // 18:00.
        Assert.Equal(3.0, launches.Number(0, 1));
        // Counted as an install of its own, the line without ids would make this 3.
        Assert.Equal(2L, db.Scalar<long>("SELECT count(DISTINCT install) FROM events"));
    }

    [Fact]
    public void The_page_holds_every_chart_drawn_and_says_how_many_lines_were_broken()
    {
        var args = Script();
        // The out folder does not exist yet, so the command has to create it.
        var page = Path.Combine(players.Root, "out", "report.html");
        var output = new StringWriter();
        Assert.Equal(0, ReportCommand.Run([.. args, "--out", page], output, new StringWriter()));
        var html = File.ReadAllText(page);
        var images = Regex.Matches(html, "<img [^>]*src=\"data:image/png;base64,([^\"]+)\"");
        Assert.Equal(Charts.All.Length, images.Count);
        // Every picture is a PNG of the chart's size.
        Assert.All(images, m =>
        {
            var png = Convert.FromBase64String(m.Groups[1].Value);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // A PNG opens with an 8-byte signature, a 4-byte chunk length and the 4-byte IHDR tag,
            // so the width is the big-endian integer at offset 16.
            Assert.Equal(ChartKit.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        });
        Assert.Contains("<dt>Broken lines skipped</dt><dd>1</dd>", html);
        Assert.Contains("1 broken lines skipped", output.ToString());
    }

    [Fact]
    public void The_dates_choose_the_files_read()
    {
        var args = Script();
        using var db = EventStore.Load(EventStore.FindFiles([players.Folder("ann"), players.Folder("bob")],
            new DateOnly(2026, 3, 3), new DateOnly(2026, 3, 4)));
        // Both bounds are inclusive: Ann and Bob each have a file for 3 March and Bob has one for
        // 4 March. The 2 March cohort disappears with its file.
        Assert.Equal(3, db.FilesRead);
        Assert.Equal(["2026-03-03"], Charts.Retention(db).Rows.Select(r => ((DateOnly)r[0]!).ToString("yyyy-MM-dd")));
        // A start date without an end date is accepted too.
        Assert.Equal(0, ReportCommand.Run([.. args, "--from", "2026-03-03", "--out", Path.Combine(players.Root, "r.html")],
            new StringWriter(), new StringWriter()));
    }

    public static TheoryData<string> HostileKinds => new(HostileFile.Kinds);

    [Theory]
    [MemberData(nameof(HostileKinds))]
    public async Task Something_strange_among_the_event_files_is_skipped_or_counted_never_waited_on(string kind)
    {
        var args = Script();
        // The name follows the pattern of the event files, so the search does not pass the entry
        // over for its name.
        HostileFile.Make(Path.Combine(players.Folder("ann"), "analytics", "analytics-2026-03-20.jsonl"), kind);
        // Run blocks its caller, so it goes to a pool thread; called directly, a stuck read would
        // keep the test from ever reaching the timeout.
        var run = Task.Run(() => ReportCommand.Run([.. args, "--out", Path.Combine(players.Root, "r.html")], new StringWriter(), new StringWriter()));
        // A hang ends the test with a timeout instead of holding the run.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        using var db = Load(players.Folder("ann"), players.Folder("bob"));
        // The oversized file is one unterminated line: read, and counted as broken.
        Assert.Equal(kind == "oversize" ? 2 : 1, db.BrokenLines);
    }

    /// <summary>
    /// The braces are placeholders: this data is static while the root folder differs for each
    /// test, so the test fills in the paths. The second item is a fragment of the expected error
    /// text.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--data-dir", "{empty}", "--out", "{out}"], "no event files" },
        { ["--data-dir", "{missing}", "--out", "{out}"], "no event files" },
        { ["--data-dir", "{ann}", "--from", "2026-13-01", "--out", "{out}"], "--from must be a date" },
        { ["--data-dir", "{ann}", "--to", "yesterday", "--out", "{out}"], "--to must be a date" },
        { ["--data-dir", "{ann}", "--from", "2026-03-05", "--to", "2026-03-01", "--out", "{out}"], "is after --to" },
        { ["--data-dir", "{ann}", "--from", "2030-01-01", "--out", "{out}"], "between the dates given" },
        { ["--data-dir", "{ann}"], "--out FILE is needed" },
        { ["--data-dir", "", "--out", "{out}"], "--data-dir needs a value" },
        { ["--colour", "red", "--out", "{out}"], "unknown argument '--colour'" },
        { ["sim", "--games", "0", "--out", "{out}"], "--games must be" },
        { ["sim", "--games", "5", "--weights", "{ann}/none.txt", "--out", "{out}"], "no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_wrong_command_line_says_why_and_exits_with_2(string[] args, string message)
    {
        // Gives Ann one event file, so the cases naming {ann} fail for the argument under test and
        // not for want of files.
        players.LaunchOn("ann", day: 0).Page("home_page").End();
        Directory.CreateDirectory(Path.Combine(players.Root, "empty"));
        // Replacement works inside an argument, so {ann}/none.txt becomes a path in Ann's folder.
        // {missing} is never created, while {empty} exists but holds nothing.
        var filled = args.Select(a => a.Replace("{empty}", Path.Combine(players.Root, "empty"))
            .Replace("{missing}", Path.Combine(players.Root, "missing")).Replace("{ann}", players.Folder("ann"))
            .Replace("{out}", Path.Combine(players.Root, "r.html"))).ToArray();
        var error = new StringWriter();
        Assert.Equal(2, ReportCommand.Run(filled, new StringWriter(), error));
        Assert.Contains(message, error.ToString());
        // A refused command must not leave a page behind, even when --out itself was valid.
        Assert.False(File.Exists(Path.Combine(players.Root, "r.html")));
    }

    /// <summary>
    /// Comma-separated and bracketed lists both pass, with spaces and a trailing newline allowed. A
    /// wrong count, a zero sum and a negative number are each refused with their own message.
    /// </summary>
    [Theory]
    [InlineData("10,15,15,10,10,10", true, "")]
    [InlineData("[10, 15, 15, 10, 10, 10]\n", true, "")]
    [InlineData("10 15 15 10 10", false, "needs 6 weights")]
    [InlineData("0,0,0,0,0,0", false, "add up to 0")]
    [InlineData("10,-1,15,10,10,10", false, "'-1' is not a weight")]
    public void A_trial_weight_file_is_six_whole_numbers(string text, bool ok, string problem)
    {
        var path = Path.Combine(players.Root, "weights.txt");
        File.WriteAllText(path, text);
        Assert.Equal(ok, SimReport.TryReadWeights(path, out var weights, out var why));
        Assert.Contains(problem, why);
        if (ok) Assert.Equal([10, 15, 15, 10, 10, 10], weights);
    }

    /// <summary>
    /// The simulator plays its own games, so Script is not run and no event files exist here.
    /// </summary>
    [Fact]
    public void The_simulator_page_charts_today_and_the_trial_table()
    {
        var weights = Path.Combine(players.Root, "trial.txt");
        // A zero among the weights is allowed as long as the sum is above 0. This one is 80
        // against today's 70, so the two tables need not share a total.
        File.WriteAllText(weights, "0,5,15,20,20,20");
        var page = Path.Combine(players.Root, "sim.html");
        Assert.Equal(0, ReportCommand.Run(["sim", "--games", "20", "--weights", weights, "--out", page], new StringWriter(), new StringWriter()));
        var html = File.ReadAllText(page);
        Assert.Equal(2, Regex.Matches(html, "<img ").Count);
        Assert.Contains("trial 0,5,15,20,20,20", html);
        Assert.Contains("today 10,15,15,10,10,10", html);
    }
}
