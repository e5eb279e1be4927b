namespace Vek;

/// <summary>The game's own analytics moments as the settings call them. Nothing is sent yet; each call is logged at debug level.</summary>
public static partial class VekZarvoAnalyics
{
    public static void LogUserThemeSwitch(bool isDark) => VekLog.Debug(AnalyticsManager.Tag, "LogUserThemeSwitch " + (isDark ? "dark" : "light"));
}
