using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

public delegate void DailyRewardReceivedCallback(DataDailyReward item);

public delegate void DailyRewardNextTimeCallback(bool end, int timeSpan);

/// <summary>
/// The five-day check-in: one collection per local calendar day, a missed day (seen at start-up) restarts the
/// cycle, after day 5 it starts again. The cycle position is the stored "rewardId", the day gate the stored
/// "dailyReceived". While the day's reward is taken it counts down to the next local midnight.
/// </summary>
public sealed class DataDailyLogin : Singleton<DataDailyLogin>
{
    public const string PrefsKey_DailyRewardSave = "DailyRewardSave";
    public const string PrefsKey_DialyRewardIndex = "DialyRewardIndex";

    public List<DataDailyReward>? rewardItems;
    public DataDailyReward? videoRewardItem;
    public DataDailyRewardSave? data;

    /// <summary>The countdown's listener; none while no dialog listens.</summary>
    public DailyRewardNextTimeCallback? nextTimeCallback;

    public bool countdownNextReceive;
    public float countdownTime;

    /// <summary>Raised when the day's reward becomes taken or ready again, so home can redraw its mark.</summary>
    public static event Callback? DailyStateChanged;

    static DataDailyLogin() => World.OnReset(() =>
    {
        DailyStateChanged = null;
        homeMarkWatched = false;
    });

    private static bool homeMarkWatched;

    // Home's daily button keeps its mark true while the app stays open across midnight.
    private static void WatchHomeMark()
    {
        if (homeMarkWatched) return;
        homeMarkWatched = true;
        DailyStateChanged += static () => UIManager.Instance?.uiHome?.UpdateDialyButton();
    }

    public int dialyRewardIndex { get; private set; }

    public void SetDailyRewardIndex(int index)
    {
        dialyRewardIndex = index;
        DataSaver.Save(PrefsKey_DialyRewardIndex, index);
    }

    public void Init()
    {
        var days = new List<DataDailyReward>
        {
            new("1", 1, 20),
            new("2", 2, 40),
            new("3", 3, 80),
            new("4", 4, 100),
            new("5", 5, 200),
        };
        Init(days, new DataDailyReward("100", 100, 150));
    }

    public void Init(List<DataDailyReward> loginRewards, DataDailyReward? videoReward)
    {
        WatchHomeMark();
        rewardItems ??= new List<DataDailyReward>();
        rewardItems.AddRange(loginRewards);
        dialyRewardIndex = DataSaver.Load<int>(PrefsKey_DialyRewardIndex);
        videoRewardItem = videoReward;

        data = LoadDailyRewardSave();
        if (data is not null)
        {
            if (DaysSince(data.dailyReceived) <= 1)
            {
                if (IsDailyReceivedToday()) StartCountDownNextReceive();
                return;
            }
            // A day was missed (or nothing was ever collected): the cycle restarts at day 1.
            data = new DataDailyRewardSave { firstOpen = data.firstOpen };
        }
        else
        {
            data = DataDailyRewardSave.GetDefault();
        }
        Save();
    }

    public DataDailyRewardSave? LoadDailyRewardSave() => DataSaver.Load<DataDailyRewardSave>(PrefsKey_DailyRewardSave, Check, out _);

    /// <summary>The latest instant a stored time may name (2100-01-01, Unix seconds); past it the date arithmetic fails.</summary>
    public const long MaxStoredSeconds = 4_102_444_800;

    /// <summary>Times the game can't have written go: a collection to "never", the first start to now.</summary>
    public static void Check(DataDailyRewardSave save, List<string> repairs)
    {
        if (save.dailyReceived is < 0 or > MaxStoredSeconds)
        {
            repairs.Add("collection time " + save.dailyReceived + " out of range; taken as never collected");
            save.dailyReceived = 0;
        }
        if (save.videoReceived is < 0 or > MaxStoredSeconds)
        {
            repairs.Add("video time " + save.videoReceived + " out of range; taken as never");
            save.videoReceived = 0;
        }
        if (save.firstOpen is < 0 or > MaxStoredSeconds)
        {
            repairs.Add("first start " + save.firstOpen + " out of range; taken as now");
            save.firstOpen = Utils.GetTimeStamp();
        }
    }

    public void Save()
    {
        if (data is not null) DataSaver.Save(PrefsKey_DailyRewardSave, data);
    }

    public bool IsDailyReceivedToday() => DaysSince(data?.dailyReceived ?? 0) <= 0;

    public bool IsDailyRewardReady() => DaysSince(data?.dailyReceived ?? 0) > 0;

    public bool IsShowAfterLogin() => IsDailyRewardReady();

    public bool IsVideoRewardReady() => videoRewardItem is not null && DaysSince(data?.videoReceived ?? 0) > 0;

