/*
 * Gives analytics providers a common set of calls for level progress, events, ads, pause and
 * resume; the empty bodies are independent, so a call that a subclass leaves out is dropped
 * without an error.
 */
namespace Vek;

/// <summary>One outside analytics service behind the hub. Every operation does nothing unless a provider overrides it.</summary>
public abstract class AnalyticsAbstract
{
    public enum Mode
    {
        Undefine = 0,
        Facebook = 1,
        GA = 2,
        Firebase = 3,
        Umeng = 4,
        Huawei = 5,
    }

    /// <summary>
    /// Starts false, and the base Init leaves it so.
    /// </summary>
    public bool isReady;

    public virtual void Init() { }

    public virtual void StartLevel(string level01, string? level02) { }

    public virtual void FinishLevel(string level01, string? level02, int score) { }

    /// <summary>
    /// Does not forward to the scored overload; overriding one still drops calls to the other.
    /// </summary>
    public virtual void FinishLevel(string level01, string? level02) { }

    public virtual void FailLevel(string level01, string? level02) { }

    public virtual void OnEvent(string eventName) { }

    public virtual void OnEvent(string eventName, float value) { }

    public virtual void OnEvent(string eventName, Dictionary<string, string> values) { }

    public virtual void OnResume() { }

    public virtual void OnPause() { }

    public virtual void OnAdEvent(string adForm, string adAction, string adType) { }

    public virtual void OnRecommendEvent(string eventName, string value) { }

    public virtual void SetCustomDimension01(string dimension) { }

    public virtual void SetCustomDimension02(string dimension) { }

    public virtual void SetCustomDimension03(string dimension) { }

    /// <summary>
    /// Providers that keep this default cannot be told apart by mode.
    /// </summary>
    public virtual Mode GetMode() => Mode.Undefine;
}
