using System.Reflection;

namespace Zarvo.Engine;

/// <summary>
/// What the running application knows of itself and asks of its host: version, package id, display name, data
/// folder, focus and pause, quitting, links and screenshots. The host sets <see cref="Host"/>; without one (tests,
/// headless runs) links and screenshots are refused with a log line.
/// </summary>
public static class Application
{
    public const string DefaultIdentifier = "com.zarvo.puzzle";
    public const string DefaultProductName = "Zarvo Puzzle";

    private static readonly Assembly Entry = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;

    static Application() => World.OnReset(Reset);

    /// <summary>The entry assembly's informational version, without the source revision ("1.0.0").</summary>
    public static string version { get; } = ReadVersion(Entry);

    /// <summary>
    /// The desktop's name for the game: the executable, the data folder, the menu entry, the icon, the window class
    /// and the notifications' desktop entry.
    /// </summary>
    public const string DesktopId = "zarvo-puzzle";

    /// <summary>Package id, from the entry assembly's "ApplicationIdentifier" metadata.</summary>
    public static string identifier { get; } = Metadata("ApplicationIdentifier") ?? DefaultIdentifier;

    /// <summary>Display name, from the entry assembly's product.</summary>
    public static string productName { get; } = ReadProduct();

    /// <summary>The folder the preferences live in; set once at start-up.</summary>
    public static string persistentDataPath { get; set; } = "";

    public static string platform => "desktop";

    /// <summary>The window has the keyboard focus (and is not minimised).</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>In the background: the window is minimised or hidden. A window merely behind another is not.</summary>
    public static bool isPaused => World.IsPaused;

    /// <summary>True once <see cref="Quit"/> was called; the host ends the run after the current frame.</summary>
    public static bool isQuitting => quitting;

    // Set from a signal handler's thread too.
    private static volatile bool quitting;

    /// <summary>The window's platform services; null when there is no window.</summary>
    public static IPlatform? Host { get; set; }

    /// <summary>Asks the host to end the run after this frame (it then flushes the preferences).</summary>
    public static void Quit() => quitting = true;

    /// <summary>
    /// Called by the host every frame. The app goes to the background (the world pauses: the game is saved, the
    /// analytics count a pause, a resume may bring an ad) only when the window is minimised or hidden, and comes back
    /// when it shows again; switching to another window and back only moves the focus.
    /// </summary>
    /// <param name="minimised">Minimised or hidden: nothing of the window is on screen.</param>
    public static void SetFocus(bool focused, bool minimised)
    {
        isFocused = focused && !minimised;
        World.SetPaused(minimised);
    }

    /// <summary>Opens an https: or mailto: link through the desktop's opener; false when refused or there is no window.</summary>
    public static bool OpenURL(string url)
    {
        if (Host is null)
        {
            Log.Info($"no window to open a link: {LogSafe.Url(url)}");
            return false;
        }
        return Host.OpenUrl(url);
    }

    /// <summary>Saves a PNG of the frame being drawn once it is complete; a warning when there is no window.</summary>
    public static void CaptureScreenshot(string path)
    {
        if (Host is null) Log.Warning($"no window, so no screenshot: {path}");
        else Host.RequestScreenshot(path);
    }

    public static string ReadVersion(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }

    private static string ReadProduct()
    {
        var product = Entry.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        // The SDK names the product after the assembly when the project does not say.
        return string.IsNullOrWhiteSpace(product) || product == Entry.GetName().Name ? DefaultProductName : product;
    }

    private static string? Metadata(string key)
    {
        foreach (var m in Entry.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (m.Key == key && !string.IsNullOrWhiteSpace(m.Value)) return m.Value;
        return null;
    }

    private static void Reset()
    {
        isFocused = true;
        quitting = false;
        Host = null;
        persistentDataPath = "";
    }
}
