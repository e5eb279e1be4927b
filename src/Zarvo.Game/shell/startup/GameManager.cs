using System.Collections;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The program's entry in the start scene: brings the services up in a fixed order behind the loading bar, then
/// opens home. Each step is guarded: a step that throws is logged with its number and the start-up goes on, so
/// one broken service never leaves the player on the loading screen.
/// </summary>
public sealed class GameManager : Component
{
    public const float FirstWait = 0.1f;

    /// <summary>The loading bar's last stop: the bar never fills before home opens.</summary>
    public const int LastProgress = 90;

    /// <summary>Raised once, as the first step begins.</summary>
    public static event Action? StartUpBegun;

    /// <summary>Raised once, when home has been opened and the routine has ended.</summary>
    public static event Action? StartUpFinished;

    /// <summary>True from the end of the start-up routine of the current world.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>Told as each step begins (true) and ends (false): the frame report times the steps' work with it.</summary>
    public static Action<int, bool>? StepTimer;

    /// <summary>Runs first inside each step's guard (tests watch the order and make steps fail).</summary>
    internal static Action<int>? stepProbe;

    static GameManager() => World.OnReset(() =>
    {
        StartUpBegun = null;
        StepTimer = null;
        StartUpFinished = null;
        IsStarted = false;
        stepProbe = null;
    });

    protected override void Start() => this.StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        StartUpBegun?.Invoke();
        var ui = UIManager.Instance;
        Step(1, "UIManager.Init", () => Required(ui, "UIManager").Init());
        Step(2, "PlayerManager.Init", () => Required(PlayerManager.Instance, "PlayerManager").Init());
        yield return new WaitForSeconds(FirstWait);

        var loading = Component.IsNone(ui?.uiLoading) ? null : ui!.uiLoading;
        Step(4, "UILoading.PlayAni", () => Required(loading, "UILoading").PlayAni());
        yield return Wait(4, loading?.WaitAni(), UILoading.AniSeconds);

        Step(5, "DataGameOpts.Init", DataGameOpts.Init);
        yield return Bar(5, loading, 30);
        Step(6, "VekAnalytics.Init", () => Required(VekAnalytics.Instance, "VekAnalytics").Init());
        yield return Bar(6, loading, 40);
        Step(7, "SettingManager.Init", () => Required(SettingManager.Instance, "SettingManager").Init());
        yield return Bar(7, loading, 50);
        Step(8, "ThemeManager.Init", () => Required(ThemeManager.Instance, "ThemeManager").Init());
        yield return Bar(8, loading, 60);
        Step(9, "DataDailyLogin.Init", () => Required(DataDailyLogin.Instance, "DataDailyLogin").Init());
        yield return Bar(9, loading, 70);
        Step(10, "bar", static () => { });
        yield return Bar(10, loading, 80);
        Step(11, "AdHelper.Init", () => Required(AdHelper.Instance, "AdHelper").Init(ui?.adCanvas?.gameObject.rectTransform));
        yield return Bar(11, loading, LastProgress);
        Step(12, "VekEventTrack.PlayerFunnelStep", () => VekEventTrack.PlayerFunnelStep(1));
        yield return Bar(12, loading, LastProgress);

        Step(13, "UIManager.LogScreenAdapt", () => Required(ui, "UIManager").LogScreenAdapt());
        Step(13, "UIManager.OpenGame", () => Required(ui, "UIManager").OpenGame());
        IsStarted = true;
        VekLog.IntegrationLog("Start-up done at " + World.Clock.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s");
        StartUpFinished?.Invoke();
    }

    private static T Required<T>(T? service, string name) where T : Component =>
        Component.IsNone(service) ? throw new InvalidOperationException(name + " is missing from the scene") : service!;

    private static void Step(int number, string name, Action action)
    {
        StepTimer?.Invoke(number, true);
        try
        {
            stepProbe?.Invoke(number);
            action();
        }
        catch (Exception e)
        {
            LogFailure(number, name, e);
        }
        StepTimer?.Invoke(number, false);
    }

    private static IEnumerator Bar(int step, UILoading? loading, int progress) =>
        Wait(step, loading?.SetBar(progress), UILoading.BarSeconds);

    /// <summary>The loading screen's own wait when it has one, else the same time, so the pace never changes.</summary>
    private static IEnumerator Wait(int step, IEnumerator? body, float seconds)
    {
        if (body is null) return WaitSeconds(seconds);
        return new GuardedRoutine(body, e => LogFailure(step, "loading bar", e));
    }

    private static IEnumerator WaitSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static void LogFailure(int number, string name, Exception e) =>
        VekLog.Error(VekLog.TAG_INTEGRATION, "Start-up step " + number + " (" + name + ") failed, going on: " + e.GetType().Name + ": " + e.Message);

    /// <summary>Runs a nested routine, catching what its steps throw so the routine that waits on it goes on.</summary>
    private sealed class GuardedRoutine : IEnumerator
    {
        private readonly IEnumerator body;
        private readonly Action<Exception> onFailure;

        public GuardedRoutine(IEnumerator body, Action<Exception> onFailure)
        {
            this.body = body;
            this.onFailure = onFailure;
        }

        public object? Current => body.Current;

        public bool MoveNext()
        {
            try
            {
                return body.MoveNext();
            }
            catch (Exception e)
            {
                onFailure(e);
                return false;
            }
        }

        public void Reset() => body.Reset();
    }
}
