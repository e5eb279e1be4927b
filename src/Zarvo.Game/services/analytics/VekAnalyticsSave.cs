/*
 * Holds the counters and times that VekAnalytics loads, changes and stores, and that VekEventTrack
 * also updates for game starts, completions and tutorial steps. A new object stands for an
 * install's first login, with both times set to now. Check is handed to DataSaver.Load and pulls
 * numbers into range through Bounded, which notes each change in repairs.
 */
namespace Vek;

/// <summary>The install's analytics counters, stored as "AnalysicSave".</summary>
public sealed class VekAnalyticsSave
{
    public string? firstLoginVersion;
    public int firstLoginTimeSpan = TimerUtils.GetTimeStamp();
    public int loginTimeSpan = TimerUtils.GetTimeStamp();
    public int loginTimes = 1;
    public int continuousLoginTimes = 0;
    public int showAdInti = 0;
    public int showRewardInti = 0;
    public bool isFirst = true;
    public int playerStep = 0;
    public int gameComplete = 0;
    public int gameStart = 0;
    public string? channel;
    public int inGameTime = 0;
    /// <summary>
    /// Index of the highest play-time threshold already logged; -1 means none, as 0 would mark the
    /// first one as done.
    /// </summary>
    public int inGameTimeLogIndex = -1;

    /// <summary>The most a count may reach; a stored one past it is not one the game wrote.</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>Counts below 0 or past <see cref="MaxCount"/> and indexes past their tables are brought back within bounds.</summary>
    public static void Check(VekAnalyticsSave save, List<string> repairs)
    {
        save.loginTimes = Bounded("loginTimes", save.loginTimes, 0, MaxCount, repairs);
        save.continuousLoginTimes = Bounded("continuousLoginTimes", save.continuousLoginTimes, 0, MaxCount, repairs);
        save.showAdInti = Bounded("showAdInti", save.showAdInti, 0, MaxCount, repairs);
        save.showRewardInti = Bounded("showRewardInti", save.showRewardInti, 0, MaxCount, repairs);
        save.gameComplete = Bounded("gameComplete", save.gameComplete, 0, MaxCount, repairs);
        save.gameStart = Bounded("gameStart", save.gameStart, 0, MaxCount, repairs);
        save.inGameTime = Bounded("inGameTime", save.inGameTime, 0, MaxCount, repairs);
        // Counts finished steps rather than indexing them, so the full Length is allowed: with 3
        // steps, 3 means all are done.
        save.playerStep = Bounded("playerStep", save.playerStep, 0, GuideKey.steps.Length, repairs);
        save.inGameTimeLogIndex = Bounded("inGameTimeLogIndex", save.inGameTimeLogIndex, -1, VekFirebaseKey.game_seconds.Length - 1, repairs);
        save.firstLoginTimeSpan = Bounded("firstLoginTimeSpan", save.firstLoginTimeSpan, 0, int.MaxValue, repairs);
        save.loginTimeSpan = Bounded("loginTimeSpan", save.loginTimeSpan, 0, int.MaxValue, repairs);
    }

    /// <summary>
    /// A value in range passes silently; a loginTimes of -5 becomes 0 and adds "loginTimes -5 out
    /// of range; using 0" to repairs.
    /// </summary>
    private static int Bounded(string name, int value, int min, int max, List<string> repairs)
    {
        if (value >= min && value <= max) return value;
        var taken = Math.Clamp(value, min, max);
        repairs.Add(name + " " + value + " out of range; using " + taken);
        return taken;
    }
}
