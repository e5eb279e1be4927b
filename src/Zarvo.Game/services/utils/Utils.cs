using Zarvo.Engine;

namespace Vek;

/// <summary>Time, text, file and device helpers shared by the game's services.</summary>
public static class Utils
{
    /// <summary>The United States, the United Kingdom and the member states of the European Union.</summary>
    public static List<string> countryCodes = new()
    {
        "US", "GB", "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU",
        "IE", "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
    };

    private static string? dataPath;
    private static string? streamingAssetsPath;

    static Utils() => World.OnReset(() =>
    {
        dataPath = null;
        streamingAssetsPath = null;
    });

    /// <summary>
    /// The persistent data folder. The app sets it from its command line; unset, it is ZARVO_DATA_DIR, else
    /// "zarvo-puzzle" under XDG_DATA_HOME, else under ~/.local/share.
    /// </summary>
    public static string DataPath
    {
        get => dataPath ?? DefaultDataPath();
        set => dataPath = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Read-only files shipped beside the assets.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ?? Path.Combine(Resources.AssetsFolder, "StreamingAssets");
        set => streamingAssetsPath = string.IsNullOrEmpty(value) ? null : value;
    }

    public static string DefaultDataPath()
    {
        var own = Environment.GetEnvironmentVariable("ZARVO_DATA_DIR");
        if (!string.IsNullOrEmpty(own)) return own;
        // Relative values are invalid for XDG and ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Application.DesktopId);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", Application.DesktopId);
    }

    public static int GetTimeStamp() => TimerUtils.GetTimeStamp();

    public static int GetUnixTime() => TimerUtils.GetUnixTime();

    public static string FormatTime(int seconds) => TimerUtils.FormatTime(seconds);

    public static int ParserInt(string? text, int defVal) => AdUtils.ParserInt(text, defVal);

    /// <summary>The text split at every comma, empty pieces kept; null for absent or empty text.</summary>
    public static string[]? SplitStr(string? text) => string.IsNullOrEmpty(text) ? null : text.Split(',');

    public static string GetUrlParameter(string? url, string parameterKey) => AdUtils.GetUrlParameter(url, parameterKey);

    public static string Md5Sum(string? text) => AdUtils.Md5Sum(text);

    public static int GetRandomInt(int max) => AdUtils.GetRandomInt(max);

    /// <summary>Fisher-Yates in place, drawing from the world's random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = GetRandomInt(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static bool isFileExists(string path) => AdUtils.IsFileExists(path);

    public static void CreateFolder(string path) => AdUtils.CreateFolder(path);

    public static void CreateFile(string filePath, byte[] content) => AdUtils.CreateFile(filePath, content);

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Fails when the target exists.</summary>
    public static void CopyFile(string fromPath, string toPath) => File.Copy(fromPath, toPath, overwrite: false);

    /// <summary>The persistent data folder (no "file://" prefix: the desktop build is never the editor).</summary>
    public static string GetDataPath() => IsEditor() ? "file://" + DataPath : DataPath;

    public static bool IsEditor() => false;

    public static Uri UriForStreamingAssets(string relativePath) =>
        new(Path.GetFullPath(Path.Combine(StreamingAssetsPath, relativePath)));

    /// <summary>The locale's country on Android; empty text elsewhere.</summary>
    public static string GetCountry() => "";

    public static bool IsAdRestrictArea()
    {
        var code = GetCountry();
        var result = !string.IsNullOrEmpty(code) && countryCodes.Contains(code);
        VekLog.Debug("AdSdk Utils, countryCode: " + code + ", IsAdRestrictArea: " + result);
        return result;
    }

    /// <summary>Moves the app's task to the back on Android; nothing elsewhere.</summary>
    public static void SentToBack() { }

    public static bool IsTabletDevice() => VekAndroidUtils.IsTabletDevice();
}
