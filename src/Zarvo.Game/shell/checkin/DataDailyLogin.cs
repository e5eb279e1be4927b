using Vek;

namespace Zarvo.Game;

/// <summary>The daily check-in state as the screen manager asks it. Until check-in is built no reward is ever ready.</summary>
public sealed class DataDailyLogin : Singleton<DataDailyLogin>
{
    /// <summary>Start-up: loads and advances the check-in state.</summary>
    public void Init() { }

    public bool IsDailyRewardReady() => false;

    public bool IsShowAfterLogin() => false;
}
