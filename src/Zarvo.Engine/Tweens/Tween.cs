namespace Zarvo.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> or a <see cref="Sequence"/>.
/// Timing: a tween created (or set playing) during frame N first advances in frame N+1's update, by that
/// frame's whole delta, so a 0.2 s tween created now completes once exactly 0.2 s of frames have been
/// stepped. Zero duration means "set now": the end value is applied when it starts and it completes at once.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for float time sums: a frame that lands this close to a boundary counts as reaching it.</summary>
    internal const float Epsilon = 1e-5f;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool autoKill = true;
    internal Sequence? parent;
    internal long armedFrame;

    // In the tween system's list; a killed tween leaves it at the end of that frame's pass.
    internal bool listed;

    private GameObject? targetObject;
    private Component? targetComponent;
    private int loop;
    private float loopTime;
    private float delayElapsed;
    private bool playing = true;
    private bool backwards;
    private bool started;
    private bool complete;
    private bool rewound;
    private bool killed;
    private bool finishThisLoop;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill, onRewind;

    protected Tween()
    {
        armedFrame = World.Clock.FrameCount;
        TweenSystem.Instance.Add(this);
    }

    /// <summary>The object whose destruction kills this tween.</summary>
    public object? Target => (object?)targetComponent ?? targetObject;

    public bool IsPlaying => playing && !killed;
    public bool IsComplete => complete;
    public bool IsKilled => killed;
    public bool IsActive => !killed;
    public bool IsBackwards => backwards;

    /// <summary>Still in the tween system's list: a tween that ended leaves it at the end of that frame's update.</summary>
    public bool IsListed => listed;

    /// <summary>Belongs to a sequence and only moves with it.</summary>
    public bool InSequence => parent is not null;

    /// <summary>Played backwards all the way to its start.</summary>
    public bool IsRewound => rewound;

    /// <summary>Completed, rewound after a backwards play, or killed: what a waiting routine waits for.</summary>
    public bool HasEnded => killed || complete || rewound;

    public int CompletedLoops => complete ? loop + 1 : loop;

    /// <summary>Seconds of one loop, or of all loops (infinite when looping forever). The delay is not included.</summary>
    public float Duration(bool includeLoops = true)
    {
        var d = LoopDuration;
        if (!includeLoops) return d;
        return loops < 0 ? (d <= 0 ? 0f : float.PositiveInfinity) : d * loops;
    }

    /// <summary>Seconds played, loops included unless asked otherwise; the delay is not included.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? loop * LoopDuration + loopTime : loopTime;

    public float Delay => delay;

    protected abstract float LoopDuration { get; }

    /// <summary>Shows the state at a time within one loop; forward says which way time moved.</summary>
    protected abstract void Render(float time, bool forward, bool silent);

    /// <summary>Runs once, the first time the tween starts (after its delay).</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Puts what the tween drives back to its state at time 0.</summary>
    protected virtual void RewindRender() => Render(0f, false, true);

    internal virtual void ApplyEase(Ease ease) { }

    internal virtual void KillChildren() { }

    public void Play()
    {
        if (killed) return;
        if (backwards ? AtStart : complete) return;
        Arm();
    }

    public void Pause() => playing = false;

    public void PlayForward()
    {
        if (killed) return;
        backwards = false;
        if (complete) return;
        Arm();
    }

    /// <summary>Plays from the current position back to the start, then fires OnRewind.</summary>
    public void PlayBackwards()
    {
        if (killed) return;
        backwards = true;
        if (AtStart) return;
        complete = false;
        Arm();
    }

    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        RewindToStart();
        delayElapsed = includeDelay ? 0f : delay;
        backwards = false;
        Arm();
    }

    /// <summary>Back to the start and paused.</summary>
    public void Rewind()
    {
        if (killed) return;
        RewindToStart();
        delayElapsed = 0f;
        playing = false;
    }

    /// <summary>Jumps to the end (of the current loop when looping forever) and completes.</summary>
    public void Complete()
    {
        if (killed || complete) return;
        backwards = false;
        BeginIfNeeded();
        if (loops < 0) finishThisLoop = true;
        StepForward(float.PositiveInfinity);
    }

    /// <summary>Ends the tween; with complete true it first jumps to its end (OnComplete fires).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return;
        KillNow();
        onKill?.Invoke();
    }

    /// <summary>Moves to a time (loops included, delay excluded), firing what it passes; andPlay sets it playing.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (killed) return;
        BeginIfNeeded();
        var full = Duration(true);
        if (float.IsPositiveInfinity(full) && float.IsPositiveInfinity(time)) { Complete(); return; }
        time = Math.Clamp(time, 0f, full);
        var delta = time - Elapsed(true);
        if (delta >= 0f)
        {
            if (!complete) StepForward(time >= full ? float.PositiveInfinity : delta);
        }
        else
        {
            complete = false;
            StepBackward(-delta);
        }
        if (killed) return;
        if (andPlay) Arm();
        else playing = false;
    }

    /// <summary>One frame of the engine's update.</summary>
    internal void Tick(float dt)
    {
        if (killed || !playing) return;
        if (IsTargetGone) { KillForTarget(); return; }
        if (!backwards && delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Epsilon) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        BeginIfNeeded();
        if (killed) return;
        if (backwards) StepBackward(dt);
        else StepForward(dt);
    }

    /// <summary>Placed at a time by the sequence that owns it.</summary>
    internal void SetTimeFromParent(float time, bool forward)
    {
        if (killed) return;
        if (IsTargetGone) { KillForTarget(); return; }
        if (forward)
        {
            BeginIfNeeded();
            if (complete || killed) return;
            var full = Duration(true);
            StepForward(time >= full - Epsilon ? float.PositiveInfinity : time - Elapsed(true));
        }
        else
        {
            if (!started || time >= Duration(true)) return;
            complete = false;
            StepBackward(Elapsed(true) - time);
        }
    }

    internal void KillNow()
    {
        killed = true;
        playing = false;
        KillChildren();
    }

    internal void SetTargetObject(object? target)
    {
        targetObject = target as GameObject;
        targetComponent = target as Component;
    }

    internal void SetPlaying(bool value)
    {
        if (value) Arm();
        else playing = false;
    }

    private bool AtStart => !complete && loop == 0 && loopTime <= 0f && (started || rewound);

    private bool IsTargetGone =>
        (targetObject is not null && targetObject.IsDestroyed) || (targetComponent is not null && targetComponent.IsDestroyed);

    private void KillForTarget()
    {
        KillNow();
        onKill?.Invoke();
    }

    private void Arm()
    {
        playing = true;
        rewound = false;
        armedFrame = World.Clock.FrameCount;
    }

    private void BeginIfNeeded()
    {
        if (started) return;
        started = true;
        delayElapsed = delay;
        OnFirstStart();
        onStart?.Invoke();
    }

    private bool IsFinalLoop => loops >= 0 ? loop >= loops - 1 : finishThisLoop;

    private void RenderLoop(bool forward, bool silent = false)
    {
        var d = LoopDuration;
        var mirrored = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(mirrored ? d - loopTime : loopTime, forward != mirrored, silent);
    }

    private void StepForward(float dt)
    {
        var d = LoopDuration;
        if (d < Epsilon)
        {
            loopTime = 0f;
            loop = 0;
            Render(0f, true, false);
            if (killed) return;
            onUpdate?.Invoke();
            if (killed) return;
            onStepComplete?.Invoke();
            if (!killed) Finish();
            return;
        }
        while (true)
        {
            var remaining = d - loopTime;
            if (dt < remaining - Epsilon)
            {
                loopTime += dt;
                RenderLoop(true);
                if (!killed) onUpdate?.Invoke();
                return;
            }
            dt = MathF.Max(0f, dt - remaining);
            loopTime = d;
            RenderLoop(true);
            if (killed) return;
            onUpdate?.Invoke();
            if (killed) return;
            onStepComplete?.Invoke();
            if (killed) return;
            if (IsFinalLoop) { Finish(); return; }
            loop++;
            if (loops < 0 && loop >= 1 << 20) loop -= 1 << 20;
            loopTime = 0f;
            if (loopType == LoopType.Restart) RewindRender();
            if (killed) return;
            if (dt <= 0f) return;
        }
    }

    private void StepBackward(float dt)
    {
        var d = LoopDuration;
        if (d < Epsilon)
        {
            Render(0f, false, false);
            ReachStart();
            return;
        }
        while (true)
        {
            if (dt < loopTime - Epsilon)
            {
                loopTime -= dt;
                RenderLoop(false);
                if (!killed) onUpdate?.Invoke();
                return;
            }
            dt = MathF.Max(0f, dt - loopTime);
            loopTime = 0f;
            RenderLoop(false);
            if (killed) return;
            onUpdate?.Invoke();
            if (killed) return;
            if (loop == 0) { ReachStart(); return; }
            loop--;
            loopTime = d;
            if (loopType == LoopType.Restart) RenderLoop(true, silent: true);
            if (killed) return;
        }
    }

    private void ReachStart()
    {
        complete = false;
        if (parent is null) { playing = false; rewound = true; }
        if (!killed) onRewind?.Invoke();
    }

    private void Finish()
    {
        complete = true;
        finishThisLoop = false;
        if (parent is null) playing = false;
        onComplete?.Invoke();
        if (autoKill && parent is null && !killed) Kill();
    }

    /// <summary>
    /// Makes a top-level tween that has ended (or is ended now, as by <see cref="Kill"/>) as new: settings and
    /// actions back to their defaults, playing from the next frame as a tween made now would. For an owner that
    /// keeps one tween per animated property and plays it again instead of making another; whoever still held it
    /// sees it playing anew.
    /// </summary>
    protected void Revive()
    {
        if (!killed) Kill();
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        autoKill = true;
        loop = 0;
        loopTime = 0f;
        delayElapsed = 0f;
        playing = true;
        backwards = false;
        started = false;
        complete = false;
        rewound = false;
        finishThisLoop = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = onRewind = null;
        killed = false;
        armedFrame = World.Clock.FrameCount;
        if (!listed) TweenSystem.Instance.Add(this);
    }

    private void RewindToStart()
    {
        complete = false;
        rewound = false;
        finishThisLoop = false;
        loop = 0;
        loopTime = 0f;
        if (started) RewindRender();
    }

    internal void RewindFromParent()
    {
        if (!killed) RewindToStart();
    }

    // Factories.

    public static Sequence Sequence() => new();

    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct =>
        new DelegateTweener<T>(getter, setter, endValue, duration, TweenMath<T>.RequireLerp());

    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        where T : struct => new DelegateTweener<T>(getter, setter, endValue, duration, lerp);

    /// <summary>Tween on a target without a capturing closure; a target that is a scene object or component also bounds its life.</summary>
    public static Tweener<TValue> To<TTarget, TValue>(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter,
        TValue endValue, float duration) where TTarget : class where TValue : struct
    {
        var tween = new TargetTweener<TTarget, TValue>(target, getter, setter, endValue, duration, TweenMath<TValue>.RequireLerp());
        tween.SetTargetObject(target);
        return tween;
    }

    /// <summary>Starts at the given value (applied at once) and goes to the current one.</summary>
    public static Tweener<T> From<T>(Func<T> getter, Action<T> setter, T fromValue, float duration) where T : struct =>
        To(getter, setter, fromValue, duration).From();

    /// <summary>A value that goes from one number to another, handed to the callback on each update.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var holder = new ValueHolder(from, onValue);
        return To(holder, static h => h.Value, static (h, v) => h.Set(v), to, duration);
    }

    public static int KillAll(bool complete = false) => TweenSystem.Instance.KillWhere(null, complete);

    /// <summary>Kills every live tween bound to the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Instance.KillWhere(target, complete);

    public static bool IsTweening(object target) => TweenSystem.Instance.AnyPlaying(target);

    private sealed class ValueHolder
    {
        private readonly Action<float> onValue;
        public ValueHolder(float value, Action<float> onValue) { Value = value; this.onValue = onValue; }
        public float Value { get; private set; }
        public void Set(float v) { Value = v; onValue(v); }
    }
}
