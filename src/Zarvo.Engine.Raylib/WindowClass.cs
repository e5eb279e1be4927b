using System.Runtime.InteropServices;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Names the window's instance (the first half of X11 WM_CLASS) after the application id, so the desktop matches it
/// with the menu entry (StartupWMClass) and docks group it; the class half stays the title. The window library reads
/// the name from the process environment as it creates the window, so it is set there first.
/// </summary>
internal static partial class WindowClass
{
    private const string Variable = "RESOURCE_NAME";

    public static void Prepare(string name)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // The runtime's own environment is a copy; the native one is what the window library reads.
            setenv(Variable, name, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("window class not set: " + e.Message);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
