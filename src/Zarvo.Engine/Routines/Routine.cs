using System.Collections;

namespace Zarvo.Engine;

/// <summary>
/// A frame-stepped routine (a C# iterator). It runs at once up to its first yield, then resumes in the
/// routine update that follows the components' Update and the tweens. It may yield null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another iterator (run in
/// place), a <see cref="Routine"/> (until it ends) or a <see cref="Tween"/> (until it completes, rewinds
/// or is killed). It stops when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private enum Wait { NextFrame, Seconds, Until, While, Routine, Tween }

    private const double TimeSlack = 1e-5;

    private readonly List<IEnumerator> stack = new(2);
    private Wait wait;
    private double resumeAt;
    private Func<bool>? condition;
    private Routine? awaitedRoutine;
    private Tween? awaitedTween;
    private Routine? waiter;

    internal long lastStepFrame;

    // In the routine system's list; a routine that ended leaves it at the end of that frame's pass.
    internal bool listed;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Add(body);
        Owner = owner;
        IsRunning = true;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        for (var i = stack.Count - 1; i >= 0; i--)
            if (stack[i] is IDisposable disposable) disposable.Dispose();
        stack.Clear();
        condition = null;
        awaitedRoutine = null;
        awaitedTween = null;
    }

    /// <summary>The routine (stopped first if it still runs) takes a new body, as a routine made now would.</summary>
    internal void Reuse(IEnumerator body)
    {
        Stop();
        stack.Clear();
        stack.Add(body);
        wait = Wait.NextFrame;
        waiter = null;
        IsRunning = true;
    }

    internal bool OwnerGone => Owner is not null && (Owner.IsDestroyed || !Owner.gameObject.activeInHierarchy);

    internal bool ReadyToResume(IClock clock) => wait switch
    {
        Wait.NextFrame => true,
        Wait.Seconds => clock.Time >= resumeAt - TimeSlack,
        Wait.Until => condition!(),
        Wait.While => !condition!(),
        Wait.Routine => !awaitedRoutine!.IsRunning,
        Wait.Tween => awaitedTween!.HasEnded,
        _ => true,
    };

    /// <summary>Runs the body until its next yield, following nested iterators.</summary>
    internal void Step(IClock clock)
    {
        lastStepFrame = clock.FrameCount;
        while (IsRunning)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("routine failed and was stopped: " + e.Message);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { End(clock); return; }
                continue;
            }
            if (Accept(top.Current, clock)) return;
        }
    }

    /// <summary>Finished: a routine waiting on this one goes on in the same frame.</summary>
    private void End(IClock clock)
    {
        Stop();
        var next = waiter;
        waiter = null;
        if (next is not null && next.IsRunning && next.wait == Wait.Routine && ReferenceEquals(next.awaitedRoutine, this))
            next.Step(clock);
    }

    private bool Accept(object? yielded, IClock clock)
    {
        condition = null;
        awaitedRoutine = null;
        awaitedTween = null;
        switch (yielded)
        {
            case null:
                wait = Wait.NextFrame;
                return true;
            case WaitForSeconds seconds:
                wait = Wait.Seconds;
                resumeAt = clock.Time + seconds.Seconds;
                return true;
            case WaitUntil until:
                wait = Wait.Until;
                condition = until.Condition;
                return true;
            case WaitWhile whileTrue:
                wait = Wait.While;
                condition = whileTrue.Condition;
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            case Routine routine:
                wait = Wait.Routine;
                awaitedRoutine = routine;
                routine.waiter = this;
                return true;
            case Tween tween:
                wait = Wait.Tween;
                awaitedTween = tween;
                return true;
            default:
                wait = Wait.NextFrame;
                return true;
        }
    }
}
