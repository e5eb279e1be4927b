namespace Vek;

/// <summary>
/// Wrappers over the maker's Android helper class. This build never runs on Android: the class handle is
/// absent, so every operation answers its off-Android default.
/// </summary>
public static class VekAndroidUtils
{
    /// <summary>The running activity on Android; absent here.</summary>
    public static object? activityContext;

    public static bool IsPackageInstalled(string packageName) => false;

    /// <summary>Opens the store page of the package on Android; false here.</summary>
    public static bool OpenGooglePlayAppDetail(string? packageName)
    {
        if (string.IsNullOrEmpty(packageName))
        {
            VekLog.Error("OpenGooglePlayAppDetail error! packageName IsNullOrEmpty!");
            return false;
        }
        // No store app on this platform: the page is never opened, and the hub hears so.
        var opened = false;
        ReportStorePage(opened);
        return opened;
    }

    /// <summary>A store page was asked for: 1 when it opened, 0 when not.</summary>
    public static void ReportStorePage(bool opened) => AnalyticsManager.Instance?.OnEvent("OpenGooglePlayAppDetail", opened ? 1f : 0f);

    public static bool IsTabletDevice() => false;

    public static bool CheckXiaomiCheckOnlinePreinstallApp(string pkg)
    {
        VekLog.Debug("CheckXiaomiCheckOnlinePreinstallApp: " + pkg);
        var result = false;
        VekLog.Debug("CheckXiaomiCheckOnlinePreinstallApp result: " + result);
        return result;
    }

    /// <summary>The string in Android's default shared preferences; <paramref name="defValue"/> here.</summary>
    public static string GetSharedPreferencesString(string key, string defValue) => defValue;
}

/// <summary>Answers the ad library's platform questions through <see cref="VekAndroidUtils"/>.</summary>
public sealed class VekAndroidPlatformUtils : PlatformUtilsAbstract
{
    public override bool IsPackageInstalled(string packageName) => VekAndroidUtils.IsPackageInstalled(packageName);
}
