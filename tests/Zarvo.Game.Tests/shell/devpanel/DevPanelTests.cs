/*
 * Drives the developer panel and the spawn weight dialog through a headless game, then checks the
 * preview simulation behind the panel on its own. Each panel test acts on the UI, by a call, a
 * button's click event or a key press, then advances the host by frames or seconds before looking
 * for the resulting dialog or toast. Preview results arrive from separate runs, so those tests
 * first wait for the run and then, where a panel is involved, step frames so it can pick the
 * outcome up. The tests share static state: the developer flag, the spawn weight table, the player
 * manager and the preview size.
 */
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

public class DevPanelTests
{
    private readonly HeadlessHost host;
    private readonly UIManager manager;
    private readonly ListLogSink sink;

    /// <summary>
    /// xUnit builds a new instance for each test, so the developer flag is switched on again here
    /// even after a test has switched it off. The preview size is set before any panel opens; the
    /// chart test relies on 24 games appearing in both the outcome and the progress text.
    /// </summary>
    public DevPanelTests()
    {
        var world = new HeadlessWorld(seed: 6);
        host = world.Host;
        sink = world.Sink;
        UITipDev.PreviewGames = 24;
        PlayerManager.Instance!.Init();
        manager = world.ShellAtHome();
        DevMode.Enabled = true;
    }

    /// <summary>
    /// Half a second of game time passes before the lookup. The throw gives callers a non-null
    /// panel, so call this only while the developer flag is on; with it off, no panel opens.
    /// </summary>
    private UITipDev Open()
    {
        manager.ShowUITipDev();
        host.RunSeconds(0.5f);
        return Live<UITipDev>() ?? throw new InvalidOperationException("no panel");
    }

    /// <summary>
    /// Searches under the float canvas again on each call and gives null when nothing matches,
    /// which is how the tests assert that a dialog is absent. A reference kept from an earlier call
    /// may point at a destroyed dialog.
    /// </summary>
    private T? Live<T>() where T : Component => manager.floatCanvas!.gameObject.GetComponentInChildren<T>();

    private string? Toast => Live<MessageManager>()?.textMesg?.text;

    private void StartGame()
    {
        manager.StartGame();
        host.RunSeconds(3f);
    }

    [Fact]
    public void Keys_typed_into_a_field_stay_in_the_field_and_click_no_button()
    {
        var panel = Open();
        var field = panel.diamondInput!;
        field.ActivateInputField();
        field.text = "12";
        // The three keys land on successive frames, and the four steps below cover them with one
        // frame to spare. Enter or Space would click a panel button if Tab had moved the focus to
        // one.
        host.Input.Press(host.NextFrame, Key.Tab);
        host.Input.Press(host.NextFrame + 1, Key.Enter);
        host.Input.Press(host.NextFrame + 2, Key.Space);
        host.Step(4);
        Assert.False(Component.IsNone(panel));
        Assert.True(panel.IsShow());
        // Tab went to the field, not to the panel's buttons.
        Assert.Null(Vek.KeyboardSystem.Focused);
    }

    [Fact]
    public void Without_the_dev_flag_nothing_opens_and_the_options_button_stays_hidden()
    {
        DevMode.Enabled = false;
        manager.ShowUITipDev();
        host.RunSeconds(0.5f);
        Assert.Null(Live<UITipDev>());
        var option = manager.ShowUITipOption(show: true)!;
        host.Step(2);
        Assert.False(option.btnDev!.gameObject.activeSelf);

        DevMode.Enabled = true;
        // The button's visibility is checked only after another Show call, since the flag changed
        // while the dialog was already open.
        option.Show(false);
        host.Step();
        Assert.True(option.btnDev.gameObject.activeSelf);
        option.btnDev.onClick.Invoke();
        host.RunSeconds(0.5f);
        Assert.NotNull(Live<UITipDev>());
    }

    [Fact]
    public void Test_buttons_that_need_a_board_refuse_before_any_game_and_keep_the_panel()
    {
        // The cases hold selectors rather than buttons, because each round closes its panel and
        // the next round needs the button of a newly opened one.
        var cases = new Func<UITipDev, Button?>[] { d => d.btnOutOfMove, d => d.btnBlockProbability };
        foreach (var button in cases)
        {
            var panel = Open();
            button(panel)!.onClick.Invoke();
            host.RunSeconds(1f);
            Assert.Equal(UITipDev.NoBoardMessage, Toast);
            Assert.False(panel.IsDestroyed);
            Assert.Null(Live<UITipUpdateBlock>());
            Assert.Null(Live<UITipBlockProbability>());
            Assert.Null(Live<UITipNoMoreMove>());
            // The panel survives a refusal, so it has to be closed, and given time to go, before
            // the next round opens another.
            panel.BtnClose();
            host.RunSeconds(1f);
        }

        // The infinity unlock and the colour editor need no board.
        Open().btnBlockInfinity!.onClick.Invoke();
        host.RunSeconds(1f);
        Assert.NotNull(Live<UITipUnLockBlock>());
        Live<UITipUnLockBlock>()!.Close(false);
        host.RunSeconds(1f);
        Open().btnBlockList!.onClick.Invoke();
        host.RunSeconds(1f);
        Assert.NotNull(Live<UITipColorsDisplay>());
    }

