using System.Diagnostics;
using System.Globalization;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// The ad stack started as the game starts it, with a remote configuration file in the data folder and the studio's
/// campaigns on a local HTTPS server: the start-up reaches the reminders and self-promotion with the remote option
/// groups, and self-promotion's views go through the ad core.
/// </summary>
public sealed class AdServicesJoinTests : IDisposable
{
    private const string CampaignFile = "{\"icon\":[\"i.bmp,1,com.x\"],\"app\":[{\"id\":\"com.x\",\"url\":\"https://store.example/com.x\"," +
                                        "\"priority\":1,\"title\":\"T\",\"desc\":\"D\",\"reward\":0,\"portrait_pic\":[\"p.bmp\"]}]}";

    private readonly LocalHttpsServer server = new();
    private readonly string folder = AdConfigTests.TempFolder();

    public void Dispose()
    {
        World.Reset();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Shipped defaults with the "own" item in mediation mode; the remote file holds the two services' groups.</summary>
    private AdFixture Start(float seconds = 3f, bool settle = true)
    {
        server.Serve("/promo/c.json", CampaignFile);
        server.Serve("/promo/pic/p.bmp", TestPictures.Bmp(30, 50));
        server.Serve("/promo/icon/i.bmp", TestPictures.Bmp(8, 8));
        File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName),
            "{\"notification\":\"exe=2;timespan=9,21\",\"own_opts\":\"conf=/promo/c.json;icon_url=/promo/icon/;pic_url=/promo/pic/\"," +
            "\"recommend_ads\":\"exe=1;ids=com.x\"}");
        var f = new AdFixture(dataFolder: folder);
        Utils.DataPath = folder;
        TimerUtils.LocalTimeZone = TimeZoneInfo.Utc;
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Firebase };
        SelfAdSettings.Current = new SelfAdSettings { assetHost = server.Origin, timeoutSeconds = 3, retryDelaySeconds = 0.01 };
        AssetDownloader.CreateHandler = server.TrustingHandler;
        LocalNotificationService.CreateNotifier = () => new ToastNotifier();
        var config = AdFixture.MediationConfig();
        config["adm_provider"] = "maxm=1;own=1";
        config["full_opts"] = "maxm_f=1;own_f=1";
        config["notification"] = "exe=1";
        f.Boot(config, seconds);
        if (settle) Settle(f);
        return f;
    }

    /// <summary>Steps frames until the campaign's picture and icon are in (the downloads run in real time).</summary>
    private static void Settle(AdFixture f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 15)
        {
            f.Frames(1);
            if (SelfAd.Instance!.IsBuilt && !AssetDownloader.Instance!.IsBusy && f.Sdk.adList["own"].IsInterstitalLoaded()) return;
            Thread.Sleep(2);
        }
        Assert.Fail("self-promotion did not settle");
    }

    private static List<string> Reminders() => NotificationManager.Instance!.ntfManager!.Pending
        .Select(n => n.DeliveryUtc.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture) + (n.reschedule ? " daily" : "")).Order().ToList();

    [Fact]
    public void Start_up_reaches_the_reminders_then_the_ad_core_then_self_promotion_each_with_its_remote_options()
    {
        var f = Start(seconds: 0.3f, settle: false);
        // The reminders have started but wait for the configuration before they plan anything.
        Assert.NotNull(NotificationManager.Instance!.ntfManager);
        Assert.False(f.Config.ready);
        Assert.Empty(NotificationManager.Instance.ntfManager!.Pending);
        f.Seconds(1f);
        Settle(f);

        var lines = f.Lines.ToList();
        int At(string text) => lines.FindIndex(l => l.EndsWith(text, StringComparison.Ordinal));
        var order = new[]
        {
            "Init...InitRemoteConfig...", "Init...NotificationManager...", "Init...NotificationManager Ready",
            "Init...AdConfig, remoteConfig config ready. moed:Firebase", "Init...AdSdk...",
            "SelfAdWrapper Init conf: /promo/c.json, icon_url: /promo/icon/, pic_url: /promo/pic/",
        };
        var indices = order.Select(At).ToList();
        Assert.DoesNotContain(-1, indices);
        Assert.Equal(indices.Order(), indices);
        Assert.Equal(1, server.Hits("/promo/c.json"));
        Assert.IsType<SelfAdItem>(f.Sdk.selfAdWrapper);
        Assert.True(f.Sdk.IsShowSelfAd());
        // The remote group replaced the shipped "exe=1": daily at 09:00 and 21:00 from tomorrow.
        Assert.Equal(new[] { "06-02 09:00 daily", "06-02 21:00 daily" }, Reminders());
    }

    // The banner shows again after every full-screen ad; only the interstitial's own events count here.
    private static IEnumerable<AdBase.AdEvent> Interstitial(List<AdBase.AdEvent> events) =>
        events.Where(e => e is >= AdBase.AdEvent.interstitial_request and <= AdBase.AdEvent.interstitial_show_failed);

    [Fact]
    public void A_campaign_interstitial_through_the_ad_core_ends_in_one_close_callback_shown_or_refused()
    {
        var f = Start();
        var events = f.RecordEvents();
        var closes = 0;
        var onlyOwn = new List<string> { "maxm" };

        // Refused by the host's self-promotion switch: the core still hears back, once, and is free again.
        f.Sdk.checkShowSelfAdCallback = () => false;
        Assert.True(f.Sdk.ShowInterstitial(onlyOwn, () => closes++));
        f.Frames(3);
        Assert.Equal(1, closes);
        Assert.False(f.Sdk.IsFullScreenUp);
        Assert.Null(f.Canvas.GetComponentInChildren<SelfAdInterstitial>());
        Assert.Equal(new[] { AdBase.AdEvent.interstitial_show_failed }, Interstitial(events));

        f.Sdk.checkShowSelfAdCallback = null;
        f.Sdk.showSelfAd = true;
        events.Clear();
        Assert.True(f.Sdk.ShowInterstitial(onlyOwn, () => closes++));
        f.Frames(3);
        var dialog = f.Canvas.GetComponentInChildren<SelfAdInterstitial>()!;
        Assert.Equal(("com.x", "Interstitial"), (dialog.adUnit!.id, dialog.tracking));
        Assert.True(f.Sdk.IsFullScreenUp);
        Assert.Equal(1, closes);
        dialog.uiCloseBtn!.onClick.Invoke();
        f.Seconds(1f);
        Assert.Equal(2, closes);
        Assert.Equal(new[] { AdBase.AdEvent.interstitial_closed }, Interstitial(events));
        Assert.False(f.Sdk.IsFullScreenUp);
        Assert.True(Component.IsNone(dialog));
    }

    [Fact]
    public void The_quit_flow_and_the_gift_icon_take_their_campaigns_from_self_promotion()
    {
        var f = Start();
        var logic = AdLogicManager.Instance!;
        logic.ShowQuit();
        f.Frames(2);
        var quit = f.Canvas.GetComponentInChildren<SelfAdQuitDialog>()!;
        Assert.Equal("com.x", quit.adUnit!.id);
        Assert.Same(quit, logic.uiQuitDialog);
        Assert.Null(logic.uiQuit);
        logic.ShowQuit();
        f.Seconds(1f);
        Assert.False(logic.IsQuitDialogActive());

        // The recommendation comes from the remote "recommend_ads"; a tap shows the campaign through the core.
        var gift = Resources.Instantiate("Prefabs/UIGiftIcon")!.GetComponent<UIGiftIcon>()!;
        gift.gameObject.SetParent(f.Canvas);
        f.Frames(1);
        gift.ShowAdIcon();
        Assert.Equal("com.x", gift.currentCampaign!.id);
        gift.uiGiftBtn!.onClick.Invoke();
        f.Frames(2);
        var shown = f.Canvas.GetComponentInChildren<SelfAdInterstitial>()!;
        Assert.Equal(("com.x", "IconInterstitial"), (shown.adUnit!.id, shown.tracking));

        // It is a full-screen ad: a paid interstitial asked for now is refused, and the mark goes with its close.
        Assert.True(f.Sdk.IsFullScreenUp);
        var refused = 0;
        Assert.False(f.Sdk.ShowInterstitial(null, () => refused++));
        f.Frames(2);
        Assert.Equal(1, refused);
        Assert.Null(f.Sim!.FullScreen);
        shown.uiCloseBtn!.onClick.Invoke();
        f.Seconds(1f);
        Assert.False(f.Sdk.IsFullScreenUp);
    }
}
