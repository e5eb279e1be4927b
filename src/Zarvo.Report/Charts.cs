/*
 * Turns the loaded events table into finished charts. A chart function runs its SQL through
 * EventStore.Query, shapes the rows into arrays, has ChartKit draw them, and returns the same rows
 * with the SQL and the PNG bytes, so table and picture come from one result. The functions share
 * no mutable state and only read the store, so they can run in any order once EventStore.Load has
 * returned. Rows are read by position: the SELECT order, the r[n] indexes and the column names
 * given to Chart must change together. The two funnels share Funnel, the two stacked charts share
 * Pivot, and HighestBlock groups its rows with Tiers.
 */
using Zarvo.Game;

namespace Zarvo.Report;

/// <summary>
/// The report's charts, one function each: its query over the <c>events</c> table (see <see cref="EventStore"/>),
/// its caption, and the picture drawn from the query's rows. Events that several services received are counted
/// once, from one service (the game-analytics one where it has them).
/// </summary>
public static class Charts
{
    /// <summary>
    /// The entries are method references, so no query runs until a caller invokes one with a store.
    /// A new chart function must be added here to reach callers that walk this list, and its place
    /// here sets its place in that walk.
    /// </summary>
    public static readonly Func<EventStore, Chart>[] All =
    [
        LaunchesAndPlayTime, Retention, StartupFunnel, TutorialFunnel, GamesPerLaunch, GameLength, HighestBlock,
        Diamonds, PropsBought, AdsByFormat, AdRevenue, RatingOutcomes,
    ];

    /// <summary>How a JSON value or parameter reads as a number, whether it was written as text or as a number.</summary>
    private const string NumberOfValue = "TRY_CAST(json_extract_string(value, '$') AS DOUBLE)";

    public static Chart LaunchesAndPlayTime(EventStore db)
    {
        // A launch belongs whole to its earliest local day: one running from 23:50 to 00:20 adds 1
        // launch and 30 minutes to the first day and nothing to the second. Minutes are the span
        // between first and last event, so pauses count and a launch with a single event adds 0.
        const string sql = """
            WITH launches AS (
                SELECT launch, min(local_day) AS day, epoch(max(time) - min(time)) / 60.0 AS minutes
                FROM events GROUP BY launch)
            SELECT day, count(*) AS launches, round(sum(minutes), 1) AS play_minutes
            FROM launches GROUP BY day ORDER BY day
            """;
        var rows = db.Query(sql);
        var days = rows.Select(r => ChartKit.Label(r[0])).ToArray();
        var plot = ChartKit.Bars("Launches and play time per day", "local day", "launches", days,
            rows.Select(r => ChartKit.ToDouble(r[1])).ToArray());
        // With no rows the plot already holds the "no events" note, and there is nothing to lay
        // over it. Otherwise the x values 0, 1, 2, … match the positions ChartKit gives the bars,
        // so each point sits over its own day.
        if (rows.Count > 0)
        {
            // Minutes on an axis of their own: they run a hundred times the launches.
            var minutes = plot.Add.Scatter(Enumerable.Range(0, rows.Count).Select(i => (double)i).ToArray(),
                rows.Select(r => ChartKit.ToDouble(r[2])).ToArray(), ChartKit.ColorOf(1));
            // The left axis was already fixed from the launch counts: with 10 launches at most it
            // ends at 11.2, so a day of 600 minutes would fall far outside the picture there.
            minutes.Axes.YAxis = plot.Axes.Right;
            minutes.LineWidth = 2;
            minutes.MarkerSize = 6;
            minutes.LegendText = "minutes played";
            plot.Axes.Right.Label.Text = "minutes played";
            // The label colours tell the reader which axis belongs to what: colour 0 is the one
            // ChartKit gave the bars, colour 1 the line's.
            plot.Axes.Right.Label.ForeColor = ChartKit.ColorOf(1);
            plot.Axes.Left.Label.ForeColor = ChartKit.ColorOf(0);
        }
        return new Chart("Launches and play time per day",
            "Launches begun on each local day, and the minutes from each launch's first event to its last.",
            sql, ["day", "launches", "play_minutes"], rows, ChartKit.Png(plot));
    }

