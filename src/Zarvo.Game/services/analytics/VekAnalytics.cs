/*
 * Keeps the install's login, play-time and ad counters in one VekAnalyticsSave and turns their
 * milestones into events sent through AnalyticsManager. Init must come first: it loads the record,
 * starts VekAppsFlyer and subscribes to the messages. After that, Update drives Tick about once a
 * second, ad messages reach OnAdEvent, and both the hub's init message and a return from pause
 * lead to CheckResume. Milestones are judged against the counters in save, which VekEventTrack
 * changes too, so they carry over between launches once Save has written them.
 */
using System.Globalization;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The install's counters and the events they give: first login, login days and retention, cumulative play time,
/// lifetime ad counts, ad revenue and the ad SDK's start. Starts the attribution wrapper.
/// </summary>
public sealed class VekAnalytics : Singleton<VekAnalytics>
{
    public const string PrefsKey_AnalysicSave = "AnalysicSave";
    public const string Msg_AdAdMax_OnPaidEvent = "Msg_AdAdMax_OnPaidEvent";

    public int inGameSeconds;
    public float timerFlag = 1f;
    public bool isPause;
    public bool isResume;
    /// <summary>
    /// Init replaces this object, so other code must read the field afresh, as VekEventTrack does,
    /// rather than keep a reference from before Init.
    /// </summary>
    public VekAnalyticsSave save = new();
    private bool inited;

    private static AnalyticsManager? Hub => AnalyticsManager.Instance;

    public void Init()
    {
        // A second run would add the three listeners again and load the stored record over the
        // live counters.
        if (inited) return;
        inited = true;
        var stored = DataSaver.Load<VekAnalyticsSave>(PrefsKey_AnalysicSave, VekAnalyticsSave.Check, out _);
        if (stored is null)
        {
            save = new VekAnalyticsSave();
            // Written at once so that the first-login time set by the constructor outlives a
            // launch that ends early.
            Save();
        }
        else save = stored;
        VekAppsFlyer.Instance?.OnInit();
        inGameSeconds = save.inGameTime;
        Messenger.AddListener(AnalyticsManager.MESSAGE_ANALYTICS_INIT, OnAnalyticsInit);
        Messenger.AddListener<AdBase, AdBase.AdEvent>(AnalyticsManager.MESSAGE_ADSDK_EVENT, OnAdEvent);
        Messenger.AddListener<string, AdInfo>(Msg_AdAdMax_OnPaidEvent, OnPaidEvent);
    }

    public void Save() => DataSaver.Save(PrefsKey_AnalysicSave, save);

    /// <summary>A paid ad impression: the app-analytics service's standard event, straight to it.</summary>
    public void OnPaidEvent(string adUnitId, AdInfo? info)
    {
        if (info is null) return;
        FirebaseAnalytics.LogAdImpression(info.NetworkName, info.AdFormat, adUnitId, info.Revenue);
    }

    /// <summary>First-login, login-day and retention events; nothing while the hub is not ready. Never throws.</summary>
    public void CheckResume()
    {
        var hub = Hub;
        if (hub is null || !hub.isReady) return;
        try
        {
            if (save.isFirst)
            {
                SendFirstLogin(hub);
                // Cleared only after the send: if that throws, isFirst stays set and the next
                // check tries again.
                save.isFirst = false;
            }
            var now = TimerUtils.LocalNow();
            var last = TimerUtils.UnixTimeStampToDateTime(save.loginTimeSpan);
            if (TimerUtils.CompareIntervalDays(last, now) > 0)
            {
                SendDailyLogin(hub, now);
                // The streak grows only on the very next calendar date: last use on Monday and now
                // Tuesday adds one, now Wednesday sets it to 0.
                if (last.Date.AddDays(1) == now.Date) save.continuousLoginTimes += 1;
                else save.continuousLoginTimes = 0;
                save.loginTimeSpan = TimerUtils.GetTimeStamp();
                save.loginTimes += 1;
            }
        }
        catch (Exception e)
        {
            VekLog.Error(AnalyticsManager.Tag, "resume check failed: " + e.Message);
        }
        Save();
    }

    protected override void Update()
    {
        if (!inited || isPause) return;
        timerFlag -= World.Clock.DeltaTime;
        if (timerFlag > 0f) return;
        timerFlag = 1f;
        Tick();
    }

