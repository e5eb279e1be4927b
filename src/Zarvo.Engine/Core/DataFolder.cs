namespace Zarvo.Engine;

/// <summary>
/// Where the game keeps its files. In order: <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>) on the
/// command line, the environment variable <c>ZARVO_DATA_DIR</c>, then the user's data folder: on Linux
/// <c>$XDG_DATA_HOME/zarvo-puzzle</c> or <c>~/.local/share/zarvo-puzzle</c>, elsewhere the platform's
/// local application data folder plus <c>zarvo-puzzle</c>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = Application.DesktopId;
    public const string ArgumentName = "--data-dir";
    public const string EnvironmentName = "ZARVO_DATA_DIR";

    /// <summary>The absolute data folder for this run; the folder is not created here.</summary>
    public static string Resolve(string[] args) =>
        Resolve(args, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>The same with the environment and the platform passed in, so every branch can be tested.</summary>
    public static string Resolve(string[] args, Func<string, string?> environment, bool isLinux)
    {
        var fromArgs = FromArguments(args);
        if (fromArgs is not null) return Path.GetFullPath(fromArgs);

        var fromEnvironment = environment(EnvironmentName);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        return Path.GetFullPath(Path.Combine(UserDataRoot(environment, isLinux), AppFolderName));
    }

    /// <summary>The value after <c>--data-dir</c>, or null; a flag without a value is reported and ignored.</summary>
    public static string? FromArguments(string[] args)
    {
        string? found = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == ArgumentName)
            {
                if (i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    found = args[++i];
                }
                else
                {
                    Log.Warning(ArgumentName + " needs a folder; using the default data folder");
                }
            }
            else if (arg.StartsWith(ArgumentName + "=", StringComparison.Ordinal))
            {
                var value = arg.Substring(ArgumentName.Length + 1);
                if (!string.IsNullOrWhiteSpace(value)) found = value;
                else Log.Warning(ArgumentName + " needs a folder; using the default data folder");
            }
        }
        return found;
    }

    private static string UserDataRoot(Func<string, string?> environment, bool isLinux)
    {
        if (isLinux)
        {
            // XDG says a relative value is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? AppContext.BaseDirectory : local;
    }
}