    /// <summary>
    /// The cohort is the earliest day among the loaded events, so reading a narrower range of dates
    /// moves older installs into a later cohort. Days are compared with the last day of the whole
    /// table: with files up to the 10th, the cohort of the 5th has day1 (6th) and day3 (8th), but
    /// day7 (12th) is null.
    /// </summary>
    public static Chart Retention(EventStore db)
    {
        // A day the files don't reach yet is unknown (null), not a loss.
        const string sql = """
            WITH days AS (SELECT DISTINCT install, local_day FROM events),
                 cohorts AS (SELECT install, min(local_day) AS cohort FROM days GROUP BY install),
                 last AS (SELECT max(local_day) AS day FROM events)
            SELECT c.cohort,
                   count(DISTINCT c.install) AS installs,
                   CASE WHEN c.cohort + 1 <= any_value(last.day)
                        THEN count(DISTINCT CASE WHEN d.local_day = c.cohort + 1 THEN c.install END) END AS day1,
                   CASE WHEN c.cohort + 3 <= any_value(last.day)
                        THEN count(DISTINCT CASE WHEN d.local_day = c.cohort + 3 THEN c.install END) END AS day3,
                   CASE WHEN c.cohort + 7 <= any_value(last.day)
                        THEN count(DISTINCT CASE WHEN d.local_day = c.cohort + 7 THEN c.install END) END AS day7
            FROM cohorts c JOIN days d USING (install) CROSS JOIN last
            GROUP BY c.cohort ORDER BY c.cohort
            """;
        var rows = db.Query(sql);
        var cohorts = rows.Select(r => ChartKit.Label(r[0]) + " (" + ChartKit.Label(r[1]) + ")").ToArray();
        var values = new double[rows.Count, 3];
        for (var i = 0; i < rows.Count; i++)
        {
            // The floor of 1 keeps the division defined even if the count reads as 0.
            var installs = Math.Max(1, ChartKit.ToDouble(rows[i][1]));
            // Offset 2 skips the cohort and installs columns. 3 of 12 installs back gives 25; a
            // null reads as 0 here, so the bar has no height and its label has to tell unknown
            // from nobody.
            for (var k = 0; k < 3; k++) values[i, k] = 100 * ChartKit.ToDouble(rows[i][2 + k]) / installs;
        }
        // The per-cell function wins where it returns text; where it returns null, ChartKit falls
        // back on the percent label. A real 0 thus shows "0%" and an unknown day "n/a".
        var plot = ChartKit.GroupedBars("Retention by first-login cohort", "cohort: first local day (installs)",
            "% of the cohort back", cohorts, ["day 1", "day 3", "day 7"], values, v => v.ToString("0") + "%",
            (c, k) => rows[c][2 + k] is null ? "n/a" : null);
        return new Chart("Retention by first-login cohort",
            "Of the installs first seen on a day, the share that played again 1, 3 and 7 local days later; n/a where the files end first.",
            sql, ["cohort", "installs", "day1", "day3", "day7"], rows, ChartKit.Png(plot));
    }

    /// <summary>
    /// The names must equal the logged event names exactly, and their order here is the order of
    /// the bars and of the drop-off comparison.
    /// </summary>
    public static Chart StartupFunnel(EventStore db) => Funnel(db, "Start-up funnel",
        "Installs reaching each step from the first start to the first game; the label gives the drop-off from the step before.",
        ["open_app", "loading_page", "new_game_click", "game_start"]);

    public static Chart TutorialFunnel(EventStore db) => Funnel(db, "Tutorial funnel",
        "Installs reaching each step of the tutorial, from its start through its three boards into the game.",
        ["guide_start", "first_move", "second_move", "third_move", "enter"]);

    /// <summary>
    /// Counts the installs of each step on its own, without checking that they went through the
    /// earlier steps or in what order. A later step can therefore have more installs than the one
    /// before it.
    /// </summary>
    private static Chart Funnel(EventStore db, string title, string caption, string[] steps)
    {
        // Numbers the steps from 1, giving "(1, 'open_app'), (2, 'loading_page'), …", so the SQL
        // can sort by the given order instead of by name. The names are put between quotes as they
        // are, so they must be constants without a quote in them.
        var values = string.Join(", ", steps.Select((s, i) => "(" + (i + 1) + ", '" + s + "')"));
        // The left join keeps a step nobody reached as a row with 0 installs, because
        // count(DISTINCT) ignores the null it brings. 40 installs followed by 30 give 100 × (1 −
        // 30/40) = 25.0. The drop-off is null for the first step and after a step with 0 installs,
        // which avoids dividing by zero.
        var sql = $"""
            WITH steps(step, name) AS (VALUES {values}),
                 reached AS (SELECT s.step, s.name, count(DISTINCT e.install) AS installs
                             FROM steps s LEFT JOIN events e ON e.name = s.name
                             GROUP BY s.step, s.name)
            SELECT name, installs,
                   CASE WHEN lag(installs) OVER (ORDER BY step) > 0
                        THEN round(100.0 * (1 - installs / lag(installs) OVER (ORDER BY step)), 1) END AS drop_off_percent
            FROM reached ORDER BY step
            """;
        var rows = db.Query(sql);
        var counts = rows.Select(r => ChartKit.ToDouble(r[1])).ToArray();
        // A null drop-off reads as 0, so the first step shows just its count, as does a step that
        // kept or gained installs; 30 after 40 shows "30 (−25%)".
        var plot = ChartKit.Bars(title, "step", "installs", rows.Select(r => ChartKit.Label(r[0])).ToArray(), counts,
            i => ChartKit.ToDouble(rows[i][2]) <= 0 ? ChartKit.Label(rows[i][1]) : ChartKit.Label(rows[i][1]) + " (−" + ChartKit.Label(rows[i][2]) + "%)");
        return new Chart(title, caption, sql, ["step", "installs", "drop_off_percent"], rows, ChartKit.Png(plot));
    }

