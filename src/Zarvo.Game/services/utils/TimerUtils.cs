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

    static TimerUtils() => World.OnReset(() =>
    {
        UtcNow = DefaultUtcNow;
        LocalTimeZone = TimeZoneInfo.Local;
    });

    private static DateTime DefaultUtcNow() => DateTime.UtcNow;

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
