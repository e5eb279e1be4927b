/*
 * Checks when the rating prompt appears, what a tapped star does, and what is stored and reported
 * about it. Most tests call the Shell helper, which builds the user interface, turns on analytics
 * and installs a fake platform that lists the links opened. The two mode tests play on a real
 * board instead, because there the prompt is triggered by a drop-in or an unlock. A prompt can
 * hold a step of the shared SequenceQueue, so several tests also check that closing it releases
 * that step and nothing more.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Game;
using Zarvo.Game.Tests.Shell;

namespace Zarvo.Game.Tests.Services;

public sealed class RatingTests : IDisposable
{
    private readonly AnalyticsFixture a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Builds the shell first and then sets the analytics folder, the link opener and the platform,
    /// which are process-wide. Callers must therefore finish this call before they show a prompt,
    /// since the platform decides its text and whether a store link exists.
    /// </summary>
    private (ShellFixture Shell, FakePlatform Links) Shell(AppPlatform platform = AppPlatform.Desktop)
    {
        var shell = new ShellFixture();
        AnalyticsRecorder.Configure(a.Folder, _ => null);
        AnalyticsManager.Instance!.Init(AnalyticsManager.DefaultProviders(true));
        var links = new FakePlatform();
        AppInfo.Host = links;
        AppInfo.Platform = platform;
        return (shell, links);
    }

    /// <summary>
    /// Stars are numbered from 1 as the player sees them, the button list from 0.
    /// </summary>
    private static void TapStar(UITipRate dialog, int star) => dialog.mStarBtns[star - 1].onClick.Invoke();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Only_the_queued_prompt_releases_the_queue_step_it_holds(bool fromQueue, int stepsLeft)
    {
        var (shell, _) = Shell();
        // Puts one step in the queue that does not start by itself. A prompt opened from the queue
        // must remove it on closing, leaving 0; a prompt opened any other way must leave it, so 1
        // remains.
        SequenceQueue.AddToQueue(Tween.Sequence().AppendInterval(0.1f).SetAutoPlay(false), false);
        shell.Manager.ShowTipRate(fromQueue);
        shell.Seconds(0.5f);
        shell.Manager.uiTipRate!.btnClose!.onClick.Invoke();
        shell.Seconds(1f);
        Assert.Equal(stepsLeft, SequenceQueue.sequences.Count);
        Assert.True(shell.Manager.uiTipRate is null || !shell.Manager.uiTipRate.IsShow());
    }

    [Fact]
    public void Showing_marks_the_player_asked_before_any_star_and_a_closed_prompt_stays_closed()
    {
        var (shell, links) = Shell();
        Assert.False(RateController.Instance!.rated);
        shell.Manager.ShowTipRate();
        // The mark is set by showing, not by rating, so a player who closes the prompt without a
        // star is not asked again.
        Assert.True(RateController.Instance.rated);
        Assert.Equal("{\"askedRateTime\":0,\"isRated\":true}", Preferences.GetString(RateController.PrefsKey, ""));
        var dialog = shell.Manager.uiTipRate!;
        Assert.All(dialog.mStars, s => Assert.False(s.lit));
        shell.Seconds(0.5f);
        // One listener for each star: a second one would report and act twice on a single tap.
        Assert.All(dialog.mStarBtns, b => Assert.Equal(1, b.onClick.listenerCount));
        shell.PressBack();
        shell.Seconds(1f);
        Assert.False(dialog.IsShow());
        Assert.Empty(links.Opened);
    }

    [Theory]
    [InlineData(1, AppPlatform.Android, null)]
    [InlineData(4, AppPlatform.Android, null)]
    [InlineData(5, AppPlatform.Android, "market://details?id=com.zarvo.puzzle")]
    [InlineData(5, AppPlatform.Desktop, null)]
    public void A_star_lights_up_to_itself_reports_and_only_five_opens_the_store(int star, AppPlatform platform, string? url)
    {
        var (shell, links) = Shell(platform);
        shell.Manager.ShowTipRate();
        shell.Seconds(0.5f);
        var dialog = shell.Manager.uiTipRate!;
        // The prompt promises the store only where five stars open one.
        Assert.Equal(url is null && star == 5 ? RateController.PromptWithoutStore : RateController.PromptWithStore, dialog.textContent!.text);
        var mark = a.Mark();
        TapStar(dialog, star);
        // The second tap goes to a different star and must be ignored. After a 4 it lands on 5,
        // which would light the last star and open the store if it still counted.
        TapStar(dialog, star == 5 ? 1 : 5);
        // Star 4 expects four lit stars and one dark, as the indexes 0 to 3 are below 4.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < star), dialog.mStars.Select(s => s.lit));
        // Five stars ask for the store page, and the hub hears whether it opened.
        var reported = new List<string> { "GA design rating_end " + star };
        // Five stars add two more reports after the rating, in this order, with 1 when a store
        // page opened and 0 on the desktop, where there is no link.
        if (star == 5)
        {
            var opened = url is null ? "0" : "1";
            reported.Add("GA design OpenGooglePlayAppDetail " + opened);
            reported.Add("Firebase event OpenGooglePlayAppDetail {OpenGooglePlayAppDetail=" + opened + "}");
        }
        Assert.Equal(reported, a.ShortSince(mark));
        Assert.Equal(url is null ? Array.Empty<string>() : new[] { url }, links.Opened);
        // The lit stars stay in view for a moment: the dialog is still open 0.45 seconds after the
        // tap and gone a second later.
        shell.Seconds(0.45f);
        Assert.True(dialog.IsShow());
        shell.Seconds(1f);
        Assert.False(dialog.IsShow());
    }

    [Fact]
    public void Mode_0_prompts_after_the_first_drop_in_and_never_again()
    {
        // The mode is set in beforeBoot because the prompt can already come up while the first
        // game settles.
        var g = new GameFixture(a.Store, beforeBoot: () => DataGameOpts.ratePopMode = 0);
        g.Settle();
        var dialog = g.Manager.uiTipRate;
        Assert.NotNull(dialog);
        Assert.True(dialog!.IsShow());
        dialog.btnClose!.onClick.Invoke();
        g.Host.RunSeconds(1f);
        Assert.False(dialog.IsShow());
        // A replay brings a second drop-in, which must not prompt again.
        g.Game.ReplayGame(null);
        g.Settle();
        Assert.True(g.Manager.uiTipRate is null || !g.Manager.uiTipRate.IsShow());
        // The board takes moves: the prompt took nothing from the queue.
        Assert.False(SequenceQueue.playing);
    }

    [Fact]
    public void Mode_1_queues_the_prompt_after_the_first_unlock_and_its_close_releases_the_queue()
    {
        var f = new MilestoneFixture(BoardFixture.With(BoardFixture.Filler(), (7, 0, 8), (7, 1, 8)));
        // Clears the asked mark, since a player already asked would get no prompt after the
        // unlock.
        RateController.Instance!.SetRated(false);
        f.Chain((7, 0), (7, 1));
        var unlock = f.WaitFor<UITipUnLockBlock>();
        unlock.btnConfirm2!.onClick.Invoke();
        f.RunSeconds(3f);
        var prompt = f.Manager.uiTipRate;
        Assert.NotNull(prompt);
        Assert.True(prompt!.IsShow());
        // The prompt holds the queue for as long as it is open. Two stars close it without the
        // store, and the queue must then stop playing, or later steps would wait for good.
        Assert.True(SequenceQueue.playing);
        TapStar(prompt, 2);
        f.RunSeconds(1.5f);
        Assert.False(prompt.IsShow());
        Assert.False(SequenceQueue.playing);
        Assert.True(RateController.Instance.rated);
    }

    /// <summary>
    /// With 3 the answer is yes on calls 3, 6 and 9; with 1 it is yes each time. Zero and null both
    /// switch the rule off, so zero must not reach a division.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false, false, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(null, new[] { false, false, false, false })]
    public void The_count_based_rule_answers_every_kth_call(int? k, bool[] answers)
    {
        Shell();
        RateController.AppOptsRatePop = () => k;
        // Asks the rule once for each expected answer, in order, because the rule keeps a count
        // between calls.
        Assert.Equal(answers, answers.Select(_ => RateController.Instance!.IsShowRate()));
        // A player already asked gets no prompt even where the count says yes; with k at 1 each
        // call would otherwise do so.
        RateController.Instance!.SetRated(true);
        Assert.False(RateController.Instance.IsShowRate());
    }

    /// <summary>
    /// Android needs just the package name, iOS needs an app id and gives null without one, and the
    /// desktop has no store even when an id is set.
    /// </summary>
    [Theory]
    [InlineData(AppPlatform.Android, "", "market://details?id=com.zarvo.puzzle")]
    [InlineData(AppPlatform.IOS, "123456", "itms-apps://itunes.apple.com/cn/app/id123456?mt=8&action=write-review")]
    [InlineData(AppPlatform.IOS, "", null)]
    [InlineData(AppPlatform.Desktop, "123456", null)]
    public void Store_links_by_platform(AppPlatform platform, string appId, string? expected) =>
        Assert.Equal(expected, RateController.StoreUrl(platform, "com.zarvo.puzzle", appId, "itunes.apple.com"));

    [Fact]
    public void An_unreadable_rating_record_reads_as_not_asked()
    {
        Shell();
        // Text that is not JSON must read as not asked rather than throw during the start-up.
        Preferences.SetString(RateController.PrefsKey, "{oops");
        Assert.False(RateController.Instance!.rated);
    }

    [Fact]
    public void The_feedback_mail_goes_through_the_link_opener_with_an_escaped_subject()
    {
        var (shell, links) = Shell(AppPlatform.Android);
        AppInfo.Version = "1.2.3";
        shell.Manager.Contact();
        // The subject joins the name, the platform and the version, with its spaces written as %20
        // so the mail link stays in one piece.
        Assert.Equal(new[] { "mailto:support@zarvopuzzle.com?subject=Zarvo%20Puzzle%20For%20Android%20v1.2.3&body=" }, links.Opened);
    }
}
