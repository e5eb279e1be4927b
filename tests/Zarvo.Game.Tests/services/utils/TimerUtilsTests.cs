/*
 * Covers the time helpers: formatting seconds, counting calendar days, converting Unix time and
 * shifting the clock by whole days. TimerUtils takes its clock and zone from the settable statics
 * UtcNow and LocalTimeZone, so tests put in fixed ones and get the same answer on any machine.
 * Because these are static, the constructor resets the world before each case, and two tests check
 * that a reset brings the real clock back. Where Utils offers the same helper, its answer must
 * match.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public class TimerUtilsTests
{
    /// <summary>
    /// Custom zones with a fixed offset and no daylight saving, so the expected local times hold
    /// for any date.
    /// </summary>
    private static readonly TimeZoneInfo PlusEight = TimeZoneInfo.CreateCustomTimeZone("test+8", TimeSpan.FromHours(8), "test+8", "test+8");
    private static readonly TimeZoneInfo MinusFive = TimeZoneInfo.CreateCustomTimeZone("test-5", TimeSpan.FromHours(-5), "test-5", "test-5");

    public TimerUtilsTests() => World.Reset(new SystemRandomSource(1));

    /// <summary>
    /// Whole days are lost: 86400 reads like 0, and 90000 is a day plus 3600 seconds, so it shows
    /// one hour.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(125, "02:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "00:00")]
    [InlineData(90000, "01:00:00")]
    public void FormatTime_shows_hours_only_when_there_are_some_and_drops_whole_days(int seconds, string expected)
    {
        Assert.Equal(expected, TimerUtils.FormatTime(seconds));
        Assert.Equal(expected, Utils.FormatTime(seconds));
    }

    /// <summary>
    /// Two minutes across midnight count as 1, and almost 24 hours within one day as 0. From 31
    /// December to 1 March is 31 + 28 + 1 = 60; in the leap year 2028, 28 February to 1 March is 2.
    /// The result is negative when the second date is earlier.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> Intervals => new()
    {
        { new DateTime(2026, 5, 1, 23, 59, 0), new DateTime(2026, 5, 2, 0, 1, 0), 1 },
        { new DateTime(2026, 5, 1, 0, 0, 0), new DateTime(2026, 5, 1, 23, 59, 59), 0 },
        { new DateTime(2026, 5, 2, 0, 1, 0), new DateTime(2026, 5, 1, 23, 59, 0), -1 },
        { new DateTime(2026, 5, 10, 8, 0, 0), new DateTime(2026, 5, 7, 20, 0, 0), -3 },
        { new DateTime(2025, 12, 31, 22, 0, 0), new DateTime(2026, 3, 1, 1, 0, 0), 60 },
        { new DateTime(2028, 2, 28, 12, 0, 0), new DateTime(2028, 3, 1, 12, 0, 0), 2 },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void CompareIntervalDays_counts_calendar_days_and_ignores_the_time_of_day(DateTime from, DateTime date, int days)
    {
        Assert.Equal(days, TimerUtils.CompareIntervalDays(from, date));
        Assert.True(TimerUtils.IsDateTimeIntervalDays(from, date, days));
        // The match is exact, not "at least this many days".
        Assert.False(TimerUtils.IsDateTimeIntervalDays(from, date, days + 1));
    }

    [Fact]
    public void CompareIntervalDays_logs_its_debug_line()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        VekLog.Now = () => new DateTime(2026, 1, 2, 3, 4, 5);

        TimerUtils.CompareIntervalDays(new DateTime(2026, 5, 1, 23, 59, 0), new DateTime(2026, 5, 2, 0, 1, 0));

        // Both dates are logged at midnight, because the time of day is cut off before the days
        // are counted.
        Assert.Equal("2026-01-02 03:04:05 [Vek] CompareDateTimeIntervalDays from:05/01/2026 00:00:00,data:05/02/2026 00:00:00,days:1",
                     Assert.Single(sink.TextsAt(LogLevel.Info)));
    }

    [Fact]
    public void Timestamps_read_the_injected_clock_and_truncate()
    {
        // At 999 ms past the second, rounding would give 1767225601, so the expected value proves
        // truncation.
        TimerUtils.UtcNow = () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(999);

        Assert.Equal(1767225600, TimerUtils.GetTimeStamp());
        Assert.Equal(1767225600, TimerUtils.GetUnixTime());
        Assert.Equal(1767225600, Utils.GetTimeStamp());
        Assert.Equal(1767225600, Utils.GetUnixTime());
    }

    /// <summary>
    /// At +8, 16:00 UTC is midnight of the next day, and one second less stays on the first. At -5,
    /// 03:00 UTC falls at 22:00 on the day before.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "1970-01-01 08:00:00", "1970-01-01")]
    [InlineData(16 * 3600, 8, "1970-01-02 00:00:00", "1970-01-02")]
    [InlineData(16 * 3600 - 1, 8, "1970-01-01 23:59:59", "1970-01-01")]
    [InlineData(3 * 3600, -5, "1969-12-31 22:00:00", "1969-12-31")]
    [InlineData(1767225600.5, -5, "2025-12-31 19:00:00", "2025-12-31")]
    public void Unix_seconds_become_local_time_in_the_injected_zone(double seconds, int offset, string local, string day)
    {
        // The sign only picks one of the two zones, so a new row must use 8 or -5.
        TimerUtils.LocalTimeZone = offset > 0 ? PlusEight : MinusFive;

        Assert.Equal(local, TimerUtils.UnixTimeStampToDateTime(seconds).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        var shortDate = TimerUtils.UnixTimeStampToShortDateTime(seconds);
        Assert.Equal(day, shortDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        // The time is cut after the move to the local zone, so the day is the local one.
        Assert.Equal(TimeSpan.Zero, shortDate.TimeOfDay);
    }

    [Fact]
    public void LocalNow_is_the_injected_clock_in_the_injected_zone()
    {
        TimerUtils.UtcNow = () => new DateTime(2026, 6, 30, 20, 30, 0, DateTimeKind.Utc);
        TimerUtils.LocalTimeZone = PlusEight;
        // 20:30 plus 8 hours passes midnight and also the end of the month.
        Assert.Equal(new DateTime(2026, 7, 1, 4, 30, 0), TimerUtils.LocalNow());
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void DateTimeToUnixTimeStamp_compares_clock_readings_without_zone_conversion(DateTimeKind kind)
    {
        // One day is 86400 seconds, and 00:01:01 adds 61. Kind is ignored, so this does not undo
        // UnixTimeStampToDateTime outside UTC: at +8, 0 becomes 08:00, which would come back as
        // 28800.
        Assert.Equal(86400 + 61, TimerUtils.DateTimeToUnixTimeStamp(new DateTime(1970, 1, 2, 0, 1, 1, kind)));
    }

    [Fact]
    public void World_reset_restores_the_real_clock_and_zone()
    {
        TimerUtils.UtcNow = () => new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        TimerUtils.LocalTimeZone = PlusEight;

        World.Reset(new SystemRandomSource(1));

        // The minute on each side allows for the time between the clock readings.
        Assert.InRange(TimerUtils.UtcNow(), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Same(TimeZoneInfo.Local, TimerUtils.LocalTimeZone);
    }

    /// <summary>
    /// Null and "" mean no offset and stay silent. "99999999" is a valid int, but that many days
    /// lies far beyond the last date a DateTime can hold, so it warns and gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("1", 1, false)]
    [InlineData(" -2 ", -2, false)]
    [InlineData("+3", 3, false)]
    [InlineData("1.5", 0, true)]
    [InlineData("tomorrow", 0, true)]
    [InlineData("99999999", 0, true)]
    public void Clock_offset_is_whole_days_and_anything_else_warns_and_leaves_the_clock(string? text, int days, bool warns)
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        Assert.Equal(days, TimerUtils.ParseClockOffset(text));
        Assert.Equal(warns, sink.TextsAt(LogLevel.Warning).Any(t => t.Contains(TimerUtils.ClockOffsetVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public void Clock_offset_moves_the_wall_clock_by_whole_days_until_the_world_resets()
    {
        // Read before the offset is set, as the base for both comparisons. The limits leave 0.1
        // hour, or six minutes, on each side.
        var before = TimerUtils.UtcNow();
        TimerUtils.ClockOffsetDays = 1;
        Assert.InRange(TimerUtils.UtcNow() - before, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24.1));

        // Replaces the earlier offset and does not add to it: the clock must be 72 hours behind,
        // not 48.
        TimerUtils.ClockOffsetDays = -3;
        Assert.InRange(before - TimerUtils.UtcNow(), TimeSpan.FromHours(71.9), TimeSpan.FromHours(72.1));

        World.Reset(new SystemRandomSource(1));
        Assert.InRange(TimerUtils.UtcNow(), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }
}
