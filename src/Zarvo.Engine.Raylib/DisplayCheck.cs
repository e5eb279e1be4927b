namespace Zarvo.Engine.Raylib;

/// <summary>
/// Opening a window with no display ends the process from native code, so the host checks first.
/// </summary>
public static class DisplayCheck
{
    public const string Message = "no display: set DISPLAY or run under xvfb-run";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
