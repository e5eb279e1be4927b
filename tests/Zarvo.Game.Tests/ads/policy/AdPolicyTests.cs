/*
 * Boots the ad stack on a simulated network and checks what the settings and option strings make
 * it do. Each test builds an AdFixture, adjusts static settings or the configuration, calls Boot,
 * then steps simulated time with Frames and Seconds and looks at the network's FullScreen, the
 * recorded events or the log lines. Whatever Boot is to read or announce has to be set or
 * subscribed before it. Timing rules are tested by stopping just short of the limit and then
 * stepping just past it.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

public class AdPolicyTests
{
    [Fact]
    public void The_settings_step_sets_the_log_levels_and_the_provider_mode()
    {
        var f = new AdFixture();
        // Replaced before Boot, so that the start-up reads these values; both log flags are off,
        // while warnings and errors have no switch here and must stay allowed.
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Local, isDebugLogEnable = false, isInfoLogEnable = false };
        f.Boot(AdFixture.MediationConfig());
        Assert.False(VekLog.IsAllow(VekLog.Enable_Debug));
        Assert.False(VekLog.IsAllow(VekLog.Enable_Info));
        Assert.True(VekLog.IsAllow(VekLog.Enable_Warning | VekLog.Enable_Error));
        Assert.Equal(RemoteMode.Local, AdSdk.REMOTECONFIG_MODE);
        // Booting fires events, so a missing trace line shows that the flags silence real output
        // and not only the IsAllow answer.
        Assert.DoesNotContain(f.Lines, l => l.Contains("[3060] FireEvent:"));
    }

    [Fact]
    public void A_provider_listed_for_ad_breaks_shows_the_notice_for_a_second_before_its_interstitial()
    {
        var f = new AdFixture();
        var config = AdFixture.MediationConfig();
        config["ad_break"] = "max=1";
        f.Boot(config);
        // True means the request was accepted, not that the ad is up: FullScreen is still null for
        // the next second.
        Assert.True(f.Sdk.ShowInterstitial(null, null));
        var notice = f.Sdk.adBreakObj!;
        Assert.True(notice.activeSelf);
        Assert.NotNull(notice.GetComponent<VekAdBreak>());
        // One frame to put the notice up, then a second.
        f.Frames(1);
        // 0.95 s stays under the one-second notice; the next 0.1 s brings the total to 1.05 s and
        // the ad must be up.
        f.Seconds(0.95f);
        Assert.Null(f.Sim!.FullScreen);
        f.Seconds(0.1f);
        Assert.NotNull(f.Sim.FullScreen);
        f.Frames(2);
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void A_show_delay_waits_whole_seconds_drawn_below_it()
    {
        var random = new Core.ScriptedRandom();
        var f = new AdFixture(random);
        f.Boot(AdFixture.MediationConfig(fullExtra: "times=1;delay=3"));
        // Planned only after Boot, or the start-up would use up these numbers. With delay=3 the
        // draw lies below 3, so 2 is the longest wait: nothing at 1.95 s, the ad at 2.05 s.
        random.Plan(0, 2);   // the item drawn, then the delay (the start-up's own draws are behind)
        Assert.True(f.Sdk.ShowInterstitial(null, null));
        f.Seconds(1.95f);
        Assert.Null(f.Sim!.FullScreen);
        f.Seconds(0.1f);
        Assert.NotNull(f.Sim.FullScreen);
    }

    [Fact]
    public void Each_paid_impression_and_each_banner_put_on_screen_reach_the_bus()
    {
        var f = new AdFixture();
        var paid = new List<(string Unit, double Revenue)>();
        // Subscribed before Boot because the banner is shown, and paid for, during the start-up.
        Messenger.AddListener<string, AdInfo>(AdMaxM.Msg_AdAdMax_OnPaidEvent, (unit, info) => paid.Add((unit, info.Revenue)));
        var events = f.RecordEvents();
        f.Network.revenuePerImpression = 0.004;
        f.Boot(AdFixture.MediationConfig());
        Assert.Contains(AdBase.AdEvent.banner_show, events);
        Assert.Contains(AdBase.AdEvent.mediation_inited, events);
        f.Sdk.ShowRewardedVideo(null);
        f.Frames(2);
        // The order counts: the banner's impression comes from Boot, the video's from the call
        // above.
        Assert.Equal(new[] { ("b-1", 0.004), ("v-1", 0.004) }, paid);
    }

    [Fact]
    public void The_quit_question_opens_on_the_ad_canvas_and_a_second_call_closes_it()
    {
        var f = new AdFixture().Boot(AdFixture.MediationConfig());
        var logic = AdLogicManager.Instance!;
        Assert.True(logic.CanShowQuit());
        logic.ShowQuit();
        f.Frames(2);
        Assert.True(logic.IsQuitDialogActive());
        Assert.False(logic.CanShowQuit());
        // The same call closes an open question; the second that follows gives the dialog time to
        // go.
        logic.ShowQuit();
        f.Seconds(1f);
        Assert.False(logic.IsQuitDialogActive());

        // Another dialog floating on the ad canvas keeps the question away.
        Assert.NotNull(logic.GetAdBreakItem());
        logic.ShowQuit();
        f.Frames(2);
        Assert.False(logic.IsQuitDialogActive());
        // True here because the ad-break item is still on the canvas to be closed.
        Assert.True(logic.CloseSelfAdDialog());
    }

    [Fact]
    public void With_the_service_unusable_a_remote_mode_finds_no_candidate_and_starts_on_the_shipped_defaults_at_once()
    {
        var f = new AdFixture();
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Firebase };
        // Only 0.05 s is allowed, so a start-up that waited for a remote fetch would fail the
        // ready check below.
        f.Boot(AdFixture.MediationConfig(), seconds: 0.05f);
        Assert.False(AdLogicManager.Instance!.FirebaseReady);
        Assert.True(f.Config.ready);
        Assert.Equal(RemoteMode.Local, f.Config.remoteConfig!.GetMode());
        Assert.Contains(f.Lines, l => l.EndsWith("Init...AdConfig, remoteConfig is empty, set local config.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_that_never_arrives_is_reported_once_after_twenty_seconds()
    {
        var f = new AdFixture();
        var errors = f.RecordErrors();
        // The configuration source answers null each time, so the start-up never gets past waiting
        // for it.
        f.Sdk.Init(f.Canvas, _ => null, true);
        f.Seconds(19.9f);
        Assert.Empty(errors);
        f.Seconds(0.2f);
        Assert.Equal(new[] { AdSdkError.fetch_remoteconfig_error }, errors);
        // Another 30 s, longer than the first wait, shows that the error is not raised again.
        f.Seconds(30f);
        Assert.Single(errors);
        Assert.False(f.Sdk.isAdInited);
    }

    [Fact]
    public void A_skipped_version_starts_no_ad_item()
    {
        var f = new AdFixture();
        // The banner, full-screen and video switches are all on, so only skip_version, equal to
        // the running version, can keep the items from starting.
        f.Boot(AdFixture.MediationConfig(adOpts: "banner_on=1;full_on=1;rewardedvideo_on=1;mediation=1;skip_version=" + Application.version));
        Assert.False(f.Sdk.isAdInited);
        Assert.Empty(f.Sdk.adList);
        // The simulated SDK was never even created.
        Assert.Null(f.Sim);
    }
}
