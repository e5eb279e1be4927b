namespace Zarvo.Engine;

/// <summary>
/// Addresses as they may be written to a log: without the user and password before the host, and without the
/// query's values, which often carry a token ("?token=…", "&sig=…"). The parameter names stay, so a line still
/// says what was asked for.
/// </summary>
public static class LogSafe
{
    public const string Mask = "***";

    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        var text = url;
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            var hostStart = scheme + 3;
            var hostEnd = text.IndexOfAny(['/', '?', '#'], hostStart);
            if (hostEnd < 0) hostEnd = text.Length;
            var at = text.LastIndexOf('@', hostEnd - 1, hostEnd - hostStart);
            if (at >= hostStart) text = text[..hostStart] + Mask + text[at..];
        }
        var query = text.IndexOf('?');
        if (query < 0) return text;
        var fragment = text.IndexOf('#', query);
        var tail = fragment < 0 ? "" : text[fragment..];
        var pairs = text[(query + 1)..(fragment < 0 ? text.Length : fragment)].Split('&');
        for (var i = 0; i < pairs.Length; i++)
        {
            var eq = pairs[i].IndexOf('=');
            if (eq >= 0 && eq < pairs[i].Length - 1) pairs[i] = pairs[i][..(eq + 1)] + Mask;
        }
        return text[..(query + 1)] + string.Join("&", pairs) + tail;
    }
}