    public bool IsDailyRewardDoubleReady() => AdSdk.Instance?.IsVideoReady() == true;

    public List<DataDailyReward> GetRewardItems() => rewardItems ??= new List<DataDailyReward>();

    public DataDailyReward? GetVideoItem() => videoRewardItem;

    public DataDailyReward? GetRewardItem(string? id)
    {
        if (rewardItems is null || id is null) return null;
        for (var i = 0; i < rewardItems.Count; i++)
            if (rewardItems[i].id == id) return rewardItems[i];
        return null;
    }

    /// <summary>Position of the day collected last; the argument is not used. −1 when none.</summary>
    public int GetDailyRewardIndex(string? id) => PositionOf(data?.rewardId);

    public string? NextRewardId()
    {
        if (rewardItems is null || rewardItems.Count == 0) return null;
        var last = PositionOf(data?.rewardId);
        return last < 0 || last == rewardItems.Count - 1 ? rewardItems[0].id : rewardItems[last + 1].id;
    }

    public DataDailyReward.State GetDailyState(string? id)
    {
        var r = PositionOf(id);
        if (r < 0) return DataDailyReward.State.Unavailable;
        var a = GetDailyRewardIndex(id);
        // Day 5 was the last one taken and today's is still open: a new cycle is due.
        if (!IsDailyReceivedToday() && a == rewardItems!.Count - 1) a = -1;
        if (a == -1) return r == 0 ? DataDailyReward.State.Available : DataDailyReward.State.Unavailable;
        if (a >= r) return DataDailyReward.State.Received;
        if (NextRewardId() == id && IsDailyRewardReady()) return DataDailyReward.State.Available;
        return DataDailyReward.State.Unavailable;
    }

    public void ReceivedDailyReward(DailyRewardReceivedCallback? callback) => ReceivedDailyReward(NextRewardId(), callback);

    public void ReceivedDailyReward(string? id, DailyRewardReceivedCallback? callback)
    {
        var item = GetRewardItem(id);
        if (item is null || !IsDailyRewardReady() || data is null) return;
        callback?.Invoke(item);
        data.dailyReceived = Utils.GetTimeStamp();
        data.rewardId = item.id;
        Save();
        StartCountDownNextReceive();
        DailyStateChanged?.Invoke();
    }

    public void ReceivedDailyReward()
    {
        if (data is null) return;
        data.dailyReceived = Utils.GetTimeStamp();
        Save();
        StartCountDownNextReceive();
        DailyStateChanged?.Invoke();
    }

    /// <summary>
    /// Counts to the midnight that opens the next gift: the next one, or, with the clock set back before the day last
    /// collected, the one after that day.
    /// </summary>
    public void StartCountDownNextReceive()
    {
        var now = TimerUtils.LocalNow();
        var opens = now.Date.AddDays(1);
        var collected = TimerUtils.UnixTimeStampToShortDateTime(data?.dailyReceived ?? 0).Date.AddDays(1);
        if (collected > opens) opens = collected;
        var s = (float)(opens - now).TotalSeconds;
        countdownTime = 0f;
        countdownNextReceive = false;
        if (s > 0f)
        {
            countdownNextReceive = true;
            countdownTime = s;
        }
        nextTimeCallback?.Invoke(!countdownNextReceive, RoundedCountdown());
    }

    protected override void Update()
    {
        if (countdownNextReceive)
        {
            if (countdownTime > 0f)
            {
                countdownTime -= World.Clock.DeltaTime;
            }
            else if (IsDailyReceivedToday())
            {
                // Midnight came but the stored day is still today or later (the clock was set back): count to
                // the next midnight instead of offering a collection that would do nothing.
                StartCountDownNextReceive();
            }
            else
            {
                countdownTime = 0f;
                countdownNextReceive = false;
                DailyStateChanged?.Invoke();
            }
        }
        nextTimeCallback?.Invoke(!countdownNextReceive, RoundedCountdown());
    }

    // Coming back from the background: the frame clock stood still, the wall clock did not.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (IsDailyReceivedToday()) StartCountDownNextReceive();
        else if (countdownNextReceive) countdownTime = 0f;
    }

    private int RoundedCountdown() => (int)Math.Round(countdownTime, MidpointRounding.ToEven);

    private int PositionOf(string? id)
    {
        if (rewardItems is null || id is null) return -1;
        for (var i = 0; i < rewardItems.Count; i++)
            if (rewardItems[i].id == id) return i;
        return -1;
    }

    /// <summary>Whole local calendar days from the day of the stored time to today (negative when it lies ahead).</summary>
    private static int DaysSince(long unixSeconds)
    {
        var then = TimerUtils.UnixTimeStampToShortDateTime(unixSeconds);
        return (TimerUtils.LocalNow().Date - then).Days;
    }
}
