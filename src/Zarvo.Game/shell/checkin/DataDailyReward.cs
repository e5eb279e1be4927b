using System.Text.Json.Serialization;
using Vek;

namespace Zarvo.Game;

/// <summary>One day of the check-in cycle.</summary>
public class DataDailyReward
{
    public enum State
    {
        Received = 0,
        Available = 1,
        Unavailable = 2,
    }

    public string id = "";

    /// <summary>The day number shown, 1 to 5.</summary>
    public int dailyId;

    /// <summary>Diamonds.</summary>
    public int count;

    public DataReward[] rewards = Array.Empty<DataReward>();

    public DataDailyReward() { }

    public DataDailyReward(string id, int dailyId, int count, int type = RewardType.Coin)
    {
        this.id = id;
        this.dailyId = dailyId;
        this.count = count;
        rewards = new[] { new DataReward(type, count) };
    }

    public State CurrentState => DataDailyLogin.Instance?.GetDailyState(id) ?? State.Unavailable;
}

/// <summary>The stored check-in record ("DailyRewardSave"): Unix seconds of the first start and of the last collection.</summary>
public class DataDailyRewardSave
{
    public long firstOpen;

    /// <summary>0 = never collected.</summary>
    public long dailyReceived;

    /// <summary>Reserved; nothing sets it.</summary>
    public long videoReceived;

    /// <summary>The day collected last in the current cycle; null = none.</summary>
    public string? rewardId;

    // Written beside the numbers for a reader of the stored text; read back they are ignored.
    public DateTime FirstOpenDateTime => TimerUtils.UnixTimeStampToDateTime(firstOpen);

    public DateTime DailyReceivedDate => TimerUtils.UnixTimeStampToDateTime(dailyReceived);

    public DateTime VideoReceivedDate => TimerUtils.UnixTimeStampToDateTime(videoReceived);

    public static DataDailyRewardSave GetDefault() => new() { firstOpen = Utils.GetTimeStamp() };
}
