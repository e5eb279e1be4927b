using System.Numerics;

namespace Zarvo.Engine;

/// <summary>What a <see cref="TweenAnimation"/> animates; the kinds other than Custom are bound by the layer that owns the property.</summary>
public enum TweenAnimationKind { Custom, Move, Scale, Fade, Size, Rotate }

/// <summary>
/// The clip component: one configured tween on a scene object, as a dialog's show and close use it (played
/// forward to show, backwards to close, with <see cref="Duration"/> the whole time to wait for; built on first
/// play, kept after it finishes and bound to the object's life), and any named clips besides it, each a tween
/// made when it plays (<see cref="Play"/>).
/// </summary>
public sealed class TweenAnimation : Component
{
    private static readonly Dictionary<TweenAnimationKind, Func<TweenAnimation, Tween>> kindFactories = new();
    private static readonly HashSet<TweenAnimationKind> warnedKinds = new();

    private Tween? tween;
    private bool buildFailed;
    private Dictionary<string, Func<TweenAnimation, Tween>>? clips;
    private Tween? clip;

    static TweenAnimation() => World.OnReset(() => warnedKinds.Clear());

    public TweenAnimationKind kind = TweenAnimationKind.Custom;

    /// <summary>Start and end values; a kind reads the components it needs (Fade reads x).</summary>
    public Vector3 from;
    public Vector3 to = Vector3.One;

    /// <summary>False starts from the property's current value instead of <see cref="from"/>.</summary>
    public bool useFrom = true;

    public float duration = 0.3f;
    public float delay;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public Ease ease = Ease.OutQuad;

    /// <summary>Builds the tween for the Custom kind (or overrides the kind's factory).</summary>
    public Func<TweenAnimation, Tween>? factory;

    /// <summary>Binds a kind to the property it animates, e.g. Scale to a transform's local scale.</summary>
    public static void RegisterKind(TweenAnimationKind kind, Func<TweenAnimation, Tween> build) => kindFactories[kind] = build;

    /// <summary>Delay plus every loop; an animation looping forever counts one loop.</summary>
    public float Duration => delay + duration * Math.Max(loops, 1);

    /// <summary>The built tween, or null before the first play.</summary>
    public Tween? Tween => tween;

    public void PlayForward() => Build()?.PlayForward();

    public void PlayBackwards() => Build()?.PlayBackwards();

    public void Restart() => Build()?.Restart();

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind() => Build()?.Rewind();

    private Tween? Build()
    {
        if (tween is not null && !tween.IsKilled) return tween;
        if (buildFailed || IsDestroyed) return null;
        var make = factory;
        if (make is null && !kindFactories.TryGetValue(kind, out make))
        {
            if (warnedKinds.Add(kind)) Log.Warning($"no tween factory for animation kind {kind}; {this} stays still");
            buildFailed = true;
            return null;
        }
        tween = make(this)
            .SetEase(ease)
            .SetLoops(loops, loopType)
            .SetDelay(delay)
            .SetAutoKill(false)
            .SetAutoPlay(false)
            .SetTarget(gameObject);
        return tween;
    }

    public void AddClip(string name, Func<TweenAnimation, Tween> make) => (clips ??= new())[name] = make;

    public bool HasClip(string name) => clips?.ContainsKey(name) == true;

    /// <summary>Plays the named clip from its start, ending the clip that was playing; null for an unknown clip.</summary>
    public Tween? Play(string name)
    {
        if (clips is null || !clips.TryGetValue(name, out var make)) return null;
        clip?.Kill(complete: true);
        clip = make(this).SetTarget(gameObject);
        return clip;
    }

    protected override void OnDestroy() => tween?.Kill();
}
