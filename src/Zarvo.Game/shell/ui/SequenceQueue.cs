using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The global first-in first-out queue of presentation sequences: one plays at a time, and a completion removes
/// the head and plays the next. A head that has already completed (a spent entry) is not played again: the queue
/// waits on it until some later completion removes it. Board input is refused while <see cref="playing"/>.
/// </summary>
public static class SequenceQueue
{
    public static readonly List<Sequence> sequences = new();
    public static bool playing;

    // Told when their entry leaves the queue, so an owner that reuses its sequences knows when one is free.
    // Sized up front for a few moves' steps, so a move never grows it.
    private static readonly Dictionary<Sequence, Action> releaseHandlers = new(32);

    /// <summary>Raised when the last sequence completes and the queue goes idle.</summary>
    public static event Action? Drained;

    private static readonly Action onSequenceComplete = SequenceComplete;

    static SequenceQueue() => World.OnReset(() =>
    {
        sequences.Clear();
        releaseHandlers.Clear();
        playing = false;
        Drained = null;
    });

    /// <summary>Queues a sequence; <paramref name="released"/> is called once it leaves the queue (played or dropped).</summary>
    public static void AddToQueue(Sequence sequence, bool autoPlay = true, Action? released = null)
    {
        sequences.Add(sequence);
        if (released is not null) releaseHandlers[sequence] = released;
        if (!autoPlay) return;
        sequence.AddOnComplete(onSequenceComplete);
        if (!playing) PlayFirstSequence();
    }

    /// <summary>Plays the head forward; what it holds at its start happens now, the rest from the next frame on.</summary>
    public static void PlayFirstSequence()
    {
        playing = true;
        if (sequences.Count == 0) return;
        var head = sequences[0];
        if (head.IsKilled || head.IsComplete) return;
        head.PlayForward();
        if (head.Delay <= 0f && head.Elapsed() <= 0f) head.Goto(0f, andPlay: true);
    }

    public static void SequenceComplete()
    {
        if (sequences.Count > 0) RemoveAt(0);
        if (sequences.Count > 0)
        {
            PlayFirstSequence();
            return;
        }
        var wasPlaying = playing;
        playing = false;
        if (wasPlaying) Drained?.Invoke();
    }

    public static void ClearSequences()
    {
        for (var i = sequences.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    /// <summary>Drops every entry that has not started yet (the steps behind a dialog that ends the move's story).</summary>
    public static void DropUnstarted()
    {
        for (var i = sequences.Count - 1; i >= 0; i--)
        {
            var s = sequences[i];
            if (!s.IsPlaying && !s.IsComplete && s.Elapsed() <= 0f) RemoveAt(i);
        }
    }

    private static void RemoveAt(int i)
    {
        var s = sequences[i];
        sequences.RemoveAt(i);
        if (releaseHandlers.Count > 0 && releaseHandlers.Remove(s, out var released)) released();
    }
}
