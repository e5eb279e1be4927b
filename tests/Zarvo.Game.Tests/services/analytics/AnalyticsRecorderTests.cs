/*
 * Pins the JSON text that AnalyticsRecorder.ToJsonLine builds for an event, and what Record leaves
 * on disk. The formatting theory passes a fixed time and touches no file. The other tests go
 * through the recorder's static state, with the folder and the clock f.Now supplied by the
 * fixture, which Dispose takes down after each test.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public sealed class AnalyticsRecorderTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The rows hold the awkward values: 5f loses its decimal point, 0.1f is not widened to
    /// 0.10000000149011612, NaN becomes a string because JSON has no such number, and a line break
    /// stays escaped so the record keeps to one line.
    /// </summary>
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
    public void Each_event_is_one_json_object_on_one_line(AnalyticsEvent e, string expected) =>
        Assert.Equal(expected, AnalyticsRecorder.ToJsonLine(e, AnalyticsFixture.Start));

    [Fact]
    public void Lines_go_to_the_file_of_their_local_day()
    {
        // At +10 hours, 13:59 UTC is 23:59 on 2 March and two minutes later is 00:01 on 3 March.
        // The UTC date is 2 March for both, so files named by UTC day would fail here.
        TimerUtils.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("plus10", TimeSpan.FromHours(10), "plus10", "plus10");
        f.Now = new DateTime(2026, 3, 2, 13, 59, 0, DateTimeKind.Utc);
        AnalyticsRecorder.Record("GA", "design", "before_midnight");
        f.Now = f.Now.AddMinutes(2);
        AnalyticsRecorder.Record("GA", "design", "after_midnight");
        var dir = Path.Combine(f.Folder, AnalyticsRecorder.FolderName);
        Assert.Contains("before_midnight", File.ReadAllText(Path.Combine(dir, "analytics-2026-03-02.jsonl")));
        Assert.Contains("after_midnight", File.ReadAllText(Path.Combine(dir, "analytics-2026-03-03.jsonl")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_warning_and_nothing_else()
    {
        // A plain file stands where a folder is expected, so nothing can be created beneath it.
        var blocker = Path.Combine(f.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var sink = new ListLogSink();
        Log.Sink = sink;
        AnalyticsRecorder.Configure(blocker, _ => null);
        AnalyticsRecorder.Record("GA", "design", "one");
        AnalyticsRecorder.Record("GA", "design", "two");
        // Both records fail, yet the warning may appear only once.
        Assert.Single(sink.TextsAt(LogLevel.Warning), w => w.Contains("analytics file not written"));
        Assert.Equal(0, AnalyticsRecorder.LinesWritten);
    }
}
