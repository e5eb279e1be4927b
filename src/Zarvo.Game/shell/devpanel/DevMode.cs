using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Whether the maintainers' tools are on: the developer panel and the options page's button to it. Off unless the
/// app was started with "--dev"; a player never reaches the panel by accident.
/// </summary>
public static class DevMode
{
    public static bool Enabled { get; set; }

    static DevMode() => World.OnReset(() => Enabled = false);
}
