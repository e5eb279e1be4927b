namespace Vek;

// The game screen's analytics moments. Nothing is sent yet; each call is logged at debug level.
public static partial class VekZarvoAnalyics
{
    /// <summary>Highest figure any score report carries.</summary>
    public const int MaxReportedScore = 999999999;

    public static void LogScoreRange(string type, int score) => VekLog.Debug(AnalyticsManager.Tag, "LogScoreRange " + type + " " + score);

    public static void LogMaxBlockValue(string type, int index) => VekLog.Debug(AnalyticsManager.Tag, "LogMaxBlockValue " + type + " " + index);

    public static void LogUserThemeBegin(bool isDark) => VekLog.Debug(AnalyticsManager.Tag, "LogUserThemeBegin " + (isDark ? "dark" : "light"));

    public static void LogGameStart() => VekLog.Debug(AnalyticsManager.Tag, "LogGameStart");

    public static void LogGameComplete() => VekLog.Debug(AnalyticsManager.Tag, "LogGameComplete");
}
