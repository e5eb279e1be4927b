using System.Text;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// A fresh world on the headless host for the advertising layer: a shipped-defaults text of the test's choosing, the
/// simulated network with quick settings, the wall clock tied to the virtual clock, an ad canvas, and a settings
/// record that picks the provider mode. Nothing reads or writes the real data folder.
/// </summary>
internal sealed class AdFixture
{
    public static readonly DateTime Epoch = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Options that switch every format on against the simulated network in mediation mode.</summary>
    public static Dictionary<string, string> MediationConfig(string adOpts = "banner_on=1;full_on=1;rewardedvideo_on=1;mediation=1",
        string fullExtra = "times=1;full_mode=0") => new()
        {
            ["adm_provider"] = "maxm=1",
            ["ad_opts"] = adOpts,
            ["full_opts_extra"] = fullExtra,
            ["banner_opts"] = "maxm_b=1",
            ["full_opts"] = "maxm_f=1",
            ["video_opts"] = "maxm_v=1",
            ["maxm_ids"] = "maxm_b=b-1;maxm_f=f-1;maxm_v=v-1;app_key=SECRET-KEY-42",
        };

    // Registered texts outlive a world reset: every later world finds no shipped defaults unless its test ships some.
    static AdFixture() => World.OnReset(() => ShipDefaults(null));

    public AdFixture(IRandomSource? random = null, float frameSeconds = 0.05f, string? dataFolder = null, IPreferenceStore? store = null)
    {
        World.Reset(random ?? new SystemRandomSource(3), store);
        Log.Sink = Sink;
        Host = new HeadlessHost(720, 1280, frameSeconds);
        TimerUtils.UtcNow = () => Epoch.AddSeconds(World.Clock.Time) + WallOffset;
        Application.persistentDataPath = dataFolder ?? "";
        Canvas = Zarvo.Game.ShellScene.NewCanvas("AdCanvas", 20).gameObject;
        Network = new SimNetworkSettings { loadLatencySeconds = 1, rewardedSeconds = 5, interstitialCountdownSeconds = 3, bannerRefreshSeconds = 0 };
        AdMaxM.sdkFactory = () => Sim = new SimMediationSdk(Network);
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Local };
    }

    public HeadlessHost Host { get; }
    public ListLogSink Sink { get; } = new();
    public GameObject Canvas { get; }
    public SimNetworkSettings Network { get; set; }
    public SimMediationSdk? Sim { get; private set; }

    /// <summary>Added to the wall clock on top of the virtual time: a jump while the app is away.</summary>
    public TimeSpan WallOffset { get; set; }

    public AdSdk Sdk => AdSdk.Instance!;
    public AdConfig Config => AdConfig.Instance!;
    public AdMaxM? Max => Sdk.adList.TryGetValue("maxm", out var item) ? item as AdMaxM : null;

    public IEnumerable<string> Lines => Sink.Lines.Select(l => l.Text);

    public static void ShipDefaults(IDictionary<string, string>? values)
    {
        if (values is null)
        {
            Resources.RegisterText(DefaultConfig.ResourcePath, () => null!);
            return;
        }
        var text = new StringBuilder("key,comment,value\n");
        foreach (var pair in values) text.Append(pair.Key).Append(",test,").Append(pair.Value).Append('\n');
        Resources.RegisterText(DefaultConfig.ResourcePath, text.ToString());
    }

    /// <summary>
    /// Starts the stack through the policy, as the start-up does, and steps until the first loads answered. The local
    /// provider answers typed reads (game options, "max_gdpr") with 0, false and empty text; <paramref name="remote"/>
    /// serves the same values from the engine's remote settings, which answer them.
    /// </summary>
    public AdFixture Boot(IDictionary<string, string> config, float seconds = 3f, bool remote = false)
    {
        ShipDefaults(config);
        if (remote)
        {
            EngineRemoteSettings.Set(config);
            VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Engine };
        }
        AdHelper.Instance!.Init(Canvas.rectTransform);
        Seconds(seconds);
        return this;
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.Step(n);

    /// <summary>Every ad event broadcast from now on, in order.</summary>
    public List<AdBase.AdEvent> RecordEvents()
    {
        var events = new List<AdBase.AdEvent>();
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, e) => events.Add(e));
        return events;
    }

    public List<AdSdkError> RecordErrors()
    {
        var errors = new List<AdSdkError>();
        Messenger.AddListener<AdSdkError>(AdSdk.MESSAGE_ADSDK_ERROR_EVENT, errors.Add);
        return errors;
    }

    /// <summary>Taps the full-screen ad's close button through the real pointer path.</summary>
    public void TapClose() => Tap(Sim!.FullScreen!.CloseButton.rectTransform);

    public void Tap(RectTransform target)
    {
        var world = target.position;
        var x = world.X;
        var y = Host.Renderer.Height - world.Y;
        var frame = Host.NextFrame;
        Host.Input.Down(frame, x, y);
        Host.Input.Up(frame + 1, x, y);
        Host.Step(3);
    }
}

/// <summary>An item whose loads and shows the test decides; shows answer at once through the core's queue.</summary>
internal sealed class FakeItem : AdBase
{
    private readonly string name;

    public FakeItem(string name, int weight = 1)
    {
        this.name = name;
        priorityInterstitial = weight;
        priorityVideo = weight;
        priorityBanner = weight;
    }

    public bool interstitialReady = true;
    public bool videoReady = true;
    public bool bannerReady;
    public int interstitialShows;
    public int videoShows;
    public bool bannerVisible;

    /// <summary>What a shown video reports: finished then closed, or closed alone.</summary>
    public bool rewardOnShow = true;

    public override string ToString() => name;
    public override bool IsInterstitalLoaded() => interstitialReady;
    public override bool IsVideoLoaded() => videoReady;
    public override bool IsBannerLoaded() => bannerReady;
    public override void ShowBanner() => bannerVisible = true;
    public override void HideBanner() => bannerVisible = false;

    public override void ShowInterstitial()
    {
        interstitialShows++;
        SafeCallback(AdEvent.interstitial_opened);
        SafeCallback(AdEvent.interstitial_closed);
    }

    public override void ShowRewardedVideo()
    {
        videoShows++;
        SafeCallback(AdEvent.rewardvideo_opened);
        if (rewardOnShow) SafeCallback(AdEvent.rewardvideo_finished);
        SafeCallback(AdEvent.rewardvideo_closed);
    }

    /// <summary>Puts fake items straight into the core, configured and requesting, without the start-up.</summary>
    public static AdSdk Install(IDictionary<string, string> config, params FakeItem[] items)
    {
        AdFixture.ShipDefaults(config);
        var adConfig = AdConfig.Instance!;
        adConfig.Init(null);
        World.Step(0.05f);
        var sdk = AdSdk.Instance!;
        sdk.Init(null, name => null, autoShowBanner: true);
        foreach (var item in items)
        {
            item.eventCallback = sdk.OnAdEventCallback;
            sdk.adList[item.ToString()] = item;
        }
        sdk.isRequestAd = true;
        return sdk;
    }
}
