using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Parsing, digest, random and file helpers of the ad library. Kept free of the game's own utilities so
/// the ad core stands alone; the game's <c>Utils</c> forwards here.
/// </summary>
public static class AdUtils
{
    public static DateTime unixTimeStampStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A decimal integer, or <paramref name="defVal"/> when the text is absent or does not parse.</summary>
    public static int ParserInt(string? text, int defVal) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defVal;

    /// <summary>A floating-point number, or <paramref name="defVal"/> when the text is absent or does not parse.</summary>
    public static double ParserDouble(string? text, int defVal) => ParserDouble(text, (double)defVal);

    public static double ParserDouble(string? text, double defVal) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            ? value
            : defVal;

    /// <summary>
    /// The value of the last "key=value" piece of the URL's query whose key matches exactly; empty text
    /// when none does. Values are not percent-decoded; pieces with a second "=" are ignored.
    /// </summary>
    public static string GetUrlParameter(string? url, string parameterKey)
    {
        var result = "";
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return result;
        var query = uri.Query;
        if (query.StartsWith('?')) query = query[1..];
        foreach (var piece in query.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2 && string.Equals(parts[0], parameterKey, StringComparison.Ordinal)) result = parts[1];
        }
        return result;
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string Md5Sum(string? text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>Uniform in [0, max) from the world's random source.</summary>
    public static int GetRandomInt(int max) => World.Random.Range(0, max);

    public static bool IsFileExists(string path) => File.Exists(path);

    public static void CreateFolder(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Writes the bytes to the file, creating its folder (the part before the last "/") when missing.
    /// Goes through a temporary file and a rename so a crash never leaves a half-written file.
    /// </summary>
    public static void CreateFile(string filePath, byte[] content)
    {
        var slash = filePath.LastIndexOf('/');
        if (slash > 0) CreateFolder(filePath[..slash]);
        AtomicFile.WriteAllBytes(filePath, content);
    }
}

/// <summary>Keeps credentials out of log lines.</summary>
public static class AdRedact
{
    public const string Mask = "***";

    /// <summary>True for option and config names that hold a credential ("app_key", "sdk_key", "appKey").</summary>
    public static bool IsSecretName(string name) =>
        name.Contains("key", StringComparison.OrdinalIgnoreCase) || name.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || name.Contains("token", StringComparison.OrdinalIgnoreCase);

    /// <summary>Option names that hold an address ("redirect_url", "remoteConfigUrl"), whose query may carry a token.</summary>
    public static bool IsUrlName(string name) => name.EndsWith("url", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The value as it may be logged: masked whole under a secret key, and inside an option-group text every
    /// secret name's value masked ("app_key=abc;x=1" → "app_key=***;x=1").
    /// </summary>
    public static string Value(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) return value ?? "";
        if (IsSecretName(key)) return Mask;
        if (IsUrlName(key)) return Zarvo.Engine.LogSafe.Url(Uri.UnescapeDataString(value));
        if (!value.Contains('=')) return value;
        var pieces = value.Split(';');
        for (var i = 0; i < pieces.Length; i++)
        {
            var eq = pieces[i].IndexOf('=');
            if (eq > 0 && IsSecretName(pieces[i][..eq])) pieces[i] = pieces[i][..(eq + 1)] + Mask;
            else if (eq > 0 && IsUrlName(pieces[i][..eq])) pieces[i] = pieces[i][..(eq + 1)] + Zarvo.Engine.LogSafe.Url(Uri.UnescapeDataString(pieces[i][(eq + 1)..]));
        }
        return string.Join(";", pieces);
    }
}
