using System.Globalization;
using System.Text.RegularExpressions;
using Zarvo.Engine;

namespace Vek;

/// <summary>Loads a CSV text resource into one record per line, keyed by the header's column names.</summary>
public static class CSVReader
{
    /// <summary>A comma outside double quotes.</summary>
    public static readonly string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public static readonly string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public static readonly char[] TRIM_CHARS = { '"' };

    private static readonly Regex fieldSplit = new(SPLIT_RE, RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private static readonly Regex lineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>
    /// Values are ints when they parse as one, else floats, else text. A missing resource gives an empty
    /// list and a warning.
    /// </summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var list = new List<Dictionary<string, object>>();
        var text = Resources.LoadText(file);
        if (text is null)
        {
            VekLog.Warning("CSVReader: no text resource at " + file);
            return list;
        }

        var lines = lineSplit.Split(text);
        if (lines.Length <= 1) return list;

        var header = fieldSplit.Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var values = fieldSplit.Split(lines[i]);
            if (values.Length == 0 || values[0] == "") continue;

            var entry = new Dictionary<string, object>();
            for (var j = 0; j < header.Length && j < values.Length; j++)
                entry[header[j]] = ParseValue(values[j].Trim(TRIM_CHARS).Replace("\\", ""));
            list.Add(entry);
        }
        return list;
    }

    private static object ParseValue(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var f)) return f;
        return value;
    }
}
