/*
 * Checks the block and achievement colour tables, their fallbacks and stored edits, the quality of
 * the shipped palette and the colour maths behind it. DataColor and the resources folder are
 * static, so the constructor resets the world and points at the shipped files, and Dispose puts
 * the folder back. UseAssets swaps in a temporary folder with broken or partial tables;
 * LoadColorConfig then reads the blocks, while the achievement table loads when it is first read.
 * PaletteGenerator supplies both the fallback colours and the distance limits the shipped files
 * are held to.
 */
using System.Text.Json;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Shell;

public class ColorTests : IDisposable
{
    /// <summary>
    /// The files are read from the assets folder beside the test binaries, so they have to be
    /// copied there by the build.
    /// </summary>
    private static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");
    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink log = new();
    /// <summary>
    /// The Guid gives each test instance its own folder. It is created by UseAssets, so a test that
    /// never calls that leaves nothing on disk.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-colors-" + Guid.NewGuid().ToString("N"));

    public ColorTests()
    {
        World.Reset(new SystemRandomSource(5), store);
        Log.Sink = log;
        Resources.AssetsFolder = ShippedAssets;
    }

    public void Dispose()
    {
        // The folder setting is static and outlives the test, so it is restored before the
        // temporary files are deleted.
        Resources.AssetsFolder = ShippedAssets;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Turns 0 to 255 components into the 0 to 1 floats of Color with full alpha, so 51 becomes
    /// 0.2.
    /// </summary>
    private static Color Scaled(int[] c) => new(c[0] / 255f, c[1] / 255f, c[2] / 255f, 1f);

    /// <summary>
    /// Evaluated at each use, so it also holds the warnings logged since the last look.
    /// </summary>
    private IEnumerable<string> Warnings => log.TextsAt(LogLevel.Warning);

    /// <summary>Points the resources at a folder holding only the given colour files.</summary>
    private void UseAssets(string? blocks, string? achieve = null)
    {
        var colorFolder = Path.Combine(folder, "ConfigFiles", "ColorConfig");
        Directory.CreateDirectory(colorFolder);
        // A null table writes no file, which is how the "not found" cases are made.
        if (blocks != null) File.WriteAllText(Path.Combine(colorFolder, "Colors1.json"), blocks);
        if (achieve != null) File.WriteAllText(Path.Combine(colorFolder, "AchieveColors.json"), achieve);
        Resources.AssetsFolder = folder;
    }

    [Fact]
    public void Shipped_table_colours_every_value_and_wraps_to_the_first_past_the_end()
    {
        DataColor.LoadColorConfig(1);

        // Block values count from 1 while the list counts from 0: value 601 is index 600, and 602
        // falls back to index 0.
        Assert.Equal(601, DataColor.colors.Count);
        var first = DataColor.colors[0];
        Assert.Equal(Scaled(first), DataColor.GetColor(1));
        Assert.Equal(1f, DataColor.GetColor(1).a);
        Assert.Equal(Scaled(DataColor.colors[600]), DataColor.GetColor(601));
        Assert.Equal(Scaled(first), DataColor.GetColor(602));
        // Past the end the fallback is a copy: writing into it leaves value 1's colour alone.
        var fallback = DataColor.GetIntColor(602);
        Assert.Equal(first, fallback);
        Assert.NotSame(first, fallback);
        // Cloned because the list holds arrays that can be written to; comparing with first itself
        // would compare the array with its own changed content.
        var before = (int[])first.Clone();
        // The remainder keeps the component within 0 to 255 and still makes it differ from the old
        // one, even at 255.
        fallback[0] = (fallback[0] + 1) % 256;
        Assert.Equal(before, DataColor.colors[0]);
        // Inside the table the caller gets the stored array itself, not a copy, and the colour
        // editor relies on that.
        Assert.Same(DataColor.colors[4], DataColor.GetIntColor(5));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Both_themes_load_the_same_table()
    {
        DataColor.LoadColorConfig(1);
        var light = DataColor.colors;
        DataColor.LoadColorConfig(2);

        // Each load builds a new list, so equal content here shows that themes 1 and 2 read the
        // same table, not that the second load was skipped.
        Assert.NotSame(light, DataColor.colors);
        Assert.Equal(light, DataColor.colors);
    }

    [Fact]
    public void SetColor_recolours_at_once_and_stores_the_whole_table()
    {
        DataColor.LoadColorConfig(1);
        var shippedFirst = (int[])DataColor.colors[0].Clone();

        DataColor.SetColor(3, new[] { 10, 200, 30 });

        Assert.Equal(new Color(10 / 255f, 200 / 255f, 30 / 255f, 1f), DataColor.GetColor(3));
        // One edit causes one save, although the record holds the full table.
        Assert.Equal(1, store.SaveCount);
        using var stored = JsonDocument.Parse(store.GetString("ColorDebug"));
        var rows = stored.RootElement.GetProperty("colors");
        Assert.Equal(601, rows.GetArrayLength());
        // Value 3 is row 2, and row 0 shows that untouched colours are stored as well.
        Assert.Equal(new[] { 10, 200, 30 }, rows[2].EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(shippedFirst, rows[0].EnumerateArray().Select(e => e.GetInt32()));

        var loaded = DataColor.Load();
        Assert.NotNull(loaded);
        Assert.Equal(DataColor.colors, loaded.colors);

        // Reloading brings the shipped colour back; the stored edit stays stored.
        DataColor.LoadColorConfig(1);
        Assert.NotEqual(new[] { 10, 200, 30 }, DataColor.GetIntColor(3));
        Assert.Equal(new[] { 10, 200, 30 }, DataColor.Load()!.colors[2]);
    }

    [Fact]
    public void The_editor_writes_through_the_triple_GetIntColor_hands_out()
    {
        DataColor.LoadColorConfig(1);
        var triple = DataColor.GetIntColor(3);
        // The write already lands in the table because the triple is the stored array. SetColor
        // must accept that same array back and store the result.
        triple[1] = 200;
        DataColor.SetColor(3, triple);

        Assert.Equal(200 / 255f, DataColor.GetColor(3).g);
        Assert.Equal(200, DataColor.Load()!.colors[2][1]);
    }

    /// <summary>
    /// Values 0 and 602 lie just outside 1 to 601, and 256 and -1 just outside 0 to 255. The others
    /// have a wrong length or no colour at all.
    /// </summary>
    public static TheoryData<int, int[]?> RefusedEdits => new()
    {
        { 0, new[] { 1, 2, 3 } },
        { 602, new[] { 1, 2, 3 } },
        { 3, new[] { 1, 2 } },
        { 3, new[] { 0, 0, 256 } },
        { 3, new[] { -1, 0, 0 } },
        { 3, null },
    };

    [Theory]
    [MemberData(nameof(RefusedEdits))]
    public void SetColor_with_a_bad_index_or_colour_changes_and_stores_nothing(int index, int[]? color)
    {
        DataColor.LoadColorConfig(1);
        // The arrays are cloned one by one; copying the list alone would share them and hide a
        // change made in place.
        var before = DataColor.colors.Select(c => (int[])c.Clone()).ToList();

        DataColor.SetColor(index, color!);

        Assert.Equal(before, DataColor.colors);
        // A refused edit leaves no key behind, so a later Load still finds nothing stored.
        Assert.False(store.HasKey("ColorDebug"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void Load_is_null_without_a_stored_table_and_for_one_that_does_not_parse()
    {
        Assert.Null(DataColor.Load());

        // The text breaks off inside a row. Load answers null instead of throwing, and the
        // unreadable text is kept under the ".corrupt" key.
        store.SetString("ColorDebug", "{\"colors\": [[1, 2");
        Assert.Null(DataColor.Load());
        Assert.True(store.HasKey("ColorDebug.corrupt"));
    }

    /// <summary>
    /// Four ways to be unusable as a whole: no file, broken JSON, an object where an array is
    /// expected, and an array without entries.
    /// </summary>
    public static TheoryData<string?, string> UnusableTables => new()
    {
        { null, "not found" },
        { "[[255, 0, 0], [0, 255", "doesn't parse" },
        { "{\"colors\": []}", "not a list of colours" },
        { "[]", "not a list of colours" },
    };

    [Theory]
    [MemberData(nameof(UnusableTables))]
    public void An_unusable_block_table_falls_back_to_the_built_in_palette(string? text, string reason)
    {
        UseAssets(text);

        DataColor.LoadColorConfig(1);

        Assert.Equal(PaletteGenerator.Blocks(), DataColor.colors);
        // The warning has to name both the reason and the resource path, so that the broken file
        // can be found from the log.
        Assert.Contains(Warnings, w => w.Contains(reason) && w.Contains(DataColor.ColorsPath));
        Assert.Equal(Scaled(DataColor.colors[4]), DataColor.GetColor(5));
    }

    [Fact]
    public void Bad_entries_take_the_built_in_colour_of_their_place_and_keep_the_rest()
    {
        // Index 1 is too short, index 2 has 300, index 3 has a fraction and index 4 is text, which
        // makes four bad entries, the first at position 1 counted from 0. Indexes 0 and 5 are
        // valid and stay.
        UseAssets("[[1, 2, 3], [1, 2], [0, 0, 300], [4, 5, 6.5], \"red\", [7, 8, 9]]");
        var defaults = PaletteGenerator.Blocks();

        DataColor.LoadColorConfig(1);

        Assert.Equal(new[] { new[] { 1, 2, 3 }, defaults[1], defaults[2], defaults[3], defaults[4], new[] { 7, 8, 9 } }, DataColor.colors);
        Assert.Contains(Warnings, w => w.Contains("4 entries") && w.Contains("position 1"));
        // A table of another length is used as it is, with a warning, and isn't filled up to 601.
        Assert.Contains(Warnings, w => w.Contains("holds 6 colours"));
        // Six entries cover values 1 to 6, so 7 wraps to the first colour.
        Assert.Equal(Scaled(new[] { 1, 2, 3 }), DataColor.GetColor(7));
    }

    [Fact]
    public void Colours_asked_for_before_a_load_come_from_the_built_in_palette()
    {
        var defaults = PaletteGenerator.Blocks();

        Assert.Equal(Scaled(defaults[4]), DataColor.GetColor(5));
        // Wrapping works without a load too: 700 is past the end of the palette and gives its
        // first colour.
        Assert.Equal(Scaled(defaults[0]), DataColor.GetColor(700));
        // Before a load the triple must not be live: writing 99 into it may not change what the
        // next lookup of value 5 returns.
        DataColor.GetIntColor(5)[0] = 99;
        Assert.Equal(Scaled(defaults[4]), DataColor.GetColor(5));
        // Four lookups have run by now, but the missing load is reported once.
        Assert.Single(Warnings);
    }

    [Fact]
    public void Shipped_achievement_colours_give_one_per_row_and_neutral_outside()
    {
        // Nothing is loaded explicitly: reading the property brings in the file. Rows count from 0
        // here, so 61 entries are rows 0 to 60, unlike the block values.
        Assert.Equal(61, DataColor.achieveColors.Count);
        Assert.Equal(new Color(1f, 0.8117647f, 0f, 1f), DataColor.GetAchieveColor(0));
        // The parts are stored as 0 to 1 floats already and go into Color without dividing by 255.
        var last = DataColor.achieveColors[60];
        Assert.Equal(new Color(last[0], last[1], last[2], 1f), DataColor.GetAchieveColor(60));
        Assert.Empty(Warnings);

        // Rows outside the table don't wrap as block values do; they give the neutral colour, with
        // one warning for each of the two calls.
        Assert.Equal(DataColor.neutralColor, DataColor.GetAchieveColor(61));
        Assert.Equal(DataColor.neutralColor, DataColor.GetAchieveColor(-1));
        Assert.Equal(2, Warnings.Count());
    }

    [Fact]
    public void Unreadable_achievement_colours_fall_back_entry_by_entry()
    {
        // The second entry has a part above 1 and the third lacks a part, so two entries take the
        // built-in colour of their row and the first stays.
        UseAssets(null, "[[0.5, 0.25, 1], [2, 0, 0], [0.1, 0.2]]");
        var defaults = PaletteGenerator.Achievements();

        Assert.Equal(new[] { new[] { 0.5f, 0.25f, 1f }, defaults[1], defaults[2] }, DataColor.achieveColors);
        Assert.Contains(Warnings, w => w.Contains("2 entries") && w.Contains(DataColor.AchieveColorsPath));

        // A fresh world reads the table again.
        World.Reset(new SystemRandomSource(5), store);
        Log.Sink = log;
        UseAssets(null, "not json");
        // The table is kept once read, so the new file is seen thanks to the reset above. Text
        // that doesn't parse brings the full built-in table.
        Assert.Equal(defaults, DataColor.achieveColors);
    }

    [Fact]
    public void Text_colour_is_white_on_dark_blocks_and_ink_on_light_ones()
    {
        // Assigning the list directly skips the file, so the four colours are known: light yellow,
        // dark violet, black and white.
        DataColor.colors = new List<int[]> { new[] { 255, 230, 80 }, new[] { 60, 20, 160 }, new[] { 0, 0, 0 }, new[] { 255, 255, 255 } };

        Assert.Equal(DataColor.textInk, DataColor.GetTextColor(1));
        Assert.Equal(Color.white, DataColor.GetTextColor(2));
        Assert.Equal(Color.white, DataColor.GetTextColor(3));
        Assert.Equal(DataColor.textInk, DataColor.GetTextColor(4));
        // Value 9 is past the four entries and takes the first colour, the light yellow, so its
        // text is ink as well.
        Assert.Equal(DataColor.textInk, DataColor.GetTextColor(9));
    }

    [Fact]
    public void World_reset_empties_the_table_and_the_edit_record()
    {
        DataColor.LoadColorConfig(1);
        DataColor.SetColor(1, new[] { 1, 2, 3 });

        // A new store is passed too, so nothing left from the edit could be read back into the
        // table.
        World.Reset(new SystemRandomSource(5), new MemoryPreferenceStore());

        Assert.Empty(DataColor.colors);
        Assert.Empty(DataColor.colorDebug.colors);
    }

    [Fact]
    public void The_built_in_palette_is_the_shipped_one()
    {
        // The fallback and the file must not drift apart: regenerate the file with tools/palette. A
        // step of one in a component is allowed for floating-point differences between machines.
        var shipped = JsonSerializer.Deserialize<List<int[]>>(File.ReadAllText(Path.Combine(ShippedAssets, "ConfigFiles/ColorConfig/Colors1.json")))!;
        var built = PaletteGenerator.Blocks();
        // The counts are compared first because the loop below indexes both lists by the length of
        // one.
        Assert.Equal(built.Count, shipped.Count);
        for (var i = 0; i < built.Count; i++)
            for (var part = 0; part < 3; part++)
                Assert.True(Math.Abs(built[i][part] - shipped[i][part]) <= 1, $"value index {i + 1}: built {string.Join(",", built[i])}, shipped {string.Join(",", shipped[i])}");

        var achieve = JsonSerializer.Deserialize<List<float[]>>(File.ReadAllText(Path.Combine(ShippedAssets, "ConfigFiles/ColorConfig/AchieveColors.json")))!;
        var builtAchieve = PaletteGenerator.Achievements();
        Assert.Equal(builtAchieve.Count, achieve.Count);
        // These parts are floats, so the allowance is 1.5/255, a little more than one step of an
        // 8-bit component.
        for (var i = 0; i < builtAchieve.Count; i++)
            for (var part = 0; part < 3; part++)
                Assert.Equal(builtAchieve[i][part], achieve[i][part], 1.5f / 255);
    }

    [Fact]
    public void Shipped_block_colours_stay_apart_from_their_neighbours_in_every_vision()
    {
        DataColor.LoadColorConfig(1);
        var table = DataColor.colors;
        // Misses are gathered instead of failing on the first, so one run lists the complete set
        // of colours to correct.
        var misses = new List<string>();
        for (var i = 0; i < table.Count; i++)
        {
            foreach (var vision in PaletteGenerator.Visions)
            {
                // Each colour is compared with the next one and the one after it, so value 5 meets
                // 6 and 7. The bound on the index stops at the table's end.
                for (var span = 1; span <= 2 && i + span < table.Count; span++)
                {
                    var d = PaletteGenerator.Distance(table[i], table[i + span], vision);
                    // The message uses block values, one more than the list index, so a miss at
                    // index 4 with span 2 reads "5~7".
                    if (d < PaletteGenerator.NeighbourDistance) misses.Add($"{i + 1}~{i + 1 + span} {vision} {d:0.0}");
                }
                // Simulated colour blindness has a limit of its own for the background, apart from
                // the one for normal vision.
                var least = vision == Vision.Normal ? PaletteGenerator.BackgroundDistance : PaletteGenerator.SimulatedBackgroundDistance;
                foreach (var back in new[] { PaletteGenerator.LightBackground, PaletteGenerator.DarkBackground })
                {
                    var d = PaletteGenerator.Distance(table[i], back, vision);
                    if (d < least) misses.Add($"{i + 1}~background {vision} {d:0.0}");
                }
            }
        }
        Assert.Empty(misses);
    }

    [Fact]
    public void Shipped_block_text_stands_out_at_least_three_to_one()
    {
        DataColor.LoadColorConfig(1);
        // These components stand for the text ink, so they have to agree with DataColor.textInk,
        // or the contrast below is measured against the wrong colour.
        var inkLuminance = ColorScience.Luminance(0x1B, 0x1E, 0x2E);
        for (var index = 1; index <= DataColor.colors.Count; index++)
        {
            var c = DataColor.colors[index - 1];
            // White has a relative luminance of 1, so it needs no calculation; text that isn't
            // white is taken to be ink.
            var text = DataColor.GetTextColor(index) == Color.white ? 1.0 : inkLuminance;
            var contrast = ColorScience.Contrast(ColorScience.Luminance(c[0], c[1], c[2]), text);
            Assert.True(contrast >= 3, $"value index {index}: text contrast {contrast:0.00}");
        }
    }

    [Fact]
    public void Shipped_achievement_colours_are_all_distinct()
    {
        // Distance takes 0 to 255 integers, so the 0 to 1 parts are scaled and rounded first:
        // 0.8117647 becomes 207.
        var rows = DataColor.achieveColors.Select(c => c.Select(v => (int)Math.Round(v * 255)).ToArray()).ToList();
        // Starting j after i checks each pair once and never a row against itself, which would
        // have distance 0.
        for (var i = 0; i < rows.Count; i++)
            for (var j = i + 1; j < rows.Count; j++)
                Assert.True(PaletteGenerator.Distance(rows[i], rows[j], Vision.Normal) >= PaletteGenerator.AchieveDistance, $"rows {i} and {j}");
    }
}

/// <summary>
/// Tests the colour maths on its own with fixed numbers. It needs no world, store or asset folder,
/// so there is no setup.
/// </summary>
public class ColorScienceTests
{
    // Reference pairs for CIEDE2000 (Sharma, Wu and Dalal, 2005).
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 61, -5, 29, 22.8977)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    [InlineData(50, 2.5, 0, 58, 24, 15, 19.4535)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void DeltaE2000_matches_the_reference_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColorScience.DeltaE2000(new Lab(l1, a1, b1), new Lab(l2, a2, b2)), 4);
        // A distance must not depend on the order of the two colours, so the pair is tried both
        // ways.
        Assert.Equal(expected, ColorScience.DeltaE2000(new Lab(l2, a2, b2), new Lab(l1, a1, b1)), 4);
    }

    [Fact]
    public void Lab_of_white_and_red()
    {
        var white = ColorScience.ToLab(255, 255, 255);
        // White is the top of the lightness scale and has no tint, so a and b must come out at
        // zero to two decimals.
        Assert.Equal(100, white.L, 2);
        Assert.Equal(0, white.a, 2);
        Assert.Equal(0, white.b, 2);
        var red = ColorScience.ToLab(255, 0, 0);
        Assert.Equal(53.24, red.L, 1);
        Assert.Equal(80.09, red.a, 1);
        Assert.Equal(67.20, red.b, 1);
    }

    [Fact]
    public void Dichromats_see_greys_unchanged_and_lose_red_green_or_blue_yellow()
    {
        // The limit is 0.5 and not zero because the simulation goes through matrices and rounding
        // that may move a grey slightly.
        foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia })
            Assert.True(ColorScience.DeltaE2000(ColorScience.ToLab(128, 128, 128), ColorScience.ToLab(128, 128, 128, vision)) < 0.5, vision.ToString());

        // A red and a green of like lightness fall together for protan and deutan eyes, not for tritan ones.
        int[] red = { 200, 90, 60 }, green = { 110, 130, 50 };
        var normal = PaletteGenerator.Distance(red, green, Vision.Normal);
        // Half of the normal distance is the dividing line: red-green blindness must push the pair
        // below it, while tritanopia must leave it above.
        Assert.True(PaletteGenerator.Distance(red, green, Vision.Protanopia) < normal / 2);
        Assert.True(PaletteGenerator.Distance(red, green, Vision.Deuteranopia) < normal / 2);
        Assert.True(PaletteGenerator.Distance(red, green, Vision.Tritanopia) > normal / 2);
    }

    [Fact]
    public void Contrast_follows_the_wcag_ratio()
    {
        // The ratio is (lighter + 0.05) / (darker + 0.05), so white on black gives 1.05 / 0.05 =
        // 21.
        Assert.Equal(21, ColorScience.Contrast(ColorScience.Luminance(255, 255, 255), ColorScience.Luminance(0, 0, 0)), 6);
        // Grey 119 has a luminance of about 0.1845, and 1.05 / 0.2345 gives 4.48. The lighter
        // colour is passed second here, so the order must not matter.
        Assert.Equal(4.48, ColorScience.Contrast(ColorScience.Luminance(119, 119, 119), 1), 2);
    }

    [Fact]
    public void Oklch_keeps_lightness_and_hue_and_clips_chroma_into_the_gamut()
    {
        // With chroma 0 the hue has no effect, and lightness 1 and 0 give pure white and black.
        Assert.Equal(new[] { 255, 255, 255 }, ColorScience.FromOklch(1, 0, 0));
        Assert.Equal(new[] { 0, 0, 0 }, ColorScience.FromOklch(0, 0, 0));
        // A chroma no screen shows comes back as the most saturated blue of that lightness.
        var blue = ColorScience.FromOklch(0.5, 0.5, 264);
        Assert.True(blue[2] > blue[0] && blue[2] > blue[1]);
        // Lab lightness runs to 100 on another curve than Oklch: for a grey, 0.5 cubed is 0.125,
        // which gives 116 * 0.5 - 16 = 42. The range around that shows that clipping took away
        // chroma and left the lightness nearly as it was.
        Assert.InRange(ColorScience.ToLab(blue[0], blue[1], blue[2]).L, 35, 45);
    }
}
