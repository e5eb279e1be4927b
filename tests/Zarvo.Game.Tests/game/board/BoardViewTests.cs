/*
 * Plays the board headlessly, frame by frame, and checks its layout, drop-in, chains, merges,
 * rewards, props and restart. Apart from the reward table, a test starts a BoardFixture on a fixed
 * grid and sends it touches: Press leaves the finger down, Chain also lifts it. The board's data
 * changes at release while the views catch up through SequenceQueue, so a test steps to a chosen
 * moment or calls RunUntilIdle before it reads resting positions. Merges, Previews, Dialogs and
 * NoMoreMove on the fixture collect what the board reported. SequenceQueue, World.Scene and
 * DataConfig.blockSize are static and outlive a single fixture variable.
 */
using System.Numerics;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// Cells are (row, column) with row 0 at the top and row 7 at the bottom. The third number in a
/// With triple is a power of two, not the face value: 1 shows "2", 8 shows "256", 9 shows "512".
/// </summary>
public class BoardViewTests
{
    /// <summary>
    /// The block is the smaller of height / 8 and width / 5, in whole units. For 600 x 900 that is
    /// min(112, 120) = 112; eight rows fill 896, and half of the 4 left over gives originY 2. The
    /// background is the grid plus 20 each way (560 + 20, 896 + 20), and the rules shift by half of
    /// originY. At 500 x 1000 the width decides: min(125, 100) = 100.
    /// </summary>
    [Theory]
    [InlineData(600f, 900f, 112, 2f, 580f, 916f, 1f)]
    [InlineData(700f, 800f, 100, 0f, 520f, 820f, 0f)]
    [InlineData(500f, 1000f, 100, 100f, 520f, 820f, 50f)]
    public void Layout_fits_eight_rows_unless_five_columns_do_not_fit(float w, float h, int block, float originY, float bgW, float bgH, float ruleShift)
    {
        var f = new BoardFixture(w, h).Start(BoardFixture.Filler());
        var board = f.Board;

        Assert.Equal(block, DataConfig.blockSize);
        Assert.Equal(new Vector2(0f, originY), board.startNode.anchoredPosition);
        Assert.Equal(new Vector2(0f, originY), board.linesNode.anchoredPosition);
        Assert.Equal(new Vector2(bgW, bgH), board.boardBg.sizeDelta);
        Assert.Equal(-ruleShift, board.topLineNode!.anchoredPosition.Y);
        Assert.Equal(ruleShift, board.BottomLineNode!.anchoredPosition.Y);
        // Bottom-left and top-right cells once the board has dropped in.
        Assert.Equal(new Vector2(-2 * block, block / 2), f.ViewAt(7, 0).trans.anchoredPosition);
        // Column 2 is centred on x = 0 and y counts up from the bottom edge, so with a block of
        // 112 this cell sits at (224, 840).
        Assert.Equal(new Vector2(2 * block, 7 * block + block / 2), f.ViewAt(0, 4).trans.anchoredPosition);
    }

    [Fact]
    public void Views_are_made_one_per_frame_then_the_rows_drop_in_from_the_bottom_0_2_s_apart()
    {
        // Without settling, the fixture returns while the views are still being made, with just
        // one in the dictionary.
        var f = new BoardFixture().Start(BoardFixture.Filler(), settle: false);
        Assert.Single(f.Board.itemBlockDic);
        f.Host.Step(9);
        Assert.Equal(10, f.Board.itemBlockDic.Count);

        // The frame in which each row starts to fall (leaves the spawn height).
        var startFrame = new long[8];
        // -1 means the row has not started yet; the loop ends once no -1 is left, or after 400
        // frames so that a stuck drop fails instead of hanging.
        Array.Fill(startFrame, -1);
        for (var i = 0; i < 400 && Array.IndexOf(startFrame, -1) >= 0; i++)
        {
            f.Host.Step();
            // The grid has 8 x 5 = 40 views, and a row can't be looked up reliably before they all
            // exist.
            if (f.Board.itemBlockDic.Count < 40) continue;
            for (var x = 0; x < 8; x++)
                if (startFrame[x] < 0 && f.ViewAt(x, 0).trans.anchoredPosition.Y < ItemBlock.SpawnHeight) startFrame[x] = i;
        }
        // Row 7 goes first and row 0 last, so the row above starts 12 frames later, which is 0.2 s
        // at 60 frames a second.
        for (var x = 7; x > 0; x--) Assert.Equal(12, startFrame[x - 1] - startFrame[x]);
    }

