/*
 * Measures where the game screen's parts lie in the window and checks their places for tall and
 * wide shapes. Measure collects the world rectangles of the main parts, with y growing upward, so
 * yMax is a top edge. Further classes check the toast against a dialog's texts, chains that begin
 * off the blocks, and the panel shown while a prop waits. Each test builds its own PropsFixture,
 * whose constructor runs the board until idle, so the first measurements come from a board at
 * rest.
 */
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>Where the game screen's parts sit for the window's shape, and what may cross what.</summary>
public class ScreenLayoutTests
{
    private static RectF Bounds(Component c) => c.gameObject.rectTransform.GetWorldBounds();

    private static RectF Bounds(GameObject go) => go.rectTransform.GetWorldBounds();

    /// <summary>
    /// The comparisons are strict, so parts that only share an edge do not overlap: 0 to 10 and 10
    /// to 20 are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Allows half a pixel on each side for rounding in the layout.
    /// </summary>
    private static void Inside(RectF outer, RectF inner, string what)
    {
        Assert.True(inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f,
            what + " " + inner + " is not inside " + outer);
    }

    private sealed record Parts(RectF Window, RectF Frame, RectF Clip, RectF Pause, RectF Pill, RectF Card, RectF Hammer, RectF Swap);

    /// <summary>
    /// Bounds are taken at the moment of the call, so a layout change needs a new Measure. Card is
    /// the parent of the score bar, while Hammer and Swap are just the imgBg1 backgrounds of the
    /// props.
    /// </summary>
    private static Parts Measure(PropsFixture f)
    {
        var game = f.Game;
        var top = game.uiTopGameInfo!;
        return new Parts(new RectF(0f, 0f, f.Host.Renderer.Width, f.Host.Renderer.Height),
            Bounds(game.uiGameBoard!.boardBg.gameObject), Bounds(game.uiGameBoard.blockClip!.gameObject),
            Bounds(game.btnPause!), Bounds(top.imgDiamondBar!), Bounds(top.imgScoreBar!.gameObject.parent!),
            Bounds(game.propHammer!.imgBg1!), Bounds(game.propSwap!.imgBg1!));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(900, 1000)]
    public void Every_part_is_in_the_window_and_none_covers_another_or_the_board(int width, int height)
    {
        var f = new PropsFixture(PropsFixture.Dead(), width: width, height: height);
        var p = Measure(f);
        // The clip is left out of this list because it lies over the board's frame and would fail
        // the overlap check; it is compared separately below.
        var parts = new[] { ("pause", p.Pause), ("diamonds", p.Pill), ("score card", p.Card), ("hammer", p.Hammer), ("swap", p.Swap), ("board", p.Frame) };
        for (var i = 0; i < parts.Length; i++)
        {
            Inside(p.Window, parts[i].Item2, parts[i].Item1);
            // Starting at i + 1 takes each pair once and never a part with itself: six parts give
            // 15 pairs.
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(parts[i].Item2, parts[j].Item2), parts[i].Item1 + " overlaps " + parts[j].Item1);
        }
        // Nothing of the header lies where the moving blocks are drawn, and the clip's top is the frame's.
        Assert.Equal(p.Frame.yMax, p.Clip.yMax, 1);
        foreach (var header in new[] { p.Pause, p.Pill, p.Card }) Assert.False(Overlap(header, p.Clip));
        // Being somewhere under blockClip is what ties a block to the clip measured above; the
        // depth does not matter.
        foreach (var view in f.Board.itemBlockDic.Values)
            Assert.Contains(f.Board.blockClip!.gameObject, Ancestors(view.gameObject));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_wide_window_puts_the_score_left_of_the_board_and_the_props_right_of_it(int width, int height)
    {
        var f = new PropsFixture(PropsFixture.Dead(), width: width, height: height);
        var p = Measure(f);
        Assert.True(p.Frame.height >= 0.85f * height, "the board should fill the height, got " + p.Frame.height);
        Assert.True(p.Card.xMax < p.Frame.xMin && p.Hammer.xMin > p.Frame.xMax && p.Swap.xMin > p.Frame.xMax);
        Assert.True(p.Hammer.yMin > p.Swap.yMax, "the props stand one above the other");
        // Both stand against the board, not out in the window: the card just left of its frame, the props near its right.
        Assert.InRange(p.Frame.xMin - p.Card.xMax, 0f, 0.05f * height);
        // The limits grow with the window: at height 720 the card may stand up to 36 px from the
        // frame and the hammer up to 86.4 px. The lower bound of 0 also rules out an overlap.
        Assert.InRange(p.Hammer.xMin - p.Frame.xMax, 0f, 0.12f * height);
        Assert.True(p.Frame.yMax - p.Card.yMax < 0.12f * height, "the card stands high beside the board");
        // The top bar spans the play area (the columns and the board), not the window's corners.
        Assert.True(p.Pause.xMin >= p.Card.xMin - 1f && p.Pill.xMax <= p.Frame.xMax + (p.Frame.xMin - p.Card.xMin) + 1f);
        // At width 1280 the pause button must begin past 64 px and the diamond pill end before
        // 1216 px.
        Assert.True(p.Pause.xMin > 0.05f * width && p.Pill.xMax < 0.95f * width);
        // The banner's room along the bottom stays free.
        var unit = height / 1280f;
        // BannerRoom is in units of a canvas 1280 high, so it is scaled to pixels first; at height
        // 720 the unit is 0.5625.
        foreach (var part in new[] { p.Frame, p.Card, p.Hammer, p.Swap }) Assert.True(part.yMin >= GameScreenTemplate.BannerRoom * unit - 0.5f);
    }