    [Fact]
    public void The_pause_dialog_opens_the_panel_over_the_running_game_where_out_of_moves_works()
    {
        StartGame();
        manager.uiGame!.OnBtnShowUITipPuase();
        host.RunSeconds(0.5f);
        var pause = Live<UITipPause>()!;
        Assert.True(pause.btnDev!.gameObject.activeSelf);
        pause.btnDev.onClick.Invoke();
        // The wait covers both halves of the handover: the pause dialog is destroyed and the
        // developer panel is up before its button is used.
        host.RunSeconds(1f);
        Assert.True(pause.IsDestroyed);

        Live<UITipDev>()!.btnOutOfMove!.onClick.Invoke();
        host.RunSeconds(1.5f);
        Assert.Null(Live<UITipDev>());
        Assert.NotNull(Live<UITipNoMoreMove>());

        // A player's pause dialog keeps the button hidden.
        DevMode.Enabled = false;
        Live<UITipNoMoreMove>()!.Close(false);
        host.RunSeconds(1f);
        manager.uiGame.OnBtnShowUITipPuase();
        host.RunSeconds(0.5f);
        Assert.False(Live<UITipPause>()!.btnDev!.gameObject.activeSelf);
    }

    [Fact]
    public void With_a_board_the_buttons_open_their_dialog_only_once_the_panel_has_closed()
    {
        StartGame();
        var panel = Open();
        panel.btnBlockProbability!.onClick.Invoke();
        // No frame has run since the click, so the dialog must not be there yet. It may appear
        // only after the panel is gone, which the next second of game time allows.
        Assert.Null(Live<UITipBlockProbability>());
        host.RunSeconds(1f);
        Assert.True(panel.IsDestroyed);
        Assert.NotNull(Live<UITipBlockProbability>());

        Open().btnBlockInfinity!.onClick.Invoke();
        host.RunSeconds(1f);
        Assert.NotNull(Live<UITipUnLockBlock>());
    }

    [Fact]
    public void The_diamond_field_sets_the_count_on_leaving_it_or_on_set_and_ignores_letters()
    {
        var panel = Open();
        var diamonds = PlayerManager.Instance!.GetDiamond();
        Assert.Equal(diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.diamondInput!.text);

        // Text that is not a number leaves both the count and the typed text as they were, unlike
        // a negative number, which is clamped and written back.
        panel.diamondInput.text = "lots";
        panel.InputEndEditDiamond("lots");
        Assert.Equal("lots", panel.diamondInput.text);
        Assert.Equal(diamonds, PlayerManager.Instance.GetDiamond());

        // Covers both ways to commit a value. Leaving the field with "-40" stores 0 and rewrites
        // the text as "0"; the set button gets no argument and takes 250 from the field itself.
        var cases = new (string Typed, Action<string> Enter, int Expected)[]
        {
            ("-40", t => panel.InputEndEditDiamond(t), 0),
            ("250", _ => panel.btnSetDiamond!.onClick.Invoke(), 250),
        };
        foreach (var (typed, enter, expected) in cases)
        {
            panel.diamondInput.text = typed;
            enter(typed);
            Assert.Equal(expected, PlayerManager.Instance.GetDiamond());
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.diamondInput.text);
        }

