using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Where self-promotion comes from and how much it may take: the asset host (an https origin; none by default, and
/// then nothing is fetched), the download time limit, size caps (per file, and the count and total of a campaign file's pictures) and the retry back-off. Read once from
/// "selfad_settings.json" in the data folder; a missing or broken file gives the defaults.
/// </summary>
public sealed class SelfAdSettings
{
    public const string FileName = "selfad_settings.json";
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Upper bounds of the limits: a picture this side decodes to 64 MB, which is already plenty.</summary>
    public const int MaxCampaignBytesLimit = 1024 * 1024;
    public const int MaxPictureBytesLimit = 16 * 1024 * 1024;
    public const int MaxPictureSideLimit = 4096;

    public string assetHost = "";
    public double timeoutSeconds = 15;
    public int maxCampaignBytes = 256 * 1024;
    public int maxPictureBytes = 4 * 1024 * 1024;
    public int maxPictureSide = 4096;

    /// <summary>Pictures and icons a campaign file may have us fetch or keep, cached ones included.</summary>
    public int maxAssets = 48;

    /// <summary>Their bytes together.</summary>
    public long maxTotalBytes = 24L * 1024 * 1024;
    public double retryDelaySeconds = 2;

    private static SelfAdSettings? current;

    static SelfAdSettings() => World.OnReset(() => current = null);

    public static SelfAdSettings Current
    {
        get => current ??= Load(Path.Combine(Utils.DataPath, FileName));
        set => current = value;
    }

    public static SelfAdSettings Load(string path)
    {
        if (!Path.Exists(path)) return new SelfAdSettings();
        try
        {
            var loaded = JsonSerializer.Deserialize<SelfAdSettings>(StoredFile.ReadAllText(path, MaxFileBytes), VekJson.Options);
            if (loaded is not null) return loaded.Sane();
            VekLog.Warning("SelfAd settings empty, using defaults: " + path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("SelfAd settings unreadable, using defaults: " + e.Message);
        }
        return new SelfAdSettings();
    }

    /// <summary>Limits of zero or less (or not numbers) fall back to their defaults, limits past their bound to the bound.</summary>
    private SelfAdSettings Sane()
    {
        var d = new SelfAdSettings();
        assetHost ??= "";
        if (!(timeoutSeconds > 0 && timeoutSeconds <= 300)) timeoutSeconds = d.timeoutSeconds;
        maxCampaignBytes = Limit(nameof(maxCampaignBytes), maxCampaignBytes, MaxCampaignBytesLimit, d.maxCampaignBytes);
        maxPictureBytes = Limit(nameof(maxPictureBytes), maxPictureBytes, MaxPictureBytesLimit, d.maxPictureBytes);
        maxPictureSide = Limit(nameof(maxPictureSide), maxPictureSide, MaxPictureSideLimit, d.maxPictureSide);
        if (maxAssets <= 0) maxAssets = d.maxAssets;
        if (maxTotalBytes <= 0) maxTotalBytes = d.maxTotalBytes;
        if (!(retryDelaySeconds >= 0 && retryDelaySeconds <= 60)) retryDelaySeconds = d.retryDelaySeconds;
        return this;
    }

    private static int Limit(string name, int value, int max, int fallback)
    {
        if (value > 0 && value <= max) return value;
        var taken = value > max ? max : fallback;
        VekLog.Warning(FileName + ": " + name + " must lie in 1.." + max + "; using " + taken);
        return taken;
    }
}

/// <summary>
/// The addresses self-promotion may use: https only, on the configured asset host, and picture files that stay
/// inside their folder. Campaign data is remote input, so every address built from it passes here first.
/// </summary>
public static class SelfAdUrls
{
    /// <summary>The configured host as an https origin, or null when none (or not https) is set.</summary>
    public static Uri? Host()
    {
        var text = SelfAdSettings.Current.assetHost;
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0 ||
            uri.UserInfo.Length > 0)
        {
            VekLog.Warning("SelfAd asset host refused (https only): " + text);
            return null;
        }
        return new Uri(uri.GetLeftPart(UriPartial.Authority) + "/");
    }

    /// <summary>True for an https URL on the configured host.</summary>
    public static bool IsAllowed(string? url)
    {
        var host = Host();
        if (host is null || string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (var c in url)
            if (char.IsControl(c) || c == '\\') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && SameOrigin(uri, host);
    }

    /// <summary>
    /// The address in use for a given one: empty takes the default path on the host, a path starting with "/" is
    /// taken on the host, a full URL must be https on the host. Null (with a warning) when refused.
    /// </summary>
    public static string? Resolve(string? given, string defaultPath)
    {
        var host = Host();
        if (host is null) return null;
        var text = string.IsNullOrEmpty(given) ? defaultPath : given;
        string url;
        if (text.StartsWith('/') && !text.StartsWith("//", StringComparison.Ordinal))
            url = host.GetLeftPart(UriPartial.Authority) + text;
        else url = text;
        if (IsAllowed(url) && !HasDotSegment(new Uri(url).OriginalString)) return url;
        VekLog.Warning("SelfAd address refused (https on the asset host only): " + text);
        return null;
    }

    /// <summary>
    /// The folder URL joined with a file name from the campaign file, or null when the name could leave the
    /// folder: empty, rooted, with "." or ".." segments, backslashes, escapes, a query or another scheme.
    /// </summary>
    public static string? Child(string folder, string file)
    {
        if (string.IsNullOrEmpty(file) || file.Length > 200 || file[0] == '/') return null;
        foreach (var c in file)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '/')) return null;
        foreach (var segment in file.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return null;
        var baseUrl = folder.EndsWith('/') ? folder : folder + "/";
        var url = baseUrl + file;
        if (!IsAllowed(url) || !IsAllowed(baseUrl)) return null;
        var under = new Uri(url).AbsolutePath.StartsWith(new Uri(baseUrl).AbsolutePath, StringComparison.Ordinal);
        return under ? url : null;
    }

    private static bool SameOrigin(Uri uri, Uri host) =>
        uri.Scheme == Uri.UriSchemeHttps && uri.UserInfo.Length == 0 &&
        string.Equals(uri.Host, host.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == host.Port;

    private static bool HasDotSegment(string url)
    {
        var path = url;
        var scheme = path.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0) path = path[(scheme + 3)..];
        foreach (var segment in path.Split('/', '?', '#'))
            if (segment == "." || segment == ".." || segment.Contains("%2e", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
