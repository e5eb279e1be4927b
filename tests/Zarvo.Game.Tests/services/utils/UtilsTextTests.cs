/*
 * Pins down the text helpers: number parsing with a default, splitting, reading a URL parameter
 * and the MD5 digest. Where Utils and AdUtils both offer a helper, the same cases run through
 * both, so a change to one that is not made in the other fails here. The parsers must not depend
 * on the culture of the current thread, which one test swaps and restores.
 */
using System.Globalization;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public class UtilsTextTests
{
    public UtilsTextTests() => World.Reset(new SystemRandomSource(1));

    [Theory]
    [InlineData("12a", 5, 5)]
    [InlineData("-3", 5, -3)]
    [InlineData("+4", 5, 4)]
    [InlineData(" 7 ", 5, 7)]
    [InlineData("", 5, 5)]
    [InlineData(null, 9, 9)]
    [InlineData("1.5", 5, 5)]
    [InlineData("1,000", 5, 5)]
    [InlineData("2147483647", 0, int.MaxValue)]
    [InlineData("2147483648", 5, 5)]
    [InlineData("0x10", 5, 5)]
    public void ParserInt_gives_the_default_for_anything_but_a_decimal_integer(string? text, int defVal, int expected)
    {
        // Signs and outer spaces are accepted; decimal points, thousands separators and hex are
        // not. 2147483647 is the largest int, so 2147483648 overflows and gives the default
        // instead of throwing.
        Assert.Equal(expected, Utils.ParserInt(text, defVal));
        Assert.Equal(expected, AdUtils.ParserInt(text, defVal));
    }

    [Theory]
    [InlineData("1.5", 0, 1.5)]
    [InlineData("-2e3", 0, -2000)]
    [InlineData("7", 0, 7)]
    [InlineData("abc", 3, 3)]
    [InlineData("", 3, 3)]
    [InlineData(null, 4, 4)]
    public void ParserDouble_gives_the_default_when_the_text_is_not_a_number(string? text, int defVal, double expected)
    {
        // Unlike ParserInt, this takes fractions and exponents: -2e3 is -2000. The default is an
        // int that comes back as a double.
        Assert.Equal(expected, AdUtils.ParserDouble(text, defVal));
    }

    [Fact]
    public void Parsing_ignores_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // With these separators a culture-bound parse could take the point in 1.5 for a group
            // mark and read 15.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            // A culture-bound parse would not see the minus in -3 as a sign.
            comma.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = comma;

            Assert.Equal(1.5, AdUtils.ParserDouble("1.5", 0));
            Assert.Equal(-3, Utils.ParserInt("-3", 0));
        }
        finally
        {
            // Restored even when an assert throws, so later code on this thread does not inherit
            // the odd culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Pieces keep their spaces, and a lone comma gives two empty pieces. Empty and null text give
    /// null, not an empty array, so callers have to check for it.
    /// </summary>
    public static TheoryData<string?, string[]?> Splits => new()
    {
        { "a,,b", new[] { "a", "", "b" } },
        { "a", new[] { "a" } },
        { ",", new[] { "", "" } },
        { " a , b", new[] { " a ", " b" } },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void SplitStr_keeps_empty_pieces_and_gives_no_array_for_no_text(string? text, string[]? expected)
    {
        Assert.Equal(expected, Utils.SplitStr(text));
    }

    [Theory]
    [InlineData("http://host/p?x=1&y=2&x=3", "x", "3")]
    [InlineData("http://host/p?x=1&y=2&x=3", "y", "2")]
    [InlineData("http://host/p?x=1&y=2&x=3", "z", "")]
    [InlineData("http://host/p?x=1&y=2&x=3", "X", "")]
    [InlineData("http://host/p?x=1=2", "x", "")]
    [InlineData("http://host/p?x=4&x=1=2", "x", "4")]
    [InlineData("http://host/p?x=&y=2", "x", "")]
    [InlineData("http://host/p?x=a%20b", "x", "a%20b")]
    [InlineData("http://host/p?x=1#y=2", "y", "")]
    [InlineData("http://host/p?x=1#y=2", "x", "1")]
    [InlineData("http://host/p", "x", "")]
    [InlineData("market://details?id=com.vek.zarvo&hl=en", "id", "com.vek.zarvo")]
    [InlineData("not a url", "x", "")]
    [InlineData("", "x", "")]
    [InlineData(null, "x", "")]
    public void GetUrlParameter_takes_the_last_exact_match_of_a_two_part_piece(string? url, string key, string expected)
    {
        // A piece counts only if it splits at = into exactly two parts: x=1=2 gives three and is
        // skipped, so an earlier x=4 stands. Keys are case-sensitive, values are not unescaped,
        // text after # is ignored, and a miss gives an empty string, also for null or a text that
        // is no URL.
        Assert.Equal(expected, Utils.GetUrlParameter(url, key));
        Assert.Equal(expected, AdUtils.GetUrlParameter(url, key));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("ü", "c03410a5204b21cd8229ff754688d743")]
    [InlineData("数字", "55d4790c5d819cd0462cbe89561b0dd4")]
    public void Md5Sum_is_the_lower_case_digest_of_the_utf8_bytes(string text, string expected)
    {
        // The last two cases hold characters outside ASCII, so hashing in another encoding than
        // UTF-8 would change their digests.
        Assert.Equal(expected, Utils.Md5Sum(text));
        Assert.Equal(expected, AdUtils.Md5Sum(text));
    }
}
