/*
 * Drives the ad core directly, with FakeItem objects standing in for ad networks. Each test builds
 * an AdFixture first, then calls FakeItem.Install with a dictionary of option strings, and works
 * on the sdk that comes back. Refusals are answered inside the call, while closes and queued
 * events arrive through the frame loop, so a test steps f.Frames or f.Seconds before it checks
 * them. Messenger, World and some AdSdk members are static, so listeners and callbacks are
 * registered on shared state and not on the sdk instance.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Core;

namespace Zarvo.Game.Tests.Ads;

public class AdCoreTests
{
    /// <summary>
    /// Each value is a list of name=number pairs joined by semicolons. No full_mode is given here,
    /// so smart interstitials run in count mode with an interval of 3.
    /// </summary>
    private static readonly Dictionary<string, string> AllOn = new()
    {
        ["ad_opts"] = "banner_on=1;full_on=1;rewardedvideo_on=1",
        ["full_opts_extra"] = "times=3",
    };

    /// <summary>
    /// Copies AllOn, so the shared dictionary stays unchanged, and replaces the whole string under
    /// the key. With("full_opts_extra", "cd=60;full_mode=1") therefore also drops times=3; a key
    /// that AllOn lacks, such as app_opts, is added.
    /// </summary>
    private static Dictionary<string, string> With(string key, string value) => new(AllOn) { [key] = value };

    /// <summary>
    /// The first item whose running total is above the draw wins. Weights 2 and 1 give totals 2 and
    /// 3: draw 1 is below 2 and picks a, draw 2 is not and falls through to b. An excluded item
    /// adds nothing to the total, so in the last row b alone reaches 1 and takes draw 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, null, "a")]
    [InlineData(1, 1, 1, null, "b")]   // with "at least" the first item would win every tie
    [InlineData(2, 1, 1, null, "a")]
    [InlineData(2, 1, 2, null, "b")]
    [InlineData(0, 3, 2, null, "b")]   // a weight of 0 takes no part
    [InlineData(1, 1, 0, "a", "b")]
    public void An_interstitial_item_is_chosen_by_its_running_weight(int wa, int wb, int draw, string? exclude, string expected)
    {
        var f = new AdFixture(new ScriptedRandom(draw));
        var sdk = FakeItem.Install(AllOn, new FakeItem("a", wa), new FakeItem("b", wb));
        var chosen = sdk.GetShowInterstitialItem(exclude is null ? null : new List<string> { exclude });
        Assert.Equal(expected, chosen?.ToString());
    }

    /// <summary>
    /// At most one item per row has a weight above 0, so the expected result does not hinge on how
    /// a draw is split between two candidates.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "b")]
    [InlineData(0, 0, null)]   // loaded, but every weight is 0: nothing is chosen
    [InlineData(2, 0, "a")]
    public void A_rewarded_item_needs_a_weight_above_the_draw(int wa, int wb, string? expected)
    {
        var f = new AdFixture(new ScriptedRandom());
        var sdk = FakeItem.Install(AllOn, new FakeItem("a", wa), new FakeItem("b", wb));
        Assert.Equal(expected, sdk.GetShowRewardVideo()?.ToString());
    }

    /// <summary>
    /// A count passes when it divides evenly by the interval: with times=3, counts 0 and 3 pass and
    /// 4 leaves 1. An interval of 0 or below refuses outright, so no division by zero can occur and
    /// 3 is not taken as a multiple of -1.
    /// </summary>
    [Theory]
    [InlineData("times=3", 0, true)]
    [InlineData("times=3", 3, true)]
    [InlineData("times=3", 4, false)]
    [InlineData("times=0", 0, false)]
    [InlineData("times=-1", 3, false)]
    public void Count_mode_allows_multiples_of_the_interval(string fullExtra, int times, bool shown)
    {
        var f = new AdFixture();
        var item = new FakeItem("a");
        var sdk = FakeItem.Install(With("full_opts_extra", fullExtra), item);
        var closed = 0;
        Assert.Equal(shown, sdk.ShowSmartInterstitial(times, null, () => closed++));
        // A refusal has already run the action by now, but a shown ad runs it on closing, which
        // needs frames. Either way the total must be exactly one.
        f.Frames(2);
        Assert.Equal(shown ? 1 : 0, item.interstitialShows);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The count argument stays at 7, which is no multiple of 3, to show that cool-down mode
    /// ignores it. The attempts fall at 0, 30, 59.9 and 60.1 seconds. The refusals must not restart
    /// the wait: if the one at 30 seconds did, the show at 60.1 would be refused too.
    /// </summary>
    [Fact]
    public void Cool_down_mode_refuses_until_the_seconds_have_passed_and_allows_the_first_at_once()
    {
        var f = new AdFixture();
        var item = new FakeItem("a");
        var sdk = FakeItem.Install(With("full_opts_extra", "cd=60;full_mode=1"), item);
        Assert.True(sdk.ShowSmartInterstitial(7, null));
        f.Seconds(30f);
        Assert.False(sdk.ShowSmartInterstitial(7, null));
        f.Seconds(29.9f);
        Assert.False(sdk.ShowSmartInterstitial(7, null));
        f.Seconds(0.2f);
        Assert.True(sdk.ShowSmartInterstitial(7, null));
        f.Frames(2);
        Assert.Equal(2, item.interstitialShows);
    }

    [Fact]
    public void Every_interstitial_show_ends_in_one_after_close_call_even_when_refused()
    {
        var f = new AdFixture();
        var item = new FakeItem("a") { interstitialReady = false };
        var sdk = FakeItem.Install(AllOn, item);
        var errors = f.RecordErrors();
        var calls = new List<string>();
        // With nothing loaded the action runs before the call returns, so the list is checked
        // without stepping a frame. A caller that continues the game in this action is never left
        // waiting.
        Assert.False(sdk.ShowInterstitial(null, () => calls.Add("no fill")));
        Assert.Equal(new[] { "no fill" }, calls);
        Assert.Equal(new[] { AdSdkError.interstitial_show_nofill }, errors);

        item.interstitialReady = true;
        Assert.True(sdk.ShowInterstitial(null, () => calls.Add("shown")));
        // A second show while the first is up is refused and answered at once; the first keeps its action.
        Assert.False(sdk.ShowInterstitial(null, () => calls.Add("second")));
        // The list ends with "shown" although that call was made before "second", because the
        // first action waits for its ad to close while the refused call is answered on the spot.
        f.Frames(3);
        Assert.Equal(new[] { "no fill", "second", "shown" }, calls);
        // The next close does not run an earlier action again.
        Assert.True(sdk.ShowInterstitial(null, null));
        f.Frames(3);
        Assert.Equal(3, calls.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_video_answers_once_with_whether_it_was_watched(bool watched, bool expected)
    {
        var f = new AdFixture();
        var item = new FakeItem("a") { rewardOnShow = watched };
        var sdk = FakeItem.Install(AllOn, item);
        var complete = 0;
        Messenger.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => complete++);
        var answers = new List<bool>();
        sdk.ShowRewardedVideo(answers.Add);
        // Resume ads are held off from the show until the close, so that coming back from the
        // video does not bring up another ad.
        Assert.False(sdk.canShowResumeAd);
        f.Frames(3);
        Assert.Equal(new[] { expected }, answers);
        Assert.True(sdk.canShowResumeAd);
        // A waiting caller takes the answer, so the bus message stays silent. Sending both could
        // reward one video twice.
        Assert.Equal(0, complete);
        // Without a caller waiting, a watched video is announced on the bus instead.
        sdk.ShowRewardedVideo();
        f.Frames(3);
        Assert.Equal(watched ? 1 : 0, complete);
    }

    /// <summary>
    /// The two rows fail for different reasons. Switched off by option, a loaded video is refused
    /// without an error; switched on but not loaded, it reports rewardvideo_show_nofill. The caller
    /// gets false in both.
    /// </summary>
    [Theory]
    [InlineData("rewardedvideo_on=0", true)]
    [InlineData("rewardedvideo_on=1", false)]
    public void A_rewarded_video_that_cannot_show_answers_false_at_once(string adOpts, bool loaded)
    {
        var f = new AdFixture();
        var sdk = FakeItem.Install(new Dictionary<string, string> { ["ad_opts"] = adOpts }, new FakeItem("a") { videoReady = loaded });
        var errors = f.RecordErrors();
        var answers = new List<bool>();
        sdk.ShowRewardedVideo(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(loaded ? Array.Empty<AdSdkError>() : new[] { AdSdkError.rewardvideo_show_nofill }, errors);
        // Further frames would bring out a second, late answer if the stored callback had not been
        // dropped.
        f.Frames(3);
        Assert.Single(answers);
    }

    [Fact]
    public void A_failed_rewarded_show_answers_false_and_lets_resume_ads_show_again()
    {
        var f = new AdFixture();
        var sdk = FakeItem.Install(AllOn, new FakeItem("a"));
        var answers = new List<bool>();
        sdk.ShowRewardedVideo(answers.Add);
        // The failure is fired before any frame has run, so the show is still pending. FireEvent
        // handles it within the call, and the asserts below need no frame.
        sdk.FireEvent(sdk.adList["a"], AdBase.AdEvent.rewardvideo_show_failed);
        Assert.Equal(new[] { false }, answers);
        Assert.True(sdk.canShowResumeAd);
        Assert.False(sdk.IsFullScreenUp);
    }

    [Fact]
    public void Events_reported_on_other_threads_reach_the_bus_on_the_main_thread_in_order_next_frame()
    {
        var f = new AdFixture();
        var item = new FakeItem("a");
        var sdk = FakeItem.Install(AllOn, item);
        // The thread that steps the frames counts as the main thread, which here is the test's
        // own.
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(AdBase.AdEvent Event, int Thread)>();
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, e) => seen.Add((e, Environment.CurrentManagedThreadId)));
        var reported = new[] { AdBase.AdEvent.interstitial_loaded, AdBase.AdEvent.banner_click, AdBase.AdEvent.rewardvideo_loaded };
        var threads = new Thread(() =>
        {
            foreach (var e in reported) item.SafeCallback(e);
        });
        threads.Start();
        // Joining makes sure that all three reports were made before the next check. An empty list
        // then proves that they are queued, not delivered on the reporting thread or merely late.
        threads.Join();
        Assert.Empty(seen);
        f.Frames(1);
        Assert.Equal(reported, seen.Select(s => s.Event));
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
    }

    /// <summary>
    /// Each queued action is guarded on its own: the exception from the second is logged as an
    /// error and the third still runs in the same frame. Action 4 is added while the queue is being
    /// run and so waits for the second frame.
    /// </summary>
    [Fact]
    public void One_failing_queued_action_does_not_drop_the_ones_behind_it()
    {
        var f = new AdFixture();
        var sdk = FakeItem.Install(AllOn);
        var ran = new List<int>();
        AdSdk.Enqueue(() => ran.Add(1));
        AdSdk.Enqueue(() => throw new InvalidOperationException("boom"));
        AdSdk.Enqueue(() =>
        {
            ran.Add(3);
            AdSdk.Enqueue(() => ran.Add(4));   // queued from inside a run: next frame, no deadlock
        });
        f.Frames(1);
        Assert.Equal(new[] { 1, 3 }, ran);
        f.Frames(1);
        Assert.Equal(new[] { 1, 3, 4 }, ran);
        Assert.Contains(f.Sink.TextsAt(LogLevel.Error), t => t.Contains("boom"));
    }

    [Fact]
    public void The_banner_shown_is_the_loaded_one_of_highest_weight_and_the_gates_hold_it_back()
    {
        var f = new AdFixture();
        var low = new FakeItem("low", 1) { bannerReady = true };
        var high = new FakeItem("high", 5) { bannerReady = true };
        var sdk = FakeItem.Install(AllOn, low, high);
        var states = new List<bool>();
        sdk.bannerStateCallback = states.Add;
        // The event comes from the low-weight item, yet the high one is shown: a load event makes
        // the core choose again among the loaded banners instead of showing the sender.
        sdk.FireEvent(low, AdBase.AdEvent.banner_loaded);
        Assert.Same(high, sdk.currentBanner);
        Assert.True(high.bannerVisible && !low.bannerVisible);
        sdk.HideBanner();
        Assert.False(high.bannerVisible);
        Assert.Equal(new[] { true, false }, states);

        var off = false;
        // The callback reads the local variable each time it is asked, so changing off takes
        // effect at the next ShowBanner without registering again. It is opened again below so
        // that the second gate is tested alone.
        sdk.isRemoveAdCallback = () => off;
        off = true;
        sdk.ShowBanner();
        Assert.Null(sdk.currentBanner);
        off = false;
        sdk.checkShowBannerCallback = () => false;
        sdk.ShowBanner();
        Assert.Null(sdk.currentBanner);
    }

    [Fact]
    public void Ads_after_rating_hold_banners_and_interstitials_back_but_not_rewarded_videos()
    {
        var f = new AdFixture();
        var item = new FakeItem("a") { bannerReady = true };
        var sdk = FakeItem.Install(With("app_opts", "ad_after_rate=1"), item);
        var rated = false;
        // Both gated calls come first while this returns false. The sdk asks again on later calls,
        // so flipping rated opens the gate without a restart.
        AdSdk.isRated = () => rated;
        sdk.ShowBanner();
        Assert.False(sdk.ShowInterstitial(null, null));
        var answers = new List<bool>();
        sdk.ShowRewardedVideo(answers.Add);
        // Lets the video close, so that the interstitial asked for at the end is not refused
        // because another full-screen ad is up.
        f.Frames(3);
        Assert.Null(sdk.currentBanner);
        Assert.Equal(new[] { true }, answers);
        rated = true;
        sdk.ShowBanner();
        Assert.Same(item, sdk.currentBanner);
        Assert.True(sdk.ShowInterstitial(null, null));
    }

    /// <summary>
    /// The limit is inclusive: 9 minutes away show nothing and 10 show one ad. With resume_ad=0 the
    /// same 10 minutes show none.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 0)]
    [InlineData(10, 1, 1)]
    [InlineData(10, 0, 0)]
    public void Returning_from_the_background_shows_a_resume_ad_after_enough_minutes(int minutes, int resume, int shows)
    {
        var f = new AdFixture();
        var item = new FakeItem("a");
        var sdk = FakeItem.Install(With("app_opts", "resume_ad=" + resume), item);
        sdk.isAdInited = true;
        World.SetPaused(true);
        // Moves only the wall clock between pause and return, so the time away is measured without
        // any frame being run.
        f.WallOffset = TimeSpan.FromMinutes(minutes);
        World.SetPaused(false);
        f.Frames(3);
        Assert.Equal(shows, item.interstitialShows);
    }

    [Fact]
    public void A_resume_ad_waits_while_a_full_screen_ad_of_the_game_caused_the_pause()
    {
        var f = new AdFixture();
        var item = new FakeItem("a");
        var sdk = FakeItem.Install(With("app_opts", "resume_ad=1"), item);
        sdk.isAdInited = true;
        // Thirty minutes are well past the ten that suffice elsewhere, so this state alone holds
        // the ad back.
        sdk.SetShowResumeAdState(false);
        World.SetPaused(true);
        f.WallOffset = TimeSpan.FromMinutes(30);
        World.SetPaused(false);
        f.Frames(3);
        Assert.Equal(0, item.interstitialShows);
    }

    /// <summary>
    /// A served id goes to the back of the list. After the first call the order is none, b, a; the
    /// second passes over "none" and serves b; the third serves a again, which leaves none, b, a.
    /// When no id has a campaign, as in landscape here, the search ends with null instead of going
    /// round for ever.
    /// </summary>
    [Fact]
    public void Recommended_campaigns_rotate_over_the_ids_self_promotion_has_a_campaign_for()
    {
        var f = new AdFixture();
        var sdk = FakeItem.Install(AllOn);
        sdk.recommendAds.AddRange(new[] { "a", "none", "b" });
        AdSdk.selfAdCampaign = (id, landscape) => id == "none" || landscape ? null : "campaign " + id;
        Assert.Equal(new object?[] { "campaign a", "campaign b", "campaign a" },
            new[] { sdk.GetRecommendCampaign(), sdk.GetRecommendCampaign(), sdk.GetRecommendCampaign() });
        Assert.Equal(new[] { "none", "b", "a" }, sdk.recommendAds);
        sdk.isLandscape = true;
        Assert.Null(sdk.GetRecommendCampaign());
    }
}
