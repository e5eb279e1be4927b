/*
 * Searches the text of the built game's dependency manifest for each library name, ignoring case,
 * so a match anywhere in it fails that case. The game must be built first.
 */
namespace Zarvo.Report.Tests;

public sealed class SeparationTests
{
    /// <summary>The game's build beside this one: same configuration, found from the repository root.</summary>
    private static string GameDeps()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zarvo.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The folder above the framework folder names the configuration, so a Debug test run reads
        // the Debug game's manifest and not a Release one.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // …/bin/<configuration>/net10.0/
        var deps = Path.Combine(dir!.FullName, "src", "Zarvo.App", "bin", configuration, "net10.0", "Zarvo.App.deps.json");
        Assert.True(File.Exists(deps), "the game is not built: " + deps);
        return File.ReadAllText(deps);
    }

    [Theory]
    [InlineData("DuckDB")]
    [InlineData("ScottPlot")]
    [InlineData("SkiaSharp")]
    [InlineData("HarfBuzzSharp")]
    [InlineData("Zarvo.Report")]
    public void The_games_binary_carries_none_of_the_reports_libraries(string library) =>
        Assert.DoesNotContain(library, GameDeps(), StringComparison.OrdinalIgnoreCase);
}
