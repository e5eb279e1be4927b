namespace Zarvo.Engine.Raylib;

/// <summary>
/// Codepoints baked into every font atlas: ASCII, Latin-1 Supplement, Latin Extended-A and the symbols the
/// game draws (infinity for the largest blocks, the multiplication sign, bullets, ellipsis, arrows...).
/// A codepoint outside the set is drawn as the font's fallback glyph.
/// </summary>
public static class FontCharset
{
    private static readonly int[] Symbols =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606,
        0x2665, 0x2713, 0x2714,
    };

    /// <summary>The set, built once.</summary>
    public static int[] Codepoints { get; } = Build();

    /// <summary>ASCII and the symbols: what nearly every text needs, a third of the glyphs to rasterise.</summary>
    public static int[] Basic { get; } = BuildBasic();

    /// <summary>True when the text holds a letter of the set that <see cref="Basic"/> lacks (Latin-1, Latin Extended-A).</summary>
    public static bool NeedsFull(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
            if (text[i] is >= (char)0xA0 and < (char)0x180) return true;
        return false;
    }

    private static int[] BuildBasic()
    {
        var list = new List<int>(0x7F - 0x20 + Symbols.Length);
        for (var c = 0x20; c < 0x7F; c++) list.Add(c);
        list.AddRange(Symbols);
        list.Sort();
        return list.ToArray();
    }

    public static bool Contains(int codepoint) => Array.BinarySearch(Codepoints, codepoint) >= 0;

    private static int[] Build()
    {
        var list = new List<int>(0x7F - 0x20 + 0x180 - 0xA0 + Symbols.Length);
        for (var c = 0x20; c < 0x7F; c++) list.Add(c);
        for (var c = 0xA0; c < 0x180; c++) list.Add(c);
        list.AddRange(Symbols);
        list.Sort();
        return list.ToArray();
    }
}
