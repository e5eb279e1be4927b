/*
 * Plays the part of an ad network without leaving the process. Loads, banner refreshes and the
 * initialisation answer are queued as timed actions by After and run from Tick, while the show
 * methods act at once. A load that fills puts the unit's id in a ready set, and a show takes it
 * out again, so each load feeds one show. Results go out through Notify, which hands them to
 * SimWorker and waits. InitializeSdk must come before loads and CreateBanner, which are otherwise
 * dropped without an event, and AttachView should come before anything is drawn.
 */
using System.Collections.Concurrent;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// A local mediation network behind the service's interface: loads answer after the configured latency and fill
/// rate, full-screen ads and the banner are drawn as overlays on the ad canvas, and every notification is delivered
/// on a worker thread (the caller waits for the delivery, so runs on the virtual clock stay repeatable). Time is the
/// world's clock; the network's draws use their own seeded source, apart from the game's.
/// </summary>
public sealed class SimMediationSdk : IMediationSdk, IFrameSystem
{
    public const int SystemOrder = 45;
    public const string NetworkName = "Simulated network";

    private readonly SimNetworkSettings settings;
    private readonly IRandomSource random;
    /// <summary>
    /// Guards the two ready sets and the loading set, which handlers may query from the worker
    /// thread. It is released before each Notify: a handler asking IsInterstitialReady would
    /// otherwise wait for the lock while the lock's holder waits for the handler.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Due is an absolute time on the world's clock. Entries stay in the order they were added, not
    /// sorted by due time.
    /// </summary>
    private readonly List<(double Due, Action Run)> timers = new();
    private readonly List<Action> dueNow = new();
    private readonly HashSet<string> interstitialsReady = new();
    private readonly HashSet<string> rewardedReady = new();
    /// <summary>
    /// Keys are the format followed by the unit id, so a pending "INTER" load does not block a
    /// "REWARDED" load of the same id.
    /// </summary>
    private readonly HashSet<string> loading = new();
    /// <summary>
    /// Entries are added by CreateBanner and stay; hiding a banner keeps its state and its refresh
    /// cycle.
    /// </summary>
    private readonly Dictionary<string, SimBannerState> banners = new();
    private GameObject? canvas;
    private bool initialised;
    private bool muted;

    public SimMediationSdk(SimNetworkSettings settings)
    {
        this.settings = settings;
        // The same seed gives the same fills and show failures only while the draws happen in the
        // same order, so an added or moved draw changes every later result.
        random = new SystemRandomSource(settings.seed);
        World.AddSystem(this);
    }

    public SimNetworkSettings Settings => settings;
    /// <summary>
    /// The one slot shared by both full-screen formats: set by a successful show, cleared by the
    /// view's Closed callback.
    /// </summary>
    public SimFullScreenView? FullScreen { get; private set; }
    public bool Muted => muted;
    public int ConsentDialogsShown { get; private set; }
    public string SdkKey { get; private set; } = "";

    public SimBannerView? BannerView(string adUnitId) => banners.TryGetValue(adUnitId, out var b) ? b.View : null;

    public int Order => SystemOrder;

    public event Action<SdkConfiguration>? OnSdkInitialized;
    public event Action<string, AdInfo>? OnInterstitialLoaded;
    public event Action<string, ErrorInfo>? OnInterstitialLoadFailed;
    public event Action<string, AdInfo>? OnInterstitialDisplayed;
    public event Action<string, ErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    public event Action<string, AdInfo>? OnInterstitialClicked;
    public event Action<string, AdInfo>? OnInterstitialHidden;
    public event Action<string, AdInfo>? OnInterstitialRevenuePaid;
    public event Action<string, AdInfo>? OnRewardedLoaded;
    public event Action<string, ErrorInfo>? OnRewardedLoadFailed;
    public event Action<string, AdInfo>? OnRewardedDisplayed;
    public event Action<string, ErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    public event Action<string, AdInfo>? OnRewardedClicked;
    public event Action<string, MediationReward, AdInfo>? OnRewardedReceivedReward;
    public event Action<string, AdInfo>? OnRewardedHidden;
    public event Action<string, AdInfo>? OnRewardedRevenuePaid;
    public event Action<string, AdInfo>? OnBannerLoaded;
    public event Action<string, ErrorInfo>? OnBannerLoadFailed;
    // The simulated banner neither expands nor collapses.
    public event Action<string, AdInfo>? OnBannerExpanded { add { } remove { } }
    public event Action<string, AdInfo>? OnBannerCollapsed { add { } remove { } }
    public event Action<string, AdInfo>? OnBannerClicked;
    public event Action<string, AdInfo>? OnBannerRevenuePaid;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    /// <summary>
    /// Read when a view is created, so a new canvas affects later views and does not move those
    /// already built.
    /// </summary>
    public void AttachView(GameObject? go) => canvas = go;

