/*
 * Holds the counters that VekAnalytics and VekEventTrack update; the initialisers are a new
 * install's starting state.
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
    /// Index of the last play-time threshold logged; -1 means none, which lets index 0 pass Tick's
    /// check.
    /// </summary>
    public int inGameTimeLogIndex = -1;
}
