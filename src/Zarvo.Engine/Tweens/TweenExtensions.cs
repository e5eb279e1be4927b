namespace Zarvo.Engine;

/// <summary>Fluent settings shared by tweens and sequences; each returns the tween so calls chain.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ApplyEase(ease);
        return tween;
    }

    /// <summary>Seconds to wait before the first start; inside a sequence it shifts the tween's place.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Plays count times in all; −1 loops until killed.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>False keeps a finished tween so it can be played again.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>False creates it paused; it waits for Play, PlayForward or Restart.</summary>
    public static T SetAutoPlay<T>(this T tween, bool autoPlay) where T : Tween
    {
        tween.SetPlaying(autoPlay);
        return tween;
    }

    /// <summary>Binds the tween's life to a scene object or component: destroying it kills the tween (OnKill, no OnComplete).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }

    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween => tween.SetTarget(gameObject);

    public static T OnStart<T>(this T tween, Action? action) where T : Tween { tween.onStart = action; return tween; }
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.onUpdate = action; return tween; }
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween.onStepComplete = action; return tween; }
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween.onKill = action; return tween; }
    public static T OnRewind<T>(this T tween, Action? action) where T : Tween { tween.onRewind = action; return tween; }

    /// <summary>Replaces the completion action.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween.onComplete = action; return tween; }

    /// <summary>Adds a completion action after those already set.</summary>
    public static T AddOnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete += action;
        return tween;
    }
}
