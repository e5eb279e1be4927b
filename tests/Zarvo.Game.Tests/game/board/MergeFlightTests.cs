using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// Long chains: every chain block's flight into the merged block must be over before the fallen and new
/// blocks move, whatever the frame rate, or the late flight cancels the fall and leaves blocks piled up.
/// </summary>
public class MergeFlightTests
{
    /// <summary>The first n cells of a snake from the bottom-left corner, row by row, turning at each side.</summary>
    private static (int X, int Y)[] Snake(int n)
    {
        var path = new (int, int)[n];
        for (var i = 0; i < n; i++)
        {
            var row = 7 - i / 5;
            var step = i % 5;
            path[i] = (row, (i / 5) % 2 == 0 ? step : 4 - step);
        }
        return path;
    }

    [Theory]
    [InlineData(12, 1f / 60f)]
    [InlineData(12, 1f / 50f)]
    [InlineData(18, 1f / 60f)]
    [InlineData(18, 1f / 50f)]
    [InlineData(40, 1f / 60f)]
    [InlineData(40, 1f / 50f)]
    public void After_a_long_chain_every_block_sits_at_its_cell_showing_its_value(int length, float frame)
    {
        var path = Snake(length);
        var rows = BoardFixture.Filler();
        foreach (var (x, y) in path) rows = BoardFixture.With(rows, (x, y, 1));
        var f = new BoardFixture(frame: frame).Start(rows);

        f.Chain(path);
        Assert.Single(f.Merges);
        f.RunUntilIdle();

        foreach (var view in f.Board.itemBlockDic.Values)
        {
            var at = view.trans.anchoredPosition;
            var cell = view.GetBoardPos();
            Assert.True(Vector2.Distance(at, cell) < 0.01f, $"block {view.Id} at ({view.X},{view.Y}) sits at {at}, its cell is {cell}");
            Assert.True(view.content.activeSelf, $"block {view.Id} at ({view.X},{view.Y}) is still hidden");
            Assert.Equal(CalculatorZarvo.DisplayStr(view.Index), view.textNum.text);
        }
    }

    [Fact]
    public void A_chain_blocks_flight_ends_within_0_7_s_of_the_merge_even_at_a_low_frame_rate()
    {
        var f = new BoardFixture(frame: 1f / 20f);
        var path = Snake(12);
        var rows = BoardFixture.Filler();
        foreach (var (x, y) in path) rows = BoardFixture.With(rows, (x, y, 1));
        f.Start(rows);
        var first = f.ViewAt(7, 0);
        var lastCell = f.ViewAt(path[^1].X, path[^1].Y).trans.anchoredPosition;

        f.Chain(path);
        f.RunSeconds(0.7f);

        Assert.True(Vector2.Distance(first.trans.anchoredPosition, lastCell) < 0.01f, $"first block at {first.trans.anchoredPosition}, not yet on {lastCell}");
        Assert.Empty(first.paths ?? new List<Vector2>());
    }
}
