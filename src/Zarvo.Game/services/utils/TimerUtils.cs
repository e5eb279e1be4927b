using System.Globalization;
using Zarvo.Engine;

namespace Vek;

/// <summary>Unix-time and calendar-day arithmetic. The wall clock and the local zone are injected so tests can pin them.</summary>
public static class TimerUtils
{
    public static DateTime unixTimeStampStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Current UTC time; the one place the system reads the wall clock.</summary>
    public static Func<DateTime> UtcNow { get; set; } = DefaultUtcNow;

    /// <summary>The device's time zone for local dates.</summary>
    public static TimeZoneInfo LocalTimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Names the whole days (may be negative) the wall clock is moved by, so a run can live "tomorrow".</summary>
    public const string ClockOffsetVariable = "ZARVO_CLOCK_OFFSET_DAYS";

    private static readonly int EnvironmentOffsetDays = ParseClockOffset(Environment.GetEnvironmentVariable(ClockOffsetVariable));

    /// <summary>Days added to the wall clock; <see cref="ClockOffsetVariable"/> gives it at start.</summary>
    public static int ClockOffsetDays { get; set; } = EnvironmentOffsetDays;

    static TimerUtils() => World.OnReset(() =>
    {
        UtcNow = DefaultUtcNow;
        LocalTimeZone = TimeZoneInfo.Local;
        ClockOffsetDays = EnvironmentOffsetDays;
    });

    private static DateTime DefaultUtcNow() => DateTime.UtcNow.AddDays(ClockOffsetDays);

    /// <summary>The offset in a variable's text: a whole number of days; anything else warns and gives 0.</summary>
    public static int ParseClockOffset(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        // A hundred years either way is far more than any test needs and keeps the date arithmetic in range.
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var days) && days is >= -36500 and <= 36500)
            return days;
        Log.Warning(ClockOffsetVariable + "=\"" + text + "\" is not a whole number of days; the clock is not moved");
        return 0;
    }

    /// <summary>The current time in the local zone.</summary>
    public static DateTime LocalNow() => ToLocal(UtcNow());

    public static int GetTimeStamp() => (int)(UtcNow() - unixTimeStampStart).TotalSeconds;

    public static int GetUnixTime() => GetTimeStamp();

    public static DateTime UnixTimeStampToDateTime(double seconds) => ToLocal(unixTimeStampStart.AddSeconds(seconds));

    public static DateTime UnixTimeStampToShortDateTime(double seconds) => UnixTimeStampToDateTime(seconds).Date;

    /// <summary>Seconds between the clock readings; the given time's zone is not converted.</summary>
    public static int DateTimeToUnixTimeStamp(DateTime dateTime) => (int)(dateTime - unixTimeStampStart).TotalSeconds;

    public static int CompareIntervalDays(DateTime from, DateTime date)
    {
        var days = (date.Date - from.Date).Days;
        LogInterval(from, date, days);
        return days;
    }

    public static bool IsDateTimeIntervalDays(DateTime from, DateTime date, int interval) =>
        CompareIntervalDays(from, date) == interval;

    /// <summary>"mm:ss", or "hh:mm:ss" when there are hours; whole days are dropped.</summary>
    public static string FormatTime(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return span.Hours != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    private static DateTime ToLocal(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc) utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, LocalTimeZone);
    }

    private static void LogInterval(DateTime from, DateTime date, int days)
    {
        if (!VekLog.IsAllow(VekLog.Enable_Debug)) return;
        VekLog.Debug("CompareDateTimeIntervalDays from:" + from.Date.ToString(CultureInfo.InvariantCulture) +
                     ",data:" + date.Date.ToString(CultureInfo.InvariantCulture) + ",days:" + days.ToString(CultureInfo.InvariantCulture));
    }
}
