using System.Collections;
using System.Globalization;
using Zarvo.Engine;

namespace Vek;

/// <summary>What an embedding game may say about reminders: wanted or not, and the one body text to use.</summary>
public sealed class VekNotificationSetting
{
    public bool on;
    public string nofictionText = "";
}

public delegate VekNotificationSetting NotificationSettingCallback();

/// <summary>The remote options the reminders read: ready once the configuration has arrived, then its option groups.</summary>
public interface INotificationConfig
{
    bool Ready { get; }

    Dictionary<string, string> GetOpts(string key);
}

/// <summary>
/// Plans the reminders that bring the player back: each launch cancels the series planned before and plans a new
/// one from the remote options "notification" (one-time hours, daily hours, or a test in minutes). Title: the
/// app's name; body: a reminder text drawn anew for each. Delivery and taps are reported to analytics.
/// </summary>
public sealed class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>Offsets beyond a year are clamped: a remote value that large is a mistake, not a plan.</summary>
    public const int MaxHours = 366 * 24;
    public const int MaxMinutes = MaxHours * 60;

    /// <summary>Reminders one series may hold; a longer remote list is cut here, with a warning.</summary>
    public const int MaxSeries = 64;

    public List<string> nofictionText = new()
    {
        "There is new game mode unlocked, come to play!",
        "I miss you so much. Please come back.",
        "Time to restart your daily challenge, good luck!",
        "Daily spin is ready! Good luck!",
        "Got tired? Now is the time to relax!",
    };

    public string notificationStr = "24,72,120,360,480,600";
    public NotificationSettingCallback? ntfSetting;
    public LocalNotificationService? ntfManager;

    /// <summary>The remote options: the ad configuration's, ready once it has arrived.</summary>
    public static INotificationConfig Config { get; set; } = new AdConfigOptions();

    /// <summary>The analytics hub's one-value event (name, value) to every provider.</summary>
    public static Action<string, string> SendEvent { get; set; } = DefaultSendEvent;

    static NotificationManager() => World.OnReset(() =>
    {
        Config = new AdConfigOptions();
        SendEvent = DefaultSendEvent;
    });

    public void Init(NotificationSettingCallback? checkNtfSetting)
    {
        ntfSetting = checkNtfSetting;
        if (ntfManager is not null) return;
        ntfManager = gameObject.AddComponent<LocalNotificationService>();
        ntfManager.NotificationReceived += OnNotificationsReceived;
        ntfManager.NotificationClicked += OnNotificationClicked;
        ntfManager.Initialize(InitComplete);
    }

    public bool IsNtfOn() => ntfSetting is null || ntfSetting().on;

    public void InitComplete()
    {
        VekLog.IntegrationLog("Init...NotificationManager Ready");
        if (IsNtfOn()) this.StartRoutine(ScheduleTask());
    }

    public string GetNofictionText()
    {
        var own = ntfSetting?.Invoke().nofictionText;
        var text = !string.IsNullOrEmpty(own) ? own : nofictionText[Utils.GetRandomInt(nofictionText.Count)];
        VekLog.Debug("GetNofictionText:" + text);
        return text;
    }

    public void SetNotificationsEnabled(bool enabled)
    {
        VekLog.Info("NotificationManager SetNotificationsEnabled : " + enabled);
        CancelAllNotifications();
        if (enabled) this.StartRoutine(ScheduleTask());
    }

    public void CancelAllNotifications() => ntfManager?.CancelAllNotifications();

    public int SendNotification(string title, string body, DateTime deliveryTime, int badgeNumber, bool reschedule,
        string? channelId = null, string? smallIcon = null, string? largeIcon = null) =>
        ntfManager?.ScheduleNotification(title, body, deliveryTime, badgeNumber, reschedule, channelId, smallIcon, largeIcon) ?? -1;

    public void OnNotificationsReceived(PendingNotification notification)
    {
        VekLog.Info("OnNotificationsReceived id:" + notification.id);
        SendEvent("Notification", "OnNotificationsReceived");
    }

    public void OnNotificationClicked(PendingNotification notification)
    {
        VekLog.Info("OnNotificationsClicked id:" + notification.id);
        SendEvent("Notification", "OnNotificationClicked");
    }

    private IEnumerator ScheduleTask()
    {
        yield return null;
        while (!Config.Ready) yield return new WaitForSeconds(0.1f);
        // The whole plan is one write of the schedule, however many reminders it holds.
        if (ntfManager is { } service) service.Plan(PlanSeries);
        else PlanSeries();
    }

    private void PlanSeries()
    {
        // Every launch plans a new series: the one planned last time goes first, or they would pile up.
        CancelAllNotifications();
        var opts = Config.GetOpts("notification");
        var exe = Opt(opts, "exe", 1);
        if (exe == 0) return;
        var timespan = opts.TryGetValue("timespan", out var t) ? t : "";
        switch (exe)
        {
            case 9999:
                TestSetOneTimeNotification("5");
                break;
            case 2:
                SetRepeatNotification(timespan);
                break;
            case 1:
                SetOneTimeNotification(timespan);
                break;
        }
    }

    /// <summary>The list's pieces, at most <see cref="MaxSeries"/> of them.</summary>
    private static string[] Pieces(string timeSpan)
    {
        var pieces = timeSpan.Split(',', MaxSeries + 1);
        if (pieces.Length <= MaxSeries) return pieces;
        VekLog.Warning("notification: the remote list has more than " + MaxSeries + " times; only the first " + MaxSeries + " are planned");
        return pieces[..MaxSeries];
    }

    public void SetOneTimeNotification(string? timeSpan)
    {
        VekLog.Debug("SetOneTimeNotification timeSpan:" + timeSpan);
        if (string.IsNullOrEmpty(timeSpan)) timeSpan = notificationStr;
        var tomorrow = TimerUtils.LocalNow().Date.AddDays(1);
        foreach (var piece in Pieces(timeSpan))
        {
            if (!TryInt(piece, out var hours)) continue;
            var delivery = tomorrow.AddHours(Math.Clamp(hours, 0, MaxHours));
            VekLog.Debug("SetOneTimeNotification dt:" + delivery.ToString(CultureInfo.InvariantCulture));
            Schedule(delivery, reschedule: false);
        }
    }

    public void SetRepeatNotification(string? timeSpan)
    {
        VekLog.Debug("SetRepeatNotification timeSpan:" + timeSpan);
        var tomorrow = TimerUtils.LocalNow().Date.AddDays(1);
        if (string.IsNullOrEmpty(timeSpan))
        {
            Schedule(tomorrow, reschedule: true);
            return;
        }
        var prev = 0;
        foreach (var piece in Pieces(timeSpan))
        {
            if (!TryInt(piece, out var hour)) hour = 18;
            if (hour >= 24 || hour < 0) hour = 0;
            if (hour != prev)
            {
                var delivery = tomorrow.AddHours(hour);
                VekLog.Debug("SetRepeatNotification:" + delivery.ToString(CultureInfo.InvariantCulture));
                Schedule(delivery, reschedule: true);
            }
            prev = hour;
        }
    }

    public void TestSetOneTimeNotification(string? timeSpan)
    {
        var now = TimerUtils.LocalNow();
        foreach (var piece in Pieces(timeSpan ?? ""))
        {
            if (!TryInt(piece, out var minutes)) continue;
            var delivery = now.AddMinutes(Math.Clamp(minutes, 0, MaxMinutes));
            VekLog.Debug("TestSetOneTimeNotification dt:" + delivery.ToString(CultureInfo.InvariantCulture));
            Schedule(delivery, reschedule: false);
        }
    }

    private void Schedule(DateTime localDelivery, bool reschedule) =>
        SendNotification(Application.productName, GetNofictionText(), localDelivery, 0, reschedule);

    private static bool TryInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static int Opt(Dictionary<string, string> opts, string name, int defaultValue) =>
        opts.TryGetValue(name, out var text) && TryInt(text, out var value) ? value : defaultValue;

    private static void DefaultSendEvent(string eventName, string value) =>
        AnalyticsManager.Instance?.OnEvent(eventName, value);

    /// <summary>The option groups of <see cref="AdConfig"/>; an absent group reads as empty, so the defaults hold.</summary>
    public sealed class AdConfigOptions : INotificationConfig
    {
        public bool Ready => AdConfig.Instance?.ready == true;

        public Dictionary<string, string> GetOpts(string key) => AdConfig.Instance?.GetOpts(key) ?? new();
    }
}
