/*
 * Boots the ad stack through AdFixture against SimMediationSdk and checks loading, showing,
 * closing, retrying, consent and redirects. A test first sets the network's settings, the option
 * strings and any Messenger listeners, then calls Boot, because requests, loads and the first
 * banner already happen during it. After that it advances virtual time by frames or seconds and
 * taps or presses keys. Results come back through callbacks, Messenger events and log lines, often
 * a few frames later, because the core handles the network's reports on the main thread.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The whole stack, started as the game starts it, against the simulated network on the virtual clock.</summary>
public class MediationTests
{
    [Fact]
    public void The_stack_starts_in_order_and_a_second_start_changes_nothing()
    {
        var f = new AdFixture();
        f.Boot(AdFixture.MediationConfig());
        var lines = f.Lines.ToList();
        // Matches line ends, so whatever prefix the log puts before the text does not matter; a
        // missing line gives -1.
        int At(string text) => lines.FindIndex(l => l.EndsWith(text, StringComparison.Ordinal));
        var order = new[]
        {
            "InitSetting...", "[Vek.Integration] Init...", "Init...Firebase IsFirebaseRady: False", "Init...InitAnalytics...",
            "Init...InitRemoteConfig...", "Init...AdConfig...", "Init...AdConfig, remoteConfig config ready. moed:Local",
            "Init...AdSdk...", "Init...AdSdk, DoInitMediationAds", "Init...AdSdk, AdItems Ready. mediation count:1",
        };
        var indices = order.Select(At).ToList();
        // Missing lines are ruled out first, because a -1 at the front would still count as sorted
        // in the next check.
        Assert.DoesNotContain(-1, indices);
        Assert.Equal(indices.OrderBy(i => i), indices);
        Assert.True(f.Sdk.isMediationInited && f.Sdk.isRequestAd);
        Assert.True(f.Sdk.IsVideoReady() && f.Sdk.IsInterstitialReady());

        var sim = f.Sim;
        var count = lines.Count(l => l.EndsWith("Init...AdSdk...", StringComparison.Ordinal));
        // Both entry points are called again. The same network instance and an unchanged count of
        // start lines show that neither rebuilt the stack.
        AdLogicManager.Instance!.Init(f.Canvas);
        AdHelper.Instance!.InitAd();
        f.Seconds(1f);
        Assert.Same(sim, f.Sim);
        Assert.Equal(count, f.Lines.Count(l => l.EndsWith("Init...AdSdk...", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_once_and_the_next_one_loads()
    {
        var f = new AdFixture().Boot(AdFixture.MediationConfig());
        var events = f.RecordEvents();
        var answers = new List<bool>();
        f.Sdk.ShowRewardedVideo(answers.Add);
        var view = f.Sim!.FullScreen!;
        Assert.True(view.IsRewarded && AdScreen.FullScreenUp);
        // The loaded video is used up by showing it, and the next one is not there yet.
        Assert.False(f.Sdk.IsVideoReady());
        // The reward falls between 4.9 s and 5.05 s of play, so the two waits bracket it.
        f.Seconds(4.9f);
        Assert.False(view.RewardEarned);
        f.Seconds(0.15f);
        Assert.True(view.RewardEarned);
        Assert.Empty(answers);   // the reward is paid when the ad is closed
        f.TapClose();
        f.Frames(3);
        Assert.Equal(new[] { true }, answers);
        Assert.False(AdScreen.FullScreenUp);
        var finished = events.IndexOf(AdBase.AdEvent.rewardvideo_finished);
        // Finished has to come before closed; the answer given at closing depends on whether the
        // video was completed.
        Assert.True(finished >= 0 && finished < events.IndexOf(AdBase.AdEvent.rewardvideo_closed));
        // Leaves time for the next video to load. The list is checked again afterwards, because
        // that load must not trigger a second answer.
        f.Seconds(1.2f);
        Assert.True(f.Sdk.IsVideoReady());
        Assert.Single(answers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_a_rewarded_video_early_pays_nothing(bool backKey)
    {
        var f = new AdFixture().Boot(AdFixture.MediationConfig());
        var events = f.RecordEvents();
        var answers = new List<bool>();
        f.Sdk.ShowRewardedVideo(answers.Add);
        // Two seconds is well short of the roughly five the reward needs, so both ways out, the
        // back key and the close button, must answer false.
        f.Seconds(2f);
        if (backKey)
        {
            // The press is scheduled for the coming frame, so that frame has to run before it
            // takes effect.
            f.Host.Input.Press(f.Host.NextFrame, Key.Escape);
            f.Frames(1);
        }
        else
        {
            f.TapClose();
        }
        f.Frames(3);
        Assert.Equal(new[] { false }, answers);
        Assert.DoesNotContain(AdBase.AdEvent.rewardvideo_finished, events);
        Assert.Contains(AdBase.AdEvent.rewardvideo_closed, events);
        Assert.Null(f.Sim!.FullScreen);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_then_runs_its_after_close_action_once()
    {
        var f = new AdFixture().Boot(AdFixture.MediationConfig());
        var closed = 0;
        Assert.True(f.Sdk.ShowSmartInterstitial(0, null, () => closed++));
        f.Frames(1);
        var view = f.Sim!.FullScreen!;
        Assert.False(view.IsRewarded);
        // The tap at about 2.9 s falls inside the countdown and is ignored; the same tap after a
        // further 0.1 s closes the ad.
        f.Seconds(2.9f);
        f.TapClose();
        Assert.False(view.IsClosed);
        f.Seconds(0.1f);
        f.TapClose();
        Assert.True(view.IsClosed);
        f.Frames(3);
        Assert.Equal(1, closed);
        Assert.True(f.Sdk.canShowResumeAd);
    }

    [Fact]
    public void The_banner_shows_when_it_loads_comes_back_after_each_refresh_and_hides_on_request()
    {
        var f = new AdFixture();
        f.Network.bannerRefreshSeconds = 5;
        var paid = 0;
        // Registered before Boot, because the first banner is shown and paid during it: one
        // impression from booting plus one from the refresh make the 2 expected below.
        Messenger.AddListener<string, AdInfo>(AdMaxM.Msg_AdAdMax_OnPaidEvent, (_, info) => { if (info.AdFormat == "BANNER") paid++; });
        f.Boot(AdFixture.MediationConfig());
        var banner = f.Sim!.BannerView("b-1")!;
        Assert.True(banner.Visible);
        Assert.Equal(1, banner.Creative);
        f.Seconds(5.2f);
        Assert.Equal(2, banner.Creative);
        Assert.True(banner.Visible);
        // One impression per creative shown, though the adapter hides and shows it again on each load.
        Assert.Equal(2, paid);
        f.Sdk.HideBanner();
        Assert.False(banner.Visible);
        // A refresh alone does not bring a banner back that the game hid... unless auto-show holds, as it does here.
        f.Seconds(5.2f);
        Assert.True(banner.Visible);
        Assert.Equal(3, paid);
    }

    [Fact]
    public void With_banners_off_none_is_requested()
    {
        // The other formats stay on, so the absence of unit b-1, which a normal boot creates,
        // comes from banner_on=0.
        var f = new AdFixture().Boot(AdFixture.MediationConfig(adOpts: "banner_on=0;full_on=1;rewardedvideo_on=1;mediation=1"));
        Assert.Null(f.Sim!.BannerView("b-1"));
        Assert.Null(f.Sdk.currentBanner);
    }

    /// <summary>A minute of a network that never fills, with the times the core asked it for an interstitial.</summary>
    private static (AdFixture Fixture, List<double> Requests) BootWithoutFill(string adOpts)
    {
        var f = new AdFixture();
        // No load ever succeeds, and with no latency the gaps between requests measure the retry
        // interval, not loading time.
        f.Network.fillRate = 0;
        f.Network.loadLatencySeconds = 0;
        var requests = new List<double>();
        // Added before Boot so that the first request is recorded too, stamped with virtual time.
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, e) =>
        {
            if (e == AdBase.AdEvent.interstitial_request) requests.Add(World.Clock.Time);
        });
        f.Boot(AdFixture.MediationConfig(adOpts: adOpts), seconds: 60f);
        return (f, requests);
    }

    /// <summary>
    /// retry_times counts the first request as well: 3 means one request and two repeats, at about
    /// 0, 10 and 20 s after the first. The 60 s boot leaves room for more, so exactly three shows
    /// that the core stops.
    /// </summary>
    [Fact]
    public void A_network_that_never_fills_is_asked_retry_times_in_all_ten_seconds_apart()
    {
        var (f, requests) = BootWithoutFill("full_on=1;rewardedvideo_on=1;retry_times=3;retry_interval=10;mediation=1");
        Assert.Equal(3, requests.Count);
        // Ten seconds from the frame the core handles the failure: a frame or two after the request.
        Assert.InRange(requests[1] - requests[0], 10.0, 10.11);
        Assert.InRange(requests[2] - requests[1], 10.0, 10.11);
        Assert.False(f.Sdk.IsVideoReady());
        var errors = f.RecordErrors();
        var answers = new List<bool>();
        f.Sdk.ShowRewardedVideo(answers.Add);
        // No frame runs after the show call, so without a loaded video the false answer arrives
        // before the call returns.
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(new[] { AdSdkError.rewardvideo_show_nofill }, errors);
    }

    [Fact]
    public void Remote_retry_options_out_of_bounds_are_clamped_so_a_network_without_fill_is_not_asked_every_frame()
    {
        var (f, requests) = BootWithoutFill("full_on=1;retry_times=2147483647;retry_interval=-5;mediation=1");

        // 2147483647 is cut to MaxRetryTimes and the interval of -5 is raised to 1 second. Within
        // the minute the requests then stay at or below MaxRetryTimes + 1, with at least a second
        // between them.
        Assert.Equal(AdConfig.MaxRetryTimes, f.Config.retry_times);
        Assert.Equal(1, f.Config.retry_interval);
        Assert.InRange(requests.Count, 2, AdConfig.MaxRetryTimes + 1);
        for (var i = 1; i < requests.Count; i++) Assert.True(requests[i] - requests[i - 1] >= 1.0);
        Assert.Contains(f.Lines, l => l.Contains("retry_times=2147483647 is outside"));
    }

    [Fact]
    public void An_interstitial_countdown_from_the_file_is_held_to_a_real_networks_and_escape_closes_it_past_that()
    {
        // A unique folder name keeps runs at the same time from reading each other's settings
        // file.
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-network-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var f = new AdFixture();
            File.WriteAllText(Path.Combine(folder, SimNetworkSettings.FileName),
                "{\"interstitialCountdownSeconds\": 600, \"rewardedSeconds\": 1e9, \"loadLatencySeconds\": 1, \"bannerRefreshSeconds\": 0}");
            // Load clamps what it reads, so the 600 s countdown and the 1e9 s video come back as
            // the two maximum constants.
            f.Network = SimNetworkSettings.Load(folder);
            Assert.Equal(SimNetworkSettings.MaxInterstitialCountdownSeconds, f.Network.interstitialCountdownSeconds);
            Assert.Equal(SimNetworkSettings.MaxRewardedSeconds, f.Network.rewardedSeconds);
            f.Boot(AdFixture.MediationConfig());

            var closed = 0;
            Assert.True(f.Sdk.ShowSmartInterstitial(0, null, () => closed++));
            f.Frames(1);
            var view = f.Sim!.FullScreen!;
            // Waits just past the maximum. Were the 600 s from the file still in force, Escape
            // would come during the countdown and the ad would stay open.
            f.Seconds((float)SimNetworkSettings.MaxInterstitialCountdownSeconds + 0.1f);
            f.Host.Input.Press(f.Host.NextFrame, Key.Escape);
            f.Frames(4);
            Assert.True(view.IsClosed);
            Assert.Equal(1, closed);
        }
        finally
        {
            // Runs even when an assertion throws, so no folder is left in the temp directory.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_show_that_fails_to_display_answers_false_once_and_reloads()
    {
        var f = new AdFixture();
        // Loading still works; only displaying fails. The video then answers false, while the
        // interstitial still runs its after-close action, so a game flow waiting on that action
        // goes on.
        f.Network.showFailureRate = 1;
        f.Boot(AdFixture.MediationConfig());
        var answers = new List<bool>();
        var closed = 0;
        f.Sdk.ShowRewardedVideo(answers.Add);
        f.Sdk.ShowInterstitial(null, () => closed++);
        f.Frames(4);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(1, closed);
        Assert.Null(f.Sim!.FullScreen);
        Assert.True(f.Sdk.canShowResumeAd);
        f.Seconds(1.2f);
        Assert.True(f.Sdk.IsVideoReady());
    }

    [Fact]
    public void A_show_the_network_cannot_serve_still_answers_through_a_display_failure()
    {
        var f = new AdFixture().Boot(AdFixture.MediationConfig());
        var failed = 0;
        // Counts interstitial failures alone. The video has to be up for the first interstitial to
        // collide with it; the second fails because its unit has nothing loaded. No frames run
        // before the count, so both are reported without time passing.
        f.Sim!.OnInterstitialDisplayFailed += (_, _, _) => failed++;
        f.Sim.ShowRewardedAd("v-1");
        f.Sim.ShowInterstitial("f-1");   // the rewarded video is still up
        f.Sim.ShowInterstitial("none");  // nothing loaded under that unit
        Assert.Equal(2, failed);
    }

    [Fact]
    public void The_network_reports_on_its_own_thread_and_the_core_handles_it_on_the_main_thread()
    {
        var f = new AdFixture();
        var main = Environment.CurrentManagedThreadId;
        var handlerThreads = new HashSet<int>();
        var busThreads = new HashSet<int>();
        // The factory is replaced before Boot so that this handler is attached to the network
        // before the stack receives it.
        AdMaxM.sdkFactory = () =>
        {
            var sim = new SimMediationSdk(f.Network);
            sim.OnRewardedLoaded += (_, _) => handlerThreads.Add(Environment.CurrentManagedThreadId);
            return sim;
        };
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, _) => busThreads.Add(Environment.CurrentManagedThreadId));
        f.Boot(AdFixture.MediationConfig());
        // A ready video means a load was reported, so the check that the main thread is absent
        // from handlerThreads does not pass on an empty set.
        Assert.True(f.Sdk.IsVideoReady());
        Assert.DoesNotContain(main, handlerThreads);
        Assert.Equal(new[] { main }, busThreads);
    }

    [Fact]
    public void In_plain_mode_the_mediation_item_is_skipped_and_the_items_are_still_announced()
    {
        var f = new AdFixture();
        var ready = 0;
        Messenger.AddListener(AdSdk.MESSAGE_ADSDK_ADITEMS_READY, () => ready++);
        // Leaves out mediation=1 while ad_provider still names maxm. The list of ads stays empty,
        // yet the ready message goes out once, so a listener waiting for it is not left hanging.
        var config = AdFixture.MediationConfig(adOpts: "banner_on=1;full_on=1;rewardedvideo_on=1");
        config["ad_provider"] = "maxm=1";
        f.Boot(config);
        Assert.Empty(f.Sdk.adList);
        Assert.Equal(1, ready);
        Assert.Contains(f.Lines, l => l.EndsWith("Init...AdSdk, AdItems Ready. count:0", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_ids_log_and_never_load_and_the_application_key_never_reaches_the_log()
    {
        var f = new AdFixture();
        var config = AdFixture.MediationConfig();
        // Only a banner id and the key are given, so the interstitial has no unit to request.
        config["maxm_ids"] = "maxm_b=b-1;app_key=SECRET-KEY-42";
        f.Boot(config);
        Assert.Contains(f.Lines, l => l.EndsWith("maxm Inti-Request Error: id is empty!", StringComparison.Ordinal));
        Assert.False(f.Sdk.IsInterstitialReady());
        // The key did reach the network, so its absence from the log is the result of masking and
        // not of the key being lost on the way.
        Assert.Equal("SECRET-KEY-42", f.Sim!.SdkKey);
        Assert.DoesNotContain(f.Lines, l => l.Contains("SECRET-KEY-42"));
    }

    [Fact]
    public void The_consent_dialog_opens_only_when_it_applies_and_the_configuration_allows_it()
    {
        // The dialog needs both conditions: consent applies and max_gdpr is true. Each of the
        // other rows breaks one of them. A new fixture per row keeps one answer from affecting the
        // next.
        foreach (var (state, allowed, shown) in new[] { ("applies", "true", 1), ("applies", "false", 0), ("doesNotApply", "true", 0) })
        {
            var f = new AdFixture();
            f.Network.consentState = state;
            var config = AdFixture.MediationConfig();
            config["max_gdpr"] = allowed;
            f.Boot(config, remote: true);
            Assert.Equal(shown, f.Sim!.ConsentDialogsShown);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_dialog_is_drawn_reported_and_its_answer_is_the_consent_state(bool agree)
    {
        var f = new AdFixture();
        f.Network.consentState = "applies";
        var config = AdFixture.MediationConfig();
        config["max_gdpr"] = "true";
        f.Boot(config, remote: true);

        var dialog = f.Sim!.Consent!;
        // Drawn on the ad canvas, above everything on it.
        Assert.Same(f.Canvas, dialog.Root.parent);
        Assert.True(dialog.Root.activeInHierarchy);
        Assert.Contains(f.Lines, l => l.EndsWith("OnEvent eventName : Set_Max_GDPR", StringComparison.Ordinal));
        // The back key waits for an answer.
        Assert.True(AdScreen.FullScreenUp);

        (agree ? dialog.AgreeButton : dialog.DisagreeButton).onClick.Invoke();
        // Gives the answer time to be handled and the dialog to be destroyed.
        f.Frames(2);
        Assert.Null(f.Sim.Consent);
        Assert.True(dialog.Root.IsDestroyed);
        Assert.False(AdScreen.FullScreenUp);
        Assert.Equal(agree, DataGDPRConfirm.Instance!.GetGDPRAgreeState());
        // False after either answer: a refusal also counts as having been asked, not just an
        // agreement.
        Assert.False(DataGDPRConfirm.Instance.GetGDPRFirstShow());
    }

    [Fact]
    public void A_forced_redirect_opens_an_https_address_once_per_version_and_never_anything_else()
    {
        var opened = new List<string>();
        // Shared by all three fixtures, so each pass of the loop acts as a new launch that finds
        // what earlier launches stored.
        var store = new MemoryPreferenceStore();
        // The same address on a second launch of the same version, then a plain-HTTP one.
        foreach (var url in new[] { "https://store.test/app?id=com.other", "https://store.test/app?id=com.other", "http://store.test/app?id=x" })
        {
            var f = new AdFixture(store: store);
            // Set before Boot, which is where the redirect opens. Every launch writes to the same
            // list, so the single entry at the end comes from the first one.
            Application.Host = new FakePlatform(opened);
            var config = AdFixture.MediationConfig();
            config["app_opts"] = "force_redirect=1;redirect_url=" + url;
            f.Boot(config);
        }
        Assert.Equal(new[] { "https://store.test/app?id=com.other" }, opened);
    }
}
