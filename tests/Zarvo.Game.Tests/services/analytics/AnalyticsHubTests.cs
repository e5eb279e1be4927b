/*
 * Checks what the analytics hub sends to each provider, by reading back the lines the recorder
 * wrote to a temporary folder. Reports enter through hub calls or Messenger broadcasts, are shaped
 * by each provider, and come back as compact strings such as "GA design late". The fixture starts
 * without an initialised hub, so tests choose when providers are registered and can act before
 * that moment. Later tests step the clock for play-time milestones, and pause, quit or relaunch
 * the world to see what is kept in the preferences.
 */
using Vek;
using Zarvo.Engine;
using Mode = Vek.AnalyticsAbstract.Mode;

namespace Zarvo.Game.Tests.Services;

public sealed class AnalyticsHubTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder,
    /// store and world; Dispose removes the folder again.
    /// </summary>
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Registers the default providers; with firebase set to false only the GA provider is present.
    /// </summary>
    private void InitHub(bool firebase = true) => f.Hub.Init(AnalyticsManager.DefaultProviders(firebase));

    [Fact]
    public void Events_before_init_reach_no_provider_and_after_init_reach_both()
    {
        // An event sent before init is dropped, not queued: it does not appear once the providers
        // exist.
        f.Hub.OnEvent("early");
        InitHub();
        f.Hub.OnEvent("late");
        Assert.Equal(new[] { "GA design late", "Firebase event late" }, f.Short());
    }

    /// <summary>
    /// The colon separates the parts of a GA design id. A name that contains one is not sent to
    /// Firebase at all.
    /// </summary>
    [Theory]
    [InlineData("A:B", new[] { "GA design A:B" })]
    [InlineData("A_B", new[] { "GA design A_B", "Firebase event A_B" })]
    public void Names_with_a_colon_reach_only_the_game_analytics_service(string name, string[] expected)
    {
        InitHub();
        f.Hub.OnEvent(name);
        Assert.Equal(expected, f.Short());
    }

    [Fact]
    public void Value_forms_shape_ids_and_parameters_per_service()
    {
        InitHub();
        // For GA a number is sent as the event's value, while a string is joined to the id with a
        // colon. Firebase gets both as a parameter named after the event.
        f.Hub.OnEvent("level", 0.1f);
        f.Hub.OnEvent("pick", "x");
        f.Hub.OnEvent("five", new Dictionary<string, string> { ["a"] = "1", ["b"] = "", ["c"] = "3", ["d"] = "4", ["e"] = "5", ["f"] = "6" });
        // An empty dictionary sends nothing to either service, so the expected list has no line
        // for it.
        f.Hub.OnEvent("none", new Dictionary<string, string>());
        Assert.Equal(new[]
        {
            "GA design level 0.1", "Firebase event level {level=0.1}",
            "GA design pick:x", "Firebase event pick {pick=x}",
            // Four values taken, the empty one skipped without using up a place.
            "GA design five:1:3:4:5", "Firebase event five {a=1,b=,c=3,d=4,e=5,f=6}",
        }, f.Short());
    }

    [Fact]
    public void A_mode_selects_its_providers_and_a_mode_without_one_sends_nothing()
    {
        InitHub(firebase: false);
        // Firebase mode has no provider here, and the event must not fall back to GA.
        f.Hub.OnEvent("only_app", Mode.Firebase);
        f.Hub.OnEvent("only_ga", Mode.GA);
        Assert.Equal(new[] { "GA design only_ga" }, f.Short());
    }

    [Fact]
    public void A_second_init_keeps_the_first_providers()
    {
        InitHub(firebase: false);
        // The second call is ignored as a whole; its providers are neither added nor swapped in.
        f.Hub.Init(AnalyticsManager.DefaultProviders(true));
        Assert.Single(f.Hub.analyticsList);
        Assert.IsType<GaAnalytics>(f.Hub.analyticsList[0]);
    }

    [Fact]
    public void An_app_analytics_provider_whose_sdk_is_not_ready_drops_everything()
    {
        // The delegate is the readiness check. While it returns false, both plain events and ad
        // events are dropped for this provider only.
        f.Hub.Init(new List<AnalyticsAbstract> { new GaAnalytics(), new FirebaseAnalytics(() => false) });
        f.Hub.OnEvent("e");
        FakeAdItem.Fire(AdBase.AdEvent.banner_show);
        Assert.Equal(new[] { "GA design e", "GA design ADBanner:Open:maxm" }, f.Short());
    }

    /// <summary>
    /// Rows with an empty form are ad events that must produce no report. For a mapped one such as
    /// banner_show, GA gets "ADBanner:Open:own" and Firebase gets ADBanner with Open=own.
    /// </summary>
    [Theory]
    [InlineData(AdBase.AdEvent.banner_show, "ADBanner", "Open")]
    [InlineData(AdBase.AdEvent.banner_request, "ADBanner", "Request")]
    [InlineData(AdBase.AdEvent.interstitial_opened, "ADInterstitial", "Open")]
    [InlineData(AdBase.AdEvent.interstitial_failed, "ADInterstitial", "Fail")]
    [InlineData(AdBase.AdEvent.rewardvideo_finished, "ADRewardVideo", "Finished")]
    [InlineData(AdBase.AdEvent.rewardvideo_click, "ADRewardVideo", "Click")]
    [InlineData(AdBase.AdEvent.interstitial_closed, "", "")]
    [InlineData(AdBase.AdEvent.rewardvideo_closed, "", "")]
    [InlineData(AdBase.AdEvent.mediation_inited, "", "")]
    [InlineData(AdBase.AdEvent.banner_is_show, "", "")]
    public void Ad_core_broadcasts_become_ad_events(AdBase.AdEvent adEvent, string form, string action)
    {
        f.Hub.Init(new List<AnalyticsAbstract> { new GaAnalytics(), new FirebaseAnalytics() });
        FakeAdItem.Fire(adEvent, "own");
        var expected = form.Length == 0
            ? Array.Empty<string>()
            : new[] { "GA design " + form + ":" + action + ":own", "Firebase event " + form + " {" + action + "=own}" };
        Assert.Equal(expected, f.Short());
    }

    /// <summary>
    /// A null id marks an error that is not reported. The other ids contain a colon, so only GA
    /// receives them.
    /// </summary>
    [Theory]
    [InlineData(AdSdkError.fetch_remoteconfig_error, "SdkError:Remoteconfig_Fetch")]
    [InlineData(AdSdkError.interstitial_show_nofill, "SdkError:ShowInti_Nofill")]
    [InlineData(AdSdkError.rewardvideo_show_nofill, "SdkError:ShowRewardVideo_Nofill")]
    [InlineData(AdSdkError.rewardinti_show_nofill, null)]
    [InlineData(AdSdkError.undefine, null)]
    public void Ad_sdk_errors_reach_only_the_game_analytics_service(AdSdkError error, string? id)
    {
        InitHub();
        Messenger.Broadcast(AnalyticsManager.MESSAGE_ADSDK_ERROR_EVENT, error);
        Assert.Equal(id is null ? Array.Empty<string>() : new[] { "GA design " + id }, f.Short());
    }

    [Fact]
    public void Self_promotion_clicks_carry_the_package_without_its_dots()
    {
        InitHub();
        f.Hub.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_ICON, "a.b.c");
        // A null package still sends the event with an empty value, which leaves the GA id ending
        // in a colon.
        f.Hub.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_QUIT, null);
        Assert.Equal(new[]
        {
            "GA design AD_RECOMMEND_ICON:abc", "Firebase event AD_RECOMMEND_ICON {AD_RECOMMEND_ICON=abc}",
            "GA design AD_RECOMMEND_QUIT:", "Firebase event AD_RECOMMEND_QUIT {AD_RECOMMEND_QUIT=}",
        }, f.Short());
    }

    [Fact]
    public void The_init_message_goes_out_once_the_hub_is_ready()
    {
        var readyWhenHeard = false;
        // The listener has to be added before init or it would miss the message. It samples
        // isReady during the broadcast, so a message sent before the flag is set would leave
        // false.
        Messenger.AddListener(AnalyticsManager.MESSAGE_ANALYTICS_INIT, () => readyWhenHeard = f.Hub.isReady);
        InitHub();
        Assert.True(readyWhenHeard);
    }

    [Fact]
    public void Play_time_milestones_fire_once_each_in_rising_order_even_when_one_frame_crosses_all()
    {
        InitHub();
        // The marks lie at 1200, 1800 and 2400 s. The first step stops 0.1 s short of the first
        // mark; the next one reaches 2499.9 s and passes all three at once.
        World.Step(1199.9f);
        f.Hub.LogGameTimeSpan();
        Assert.Empty(f.Lines());
        World.Step(1300f);
        f.Hub.LogGameTimeSpan();
        // Repeating the call, and calling it again much later, must add no line, because each
        // milestone is reported once.
        f.Hub.LogGameTimeSpan();
        World.Step(5000f);
        f.Hub.LogGameTimeSpan();
        Assert.Equal(new[]
        {
            "GA design GameTimeMore20Min", "Firebase event GameTimeMore20Min",
            "GA design GameTimeMore30Min", "Firebase event GameTimeMore30Min",
            "GA design GameTimeMore40Min", "Firebase event GameTimeMore40Min",
        }, f.Short());
    }

    [Fact]
    public void Milestones_wait_for_the_hub_and_are_driven_every_frame_by_the_game_layer()
    {
        World.Step(1250f);
        Assert.NotNull(VekZarvoAnalyics.Instance);
        World.Step(0.1f);
        // The 20-minute mark has passed, but the hub is not ready. The milestone must stay
        // pending, not count as done, so that the first step after init can report it.
        Assert.Empty(f.Lines());
        InitHub();
        World.Step(0.1f);
        Assert.Equal(new[] { "GA design GameTimeMore20Min", "Firebase event GameTimeMore20Min" }, f.Short());
    }

    [Fact]
    public void Custom_dimensions_reach_the_game_analytics_service_and_saved_ones_are_stored_once()
    {
        InitHub();
        f.Hub.SetCustomDimension01("whale", save: true);
        // Setting the same value again is reported a second time but stored once, so the saved
        // list holds a single "whale".
        f.Hub.SetCustomDimension01("whale", save: true);
        f.Hub.SetCustomDimension03("night", save: true);
        f.Hub.SetCustomDimension02("temp", save: false);
        Assert.Equal(new[]
        {
            "GA custom_dimension custom01 whale", "GA custom_dimension custom01 whale",
            "GA custom_dimension custom03 night", "GA custom_dimension custom02 temp",
        }, f.Short());
        // Saving is deferred: nothing is in the preferences until the world is paused. The
        // dimension set with save: false stays null in the record.
        Assert.Equal("", Preferences.GetString(AnalyticsManager.PrefsKey_CustomDimension, ""));
        World.SetPaused(true);
        Assert.Equal("{\"customDimension01\":[\"whale\"],\"customDimension02\":null,\"customDimension03\":[\"night\"]}",
            Preferences.GetString(AnalyticsManager.PrefsKey_CustomDimension, ""));
    }

    [Fact]
    public void Stored_dimensions_are_applied_again_at_every_launch_without_being_written_again()
    {
        InitHub();
        f.Hub.SetCustomDimension02("veteran", save: true);
        // Closing the window keeps them too, not only a pause.
        World.Quit();
        var stored = Preferences.GetString(AnalyticsManager.PrefsKey_CustomDimension, "");
        Assert.Contains("veteran", stored);

        // The relaunch resets the world but keeps the preference store, which is how the dimension
        // survives.
        f.Launch(hub: false);
        // The folder is kept as well, so earlier lines are still there; the mark leaves them out
        // of the comparison.
        var mark = f.Mark();
        InitHub();
        Assert.Equal(new[] { "GA custom_dimension custom02 veteran" }, f.ShortSince(mark));
        Assert.False(f.Hub.saveCustomDimension);
        // Overwrites the record with a marker. If the pause wrote the dimensions again, the marker
        // would be gone.
        Preferences.SetString(AnalyticsManager.PrefsKey_CustomDimension, "sentinel");
        World.SetPaused(true);
        Assert.Equal("sentinel", Preferences.GetString(AnalyticsManager.PrefsKey_CustomDimension, ""));
    }

    [Fact]
    public void An_unreadable_dimension_record_starts_empty()
    {
        // The record is read during init, so the broken text has to be in place before that. It
        // must neither throw nor send a dimension.
        Preferences.SetString(AnalyticsManager.PrefsKey_CustomDimension, "{not json");
        InitHub();
        Assert.Null(f.Hub.customDimension.customDimension01);
        Assert.Empty(f.Lines());
    }

    [Fact]
    public void The_store_page_request_is_reported_with_its_result()
    {
        InitHub();
        // Both requests return false, yet only one pair of lines is expected; the result is
        // reported as 0.
        Assert.False(VekAndroidUtils.OpenGooglePlayAppDetail("com.other.game"));
        Assert.False(VekAndroidUtils.OpenGooglePlayAppDetail(""));
        Assert.Equal(new[] { "GA design OpenGooglePlayAppDetail 0", "Firebase event OpenGooglePlayAppDetail {OpenGooglePlayAppDetail=0}" }, f.Short());
    }
}

/// <summary>
/// Checks that other services' static reporting calls end up in the hub and follow the same shaping
/// rules as direct calls.
/// </summary>
public sealed class ServiceReportsTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Reminder_and_self_promotion_reports_reach_both_services_through_the_hub()
    {
        // Launches again with the hub initialised and both providers registered. The mark is taken
        // afterwards, so anything written during startup is not counted.
        f.Launch();
        var mark = f.Mark();
        NotificationManager.SendEvent("Notification", "OnNotificationClicked");
        SelfAdHost.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_INTERSTITIAL, "com.zarvo.other");
        Assert.Equal(new[]
        {
            "GA design Notification:OnNotificationClicked", "Firebase event Notification {Notification=OnNotificationClicked}",
            "GA design AD_RECOMMEND_INTERSTITIAL:comzarvoother",
            "Firebase event AD_RECOMMEND_INTERSTITIAL {AD_RECOMMEND_INTERSTITIAL=comzarvoother}",
        }, f.ShortSince(mark));
    }
}