    [Fact]
    public void A_tall_window_keeps_the_phone_layout_with_room_around_the_board()
    {
        var f = new PropsFixture(PropsFixture.Dead(), width: 720, height: 1280);
        var p = Measure(f);
        Assert.True(p.Card.yMin - p.Frame.yMax >= 10f, "room between the score card and the board");
        Assert.True(p.Frame.yMin - MathF.Max(p.Hammer.yMax, p.Swap.yMax) >= 10f, "room between the board and the props");
        // The props stand just above the room kept for the banner along the bottom edge, their price pills under them.
        var lowest = MathF.Min(p.Hammer.yMin, p.Swap.yMin);
        // BannerRoom is used unscaled because at a height of 1280 one canvas unit is one pixel.
        Assert.InRange(lowest, GameScreenTemplate.BannerRoom + 20f, GameScreenTemplate.BannerRoom + 45f);
        Assert.Equal(p.Hammer.yMin, p.Swap.yMin, 1);
    }

    [Fact]
    public void A_resized_window_lays_the_board_out_again_once_it_is_still()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)), width: 720, height: 1280);
        // Read before the resize, because the new layout overwrites this shared value.
        var before = DataConfig.blockSize;
        f.Host.Resize(1280, 720);
        // The new layout waits for the window to stay still, so the test has to let some time pass
        // before measuring.
        f.RunSeconds(0.2f);

        var b = DataConfig.blockSize;
        Assert.NotEqual(before, b);
        var frame = Bounds(f.Board.boardBg.gameObject);
        foreach (var view in f.Board.itemBlockDic.Values)
        {
            // An exact match with the position worked out from the cell, so a block left at its
            // old place or still moving fails.
            Assert.Equal(view.GetBoardPos(), view.trans.anchoredPosition);
            Assert.Equal(b, view.size);
            Inside(frame, view.trans.GetWorldBounds(), "block");
        }
        // Still plays: the pair merges in its new place.
        f.Chain((7, 3), (7, 4));
        // Two blocks of index 1 merge into index 2 in the cell where the finger lets go, which
        // shows that touches are matched to the new positions too.
        Assert.Equal(2, f.IndexAt(7, 4));
    }

    /// <summary>
    /// Lists the parents from the nearest up to the root, without the object itself.
    /// </summary>
    private static List<GameObject> Ancestors(GameObject go)
    {
        var list = new List<GameObject>();
        for (var g = go.parent; g is not null; g = g.parent) list.Add(g);
        return list;
    }
}

public class ToastPlacementTests
{
    private static bool Overlap(Zarvo.Engine.RectF a, Zarvo.Engine.RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(false, 720, 1280)]
    [InlineData(true, 720, 1280)]
    [InlineData(false, 1280, 720)]
    public void The_toast_shows_in_front_of_a_dialog_opened_after_it_and_clear_of_its_texts(bool noMoreMove, int width, int height)
    {
        // The dead board has no move left, so its out-of-moves dialog comes up by itself. The
        // other board has a pair, which keeps that dialog away and leaves room for the restart
        // dialog opened below, after the toast.
        var f = new PropsFixture(noMoreMove ? PropsFixture.Dead() : PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)),
            playerMaxIndex: 14, width: width, height: height);
        f.Manager.ShowMessage("NOT ENOUGH DIAMOND");
        f.Host.Step();
        if (!noMoreMove) f.Manager.ShowUITipRestartFrom(14);
        f.RunSeconds(0.6f);

        var canvas = f.Manager.floatCanvas!.gameObject;
        var toast = canvas.GetComponentInChildren<MessageManager>(includeInactive: true)!;
        Assert.Equal("NOT ENOUGH DIAMOND", f.Toast);
        // The last child of the canvas is the one in front, so the toast must keep that place
        // although a dialog was added.
        Assert.Same(toast.gameObject, canvas.Children[^1]);
        UIDialog dialog = noMoreMove ? f.NoMoreMove! : f.ReplayFrom!;
        Assert.NotNull(dialog);
        var pill = toast.textMesg!.gameObject.parent!.rectTransform.GetWorldBounds();
        Assert.True(pill.yMin >= 0f && pill.xMin >= 0f && pill.xMax <= width, "the toast is inside the window");
        var texts = new List<Zarvo.Engine.UI.Text>();
        dialog.gameObject.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            // Empty or hidden texts still have bounds but show nothing, so covering them does no
            // harm.
            if (string.IsNullOrEmpty(text.text) || !text.gameObject.activeInHierarchy) continue;
            Assert.False(Overlap(pill, text.rectTransform.GetWorldBounds()), "the toast covers \"" + text.text + "\"");
        }
    }
}

