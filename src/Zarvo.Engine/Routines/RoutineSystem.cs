using System.Collections;

namespace Zarvo.Engine;

/// <summary>
/// Resumes routines once per frame, after the components' Update and after the tweens, so a routine
/// waiting on a tween resumes in the frame the tween ends. Registers itself on first use and after each
/// world reset.
/// </summary>
public sealed class RoutineSystem : IFrameSystem
{
    public const int SystemOrder = 200;

    private static RoutineSystem? instance;
    private readonly List<Routine> routines = new(32);

    static RoutineSystem() => World.OnReset(() =>
    {
        instance?.Abandon();
        instance = null;
    });

    private RoutineSystem() { }

    public static RoutineSystem Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new RoutineSystem();
                World.AddSystem(instance);
            }
            return instance;
        }
    }

    public int Order => SystemOrder;

    public int Count => routines.Count;

    internal Routine Start(IEnumerator body, Component? owner) => Run(new Routine(body, owner), owner);

    /// <summary>Runs the owner's routine again with a new body (stopping it first if it still runs).</summary>
    internal Routine Restart(Routine routine, IEnumerator body)
    {
        routine.Reuse(body);
        return Run(routine, routine.Owner);
    }

    private Routine Run(Routine routine, Component? owner)
    {
        if (owner is not null && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy))
        {
            Log.Warning($"routine not started: {owner} is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        if (owner is not null) RoutineRunner.EnsureOn(owner.gameObject);
        if (!routine.listed)
        {
            routine.listed = true;
            routines.Add(routine);
        }
        routine.Step(World.Clock);
        return routine;
    }

    public void Tick(IClock clock)
    {
        var frame = clock.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (!routine.IsRunning) continue;
            if (routine.OwnerGone) { routine.Stop(); continue; }
            if (routine.lastStepFrame >= frame) continue;
            bool ready;
            try
            {
                ready = routine.ReadyToResume(clock);
            }
            catch (Exception e)
            {
                Log.Error("routine wait condition failed; routine stopped: " + e.Message);
                routine.Stop();
                continue;
            }
            if (ready) routine.Step(clock);
        }
        Compact();
    }

    internal static void StopAllOn(GameObject gameObject) => instance?.StopOwnedBy(gameObject);

    internal void StopOwnedBy(GameObject gameObject)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && routine.Owner is not null && ReferenceEquals(routine.Owner.gameObject, gameObject)) routine.Stop();
        }
    }

    internal void StopOwnedBy(Component owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner)) routine.Stop();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            if (routines[read].IsRunning) routines[write++] = routines[read];
            else routines[read].listed = false;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }

    private void Abandon()
    {
        foreach (var routine in routines)
        {
            routine.Stop();
            routine.listed = false;
        }
        routines.Clear();
    }
}

/// <summary>Rides on an object that runs routines so that deactivating it stops them at once, not a frame later.</summary>
internal sealed class RoutineRunner : Component
{
    public static void EnsureOn(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RoutineRunner && !components[i].IsDestroyed) return;
        gameObject.AddComponent<RoutineRunner>();
    }

    protected override void OnDisable() => RoutineSystem.StopAllOn(gameObject);

    protected override void OnDestroy() => RoutineSystem.StopAllOn(gameObject);
}

/// <summary>Starting and stopping routines.</summary>
public static class Routines
{
    /// <summary>A routine with no owner: it runs until it ends or is stopped.</summary>
    public static Routine Start(IEnumerator body) => RoutineSystem.Instance.Start(body, null);

    public static Routine StartRoutine(this Component owner, IEnumerator body) => RoutineSystem.Instance.Start(body, owner);

    /// <summary>
    /// Starts the body on a routine the owner keeps and runs again for each use instead of making another; a kept
    /// routine still running is stopped first. Null or another owner's routine: a new one.
    /// </summary>
    public static Routine RestartRoutine(this Component owner, Routine? kept, IEnumerator body) =>
        kept is not null && ReferenceEquals(kept.Owner, owner) ? RoutineSystem.Instance.Restart(kept, body) : owner.StartRoutine(body);

    public static void StopRoutine(this Component owner, Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, owner)) routine.Stop();
    }

    public static void StopAllRoutines(this Component owner) => RoutineSystem.Instance.StopOwnedBy(owner);
}