    public static Chart GamesPerLaunch(EventStore db)
    {
        // The condition sits in FILTER, not in WHERE, so a launch without a new game stays in the
        // group and is counted under 0. Numbers of games that no launch had get no row, so
        // neighbouring bars may skip values.
        const string sql = """
            WITH per AS (SELECT launch, count(*) FILTER (WHERE provider = 'GA' AND name = 'game_start') AS games
                         FROM events GROUP BY launch)
            SELECT games, count(*) AS launches FROM per GROUP BY games ORDER BY games
            """;
        var rows = db.Query(sql);
        var plot = ChartKit.Bars("Games per launch", "new games begun in the launch", "launches",
            rows.Select(r => ChartKit.Label(r[0])).ToArray(), rows.Select(r => ChartKit.ToDouble(r[1])).ToArray());
        return new Chart("Games per launch", "How many launches began 0, 1, 2, … new games (a resumed game is not a new one).",
            sql, ["games", "launches"], rows, ChartKit.Png(plot));
    }

    public static Chart GameLength(EventStore db)
    {
        // Only starts and completions enter the window, so lag gives the game event just before in
        // the same launch. A completion counts if that one is a start: start, start, complete is
        // measured from the second start, and a completion with no start before it in its launch
        // is left out. The floor turns 2 minutes 59 seconds into 2.
        const string sql = """
            WITH g AS (
                SELECT name, time, lag(name) OVER w AS before, lag(time) OVER w AS started
                FROM events WHERE provider = 'GA' AND name IN ('game_start', 'game_complete')
                WINDOW w AS (PARTITION BY launch ORDER BY seq, time))
            SELECT CAST(floor(epoch(time - started) / 60) AS INTEGER) AS minutes, count(*) AS games
            FROM g WHERE name = 'game_complete' AND before = 'game_start'
            GROUP BY minutes ORDER BY minutes
            """;
        var rows = db.Query(sql);
        var plot = ChartKit.Bars("Game length", "whole minutes from start to completion", "games",
            rows.Select(r => ChartKit.Label(r[0])).ToArray(), rows.Select(r => ChartKit.ToDouble(r[1])).ToArray());
        return new Chart("Game length",
            "Games begun and completed within one launch, by whole minutes from the start to the completion.",
            sql, ["minutes", "games"], rows, ChartKit.Png(plot));
    }

    public static Chart HighestBlock(EventStore db)
    {
        // The index is the third part of the name, so 'MaxBlockValue:Replay:9' gives 9. A part
        // that is no integer becomes null through TRY_CAST and HAVING drops that group, so it
        // never reaches Tiers as index 0.
        const string sql = """
            SELECT TRY_CAST(split_part(name, ':', 3) AS INTEGER) AS highest_index, count(*) AS games
            FROM events WHERE provider = 'GA' AND name LIKE 'MaxBlockValue:Replay:%'
            GROUP BY highest_index HAVING highest_index IS NOT NULL ORDER BY highest_index
            """;
        var rows = db.Query(sql);
        var games = rows.Select(r => ((int)ChartKit.ToDouble(r[0]), (int)ChartKit.ToDouble(r[1]))).ToList();
        var (labels, shares) = Tiers(games);
        var plot = ChartKit.Bars("Highest block per game", "highest block on the board", "% of games", labels, shares);
        return new Chart("Highest block per game",
            "The highest block of each game replaced by a new one, in the developer panel's tiers around the median.",
            sql, ["highest_index", "games"], rows, ChartKit.Png(plot));
    }