    public void InitializeSdk()
    {
        if (initialised) return;
        initialised = true;
        var configuration = new SdkConfiguration { ConsentDialogState = settings.Consent };
        // The flag is already set here, so loads are accepted before this event goes out; a second
        // call neither queues nor raises anything.
        After(0.1, () => Notify(() => OnSdkInitialized?.Invoke(configuration)));
    }

    // ---- loads ----

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, "INTER", interstitialsReady,
        info => OnInterstitialLoaded?.Invoke(adUnitId, info), error => OnInterstitialLoadFailed?.Invoke(adUnitId, error));

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, "REWARDED", rewardedReady,
        info => OnRewardedLoaded?.Invoke(adUnitId, info), error => OnRewardedLoadFailed?.Invoke(adUnitId, error));

    /// <summary>
    /// Shared by both full-screen formats, which differ in the ready set and the events passed in.
    /// A request for a unit that is already ready or loading is dropped with no event; the load in
    /// progress answers for both.
    /// </summary>
    private void Load(string adUnitId, string format, HashSet<string> ready, Action<AdInfo> loaded, Action<ErrorInfo> failed)
    {
        if (!initialised) return;
        lock (gate)
        {
            // Checking and marking happen under one lock, and Add runs only when the unit is not
            // ready, so a refused request leaves no mark behind.
            if (ready.Contains(adUnitId) || !loading.Add(format + adUnitId)) return;
        }
        After(settings.loadLatencySeconds, () =>
        {
            // Drawn when the answer is due, not at the request. With a fillRate of 0.25, a draw of
            // 0.2 fills and a draw of 0.3 does not.
            var fills = random.Value() < settings.fillRate;
            lock (gate)
            {
                // Unmarked before the notification, so a handler that asks for another load after
                // a failure is not refused as already loading.
                loading.Remove(format + adUnitId);
                if (fills) ready.Add(adUnitId);
            }
            var info = Info(adUnitId, format);
            if (fills) Notify(() => loaded(info));
            else Notify(() => failed(new ErrorInfo { Code = 204, Message = "No fill" }));
        });
    }

    public bool IsInterstitialReady(string adUnitId)
    {
        lock (gate) return interstitialsReady.Contains(adUnitId);
    }

    public bool IsRewardedAdReady(string adUnitId)
    {
        lock (gate) return rewardedReady.Contains(adUnitId);
    }

    // ---- full-screen shows ----

    public void ShowInterstitial(string adUnitId)
    {
        // The events of one show share this one object.
        var info = Info(adUnitId, "INTER");
        // Nothing loaded, or another ad still up: the show fails, so the caller is always answered.
        if (FullScreen is not null || !Consume(interstitialsReady, adUnitId) || random.Value() < settings.showFailureRate)
        {
            Notify(() => OnInterstitialDisplayFailed?.Invoke(adUnitId, new ErrorInfo { Code = -23, Message = "Display failed" }, info));
            return;
        }
        // The order of the tests above matters: while another ad is up the loaded one is not used
        // up, but a failure by the random draw comes after Consume and costs the ad.
        FullScreen = SimFullScreenView.Interstitial(canvas, (float)settings.interstitialCountdownSeconds);
        VekLog.Info(AdBase.TAG, "simulated network: interstitial shown (" + adUnitId + ")");
        FullScreen.Clicked = () => Notify(() => OnInterstitialClicked?.Invoke(adUnitId, info));
        FullScreen.Closed = _ =>
        {
            VekLog.Info(AdBase.TAG, "simulated network: interstitial closed (" + adUnitId + ")");
            // Cleared before the notification, so a handler of the hidden event already sees the
            // screen as free.
            FullScreen = null;
            AdScreen.FullScreenUp = false;
            Notify(() => OnInterstitialHidden?.Invoke(adUnitId, info));
        };
        AdScreen.FullScreenUp = true;
        // Both events travel as one piece of work, so displayed is raised before revenue with
        // nothing delivered between them.
        Notify(() =>
        {
            OnInterstitialDisplayed?.Invoke(adUnitId, info);
            OnInterstitialRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void ShowRewardedAd(string adUnitId)
    {
        var info = Info(adUnitId, "REWARDED");
        // Same order of tests as for an interstitial: a busy screen keeps the loaded video, a
        // drawn failure spends it.
        if (FullScreen is not null || !Consume(rewardedReady, adUnitId) || random.Value() < settings.showFailureRate)
        {
            Notify(() => OnRewardedDisplayFailed?.Invoke(adUnitId, new ErrorInfo { Code = -23, Message = "Display failed" }, info));
            return;
        }
        FullScreen = SimFullScreenView.Rewarded(canvas, (float)settings.rewardedSeconds);
        VekLog.Info(AdBase.TAG, "simulated network: rewarded video shown (" + adUnitId + ")");
        FullScreen.Clicked = () => Notify(() => OnRewardedClicked?.Invoke(adUnitId, info));
        // The reward hangs on Completed alone. Closing raises the hidden event whether or not the
        // video was earned, so a caller must not read hidden as a reward.
        FullScreen.Completed = () =>
            Notify(() => OnRewardedReceivedReward?.Invoke(adUnitId, new MediationReward { Label = "reward", Amount = 1 }, info));
        FullScreen.Closed = earned =>
        {
            VekLog.Info(AdBase.TAG, "simulated network: rewarded video closed, watched to the end: " + earned);
            FullScreen = null;
            AdScreen.FullScreenUp = false;
            Notify(() => OnRewardedHidden?.Invoke(adUnitId, info));
        };
        AdScreen.FullScreenUp = true;
        Notify(() =>
        {
            OnRewardedDisplayed?.Invoke(adUnitId, info);
            OnRewardedRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    private bool Consume(HashSet<string> ready, string adUnitId)
    {
        // Remove is true only if the id was there, which makes test and take one step.
        lock (gate) return ready.Remove(adUnitId);
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, MediationBannerPosition position)
    {
        // A second call for the same unit keeps the first position and does not start a second
        // refresh cycle.
        if (!initialised || banners.ContainsKey(adUnitId)) return;
        var state = new SimBannerState { Position = position };
        banners[adUnitId] = state;
        LoadBanner(adUnitId, state);
    }

    /// <summary>
    /// Requeues itself after each answer. With the default latency of 2 s and refresh of 30 s,
    /// answers come about 2, 34 and 66 s after creation, since each refresh waits for the latency
    /// again.
    /// </summary>
    private void LoadBanner(string adUnitId, SimBannerState state)
    {
        After(settings.loadLatencySeconds, () =>
        {
            if (random.Value() >= settings.fillRate)
            {
                Notify(() => OnBannerLoadFailed?.Invoke(adUnitId, new ErrorInfo { Code = 204, Message = "No fill" }));
            }
            else
            {
                // Counts from 0, the value PaidCreative also starts with, so the first fill makes
                // 1 against 0 and can be paid. A load without fill leaves the previous creative in
                // place.
                state.Creative++;
                state.Loaded = true;
                // Built on the first fill only; later fills change the creative of the same view.
                state.View ??= SimBannerView.Create(canvas, state.Position == MediationBannerPosition.TopCenter,
                    () => Notify(() => OnBannerClicked?.Invoke(adUnitId, Info(adUnitId, "BANNER"))));
                state.View.SetCreative(state.Creative);
                var info = Info(adUnitId, "BANNER");
                Notify(() => OnBannerLoaded?.Invoke(adUnitId, info));
                // Pays a refresh that arrives while the banner is already visible; ShowBanner
                // covers the one that was loaded while hidden.
                PayBanner(adUnitId, state);
                KeepFullScreenOnTop();
            }
            // The banner refreshes itself, failed or not.
            if (settings.bannerRefreshSeconds > 0) After(settings.bannerRefreshSeconds, () => LoadBanner(adUnitId, state));
        });
    }

    /// <summary>A full-screen ad is playing over everything, banners included.</summary>
    private bool Covered => FullScreen is { IsClosed: false };

    // A banner raised while a full-screen ad plays goes back under it.
    private void KeepFullScreenOnTop()
    {
        if (FullScreen is { IsClosed: false, Root.IsDestroyed: false } shown) shown.Root.SetAsLastSibling();
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (banners.TryGetValue(adUnitId, out var state)) state.Background = color;
    }

    public void ShowBanner(string adUnitId)
    {
        // A show before the first fill is not remembered, so the caller has to ask again once the
        // banner has loaded.
        if (!banners.TryGetValue(adUnitId, out var state) || state.View is null) return;
        state.View.SetVisible(true);
        // The last one raised ends on top, so the ad goes first and the consent dialog after it.
        KeepFullScreenOnTop();
        // The consent dialog stays above a banner that shows while it waits for its answer.
        if (Consent is { IsAnswered: false } consent) consent.Root.SetAsLastSibling();
        PayBanner(adUnitId, state);
    }

    /// <summary>Pays a loaded creative once, when it is first seen: not while a full-screen ad covers it.</summary>
    private void PayBanner(string adUnitId, SimBannerState state)
    {
        // Creative 1 pays when shown; hiding and showing it again finds PaidCreative at 1 and
        // stops here, until a refresh makes it 2. A covered creative is left unmarked, so a later
        // ShowBanner can still pay it.
        if (!state.Loaded || state.View is null || !state.View.Visible || Covered || state.PaidCreative == state.Creative) return;
        state.PaidCreative = state.Creative;
        var info = Info(adUnitId, "BANNER");
        Notify(() => OnBannerRevenuePaid?.Invoke(adUnitId, info));
    }

    public void HideBanner(string adUnitId)
    {
        if (banners.TryGetValue(adUnitId, out var state)) state.View?.SetVisible(false);
    }

    public void SetMuted(bool value) => muted = value;

    public SimConsentView? Consent { get; private set; }

    public event Action<bool>? OnConsentAnswered;

    public void ShowConsentDialog()
    {
        // One dialog at a time: a repeated call is neither counted nor shown until the first is
        // answered.
        if (Consent is not null) return;
        ConsentDialogsShown++;
        VekLog.Info(AdBase.TAG, "simulated network: consent dialog shown");
        Consent = SimConsentView.Create(canvas);
        // Answered before anything else: the back key and other ads wait for it.
        AdScreen.FullScreenUp = true;
        Consent.Answered = agree =>
        {
            Consent = null;
            // An ad may still be up behind the dialog, so the flag follows FullScreen instead of
            // simply being cleared.
            AdScreen.FullScreenUp = FullScreen is not null;
            VekLog.Info(AdBase.TAG, "simulated network: consent " + (agree ? "given" : "refused"));
            Notify(() => OnConsentAnswered?.Invoke(agree));
        };
    }

    // ---- frame and delivery ----

    public void Tick(IClock clock)
    {
        if (FullScreen is not null)
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                AdScreen.TakeBackKey(clock.FrameCount);
                FullScreen.Back();
            }
            // Back may have closed the ad and cleared FullScreen, hence the second null check.
            FullScreen?.Tick(clock.DeltaTime);
        }
        if (timers.Count == 0) return;
        var now = clock.Time;
        for (var i = 0; i < timers.Count; i++)
        {
            // The tolerance absorbs rounding: a 0.2 s wait begun at 0.1 is due at
            // 0.30000000000000004 and would miss a frame at exactly 0.3 without it.
            if (timers[i].Due > now + 1e-9) continue;
            dueNow.Add(timers[i].Run);
            // Stepping back makes the next pass look at the entry that moved into this index.
            timers.RemoveAt(i--);
        }
        // Run only after the scan, because actions add timers of their own. Those wait for a later
        // Tick even with a delay of zero.
        for (var i = 0; i < dueNow.Count; i++) dueNow[i]();
        dueNow.Clear();
    }

    private void After(double seconds, Action run) => timers.Add((World.Clock.Time + seconds, run));

    private AdInfo Info(string adUnitId, string format) => new()
    {
        AdUnitIdentifier = adUnitId,
        AdFormat = format,
        NetworkName = NetworkName,
        NetworkPlacement = format.ToLowerInvariant() + "-test",
        CountryCode = "ZZ",
        Revenue = settings.revenuePerImpression,
        RevenuePrecision = "estimated",
    };

    /// <summary>Runs the notification on the network's worker thread and waits for it to be delivered.</summary>
    private static void Notify(Action notification) => SimWorker.Run(notification);

    private sealed class SimBannerState
    {
        public MediationBannerPosition Position;
        public Color Background = Color.clear;
        public bool Loaded;
        public int Creative;

        /// <summary>The creative last paid for: each refresh is one impression, however often it is hidden and shown.</summary>
        public int PaidCreative;
        public SimBannerView? View;
    }
}

/// <summary>The network's delivery thread, shared by every simulated network of the process.</summary>
internal static class SimWorker
{
    /// <summary>
    /// First in, first out, so notifications are delivered in the order they were queued.
    /// </summary>
    private static readonly BlockingCollection<(Action Work, ManualResetEventSlim Done)> work = new();
    private static readonly Thread thread = StartThread();

    public static int ThreadId => thread.ManagedThreadId;

    private static Thread StartThread()
    {
        // A background thread does not keep the process alive at exit.
        var t = new Thread(Loop) { IsBackground = true, Name = "ad-network" };
        t.Start();
        return t;
    }

    private static void Loop()
    {
        // Blocks while the queue is empty and handles one notification at a time.
        foreach (var (action, done) in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                VekLog.Error(AdBase.TAG, "simulated network: a notification handler failed: " + e.Message);
            }
            // Reached after a failed handler too, so the waiting caller is released either way.
            done.Set();
        }
    }

    /// <summary>
    /// Must be called from outside the worker thread, since it waits for work only that thread
    /// performs. After five seconds the caller goes on, but the action is not cancelled and later
    /// ones queue behind it.
    /// </summary>
    public static void Run(Action action)
    {
        var done = new ManualResetEventSlim(false);
        work.Add((action, done));
        // A handler that never returns must not hang the game; its event is left to the worker.
        if (done.Wait(TimeSpan.FromSeconds(5))) done.Dispose();
        else VekLog.Warning(AdBase.TAG, "simulated network: a notification is slow to deliver");
    }
}
