using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The game's one way to hand work from other threads to the main thread (the ad core's <c>AdSdk.Enqueue</c> posts
/// here too): posted actions run once per frame, in the order posted.
/// The queue is swapped out under its lock and run outside it, so an action may post again without deadlock,
/// and an action that throws is logged without dropping the ones behind it.
/// </summary>
public sealed class VekMainThread : IFrameSystem
{
    public const int SystemOrder = 40;

    private static readonly object gate = new();
    private static List<Action> pending = new();
    private static List<Action> running = new();
    private static VekMainThread? instance;

    static VekMainThread() => World.OnReset(() =>
    {
        lock (gate)
        {
            pending = new List<Action>();
            running = new List<Action>();
            instance = null;
        }
    });

    public int Order => SystemOrder;

    /// <summary>Registers the per-frame run; call from the main thread before the first post.</summary>
    public static void EnsureRegistered()
    {
        if (instance is not null) return;
        instance = new VekMainThread();
        World.AddSystem(instance);
    }

    public static void Post(Action action)
    {
        lock (gate) pending.Add(action);
    }

    public static int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    public void Tick(IClock clock) => RunPending();

    public static void RunPending()
    {
        List<Action> batch;
        lock (gate)
        {
            if (pending.Count == 0) return;
            batch = pending;
            pending = running;
            running = batch;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            try
            {
                batch[i]();
            }
            catch (Exception e)
            {
                VekLog.Error("main-thread action failed: " + e.Message);
            }
        }
        batch.Clear();
    }
}
