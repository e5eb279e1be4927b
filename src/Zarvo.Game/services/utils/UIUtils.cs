using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Vek;

/// <summary>Interface helpers: colour texts, positions across rectangles.</summary>
public static class UIUtils
{
    private static readonly Dictionary<string, uint> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF, ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF,
        ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF, ["maroon"] = 0x800000FF,
        ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF, ["teal"] = 0x008080FF,
        ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name; opaque black with a warning when it does not parse.</summary>
    public static Color ColorWithHtmlStr(string? colorStr)
    {
        if (TryParseHtml(colorStr, out var rgba))
            return Color.FromRgba((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        VekLog.Warning("Parse html color str : " + colorStr + " error!");
        return Color.black;
    }

    /// <summary>
    /// The position of <paramref name="from"/> in the anchored-position space of <paramref name="to"/>: where to put
    /// a child of <paramref name="to"/>'s parent so that it sits over <paramref name="from"/>.
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.rect;
        var fromPivot = new Vector2(fromRect.width * from.pivot.X + fromRect.xMin, fromRect.height * from.pivot.Y + fromRect.yMin);
        var screen = RectTransformUtility.WorldToScreenPoint(from.position) + fromPivot;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screen, out var local);
        var toRect = to.rect;
        var toPivot = new Vector2(toRect.width * to.pivot.X + toRect.xMin, toRect.height * to.pivot.Y + toRect.yMin);
        return to.anchoredPosition + local - toPivot;
    }

    private static bool TryParseHtml(string? text, out uint rgba)
    {
        rgba = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return namedColors.TryGetValue(text, out rgba);
        var digits = text.AsSpan(1);
        if (digits.Length != 6 && digits.Length != 8) return false;
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        var value = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        rgba = digits.Length == 6 ? value << 8 | 0xFF : value;
        return true;
    }
}