    /// <summary>Shares of games per tier, the tiers centred on the median as the developer panel's chart has them.</summary>
    public static (string[] Labels, double[] Shares) Tiers(IReadOnlyList<(int Index, int Games)> games)
    {
        var total = games.Sum(g => g.Games);
        // Without games there is no median and the shares would divide by zero; the empty arrays
        // make ChartKit draw its note instead.
        if (total == 0) return ([], []);
        // Rounded up, this is the rank of the lower median: 3 of 5 games, 2 of 4.
        var half = (total + 1) / 2;
        var median = 0;
        var seen = 0;
        // Walks the indexes upwards, whatever order the caller used, until the running count
        // reaches that rank. With 2 games at 7, 1 at 8 and 2 at 9, half is 3 and the count goes 2,
        // 3, so the median is 8.
        foreach (var (index, count) in games.OrderBy(g => g.Index))
        {
            seen += count;
            if (seen < half) continue;
            median = index;
            break;
        }
        var first = SpawnWeightChart.FirstIndexAround(median);
        var labels = new string[SpawnWeightChart.Buckets];
        var shares = new double[SpawnWeightChart.Buckets];
        for (var b = 0; b < SpawnWeightChart.Buckets; b++)
        {
            var (from, to) = SpawnWeightChart.Range(first, b);
            labels[b] = SpawnWeightChart.Label(first, b);
            // Both ends of the range are inclusive. The divisor is the total of all games, so
            // games outside the tiers would leave the shares adding up to less than 100.
            shares[b] = 100.0 * games.Where(g => g.Index >= from && g.Index <= to).Sum(g => g.Games) / total;
        }
        return (labels, shares);
    }

    public static Chart Diamonds(EventStore db)
    {
        // The event's name, not the sign of the amount, decides between earned and spent, and a
        // reason found in both events gets one row with both sums. An amount that can't be read as
        // an integer becomes null, which sum skips.
        const string sql = """
            SELECT json_extract_string(parameters, '$.change_reason') AS reason,
                   sum(CASE WHEN name = 'asset_get' THEN TRY_CAST(json_extract_string(parameters, '$.change_amount') AS BIGINT) ELSE 0 END) AS earned,
                   sum(CASE WHEN name = 'asset_cost' THEN TRY_CAST(json_extract_string(parameters, '$.change_amount') AS BIGINT) ELSE 0 END) AS spent
            FROM events
            WHERE provider = 'Game' AND name IN ('asset_get', 'asset_cost') AND json_extract_string(parameters, '$.asset_name') = 'diamond'
            GROUP BY reason ORDER BY reason
            """;
        var rows = db.Query(sql);
        var values = new double[rows.Count, 2];
        for (var i = 0; i < rows.Count; i++)
        {
            values[i, 0] = ChartKit.ToDouble(rows[i][1]);
            values[i, 1] = ChartKit.ToDouble(rows[i][2]);
        }
        var plot = ChartKit.GroupedBars("Diamonds earned and spent by reason", "reason", "diamonds",
            rows.Select(r => ChartKit.Label(r[0])).ToArray(), ["earned", "spent"], values);
        return new Chart("Diamonds earned and spent by reason", "The diamonds each reason paid out or took, over every install.",
            sql, ["reason", "earned", "spent"], rows, ChartKit.Png(plot));
    }

    public static Chart PropsBought(EventStore db)
    {
        // Counts purchase events, not diamonds or pieces: one event adds 1 whatever its amount.
        // GROUP BY ALL groups by the two columns that aren't aggregates, and a day without a
        // purchase has no row, hence no place on the axis.
        const string sql = """
            SELECT local_day, json_extract_string(parameters, '$.change_reason') AS reason, count(*) AS bought
            FROM events
            WHERE provider = 'Game' AND name = 'asset_cost' AND json_extract_string(parameters, '$.change_reason') LIKE '%prop%'
            GROUP BY ALL ORDER BY local_day, reason
            """;
        var rows = db.Query(sql);
        var (days, reasons, grid) = Pivot(rows);
        var plot = ChartKit.StackedBars("Props bought per day", "local day", "props", days, reasons, grid);
        return new Chart("Props bought per day", "Hammers and swaps paid for with diamonds, per local day.",
            sql, ["day", "reason", "bought"], rows, ChartKit.Png(plot));
    }

