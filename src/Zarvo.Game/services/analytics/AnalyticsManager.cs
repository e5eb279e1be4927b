namespace Vek;

/// <summary>The analytics hub as the screens call it. No provider is attached yet: an event is only logged at debug level.</summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string Tag = "[Vek.ANALYTICS]";

    public void OnEvent(string eventName) => VekLog.Debug(Tag, "OnEvent eventName : " + eventName);
}
