/*
 * Checks what happens when the board has no two equal neighbours: the out-of-moves dialog opens,
 * and the player either buys a rescue with the hammer or the swap, or replays through the
 * start-block choice. PropsFixture deals a dead board, by default runs it until it has settled,
 * and offers taps, chains and the open dialogs. A rescue hides the dialog and floats the props
 * dialog over it; the price is taken when the prop is used, and afterwards the board is checked
 * again. The tests therefore follow the parent and son links between dialogs as well as the
 * balance. Cells are (row from the top, column) and blocks are indices, so 10 is 1024.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

public class OutOfMovesTests
{
    // Dead boards: no two equal neighbours. Column 0 reads 3 5 7 4 6 3 5 7 from the top.
    private static string[] DeadWithTwoNines(params (int X, int Y, int Index)[] nines) => PropsFixture.With(PropsFixture.Dead(), nines);

    /// <summary>
    /// Searches inactive objects too, because a dialog may be hidden instead of closed. A null
    /// result therefore means there is no such dialog, not just none in sight.
    /// </summary>
    private static T? FindFloat<T>(PropsFixture f) where T : Component =>
        f.Manager.floatCanvas!.gameObject.GetComponentInChildren<T>(includeInactive: true);

    [Fact]
    public void A_restored_board_without_moves_opens_the_dialog_once_it_has_dropped_in()
    {
        var rows = DeadWithTwoNines((7, 0, 10));
        // With settle off the constructor returns while the blocks are still dropping in, which is
        // the only way to see that the dialog holds back. After 30 frames the board is still
        // animating and no dialog exists yet.
        var f = new PropsFixture(rows, settle: false);
        for (var i = 0; i < 30; i++) f.Host.Step();
        Assert.True(f.Board.IsDrawingLineAnim());
        Assert.Null(f.NoMoreMove);

        f.RunUntilIdle();

        var dialog = f.NoMoreMove;
        Assert.NotNull(dialog);
        Assert.True(dialog!.gameObject.activeInHierarchy);
        Assert.Same(dialog, f.Top);
        Assert.Equal(10, dialog.highBlockIndex);
        Assert.Equal("1024", dialog.blockText!.text);
        Assert.Equal(DataColor.GetColor(10), dialog.blockImage!.color);
        Assert.Equal("150", dialog.propHammer!.textCost!.text);
        Assert.Equal(150, dialog.propSwap!.cost);
        // Behind it the game does not go on: the back key opens no pause dialog and leaves it up.
        f.PressBack();
        f.RunSeconds(0.5f);
        Assert.Same(dialog, f.NoMoreMove);
        Assert.Null(FindFloat<UITipPause>(f));
    }

    /// <summary>
    /// The counter-example to the dead board: two equal blocks side by side at the bottom are
    /// enough for the game to go on.
    /// </summary>
    [Fact]
    public void A_restored_board_with_a_pair_opens_nothing()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 0, 3), (7, 1, 3)));
        Assert.Null(f.NoMoreMove);
    }

    [Fact]
    public void Hammer_rescue_that_makes_a_pair_charges_closes_the_dialog_and_play_goes_on()
    {
        // Column 0 becomes 3 5 7 4 9 3 9 7, with the two 512 blocks parted by the 3 in row 5.
        // Smashing that block lets the upper one fall from row 4 to row 5, right above the other,
        // and the board has a move again.
        var f = new PropsFixture(DeadWithTwoNines((6, 0, 9), (4, 0, 9)), diamonds: 400);
        var dialog = f.NoMoreMove!;

        f.Tap(dialog.propHammer!);
        // The dialog is only hidden while the hammer waits; the props dialog floats over it.
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Same(dialog, f.NoMoreMove);
        Assert.Same(f.Props, f.Top);
        Assert.Same(dialog, f.Props!.floatParentDialog);
        Assert.Equal(PropType.hammer, f.Board.usingProp);

        f.TapBlock(5, 0);
        // Tapping the block does not charge yet. The 150 leave the balance while the strike plays
        // out, so the 250 can only be checked after the run to idle.
        Assert.Equal(400, f.Players.GetDiamond());
        f.RunUntilIdle();

        Assert.Equal(250, f.Players.GetDiamond());
        Assert.Null(f.NoMoreMove);
        Assert.Null(f.Props);
        Assert.Same(f.Game, f.Top);
        Assert.Equal(1, f.Players.GetGameAnalyticsInfo().useSmash);
        Assert.True(f.Players.GetGameAnalyticsInfo().isUseTool);

        // The merged 1024 falls into the cell the first 512 left.
        f.Chain((6, 0), (5, 0));
        Assert.Equal(10, f.IndexAt(6, 0));
    }

    /// <summary>
    /// Exchanging the two lowest blocks of the column, 7 and 5, still leaves no equal neighbours.
    /// The price stays spent, 400 - 150 = 250, and the player gets a fresh dialog; the old one has
    /// to be gone from the game's list of float sons, hence the check for a single entry.
    /// </summary>
    [Fact]
    public void Swap_rescue_that_leaves_no_pair_takes_the_price_and_opens_the_dialog_anew()
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 400);
        var first = f.NoMoreMove!;

        f.Tap(first.propSwap!);
        f.TapBlock(7, 0);
        f.TapBlock(6, 0);
        f.RunUntilIdle();

        Assert.Equal(250, f.Players.GetDiamond());
        Assert.Equal(1, f.Players.GetGameAnalyticsInfo().useExchange);
        var again = f.NoMoreMove;
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.True(again!.gameObject.activeInHierarchy);
        Assert.Same(again, f.Top);
        Assert.Single(f.Game.floatSonDialog, v => v is UITipNoMoreMove);
    }

    [Fact]
    public void Hammer_rescue_of_a_top_block_that_cannot_pair_reopens_the_dialog_after_the_animation()
    {
        // The top-left block's neighbours are 8, 9 and 10; a new block (2 … 64) can never match them.
        var rows = PropsFixture.With(PropsFixture.Dead(), (0, 1, 8), (1, 0, 9), (1, 1, 10));
        // 150 is exactly the price, so the balance ends at zero and a comparison that refused an
        // equal amount would fail here.
        var f = new PropsFixture(rows, diamonds: 150);

        f.Tap(f.NoMoreMove!.propHammer!);
        f.TapBlock(0, 0);
        // During the strike and the fall the dialog stays hidden.
        f.RunSeconds(1.5f);
        // Reopening too early would cover the strike and judge a board that still has a gap, so
        // after 1.5 s the dialog must exist but be inactive.
        Assert.False(f.NoMoreMove!.gameObject.activeSelf);
        f.RunUntilIdle();

        Assert.Equal(0, f.Players.GetDiamond());
        Assert.True(f.NoMoreMove!.gameObject.activeInHierarchy);
        Assert.Equal(10, f.NoMoreMove.highBlockIndex);
    }

    /// <summary>
    /// Runs once with the close button and once with the back key, as both must undo the same
    /// things. One block is already selected for the swap, so cancelling has to clear its mark,
    /// reset the active prop, and put the dialog back under the game with no sons left.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_the_rescue_returns_to_the_dialog_without_charging(bool backKey)
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 400);
        var dialog = f.NoMoreMove!;
        f.Tap(dialog.propSwap!);
        f.TapBlock(3, 3);

        if (backKey) f.PressBack();
        else f.Tap(f.Props!.btnClose!);
        f.RunSeconds(0.5f);

        Assert.Null(f.Props);
        Assert.Same(dialog, f.NoMoreMove);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Same(dialog, f.Top);
        Assert.Same(f.Game, dialog.floatParentDialog);
        Assert.Empty(dialog.floatSonDialog);
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.False(f.ViewAt(3, 3).imgSelect.activeSelf);
        Assert.Equal(400, f.Players.GetDiamond());
    }

    /// <summary>
    /// 100 diamonds are below the price of 150, so the tap must be refused before anything changes:
    /// the dialog stays in view and no prop becomes active.
    /// </summary>
    [Fact]
    public void A_rescue_prop_the_balance_does_not_cover_shows_the_toast_and_keeps_the_dialog()
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 100);
        var dialog = f.NoMoreMove!;

        f.Tap(dialog.propHammer!);

        Assert.Equal("NOT ENOUGH DIAMOND", f.Toast);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Null(f.Props);
        Assert.Equal(PropType.none, f.Board.usingProp);
    }

    [Fact]
    public void Asked_for_again_while_open_the_dialog_is_not_made_its_own_parent()
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 400);
        var dialog = f.NoMoreMove!;

        // A doubling on the dead board that still leaves no pair runs the check again.
        f.Board.DoubleBlock(f.ViewAt(7, 0).Id);
        f.RunUntilIdle();
        f.Game.DebugShowNoMoreMove();
        f.Host.Step();

        Assert.Same(dialog, f.NoMoreMove);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal(8, dialog.highBlockIndex);
        Assert.Equal("256", dialog.blockText!.text);
        Assert.Same(f.Game, dialog.floatParentDialog);
        Assert.DoesNotContain(dialog, dialog.floatSonDialog);
        Assert.Single(f.Game.floatSonDialog, v => ReferenceEquals(v, dialog));
        Assert.Same(dialog, f.Top);

        // Asked for again while another float dialog sits over it (an offer still closing): it must not sign in
        // under that dialog, which would make it the float son of its own son.
        var offer = Zarvo.Game.Tests.Shell.TestViews.Make<Zarvo.Game.Tests.Shell.LoggedFloat>(f.Manager.floatCanvas!.gameObject.rectTransform, "Offer");
        // Showing the offer makes the current top dialog its parent. If the out-of-moves dialog
        // then took the top one as its own parent, the two would point at each other.
        offer.Show(false);
        Assert.Same(dialog, offer.floatParentDialog);
        f.Game.DebugShowNoMoreMove();
        Assert.Same(f.Game, dialog.floatParentDialog);
        Assert.DoesNotContain(dialog, offer.floatSonDialog);
        offer.Close(false);
        Assert.Same(dialog, f.Top);
        Assert.Same(f.Game, dialog.floatParentDialog);

        // Still a working dialog: a rescue from it goes through and closes it.
        f.Tap(dialog.propSwap!);
        Assert.Same(dialog, f.Props!.floatParentDialog);
        f.Tap(f.Props.btnClose!);
        f.RunSeconds(0.5f);
        Assert.Same(dialog, f.Top);
        Assert.True(dialog.gameObject.activeSelf);
    }

    /// <summary>
    /// Tile 2 starts from index 11, 2048, and costs 200, so 500 becomes 300. The new game must
    /// start clean: score zero, play count up by one, highest value 11, and a board dealt only from
    /// blocks below 2048, index 5 to 10.
    /// </summary>
    [Fact]
    public void Replay_leads_to_the_start_block_choice_and_a_start_from_2048_at_its_price()
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 500, playerMaxIndex: 12, score: 4321);
        var plays = f.Players.GetPlayTimes();

        f.Tap(f.NoMoreMove!.replayBtn!);
        f.RunSeconds(0.6f);

        Assert.Null(f.NoMoreMove);
        var choice = f.ReplayFrom;
        Assert.NotNull(choice);
        Assert.Same(choice, f.Top);
        Assert.False(f.Board.gameObject.activeSelf);
        Assert.Equal(4, choice!.itemStarts.Count);
        Assert.Equal(0, choice.selectId);
        Assert.Equal("500", choice.textDiamond!.text);

        f.Tap(choice.itemStarts[2]);
        Assert.Equal(2, choice.selectId);
        f.Tap(choice.btnReplay!);
        // The tap on replay does not charge at once. The price is taken as the choice closes,
        // which is why the balance is read again after 0.6 s.
        Assert.Equal(500, f.Players.GetDiamond());
        f.RunSeconds(0.6f);

        Assert.Null(f.ReplayFrom);
        Assert.Equal(300, f.Players.GetDiamond());
        Assert.True(f.Board.gameObject.activeSelf);
        var source = f.Board.GetDataSource()!;
        Assert.Equal((11, 5), source.indexRange);
        Assert.Equal((11, 0), source.maxIndex);
        Assert.Equal(11, f.Game.maxIndex);
        Assert.Equal(150, f.Game.propCost);
        Assert.Equal(0d, f.Game.GetScore());
        Assert.Equal(plays + 1, f.Players.GetPlayTimes());
        f.RunUntilIdle();
        foreach (var view in f.Board.itemBlockDic.Values) Assert.InRange(view.Index, 5, 10);
        // The new game is what is stored now.
        Assert.Equal((11, 0), f.Players.GetDataGame().dataSource.maxIndex);
    }

    /// <summary>
    /// Tile 0 is the free start, and tile k starts from index k + 9 for 100 * k diamonds. The count
    /// is the player's highest index minus 9, but at least four: 14 gives 5 tiles ending at 13 for
    /// 400, while 9 and 13 both give 4 tiles ending at 12 for 300.
    /// </summary>
    [Theory]
    [InlineData(9, 4, 12, 300)]
    [InlineData(13, 4, 12, 300)]
    [InlineData(14, 5, 13, 400)]
    [InlineData(20, 11, 19, 1000)]
    public void Start_tiles_run_from_a_free_fresh_start_to_one_below_the_highest_block(int playerMax, int count, int lastIndex, int lastPrice)
    {
        // A board with a pair keeps the out-of-moves dialog away, so the start-block choice is
        // opened directly and nothing else lies over it.
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 0, 3), (7, 1, 3)));

        f.Manager.ShowUITipRestartFrom(playerMax);
        var tiles = f.ReplayFrom!.itemStarts;

        Assert.Equal(count, tiles.Count);
        Assert.Equal((1, 0), (tiles[0].maxIndex, tiles[0].dimond));
        Assert.False(tiles[0].textDiamond.gameObject.parent!.activeSelf);
        Assert.Equal(new DataSource().indexRange, tiles[0].dataSource.indexRange);
        for (var k = 1; k < count; k++)
        {
            Assert.Equal((k + 9, 100 * k), (tiles[k].maxIndex, tiles[k].dimond));
            Assert.True(tiles[k].textDiamond.gameObject.parent!.activeSelf);
            Assert.Equal((100 * k).ToString(), tiles[k].textDiamond.text);
        }
        Assert.Equal((lastIndex, lastPrice), (tiles[^1].maxIndex, tiles[^1].dimond));
        Assert.Equal(CalculatorZarvo.DisplayStr(lastIndex), tiles[^1].textNum.text);
        Assert.Equal(DataColor.GetColor(lastIndex), tiles[^1].image.color);
    }

    /// <summary>
    /// Tile 0 is selected from the start, so it is already at 1.25 before the test touches
    /// anything. Moving the selection to tile 3 has to animate both tiles, and the old one must
    /// return to exactly its normal size.
    /// </summary>
    [Fact]
    public void Selecting_a_tile_grows_it_and_shrinks_the_one_before()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 0, 3), (7, 1, 3)));
        f.Manager.ShowUITipRestartFrom(12);
        var choice = f.ReplayFrom!;
        f.RunSeconds(0.5f);
        var tiles = choice.itemStarts;
        Assert.Equal(1.25f, tiles[0].gameObject.rectTransform.localScale.X, 3);
        Assert.True(tiles[0].selectState.activeSelf);

        choice.OnItemSelect(3);
        f.RunSeconds(0.3f);

        Assert.Equal(3, choice.selectId);
        Assert.Equal(1f, tiles[0].gameObject.rectTransform.localScale.X, 3);
        Assert.False(tiles[0].selectState.activeSelf);
        Assert.Equal(1.25f, tiles[3].gameObject.rectTransform.localScale.X, 3);
        Assert.True(tiles[3].selectState.activeSelf);
    }

    [Fact]
    public void A_start_the_balance_does_not_cover_is_refused_and_the_choice_stays()
    {
        var f = new PropsFixture(PropsFixture.Dead(), diamonds: 150, playerMaxIndex: 12);
        f.Tap(f.NoMoreMove!.replayBtn!);
        f.RunSeconds(0.6f);
        var choice = f.ReplayFrom!;

        // Tile 2 costs 200 and the balance is 150. By now the board is hidden and the old game
        // given up, so the choice must stay open: closing it would leave the player with nothing
        // to play.
        choice.OnItemSelect(2);
        f.Tap(choice.btnReplay!);
        f.RunSeconds(0.6f);

        Assert.Equal("NOT ENOUGH DIAMOND", f.Toast);
        Assert.Same(choice, f.ReplayFrom);
        Assert.Equal(150, f.Players.GetDiamond());
        Assert.False(f.Board.gameObject.activeSelf);

        // The back key does not leave the choice either; the free start does.
        f.PressBack();
        f.RunSeconds(0.6f);
        Assert.Same(choice, f.ReplayFrom);
        choice.OnItemSelect(0);
        f.Tap(choice.btnReplay!);
        f.RunSeconds(0.6f);
        Assert.Null(f.ReplayFrom);
        Assert.Equal(150, f.Players.GetDiamond());
        Assert.Equal(new DataSource().maxIndex, f.Board.GetDataSource()!.maxIndex);
    }

    /// <summary>
    /// The player's record is 14 in both rows and only the running game's highest block differs.
    /// With 10 replay starts a new game right away, with 11 it leads to the start-block choice, so
    /// deciding by the record would fail the first row.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Pause_replay_goes_by_the_running_games_highest_block_not_the_players(int running, bool choosesStart)
    {
        var source = new DataSource((6, 1), (running, 1));
        var rows = PropsFixture.With(PropsFixture.Dead(), (7, 0, 3), (7, 1, 3));
        var f = new PropsFixture(rows, source: source, playerMaxIndex: 14);

        f.Game.OnBtnShowUITipPuase();
        var pause = FindFloat<UITipPause>(f)!;
        Assert.Equal(running, pause.MaxIndex);
        f.RunSeconds(0.5f);
        f.Tap(pause.btnReplay!);
        f.RunSeconds(0.6f);

        if (choosesStart)
        {
            // The choice itself lists the player's highest block ever: 14 gives five tiles.
            Assert.NotNull(f.ReplayFrom);
            Assert.Equal(5, f.ReplayFrom!.itemStarts.Count);
        }
        else
        {
            Assert.Null(f.ReplayFrom);
            Assert.Equal(new DataSource().maxIndex, f.Board.GetDataSource()!.maxIndex);
            Assert.True(f.Board.gameObject.activeSelf);
        }
    }
}

public class DialogBlockInkTests
{
    /// <summary>
    /// The dead board itself only goes up to 7, so the block placed at the bottom left is the
    /// highest and the one the dialog shows. Three neighbouring values are tried to catch a text
    /// colour that is fixed instead of looked up.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void The_out_of_moves_block_takes_its_number_colour_from_the_boards_rule(int highest)
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 0, highest)));
        var dialog = f.NoMoreMove!;
        Assert.Equal(DataColor.GetColor(highest), dialog.blockImage!.color);
        Assert.Equal(DataColor.GetTextColor(highest), dialog.blockText!.color);
    }

    [Fact]
    public void Every_start_block_tile_takes_its_number_colour_from_the_boards_rule()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)), playerMaxIndex: 16);
        f.Manager.ShowUITipRestartFrom(16);
        f.RunSeconds(0.5f);
        var tiles = f.ReplayFrom!.itemStarts;
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles) Assert.Equal(DataColor.GetTextColor(tile.maxIndex), tile.textNum.color);
        // The yellow 2 of the fresh start reads in dark ink, as on the board.
        Assert.Equal(DataColor.GetTextColor(1), tiles[0].textNum.color);
        // Guards the comparison above it: if both sides were plain white, they would be equal
        // without showing that the tile uses the board's colour rule.
        Assert.NotEqual(Zarvo.Engine.Color.white, tiles[0].textNum.color);
    }
}

public class NoMoreMoveWaitsTests
{
    /// <summary>
    /// The dialog is forced open while the merge into the first 512 still plays, a moment at which
    /// replay would pull the board away from under the queued unlock. The first tap must therefore
    /// do nothing and leave the dialog open; a second tap after the queue has emptied must work.
    /// </summary>
    [Fact]
    public void Replay_waits_while_the_queue_still_plays_the_move_that_ended_the_game()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 8), (7, 4, 8)), playerMaxIndex: 12);
        // The player has met the rating prompt already, so only the unlock dialog queues behind the merge.
        Vek.RateController.Instance!.SetRated(true);
        f.Chain((7, 3), (7, 4));
        // The first 512: its unlock dialog is queued behind the merge; the dialog opens during the merge.
        f.Game.DebugShowNoMoreMove();
        var dialog = f.NoMoreMove!;
        Assert.True(SequenceQueue.playing);

        f.Tap(dialog.replayBtn!);
        f.RunSeconds(0.5f);
        Assert.Null(f.ReplayFrom);
        Assert.Same(dialog, f.NoMoreMove);

        // Once the unlock dialog has been seen and closed, the queue is idle and Replay goes on.
        for (var i = 0; i < 600 && SequenceQueue.playing; i++)
        {
            f.Host.Step();
            var unlock = f.Manager.floatCanvas!.gameObject.GetComponentInChildren<UITipUnLockBlock>();
            if (unlock is not null && unlock.gameObject.activeInHierarchy && i % 30 == 0) unlock.BackKey();
        }
        Assert.False(SequenceQueue.playing);
        f.RunSeconds(1f);
        Assert.Same(dialog, f.NoMoreMove);
        f.Tap(dialog.replayBtn!);
        f.RunSeconds(1f);
        Assert.NotNull(f.ReplayFrom);
    }
}

public class StartListCueTests
{
    /// <summary>
    /// A highest index of 16 gives 16 - 9 = 7 tiles, more than fit in view. At the start the hidden
    /// ones lie to the right only; with the scroll position at 1, the right end, the cues must have
    /// changed sides.
    /// </summary>
    [Fact]
    public void The_start_list_shows_a_cue_on_each_side_that_still_has_tiles_past_it()
    {
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1)), playerMaxIndex: 16);
        f.Manager.ShowUITipRestartFrom(16);
        f.RunSeconds(0.6f);
        var dialog = f.ReplayFrom!;
        Assert.True(dialog.moreRight!.activeSelf);
        Assert.False(dialog.moreLeft!.activeSelf);

        dialog.scrollRect!.horizontalNormalizedPosition = 1f;
        f.Host.Step(2);
        Assert.False(dialog.moreRight.activeSelf);
        Assert.True(dialog.moreLeft.activeSelf);
    }
}

/// <summary>The out-of-moves dialog after the last move: over a still board, with the final score.</summary>
public class OutOfMovesAfterLastMoveTests
{
    [Theory]
    // Best score before the game, whether the dialog says the game beat it.
    [InlineData(0d, true)]
    [InlineData(100000d, false)]
    public void It_opens_once_every_block_has_landed_and_the_score_has_rolled_and_tells_a_new_best(double bestBefore, bool newBest)
    {
        // The last pair: two 2s at the bottom of the right column, which falls by one; the seed refills its top cell
        // with a value that pairs with nothing.
        var rows = PropsFixture.With(PropsFixture.Dead(), (6, 4, 1), (7, 4, 1));
        // The seed is part of the setup: it decides which block refills the column, and another
        // seed could deal one that makes a pair and keeps the game running.
        var f = new PropsFixture(rows, seed: 5, score: 300);
        // A zero leaves the stored best score untouched, while 100000 is far beyond what this
        // short game can reach, so the dialog must not claim a new best.
        if (bestBefore > 0) f.Players.SetBestScore(bestBefore);
        f.Players.ResetAnalyticsData();
        f.Chain((6, 4), (7, 4));
        var opened = false;
        for (var i = 0; i < 400 && !opened; i++)
        {
            f.Host.Step();
            opened = f.NoMoreMove is { } d && d.gameObject.activeInHierarchy;
            // The two checks have to run in the very frame in which the dialog first becomes
            // active. Waiting any longer would let a late block or a rolling score finish and hide
            // that the dialog came too early.
            if (!opened) continue;
            Assert.False(f.Board.IsSettling(), "a block was still moving when the dialog opened");
            Assert.False(f.Game.uiTopGameInfo!.IsRolling, "the score was still rolling when the dialog opened");
        }
        Assert.True(opened, "no out-of-moves dialog");
        var dialog = f.NoMoreMove!;
        Assert.Equal("Score " + UITopGameInfo.FormatScore(f.Game.GetScore()), dialog.scoreText!.text);
        // The game began with 300, so a higher score shows that the last merge was counted and
        // that the dialog's text is not just the starting score.
        Assert.True(f.Game.GetScore() > 300);
        Assert.Equal(newBest, dialog.newBest!.activeSelf);
    }
}
