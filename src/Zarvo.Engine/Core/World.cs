namespace Zarvo.Engine;

/// <summary>A system stepped once per frame after the components' Update (tweens, routines, input...).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    void Tick(IClock clock);
}

/// <summary>
/// Process-wide state in one place: the scene, the clock, the random source, the preferences and the
/// frame systems. <see cref="Reset"/> gives each test a fresh world; static state elsewhere registers
/// itself through <see cref="OnReset"/>.
/// </summary>
public static class World
{
    private static readonly List<Action> resetActions = new();
    private static readonly List<IFrameSystem> systems = new();
    private static FrameClock clock = new();

    public static Scene Scene { get; private set; } = new();

    public static IClock Clock => clock;

    public static IRandomSource Random { get; set; } = new SystemRandomSource();

    /// <summary>True while the host reports the window unfocused or minimised.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Registers an action that puts static state back to its first-use value.</summary>
    public static void OnReset(Action reset)
    {
        lock (resetActions) resetActions.Add(reset);
    }

    public static void AddSystem(IFrameSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Fresh world: empty scene, clock at zero, the given random source and preference store.</summary>
    public static void Reset(IRandomSource? random = null, IPreferenceStore? preferences = null)
    {
        Action[] actions;
        lock (resetActions) actions = resetActions.ToArray();
        Scene.Unload(includeSurvivors: true);
        Scene = new Scene();
        systems.Clear();
        clock = new FrameClock();
        Random = random ?? new SystemRandomSource();
        Preferences.Store = preferences ?? new MemoryPreferenceStore();
        Log.Reset();
        IsPaused = false;
        foreach (var reset in actions) reset();
    }

    /// <summary>One frame: advance the clock, run the components, then the frame systems.</summary>
    public static void Step(float deltaSeconds)
    {
        clock.Advance(deltaSeconds);
        Scene.UpdateComponents();
        for (var i = 0; i < systems.Count; i++) systems[i].Tick(clock);
    }

    /// <summary>Steps whole frames of a fixed length until the given seconds have passed.</summary>
    public static void Run(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / frame - 1e-6);
        for (var i = 0; i < frames; i++) Step(frame);
    }

    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Scene.BroadcastPause(paused);
    }

    public static void Quit() => Scene.BroadcastQuit();
}
