using System.Reflection;
using System.Runtime.InteropServices;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// A missing or broken native library ends the process at its first call with a raw stack trace; the host
/// loads it first and, when that fails, prints one line saying what is missing and where it was looked for.
/// </summary>
public static class NativeLibraryCheck
{
    /// <summary>The name the bindings import; the file is libraylib.so, libraylib.dylib or raylib.dll.</summary>
    public const string RaylibName = "raylib";

    /// <summary>Calls the window needs before anything else; a library without them is not the one we need.</summary>
    private static readonly string[] RaylibEntryPoints = { "InitWindow", "SetTraceLogLevel", "WindowShouldClose", "CloseWindow" };

    /// <summary>Null when the window's library loads and has its entry points; otherwise the line to print.</summary>
    public static string? RaylibProblem() => Problem(RaylibName, typeof(Raylib_cs.Raylib).Assembly, RaylibEntryPoints);

    public static string? Problem(string name, Assembly assembly, IReadOnlyList<string> entryPoints)
    {
        IntPtr handle;
        try
        {
            // The same search the bindings' own imports make: the app's native folders, then the system's.
            handle = NativeLibrary.Load(name, assembly, null);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return "zarvo: can't load the native library " + FileName(name) + " (looked in " + SearchPlaces() + "): " + Reason(e.Message, name);
        }
        foreach (var entry in entryPoints)
        {
            if (!NativeLibrary.TryGetExport(handle, entry, out _))
                return "zarvo: the native library " + FileName(name) + " is broken or of the wrong version: it has no " + entry;
        }
        return null;
    }

    public static string FileName(string name) =>
        Path.IsPathRooted(name) ? name :
        OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? "lib" + name + ".dylib" : "lib" + name + ".so";

    private static string SearchPlaces()
    {
        var places = new List<string>();
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is string folders)
        {
            foreach (var folder in folders.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (!places.Contains(folder)) places.Add(folder);
        }
        places.Add("the system's library path");
        return string.Join(", ", places);
    }

    /// <summary>The loader's own reason for the likeliest file, on one line: its message lists every path it tried.</summary>
    private static string Reason(string message, string name)
    {
        string? best = null;
        foreach (var raw in message.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            // A file that exists but won't load says more than the paths that don't exist.
            if (line.Contains(FileName(name), StringComparison.Ordinal) && !line.Contains("No such file", StringComparison.Ordinal)) return line;
            best ??= line.Contains(FileName(name), StringComparison.Ordinal) ? line : null;
        }
        return best ?? "not found";
    }
}
