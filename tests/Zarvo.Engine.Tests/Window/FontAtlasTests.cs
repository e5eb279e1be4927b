using Zarvo.Engine.Raylib;

namespace Zarvo.Engine.Tests.Window;

public class FontAtlasTests
{
    [Theory]
    [InlineData(1f, 128, 8)]
    [InlineData(8f, 128, 8)]
    [InlineData(13f, 128, 14)]
    [InlineData(14.004f, 128, 14)]  // float noise of a scaled size does not take the next step
    [InlineData(24.5f, 128, 28)]
    [InlineData(97f, 128, 112)]
    [InlineData(500f, 128, 128)]     // larger text is scaled up from the largest atlas
    [InlineData(300f, 300, 256)]
    public void Text_is_drawn_from_the_smallest_atlas_at_least_its_size(float pixels, int maxSize, int atlas) =>
        Assert.Equal(atlas, RaylibAssets.AtlasSizes[RaylibAssets.AtlasIndex(pixels, maxSize)]);

    [Fact]
    public void Steps_never_shrink_text_by_more_than_a_third()
    {
        var sizes = RaylibAssets.AtlasSizes;
        for (var i = 1; i < sizes.Length; i++) Assert.InRange((double)sizes[i] / sizes[i - 1], 1.01, 4.0 / 3.0 + 1e-9);
    }

    [Theory]
    [InlineData("Score 1,024 ∞ • … ★", false)]
    [InlineData("×2", true)]
    [InlineData("", false)]
    [InlineData("Zoë", true)]
    [InlineData("Łódź", true)]
    [InlineData("日本", false)]  // outside both sets: the fallback glyph either way
    public void Only_letters_beyond_ascii_and_the_symbols_need_the_whole_set(string text, bool full)
    {
        Assert.Equal(full, FontCharset.NeedsFull(text));
        foreach (var c in text)
            if (FontCharset.Contains(c) && !full) Assert.Contains((int)c, FontCharset.Basic);
    }
}
