using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>One real drag on the game screen, and what is stored after it, whether the game quits or is killed.</summary>
[Trait("Category", "Window")]
public sealed class FirstMoveTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_merges_a_pair_and_the_merge_is_stored(bool killed)
    {
        using var work = new WorkFolder();
        var data = work.Data();
        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 });

        var board = game.WaitFor("cells", count: 40, seconds: 30);
        board = game.WaitFor("settled", seconds: 30);
        var (from, to) = EqualNeighbours(board.cells);
        game.Pointer.Drag(from, to);
        game.WaitFor("settled");

        if (killed) game.Kill();
        else Assert.Equal(0, game.Quit());

        // The merge lands on the chain's last block; nothing of the chain lies below it, so it keeps its cell.
        var saved = GameRecords.ReadGame(data);
        Assert.Equal(Math.Pow(2, from.value + 1), saved.score);
        Assert.NotNull(saved.numMap);
        Assert.Equal(from.value + 1, saved.numMap[to.row, to.column]);
        if (!killed)
        {
            GameOutput.AssertClean(game.Output);
            return;
        }

        // What the killed run left on disk is what the next start plays on.
        var before = (int[,])saved.numMap.Clone();
        WorkFolder.Headless(data, seed: 99, frames: 240, "--scene", "play");
        Assert.Equal(before, GameRecords.ReadGame(data).numMap);
    }

    /// <summary>The first pair of equal neighbours across or down; the lower or right one is where the merge lands.</summary>
    private static (CellState From, CellState To) EqualNeighbours(List<CellState> cells)
    {
        foreach (var a in cells)
            foreach (var b in cells)
                if (a.value == b.value && ((b.row == a.row && b.column == a.column + 1) || (b.column == a.column && b.row == a.row + 1)))
                    return (a, b);
        throw new InvalidOperationException("no pair of equal neighbours on the dealt board");
    }
}
