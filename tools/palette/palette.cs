/*
 * Turns the colours computed by PaletteGenerator into two JSON tables, measures them and draws
 * them. The command picks the path: write saves the tables and then checks them, while check and
 * preview start from the saved files, so what is judged is what stands on disk. Block colours are
 * rows of integer channels and achievement colours rows of fractions, which are scaled to 255
 * before they are compared or drawn. Block index i, counted from 1, is row i - 1. Preview composes
 * an ImageMagick drawing script and runs convert on it.
 */
#:project ../../src/Zarvo.Game/Zarvo.Game.csproj
#:property PublishAot=false

// Writes, checks and previews the block colour table. Run from the repository root:
//   dotnet run tools/palette/palette.cs -- write     regenerate the two tables under assets/
//   dotnet run tools/palette/palette.cs -- check     worst-case distances and contrasts of the shipped tables
//   dotnet run tools/palette/palette.cs -- preview   render docs/palette.png (needs ImageMagick's convert)

using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zarvo.Engine;
using Zarvo.Game;

const string Folder = "assets/ConfigFiles/ColorConfig";
var blocksFile = Path.Combine(Folder, "Colors1.json");
var achieveFile = Path.Combine(Folder, "AchieveColors.json");
var command = args.Length > 0 ? args[0] : "check";

switch (command)
{
    case "write":
        Directory.CreateDirectory(Folder);
        File.WriteAllText(blocksFile, FormatRows(PaletteGenerator.Blocks(), c => string.Join(", ", c)));
        // The invariant culture keeps the point as decimal sign. With a comma, 0.5 would be
        // written as 0,5 and read back as two numbers.
        File.WriteAllText(achieveFile, FormatRows(PaletteGenerator.Achievements(),
            c => string.Join(", ", c.Select(v => v.ToString(CultureInfo.InvariantCulture)))));
        Console.WriteLine("wrote " + blocksFile + " and " + achieveFile);
        // Compares each saved row with the planned colour of its index, so an entry here is a
        // block whose final colour differs from the plan. The count is complete, but at most 40
        // indices are printed.
        var moved = Enumerable.Range(1, PaletteGenerator.BlockCount)
            .Where(i => !PaletteGenerator.Planned(i).SequenceEqual(ReadBlocks()[i - 1])).ToList();
        Console.WriteLine($"moved off plan to clear a neighbour or background: {moved.Count} " +
                          string.Join(" ", moved.Take(40)));
        Check(ReadBlocks(), ReadAchieve());
        break;
    case "check":
        Check(ReadBlocks(), ReadAchieve());
        break;
    case "preview":
        Preview(ReadBlocks(), ReadAchieve(), args.Length > 1 ? args[1] : "docs/palette.png");
        break;
    default:
        Console.Error.WriteLine("usage: palette.cs write|check|preview [out.png]");
        return 2;
}
// Check prints its figures without judging them, so poor distances still end with exit code 0.
return 0;

List<int[]> ReadBlocks() => JsonSerializer.Deserialize<List<int[]>>(File.ReadAllText(blocksFile))!;
List<float[]> ReadAchieve() => JsonSerializer.Deserialize<List<float[]>>(File.ReadAllText(achieveFile))!;

// Writes one row per line, so that a changed colour shows as a one-line difference. The last row
// gets no comma because the JSON reader rejects a trailing one by default. The line ends are
// fixed, so the output does not vary with the platform.
static string FormatRows<T>(List<T> rows, Func<T, string> row)
{
    var text = new StringBuilder("[\n");
    for (var i = 0; i < rows.Count; i++)
        text.Append("  [").Append(row(rows[i])).Append(i + 1 < rows.Count ? "],\n" : "]\n");
    return text.Append("]\n").ToString();
}

