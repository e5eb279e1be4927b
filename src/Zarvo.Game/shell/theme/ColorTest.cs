using System.Globalization;
using System.Text;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Development aid that writes colour files under the data folder's "Resources/ConfigFiles/ColorConfig/": the
/// achievement table (components 0..1, as it is read) when it starts, and on request a block table grown from a few
/// chosen colours by random variations, in the 0..255 integers the block table is read in.
/// </summary>
public sealed class ColorTest : Component
{
    public const string FolderPath = "/Resources/ConfigFiles/ColorConfig/";

    /// <summary>The block table's length: value indices 1 to 601, with one to spare.</summary>
    public const int TableLimit = 602;

    /// <summary>Far more than a table of <see cref="TableLimit"/> colours takes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const int VariationsPerColor = 38;

    /// <summary>The seed colours of a block table, lowest value first.</summary>
    public List<Color> setColors = new();

    private List<float[]> colors = new();
    private int index = 1;

    public IReadOnlyList<float[]> LoadedColors => colors;

    protected override void Start()
    {
        var achieve = new List<float[]> { new[] { 1f, 0.8117647f, 0f } };
        var random = World.Random;
        for (var i = 0; i < 60; i++) achieve.Add(new[] { random.Value(), random.Value(), random.Value() });
        Write(AchievePath, UnitJson(achieve));
    }

    public static string AchievePath => Application.persistentDataPath + FolderPath + "AchieveColors.json";

    public static string BlockPath(int index) =>
        Application.persistentDataPath + FolderPath + string.Format(CultureInfo.InvariantCulture, "Colors{0}.json", index);

    /// <summary>Writes "Colors{index}.json": the seed colours, then variations of each while the table is short.</summary>
    public void TestRandomColor(int index = 1)
    {
        this.index = index;
        var table = new List<int[]>();
        for (var i = 0; i < setColors.Count; i++) table.Add(ToBytes(setColors[i]));
        for (var i = 0; i < setColors.Count && table.Count <= TableLimit; i++) GetRangeColor(setColors[i], table);
        Write(BlockPath(index), ByteJson(table));
    }

    /// <summary>Up to 38 variations of the colour, each component anywhere from 0 to 255; stops past the table's limit.</summary>
    public static void GetRangeColor(Color color, List<int[]> table)
    {
        var random = World.Random;
        var seed = ToBytes(color);
        for (var n = 0; n < VariationsPerColor && table.Count <= TableLimit; n++)
        {
            var triple = new int[3];
            for (var k = 0; k < 3; k++)
            {
                var c = seed[k];
                triple[k] = Math.Clamp((int)MathF.Round(c + (-c + random.Value() * 255f)), 0, 255);
            }
            table.Add(triple);
        }
    }

    /// <summary>Reads the last written block table back; what can't be read takes the built-in colours.</summary>
    public void LoadColors()
    {
        string? text = null;
        try
        {
            var path = BlockPath(index);
            if (Path.Exists(path)) text = StoredFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("ColorTest: " + e.Message);
        }
        colors = new List<float[]>();
        foreach (var c in DataColor.ReadBlockTable(text)) colors.Add(new float[] { c[0], c[1], c[2] });
    }

    private static int[] ToBytes(Color c) => new[] { Byte(c.r), Byte(c.g), Byte(c.b) };

    private static int Byte(float unit) => Math.Clamp((int)MathF.Round(unit * 255f), 0, 255);

    private static void Write(string path, string json)
    {
        if (!DataSaver.SaveTextInFile(json, path, out var problem)) VekLog.Warning("ColorTest: can't write " + path + ": " + problem);
    }

    private static string ByteJson(List<int[]> table)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < table.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(table[i][0]).Append(',').Append(table[i][1]).Append(',').Append(table[i][2]).Append(']');
        }
        return sb.Append(']').ToString();
    }

    private static string UnitJson(List<float[]> table)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < table.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[');
            for (var k = 0; k < 3; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append(table[i][k].ToString("R", CultureInfo.InvariantCulture));
            }
            sb.Append(']');
        }
        return sb.Append(']').ToString();
    }
}
