/*
 * Pins down how CSVReader turns a text resource into rows, each a dictionary from header name to
 * an int, a float or a string. ReadText registers a text under a fixed resource name and reads it
 * back through the reader, so no file is needed. Values are typed cell by cell and not by column,
 * so one column can hold both numbers and text. A line with an empty first field gives no row.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public class CSVReaderTests
{
    private readonly ListLogSink sink = new();

    public CSVReaderTests()
    {
        World.Reset(new SystemRandomSource(1));
        Log.Sink = sink;
    }

    private static List<Dictionary<string, object>> ReadText(string text)
    {
        Resources.RegisterText("Tests/csv", text);
        return CSVReader.Read("Tests/csv");
    }

    [Theory]
    [InlineData("")]
    [InlineData("id,name")]
    [InlineData("id,name\n")]
    [InlineData("id,name\r\n\r\n")]
    [InlineData("id,name\n,skipped\n")]
    public void No_data_lines_give_an_empty_list(string text)
    {
        Assert.Empty(ReadText(text));
    }

    [Fact]
    public void Values_are_ints_then_floats_then_text()
    {
        // "2e2" fails as an int but passes as the float 200, while "7x" fails as both and stays
        // text.
        var rows = ReadText("id,rate,name\n12,1.5,abc\n-3,2e2,7x\n");

        Assert.Equal(2, rows.Count);
        Assert.Equal(new Dictionary<string, object> { ["id"] = 12, ["rate"] = 1.5f, ["name"] = "abc" }, rows[0]);
        Assert.Equal(new Dictionary<string, object> { ["id"] = -3, ["rate"] = 200f, ["name"] = "7x" }, rows[1]);
        // Values are boxed, so a cast must name the exact type: casting a boxed int to float
        // throws.
        Assert.IsType<int>(rows[0]["id"]);
        Assert.IsType<float>(rows[0]["rate"]);
    }

    [Fact]
    public void A_quoted_comma_stays_in_one_field_with_the_quotes_trimmed()
    {
        var rows = ReadText("key,text,n\nhello,\"one, two\",\"5\"\n");

        var row = Assert.Single(rows);
        Assert.Equal("one, two", row["text"]);
        // Quotes are trimmed before the number is tried, so a quoted 5 is still an int.
        Assert.Equal(5, row["n"]);
    }

    [Fact]
    public void Backslashes_are_removed_and_header_quotes_are_kept()
    {
        // The header keeps its quotes, so a lookup must include them.
        var row = Assert.Single(ReadText("\"key\",path\na,C:\\dir\\file\n"));
        Assert.Equal(new Dictionary<string, object> { ["\"key\""] = "a", ["path"] = "C:dirfile" }, row);
    }

    [Fact]
    public void Every_line_ending_splits_and_empty_first_fields_skip_the_line()
    {
        // Mixes \r\n, \n\r, \r and \n; no pair may produce an extra row.
        var rows = ReadText("k,v\r\na,1\n\rb,2\rc,3\n,4\nd,5");
        Assert.Equal(new[] { "a", "b", "c", "d" }, rows.Select(r => (string)r["k"]));
    }

    [Fact]
    public void Surplus_fields_are_dropped_and_missing_ones_are_absent()
    {
        // "5" ends after one field, so b and c have no key and a lookup would throw. "6,," has
        // empty fields, so both keys exist with "".
        var rows = ReadText("a,b,c\n1,2,3,4\n5\n6,,\n");

        Assert.Equal(new Dictionary<string, object> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, rows[0]);
        Assert.Equal(new Dictionary<string, object> { ["a"] = 5 }, rows[1]);
        Assert.Equal(new Dictionary<string, object> { ["a"] = 6, ["b"] = "", ["c"] = "" }, rows[2]);
    }

    [Fact]
    public void A_missing_resource_gives_an_empty_list_and_a_warning()
    {
        Assert.Empty(CSVReader.Read("Tests/no-such-csv"));
        Assert.Contains("Tests/no-such-csv", Assert.Single(sink.TextsAt(LogLevel.Warning)));
    }

    [Fact]
    public void Numbers_parse_the_same_under_any_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Equal(0.25f, Assert.Single(ReadText("v\n0.25\n"))["v"]);
        }
        finally
        {
            // Restored even when the assertion fails, so the comma culture cannot reach other
            // tests.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