static void Check(List<int[]> blocks, List<float[]> achieve)
{
    Console.WriteLine($"block colours: {blocks.Count}, achievement colours: {achieve.Count}");
    // Span 1 compares direct neighbours, such as 4 and 8, and span 2 those two steps apart, such
    // as 4 and 16.
    foreach (var span in new[] { 1, 2 })
    {
        foreach (var vision in PaletteGenerator.Visions)
        {
            // Worst means the smallest distance. The strict comparison below keeps the first index
            // on a tie, and i + 1 turns the row into a block index.
            var (worst, at) = (double.MaxValue, 0);
            for (var i = 0; i + span < blocks.Count; i++)
            {
                var d = PaletteGenerator.Distance(blocks[i], blocks[i + span], vision);
                if (d < worst) (worst, at) = (d, i + 1);
            }
            Console.WriteLine($"  i vs i+{span}, {vision,-12}: worst dE2000 {worst,6:0.00} (index {at} vs {at + span})");
        }
    }
    foreach (var (name, back) in new[] { ("light", PaletteGenerator.LightBackground), ("dark", PaletteGenerator.DarkBackground) })
    {
        foreach (var vision in PaletteGenerator.Visions)
        {
            var (worst, at) = (double.MaxValue, 0);
            for (var i = 0; i < blocks.Count; i++)
            {
                var d = PaletteGenerator.Distance(blocks[i], back, vision);
                if (d < worst) (worst, at) = (d, i + 1);
            }
            Console.WriteLine($"  vs {name} background, {vision,-12}: worst dE2000 {worst,6:0.00} (index {at})");
        }
    }
    var (lowest, lowAt, whites) = (double.MaxValue, 0, 0);
    for (var i = 0; i < blocks.Count; i++)
    {
        var c = blocks[i];
        // Asks the game's own rule for the text colour, so the contrast measured is the one a
        // player gets.
        var text = DataColor.TextColorFor(c[0], c[1], c[2]);
        if (text == Color.white) whites++;
        var contrast = ColorScience.Contrast(ColorScience.Luminance(c[0], c[1], c[2]), Luminance(text));
        if (contrast < lowest) (lowest, lowAt) = (contrast, i + 1);
    }
    Console.WriteLine($"  text contrast: worst {lowest:0.00}:1 (index {lowAt}); white text on {whites}, dark ink on {blocks.Count - whites}");
    // Index i is the value 2 to the power i, so 1 to 11 covers 2 to 2048. The table must hold at
    // least 11 rows. W marks white text and D dark.
    Console.WriteLine("  low tier (2..2048) text: " + string.Join(" ", Enumerable.Range(1, 11).Select(i =>
    {
        var c = blocks[i - 1];
        var t = DataColor.TextColorFor(c[0], c[1], c[2]);
        var contrast = ColorScience.Contrast(ColorScience.Luminance(c[0], c[1], c[2]), Luminance(t));
        return $"{CalculatorZarvo.DisplayStr(i)}:{(t == Color.white ? "W" : "D")}{contrast:0.0}";
    })));

    // Distance takes integer channels, so the fractions are scaled first: 0.2 becomes 51.
    var bytes = achieve.Select(c => c.Select(v => (int)Math.Round(v * 255)).ToArray()).ToList();
    var (closest, a, b) = (double.MaxValue, 0, 0);
    for (var i = 0; i < bytes.Count; i++)
        for (var j = i + 1; j < bytes.Count; j++)
        {
            var d = PaletteGenerator.Distance(bytes[i], bytes[j], Vision.Normal);
            if (d < closest) (closest, a, b) = (d, i, j);
        }
    Console.WriteLine($"  achievement rows: closest pair dE2000 {closest:0.00} (rows {a} and {b})");
}

static double Luminance(Color c) =>
    ColorScience.Luminance((int)Math.Round(c.r * 255), (int)Math.Round(c.g * 255), (int)Math.Round(c.b * 255));

static string Hex(int[] c) => $"#{c[0]:X2}{c[1]:X2}{c[2]:X2}";

// Gives the colour as the given kind of vision perceives it. The simulation works on linear light,
// so the channels are converted before it and back to gamma afterwards.
static int[] Seen(int[] c, Vision vision)
{
    double r = ColorScience.ToLinear(c[0] / 255.0), g = ColorScience.ToLinear(c[1] / 255.0), b = ColorScience.ToLinear(c[2] / 255.0);
    ColorScience.Simulate(vision, ref r, ref g, ref b);
    return new[] { r, g, b }.Select(v => (int)Math.Round(ColorScience.ToGamma(v) * 255)).ToArray();
}