    [Fact]
    public void A_touch_during_the_drop_in_does_nothing()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1));
        var f = new BoardFixture().Start(rows, settle: false);
        while (!f.Board.spawnAniming) f.Host.Step();
        // Half a second in, some rows are still on their way, and the next two asserts confirm
        // that the touch really lands during the drop.
        f.Host.Step(30);
        Assert.True(f.Board.spawnAniming);
        Assert.True(f.Board.IsDrawingLineAnim());

        // This pair of equal neighbours would merge on a settled board, so only the running
        // animation can explain why nothing happens.
        f.Chain((7, 0), (7, 1));

        Assert.Null(f.Board.selectedBlock);
        Assert.Empty(f.Merges);
        Assert.Empty(f.Board.map!.GetMergeIds());
        Assert.Equal(1, f.ViewAt(7, 0).Index);
    }

    [Fact]
    public void Chain_accepts_equal_then_next_value_and_going_back_unwinds_one_step()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1), (7, 2, 2), (6, 2, 2));
        var f = new BoardFixture().Start(rows);
        var a = f.ViewAt(7, 0);
        var b = f.ViewAt(7, 1);
        var c = f.ViewAt(7, 2);

        // The finger stays down, so the chain can still be changed. The previews are powers: 2 + 2
        // = 4 gives 2, then 4 + 4 = 8 gives 3.
        f.Press((7, 0), (7, 1), (7, 2));
        Assert.Equal(new List<int> { a.Id, b.Id, c.Id }, f.Board.map!.GetMergeIds());
        Assert.Same(c, f.Board.selectedBlock);
        Assert.Equal(new List<int> { 2, 3 }, f.Previews);
        Assert.True(a.imgLine!.enabled && b.imgLine!.enabled);

        // Back over the second block: the chain is 2 → 2 again and the preview says 4.
        f.Host.Input.Move(f.Host.NextFrame, f.WindowPoint(7, 1).X, f.WindowPoint(7, 1).Y);
        // Input is queued for the coming frame, so the board sees the move only after this step.
        f.Host.Step();
        Assert.Equal(new List<int> { a.Id, b.Id }, f.Board.map.GetMergeIds());
        Assert.Same(b, f.Board.selectedBlock);
        Assert.Equal(2, f.Previews[^1]);

        // Once more: a single block, no preview.
        f.Host.Input.Move(f.Host.NextFrame, f.WindowPoint(7, 0).X, f.WindowPoint(7, 0).Y);
        f.Host.Step();
        Assert.Equal(new List<int> { a.Id }, f.Board.map.GetMergeIds());
        Assert.Equal(0, f.Previews[^1]);

        // A block that is neither next in value nor a neighbour is refused.
        f.Host.Input.Move(f.Host.NextFrame, f.WindowPoint(6, 2).X, f.WindowPoint(6, 2).Y);
        // Cell (6, 2) is two columns away from the one block left in the chain, so the move must
        // leave the chain as it was.
        f.Host.Step();
        Assert.Equal(new List<int> { a.Id }, f.Board.map.GetMergeIds());
    }

    [Fact]
    public void Release_reports_the_score_and_keeps_the_tallies_then_plays_the_merge_on_its_marks()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1), (7, 2, 2));
        var f = new BoardFixture().Start(rows);
        var above = f.ViewAt(6, 0);
        var last = f.ViewAt(7, 2);

        var release = f.Chain((7, 0), (7, 1), (7, 2));

        // 2 + 2 + 4 = 8, reported as the score together with its power, 3.
        Assert.Equal(new[] { (8.0, 3) }, f.Merges);
        Assert.Equal(1, f.Players.GetCountByIndex(3));
        Assert.Equal(3, f.Players.GetMaxIndex());
        // The data of the last block already holds the result here, although its label keeps the
        // old number until about 0.4 s into the merge.
        Assert.Equal(3, last.Index);
        Assert.Null(f.Board.selectedBlock);
        Assert.True(f.Board.IsDrawingLineAnim());
        // The out-of-moves step runs at once; the queue now waits for the merge to end.
        Assert.Single(f.NoMoreMove);

        // Chain has already stepped the frame of the release, so the count starts at 1.
        var sinceRelease = 1;
        // Moves to an absolute time after release by stepping only the difference. At 60 frames a
        // second 0.38 s rounds to frame 23, so the first call steps 22 frames; the call for 0.42 s
        // (frame 25) then steps 2. Times must be given in rising order.
        void RunTo(float seconds)
        {
            var target = (int)Math.Round(seconds / BoardFixture.Frame);
            f.Host.Step(target - sinceRelease);
            sinceRelease = target;
        }

        // The checks at 0.38 s and 0.42 s bracket the moment when the label and colour change.
        RunTo(0.38f);
        Assert.Equal("4", last.textNum.text);
        RunTo(0.42f);
        Assert.Equal("8", last.textNum.text);
        Assert.Equal(DataColor.GetColor(3), last.imgBg.color);
        // Taken after the number changed but before the fall, to show that the block above waits
        // until after 0.78 s and is moving by 0.9 s.
        var resting = above.trans.anchoredPosition;
        RunTo(0.78f);
        Assert.Equal(resting, above.trans.anchoredPosition);
        RunTo(0.9f);
        // The block above the first chain block falls one row.
        Assert.True(above.trans.anchoredPosition.Y < resting.Y);
        f.RunUntilIdle();
        // GetBoardPos follows the block's new cell, so this holds only if the fall ended exactly
        // there.
        Assert.Equal(above.GetBoardPos(), above.trans.anchoredPosition);
        Assert.False(SequenceQueue.playing);
        _ = release;
    }

    /// <summary>
    /// One block is no chain: the release is tallied as wrong, no merge is reported and no
    /// animation starts that would block the next touch.
    /// </summary>
    [Fact]
    public void A_single_block_released_counts_a_wrong_release_and_changes_nothing()
    {
        var f = new BoardFixture().Start(BoardFixture.Filler());
        var before = f.Board.GetNumMap();

        f.Chain((3, 3));

        Assert.Empty(f.Merges);
        Assert.Equal(1, f.Players.GetDataGame().dataAnalytics.wrongCount);
        Assert.Equal(before, f.Board.GetNumMap());
        Assert.Empty(f.Board.map!.GetMergeIds());
        Assert.False(f.Board.IsDrawingLineAnim());
    }

    /// <summary>
    /// Consecutive cells touch, along the bottom row and back along row 6, so any leading slice is
    /// itself a valid path.
    /// </summary>
    private static (int, int)[] SnakeOfEight => new[] { (7, 0), (7, 1), (7, 2), (7, 3), (7, 4), (6, 4), (6, 3), (6, 2) };

    /// <summary>
    /// The sum is rounded up to a power of two: eight 2s make 16, and six 2s make 12 but also score
    /// 16 (power 4). Both lengths show the combo label, but only the eight earn diamonds.
    /// </summary>
    [Theory]
    [InlineData(8, 4, 16.0, 3)]
    [InlineData(6, 4, 16.0, 0)]
    public void Long_chains_play_the_combo_and_pay_from_eight_blocks(int length, int merged, double score, int diamonds)
    {
        var path = SnakeOfEight[..length];
        var rows = BoardFixture.Filler();
        foreach (var (x, y) in path) rows = BoardFixture.With(rows, (x, y, 1));
        var f = new BoardFixture().Start(rows);
        // Read after the start and before the chain, so the difference is what this chain alone
        // paid.
        var balance = f.Players.GetDiamond();

        f.Chain(path);
        f.Host.Step();

        Assert.Equal(new[] { (score, merged) }, f.Merges);
        Assert.Equal(balance + diamonds, f.Players.GetDiamond());
        // The diamonds are already paid one frame after release, while the label appears only
        // later in the queue.
        Assert.Null(FindCombo());
        f.RunSeconds(1.1f);
        var combo = FindCombo();
        Assert.NotNull(combo);
        Assert.Equal("Combo x" + length, combo!.GetComponent<Zarvo.Engine.UI.Text>()!.text);
        // The celebration lets the next chain start while the queue still plays.
        Assert.True(f.Board.withoutMask);
        Assert.True(SequenceQueue.playing);
        f.RunUntilIdle();
    }

    /// <summary>
    /// Searches the whole scene depth first and returns the first object named exactly "ItemCombo",
    /// or null when there is none, which the test uses to show that the label isn't there yet.
    /// </summary>
    private static Zarvo.Engine.GameObject? FindCombo()
    {
        foreach (var root in Zarvo.Engine.World.Scene.Roots)
        {
            var found = Find(root);
            if (found is not null) return found;
        }
        return null;

        static Zarvo.Engine.GameObject? Find(Zarvo.Engine.GameObject go)
        {
            if (go.name == "ItemCombo") return go;
            foreach (var child in go.Children)
            {
                var found = Find(child);
                if (found is not null) return found;
            }
            return null;
        }
    }

    /// <summary>
    /// The expected values equal 3 * (n / 6)² with whole division: 11 gives 3 * 1 = 3, 12 gives 3 *
    /// 4 = 12 and 18 gives 3 * 9 = 27. Lengths 6 and 7 pay nothing even though they hold a whole
    /// six.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 3)]
    [InlineData(11, 3)]
    [InlineData(12, 12)]
    [InlineData(17, 12)]
    [InlineData(18, 27)]
    public void Combo_reward_grows_with_the_square_of_whole_sixes(int n, int reward) =>
        Assert.Equal(reward, UIGameBoard.ComboReward(n));

    [Fact]
    public void First_512_pays_29_diamonds_and_opens_the_unlock_dialog_after_the_merge()
    {
        // Two 256s (power 8) make 512 (power 9).
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 8), (7, 1, 8));
        var f = new BoardFixture().Start(rows);
        var balance = f.Players.GetDiamond();

        f.Chain((7, 0), (7, 1));
        f.Host.Step();

        // The payment doesn't wait for the dialog: it is there one frame after release, while the
        // dialog opens between about 0.9 s and 1.2 s.
        Assert.Equal(balance + 29, f.Players.GetDiamond());
        Assert.Empty(f.Dialogs);
        f.RunSeconds(0.9f);
        Assert.Empty(f.Dialogs);
        f.RunSeconds(0.3f);
        Assert.Equal(new[] { ("UITipUnLockBlock", 9, 29) }, f.Dialogs);
        Assert.True(f.ViewAt(7, 1).topestFlag.activeSelf);
        f.RunUntilIdle();
        Assert.Equal(9, f.Players.GetDataGame().dataAnalytics.maxPow);
    }

    [Fact]
    public void A_second_512_with_two_on_the_board_offers_doubling_during_the_merge()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 8), (7, 1, 8), (0, 4, 9));
        // The grid already holds a 512 at (0, 4) and the data source starts with the matching pair
        // (9, 1), so this merge makes the second one, which opens the doubling offer and pays
        // nothing.
        var f = new BoardFixture().Start(rows, new DataSource((6, 1), (9, 1)));
        var balance = f.Players.GetDiamond();
        var made = f.ViewAt(7, 1);

        f.Chain((7, 0), (7, 1));
        f.RunSeconds(0.4f);

        // The last number is the id of the merged block, the same kind of id that DoubleBlock
        // takes.
        Assert.Equal(new[] { ("UITipDoubleBlock", 9, made.Id) }, f.Dialogs);
        Assert.Equal(balance, f.Players.GetDiamond());
        f.RunUntilIdle();
    }

    [Fact]
    public void Doubling_refreshes_the_block_and_runs_the_milestones_for_its_new_value()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (3, 2, 9));
        var f = new BoardFixture().Start(rows, new DataSource((6, 1), (9, 2)));
        var view = f.ViewAt(3, 2);
        var balance = f.Players.GetDiamond();

        // Called directly, without a chain. The label still reads 512 after 0.2 s and changes
        // later in the animation.
        f.Board.DoubleBlock(view.Id);
        f.RunSeconds(0.2f);
        Assert.Equal("512", view.textNum.text);
        f.RunUntilIdle();

        Assert.Equal(10, view.Index);
        Assert.Equal("1024", view.textNum.text);
        Assert.Equal(Vector3.One, view.trans.localScale);
        // A doubled block earns the same kind of reward as a merged one: 30 for power 10, after 29
        // for power 9.
        Assert.Equal(balance + 30, f.Players.GetDiamond());
        Assert.Equal(("UITipUnLockBlock", 10, 30), f.Dialogs[0]);
    }

    [Fact]
    public void First_2048_on_a_2_to_64_board_queues_unlock_new_value_retired_value_then_removes_every_2()
    {
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 10), (7, 1, 10), (2, 2, 1), (4, 4, 1), (0, 0, 1));
        var f = new BoardFixture().Start(rows);
        var twos = new[] { f.ViewAt(2, 2), f.ViewAt(4, 4), f.ViewAt(0, 0) };
        var balance = f.Players.GetDiamond();
        // Latches whether each 2 was ever hidden. Removed views come back with new values, so
        // looking only at the end would miss it.
        var hidden = new bool[twos.Length];

        f.Chain((7, 0), (7, 1));
        // Stops when nothing plays and nothing waits, with a cap of 600 frames.
        for (var i = 0; i < 600 && (SequenceQueue.playing || SequenceQueue.sequences.Count > 0); i++)
        {
            f.Host.Step();
            for (var t = 0; t < twos.Length; t++) hidden[t] |= !twos[t].content.activeSelf;
        }

        Assert.Equal(balance + 31, f.Players.GetDiamond());
        // The order matters: the 2048 is announced first, then the new value 128 (power 7), then
        // the retired value 2 (power 1).
        Assert.Equal(new[] { ("UITipUnLockBlock", 11, 31), ("UITipAddNewBlock", 7, -1), ("UITipDeleteBlock", 1, -1) }, f.Dialogs);
        Assert.All(hidden, Assert.True);
        f.RunUntilIdle();
        foreach (var view in f.Board.itemBlockDic.Values)
        {
            Assert.True(view.Index > 1);
            Assert.Equal(view.GetBoardPos(), view.trans.anchoredPosition);
            Assert.True(view.content.activeSelf);
        }
        // The range moves up by one, from powers 1 to 6 to powers 2 to 7, so new blocks can no
        // longer be 2s.
        Assert.Equal(new List<int> { 2, 3, 4, 5, 6, 7 }, f.Board.GetIndexList());
    }

    [Fact]
    public void Hammer_removes_the_block_it_lands_on_and_reports_once()
    {
        var f = new BoardFixture().Start(BoardFixture.Filler());
        var target = f.ViewAt(0, 3);
        var below = f.ViewAt(1, 3);
        var calls = 0;
        f.Board.SetUsingProp(PropType.hammer);
        f.Board.SetUsingPropCallback(() => calls++);

        f.Chain((0, 3));
        // The prop is used up by the tap itself, while the selection mark stays on until the
        // animation is over.
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.True(target.imgSelect.activeSelf);
        f.RunUntilIdle();

        Assert.Equal(1, calls);
        Assert.Null(f.Board.usingPropCallback);
        // Nothing lies above row 0, so the same view returns to its own cell with a new block and
        // the one below stays put.
        Assert.Equal((0, 3), (target.X, target.Y));
        Assert.Equal((1, 3), (below.X, below.Y));
        Assert.False(target.imgSelect.activeSelf);
        Assert.Equal(target.GetBoardPos(), target.trans.anchoredPosition);
        Assert.NotEmpty(f.NoMoreMove);
    }

    [Fact]
    public void Swap_needs_two_different_blocks_and_exchanges_their_cells()
    {
        var f = new BoardFixture().Start(BoardFixture.Filler());
        var a = f.ViewAt(4, 1);
        var b = f.ViewAt(2, 3);
        var calls = 0;
        f.Board.SetUsingProp(PropType.swap);
        f.Board.SetUsingPropCallback(() => calls++);

        f.Chain((4, 1));
        // A second tap on the same block cancels the choice and keeps the prop armed for the next
        // two taps.
        f.Chain((4, 1));
        Assert.Empty(f.Board.swapList!);
        Assert.False(a.imgSelect.activeSelf);

        f.Chain((4, 1));
        f.Chain((2, 3));
        Assert.Equal(PropType.none, f.Board.usingProp);
        f.RunUntilIdle();

        Assert.Equal(1, calls);
        // The views themselves trade cells, so each must also come to rest at the other's
        // position.
        Assert.Equal((2, 3), (a.X, a.Y));
        Assert.Equal((4, 1), (b.X, b.Y));
        Assert.Equal(a.GetBoardPos(), a.trans.anchoredPosition);
        Assert.False(a.imgSelect.activeSelf || b.imgSelect.activeSelf);
    }

    [Fact]
    public void Restart_deals_a_new_board_on_the_same_views_and_drops_it_in()
    {
        var f = new BoardFixture().Start(BoardFixture.Filler());
        var views = new List<ItemBlock>(f.Board.itemBlockDic.Values);
        // Armed so that the restart has something to clear.
        f.Board.SetUsingProp(PropType.hammer);

        f.Board.RestartGame(new DataSource());
        f.Host.Step();
        Assert.True(f.Board.spawnAniming);
        Assert.Equal(PropType.none, f.Board.usingProp);
        f.RunUntilIdle();

        // The same view objects in the same order, so a restart reuses them and has to refresh
        // their labels.
        Assert.Equal(views, new List<ItemBlock>(f.Board.itemBlockDic.Values));
        foreach (var view in views) Assert.Equal(BlockText(view.Index), view.textNum.text);
    }

    private static string BlockText(int index) => CalculatorZarvo.DisplayStr(index);
}
