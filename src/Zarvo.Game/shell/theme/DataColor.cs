using System.Text.Json;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The colour of every block value and of every achievement row. Both tables ship as JSON text
/// resources; an unreadable table, or an entry in it, is replaced from the built-in palette
/// (<see cref="PaletteGenerator"/>, which wrote the shipped files) with a warning.
/// </summary>
public static class DataColor
{
    public const string ColorsPath = "ConfigFiles/ColorConfig/Colors1";
    public const string AchieveColorsPath = "ConfigFiles/ColorConfig/AchieveColors";
    public const string PrefsKey = "ColorDebug";

    /// <summary>Block colours: entry i − 1 is the colour of value index i, components 0..255.</summary>
    public static List<int[]> colors = new();

    /// <summary>The edited table as the colour editor stores it.</summary>
    public static ColorDebug colorDebug = new();

    /// <summary>Dark text for light blocks; white serves the others.</summary>
    public static readonly Color textInk = Color.FromRgba(0x1B, 0x1E, 0x2E);

    /// <summary>Shown for an achievement row the table has no colour for.</summary>
    public static readonly Color neutralColor = Color.FromRgba(0x9A, 0x9F, 0xB0);

    private static readonly double InkLuminance = ColorScience.Luminance(0x1B, 0x1E, 0x2E);

    private static List<float[]>? achieve;
    private static List<int[]>? defaultBlocks;
    private static List<float[]>? defaultAchieve;
    private static bool emptyTableWarned;

    static DataColor() => World.OnReset(() =>
    {
        colors = new List<int[]>();
        colorDebug = new ColorDebug();
        achieve = null;
        emptyTableWarned = false;
    });

    /// <summary>Achievement row colours (components 0..1), read from the resource on first use.</summary>
    public static List<float[]> achieveColors
    {
        get => achieve ??= ReadAchieveTable(Resources.LoadText(AchieveColorsPath));
        set => achieve = value;
    }

    private static List<int[]> DefaultBlocks => defaultBlocks ??= PaletteGenerator.Blocks();
    private static List<float[]> DefaultAchieve => defaultAchieve ??= PaletteGenerator.Achievements();

    /// <summary>
    /// Generates the built-in palettes now. Safe on a worker while the window opens: generation is pure, and a
    /// reader that gets there first only generates the same lists itself.
    /// </summary>
    public static void PrewarmDefaults()
    {
        _ = DefaultBlocks;
        _ = DefaultAchieve;
    }

    /// <summary>Reads the shipped block table. Both themes use the same one.</summary>
    public static void LoadColorConfig(int theme)
    {
        colors = ReadBlockTable(Resources.LoadText(ColorsPath));
        emptyTableWarned = false;
    }