static void Preview(List<int[]> blocks, List<float[]> achieve, string output)
{
    const string Font = "assets/fonts/Inter-Bold.otf";
    const string Label = "assets/fonts/Inter-Regular.otf";
    var mvg = new StringBuilder();
    const int Width = 2260, Height = 1460;
    mvg.AppendLine($"viewbox 0 0 {Width} {Height}");
    mvg.AppendLine("fill '#0C0E18' rectangle 0,0 " + Width + "," + Height);

    // Coordinates are rounded to whole pixels. The text stands between single quotes in the
    // script, so it must not contain one itself.
    void Text(string font, int size, string color, double x, double y, string text, string anchor = "middle") =>
        mvg.AppendLine($"font '{font}' font-size {size} fill '{color}' text-anchor {anchor} text {x:0},{y:0} '{text}'");

    void Grid(double x0, double y0, int tile, int gap, int radius, int[] back, Vision vision, string title)
    {
        // Ten columns and six rows with a gap on both sides of each tile, plus 50 for the title.
        // With tile 96 and gap 12 this gives 1092 by 710, so the dark panel at x 1160 ends at
        // 2252, inside the width of 2260.
        var w = 10 * tile + 11 * gap;
        var h = 50 + 6 * tile + 7 * gap;
        mvg.AppendLine($"fill '{Hex(Seen(back, vision))}' roundrectangle {x0},{y0} {x0 + w},{y0 + h} 28,28");
        // Arrays compare by reference, so an equal copy of the light background would get the ink
        // meant for dark panels.
        var ink = back == PaletteGenerator.LightBackground ? "#5A6078" : "#9AA3C0";
        Text(Label, tile / 4, ink, x0 + gap + 4, y0 + 36, title, "start");
        // Needs at least 60 block colours. Tile i goes to column i % 10 and row i / 10: i = 23
        // lands in column 3, row 2 and carries the label of index 24.
        for (var i = 0; i < 60; i++)
        {
            var c = blocks[i];
            var x = x0 + gap + (i % 10) * (tile + gap);
            var y = y0 + 50 + gap + (i / 10) * (tile + gap);
            var seen = Seen(c, vision);
            // a soft drop under each tile, as the board draws it
            mvg.AppendLine($"fill '#00000022' roundrectangle {x},{y + tile / 24.0:0.#} {x + tile},{y + tile + tile / 24.0:0.#} {radius},{radius}");
            mvg.AppendLine($"fill '{Hex(seen)}' roundrectangle {x},{y} {x + tile},{y + tile} {radius},{radius}");
            // Chosen from the real colour and not the simulated one, since the game does not know
            // how a player sees. The resulting dark ink is then simulated like the tile.
            var t = DataColor.TextColorFor(c[0], c[1], c[2]);
            var textHex = t == Color.white ? "#FFFFFF" : Hex(Seen(new[] { 0x1B, 0x1E, 0x2E }, vision));
            var label = CalculatorZarvo.DisplayStr(i + 1);
            // Longer labels get smaller type to fit the tile: at 96 that is about 40, 35 or 28.
            // The script places text by its baseline, so the label is lowered by 0.36 of its size
            // to look centred.
            var size = label.Length <= 2 ? tile * 0.42 : label.Length == 3 ? tile * 0.36 : tile * 0.29;
            Text(Font, (int)size, textHex, x + tile / 2.0, y + tile / 2.0 + size * 0.36, label);
        }
    }

    Grid(40, 40, 96, 12, 20, PaletteGenerator.LightBackground, Vision.Normal, "Light theme");
    Grid(1160, 40, 96, 12, 20, PaletteGenerator.DarkBackground, Vision.Normal, "Dark theme");
    // Top margin, height of the large panels and a gap: 40 + 710 + 40 = 790.
    var row2 = 40 + 50 + 6 * 96 + 7 * 12 + 40;
    Grid(40, row2, 62, 8, 13, PaletteGenerator.LightBackground, Vision.Protanopia, "Protanopia");
    Grid(780, row2, 62, 8, 13, PaletteGenerator.LightBackground, Vision.Deuteranopia, "Deuteranopia");
    Grid(1520, row2, 62, 8, 13, PaletteGenerator.DarkBackground, Vision.Tritanopia, "Tritanopia");

    // Achievement row colours as one strip.
    var y3 = row2 + 50 + 6 * 62 + 7 * 8 + 70;
    Text(Label, 22, "#9AA3C0", 40, y3 - 14, "Achievement rows (K … ∞)", "start");
    // Shares the width between the margins equally among the rows; each swatch is then drawn 4
    // narrower to leave a gap.
    var sw = (Width - 80) / (double)achieve.Count;
    for (var k = 0; k < achieve.Count; k++)
    {
        var c = achieve[k].Select(v => (int)Math.Round(v * 255)).ToArray();
        mvg.AppendLine($"fill '{Hex(c)}' roundrectangle {40 + k * sw:0.#},{y3} {40 + (k + 1) * sw - 4:0.#},{y3 + 70} 8,8");
    }

    var script = Path.Combine(Path.GetTempPath(), "palette-preview.mvg");
    File.WriteAllText(script, mvg.ToString());
    // The full path is taken first because a bare file name has an empty directory part, which
    // CreateDirectory rejects.
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
    var convert = Process.Start(new ProcessStartInfo("convert", new[] { "-size", Width + "x" + Height, "mvg:" + script, output })
        { RedirectStandardError = true })!;
    // Read to the end before waiting: if convert filled the error pipe while nobody read it, both
    // processes would wait for each other.
    var errors = convert.StandardError.ReadToEnd();
    convert.WaitForExit();
    if (convert.ExitCode != 0) throw new InvalidOperationException("convert failed: " + errors);
    Console.WriteLine("wrote " + output);
}
