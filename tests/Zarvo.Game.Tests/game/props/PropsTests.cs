/*
 * Drives the hammer and swap props by taps on a headless game and checks the board, the balance
 * and the usage counts. Tapping a prop button opens the props dialog and sets the board's
 * usingProp; one block then completes the hammer, two complete the swap. The board changes on that
 * last tap, but the price of 150 is taken later, while RunUntilIdle runs the animation out, so
 * checks made before and after that call expect different balances. Every test builds its own
 * PropsFixture, which resets the world and the diamonds.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

public class PropsTests
{
    // A board with one pair (bottom right), so nothing opens the out-of-moves dialog on its own.
    private static string[] Playable() => PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1));

    /// <summary>
    /// Follows one strike from button to charge. The first index is the row, counted from the top,
    /// so (5, 0) lies directly above (6, 0) and falls into it when that block is struck.
    /// </summary>
    [Fact]
    public void Hammer_removes_the_tapped_block_and_takes_the_price_only_after_the_strike()
    {
        var f = new PropsFixture(Playable(), diamonds: 500);
        Assert.Equal(150, f.Game.propCost);
        var above = f.ViewAt(5, 0);
        var aboveValue = above.Index;
        var struck = f.ViewAt(6, 0);

        f.Tap(f.Game.propHammer!);

        var props = f.Props;
        Assert.NotNull(props);
        Assert.Equal(PropType.hammer, props!.propType);
        Assert.True(props.pageSmash!.activeSelf);
        Assert.False(props.pageSwap!.activeSelf);
        Assert.Equal(PropType.hammer, f.Board.usingProp);
        Assert.Same(props, f.Top);
        // Gives the dialog 18 frames before the hammer's position is recorded and the block
        // tapped.
        f.RunSeconds(0.3f);
        var rest = props.hammer!.position;
        f.TapBlock(6, 0);

        // The model changed at once: the block above fell into the struck cell; nothing is charged yet.
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.Equal(aboveValue, f.IndexAt(6, 0));
        Assert.Same(above, f.ViewAt(6, 0));
        // The struck view is not thrown away: it re-enters at the top of its column as the new
        // block.
        Assert.Same(struck, f.ViewAt(0, 0));
        Assert.Equal(500, f.Players.GetDiamond());
        Assert.True(SequenceQueue.playing);

        // Half a second in, the hammer's grip is left of and above the block, two thirds of a block wide.
        f.RunSeconds(0.5f);
        // Converts canvas units to world units, so the offsets of 64 and 25.6 below hold at the
        // canvas's current scale.
        var unit = f.Manager.floatCanvas!.gameObject.rectTransform.lossyScale.X;
        var target = struck.trans.position;
        Assert.InRange(props.hammer.position.X, target.X - 64f * unit - 2f, target.X - 64f * unit + 2f);
        Assert.InRange(props.hammer.position.Y, target.Y + 25.6f * unit - 2f, target.Y + 25.6f * unit + 2f);
        // Width times scale must come to 0.67 of a block, whatever the hammer's own width is.
        var expectedScale = DataConfig.blockSize * 0.67f / props.hammer.rect.width;
        Assert.Equal(expectedScale, props.hammer.localScale.X, 3);
        Assert.Equal(500, f.Players.GetDiamond());

        // Closing now is refused: the prop has been applied.
        f.PressBack();
        Assert.NotNull(f.Props);

        f.RunUntilIdle();
        // 500 less the price of 150; the label checked below must show the same figure.
        Assert.Equal(350, f.Players.GetDiamond());
        Assert.Null(f.Props);
        Assert.Equal("350", f.Game.uiTopGameInfo!.textDiamond!.text);
        var record = f.Players.GetGameAnalyticsInfo();
        Assert.Equal(1, record.useSmash);
        Assert.Equal(0, record.useExchange);
        Assert.True(record.isUseTool);
        Assert.Same(f.Game, f.Top);
        Assert.NotEqual(Vector3.Zero, rest);

        // Play goes on: the pair still merges.
        f.Chain((7, 3), (7, 4));
        // The strike moved column 0 alone, so the two 1s in columns 3 and 4 are still neighbours
        // and merge into a 2 where the chain ends.
        Assert.Equal(2, f.IndexAt(7, 4));
    }

    /// <summary>
    /// Asks the manager for the two animations directly and reads their lengths without running a
    /// frame. That is why the hammer must still be at startPos, and why both are killed before the
    /// dialog is closed.
    /// </summary>
    [Fact]
    public void Hammer_strike_lasts_0_8_s_and_the_hammer_returns_to_its_rest_over_0_3_s()
    {
        var f = new PropsFixture(Playable());
        f.Tap(f.Game.propHammer!);
        f.RunSeconds(0.3f);
        var props = f.Props!;
        var strike = f.Manager.GetHammerAnim(f.ViewAt(3, 2).trans.position)!;
        Assert.Equal(0.8f, strike.Duration(), 3);
        var back = f.Manager.GetHammerBackAnim()!;
        Assert.Equal(0.3f, back.Duration(), 3);
        Assert.Equal(props.startPos, props.hammer!.position);
        strike.Kill();
        back.Kill();

        // Without the dialog there is no hammer to ask for.
        f.Tap(props.btnClose!);
        f.RunSeconds(0.5f);
        Assert.Null(f.Manager.GetHammerAnim(Vector3.Zero));
        Assert.Null(f.Manager.GetHammerBackAnim());
    }

    /// <summary>
    /// Covers picking, un-picking and a tap outside the board before the real exchange, so that
    /// none of these uses up the prop or leaves a stale pick in swapList.
    /// </summary>
    [Fact]
    public void Swap_needs_two_different_blocks_exchanges_them_and_charges_once()
    {
        var f = new PropsFixture(Playable(), diamonds: 300);
        var a = f.ViewAt(2, 1);
        var b = f.ViewAt(4, 3);
        // The values are copied out first, so the later check can show that each value travelled
        // with its block to the other cell.
        var (va, vb) = (a.Index, b.Index);

        f.Tap(f.Game.propSwap!);
        Assert.Equal(PropType.swap, f.Props!.propType);
        Assert.True(f.Props.pageSwap!.activeSelf);

        // The same block twice is picked and un-picked.
        f.TapBlock(2, 1);
        Assert.True(a.imgSelect.activeSelf);
        f.TapBlock(2, 1);
        Assert.False(a.imgSelect.activeSelf);
        Assert.Empty(f.Board.swapList!);

        // A tap beside the board does nothing.
        f.Tap(new Vector2(20f, 640f));
        Assert.Equal(PropType.swap, f.Board.usingProp);

        f.TapBlock(2, 1);
        f.TapBlock(4, 3);
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.Same(a, f.ViewAt(4, 3));
        Assert.Same(b, f.ViewAt(2, 1));
        Assert.Equal((va, vb), (f.IndexAt(4, 3), f.IndexAt(2, 1)));
        // Still the full 300 although the blocks have already changed places; 150 remains once the
        // animation has ended.
        Assert.Equal(300, f.Players.GetDiamond());

        f.RunUntilIdle();
        Assert.Equal(150, f.Players.GetDiamond());
        Assert.Null(f.Props);
        Assert.False(a.imgSelect.activeSelf || b.imgSelect.activeSelf);
        Assert.Equal(1, f.Players.GetGameAnalyticsInfo().useExchange);
        // The view must also have come to rest at the position of its new cell, not just be listed
        // there.
        Assert.Equal(a.GetBoardPos(), a.trans.anchoredPosition);
    }

    /// <summary>
    /// The 9s sit in columns 0 and 2 with another value between them, so they do not touch, and 9
    /// lies outside the filler's 3 to 7. The balance of exactly 150 also shows that the price may
    /// be met to the last diamond, leaving 0.
    /// </summary>
    [Fact]
    public void Swapping_two_equal_blocks_changes_nothing_but_still_costs_the_price()
    {
        var rows = PropsFixture.With(Playable(), (0, 0, 9), (0, 2, 9));
        var f = new PropsFixture(rows, diamonds: 150);
        var before = f.Board.GetNumMap()!;

        f.Tap(f.Game.propSwap!);
        f.TapBlock(0, 0);
        f.TapBlock(0, 2);
        f.RunUntilIdle();

        Assert.Equal(before, f.Board.GetNumMap());
        Assert.Equal(0, f.Players.GetDiamond());
    }

    /// <summary>
    /// One diamond short of the price of 150 is refused for either prop. The toast is read right
    /// after the tap, since the fixture reports null once it is no longer active.
    /// </summary>
    [Theory]
    [InlineData(PropType.hammer)]
    [InlineData(PropType.swap)]
    public void A_prop_the_balance_does_not_cover_shows_the_toast_and_changes_nothing(PropType type)
    {
        var f = new PropsFixture(Playable(), diamonds: 149);

        f.Tap(type == PropType.hammer ? f.Game.propHammer! : f.Game.propSwap!);

        Assert.Equal("NOT ENOUGH DIAMOND", f.Toast);
        Assert.Null(f.Props);
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.Equal(149, f.Players.GetDiamond());
    }

    /// <summary>
    /// Cancels with one block already picked, by the close button or the back key, so both the prop
    /// and the selection have to be undone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_before_the_target_charges_nothing_and_hides_the_picked_frame(bool backKey)
    {
        var f = new PropsFixture(Playable(), diamonds: 500);
        f.Tap(f.Game.propSwap!);
        f.TapBlock(3, 3);
        Assert.True(f.ViewAt(3, 3).imgSelect.activeSelf);

        if (backKey) f.PressBack();
        else f.Tap(f.Props!.btnClose!);
        f.RunSeconds(0.5f);

        Assert.Null(f.Props);
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.Empty(f.Board.swapList!);
        Assert.False(f.ViewAt(3, 3).imgSelect.activeSelf);
        Assert.Equal(500, f.Players.GetDiamond());
        // The back key reached the props dialog, not the pause dialog behind it.
        Assert.Same(f.Game, f.Top);

        // The board takes chains again, and a prop chosen later charges only for itself.
        f.Tap(f.Game.propHammer!);
        f.TapBlock(2, 2);
        f.RunUntilIdle();
        // 500 less a single 150: the cancelled swap adds neither a charge nor a use to the record.
        Assert.Equal(350, f.Players.GetDiamond());
        Assert.Equal(1, f.Players.GetGameAnalyticsInfo().useSmash);
        Assert.Equal(0, f.Players.GetGameAnalyticsInfo().useExchange);
    }

    [Theory]
    [InlineData(true, 20, 20, 20, 255, 255, 255)]
    [InlineData(false, 234, 236, 242, 31, 50, 72)]
    public void Props_dialog_takes_the_theme_colours(bool dark, int br, int bg, int bb, int tr, int tg, int tb)
    {
        var f = new PropsFixture(Playable());
        f.Tap(f.Game.propHammer!);
        var props = f.Props!;

        // Sets the skin directly on the open dialog, so the expected colours do not depend on the
        // theme the game started with.
        props.UpdateSkin(dark);

        var back = Color.FromRgba((byte)br, (byte)bg, (byte)bb);
        var name = Color.FromRgba((byte)tr, (byte)tg, (byte)tb);
        Assert.Equal(back, props.imgTopBg!.color);
        Assert.Equal(back, props.imgBottomBg!.color);
        Assert.Equal(name, props.textName1!.color);
        Assert.Equal(name, props.textName2!.color);
    }

    /// <summary>
    /// The top row has nothing above it to fall, so the struck view itself returns to the same
    /// cell. The block below keeps its place, because a strike moves only what is above it.
    /// </summary>
    [Fact]
    public void Hammering_a_top_row_block_drops_the_same_block_in_anew()
    {
        var f = new PropsFixture(Playable());
        var top = f.ViewAt(0, 4);
        var below = f.ViewAt(1, 4);
        f.Tap(f.Game.propHammer!);
        f.TapBlock(0, 4);
        f.RunUntilIdle();

        Assert.Same(top, f.ViewAt(0, 4));
        Assert.Same(below, f.ViewAt(1, 4));
        Assert.Equal(top.GetBoardPos(), top.trans.anchoredPosition);
        // The block must be visible again after the strike, not merely back in position.
        Assert.True(top.content.activeSelf);
    }
}
