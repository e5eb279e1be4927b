/*
 * Fails a test on the first error line in the game's captured output, quoting all of it.
 */
using System.Text.RegularExpressions;

namespace Zarvo.Window.Tests;

public static partial class GameOutput
{
    /// <summary>The run logged no error and no unhandled exception.</summary>
    public static void AssertClean(string output)
    {
        var bad = ErrorLine().Match(output);
        Assert.False(bad.Success, "the game logged an error: " + bad.Value + "\n--- game output ---\n" + output);
    }

    /// <summary>
    /// Multiline makes ^ match at every line start: "error: " counts only there, "Unhandled
    /// exception" anywhere in a line.
    /// </summary>
    [GeneratedRegex(@"^(error: .*|.*Unhandled exception.*)$", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();
}
