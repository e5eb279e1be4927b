namespace Zarvo.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added here belong to the sequence and only move with it.
/// Items are kept in time order (insertion order among equal times). Moving forward, each item the
/// frame reaches is handled in that order, so a long frame still fires every callback and leaves every
/// nested tween at its end value; a callback at time t fires in the frame whose time reaches t, one at
/// the very end before OnComplete. Callbacks fire only while time moves forward.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public float End;
        public Tween? Tween;
        public Action? Callback;
    }

    // A plain array sized for the common one- or two-step sequence: every move makes a few of these.
    private Item[] items = new Item[2];
    private int count;
    private float duration;
    private float lastTweenStart;
    private float cursor = -1f;
    private bool locked;

    public int Count => count;

    /// <summary>
    /// Empties the sequence and makes it as new, to be filled and played again (one still playing is killed first;
    /// the tweens it held stay killed). For an owner that makes the same kind of sequence over and over and knows
    /// that nothing else still holds it.
    /// </summary>
    public Sequence Reuse()
    {
        Revive();
        Array.Clear(items, 0, count);
        count = 0;
        duration = 0f;
        lastTweenStart = 0f;
        cursor = -1f;
        locked = false;
        return this;
    }

    protected override float LoopDuration => duration;

    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        lastTweenStart = duration;
        return AddTween(duration, tween, first: false);
    }

    /// <summary>Starts together with the tween appended (or inserted) last.</summary>
    public Sequence Join(Tween tween) => CanAdd(tween) ? AddTween(lastTweenStart, tween, first: false) : this;

    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        atTime = MathF.Max(0f, atTime);
        lastTweenStart = atTime;
        return AddTween(atTime, tween, first: false);
    }

    /// <summary>Puts the tween at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(tween.delay + tween.Duration(true));
        lastTweenStart = 0f;
        return AddTween(0f, tween, first: true);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence PrependCallback(Action callback)
    {
        if (!CanChange()) return this;
        InsertItem(0, new Item { Start = 0f, End = 0f, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (!CanChange()) return this;
        atTime = MathF.Max(0f, atTime);
        InsertItem(IndexAfter(atTime), new Item { Start = atTime, End = atTime, Callback = callback });
        duration = MathF.Max(duration, atTime);
        return this;
    }

    protected override void Render(float time, bool forward, bool silent)
    {
        locked = true;
        var from = cursor;
        cursor = time;
        if (forward) RenderForward(from, time, silent);
        else RenderBackward(from, time);
    }

    protected override void RewindRender()
    {
        for (var i = count - 1; i >= 0; i--) items[i].Tween?.RewindFromParent();
        cursor = -1f;
    }

    internal override void ApplyEase(Ease ease) { }

    internal override void KillChildren()
    {
        for (var i = 0; i < count; i++) items[i].Tween?.KillNow();
    }

    private void RenderForward(float from, float to, bool silent)
    {
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (item.Start > to + Epsilon) break;
            if (item.Callback is not null)
            {
                if (!silent && item.Start > from + Epsilon) item.Callback();
            }
            else if (item.End >= from)
            {
                item.Tween!.SetTimeFromParent(MathF.Max(0f, to - item.Start), true);
            }
            if (IsKilled) return;
        }
    }

    private void RenderBackward(float from, float to)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is null || item.Start > from + Epsilon || item.End < to) continue;
            item.Tween.SetTimeFromParent(to < item.Start ? 0f : to - item.Start, false);
            if (IsKilled) return;
        }
    }

    private Sequence AddTween(float at, Tween tween, bool first)
    {
        at += tween.delay;
        tween.delay = 0f;
        if (tween.loops < 0)
        {
            Log.Warning("a tween that loops forever cannot be nested; it plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.SetPlaying(true);
        var item = new Item { Start = at, End = at + tween.Duration(true), Tween = tween };
        InsertItem(first ? 0 : IndexAfter(at), item);
        duration = MathF.Max(duration, item.End);
        return this;
    }

    private void Shift(float by)
    {
        if (by <= 0f) return;
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            item.Start += by;
            item.End += by;
            items[i] = item;
        }
        duration += by;
        lastTweenStart += by;
    }

    private void InsertItem(int index, Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        if (index < count) Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
    }

    private int IndexAfter(float time)
    {
        var i = count;
        while (i > 0 && items[i - 1].Start > time) i--;
        return i;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CanChange()) return false;
        if (ReferenceEquals(tween, this) || tween.parent is not null || tween.IsKilled)
        {
            Log.Warning("a tween that is killed or already in a sequence cannot be added to another");
            return false;
        }
        return true;
    }

    private bool CanChange()
    {
        if (!locked && !IsKilled) return true;
        Log.Warning("a sequence cannot change once it has started playing");
        return false;
    }
}
