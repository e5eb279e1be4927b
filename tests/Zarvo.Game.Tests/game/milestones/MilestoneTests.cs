/*
 * Drives merge milestones on the game screen from touch input to dialog, and checks the diamond
 * balance, the counter and the board along the way. Blocks are named by index, the power of two
 * they show: 8 is 256, 9 is 512, 11 is 2048. A test builds a MilestoneFixture on a prepared board,
 * plays a move with Chain, picks up the dialog with WaitFor, answers it through its buttons and
 * lets RunUntilIdle play the rest. State moves at different speeds: block index and balance change
 * at once, while block texts and the shown diamond number follow later. SequenceQueue stays in its
 * playing state while a milestone dialog waits for its answer, so the dialogs of one move come one
 * by one.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// The game screen as the shell builds it (board, top panel with the diamond counter) on the headless host, a
/// prepared board dealt through the board view, and the milestone dialogs answered by hand.
/// </summary>
internal sealed class MilestoneFixture : TestWorld
{
    public readonly UIManager Manager;
    public readonly UIGame Game;
    /// <summary>
    /// Filled by the static Opened event, in opening order. What Optional holds depends on the
    /// dialog: the reward for an unlock (29 for 512), the id of the merged block for a doubling
    /// offer, and -1 for the new-value and retired-value dialogs.
    /// </summary>
    public readonly List<(UITipUpdateBlock Dialog, int Target, int Optional)> Opened = new();

    /// <summary>
    /// A null source leaves the choice of range and highest value to the board's own default, and a
    /// negative diamonds keeps the balance the player starts with. Tests that depend on an exact
    /// price pass a balance, the others compare against a value read beforehand.
    /// </summary>
    public MilestoneFixture(string[] rows, DataSource? source = null, int diamonds = -1) : base(seed: 3)
    {
        // These boards test the milestones: the player has already met the rating prompt.
        Vek.RateController.Instance!.SetRated(true);
        PlayerManager.Instance!.Init();
        Manager = ShellScene.Build();
        Manager.Init();
        Manager.uiLoading!.gameObject.SetActive(false);
        Game = Manager.uiGame!;
        Game.Show(false);
        Host.Step();
        if (diamonds >= 0)
        {
            // Spending the whole balance first makes the later AddDiamond set an exact amount,
            // whatever the player started with. With 249 requested the balance is 249, not the
            // starting amount plus 249.
            Players.UseDiamond(Players.GetDiamond());
            Players.AddDiamond(diamonds);
        }
        // The prepared rows must be in the board before StartGame runs, since the tests address
        // blocks by the cells given here.
        Board.Init(source, BoardFixture.Grid(rows));
        Game.StartGame();
        // Attached after StartGame but before the run to idle, so Opened also records a dialog
        // that comes up while the board settles. Tests that read Opened[0] rely on nothing having
        // opened by the time the constructor returns.
        UITipUpdateBlock.Opened += (d, t, o) => Opened.Add((d, t, o));
        RunUntilIdle();
    }

    public UIGameBoard Board => Game.uiGameBoard!;
    public PlayerManager Players => PlayerManager.Instance!;

    /// <summary>The diamond number the counter shows.</summary>
    public int Shown => int.Parse(Game.uiTopGameInfo!.textDiamond!.text, System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>
    /// Fails at once when the dialog is not open, which suits a test that knows the moment it must
    /// be there. Use WaitFor when the dialog may still be on its way, and Live when its absence is
    /// the point.
    /// </summary>
    public T Dialog<T>() where T : UITipUpdateBlock =>
        Manager.floatCanvas!.gameObject.GetComponentInChildren<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " open");

    public T? Live<T>() where T : UITipUpdateBlock => Manager.floatCanvas!.gameObject.GetComponentInChildren<T>();

    public ItemBlock ViewAt(int x, int y) => BoardFixture.ViewAt(Board, x, y);

    /// <summary>Press on the first cell, drag through the others a frame apart, release.</summary>
    public void Chain(params (int X, int Y)[] path)
    {
        // The whole gesture is scheduled ahead from the next frame and then played by a single
        // Step call. For two cells that is down at frame, move at frame + 1 and up at frame + 2,
        // so path.Length + 1 = 3 steps are needed to include the release. An empty path is not
        // supported, because path[^1] would throw.
        var frame = Host.NextFrame;
        for (var i = 0; i < path.Length; i++)
        {
            var p = Point(path[i]);
            if (i == 0) Host.Input.Down(frame, p.X, p.Y);
            else Host.Input.Move(frame + i, p.X, p.Y);
        }
        var end = Point(path[^1]);
        Host.Input.Up(frame + path.Length, end.X, end.Y);
        Host.Step(path.Length + 1);
    }

    private Vector2 Point((int X, int Y) cell)
    {
        var p = ViewAt(cell.X, cell.Y).trans.position;
        // The view's position has y growing upwards while the input takes y from the top edge,
        // hence the flip. Points are taken before any frame is stepped, so the board should be at
        // rest when Chain is called.
        return new Vector2(p.X, Screen.height - p.Y);
    }

    /// <summary>Steps until a dialog of the type is open and has finished popping in.</summary>
    public T WaitFor<T>(float limitSeconds = 10f) where T : UITipUpdateBlock
    {
        // The limit is converted to a number of frames, so the timeout does not depend on how fast
        // the machine runs. The check comes before the step, which means a dialog that is already
        // open is found without advancing the world.
        for (var i = 0; i < (int)(limitSeconds / Frame); i++)
        {
            var d = Live<T>();
            if (d is not null)
            {
                // Popped in, and the carousel has slid.
                RunSeconds(0.7f);
                return d;
            }
            Host.Step();
        }
        throw new TimeoutException("no " + typeof(T).Name + " opened");
    }

    public void RunUntilIdle(float limitSeconds = 20f) => BoardFixture.RunUntilIdle(Host, Game, limitSeconds);

    /// <summary>Every block shows the model's value, in the model's colour, in its own cell.</summary>
    public void AssertViewsMatchModel()
    {
        // Only meaningful once animations have ended: during a move the model is ahead of the
        // views, so the text comparison would fail on a block whose index has changed but whose
        // number has not been redrawn.
        foreach (var view in Board.itemBlockDic.Values)
        {
            Assert.Equal(CalculatorZarvo.DisplayStr(view.Index), view.textNum.text);
            Assert.Equal(DataColor.GetColor(view.Index), view.imgBg.color);
            Assert.True(view.content.activeSelf, $"block {view.Id} hidden");
            Assert.Equal(view.GetBoardPos(), view.trans.anchoredPosition);
        }
    }

    /// <summary>
    /// A hidden square counts as an empty string, whatever text its label still carries. That lets
    /// Labels express a missing neighbour, such as the one left of 2, as "" in the expected array.
    /// </summary>
    public static string Label(UITipUpdateBlock dialog, int i)
    {
        var label = dialog.textsNum[i]!;
        return label.gameObject.parent!.activeSelf ? label.text : "";
    }

    public static string[] Labels(UITipUpdateBlock dialog)
    {
        var texts = new string[dialog.textsNum.Length];
        for (var i = 0; i < texts.Length; i++) texts[i] = Label(dialog, i);
        return texts;
    }
}

public class MilestoneTests
{
    /// <summary>
    /// Tweened positions end close to their target but need not match it bit for bit, so a distance
    /// under 0.01 is accepted.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Cells are (row from the top, column, index) and are laid over the filler rows, so (7, 0, 8)
    /// puts a 256 in the bottom left corner.
    /// </summary>
    private static string[] Board(params (int X, int Y, int Index)[] cells) => BoardFixture.With(BoardFixture.Filler(), cells);

    /// <summary>
    /// Two 256 blocks merge into the first 512, index 9, whose reward is 29. The balance has it
    /// right after the chain, but the counter must keep the old number until the player claims and
    /// the diamonds arrive, so both are checked separately.
    /// </summary>
    [Fact]
    public void First_512_pays_29_at_once_and_the_unlock_dialog_holds_the_queue_until_the_claimed_diamonds_land()
    {
        var f = new MilestoneFixture(Board((7, 0, 8), (7, 1, 8)));
        var balance = f.Players.GetDiamond();
        var shown = f.Shown;

        f.Chain((7, 0), (7, 1));
        Assert.Equal(balance + 29, f.Players.GetDiamond());
        var tip = f.WaitFor<UITipUnLockBlock>();

        // WaitFor has already run 0.7 s past the opening, so an unchanged counter here shows that
        // it waits for the claim and not just for the next frame.
        Assert.Equal(shown, f.Shown);
        Assert.Equal((9, 29), (f.Opened[0].Target, f.Opened[0].Optional));
        Assert.Equal("29", tip.textReward!.text);
        Assert.Equal(new[] { "256", "512", "1024" }, MilestoneFixture.Labels(tip));
        Assert.Equal(DataColor.GetColor(9), tip.textsNum[1]!.gameObject.parent!.GetComponent<Image>()!.color);
        Assert.Equal(DataColor.GetTextColor(9), tip.textsNum[1]!.color);
        // The carousel has put the new value in the middle, large.
        Near(Vector2.Zero, tip.rtBlocks[1]!.anchoredPosition);
        Near(new Vector2(150f, 150f), tip.rtBlocks[1]!.sizeDelta);
        Near(new Vector2(-170f, 0f), tip.rtBlocks[0]!.anchoredPosition);
        Assert.True(tip.mNormal!.activeSelf);
        Assert.False(tip.mComplete!.activeSelf);
        // While the dialog is open the queue is held and the board still reports a running line
        // animation, which is how further chains are kept out.
        Assert.True(SequenceQueue.playing);
        Assert.True(f.Board.IsDrawingLineAnim());

        tip.btnConfirm2!.onClick.Invoke();
        // The closing is checked in stages counted from the claim: at 1.5 s the counter is up but
        // the dialog still exists, at 2.4 s it is gone, and at 2.75 s the queue is free. Changing
        // one of the dialog's delays shifts the later checks too.
        f.RunSeconds(1.5f);
        Assert.Equal(shown + 29, f.Shown);
        Assert.False(Component.IsNone(tip));
        f.RunSeconds(0.9f);
        Assert.True(Component.IsNone(tip));
        // The rating prompt's step follows 0.3 s later and releases the queue.
        f.RunSeconds(0.35f);
        Assert.False(SequenceQueue.playing);
        Assert.Equal(balance + 29, f.Players.GetDiamond());
    }

    /// <summary>
    /// The bands are symmetric around the centre: under 66 gives 5, 66 to 154 gives 4, 154 to 225
    /// gives 3 and beyond that 2. Inside a band the previous value differs from the expected one,
    /// so simply returning it would fail. On an edge the previous value must survive, even one that
    /// belongs to neither side: -225 lies between 2 and 3, yet a previous 4 stays 4.
    /// </summary>
    [Theory]
    [InlineData(-260f, 5, 2)]
    [InlineData(-200f, 5, 3)]
    [InlineData(-100f, 2, 4)]
    [InlineData(0f, 2, 5)]
    [InlineData(100f, 2, 4)]
    [InlineData(200f, 2, 3)]
    [InlineData(240f, 5, 2)]
    [InlineData(-225f, 4, 4)]
    [InlineData(-154f, 2, 2)]
    [InlineData(-66f, 3, 3)]
    [InlineData(66f, 4, 4)]
    [InlineData(154f, 5, 5)]
    [InlineData(225f, 3, 3)]
    public void Multiplier_follows_the_arrow_and_keeps_its_value_exactly_on_a_boundary(float x, int previous, int times) =>
        Assert.Equal(times, UITipUnLockBlock.TimesAt(x, previous));

    [Fact]
    public void The_claim_label_follows_the_sweeping_arrow_and_a_video_that_is_not_ready_only_shows_the_toast()
    {
        var f = new MilestoneFixture(Board((7, 0, 8), (7, 1, 8)));
        f.Chain((7, 0), (7, 1));
        var tip = f.WaitFor<UITipUnLockBlock>();

        var seen = new HashSet<string>();
        // 120 frames have to be enough for the arrow to pass through all four bands. The set
        // comparison also fails if a label outside x2 to x5 ever appears.
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step();
            seen.Add(tip.textClaim!.text);
        }
        Assert.Equal(new HashSet<string> { "CLAIM x2", "CLAIM x3", "CLAIM x4", "CLAIM x5" }, seen);

        // The sweep has to be paused first, or its tween would overwrite the positions set by
        // hand. At 10 the label becomes x5, and 66 is an edge, so the next frame must keep that
        // x5.
        tip.rewardTimesAni!.Tween!.Pause();
        tip.rtArrow!.anchoredPosition = new Vector2(10f, tip.rtArrow.anchoredPosition.Y);
        f.Host.Step();
        Assert.Equal("CLAIM x5", tip.textClaim!.text);
        tip.rtArrow.anchoredPosition = new Vector2(66f, tip.rtArrow.anchoredPosition.Y);
        f.Host.Step();
        Assert.Equal("CLAIM x5", tip.textClaim.text);

        tip.BtnVideo!.onClick.Invoke();
        f.Host.Step();
        Assert.Equal("Video not ready yet", f.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>()!.textMesg!.text);
        Assert.False(tip.isWatchingAd);
        Assert.False(tip.IsClosing);
        Assert.True(SequenceQueue.playing);
    }

    /// <summary>
    /// The merge has already paid the plain 30, so a video at x5 adds only the difference: 5 * 30 -
    /// 30 = 120, which brings the total to 150. The source starts with 512 as the highest value, so
    /// that 1024 is a first.
    /// </summary>
    [Fact]
    public void A_video_at_x5_on_the_1024_unlock_credits_120_more_and_the_counter_rises_by_150_when_the_diamonds_land()
    {
        var f = new MilestoneFixture(Board((7, 0, 9), (7, 1, 9)), new DataSource((6, 1), (9, 1)));
        var balance = f.Players.GetDiamond();
        var shown = f.Shown;
        f.Chain((7, 0), (7, 1));
        var tip = f.WaitFor<UITipUnLockBlock>();
        Assert.Equal("30", tip.textReward!.text);

        tip.AfterVideo(5);
        Assert.Equal(balance + 150, f.Players.GetDiamond());
        Assert.Equal(1, f.Players.GetGameAnalyticsInfo().watchAd);
        // Claiming again and repeating the video callback must pay nothing, since the first
        // AfterVideo has settled the reward.
        tip.btnConfirm2!.onClick.Invoke();
        tip.AfterVideo(5);
        Assert.Equal(balance + 150, f.Players.GetDiamond());

        f.RunSeconds(1.5f);
        Assert.Equal(shown + 150, f.Shown);
        f.RunUntilIdle();
        Assert.True(Component.IsNone(tip));
        Assert.Equal(shown + 150, f.Shown);
    }

    /// <summary>
    /// A 512 already lies at (0, 4) and the source names 9 as the highest value, so merging the two
    /// 256 blocks makes a second 512. That leads to the doubling offer instead of an unlock.
    /// </summary>
    private static MilestoneFixture SecondBlockOf512(int diamonds) =>
        new(Board((7, 0, 8), (7, 1, 8), (0, 4, 9)), new DataSource((6, 1), (9, 1)), diamonds);

    /// <summary>
    /// The balance is one diamond below the price of 250. A refused tap must leave the offer open,
    /// the block at 512 and the queue held, so the player can still decide; only closing the offer
    /// lets play go on.
    /// </summary>
    [Fact]
    public void Second_512_offers_doubling_for_250_during_the_merge_and_an_unaffordable_tap_only_shows_the_toast()
    {
        var f = SecondBlockOf512(249);
        // The merged block lives on in the last cell of the chain, so the view taken here before
        // the move is the one whose index becomes 9 and whose id the offer carries.
        var made = f.ViewAt(7, 1);
        f.Chain((7, 0), (7, 1));
        f.RunSeconds(0.35f);
        var offer = f.Dialog<UITipDoubleBlock>();
        Assert.Equal((9, made.Id), (f.Opened[0].Target, f.Opened[0].Optional));
        Assert.NotNull(offer.callBack);
        f.RunSeconds(0.5f);

        Assert.Equal("250", offer.textCost!.text);
        Assert.Equal("512 Created again!", offer.textBlockInfo!.text);
        Assert.Equal(new[] { "512", "1024" }, MilestoneFixture.Labels(offer));
        Assert.Equal(DataColor.GetColor(10), offer.textsNum[1]!.gameObject.parent!.GetComponent<Image>()!.color);

        offer.btnConfirm!.onClick.Invoke();
        f.Host.Step();
        Assert.Equal("NOT ENOUGH DIAMOND", f.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>()!.textMesg!.text);
        Assert.Equal(249, f.Players.GetDiamond());
        Assert.Equal(9, made.Index);
        f.RunSeconds(2f);
        Assert.False(Component.IsNone(offer));
        Assert.True(SequenceQueue.playing);

        offer.btnClose!.onClick.Invoke();
        f.RunUntilIdle();
        Assert.True(Component.IsNone(offer));
        Assert.Equal(9, made.Index);
        Assert.Equal(249, f.Players.GetDiamond());
        // One entry means that neither the refused tap nor the close raised another dialog, and
        // that a repeated 512 earns no unlock of its own.
        Assert.Single(f.Opened);
        f.AssertViewsMatchModel();
    }

    /// <summary>
    /// Follows the money through both dialogs: 600 - 250 = 350 on accepting, then + 30 for the
    /// first 1024 gives 380. The block's index, its tally and the player's highest value change
    /// inside the click, while its text still reads 512 until the animation gets there.
    /// </summary>
    [Fact]
    public void Accepting_doubles_in_the_model_at_once_charges_once_and_the_doubled_value_then_earns_its_unlock()
    {
        // Enough for two doublings: a second charge would go through.
        var f = SecondBlockOf512(600);
        var made = f.ViewAt(7, 1);
        var tally = f.Players.GetCountByIndex(10);
        f.Chain((7, 0), (7, 1));
        var offer = f.WaitFor<UITipDoubleBlock>();
        f.RunSeconds(1f);
        var shown = f.Shown;

        // Three answers arrive without a frame between them. Only the first may count, so the
        // balance must be 350, not 100, and the back key must not turn the accepted offer into a
        // declined one.
        offer.btnConfirm!.onClick.Invoke();
        offer.btnConfirm.onClick.Invoke();
        offer.BackKey();
        Assert.Equal(10, made.Index);
        Assert.Equal(350, f.Players.GetDiamond());
        Assert.Equal(tally + 1, f.Players.GetCountByIndex(10));
        Assert.Equal(10, f.Players.GetMaxIndex());
        Assert.Equal("512", made.textNum.text);

        var unlock = f.WaitFor<UITipUnLockBlock>();
        Assert.True(Component.IsNone(offer));
        // At this moment the counter shows the charge but not yet the 30 from the unlock, so it
        // trails the balance by 30 until that dialog is claimed.
        Assert.Equal(shown - 250, f.Shown);
        Assert.Equal("1024", made.textNum.text);
        Assert.Equal((10, 30), (f.Opened[^1].Target, f.Opened[^1].Optional));
        Assert.Equal(380, f.Players.GetDiamond());
        unlock.btnConfirm2!.onClick.Invoke();
        f.RunUntilIdle();
        Assert.Equal(tally + 1, f.Players.GetCountByIndex(10));
        Assert.Equal(380, f.Players.GetDiamond());
        Assert.Equal(f.Players.GetDiamond(), f.Shown);
        Assert.False(SequenceQueue.playing);
        f.AssertViewsMatchModel();
    }

    /// <summary>
    /// Destroys the offer one frame after it was accepted, so its closing animation cannot finish.
    /// The charge (300 - 250 = 50) and the new index were applied in the click and must stand, and
    /// the queue must still move on to the 1024 unlock, or the game would hang.
    /// </summary>
    [Fact]
    public void A_close_interrupted_after_the_charge_keeps_the_doubling_and_still_releases_the_queue()
    {
        var f = SecondBlockOf512(300);
        var made = f.ViewAt(7, 1);
        f.Chain((7, 0), (7, 1));
        var offer = f.WaitFor<UITipDoubleBlock>();
        f.RunSeconds(1f);

        offer.btnConfirm!.onClick.Invoke();
        f.Host.Step();
        offer.gameObject.Destroy();

        Assert.Equal(10, made.Index);
        Assert.Equal(50, f.Players.GetDiamond());
        var unlock = f.WaitFor<UITipUnLockBlock>();
        unlock.btnConfirm2!.onClick.Invoke();
        f.RunUntilIdle();
        Assert.Equal("1024", made.textNum.text);
        Assert.False(SequenceQueue.playing);
    }

    /// <summary>
    /// Making another 2048 retires the 2s: the model gives those blocks new values straight away
    /// while their views still read "2". Normally the range dialogs come before the redraw, but
    /// after a doubling to 4096 they are not shown, so the views have to catch up without them.
    /// </summary>
    [Fact]
    public void Accepting_a_doubling_in_a_move_that_retired_the_2s_drops_their_dialogs_but_every_block_still_shows_the_model()
    {
        var rows = Board((7, 0, 10), (7, 1, 10), (0, 4, 11), (2, 2, 1), (4, 4, 1), (0, 0, 1));
        var f = new MilestoneFixture(rows, new DataSource((6, 1), (11, 1)), 300);
        var twos = new[] { f.ViewAt(2, 2), f.ViewAt(4, 4), f.ViewAt(0, 0) };
        var made = f.ViewAt(7, 1);

        f.Chain((7, 0), (7, 1));
        var offer = f.WaitFor<UITipDoubleBlock>();
        f.RunSeconds(1f);
        Assert.All(twos, t => Assert.True(t.Index > 1));
        Assert.All(twos, t => Assert.Equal("2", t.textNum.text));

        offer.btnConfirm!.onClick.Invoke();
        Assert.Equal(12, made.Index);
        f.WaitFor<UITipUnLockBlock>().btnConfirm2!.onClick.Invoke();
        f.RunUntilIdle();

        Assert.DoesNotContain(f.Opened, o => o.Dialog is UITipAddNewBlock or UITipDeleteBlock);
        Assert.Equal("4096", made.textNum.text);
        f.AssertViewsMatchModel();
        foreach (var view in f.Board.itemBlockDic.Values) Assert.True(view.Index > 1);
    }

    /// <summary>
    /// The counterpart to accepting: the offer closes without a charge, the merged block stays at
    /// 2048 (index 11), and the new-value dialog and then the retired-value dialog appear for the
    /// same move.
    /// </summary>
    [Fact]
    public void Declining_the_offer_releases_the_queue_and_the_range_dialogs_of_the_same_move_follow()
    {
        var rows = Board((7, 0, 10), (7, 1, 10), (0, 4, 11), (2, 2, 1));
        var f = new MilestoneFixture(rows, new DataSource((6, 1), (11, 1)), 300);
        f.Chain((7, 0), (7, 1));
        f.WaitFor<UITipDoubleBlock>().OnBtnClose();
        f.WaitFor<UITipAddNewBlock>().OnBtnConfirm();
        f.WaitFor<UITipDeleteBlock>().OnBtnConfirm();
        f.RunUntilIdle();
        Assert.Equal(300, f.Players.GetDiamond());
        Assert.Equal(11, f.ViewAt(7, 1).Index);
        f.AssertViewsMatchModel();
    }

    /// <summary>
    /// Walks the longest chain of dialogs: unlock (11, reward 31), new value (7, which is 128),
    /// retired value (1, which is 2). After each of the first two there is a wait of some seconds
    /// to show that the next one does not open by itself, and the 2s must stay visible until the
    /// last is confirmed.
    /// </summary>
    [Fact]
    public void First_2048_on_a_2_to_64_board_shows_unlock_new_value_and_retired_value_one_after_another_then_removes_every_2()
    {
        var rows = Board((7, 0, 10), (7, 1, 10), (2, 2, 1), (4, 4, 1), (0, 0, 1));
        var f = new MilestoneFixture(rows);
        var balance = f.Players.GetDiamond();
        var twos = new[] { f.ViewAt(2, 2), f.ViewAt(4, 4), f.ViewAt(0, 0) };

        f.Chain((7, 0), (7, 1));
        var unlock = f.WaitFor<UITipUnLockBlock>();
        Assert.Equal(balance + 31, f.Players.GetDiamond());
        Assert.Equal("31", unlock.textReward!.text);
        f.RunSeconds(3f);
        Assert.Null(f.Live<UITipAddNewBlock>());
        Assert.All(twos, t => Assert.Equal("2", t.textNum.text));
        unlock.btnConfirm2!.onClick.Invoke();

        var added = f.WaitFor<UITipAddNewBlock>();
        Assert.True(Component.IsNone(unlock));
        Assert.Equal(new[] { "64", "128", "256" }, MilestoneFixture.Labels(added));
        Near(Vector2.Zero, added.rtBlocks[1]!.anchoredPosition);
        f.RunSeconds(2f);
        Assert.Null(f.Live<UITipDeleteBlock>());
        added.btnConfirm!.onClick.Invoke();

        var retired = f.WaitFor<UITipDeleteBlock>();
        Assert.Equal(new[] { "", "2", "4" }, MilestoneFixture.Labels(retired));
        Assert.All(twos, t => Assert.Equal("2", t.textNum.text));
        retired.btnConfirm!.onClick.Invoke();
        // A retired block is hidden only for a while before it returns with its new value, so the
        // end state cannot show it. Each frame is sampled and the flag latched once the content
        // has been seen inactive.
        var hidden = new bool[twos.Length];
        for (var i = 0; i < 300; i++)
        {
            f.Host.Step();
            for (var t = 0; t < twos.Length; t++) hidden[t] |= !twos[t].content.activeSelf;
        }
        f.RunUntilIdle();

        Assert.Equal(new[] { typeof(UITipUnLockBlock), typeof(UITipAddNewBlock), typeof(UITipDeleteBlock) },
            f.Opened.ConvertAll(o => o.Dialog.GetType()));
        Assert.Equal(new[] { (11, 31), (7, -1), (1, -1) }, f.Opened.ConvertAll(o => (o.Target, o.Optional)));
        Assert.All(hidden, Assert.True);
        foreach (var view in f.Board.itemBlockDic.Values) Assert.True(view.Index > 1);
        f.AssertViewsMatchModel();
    }

    /// <summary>
    /// The three squares show the value below, the value itself and the one above. Below 2 there is
    /// nothing, so the left square is hidden and the remaining pair is centred. For 256 the row
    /// starts at 0, 170 and 340 and slides by 170, which brings the middle square to 0 and hands it
    /// the large size.
    /// </summary>
    [Fact]
    public void Retired_value_1_hides_the_left_square_and_a_new_value_row_slides_one_step()
    {
        var f = new MilestoneFixture(BoardFixture.Filler());
        f.Manager.ShowUIUpdateBlockInfo<UITipDeleteBlock>(1);
        var retired = f.Dialog<UITipDeleteBlock>();
        Assert.Equal(new[] { "", "2", "4" }, MilestoneFixture.Labels(retired));
        Assert.Equal(DataColor.GetTextColor(2), retired.textsNum[2]!.color);
        // The two squares that show sit centred in the dialog as a group.
        var shown = retired.textsNum[1]!.gameObject.parent!.rectTransform.GetWorldBounds();
        var next = retired.textsNum[2]!.gameObject.parent!.rectTransform.GetWorldBounds();
        var card = retired.btnConfirm!.gameObject.rectTransform.GetWorldBounds();
        Assert.Equal(card.center.X, (shown.xMin + next.xMax) * 0.5f, 1);
        retired.OnBtnConfirm();
        f.RunSeconds(1f);

        f.Manager.ShowUIUpdateBlockInfo<UITipAddNewBlock>(8);
        var added = f.Dialog<UITipAddNewBlock>();
        var blocks = added.rtBlocks;
        Assert.Equal((Vector2.Zero, new Vector2(150f, 150f)), (blocks[0]!.anchoredPosition, blocks[0]!.sizeDelta));
        Assert.Equal(new Vector2(170f, 0f), blocks[1]!.anchoredPosition);
        Assert.Equal(new Vector2(340f, 0f), blocks[2]!.anchoredPosition);
        // After 0.3 s the row must still be at its starting place, and 0.35 s later it must have
        // arrived. This is why WaitFor lets 0.7 s pass before it hands a dialog over.
        f.RunSeconds(0.3f);
        Near(new Vector2(170f, 0f), blocks[1]!.anchoredPosition);
        f.RunSeconds(0.35f);
        Near(new Vector2(-170f, 0f), blocks[0]!.anchoredPosition);
        Near(new Vector2(100f, 100f), blocks[0]!.sizeDelta);
        Near(Vector2.Zero, blocks[1]!.anchoredPosition);
        Near(new Vector2(150f, 150f), blocks[1]!.sizeDelta);
        Near(new Vector2(170f, 0f), blocks[2]!.anchoredPosition);
        Assert.Equal(new[] { "128", "256", "512" }, MilestoneFixture.Labels(added));
    }

    /// <summary>
    /// Merging two blocks of index 601 gives 602, which is shown as ∞. Its reward is 602 + 20 =
    /// 622, by the same step that gives 29 for index 9.
    /// </summary>
    private static MilestoneFixture InfinityBoard() => new(Board((7, 0, 601), (7, 1, 601)), new DataSource((6, 1), (601, 1)));

    [Fact]
    public void Beyond_the_notation_the_unlock_shows_only_infinity_and_claiming_frees_the_board_for_a_new_game()
    {
        var f = InfinityBoard();
        f.Chain((7, 0), (7, 1));
        var tip = f.WaitFor<UITipUnLockBlock>();

        Assert.True(tip.complete);
        Assert.True(tip.mComplete!.activeSelf);
        Assert.False(tip.mNormal!.activeSelf);
        Assert.Equal(new[] { "", "∞", "" }, MilestoneFixture.Labels(tip));
        Assert.Equal("622", tip.textReward!.text);

        // In the complete state the claim goes through btnConfirm, not btnConfirm2 as in the
        // normal one. The old board is still active after 1.7 s, and by 1.9 s the queue must be
        // both stopped and empty, so that nothing left over blocks the new game.
        tip.btnConfirm!.onClick.Invoke();
        f.RunSeconds(1.7f);
        Assert.True(f.Board.gameObject.activeSelf);
        f.RunSeconds(0.2f);
        Assert.False(SequenceQueue.playing);
        Assert.Empty(SequenceQueue.sequences);
        f.RunUntilIdle();
        Assert.True(Component.IsNone(tip));
        // The board waits behind the start-block choice; the free fresh start deals a new one.
        f.Manager.TipReplayFrom!.OnBtnReplay();
        f.RunUntilIdle();
        Assert.True(f.Board.gameObject.activeSelf);
        Assert.True(f.Board.GetBlockMaxIndex() <= 6);
        // The new board drops in, then takes chains again.
        f.RunSeconds(2f);
        Assert.False(f.Board.IsDrawingLineAnim());
    }

    /// <summary>
    /// The balance was read before the merge, so 3 * 622 covers the 622 already paid plus two more
    /// from the video. Unlike the plain claim, this path reaches the new board without a
    /// start-block choice being answered.
    /// </summary>
    [Fact]
    public void Beyond_the_notation_a_watched_video_starts_a_new_game_and_leaves_play_unlocked()
    {
        var f = InfinityBoard();
        var balance = f.Players.GetDiamond();
        f.Chain((7, 0), (7, 1));
        var tip = f.WaitFor<UITipUnLockBlock>();
        tip.AfterVideo(3);
        Assert.Equal(balance + 3 * 622, f.Players.GetDiamond());
        f.RunSeconds(1.9f);
        Assert.False(SequenceQueue.playing);
        f.RunUntilIdle();
        Assert.True(Component.IsNone(tip));
        Assert.True(f.Board.GetBlockMaxIndex() <= 6);
        // The new board drops in, then takes chains again.
        f.RunSeconds(2f);
        Assert.False(f.Board.IsDrawingLineAnim());
    }

    [Fact]
    public void Back_before_the_claim_closes_and_catches_the_counter_up_but_after_the_claim_it_is_ignored()
    {
        // Two milestones in one move: the first 2048 queues its unlock and the range dialogs behind it.
        var f = new MilestoneFixture(Board((7, 0, 10), (7, 1, 10), (2, 2, 1)));
        var shown = f.Shown;
        f.Chain((7, 0), (7, 1));
        var unlock = f.WaitFor<UITipUnLockBlock>();
        unlock.btnConfirm2!.onClick.Invoke();
        // Both presses come after the claim and must do nothing, since the dialog is already on
        // its way out and still has to deliver the 31 to the counter.
        f.PressBack();
        f.PressBack();
        Assert.False(Component.IsNone(unlock));
        f.RunSeconds(1.5f);
        Assert.Equal(shown + 31, f.Shown);

        var added = f.WaitFor<UITipAddNewBlock>();
        Assert.True(Component.IsNone(unlock));
        // The second press hits a dialog that is already closing. It must not skip the
        // retired-value dialog behind it, which the later count of three opened dialogs confirms.
        f.PressBack();
        f.PressBack();
        var retired = f.WaitFor<UITipDeleteBlock>();
        Assert.True(Component.IsNone(added));
        f.PressBack();
        f.RunUntilIdle();
        Assert.Equal(3, f.Opened.Count);
        Assert.False(SequenceQueue.playing);
        Assert.Equal(shown + 31, f.Shown);
        f.AssertViewsMatchModel();
        foreach (var view in f.Board.itemBlockDic.Values) Assert.True(view.Index > 1);

        var g = new MilestoneFixture(Board((7, 0, 8), (7, 1, 8)));
        var before = g.Shown;
        g.Chain((7, 0), (7, 1));
        g.WaitFor<UITipUnLockBlock>();
        g.PressBack();
        g.RunUntilIdle();
        Assert.Equal(before + 29, g.Shown);
        Assert.Equal(g.Players.GetDiamond(), g.Shown);
    }

    /// <summary>
    /// Item 0 stands for the first index of the list passed in, 2, and so shows "4". Confirming
    /// writes the typed number to static members of ProbabilityClass, which outlive the panel. Text
    /// that is not a number, such as "lots", leaves the weight and its label at 15.
    /// </summary>
    [Fact]
    public void Spawn_weight_panel_lists_the_weights_and_stores_a_typed_one_until_the_app_ends()
    {
        var f = new MilestoneFixture(BoardFixture.Filler());
        f.Manager.ShowUITipBlockProbability(f.Board.GetNumMap(), new List<int> { 2, 3, 4, 5, 6, 7 });
        var panel = f.Manager.floatCanvas!.gameObject.GetComponentInChildren<UITipBlockProbability>()!;
        var first = panel.items[0]!;
        Assert.Equal("4", first.textBlock!.text);
        Assert.Equal("10%", first.textProbability!.text);
        Assert.Equal(DataColor.GetColor(2), first.imgBlock!.color);
        Assert.Equal("1024", panel.otherItem!.textBlock!.text);
        Assert.Equal("1%", panel.otherItem.textProbability!.text);

        first.inputProbability!.text = "25";
        first.Confirm();
        panel.otherItem.inputProbability!.text = "3";
        panel.otherItem.Confirm();
        panel.items[1]!.inputProbability!.text = "lots";
        panel.items[1]!.Confirm();

        Assert.Equal("25%", first.textProbability.text);
        Assert.Equal(25, ProbabilityClass.probabilitys[0]);
        Assert.Equal(3, ProbabilityClass.extraProbability);
        Assert.Equal(15, ProbabilityClass.probabilitys[1]);
        Assert.Equal("15%", panel.items[1]!.textProbability!.text);
    }
}
