namespace Zarvo.Engine;

/// <summary>Animates one value from a start to an end over a duration, through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T, T, float, T> lerp;
    private T startValue;
    private T endValue;
    private float duration;
    private Ease ease = Ease.OutQuad;
    private bool startFixed;
    private bool relative;
    private bool startsAtGiven;

    protected Tweener(T endValue, float duration, Func<T, T, float, T> lerp)
    {
        this.endValue = endValue;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.lerp = lerp;
    }

    public T StartValue => startValue;
    public T EndValue => endValue;
    public Ease EaseType => ease;

    protected override float LoopDuration => duration;

    protected abstract T Read();
    protected abstract void Write(T value);

    /// <summary>
    /// Plays this tween again toward a new end over a new duration, as a tween made now would (the start value is
    /// read when it starts, ease and settings are the defaults); a tween still playing is killed first. A tween
    /// inside a sequence belongs to it and cannot be replayed.
    /// </summary>
    public Tweener<T> Replay(T endValue, float duration)
    {
        if (InSequence) throw new InvalidOperationException("a tween inside a sequence cannot be replayed");
        Revive();
        this.endValue = endValue;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        startValue = default;
        ease = Ease.OutQuad;
        startFixed = false;
        relative = false;
        startsAtGiven = false;
        return this;
    }

    /// <summary>Starts from this value when it starts (after its delay) instead of the value it finds then; nothing is written before.</summary>
    public Tweener<T> StartingAt(T value)
    {
        startValue = value;
        startsAtGiven = true;
        return this;
    }

    /// <summary>The end value is added to the start value when the tween starts.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>Swaps ends: starts at the given end value (applied at once) and goes to the current value.</summary>
    public Tweener<T> From()
    {
        var current = Read();
        var from = endValue;
        if (relative) from = TweenMath<T>.RequireAdd()(current, endValue);
        return FixStart(from, current);
    }

    /// <summary>Starts at the given value (applied at once) and goes to the end value given when it was made.</summary>
    public Tweener<T> From(T fromValue) => FixStart(fromValue, relative ? TweenMath<T>.RequireAdd()(fromValue, endValue) : endValue);

    internal override void ApplyEase(Ease value) => ease = value;

    protected override void OnFirstStart()
    {
        if (startFixed) return;
        if (!startsAtGiven) startValue = Read();
        if (relative) endValue = TweenMath<T>.RequireAdd()(startValue, endValue);
        startFixed = true;
    }

    protected override void Render(float time, bool forward, bool silent)
    {
        if (duration <= 0f) Write(forward ? endValue : startValue);
        else if (time >= duration) Write(endValue);
        else if (time <= 0f) Write(startValue);
        else Write(lerp(startValue, endValue, Easing.Evaluate(ease, time / duration)));
    }

    private Tweener<T> FixStart(T from, T to)
    {
        startValue = from;
        endValue = to;
        startFixed = true;
        relative = false;
        Write(from);
        return this;
    }
}

internal sealed class DelegateTweener<T> : Tweener<T> where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    public DelegateTweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(endValue, duration, lerp)
    {
        this.getter = getter;
        this.setter = setter;
    }

    protected override T Read() => getter();
    protected override void Write(T value) => setter(value);
}

internal sealed class TargetTweener<TTarget, T> : Tweener<T> where TTarget : class where T : struct
{
    private readonly TTarget target;
    private readonly Func<TTarget, T> getter;
    private readonly Action<TTarget, T> setter;

    public TargetTweener(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration,
        Func<T, T, float, T> lerp) : base(endValue, duration, lerp)
    {
        this.target = target;
        this.getter = getter;
        this.setter = setter;
    }

    protected override T Read() => getter(target);
    protected override void Write(T value) => setter(target, value);
}
