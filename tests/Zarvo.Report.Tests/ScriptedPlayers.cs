using Vek;
using Zarvo.Engine;

namespace Zarvo.Report.Tests;

/// <summary>
/// Event files written by the game's own recorder for scripted launches: each launch is the recorder configured
/// on the install's data folder at a pinned time, then the lines the game would record. Day 0 is 2026-03-02.
/// </summary>
internal sealed class ScriptedPlayers : IDisposable
{
    public static readonly DateTime Day0 = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    public readonly string Root = Path.Combine(Path.GetTempPath(), "zarvo-report-" + Guid.NewGuid().ToString("N"));
    private DateTime now;

    public ScriptedPlayers()
    {
        Directory.CreateDirectory(Root);
        TimerUtils.LocalTimeZone = TimeZoneInfo.Utc;
        TimerUtils.UtcNow = () => now;
    }

    public string Folder(string install) => Path.Combine(Root, install);

    /// <summary>One launch of the install on the day, starting at 09:00 UTC plus the given minutes.</summary>
    public Launch LaunchOn(string install, int day, int minute = 0)
    {
        now = Day0.AddDays(day).AddMinutes(minute);
        Directory.CreateDirectory(Folder(install));
        AnalyticsRecorder.Configure(Folder(install), _ => null);
        return new Launch(this);
    }

    public void Dispose()
    {
        AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(10));
        World.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    internal sealed class Launch(ScriptedPlayers players)
    {
        public Launch After(double minutes)
        {
            players.now = players.now.AddMinutes(minutes);
            return this;
        }

        /// <summary>A funnel step as the game reports it: to the app-analytics, game-analytics and attribution services.</summary>
        public Launch Step(string name)
        {
            AnalyticsRecorder.Record("Firebase", "event", name);
            AnalyticsRecorder.Record("GA", "design", name);
            AnalyticsRecorder.Record("Attribution", "event", name, null, []);
            return this;
        }

        public Launch GameStart()
        {
            AnalyticsRecorder.Record("GA", "design", "game_start");
            AnalyticsRecorder.Record("Firebase", "event", "game_start");
            return this;
        }

        public Launch GameComplete(int highestIndex)
        {
            AnalyticsRecorder.Record("GA", "design", "MaxBlockValue:Replay:" + highestIndex);
            AnalyticsRecorder.Record("Firebase", "event", "game_complete", null,
                [new("is_use_tool", "False"), new("is_highest", "True")]);
            AnalyticsRecorder.Record("GA", "design", "game_complete");
            return this;
        }

        /// <summary>An ad's life as the hub and the revenue hook report it; a show is also paid for.</summary>
        public Launch Ad(string form, string format, bool shown, bool finished = false, double revenue = 0)
        {
            AnalyticsRecorder.Record("GA", "design", form + ":Request:maxm");
            AnalyticsRecorder.Record("GA", "design", form + ":Loaded:maxm");
            if (shown)
            {
                AnalyticsRecorder.Record("GA", "design", form + ":Open:maxm");
                AnalyticsRecorder.Record("Firebase", "event", "ad_impression", null,
                [
                    new("ad_platform", "max"), new("ad_source", "sim"), new("ad_format", format),
                    new("ad_unit_name", "unit"), new("currency", "USD"), new("value", revenue),
                ]);
            }
            if (finished) AnalyticsRecorder.Record("GA", "design", form + ":Finished:maxm");
            return this;
        }

        public Launch Diamonds(string name, string reason, int amount)
        {
            AnalyticsRecorder.Record("Game", "asset", name, null,
                [new("asset_name", "diamond"), new("change_reason", reason), new("change_amount", amount), new("amount_after", 100)]);
            return this;
        }

        public Launch Rating(int stars)
        {
            AnalyticsRecorder.Record("GA", "design", "rating_end", (float)stars);
            return this;
        }

        public Launch Page(string page)
        {
            AnalyticsRecorder.Record("Firebase", "event", "page_view", null, [new("page_view", page)]);
            return this;
        }

        public void End() => AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(10));
    }
}
