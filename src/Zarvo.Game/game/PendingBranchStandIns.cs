using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// Stand-ins for the queue, the screen manager, the colour table and the sound manager until their own
// branches are merged; each is deleted when the real one arrives.

/// <summary>Global first-in first-out queue that plays tween sequences one at a time.</summary>
public static class SequenceQueue
{
    public static List<Sequence> sequences = new();
    public static bool playing;

    static SequenceQueue() => World.OnReset(() =>
    {
        sequences = new List<Sequence>();
        playing = false;
    });

    public static void AddToQueue(Sequence sequence, bool autoPlay = true)
    {
        sequences.Add(sequence);
        if (!autoPlay) return;
        sequence.AddOnComplete(SequenceComplete);
        if (!playing) PlayFirstSequence();
    }

    public static void PlayFirstSequence()
    {
        playing = true;
        sequences[0].PlayForward();
    }

    public static void SequenceComplete()
    {
        if (sequences.Count > 0) sequences.RemoveAt(0);
        if (sequences.Count > 0) PlayFirstSequence();
        else playing = false;
    }

    public static void ClearSequences() => sequences.Clear();
}

/// <summary>The scene's screen manager, as far as the board reaches it.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;

    public RectTransform? floatCanvas;

    static UIManager() => World.OnReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ShowUIUpdateBlockInfo<T>(int targetIndex, int optional = -1, CallBack? callBack = null) where T : UITipUpdateBlock, new()
    {
        var go = new GameObject(typeof(T).Name, floatCanvas?.gameObject);
        var dialog = go.AddComponent<T>();
        if (callBack is not null && dialog is UITipDoubleBlock d) d.callBack = callBack;
        dialog.Show(targetIndex, optional);
    }

    public void ShowTipRate() => SequenceQueue.SequenceComplete();

    public Sequence? GetHammerAnim(System.Numerics.Vector3 targetPos) => null;

    public Tween? GetHammerBackAnim() => null;
}

/// <summary>Colour of a block value index.</summary>
public static class DataColor
{
    private static readonly Color[] palette =
    {
        Color.FromRgba(255, 122, 89), Color.FromRgba(255, 170, 64), Color.FromRgba(123, 211, 137),
        Color.FromRgba(46, 196, 182), Color.FromRgba(58, 134, 255), Color.FromRgba(108, 99, 255),
        Color.FromRgba(196, 85, 240), Color.FromRgba(255, 77, 148), Color.FromRgba(255, 209, 102),
        Color.FromRgba(72, 202, 228), Color.FromRgba(240, 84, 79), Color.FromRgba(95, 173, 86),
    };

    public static Color GetColor(int index) => palette[Math.Max(0, index - 1) % palette.Length];
}

/// <summary>Sounds and vibration of the board.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    static AudioManager() => World.OnReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void PlayInPointerDownBlock(int count) { }
    public void PlayInClearBlock() { }
    public void PlayInPropSmash() { }
    public void PlayInPropSwap() { }
    public void SetVibrator() { }
}
