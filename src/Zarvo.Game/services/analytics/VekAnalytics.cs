using Vek;

namespace Zarvo.Game;

/// <summary>The game's analytics counters; start-up loads them. Nothing to load until the analytics work lands.</summary>
public sealed class VekAnalytics : Singleton<VekAnalytics>
{
    public void Init() { }
}