    /// <summary>The colour of a value index; indices past the table take the first entry's.</summary>
    public static Color GetColor(int index)
    {
        var c = Entry(index);
        return new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, 1f);
    }

    /// <summary>
    /// The stored triple itself (editing it edits the table). An index past the table gets a copy of the fallback,
    /// so writing into it can't recolour value 1 as well.
    /// </summary>
    public static int[] GetIntColor(int index)
    {
        var entry = Entry(index);
        var own = index >= 1 && index <= colors.Count && ReferenceEquals(entry, colors[index - 1]);
        return own ? entry : (int[])entry.Clone();
    }

    /// <summary>White or dark ink, whichever stands out more on the value's block colour.</summary>
    public static Color GetTextColor(int index)
    {
        var c = Entry(index);
        return TextColorFor(c[0], c[1], c[2]);
    }

    /// <summary>White or dark ink, whichever has the higher contrast on the given colour.</summary>
    public static Color TextColorFor(int r, int g, int b)
    {
        var luminance = ColorScience.Luminance(r, g, b);
        return ColorScience.Contrast(luminance, 1) >= ColorScience.Contrast(luminance, InkLuminance) ? Color.white : textInk;
    }

    /// <summary>Sets the colour of a value index and stores the whole table; a bad index or triple changes nothing.</summary>
    public static void SetColor(int index, int[] intColor)
    {
        if (!IsByteTriple(intColor))
        {
            VekLog.Warning("SetColor " + index + ": a colour is three numbers 0..255; nothing changed");
            return;
        }
        if (index < 1 || index > colors.Count)
        {
            VekLog.Warning("SetColor " + index + ": the table holds " + colors.Count + " colours; nothing changed");
            return;
        }
        colors[index - 1] = intColor;
        Save();
    }

    /// <summary>Stores the table in use under "ColorDebug".</summary>
    public static void Save()
    {
        colorDebug.SetColors(colors);
        DataSaver.Save(PrefsKey, colorDebug);
    }

    /// <summary>The stored edited table, or null when there is none.</summary>
    public static ColorDebug? Load()
    {
        var stored = DataSaver.Load<ColorDebug>(PrefsKey);
        if (stored != null) stored.colors ??= new List<int[]>();
        return stored;
    }

    /// <summary>The colour of achievement row <paramref name="index"/> (from 0).</summary>
    public static Color GetAchieveColor(int index)
    {
        var table = achieveColors;
        if (index < 0 || index >= table.Count || table[index] is not { Length: >= 3 } c)
        {
            VekLog.Warning("GetAchieveColor " + index + ": no such row in the achievement colours (" + table.Count + "); shown neutral");
            return neutralColor;
        }
        return new Color(c[0], c[1], c[2], 1f);
    }

    private static int[] Entry(int index)
    {
        if (colors.Count == 0)
        {
            if (!emptyTableWarned)
            {
                emptyTableWarned = true;
                VekLog.Warning("Block colours asked for before the table was loaded; using the built-in palette");
            }
            var defaults = DefaultBlocks;
            return (int[])defaults[index >= 1 && index <= defaults.Count ? index - 1 : 0].Clone();
        }
        if (index < 1) VekLog.Warning("GetColor " + index + ": value indices start at 1; shown as the first");
        var entry = index >= 1 && index <= colors.Count ? colors[index - 1] : colors[0];
        return IsByteTriple(entry) ? entry : DefaultBlocks[0];
    }

    private static bool IsByteTriple(int[]? c) =>
        c is { Length: 3 } && c[0] is >= 0 and <= 255 && c[1] is >= 0 and <= 255 && c[2] is >= 0 and <= 255;

    /// <summary>The block table in the text; what can't be read comes from the built-in palette.</summary>
    internal static List<int[]> ReadBlockTable(string? text)
    {
        var defaults = DefaultBlocks;
        var table = ReadTable(text, ColorsPath, defaults.Count, ReadByteTriple, i => (int[])defaults[i % defaults.Count].Clone());
        if (table.Count < PaletteGenerator.BlockCount)
            VekLog.Warning("Colour table " + ColorsPath + " holds " + table.Count + " colours; higher values show the first colour");
        return table;
    }

    /// <summary>The achievement colours in the text; what can't be read comes from the built-in ones.</summary>
    internal static List<float[]> ReadAchieveTable(string? text)
    {
        var defaults = DefaultAchieve;
        return ReadTable(text, AchieveColorsPath, defaults.Count, ReadUnitTriple, i => (float[])defaults[i % defaults.Count].Clone());
    }

    private static List<T> ReadTable<T>(string? text, string path, int defaultCount, Func<JsonElement, T?> read, Func<int, T> fallback)
        where T : class
    {
        var table = new List<T>();
        if (text == null)
        {
            VekLog.Warning("Colour table " + path + " not found; using the built-in colours");
            return FillDefaults(table, defaultCount, fallback);
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0)
            {
                VekLog.Warning("Colour table " + path + " is not a list of colours; using the built-in colours");
                return FillDefaults(table, defaultCount, fallback);
            }

            var bad = 0;
            var firstBad = -1;
            foreach (var element in root.EnumerateArray())
            {
                var entry = read(element);
                if (entry == null)
                {
                    bad++;
                    if (firstBad < 0) firstBad = table.Count;
                    entry = fallback(table.Count);
                }
                table.Add(entry);
            }
            if (bad > 0)
                VekLog.Warning("Colour table " + path + ": " + bad + " entries are not three numbers in range (first at position " +
                               firstBad + "); they take the built-in colours");
            return table;
        }
        catch (JsonException e)
        {
            VekLog.Warning("Colour table " + path + " doesn't parse (" + e.Message + "); using the built-in colours");
            return FillDefaults(new List<T>(), defaultCount, fallback);
        }
    }

    private static List<T> FillDefaults<T>(List<T> table, int count, Func<int, T> fallback)
    {
        for (var i = 0; i < count; i++) table.Add(fallback(i));
        return table;
    }

    private static int[]? ReadByteTriple(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3) return null;
        var triple = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var part = element[i];
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetInt32(out var value) || value is < 0 or > 255) return null;
            triple[i] = value;
        }
        return triple;
    }

    private static float[]? ReadUnitTriple(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3) return null;
        var triple = new float[3];
        for (var i = 0; i < 3; i++)
        {
            var part = element[i];
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetDouble(out var value) || !(value is >= 0 and <= 1)) return null;
            triple[i] = (float)value;
        }
        return triple;
    }
}
