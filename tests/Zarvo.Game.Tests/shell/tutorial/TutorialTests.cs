/*
 * Tests the tutorial at two levels: the rules of its small boards, called directly, and the whole
 * dialog, driven through pointer and key input on a headless host. The dialog tests start the real
 * shell to the home screen, open the tutorial, and wait for animations to finish before sending
 * the next input, since input during a transition is ignored. Helper methods turn block ids into
 * screen points or cursor moves, schedule the input on coming frames and step the host through
 * them. Progress is read from the dialog's board index, its blocks and its merge list.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

/// <summary>
/// Checks block numbering, linking and merging on the board data alone, without a scene or host.
/// </summary>
public class TutorialMapTests
{
    /// <summary>
    /// The layout has to be set before CreateDataBlock, which fills dataBlockDic from it.
    /// </summary>
    private static TutorialMap Board(int board)
    {
        var map = new TutorialMap(3);
        map.SetMap(new TutorailLevels(3).maps[board]);
        map.CreateDataBlock();
        return map;
    }

    [Fact]
    public void Blocks_are_numbered_row_by_row_from_the_top()
    {
        var map = Board(2);
        var cells = new List<(int, int, int)>();
        // Counting up from 0 to Count - 1 also checks that ids have no gaps, since a missing key
        // would throw.
        for (var id = 0; id < map.dataBlockDic.Count; id++)
        {
            var b = map.dataBlockDic[id];
            cells.Add((b.x, b.y, b.index));
        }
        Assert.Equal(new[] { (2, 1, 1), (2, 2, 1), (2, 3, 1), (3, 2, 2), (4, 2, 3), (5, 2, 4), (6, 3, 5) }, cells);
        Assert.Equal(new[] { (2, 1), (3, 1), (5, 3) }, new TutorailLevels(3).mapSizes.ConvertAll(s => (s.Height, s.Width)));
    }

    // Board, chain of ids, how many of them link, the merged index.
    [Theory]
    [InlineData(0, new[] { 0, 1 }, 2, 2)]
    [InlineData(1, new[] { 0, 1, 2 }, 3, 3)]
    [InlineData(1, new[] { 1, 2 }, 1, 0)] // a 2 then the 4: the first two must match
    [InlineData(1, new[] { 0, 2 }, 1, 0)] // not neighbours
    [InlineData(2, new[] { 0, 1, 2, 3, 4, 5, 6 }, 7, 7)] // the traced chain: 128
    [InlineData(2, new[] { 0, 1 }, 2, 2)]
    [InlineData(2, new[] { 1, 2, 3 }, 3, 3)] // 2, 2, then the 4 diagonally below
    [InlineData(2, new[] { 0, 2 }, 1, 0)]
    [InlineData(2, new[] { 0, 1, 0 }, 2, 2)] // a linked block is refused
    [InlineData(2, new[] { 0, 1, 2, 4 }, 3, 3)] // the 8 is not next to the last 2
    public void The_chain_rule_accepts_what_the_game_accepts(int board, int[] chain, int linked, int merged)
    {
        // An index is a power of two: 1 is a 2, 2 is a 4, 3 is an 8. The merged index belongs to
        // the sum rounded up to such a power: 2 + 2 + 2 = 6 gives 3 (8), and the full chain 2 + 2
        // + 2 + 4 + 8 + 16 + 32 = 66 gives 7 (128).
        var map = Board(board);
        var accepted = 0;
        // A refused id does not end the chain; the ids after it are still tried, and only accepted
        // ones are counted.
        foreach (var id in chain)
            if (map.AddtoMergeList(id)) accepted++;
        Assert.Equal(linked, accepted);
        // Read before MergeClear, while the list is still as the chain left it. A single linked
        // block gives 0.
        Assert.Equal(merged, map.GetMergedIndex());
        Assert.Equal(linked >= 2, map.MergeClear());
        // After a merge the last linked block carries the result, so its index must equal the one
        // announced before.
        if (linked >= 2) Assert.Equal(merged, map.GetLastInfoInList()!.index);
    }

    [Fact]
    public void A_single_block_merges_nothing_and_an_unknown_id_is_refused()
    {
        var map = Board(0);
        // Board 0 has only the ids 0 and 1, so 9 must be turned down by the return value and not
        // by an exception.
        Assert.False(map.AddtoMergeList(9));
        Assert.True(map.AddtoMergeList(0));
        Assert.False(map.MergeClear());
        // The failed merge must leave the lone block at its old value.
        Assert.Equal(1, map.dataBlockDic[0].index);
        map.RemoveAll();
        Assert.Null(map.GetLastInfoInList());
    }
}

/// <summary>The tutorial dialog after the real start-up, driven through the pointer.</summary>
public class TutorialDialogTests
{
    private readonly HeadlessHost host;
    private readonly UIManager manager;

    /// <summary>
    /// Goes through the normal start-up to the home screen with a fixed seed, so each test begins
    /// from the same state.
    /// </summary>
    public TutorialDialogTests()
    {
        var world = new HeadlessWorld(seed: 5);
        host = world.Host;
        manager = world.StartToHome(settleFrames: 1);
    }

    /// <summary>
    /// Returns once the opening animation has settled, so the caller can send input at once.
    /// </summary>
    private UITutorial Open(bool withClose)
    {
        manager.ShowUITutorial(withClose);
        var tutorial = World.Scene.FindFirstActive<UITutorial>()!;
        Settle(tutorial);
        return tutorial;
    }

    [Fact]
    public void The_first_board_is_laid_out_before_the_dialog_shows()
    {
        // Created directly instead of through ShowUITutorial, because the callback must be
        // attached before Show runs.
        var tutorial = manager.CreateWhenAbsent<UITutorial>(null, manager.uiCanvas, TutorialTemplate.Name)!;
        // Starting at -1 tells a callback that never ran apart from one that found no blocks.
        var blocksAtShow = -1;
        tutorial.beforeShowCallback = () => blocksAtShow = tutorial.Blocks.Count;
        tutorial.Show(true);
        Assert.Equal(2, blocksAtShow);
        // Its hand loop runs as it would after the old order.
        for (var i = 0; i < 600 && !tutorial.HandVisible; i++) host.Step();
        Assert.True(tutorial.HandVisible);
    }

    /// <summary>
    /// Steps until neither the dialog nor the shared sequence queue is animating, then a little
    /// longer. The limit of 300 frames keeps a stuck animation from hanging the test; the caller's
    /// next assertion has to notice it.
    /// </summary>
    private void Settle(UITutorial tutorial)
    {
        for (var i = 0; i < 300 && (tutorial.Animing || SequenceQueue.playing); i++) host.Step();
        host.RunSeconds(0.4f);
    }

    /// <summary>
    /// World positions count y upwards and pointer input counts it downwards, so y is flipped: on a
    /// renderer 1280 high, a block at y 1000 is pressed at 280.
    /// </summary>
    private Vector2 Point(UITutorial tutorial, int id)
    {
        var world = tutorial.Blocks[id].trans.position;
        return new Vector2(world.X, host.Renderer.Height - world.Y);
    }

    /// <summary>Presses the first block, drags through the others a few frames apart and lets go on the last.</summary>
    private void Chain(UITutorial tutorial, params int[] ids)
    {
        // Input is scheduled ahead by frame. For three ids starting at frame f: down at f, nudge
        // at f + 2, moves at f + 5 and f + 8, release at f + 12.
        var frame = host.NextFrame;
        var first = Point(tutorial, ids[0]);
        host.Input.Down(frame, first.X, first.Y);
        // Off the block first: the drag starts past the threshold without reaching a neighbour.
        host.Input.Move(frame + 2, first.X + 12f, first.Y + 12f);
        for (var i = 1; i < ids.Length; i++)
        {
            var p = Point(tutorial, ids[i]);
            host.Input.Move(frame + 2 + 3 * i, p.X, p.Y);
        }
        var last = Point(tutorial, ids[^1]);
        host.Input.Up(frame + 3 + 3 * ids.Length, last.X, last.Y);
        // For three ids this is 13 steps, f to f + 12, so the method returns just after the
        // release. Callers use Settle to wait for the result, or skip it to test the transition
        // itself.
        host.Step(4 + 3 * ids.Length);
    }

    [Fact]
    public void Each_board_takes_its_chain_and_the_first_game_starts_after_the_closing_caption()
    {
        var tutorial = Open(false);
        Assert.Equal(0, tutorial.Index);
        Assert.False(tutorial.btnClose!.gameObject.activeSelf);
        // Integer arithmetic from left to right: 1280 * 840 / 1280 = 840, and 840 / 8 = 105.
        Assert.Equal(1280 * 840 / 1280 / 8, tutorial.BlockSize);

        // A single block is pressed and released; with nothing to merge, the board must stay.
        Chain(tutorial, 0);
        Settle(tutorial);
        Assert.Equal(0, tutorial.Index);

        Chain(tutorial, 0, 1);
        Settle(tutorial);
        Assert.Equal(1, tutorial.Index);

        // A 2 then the 4 is refused: the first two blocks must match.
        Chain(tutorial, 1, 2);
        Settle(tutorial);
        Assert.Equal(1, tutorial.Index);
        Chain(tutorial, 0, 1, 2);
        Settle(tutorial);
        Assert.Equal(2, tutorial.Index);

        // On the last board the first two 2s are enough: then the closing caption, 1 s in and 2 s up.
        Chain(tutorial, 0, 1);
        // At 2.5 seconds the caption is fully faded in but the dialog has not closed yet, so the
        // game screen must still be hidden.
        host.RunSeconds(2.5f);
        Assert.Equal(3, tutorial.Index);
        Assert.Equal(1f, tutorial.textShows[3]!.alpha, 3);
        Assert.False(manager.uiGame!.gameObject.activeSelf);
        // The rest of the caption's time and the closing both fit in these three seconds.
        host.RunSeconds(3f);
        Assert.True(Component.IsNone(tutorial));
        Assert.True(manager.uiGame.gameObject.activeSelf);
        Assert.False(manager.uiControl!.gameObject.activeSelf);
        // The first game deals its board and lets it drop in.
        host.RunSeconds(4f);
        var board = manager.uiGame.uiGameBoard!;
        Assert.NotNull(board.GetNumMap());
        Assert.Equal(40, board.itemBlockDic.Count);
        Assert.False(SequenceQueue.playing);
        // No block may stay hidden once the drop has ended.
        foreach (var view in board.itemBlockDic.Values) Assert.True(view.content.activeInHierarchy);

    }

    /// <summary>
    /// Each key gets a frame of its own, so the effect of one is in place before the caller reads
    /// the cursor for the next.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.Input.Press(host.NextFrame, key);
            host.Step();
        }
    }

    /// <summary>With the ring up: to each block in turn and Space on it, then Enter to let go.</summary>
    private void KeyChain(UITutorial tutorial, params int[] ids)
    {
        // The cursor's row is compared with the block's X and its column with Y. The position is
        // read again after each press, so the walk works from wherever the last block left the
        // cursor, provided every press moves it one cell.
        foreach (var id in ids)
        {
            var block = tutorial.Blocks[id];
            while (tutorial.Keys.Cursor.Row != block.X) Press(tutorial.Keys.Cursor.Row < block.X ? Key.Down : Key.Up);
            while (tutorial.Keys.Cursor.Column != block.Y) Press(tutorial.Keys.Cursor.Column < block.Y ? Key.Right : Key.Left);
            Press(Key.Space);
        }
        Press(Key.Enter);
    }

    [Fact]
    public void A_new_player_gets_through_every_board_with_keys_alone()
    {
        var tutorial = Open(false);
        // The first Enter only brings up the cursor ring, which KeyChain needs to have showing.
        Press(Key.Enter);
        Assert.True(tutorial.Keys.CursorShown);
        // Escape drops a chain drawn with keys and leaves the tutorial open.
        var first = tutorial.Blocks[0];
        while (tutorial.Keys.Cursor.Row != first.X) Press(tutorial.Keys.Cursor.Row < first.X ? Key.Down : Key.Up);
        while (tutorial.Keys.Cursor.Column != first.Y) Press(tutorial.Keys.Cursor.Column < first.Y ? Key.Right : Key.Left);
        Press(Key.Space);
        Assert.Single(tutorial.Map.mergeIds);
        Press(Key.Escape);
        Assert.Empty(tutorial.Map.mergeIds);
        Assert.False(Component.IsNone(tutorial));
        Settle(tutorial);

        KeyChain(tutorial, 0, 1);
        Settle(tutorial);
        Assert.Equal(1, tutorial.Index);
        KeyChain(tutorial, 0, 1, 2);
        Settle(tutorial);
        Assert.Equal(2, tutorial.Index);
        KeyChain(tutorial, 0, 1);
        // Six seconds cover the merge, the closing caption and the dialog's closing.
        host.RunSeconds(6f);
        Assert.True(Component.IsNone(tutorial));
        Assert.True(manager.uiGame!.gameObject.activeSelf);
    }

    [Fact]
    public void Touches_during_a_transition_are_ignored_and_the_back_key_leaves_it_open()
    {
        var tutorial = Open(false);
        // No Settle here: the touch below has to fall inside the transition that the solved chain
        // starts.
        Chain(tutorial, 0, 1);
        Assert.True(tutorial.Animing || SequenceQueue.playing);
        var p = Point(tutorial, 0);
        host.Input.Down(host.NextFrame, p.X, p.Y);
        host.Step();
        Assert.Empty(tutorial.Map.mergeIds);
        host.Input.Up(host.NextFrame, p.X, p.Y);
        // Escape goes one frame after the release, so the two inputs are handled separately.
        host.Input.Press(host.NextFrame + 1, Key.Escape);
        host.Step(3);
        Settle(tutorial);
        Assert.False(Component.IsNone(tutorial));
        Assert.Equal(1, tutorial.Index);
    }

    [Fact]
    public void The_hand_traces_the_board_in_id_order_then_hides()
    {
        var tutorial = Open(false);
        var start = tutorial.Blocks[0].GetBoardPos();
        var end = tutorial.Blocks[1].GetBoardPos();
        // Every trace: the hand appears on block 0, moves to the last block, and hides there.
        var appeared = new List<Vector2>();
        var left = new List<Vector2>();
        // The hand is found hidden only after the fact, so the position from its last visible
        // frame is kept to show where it left.
        var last = Vector2.Zero;
        // Starting from the current state keeps a hand that is already showing from being counted
        // as a new appearance.
        var was = tutorial.HandVisible;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            var now = tutorial.HandVisible;
            if (now && !was) appeared.Add(tutorial.hand!.anchoredPosition);
            if (!now && was) left.Add(last);
            if (now) last = tutorial.hand!.anchoredPosition;
            was = now;
        }
        // Two appearances show that the trace repeats instead of running once.
        Assert.True(appeared.Count >= 2);
        Assert.All(appeared, p => Assert.Equal(start, p));
        // The last visible frame may fall just short of the end point, so one unit of distance is
        // allowed.
        Assert.All(left, p => Assert.True(Vector2.Distance(end, p) <= 1f));
    }

    [Fact]
    public void From_the_options_page_it_has_a_close_button_that_leads_back_there()
    {
        var options = manager.ShowUITipOption();
        manager.uiControl!.ShowUIOption();
        host.RunSeconds(0.5f);
        options!.btnHowToPlay!.onClick.Invoke();
        host.RunSeconds(0.5f);
        var tutorial = World.Scene.FindFirstActive<UITutorial>()!;
        Assert.NotNull(tutorial);
        Assert.True(tutorial.btnClose!.gameObject.activeSelf);
        Assert.False(manager.uiControl.gameObject.activeSelf);

        tutorial.btnClose.onClick.Invoke();
        host.RunSeconds(0.5f);
        Assert.True(Component.IsNone(tutorial));
        Assert.True(manager.uiControl.gameObject.activeSelf);
        // Closing must lead back to the options page, number 2, and not to the home page.
        Assert.Equal(2, manager.uiControl.CurrentPage);
        Assert.False(manager.uiGame!.gameObject.activeSelf);
    }

    [Fact]
    public void The_theme_colours_follow_the_stored_theme()
    {
        // Stored before the dialog opens, so the colours below come from the setting and not from
        // a later switch.
        SettingManager.Instance!.SetTheme(SettingManager.ThemeDark);
        var tutorial = Open(false);
        Assert.Equal(Color.FromRgba(0, 0, 0), tutorial.imgBg!.color);
        Assert.Equal(Color.FromRgba(20, 20, 20), tutorial.imgMask!.color);
        Assert.Equal(Color.FromRgba(225, 240, 255), tutorial.textWord1s[0]!.color);
        // The open dialog must take on the light colours from this call, although dark is the
        // theme stored above.
        tutorial.UpdateSkin(false);
        Assert.Equal(Color.FromRgba(34, 51, 70), tutorial.textWord1s[3]!.color);
        Assert.Equal(Color.FromRgba(139, 139, 150), tutorial.textWord2s[2]!.color);
    }
    [Fact]
    public void The_hand_waits_while_a_block_is_held_and_comes_back_after_a_chain_that_does_not_solve()
    {
        var tutorial = Open(false);
        var p = Point(tutorial, 0);
        host.Input.Down(host.NextFrame, p.X, p.Y);
        host.Step();
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            Assert.False(tutorial.HandVisible, $"the hand showed {i} frames into the hold");
        }

        host.Input.Up(host.NextFrame, p.X, p.Y);
        // The release ends a chain of one block, which solves nothing, so the hand must return to
        // the same board within 240 frames.
        var back = false;
        for (var i = 0; i < 240 && !back; i++)
        {
            host.Step();
            back = tutorial.HandVisible;
        }
        Assert.True(back);
    }

    [Fact]
    public void A_held_block_is_ringed_and_raised_and_the_rest_step_back_as_on_the_game_board()
    {
        var tutorial = Open(false);
        var p = Point(tutorial, 0);
        host.Input.Down(host.NextFrame, p.X, p.Y);
        // One frame takes in the press and the next leaves time for the look to follow; the
        // release below is given the same.
        host.Step(2);

        var held = tutorial.Blocks[0];
        Assert.True(held.content.Find("chainRing")!.activeSelf);
        Assert.Equal(ItemBlock.ChainedScale, held.contentTrans.localScale.X, 3);
        Assert.Equal(ItemBlock.DimmedAlpha, tutorial.Blocks[1].GetComponent<CanvasGroup>()!.alpha, 3);

        host.Input.Up(host.NextFrame, p.X, p.Y);
        host.Step(2);
        Assert.False(held.content.Find("chainRing")!.activeSelf);
        Assert.Equal(1f, tutorial.Blocks[1].GetComponent<CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void The_solved_chain_flies_into_its_last_block_and_the_next_board_grows_in_at_its_cells()
    {
        var tutorial = Open(false);
        // Block and target are taken now, while Blocks still holds the first board.
        var carried = tutorial.Blocks[0];
        var target = tutorial.Blocks[1].trans.anchoredPosition;
        Chain(tutorial, 0, 1);

        // Carried, not gone: the face stays in sight, a little smaller, until it reaches the last block.
        host.RunSeconds(0.2f);
        Assert.True(carried.content.activeSelf);
        Assert.Equal(ItemBlock.CarriedScale, carried.contentTrans.localScale.X, 3);
        // By 0.8 seconds after the chain the flight is over: the face is hidden and the block
        // rests on its target.
        host.RunSeconds(0.6f);
        Assert.False(carried.content.activeSelf);
        Assert.True(Vector2.Distance(target, carried.trans.anchoredPosition) < 0.5f);

        // The next board: no block is ever above its cell (none crosses the caption on the way in).
        for (var i = 0; i < 120 && tutorial.Index == 0; i++) host.Step();
        Assert.Equal(1, tutorial.Index);
        for (var i = 0; i < 30; i++)
        {
            // Blocks that are not active yet are skipped; the active ones must sit exactly on
            // their cells from their first frame.
            foreach (var view in tutorial.Blocks.Values)
                if (view.gameObject.activeSelf) Assert.Equal(view.GetBoardPos(), view.trans.anchoredPosition);
            host.Step();
        }
    }

    [Fact]
    public void A_new_players_tutorial_keeps_the_banner_away_and_the_one_from_the_options_page_does_not()
    {
        var sdk = AdSdk.Instance!;
        var tutorial = Open(false);
        Assert.True(tutorial.ForNewPlayer);
        // A missing callback would count as true here, so this also proves that the tutorial has
        // installed one that refuses the banner.
        Assert.False(sdk.checkShowBannerCallback?.Invoke() ?? true);
        Assert.False(sdk.isShowBanner);

        // The flag changes while the dialog stays open, so the answer must follow its current
        // value.
        tutorial.ForNewPlayer = false;
        Assert.True(sdk.checkShowBannerCallback?.Invoke() ?? true);
    }
}
