using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

public enum AppPlatform { Desktop, Android, IOS }

/// <summary>What the app knows of itself and the host it runs on: version, platform, support address, the link opener.</summary>
public static class AppInfo
{
    public const string DefaultSupportAddress = "support@zarvopuzzle.com";

    static AppInfo() => World.OnReset(Reset);

    public static string Version { get; set; } = "1.0.0";

    public static AppPlatform Platform { get; set; } = AppPlatform.Desktop;

    /// <summary>Receives the feedback mail.</summary>
    public static string SupportAddress { get; set; } = DefaultSupportAddress;

    /// <summary>The host's link opener; none in a run without a window.</summary>
    public static IPlatform? Host { get; set; }

    public static bool OpenUrl(string url)
    {
        if (Host is null)
        {
            VekLog.Warning("No platform to open " + LogSafe.Url(url));
            return false;
        }
        return Host.OpenUrl(url);
    }

    private static void Reset()
    {
        Version = "1.0.0";
        Platform = AppPlatform.Desktop;
        SupportAddress = DefaultSupportAddress;
        Host = null;
    }
}
