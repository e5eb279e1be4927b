namespace Zarvo.Engine;

/// <summary>
/// Steps every live tween once per frame with the frame's delta. It registers itself with the world on
/// first use and again after each world reset. Tweens made or killed from callbacks during the update
/// are safe: new ones wait for the next frame, killed ones are dropped after the pass.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    public const int SystemOrder = 100;

    private static TweenSystem? instance;
    private readonly List<Tween> tweens = new(64);

    static TweenSystem() => World.OnReset(() =>
    {
        instance?.Abandon();
        instance = null;
    });

    private TweenSystem() { }

    public static TweenSystem Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new TweenSystem();
                World.AddSystem(instance);
            }
            return instance;
        }
    }

    public int Order => SystemOrder;

    /// <summary>Tweens the system holds (playing, paused or kept after completion), nested ones excluded.</summary>
    public int Count => tweens.Count;

    /// <summary>Top-level tweens playing now (a sequence counts once).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++)
                if (tweens[i].IsPlaying && !tweens[i].IsKilled && tweens[i].parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.listed = true;
        tweens.Add(tween);
    }

    public void Tick(IClock clock)
    {
        var frame = clock.FrameCount;
        var dt = clock.DeltaTime;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsKilled || !tween.IsPlaying || tween.parent is not null || tween.armedFrame >= frame) continue;
            try
            {
                tween.Tick(dt);
            }
            catch (Exception e)
            {
                Log.Error("tween failed and was killed: " + e.Message);
                tween.KillNow();
            }
        }
        Compact();
    }

    internal int KillWhere(object? target, bool complete)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsKilled || tween.parent is not null) continue;
            if (target is not null && !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool AnyPlaying(object target)
    {
        foreach (var tween in tweens)
            if (tween.IsPlaying && tween.parent is null && ReferenceEquals(tween.Target, target)) return true;
        return false;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var tween = tweens[read];
            if (tween.IsKilled || tween.parent is not null)
            {
                tween.listed = false;
                continue;
            }
            tweens[write++] = tween;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    private void Abandon()
    {
        foreach (var tween in tweens)
        {
            tween.KillNow();
            tween.listed = false;
        }
        tweens.Clear();
    }
}