    /// <summary>One second of use: at most one threshold per tick, thresholds passed together are not reported apart.</summary>
    public void Tick()
    {
        // Counting stops once the threshold at index 4 has been logged.
        if (save.inGameTimeLogIndex < 4) inGameSeconds += 1;
        var thresholds = VekFirebaseKey.game_seconds;
        // Runs from the highest threshold down. With the index at -1 and a total already past
        // thresholds 0 and 1, only key 1 is sent and the index becomes 1, which rules out key 0
        // from then on. The keys array must keep the same order as the thresholds.
        for (var i = thresholds.Length - 1; i >= 0; i--)
        {
            if (i <= save.inGameTimeLogIndex || inGameSeconds < thresholds[i]) continue;
            Hub?.OnEvent(VekFirebaseKey.game_seconds_keys[i], AnalyticsAbstract.Mode.Firebase);
            save.inGameTimeLogIndex = i;
            save.inGameTime = inGameSeconds;
            Save();
            break;
        }
        // Reaches the store only with the next Save, such as on pause or quit.
        save.inGameTime = inGameSeconds;
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPause = paused;
        if (!inited) return;
        if (paused) Save();
        else
        {
            isResume = true;
            CheckResume();
        }
    }

    /// <summary>The counters also go to the record when the window closes, so a session's play time is not lost.</summary>
    protected override void OnApplicationQuit()
    {
        if (inited) Save();
    }

    private void OnAnalyticsInit()
    {
        Hub?.OnEvent(VekFirebaseKey.InitAdSdk, VekFirebaseKey.InitAdSdk_Start, AnalyticsAbstract.Mode.Firebase);
        // Init itself sends no login events, so at launch the login check relies on this message.
        CheckResume();
    }

    private void OnAdEvent(AdBase item, AdBase.AdEvent adEvent)
    {
        switch (adEvent)
        {
            case AdBase.AdEvent.banner_request:
                VekEventTrack.Ad(true, "banner", "banner");
                Hub?.OnEvent(VekFirebaseKey.InitAdSdk, VekFirebaseKey.InitAdSdk_Req, AnalyticsAbstract.Mode.Firebase);
                break;
            case AdBase.AdEvent.banner_click:
                VekEventTrack.Ad(false, "banner", "banner");
                break;
            case AdBase.AdEvent.interstitial_opened:
                save.showAdInti += 1;
                // The count has just gone up, so equality picks out the third and the fifth
                // interstitial; the new count is stored by a later Save.
                if (save.showAdInti is 3 or 5)
                    Hub?.OnEvent(Format(VekFirebaseKey.lifetime_interstitial_, save.showAdInti), AnalyticsAbstract.Mode.Firebase);
                break;
            case AdBase.AdEvent.rewardvideo_finished:
                save.showRewardInti += 1;
                if (save.showRewardInti is 1 or 3)
                    Hub?.OnEvent(Format(VekFirebaseKey.lifetime_reward_, save.showRewardInti), AnalyticsAbstract.Mode.Firebase);
                break;
            case AdBase.AdEvent.mediation_inited:
                Hub?.OnEvent(VekFirebaseKey.InitAdSdk, VekFirebaseKey.InitAdSdk_Init, AnalyticsAbstract.Mode.Firebase);
                break;
        }
    }

    private void SendFirstLogin(AnalyticsManager hub)
    {
        hub.OnEvent(VekFirebaseKey.first_login_time, Text(save.firstLoginTimeSpan), AnalyticsAbstract.Mode.Firebase);
        var first = TimerUtils.UnixTimeStampToDateTime(save.firstLoginTimeSpan);
        // If the hub first became ready on a later day, day 1 is not claimed here; SendDailyLogin
        // then reports the day actually reached.
        if (TimerUtils.CompareIntervalDays(first, TimerUtils.LocalNow()) != 0) return;
        hub.OnEvent(VekFirebaseKey.login_day_absolute, "1", AnalyticsAbstract.Mode.Firebase);
        hub.OnEvent(VekFirebaseKey.login_day_relative, Text(save.loginTimes + 1), AnalyticsAbstract.Mode.Firebase);
    }

    private void SendDailyLogin(AnalyticsManager hub, DateTime now)
    {
        var first = TimerUtils.UnixTimeStampToDateTime(save.firstLoginTimeSpan);
        var d = TimerUtils.CompareIntervalDays(first, now);
        if (d <= 0) return;
        // The first login day is day 1, hence d + 1: seven days on, the retention event for 7 goes
        // out with absolute day 8. CheckResume raises loginTimes only after this method returns,
        // so the current login day is added here.
        if (d is 1 or 7 or 15 or 30 or 60) hub.OnEvent(Format(VekFirebaseKey.Retention_, d), AnalyticsAbstract.Mode.Firebase);
        hub.OnEvent(VekFirebaseKey.login_day_absolute, Text(d + 1), AnalyticsAbstract.Mode.Firebase);
        hub.OnEvent(VekFirebaseKey.login_day_relative, Text(save.loginTimes + 1), AnalyticsAbstract.Mode.Firebase);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Format(string pattern, int value) => string.Format(CultureInfo.InvariantCulture, pattern, value);
}
