using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Game;

/// <summary>What a chain looks like while it is drawn and as it merges.</summary>
public class ChainLookTests
{
    private static float Alpha(ItemBlock view) => view.GetComponent<CanvasGroup>()!.alpha;

    private static bool Ringed(ItemBlock view) => view.content.Find("chainRing")!.activeSelf;

    [Fact]
    public void A_drawn_chain_rings_its_blocks_dims_the_rest_and_all_returns_on_release()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1), (7, 2, 2));
        var f = new BoardFixture().Start(rows);
        var a = f.ViewAt(7, 0);
        var b = f.ViewAt(7, 1);
        var c = f.ViewAt(7, 2);
        var other = f.ViewAt(3, 3);

        f.Press((7, 0), (7, 1), (7, 2));
        foreach (var v in new[] { a, b, c }) Assert.True(Ringed(v) && Alpha(v) == 1f);
        Assert.False(Ringed(other));
        Assert.True(Alpha(other) < 1f);
        // The links are drawn over the blocks, and each leaves the middle of both its blocks clear.
        Assert.True(f.Board.linesNode.GetSiblingIndex() > f.Board.startNode.GetSiblingIndex());
        Assert.Equal(a.size * ItemBlock.LineInset, a.imgLine!.nearInset, 3);
        Assert.Equal(b.size * ItemBlock.LineInset, a.imgLine.farInset, 3);

        // Back over b: c leaves the chain and steps back with the rest.
        f.Host.Input.Move(f.Host.NextFrame, f.WindowPoint(7, 1).X, f.WindowPoint(7, 1).Y);
        f.Host.Step();
        Assert.False(Ringed(c));
        Assert.True(Alpha(c) < 1f);
        // b's link now follows the finger, which is not a block: drawn to its end.
        Assert.Equal(0f, b.imgLine!.farInset);

        f.Host.Input.Up(f.Host.NextFrame, f.WindowPoint(7, 1).X, f.WindowPoint(7, 1).Y);
        f.Host.Step();
        foreach (var view in f.Board.itemBlockDic.Values)
        {
            Assert.False(Ringed(view));
            Assert.Equal(1f, Alpha(view));
        }
    }

    [Fact]
    public void Merging_blocks_stay_in_view_until_they_reach_the_last_block_whose_number_never_vanishes()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1), (7, 2, 1));
        var f = new BoardFixture().Start(rows);
        var first = f.ViewAt(7, 0);
        var last = f.ViewAt(7, 2);
        f.Chain((7, 0), (7, 1), (7, 2));

        var sawFirstFly = false;
        var goneAt = -1;
        for (var t = 0; t < 46; t++)
        {
            // The last block shows a number, large enough to read, all through the merge.
            Assert.True(last.content.activeSelf);
            Assert.True(last.contentTrans.localScale.X >= ItemBlock.PopFrom - 0.01f, "frame " + t + ": the result shrank to " + last.contentTrans.localScale.X);
            if (first.trans.anchoredPosition.X > first.GetBoardPos().X + 1f) sawFirstFly = true;
            if (goneAt < 0 && !first.content.activeSelf) goneAt = t;
            f.Host.Step();
        }
        // The first block is seen flying (from 0.4 s) and goes only when it arrives, 0.7 s in.
        Assert.True(sawFirstFly);
        Assert.InRange(goneAt, 40, 45);
        Assert.True(last.trans.GetSiblingIndex() > first.trans.GetSiblingIndex(), "the flyers sink under the last block");
        f.RunUntilIdle();
        Assert.True(first.content.activeSelf);
        Assert.Equal(1f, first.contentTrans.localScale.X);
    }
}