        // Without the maintainers' tools the call changes nothing.
        DevMode.Enabled = false;
        PlayerManager.Instance.DebugSetDiamond(9);
        Assert.Equal(250, PlayerManager.Instance.GetDiamond());
    }

    [Fact]
    public void Weight_steps_stop_at_zero_refuse_an_all_zero_table_and_apply_only_on_request()
    {
        // Only the first weight is above zero, so lowering it by one step would empty the table.
        // The table must be in place before the panel opens, because the edited weights start from
        // it.
        ProbabilityClass.probabilitys = new[] { 5, 0, 0, 0, 0, 0 };
        var panel = Open();

        panel.StepWeight(1, -UITipDev.WeightStep);
        Assert.Equal(new[] { 5, 0, 0, 0, 0, 0 }, panel.EditedWeights);
        panel.StepWeight(0, -UITipDev.WeightStep);
        Assert.Equal(new[] { 5, 0, 0, 0, 0, 0 }, panel.EditedWeights);
        Assert.Equal(SpawnWeights.AllZeroMessage, Toast);

        // The order matters: raising the third weight to 5 first leaves a non-zero entry, so the
        // first may now drop from 5 to 0. The other way round the drop would be refused, as above.
        panel.weightPlus[2]!.onClick.Invoke();
        panel.weightMinus[0]!.onClick.Invoke();
        Assert.Equal(new[] { 0, 0, 5, 0, 0, 0 }, panel.EditedWeights);
        Assert.Equal("5", panel.weightTexts[2]!.text);
        Assert.Equal(new[] { 5, 0, 0, 0, 0, 0 }, ProbabilityClass.probabilitys);

        panel.btnApplyWeights!.onClick.Invoke();
        Assert.Equal(new[] { 0, 0, 5, 0, 0, 0 }, ProbabilityClass.probabilitys);
        // Applying must hand over a copy. With a shared array, later steps in the panel would
        // change the live table without being applied.
        Assert.NotSame(panel.EditedWeights, ProbabilityClass.probabilitys);
    }

    [Fact]
    public void The_preview_charts_the_edited_table_beside_today_and_a_new_edit_starts_it_over()
    {
        var panel = Open();
        // Each accepted step requests a new preview, so the generation rises by one per edit. From
        // 10, 15, 15, 10, 10, 10 the two steps give 10 + 40 = 50 at the end and 10 - 10 = 0 at the
        // front.
        panel.StepWeight(5, 40);
        var first = panel.EditedPreview!.Generation;
        panel.StepWeight(0, -10);
        Assert.Equal(first + 1, panel.EditedPreview.Generation);

        panel.TodayPreview!.Wait();
        panel.EditedPreview.Wait();
        host.Step(2);
        Assert.NotNull(panel.TodayOutcome);
        Assert.Equal(new[] { 0, 15, 15, 10, 10, 50 }, panel.EditedOutcome!.Weights);
        Assert.Equal(24, panel.EditedOutcome.Games);
        Assert.Contains("edited " + panel.EditedOutcome.MedianMoves.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.textMoves!.text);
        Assert.Contains("24 games", panel.textProgress!.text);
        Assert.Contains(panel.chart!.editedBars, b => b!.gameObject.activeSelf && b.rectTransform.sizeDelta.Y > 0f);

        panel.BtnClose();
        host.RunSeconds(1f);
        Assert.False(panel.EditedPreview.IsRunning);
    }

    [Fact]
    public void Applying_makes_the_edited_outcome_today_and_the_old_run_never_lands_on_it()
    {
        var panel = Open();
        panel.StepWeight(0, 10);
        // Only the edited run is waited for, so the run for today's table may still be going when
        // the weights are applied. Its result must not replace the applied outcome, whose first
        // weight is 10 + 10 = 20.
        panel.EditedPreview!.Wait();
        host.Step(2);
        Assert.NotNull(panel.EditedOutcome);
        panel.BtnApplyWeights();
        panel.TodayPreview!.Wait();
        host.Step(3);
        Assert.Equal(new[] { 20, 15, 15, 10, 10, 10 }, panel.TodayOutcome!.Weights);
        Assert.Equal("Spawn weights applied", Toast);
    }

    /// <summary>
    /// The typed value replaces the second weight, which starts at 15: "-7" becomes 0 and "25" is
    /// stored as it is.
    /// </summary>
    [Theory]
    [InlineData("-7", new[] { 10, 0, 15, 10, 10, 10 })]
    [InlineData("25", new[] { 10, 25, 15, 10, 10, 10 })]
    public void The_spawn_view_clamps_a_typed_weight_at_zero(string typed, int[] expected)
    {
        StartGame();
        manager.ShowUITipBlockProbability(manager.uiGame!.GetNumMap(), manager.uiGame.GetIndexList());
        host.RunSeconds(0.5f);
        var item = Live<UITipBlockProbability>()!.items[1]!;
        item.inputProbability!.text = typed;
        item.Confirm();
        Assert.Equal(expected, ProbabilityClass.probabilitys);
    }

    [Fact]
    public void The_spawn_view_refuses_the_last_weight_above_zero()
    {
        ProbabilityClass.probabilitys = new[] { 0, 7, 0, 0, 0, 0 };
        StartGame();
        manager.ShowUITipBlockProbability(manager.uiGame!.GetNumMap(), manager.uiGame.GetIndexList());
        host.RunSeconds(0.5f);
        var item = Live<UITipBlockProbability>()!.items[1]!;
        item.inputProbability!.text = "0";
        item.Confirm();
        Assert.Equal(new[] { 0, 7, 0, 0, 0, 0 }, ProbabilityClass.probabilitys);
        // The label returns to the kept weight. It shows the raw weight with a percent sign, not a
        // share of the total, which would be 100% here.
        Assert.Equal("7%", item.textProbability!.text);
        Assert.Equal(SpawnWeights.AllZeroMessage, Toast);
    }
}

