using Vek;
using Zarvo.App.Automation;
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>
/// TERM to the running window, mid-game and in the middle of a merge: the game takes the window-close path and
/// exits with 0, every record holds the game as it was (the merge, the tallies, the counters only the quit path
/// writes), and a relaunch plays on from them.
/// </summary>
[Trait("Category", "Window")]
public sealed class TermTests
{
    /// <summary>The play-time counters reach the record at these seconds on their own; any other value was saved by the quit.</summary>
    private static readonly int[] ThresholdSeconds = { 0, 300, 600, 1200, 1800 };

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Term_saves_every_record_as_a_window_close_does(bool midMerge)
    {
        using var work = new WorkFolder();
        var data = work.Data();
        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 });
        var board = game.WaitFor("ready", seconds: 30);
        var (from, to) = EqualNeighbours(board.cells);
        game.Pointer.Drag(from, to);
        if (midMerge) Assert.False(game.Query().queueIdle, "the merge had already played out");
        else game.WaitFor("settled", seconds: 20);
        var shownBefore = game.Query().cells;

        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);

        var saved = GameRecords.ReadGame(data);
        Assert.Equal(Math.Pow(2, from.value + 1), saved.score);
        Assert.Equal(from.value + 1, saved.numMap![to.row, to.column]);
        if (!midMerge)
            foreach (var cell in shownBefore) Assert.Equal(cell.value, saved.numMap[cell.row, cell.column]);
        var tallies = GameRecords.Read<DataAchieve>(data, DataConfig.Prefs_DataAchieve)!;
        Assert.Equal(1, tallies.numDict[from.value + 1]);
        Assert.Equal(saved.score, tallies.bestScore);
        Assert.Equal(1, GameRecords.ReadPlayer(data).playTimes);
        var counters = GameRecords.Read<VekAnalyticsSave>(data, VekAnalytics.PrefsKey_AnalysicSave)!;
        Assert.DoesNotContain(counters.inGameTime, ThresholdSeconds);
        Assert.False(counters.isFirst);

        // The relaunch plays on from exactly that, and counts no second game.
        var before = (int[,])saved.numMap.Clone();
        WorkFolder.Headless(data, seed: 99, frames: 240, "--scene", "play");
        Assert.Equal(before, GameRecords.ReadGame(data).numMap);
        Assert.Equal(1, GameRecords.ReadPlayer(data).playTimes);
        Assert.True(GameRecords.Read<VekAnalyticsSave>(data, VekAnalytics.PrefsKey_AnalysicSave)!.inGameTime >= counters.inGameTime);
    }

    private static (CellState From, CellState To) EqualNeighbours(List<CellState> cells)
    {
        foreach (var a in cells)
            foreach (var b in cells)
                if (a.value == b.value && ((b.row == a.row && b.column == a.column + 1) || (b.column == a.column && b.row == a.row + 1)))
                    return (a, b);
        throw new InvalidOperationException("no pair of equal neighbours on the dealt board");
    }
}
