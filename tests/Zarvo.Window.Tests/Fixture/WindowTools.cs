namespace Zarvo.Window.Tests;

/// <summary>
/// What the window tests need outside .NET (Xvfb, xdotool) and where the game binary is. Without the tools the tests
/// are skipped with one line; with <c>ZARVO_REQUIRE_WINDOW=1</c> they run and fail instead.
/// </summary>
public static class WindowTools
{
    public static readonly string? Xvfb = OnPath("Xvfb");
    public static readonly string? Xdotool = OnPath("xdotool");

    public static bool Required => Environment.GetEnvironmentVariable("ZARVO_REQUIRE_WINDOW") == "1";

    /// <summary>Why the window tests can't run here, or none.</summary>
    public static string? Missing =>
        OperatingSystem.IsLinux()
            ? (Xvfb, Xdotool) switch
            {
                (null, null) => "Xvfb and xdotool are not installed",
                (null, _) => "Xvfb is not installed",
                (_, null) => "xdotool is not installed",
                _ => null,
            }
            : "window tests run on Linux under Xvfb";

    /// <summary>
    /// The game to start: <c>ZARVO_GAME_BIN</c> when set (the published binary), else the Release (or Debug) build
    /// of src/Zarvo.App; as a command and its first arguments.
    /// </summary>
    public static (string File, string[] Args) GameCommand()
    {
        var chosen = Environment.GetEnvironmentVariable("ZARVO_GAME_BIN");
        if (!string.IsNullOrEmpty(chosen))
            return chosen.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ("dotnet", [chosen]) : (chosen, []);
        var root = RepositoryRoot();
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            var folder = Path.Combine(root, "src", "Zarvo.App", "bin", configuration, "net10.0");
            var host = Path.Combine(folder, "Zarvo.App");
            if (File.Exists(host)) return (host, []);
            var dll = Path.Combine(folder, "Zarvo.App.dll");
            if (File.Exists(dll)) return ("dotnet", [dll]);
        }
        throw new InvalidOperationException("no game binary: build src/Zarvo.App (dotnet build Zarvo.sln -c Release) or set ZARVO_GAME_BIN");
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zarvo.sln"))) return dir.FullName;
        throw new InvalidOperationException("Zarvo.sln not found above " + AppContext.BaseDirectory);
    }

    private static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test of the real window: skipped with the reason when Xvfb or xdotool is missing (unless required).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTools.Missing is { } missing && !WindowTools.Required)
            Skip = "window test skipped: " + missing + " (set ZARVO_REQUIRE_WINDOW=1 to fail instead)";
    }
}

/// <summary>A table of window cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTools.Missing is { } missing && !WindowTools.Required)
            Skip = "window test skipped: " + missing + " (set ZARVO_REQUIRE_WINDOW=1 to fail instead)";
    }
}
