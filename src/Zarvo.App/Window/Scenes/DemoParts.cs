using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.App;

/// <summary>A splash block's bob: moves the block, its number and the chain marks on it together.</summary>
internal sealed class SplashBlock : Component
{
    public RectTransform label = null!;
    public RectTransform[] marks = Array.Empty<RectTransform>();
    public Line? incoming, outgoing;
    private Vector2 cellHome, labelHome;
    private bool homed;
    private float bob;

    public float Bob
    {
        get => bob;
        set
        {
            bob = value;
            var rt = gameObject.rectTransform;
            if (!homed) (cellHome, labelHome, homed) = (rt.anchoredPosition, label.anchoredPosition, true);
            var at = cellHome + new Vector2(0, bob);
            rt.anchoredPosition = at;
            label.anchoredPosition = labelHome + new Vector2(0, bob);
            // Marks and links share the cells' anchor (the frame's top-left), so the block's position is theirs too.
            for (var i = 0; i < marks.Length; i++) marks[i].anchoredPosition = at;
            if (incoming is not null) incoming.endPoint = at;
            if (outgoing is not null) outgoing.startPoint = at;
        }
    }
}

/// <summary>Plays the block's pop, a little higher for each block, when it is pressed.</summary>
internal sealed class BlockPress : Component, IPointerDownHandler
{
    public IAudioOutput audio = new SilentAudioOutput();
    public SoundHandle sound;
    public float pitch = 1f;

    public void OnPointerDown(PointerEventData eventData) => audio.PlayOneShot(sound, 0.6f, pitch);
}

/// <summary>The looping loading bar: the mask's width and the percentage under it.</summary>
internal sealed class LoadingBar : Component
{
    // Every text the bar can show, made once, so a frame sets a text without building one.
    private static readonly string[] Percents = MakePercents();

    public Text text = null!;
    public float width;
    private float progress = -1f;

    public float Progress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(value, 0f, 1f);
            var rt = gameObject.rectTransform;
            rt.sizeDelta = new Vector2(width * progress, 0f);
            text.text = Percents[(int)(progress * 100f)];
        }
    }

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = $"Loading… {i}%";
        return texts;
    }
}

/// <summary>A short message in a pill that fades in, stays and fades out; a new one replaces the old.</summary>
internal sealed class Toast : Component
{
    public CanvasGroup group = null!;
    public RectTransform box = null!;
    public Text text = null!;
    public float padding;
    private Sequence? showing;
    private float home = float.NaN;

    public void Show(string message)
    {
        var rt = gameObject.rectTransform;
        if (float.IsNaN(home)) home = rt.anchoredPosition.Y;
        text.text = message;
        rt.sizeDelta = new Vector2(text.preferredWidth + padding, rt.sizeDelta.Y);
        showing?.Kill();
        group.alpha = 0f;
        rt.anchoredPosition = rt.anchoredPosition with { Y = home - 10f };
        showing = Tween.Sequence()
            .Append(Tween.To(group, static g => g.alpha, static (g, v) => g.alpha = v, 1f, 0.17f))
            .Join(Tween.To(rt, static r => r.anchoredPosition.Y, static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v }, home, 0.17f).SetEase(Ease.OutQuad))
            .AppendInterval(1.5f)
            .Append(Tween.To(group, static g => g.alpha, static (g, v) => g.alpha = v, 0f, 0.25f));
        showing.SetTarget(gameObject);
    }
}

/// <summary>The back key shows a hint; pressed again within two seconds it quits.</summary>
internal sealed class BackToQuit : Component
{
    private const double Window = 2.0;
    public Toast? toast;
    private double lastBack = double.NegativeInfinity;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var now = World.Clock.Time;
        if (now - lastBack <= Window) Application.Quit();
        lastBack = now;
        toast?.Show("Press back again to quit");
    }
}

/// <summary>Where the pointer is pressed a ripple spreads; where it is dragged a trail of lines fades.</summary>
internal sealed class PointerTrail : Component
{
    private const int Capacity = 32;
    private const float TrailSeconds = 0.6f, RippleSeconds = 0.6f;

    private readonly Vector2[] points = new Vector2[Capacity];
    private readonly double[] times = new double[Capacity];
    private readonly Line[] lines = new Line[Capacity - 1];
    private Image ripple = null!;
    private int count, head;
    private double rippleStart = double.NegativeInfinity;

    protected override void Awake()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = new GameObject("Trail", gameObject).AddComponent<Line>();
            lines[i].enabled = false;
        }
        ripple = new GameObject("Ripple", gameObject).AddComponent<Image>();
        ripple.raycastTarget = false;
        ripple.enabled = false;
    }

    protected override void Update()
    {
        var now = World.Clock.Time;
        var rt = gameObject.rectTransform;
        var pointer = rt.InverseTransformPoint2D(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (Input.GetMouseButtonDown(0))
        {
            (rippleStart, count) = (now, 0);
            ripple.rectTransform.anchoredPosition = pointer;
        }
        if (Input.GetMouseButton(0)) Add(pointer, now);
        DrawTrail(now);
        DrawRipple(now);
    }

    private void Add(Vector2 point, double now)
    {
        // Only where the pointer went: a still pointer leaves no pile of zero-length segments.
        if (count > 0 && Vector2.DistanceSquared(points[(head - 1 + Capacity) % Capacity], point) < 16f) return;
        points[head] = point;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
    }

    private void DrawTrail(double now)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var newer = (head - 1 - i + 2 * Capacity) % Capacity;
            var older = (newer - 1 + Capacity) % Capacity;
            var fade = i + 1 < count ? 1f - (float)(now - times[older]) / TrailSeconds : 0f;
            line.enabled = fade > 0f;
            if (fade <= 0f) continue;
            (line.startPoint, line.endPoint) = (points[older], points[newer]);
            line.thickness = 13f * fade + 3f;
            line.color = DemoScene.Gold.WithAlpha(0.9f * fade);
        }
    }

    private void DrawRipple(double now)
    {
        var age = (float)(now - rippleStart);
        ripple.enabled = age < RippleSeconds;
        if (!ripple.enabled) return;
        var k = age / RippleSeconds;
        var radius = 21f + 80f * k;
        ripple.rectTransform.sizeDelta = new Vector2(2 * radius, 2 * radius);
        ripple.cornerRadius = radius;
        ripple.color = Color.white.WithAlpha(0.35f * (1 - k));
    }
}
