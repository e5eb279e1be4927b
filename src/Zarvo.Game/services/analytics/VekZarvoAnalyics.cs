using System.Globalization;
using Zarvo.Engine;

namespace Vek;

/// <summary>The game screen's own events (score, highest block, theme) and the hub's play-time milestones every frame.</summary>
public sealed class VekZarvoAnalyics : Singleton<VekZarvoAnalyics>
{
    /// <summary>Highest figure any score report carries.</summary>
    public const int MaxReportedScore = 999999999;

    public const string PrefsKey_LoginTime = "AnalyicsLoginTime";
    public const string PrefsKey_HadLogThemeBegin = "HadLogThemeBegin";

    public int loginDate;

    private static AnalyticsManager? Hub => AnalyticsManager.Instance;

    protected override void Awake() => loginDate = VekPlayerPrefs.GetInt(PrefsKey_LoginTime, 0);

    protected override void Update() => Hub?.LogGameTimeSpan();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckLoginDay();
    }

    /// <summary>Keeps the day of the last use; a later calendar day stores now.</summary>
    public void CheckLoginDay()
    {
        loginDate = VekPlayerPrefs.GetInt(PrefsKey_LoginTime, 0);
        var last = TimerUtils.UnixTimeStampToDateTime(loginDate);
        if (TimerUtils.CompareIntervalDays(last, TimerUtils.LocalNow()) <= 0) return;
        loginDate = TimerUtils.GetTimeStamp();
        VekPlayerPrefs.SaveInt(PrefsKey_LoginTime, loginDate);
    }

    public void LogScoreRange(string type, int score) =>
        Hub?.OnEvent(string.Format(CultureInfo.InvariantCulture, "ScoreRange:{0}:{1}", type, score / 1000));

    public void LogMaxBlockValue(string type, int value) =>
        Hub?.OnEvent(string.Format(CultureInfo.InvariantCulture, "MaxBlockValue:{0}:{1}", type, value));

    /// <summary>Once per install: the theme the player first played in.</summary>
    public void LogUserThemeBegin(bool isDark)
    {
        if (VekPlayerPrefs.GetBool(PrefsKey_HadLogThemeBegin, false)) return;
        Hub?.OnEvent(string.Format("UserThemeBegin:{0}", isDark ? "Dark" : "Light"));
        VekPlayerPrefs.SaveBool(PrefsKey_HadLogThemeBegin, true);
    }

    public void LogUserThemeSwitch(bool isDark) =>
        Hub?.OnEvent(string.Format("UserThemeSwitch:{0}", isDark ? "SwitchDark" : "SwitchLight"));
}
