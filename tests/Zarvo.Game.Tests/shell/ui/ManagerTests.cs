/*
 * Tests the UI manager and the dialogs it opens: screen scaling, page navigation, message boxes,
 * toasts, the contact mail, saving on pause and the block milestone dialogs. Each test builds a
 * ShellFixture first, which supplies the manager, a headless host, the canvas roots and a log
 * sink, then calls the manager or sends input and advances time with the fixture. Results are read
 * from the live objects, the log and a fake platform. Some tests also set static state in AppInfo,
 * PlayerManager or the resource templates, and do so before the call that reads it.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

public class ManagerTests
{
    [Theory]
    [InlineData(1080, 2400, true, 1f, 0f)]
    [InlineData(1536, 2048, false, 0.75f / 0.5625f, 1f)]
    [InlineData(720, 1280, false, 1f, 1f)]
    public void InitUIShow_picks_the_match_mode_and_rate_and_leaves_only_the_loading_screen(int width, int height, bool matchWidth, float rate, float match)
    {
        // The reference shape is 720 by 1280, a ratio of 0.5625. At 1080 by 2400 the ratio is
        // 0.45, so the canvas matches width and the rate stays 1. At 1536 by 2048 it is 0.75, so
        // it matches height with a rate of 0.75 / 0.5625, about 1.33. Exactly 0.5625 counts as
        // matching height.
        var shell = new ShellFixture(width, height);
        shell.Manager.Init();
        Assert.Equal(matchWidth, shell.Manager.isMatchWidth);
        Assert.Equal(rate, shell.Manager.Rate, 5);
        // The three canvases must scale alike, or dialogs and screens would differ in size.
        foreach (var canvas in new[] { shell.Manager.uiCanvas, shell.Manager.floatCanvas, shell.Manager.adCanvas })
            Assert.Equal(match, canvas!.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Assert.True(shell.Manager.uiLoading!.gameObject.activeSelf);
        Assert.False(shell.Manager.uiHome!.gameObject.activeSelf);
        Assert.False(shell.Manager.uiGame!.gameObject.activeSelf);
        Assert.False(shell.Manager.uiControl!.gameObject.activeSelf);
    }

    [Fact]
    public void On_a_wide_screen_the_page_strip_and_its_slide_stretch_by_the_rate()
    {
        var shell = new ShellFixture(1536, 2048);
        shell.Manager.OpenGame();
        shell.Host.Step();
        var control = shell.Manager.uiControl!;
        // The rate is 4/3, so a page of 720 becomes 960 wide and the strip of three pages 2880.
        Assert.Equal(new System.Numerics.Vector2(2880f, 1280f), control.scrollRransform!.sizeDelta);
        control.ShowUIOption();
        shell.Seconds(0.3f);
        Assert.Equal(-960f, control.scrollRransform.localPosition.X, 2);
        // The canvas scale is 2048 / 1280 = 1.6, and 960 * 1.6 = 1536, so the options page fills
        // the screen exactly from edge to edge.
        var page = control.uiTipOption!.gameObject.rectTransform.GetWorldBounds();
        Assert.Equal((0f, 1536f), (page.xMin, page.xMax));
    }

    [Fact]
    public void OpenGame_hides_loading_and_shows_home_in_the_navigation_and_the_pages_slide()
    {
        var shell = new ShellFixture();
        shell.Manager.Init();
        shell.Manager.OpenGame();
        shell.Host.Step();
        Assert.False(shell.Manager.uiLoading!.gameObject.activeSelf);
        var control = shell.Manager.uiControl!;
        Assert.True(control.gameObject.activeSelf);
        Assert.True(shell.Manager.uiHome!.IsShow());
        Assert.True(control.mHomeOn!.gameObject.activeSelf);
        Assert.False(control.mOptionOn!.gameObject.activeSelf);

        control.ShowUIOption();
        shell.Seconds(0.3f);
        // At a rate of 1, one page to the right moves the strip by a plain 720.
        Assert.Equal(-720f, control.scrollRransform!.localPosition.X, 3);
        Assert.True(control.mOptionOn.gameObject.activeSelf);
        // The manager must hand back the page that is already in the strip and not open a second
        // one.
        Assert.Same(control.uiTipOption, shell.Manager.ShowUITipOption());

        // On the options page the back key leads to home, page 1, where the strip sits at 0.
        shell.PressBack();
        shell.Seconds(0.3f);
        Assert.Equal(1, control.CurrentPage);
        Assert.Equal(0f, control.scrollRransform.localPosition.X, 3);
    }

    [Fact]
    public void Msg_dialog_spaces_three_buttons_by_10_and_two_by_50_and_refuses_none()
    {
        var shell = new ShellFixture();
        var pressed = new List<string>();
        var three = new List<MsgBtnData>
        {
            new() { id = 7, text = "A", callback = () => pressed.Add("A") },
            new() { id = 8, text = "B" },
            new() { id = 9, text = "C", textSize = 20, textColor = Color.black },
        };
        var dialog = VekCommonMsgDialog.Show("Title", "Body", three, shell.FloatRoot)!;
        Assert.Equal(10f, dialog.btnLayoutGroup!.spacing);
        // Each button object is named after its id, in the order of the list.
        Assert.Equal(new[] { "7", "8", "9" }, dialog.buttons.Select(b => b.gameObject.name));
        var label = dialog.buttons[2].gameObject.GetComponentInChildren<Text>(true)!;
        Assert.Equal(("C", 20, Color.black), (label.text, label.fontSize, label.color));
        Assert.Equal("Title", dialog.uiTitle!.text);
        Assert.Same(dialog, shell.Top);

        // A click runs the button's action and also closes the dialog; the caller does not have to
        // destroy it.
        dialog.buttons[0].onClick.Invoke();
        Assert.Equal(new[] { "A" }, pressed);
        Assert.True(dialog.IsDestroyed);

        var two = VekCommonMsgDialog.Show("T", "B", () => pressed.Add("ok"), () => pressed.Add("cancel"), shell.FloatRoot)!;
        Assert.Equal(50f, two.btnLayoutGroup!.spacing);
        // Cancel stands first although its action is passed second, so buttons[1] is the one that
        // runs "ok".
        Assert.Equal(new[] { "Cancel", "Ok" }, two.buttons.Select(b => b.gameObject.GetComponentInChildren<Text>(true)!.text));
        Assert.Equal(UIUtils.ColorWithHtmlStr("#A9A9A9"), two.buttons[0].GetComponent<Image>()!.color);
        Assert.Equal(UIUtils.ColorWithHtmlStr("#51C5C1"), two.buttons[1].GetComponent<Image>()!.color);
        Assert.Equal(35, two.buttons[1].gameObject.GetComponentInChildren<Text>(true)!.fontSize);
        two.buttons[1].onClick.Invoke();
        Assert.Equal(new[] { "A", "ok" }, pressed);

        // A refused dialog must add nothing to the canvas, so the children are counted before and
        // after.
        var before = shell.FloatRoot.childCount;
        Assert.Null(VekCommonMsgDialog.Show("T", "B", new List<MsgBtnData>(), shell.FloatRoot));
        // The cast picks the overload that takes a list over the one that takes an action.
        Assert.Null(VekCommonMsgDialog.Show("T", "B", (List<MsgBtnData>?)null, shell.FloatRoot));
        Assert.Equal(before, shell.FloatRoot.childCount);
        Assert.Equal(2, shell.Warnings.Count(w => w.EndsWith("Msg dialog btnDatas is null")));
    }

    [Fact]
    public void A_tap_on_a_message_box_button_runs_its_action_and_the_blocker_keeps_touches_from_the_screen_below()
    {
        var shell = new ShellFixture();
        var below = 0;
        var button = UiKit.PillButton(shell.UiRoot.gameObject, "Below", "Below", UiKit.Coral, new System.Numerics.Vector2(700f, 1200f));
        button.onClick.AddListener(() => below++);
        var confirmed = 0;
        // With one action the box has a single button, so buttons[0] confirms.
        var dialog = VekCommonMsgDialog.Show("T", "B", () => confirmed++, shell.FloatRoot)!;
        shell.Host.Step();
        shell.Host.Input.Click(shell.Host.NextFrame, 20f, 20f);
        shell.Host.Step(2);
        Assert.Equal(0, below);
        var ok = dialog.buttons[0].gameObject.rectTransform;
        // The centre goes from the button's own space to the world, and its y is then flipped for
        // the pointer, which counts from the top.
        var center = ok.TransformPoint2D(ok.rect.center);
        shell.Host.Input.Click(shell.Host.NextFrame, center.X, shell.Host.Renderer.Height - center.Y);
        shell.Host.Step(2);
        Assert.Equal(1, confirmed);
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void Toasts_replace_each_other_and_each_stays_one_and_a_half_seconds_from_its_own_start()
    {
        var shell = new ShellFixture();
        shell.Manager.ShowMessage("first");
        var toast = shell.FloatRoot.gameObject.Find("MessageManager")!.GetComponent<MessageManager>()!;
        var rest = toast.startPosx;
        // 15 world units of 128 reference units each, at the canvas's scale: it enters from off the screen.
        var slide = 15f * 128f * toast.gameObject.rectTransform.parent!.lossyScale.X;
        Assert.Equal(slide, toast.SlideWorldDistance, 3);
        Assert.True(rest + slide > shell.Host.Renderer.Width, "the message starts off the screen");
        Assert.Equal(rest + slide, toast.gameObject.rectTransform.position.X, 3);
        shell.Seconds(0.5f);
        Assert.Equal(rest, toast.gameObject.rectTransform.position.X, 3);
        shell.Seconds(0.5f);
        // The second message comes one second into the first, while that one is still showing. It
        // must start again from off the screen.
        shell.Manager.ShowMessage("second");
        Assert.Equal("second", toast.textMesg!.text);
        Assert.Equal(rest + slide, toast.gameObject.rectTransform.position.X, 3);
        // This is 2.45 seconds after the first message. Had the first one's timer survived, it
        // would have hidden the toast 0.5 seconds after the second began.
        shell.Seconds(1.45f);
        Assert.True(toast.gameObject.activeSelf);
        shell.Seconds(0.05f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(rest, toast.gameObject.rectTransform.position.X, 3);
        // Both messages must use one object; a second MessageManager would mean they were stacked.
        Assert.Equal(1, shell.FloatRoot.gameObject.Children.Count(c => c.name == "MessageManager"));
    }

    [Fact]
    public void Rewarded_video_without_a_ready_video_shows_the_notice_and_sends_nothing()
    {
        var shell = new ShellFixture();
        var rewarded = 0;
        shell.Manager.ShowRewardedVideo("RVDiamond", () => rewarded++);
        shell.Host.Step();
        var toast = shell.FloatRoot.gameObject.Find("MessageManager")!.GetComponent<MessageManager>()!;
        Assert.Equal("Video not ready yet", toast.textMesg!.text);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(0, rewarded);
        // Neither an analytics event nor a reward line may be logged for a video that was not
        // shown.
        Assert.DoesNotContain(shell.Sink.Lines, l => l.Text.Contains("OnEvent") || l.Text.Contains("reward video"));
    }

    [Theory]
    [InlineData("Zarvo Puzzle v1.0.0", "Zarvo%20Puzzle%20v1.0.0")]
    [InlineData("a+b c&d", "a%2Bb%20c%26d")]
    [InlineData("", "")]
    public void MyEscapeURL_escapes_and_writes_blanks_as_percent_20(string text, string escaped)
    {
        var shell = new ShellFixture();
        // A blank must become %20 and not "+", because a mail subject would show the plus as it
        // is. A real plus is therefore written as %2B.
        Assert.Equal(escaped, shell.Manager.MyEscapeURL(text));
    }

    [Theory]
    [InlineData(AppPlatform.Android, "Zarvo%20Puzzle%20For%20Android%20v2.3.1")]
    [InlineData(AppPlatform.IOS, "Zarvo%20Puzzle%20For%20iOS%20v2.3.1")]
    [InlineData(AppPlatform.Desktop, "Zarvo%20Puzzle%20v2.3.1")]
    public void Contact_opens_a_mail_to_the_support_address_with_the_platform_and_version(AppPlatform platform, string subject)
    {
        var shell = new ShellFixture();
        // The fake records the addresses it is asked to open, so no mail program is started.
        var host = new FakePlatform();
        AppInfo.Host = host;
        AppInfo.Platform = platform;
        AppInfo.Version = "2.3.1";
        AppInfo.SupportAddress = "help@example.com";
        shell.Manager.Contact();
        // The platform's name goes into the subject on Android and iOS only; on the desktop just
        // the version follows the title.
        Assert.Equal(new[] { "mailto:help@example.com?subject=" + subject + "&body=" }, host.Opened);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Contact_without_a_mail_program_says_where_to_write(bool opens, bool toast)
    {
        var shell = new ShellFixture();
        AppInfo.Host = new FakePlatform { Opens = opens };
        AppInfo.SupportAddress = "help@example.com";
        shell.Manager.Contact();
        shell.Host.Step(2);
        // Hidden objects are included, so a toast that exists but is not showing is found as well.
        var message = shell.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>(includeInactive: true);
        // A missing toast and a hidden one both give null, which is the expected result when the
        // mail program opens.
        var shown = message is not null && message.gameObject.activeSelf ? message.textMesg?.text : null;
        Assert.Equal(toast ? UIManager.NoMailApp + "help@example.com" : null, shown);
    }

    [Fact]
    public void Pause_saves_the_board_only_when_the_game_screen_has_one()
    {
        var shell = new ShellFixture();
        PlayerManager.Instance!.Init();
        var game = TestViews.Make<PausingGame>(shell.UiRoot, "Game");
        shell.Manager.uiGame = game;
        World.SetPaused(true);
        // The game screen exists but has no board yet, so pausing must not store one.
        Assert.Null(PlayerManager.Instance.GetDataGame().numMap);
        // Resumed first, so that pausing again below is a new change of state.
        World.SetPaused(false);
        game.board = new int[8, 5];
        // One marked cell and a score are enough to recognise the saved board as this one.
        game.board[2, 3] = 9;
        game.totalScore = 640;
        World.SetPaused(true);
        Assert.Equal(9, PlayerManager.Instance.GetDataGame().numMap![2, 3]);
        Assert.Equal(640, PlayerManager.Instance.GetDataGame().score);
    }

    /// <summary>
    /// Keeps the arguments its Init receives, so a test can see which call reached which dialog.
    /// </summary>
    private class TipUnlock : UITipUpdateBlock
    {
        public (int, int) shown;
        protected override void Init(int targetIndex, int optional) => shown = (targetIndex, optional);
    }

    /// <summary>
    /// Derives from TipUnlock, so a check that accepted subclasses would take one dialog for the
    /// other. It also keeps the callback, so the test can fire it.
    /// </summary>
    private sealed class TipDouble : TipUnlock
    {
        public Vek.Callback<int>? callBack;
        public override void SetCallBack(Vek.Callback<int> value) => callBack = value;
    }

    /// <summary>
    /// Registers a template under "Prefabs/" and the type's name, and must run before the manager
    /// is asked for that dialog. The factory builds a new root on each call, named after the type,
    /// which the count at the end of the test below relies on.
    /// </summary>
    private static void RegisterTip<T>() where T : UITipUpdateBlock, new() =>
        Resources.RegisterTemplate("Prefabs/" + typeof(T).Name, () =>
        {
            var root = UiKit.ViewRoot(typeof(T).Name);
            root.AddComponent<T>();
            return root;
        });

    [Fact]
    public void Block_milestone_dialogs_share_one_reference_but_a_live_one_is_reused_only_for_its_own_type()
    {
        var shell = new ShellFixture();
        RegisterTip<TipUnlock>();
        RegisterTip<TipDouble>();
        shell.Manager.ShowUIUpdateBlockInfo<TipUnlock>(9, 29);
        // Looked up before a TipDouble exists, because that would match this search too.
        var unlock = shell.FloatRoot.gameObject.GetComponentInChildren<TipUnlock>()!;
        Assert.Equal((9, 29), unlock.shown);

        var doubled = new List<int>();
        shell.Manager.ShowUIUpdateBlockInfo<TipDouble>(10, 17, id => doubled.Add(id));
        var offer = shell.FloatRoot.gameObject.GetComponentInChildren<TipDouble>()!;
        // The live dialog is of another type, so a new one is made and the first keeps its values.
        Assert.NotSame(unlock, offer);
        Assert.Equal((10, 17), offer.shown);
        Assert.Equal((9, 29), unlock.shown);
        offer.callBack!(17);
        Assert.Equal(new[] { 17 }, doubled);
        // The new dialog remembers the one it was opened over.
        Assert.Same(unlock, offer.floatParentDialog);

        // A TipDouble is live now, so it is reused and Init runs on it again. The omitted second
        // number arrives as -1.
        shell.Manager.ShowUIUpdateBlockInfo<TipDouble>(11);
        Assert.Equal((11, -1), offer.shown);
        Assert.Single(shell.FloatRoot.gameObject.Children, c => c.name == "TipDouble");
    }
}