/// <summary>
/// Exercises the simulation without a panel or host, so outcomes are taken directly with TryTake.
/// </summary>
public class SpawnWeightPreviewTests
{
    public SpawnWeightPreviewTests() => World.Reset(new SystemRandomSource(1));

    [Fact]
    public void A_preview_plays_its_own_weights_whatever_the_shared_table_holds()
    {
        int[] weights = { 20, 10, 10, 10, 5, 5 };
        ProbabilityClass.probabilitys = new[] { 10, 0, 0, 0, 0, 0 };
        using var preview = new SpawnWeightPreview(8, maxThreads: 4);
        preview.Request(weights, 1);
        // Changing the caller's array after the request must not reach the run, so the request has
        // to work from its own copy.
        weights[0] = 99;
        preview.Wait();

        Assert.True(preview.TryTake(out var outcome));
        // An outcome is handed out once; a second take finds nothing until another run finishes.
        Assert.False(preview.TryTake(out _));
        Assert.Equal(1f, preview.Progress);
        Assert.Equal(new[] { 20, 10, 10, 10, 5, 5 }, outcome!.Weights);
        // Replays the same games one by one from the seed and game number. Matching totals show
        // that the result does not depend on how four threads share the work.
        var expected = Enumerable.Range(0, 8)
            .Select(g => BalanceSimulator.PlayGame(SpawnWeightPreview.Seed, g, BalanceBotKind.Greedy, new[] { 20, 10, 10, 10, 5, 5 }, 1))
            .ToArray();
        Assert.Equal(8, outcome.HighestCounts.Values.Sum());
        foreach (var group in expected.GroupBy(r => r.HighestIndex)) Assert.Equal(group.Count(), outcome.HighestCounts[group.Key]);
        var moves = expected.Select(r => r.Moves).OrderBy(m => m).ToArray();
        // With eight sorted games the median is the mean of the two middle ones, at positions 3
        // and 4.
        Assert.Equal((moves[3] + moves[4]) / 2.0, outcome.MedianMoves);
        Assert.Equal(new[] { 10, 0, 0, 0, 0, 0 }, ProbabilityClass.probabilitys);
    }

    [Fact]
    public void A_new_request_cancels_the_one_running_and_only_the_last_is_handed_out()
    {
        using var preview = new SpawnWeightPreview(12, maxThreads: 2);
        preview.Request(new[] { 10, 15, 15, 10, 10, 10 }, 1);
        preview.Request(new[] { 20, 10, 10, 10, 10, 10 }, 1);
        preview.Wait();
        Assert.Equal(2, preview.Generation);
        Assert.True(preview.TryTake(out var outcome));
        Assert.Equal(new[] { 20, 10, 10, 10, 10, 10 }, outcome!.Weights);
        Assert.Equal(12, outcome.Games);

        preview.Request(new[] { 10, 15, 15, 10, 10, 10 }, 1);
        // Cancelling also withholds the result, so waiting afterwards ends with nothing to take.
        preview.Cancel();
        preview.Wait();
        Assert.False(preview.TryTake(out _));

        var token = new CancellationTokenSource();
        token.Cancel();
        // A token cancelled beforehand yields null rather than an outcome built from fewer games.
        Assert.Null(SpawnWeightPreview.Simulate(new[] { 1 }, 1, 10, BalanceBotKind.Greedy, 2, token.Token));
    }

    [Fact]
    public void Shares_split_the_games_by_highest_block()
    {
        // Sorted moves are 10, 20, 30, 40, so the median is (20 + 30) / 2 = 25. Highest blocks are
        // 15, 17, 17, 20, and both ends of a share's range count: 17 to 17 holds two of four
        // games, up to 17 three, from 18 one.
        var results = new[]
        {
            new BalanceGameResult(10, 0, 15, false), new BalanceGameResult(30, 0, 17, false),
            new BalanceGameResult(20, 0, 17, false), new BalanceGameResult(40, 0, 20, false),
        };
        var outcome = new SpawnWeightOutcome(new[] { 1 }, 1, results);
        Assert.Equal(25.0, outcome.MedianMoves);
        Assert.Equal(17, outcome.MedianHighest);
        Assert.Equal(0.5, outcome.Share(17, 17));
        Assert.Equal(0.75, outcome.Share(int.MinValue, 17));
        Assert.Equal(0.25, outcome.Share(18, int.MaxValue));
    }
}
