/*
 * Tests how analytics events become JSON lines in a file for each local day, and what happens when
 * the settings, folder or day file is damaged. The fixture has already pointed the recorder at a
 * temporary folder when a test body starts, so tests that plant a day file or a link do it after
 * that and before their first Record. Record may return before its line is on disk, so files,
 * counts and warnings are read after WaitForWrites, which f.Lines() calls itself. The analytics
 * hub stays off here, and events go straight to AnalyticsRecorder.
 */
using System.Text.Json;
using Vek;
using Zarvo.Engine;
using Zarvo.Tests.Shared;

namespace Zarvo.Game.Tests.Services;

public sealed class AnalyticsRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder, store and clock, and Dispose removes them afterwards.
    /// </summary>
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<AnalyticsEvent, string> Lines => new()
    {
        {
            new AnalyticsEvent("GA", "design", "rating_end", 5f, null),
            """{"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"rating_end","value":5,"parameters":null}"""
        },
        {
            new AnalyticsEvent("GA", "design", "level", 0.1f, null),
            """{"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"level","value":0.1,"parameters":null}"""
        },
        {
            new AnalyticsEvent("GA", "design", "odd", float.NaN, null),
            """{"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"odd","value":"NaN","parameters":null}"""
        },
        {
            new AnalyticsEvent("Firebase", "event", "quote\"and\nline", null,
                new KeyValuePair<string, object>[] { new("block", "∞"), new("n", 3), new("x", 2.5) }),
            """{"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"quote\"and\nline","value":null,"parameters":{"block":"∞","n":3,"x":2.5}}"""
        },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_is_one_json_object_on_one_line(AnalyticsEvent e, string expected)
    {
        var line = AnalyticsRecorder.ToJsonLine(e, AnalyticsFixture.Start);
        Assert.DoesNotContain('\n', line);
        // Core cuts the line before the install key and closes the brace again, so the expected
        // text needs no install or launch id, which differ from run to run.
        Assert.Equal(expected, AnalyticsFixture.Line.Parse(line).Core);
    }

    [Fact]
    public void Every_line_carries_the_install_the_launch_a_gap_free_sequence_the_version_and_the_local_offset()
    {
        File.WriteAllText(Path.Combine(f.Folder, AnalyticsSettings.FileName), "{\"gaGameKey\":\"kept\"}");
        // A zone that is not a whole number of hours shows that the offset is kept in minutes: 5 ×
        // 60 + 45 = 345.
        var nepal = TimeZoneInfo.CreateCustomTimeZone("plus545", new TimeSpan(5, 45, 0), "plus545", "plus545");
        // The version is set through beforeInit because that runs after the world reset and before
        // the recorder is configured.
        void Launch() => f.Launch(hub: false, beforeInit: () => AnalyticsRecorder.Version = "9.8.7");
        Launch();
        // This has to follow Launch, which puts the zone back to UTC. The second launch does the
        // same, so its line has offset 0.
        TimerUtils.LocalTimeZone = nepal;
        for (var i = 0; i < 3; i++) AnalyticsRecorder.Record("GA", "design", "first_" + i);
        // The clock stands at 10:00 UTC, which is 15:45 in the custom zone, so both launches write
        // to the same day's file and skipping first.Count leaves the second launch's lines.
        var first = f.Lines();
        Launch();
        AnalyticsRecorder.Record("GA", "design", "second");
        var second = f.Lines().Skip(first.Count).ToList();

        Assert.Equal([1L, 2, 3], first.Select(l => l.Seq));
        Assert.Equal([1L], second.Select(l => l.Seq));
        Assert.Single(first.Select(l => l.Launch).Distinct());
        Assert.NotEqual(first[0].Launch, second[0].Launch);
        Assert.Matches("^[0-9a-f]{32}$", first[0].Install);
        Assert.All(first.Concat(second), l => Assert.Equal(first[0].Install, l.Install));
        Assert.All(first, l => Assert.Equal(345, l.Offset));
        Assert.Equal(0, second[0].Offset);
        Assert.All(first.Concat(second), l => Assert.Equal("9.8.7", l.Version));

        // The id sits beside the keys already in the settings file, which keep their values.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Folder, AnalyticsSettings.FileName)));
        Assert.Equal("kept", settings.RootElement.GetProperty("gaGameKey").GetString());
        Assert.Equal(first[0].Install, settings.RootElement.GetProperty("installId").GetString());
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_keeps_its_text_aside_and_the_install_id_still_lasts()
    {
        var path = Path.Combine(f.Folder, AnalyticsSettings.FileName);
        // The text is valid JSON but an array, not an object, so there is no place in it for an
        // install id.
        File.WriteAllText(path, "[1,2]");
        f.Launch(hub: false);
        AnalyticsRecorder.Record("GA", "design", "one");
        f.Launch(hub: false);
        AnalyticsRecorder.Record("GA", "design", "two");
        var lines = f.Lines();
        Assert.Matches("^[0-9a-f]{32}$", lines[0].Install);
        // Equal ids across two launches prove that the new id was saved in a usable settings file,
        // not just held in memory.
        Assert.Equal(lines[0].Install, lines[1].Install);
        Assert.Equal("[1,2]", File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void Lines_go_to_the_file_of_their_local_day()
    {
        TimerUtils.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("plus10", TimeSpan.FromHours(10), "plus10", "plus10");
        // 13:59 UTC is 23:59 at plus ten hours, and two minutes later it is 00:01 on 3 March
        // there. The UTC date is 2 March both times, so a file named by UTC day would fail.
        f.Now = new DateTime(2026, 3, 2, 13, 59, 0, DateTimeKind.Utc);
        AnalyticsRecorder.Record("GA", "design", "before_midnight");
        f.Now = f.Now.AddMinutes(2);
        AnalyticsRecorder.Record("GA", "design", "after_midnight");
        Assert.True(AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(5)));
        var dir = Path.Combine(f.Folder, AnalyticsRecorder.FolderName);
        Assert.Contains("before_midnight", File.ReadAllText(Path.Combine(dir, "analytics-2026-03-02.jsonl")));
        Assert.Contains("after_midnight", File.ReadAllText(Path.Combine(dir, "analytics-2026-03-03.jsonl")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_warning_and_nothing_else()
    {
        // A plain file stands where the data folder should be, so no directory can be created
        // below it. Two events are recorded to show that the warning is not repeated.
        var blocker = Path.Combine(f.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sink = new ListLogSink();
        Log.Sink = sink;
        AnalyticsRecorder.Configure(blocker, _ => null);
        AnalyticsRecorder.Record("GA", "design", "one");
        AnalyticsRecorder.Record("GA", "design", "two");
        Assert.True(AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(5)));
        Assert.Single(sink.TextsAt(LogLevel.Warning), w => w.Contains("analytics file not written"));
        Assert.Equal(0, AnalyticsRecorder.LinesWritten);
    }

    /// <summary>Records one event on a task, so a writer that blocks fails the test instead of hanging it.</summary>
    private static void RecordWithin(string name, TimeSpan limit)
    {
        var task = Task.Run(() => AnalyticsRecorder.Record("GA", "design", name));
        // Wait returns false when the limit passes, which fails the assertion, and it rethrows
        // anything Record threw.
        Assert.True(task.Wait(limit), "recording an event blocked");
    }

    public static TheoryData<string> HostileKinds => new(HostileFile.Kinds);

    [Theory]
    [MemberData(nameof(HostileKinds))]
    public void Something_strange_as_todays_file_never_blocks_a_frame_and_is_never_written_through(string kind)
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var dir = Path.Combine(f.Folder, AnalyticsRecorder.FolderName);
        Directory.CreateDirectory(dir);
        // The fixture's zone is UTC, so the date of f.Now is also the local day that the recorder
        // will choose.
        var today = AnalyticsRecorder.DayFile(f.Now.Date)!;
        HostileFile.Make(today, kind);
        // The length matters in the oversize case alone; the other kinds are judged by the warning
        // and the line count.
        var before = kind == "oversize" ? new FileInfo(today).Length : 0;

        RecordWithin("one", TimeSpan.FromSeconds(2));
        RecordWithin("two", TimeSpan.FromSeconds(2));
        Assert.True(AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(5)), "the file writer hung");

        if (kind == "oversize")
        {
            // A regular file, only large and torn: it is ended, then appended to.
            Assert.Equal(2, AnalyticsRecorder.LinesWritten);
            // Taking off the last two lines with their newlines must leave the old size plus one
            // byte, the newline that ends the torn text. Characters are counted as bytes here,
            // which holds while the recorded lines are ASCII.
            Assert.Equal(before + 1, new FileInfo(today).Length - (File.ReadLines(today).TakeLast(2).Sum(l => l.Length + 1)));
        }
        else
        {
            Assert.Equal(0, AnalyticsRecorder.LinesWritten);
            Assert.Single(sink.TextsAt(LogLevel.Warning), w => w.Contains(Path.GetFileName(today)) && w.Contains("not written"));
        }
    }

    [Fact]
    public void An_analytics_folder_that_links_elsewhere_is_not_written_through()
    {
        // The link target lies outside the fixture's folder, so the fixture does not clean it up
        // and the finally block has to.
        var elsewhere = Path.Combine(Path.GetTempPath(), "zarvo-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            // The link can be made because nothing has been recorded yet and the analytics folder
            // does not exist. Windows may demand extra rights for this call.
            Directory.CreateSymbolicLink(Path.Combine(f.Folder, AnalyticsRecorder.FolderName), elsewhere);
            var sink = new ListLogSink();
            Log.Sink = sink;
            AnalyticsRecorder.Record("GA", "design", "one");
            AnalyticsRecorder.Record("GA", "design", "two");
            Assert.True(AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(5)));
            Assert.Empty(Directory.GetFiles(elsewhere));
            Assert.Single(sink.TextsAt(LogLevel.Warning), w => w.Contains("is a link"));
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }

    [Theory]
    [InlineData("{\"time\":\"2026-03-02T09:00:00.000Z\",\"provider\":\"GA\",\"kind\":\"design\",\"name\":\"whole\",\"value\":null,\"parameters\":null}\n{\"time\":\"2026-03-0", 1)]
    [InlineData("{\"time\":\"2026-03-0", 0)]
    public void A_torn_last_line_is_cut_back_before_the_next_run_appends(string text, int wholeLines)
    {
        // The torn file appears after the recorder was configured, so the cut has to happen when
        // the first line is written.
        var dir = Path.Combine(f.Folder, AnalyticsRecorder.FolderName);
        Directory.CreateDirectory(dir);
        File.WriteAllText(AnalyticsRecorder.DayFile(f.Now.Date)!, text);
        var sink = new ListLogSink();
        Log.Sink = sink;
        AnalyticsRecorder.Record("GA", "design", "after");

        var lines = f.Lines();
        // f.Lines() parses every line, so a leftover fragment would throw before this count. The
        // first row keeps its whole line and gains one, making 2; the second is cut to nothing and
        // ends with 1.
        Assert.Equal(wholeLines + 1, lines.Count);
        Assert.Equal("after", lines[^1].Name);
        Assert.Single(sink.TextsAt(LogLevel.Warning), w => w.Contains("torn line"));
    }
}