    public static Chart AdsByFormat(EventStore db)
    {
        // The name's first part is the format and its second the stage, so 'ADBanner:Request' adds
        // 1 to the requests of ADBanner. Other stages add to none of the four counts.
        const string sql = """
            SELECT local_day,
                   split_part(name, ':', 1) AS format,
                   count(*) FILTER (WHERE split_part(name, ':', 2) = 'Request') AS requests,
                   count(*) FILTER (WHERE split_part(name, ':', 2) = 'Loaded') AS fills,
                   count(*) FILTER (WHERE split_part(name, ':', 2) = 'Open') AS shows,
                   count(*) FILTER (WHERE split_part(name, ':', 2) = 'Finished') AS completions
            FROM events
            WHERE provider = 'GA' AND split_part(name, ':', 1) IN ('ADBanner', 'ADInterstitial', 'ADRewardVideo')
            GROUP BY ALL ORDER BY local_day, format
            """;
        var rows = db.Query(sql);
        var formats = rows.Select(r => ChartKit.Label(r[1])).Distinct().Order(StringComparer.Ordinal).ToArray();
        var values = new double[formats.Length, 4];
        // The rows are per day while the picture is per format, so the days are added up: 10 and
        // 15 requests on two days make 25. The four columns from index 2 must keep the order of
        // the series names passed below.
        foreach (var r in rows)
        {
            var f = Array.IndexOf(formats, ChartKit.Label(r[1]));
            for (var k = 0; k < 4; k++) values[f, k] += ChartKit.ToDouble(r[2 + k]);
        }
        var plot = ChartKit.GroupedBars("Ads by format", "format", "events", formats,
            ["requests", "fills", "shows", "rewarded completions"], values, v => v > 0 ? v.ToString("0") : "");
        return new Chart("Ads by format",
            "Requests, fills (loaded), shows (opened) and rewarded completions per format; the table has them per day.",
            sql, ["day", "format", "requests", "fills", "shows", "completions"], rows, ChartKit.Png(plot));
    }

    public static Chart AdRevenue(EventStore db)
    {
        // Values that don't read as numbers are skipped by the sum. Six decimals are kept because
        // a single impression can be worth a tiny part of a dollar; two would round 0.0012 to 0.
        const string sql = """
            SELECT local_day, json_extract_string(parameters, '$.ad_format') AS format,
                   round(sum(TRY_CAST(json_extract_string(parameters, '$.value') AS DOUBLE)), 6) AS revenue_usd
            FROM events WHERE name = 'ad_impression'
            GROUP BY ALL ORDER BY local_day, format
            """;
        var rows = db.Query(sql);
        var (days, formats, grid) = Pivot(rows);
        var plot = ChartKit.StackedBars("Estimated ad revenue per day", "local day", "USD", days, formats, grid);
        return new Chart("Estimated ad revenue per day",
            "The revenue the ad network estimated for each paid impression, summed per local day and format.",
            sql, ["day", "format", "revenue_usd"], rows, ChartKit.Png(plot));
    }

    public static Chart RatingOutcomes(EventStore db)
    {
        // Taking the value as text first lets both 5 and "5" count as 5 stars. A rating without a
        // readable number falls into a null group, shown as "(none)" rather than dropped.
        const string sql = $"""
            SELECT CAST({NumberOfValue} AS INTEGER) AS stars, count(*) AS ratings
            FROM events WHERE provider = 'GA' AND name = 'rating_end'
            GROUP BY stars ORDER BY stars
            """;
        var rows = db.Query(sql);
        var plot = ChartKit.Bars("Rating prompt outcomes", "stars chosen (5 opens the store page)", "ratings",
            rows.Select(r => ChartKit.Label(r[0])).ToArray(), rows.Select(r => ChartKit.ToDouble(r[1])).ToArray());
        return new Chart("Rating prompt outcomes", "The stars players chose in the rating prompt.",
            sql, ["stars", "ratings"], rows, ChartKit.Png(plot));
    }

    /// <summary>Rows of (day, series, value) as a grid of days by series.</summary>
    private static (string[] Days, string[] Series, double[,] Grid) Pivot(List<object?[]> rows)
    {
        // Days keep the order of the rows, so the query must sort by day for the axis to run
        // forward.
        var days = rows.Select(r => ChartKit.Label(r[0])).Distinct().ToArray();
        // Series are sorted by name instead, so the order of layers and their colours don't depend
        // on which one the first day happened to have.
        var series = rows.Select(r => ChartKit.Label(r[1])).Distinct().Order(StringComparer.Ordinal).ToArray();
        var grid = new double[days.Length, series.Length];
        // Places each value by its two labels and adds up rows that share both. Pairs without a
        // row stay 0, a layer of no height: (05-01, a, 2) and (05-02, b, 1) give the grid 2, 0 /
        // 0, 1.
        foreach (var r in rows)
            grid[Array.IndexOf(days, ChartKit.Label(r[0])), Array.IndexOf(series, ChartKit.Label(r[1]))] += ChartKit.ToDouble(r[2]);
        return (days, series, grid);
    }
}
