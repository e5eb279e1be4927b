/*
 * Plays in a window, quits, then reads the analytics day files and the saved records from the data
 * folder. Parse turns each JSON line into a Line and checks its field names on the way, and
 * Line.Short gives a compact text form that the tests compare. The files are read only after Quit
 * has returned, so that events written while closing are included. One test splits the events of
 * two launches by line count; the other follows a prepared merge through two dialogs and back to
 * the board.
 */
using System.Text.Json;
using Vek;
using Zarvo.Game;
using static Zarvo.Window.Tests.PreparedBoards;

namespace Zarvo.Window.Tests;

/// <summary>The day's analytics file after real play in the window, and the rating prompt met behind the first 512.</summary>
[Trait("Category", "Window")]
public sealed class AnalyticsTests
{
    private const int Seed = 7;

    private static readonly Dictionary<string, string> NoExport = new()
    {
        // No export during the test, whatever the machine's environment says.
        ["OTEL_EXPORTER_OTLP_ENDPOINT"] = "",
        ["OTEL_EXPORTER_OTLP_PROTOCOL"] = "",
    };

    [WindowFact]
    public void A_short_game_is_in_the_days_file_first_launch_events_once_and_play_time_kept_on_quit()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        int firstCount;
        using (var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = Seed, Environment = NoExport }))
        {
            var board = game.WaitFor("ready", seconds: 30);
            var (from, to) = Cells.EqualNeighbours(board.cells);
            game.Pointer.Drag(from, to);
            game.WaitFor("ready");
            game.Click("propHammer");
            game.WaitFor("ready");
            game.DragCells((7, 2));
            game.WaitFor("frames", count: 10);
            game.WaitFor("ready");
            // A dozen seconds of play past the start-up, to be kept in the counters on quit.
            game.WaitFor("time", count: 15, seconds: 30);
            Assert.Equal(0, game.Quit());
            GameOutput.AssertClean(game.Output);
            // Counted after the quit, so closing events belong to the first launch; lines from
            // this index on come from the relaunch.
            firstCount = DayLines(data).Count;
        }
        // Read before the relaunch, which plays on the same folder and can move the counters on.
        var played = GameRecords.Read<VekAnalyticsSave>(data, VekAnalytics.PrefsKey_AnalysicSave);
        Assert.NotNull(played);

        // A relaunch the same day.
        WorkFolder.Headless(data, Seed, frames: 240);
        var lines = DayLines(data);
        // Parse asserts the field set, so this list also checks the format of each line from both
        // launches.
        var events = lines.Select(Parse).ToList();
        var first = events.Take(firstCount).Select(e => e.Short).ToList();
        var second = events.Skip(firstCount).Select(e => e.Short).ToList();
        string[] wanted =
        [
            "Firebase InitAdSdk InitAdSdk=Start", "Firebase login_day_absolute login_day_absolute=1",
            "Firebase login_day_relative login_day_relative=2", "GA UserThemeBegin:Light", "GA game_start",
            "Firebase game_start", "Firebase page_view page_view=game_page",
        ];
        // Matches the wanted events as a subsequence: others may stand between them, but the order
        // must hold. The index moves only on an exact match and reaches 7 when the last one is
        // found; the length guard stops the lookup from running past the array after that.
        var at = 0;
        foreach (var line in first)
            if (at < wanted.Length && line == wanted[at]) at++;
        // The message is built even when the check passes, so it needs its own guard against
        // reading wanted[7].
        Assert.True(at == wanted.Length, "missing in order: " + (at < wanted.Length ? wanted[at] : "") + "\n" + string.Join("\n", first));
        var cost = events.Take(firstCount).Where(e => e.Name == "asset_cost").ToList();
        Assert.True(cost.Count == 1 && cost[0].Parameter("change_amount") == "150", "the hammer's cost was not reported once at 150\n" + string.Join("\n", first));
        // Searched over both launches together: a second one from the relaunch would fail here.
        Assert.Single(events, e => e.Short.StartsWith("Firebase first_login_time", StringComparison.Ordinal));
        // The ad start-up is expected again in each launch, unlike the login_day events, which
        // must not repeat on the same day.
        Assert.Equal(1, second.Count(l => l == "Firebase InitAdSdk InitAdSdk=Start"));
        Assert.DoesNotContain(second, l => l.Contains("login_day", StringComparison.Ordinal));
        Assert.True(played.inGameTime >= 8, $"the counters kept {played.inGameTime} s of play from a 12 s window run");
    }

    [WindowFact]
    public void The_rating_prompt_behind_the_first_512_takes_four_stars_and_hands_the_board_back()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, Seed, frames: 200, "--scene", "play");
        // Needs the records the headless run has just made, and must be done before the window
        // loads them.
        OneMergeBefore512(data, rating: Rating.Unasked);

        using (var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = Seed, Environment = NoExport }))
        {
            game.WaitFor("ready", seconds: 30);
            game.DragCells(Left256, Right256);
            // The unlock dialog comes first; the rating prompt is awaited only once it has been
            // confirmed.
            game.WaitFor("dialog", MilestoneTests.UnlockDialog);
            game.Click(MilestoneTests.UnlockDialog + "/BtnConfirm2");
            game.WaitFor("dialog", "UITipRate", seconds: 20);
            game.Click("UITipRate/Star4");
            game.WaitFor("dialog", "UITipRate", not: true);
            game.WaitFor("ready");
            // A second merge shows that the board takes input again after both dialogs.
            game.DragCells(Left2, Right2);
            game.WaitFor("frames", count: 10);
            game.WaitFor("ready");
            Assert.Equal(0, game.Quit());
            GameOutput.AssertClean(game.Output);
        }

        Assert.True(GameRecords.Read<RateCtrlSaveDate>(data, RateController.PrefsKey)?.isRated, "the player was not marked as asked for a rating");
        Assert.Contains(DayLines(data).Select(Parse), e => e.Name == "rating_end" && e.Value == "4");
        var saved = GameRecords.ReadGame(data);
        // Cells hold the power of two, not the number shown: 9 stands for 512, and the 2 below for
        // 4.
        Assert.Equal(9, saved.numMap![Right256.Row, Right256.Column]);
        Assert.Equal(2, saved.numMap[Right2.Row, Right2.Column]);
        // 512 for the first merge plus 4 for the second.
        Assert.Equal(516, saved.score);
    }

    /// <summary>Every line of the data folder's day files, oldest day first (two files when a run crosses midnight).</summary>
    private static List<string> DayLines(string data)
    {
        var folder = Path.Combine(data, AnalyticsRecorder.FolderName);
        Assert.True(Directory.Exists(folder), "no analytics folder in " + data);
        // Order matters here: files are joined by name and lines kept in file order, which is what
        // lets a line count separate the first launch from the second.
        return Directory.GetFiles(folder, "analytics-*.jsonl").Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).ToList();
    }

    private sealed record Line(string Provider, string Name, string? Value, List<KeyValuePair<string, string>> Parameters)
    {
        /// <summary>
        /// Provider and name, then key=value pairs joined by commas: "Firebase page_view
        /// page_view=game_page". Without parameters only the first two remain, as in "GA
        /// game_start".
        /// </summary>
        public string Short => string.Join(' ', new[] { Provider, Name }.Concat(Parameters.Count > 0 ? [string.Join(',', Parameters.Select(p => p.Key + "=" + p.Value))] : []));

        /// <summary>
        /// KeyValuePair is a struct, so a key that is not there yields a default pair and this
        /// returns null rather than throwing.
        /// </summary>
        public string? Parameter(string key) => Parameters.FirstOrDefault(p => p.Key == key).Value;
    }

    /// <summary>One line of the day's file: exactly the documented fields.</summary>
    private static Line Parse(string line)
    {
        // The document is disposed on return, so the values are taken out as strings before the
        // Line leaves.
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var fields = root.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted, so field order in the file is free, but an added, missing or
        // renamed field fails.
        Assert.Equal(["install", "kind", "launch", "name", "offset", "parameters", "provider", "seq", "time", "value", "version"], fields);
        // Anything but a JSON object counts as no parameters, and a null value inside the object
        // becomes an empty string.
        var parameters = root.GetProperty("parameters") is { ValueKind: JsonValueKind.Object } p
            ? p.EnumerateObject().Select(x => KeyValuePair.Create(x.Name, Text(x.Value) ?? "")).ToList()
            : [];
        return new Line(root.GetProperty("provider").GetString()!, root.GetProperty("name").GetString()!, Text(root.GetProperty("value")), parameters);
    }

    /// <summary>
    /// Strings come without their quotes and other kinds as raw JSON text, so the number 4 and the
    /// string "4" both compare equal to "4".
    /// </summary>
    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        _ => e.GetRawText(),
    };
}