public class WholeAreaTouchTests
{
    [Theory]
    [InlineData("card")]
    [InlineData("margin")]
    [InlineData("between")]
    public void A_chain_may_start_off_the_board_and_drag_into_the_blocks(string from)
    {
        // The pair lies in the bottom row, at its right-hand end, so the right margin and the
        // space under the row are both close to it.
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)));
        var card = PropsFixture.WindowPoint(f.Game.uiTopGameInfo!.imgScoreBar!.rectTransform);
        // The margin is right of the board: the chain runs from the right-hand block into its neighbour.
        var right = from == "margin";
        var a = PropsFixture.WindowPoint(f.ViewAt(7, right ? 4 : 3).trans);
        var b = PropsFixture.WindowPoint(f.ViewAt(7, right ? 3 : 4).trans);
        // The starts are the score card's centre, a point 6 px inside the window's right edge
        // level with the block, and a point 60 px below the block's centre, as window y grows
        // downward.
        var start = from switch
        {
            "card" => card,
            "margin" => new System.Numerics.Vector2(f.Host.Renderer.Width - 6f, a.Y),
            _ => new System.Numerics.Vector2(a.X, a.Y + 60f),
        };
        // The five events are queued for frames frame to frame + 4, and Step(5) plays them all.
        // The halfway move gives the pointer a stop on its way to the first block.
        var frame = f.Host.NextFrame;
        f.Host.Input.Down(frame, start.X, start.Y);
        f.Host.Input.Move(frame + 1, (start.X + a.X) * 0.5f, (start.Y + a.Y) * 0.5f);
        f.Host.Input.Move(frame + 2, a.X, a.Y);
        f.Host.Input.Move(frame + 3, b.X, b.Y);
        f.Host.Input.Up(frame + 4, b.X, b.Y);
        f.Host.Step(5);

        Assert.Equal(2, f.IndexAt(7, right ? 3 : 4));
        f.RunUntilIdle();
        // Index 1 stands for a 2 and index 2 for a 4, so merging the pair scores 4. Reading after
        // the board is idle would also catch points from an unwanted further merge.
        Assert.Equal(4d, f.Game.GetScore());
    }
}

public class PropsPanelPlacementTests
{
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Edges count as inside here, unlike in Overlap.
    /// </summary>
    private static bool Holds(RectF r, System.Numerics.Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void While_a_prop_waits_its_panel_covers_the_score_card_and_the_prop_buttons_step_aside(int width, int height)
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)), width: width, height: height);
        // The card, button row and frame are measured before the tap, because the test asks
        // whether the panel covers the places they had on the plain screen.
        var card = f.Game.uiTopGameInfo!.imgScoreBar!.gameObject.parent!.rectTransform.GetWorldBounds();
        var row = f.Game.rectTransformBottomBtn!.GetWorldBounds();
        var frame = f.Board.boardBg.GetWorldBounds();
        f.Tap(f.Game.propHammer!);
        f.Host.Step();

        var props = f.Props!;
        var top = props.imgTopBg!.rectTransform.GetWorldBounds();
        var bottom = props.imgBottomBg!.rectTransform.GetWorldBounds();
        // Only the centres of the card and the button row have to lie under the panels, not their
        // whole areas.
        Assert.True(Holds(top, card.center) && Holds(bottom, row.center));
        Assert.False(Overlap(top, frame) || Overlap(bottom, frame), "the panel covers the board");
        Assert.False(f.Game.propHammer!.gameObject.activeSelf || f.Game.propSwap!.gameObject.activeSelf);

        // Closing the panel without using the prop must bring both buttons back; the half second
        // leaves time for that.
        f.Tap(props.btnClose!);
        f.RunSeconds(0.5f);
        Assert.True(f.Game.propHammer.gameObject.activeSelf && f.Game.propSwap.gameObject.activeSelf);
    }
}
