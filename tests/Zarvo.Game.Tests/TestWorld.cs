using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests;

/// <summary>
/// What every fixture starts from: a fresh world on a seeded random source over the given preference store (a
/// memory store when none), the log caught in a list, and the headless host at a chosen size and frame rate; plus
/// the steps and touches the fixtures share. A relaunch starts a new world over the same store, as a new process would.
/// </summary>
internal abstract class TestWorld
{
    public const float Frame = 1f / 60f;

    private readonly int seed;
    private readonly IPreferenceStore? store;
    private readonly IRandomSource? random;
    private readonly int width;
    private readonly int height;

    protected TestWorld(int seed = 1, float frameSeconds = Frame, IPreferenceStore? store = null, int width = 720,
        int height = 1280, IRandomSource? random = null, bool launch = true)
    {
        this.seed = seed;
        this.random = random;
        this.width = width;
        this.height = height;
        FrameSeconds = frameSeconds;
        this.store = store;
        if (launch) Relaunch();
    }

    /// <summary>Seconds each stepped frame covers.</summary>
    public float FrameSeconds { get; }

    /// <summary>The preference store the world runs over: the one given, else the world's own memory store.</summary>
    public IPreferenceStore Store => store ?? Preferences.Store;

    public HeadlessHost Host { get; private set; } = null!;
    public ListLogSink Sink { get; private set; } = null!;

    /// <summary>A new world over the same store, with a new log and host (the first launch too).</summary>
    protected void Relaunch()
    {
        World.Reset(random ?? new SystemRandomSource(seed), store);
        if (store is IFrameSystem system) World.AddSystem(system);
        Sink = new ListLogSink();
        Log.Sink = Sink;
        Host = new HeadlessHost(width, height, FrameSeconds);
    }

    public IEnumerable<string> Warnings => Sink.TextsAt(LogLevel.Warning);

    /// <summary>The dialog on top, as the back key finds it.</summary>
    public VekView? TopDialog => CurrentTopDialog.Instance!.mCurrentTopDialog;

    /// <summary>At least this long: whole frames, rounded up.</summary>
    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>The nearest whole number of frames to this long.</summary>
    public void RunSeconds(float seconds) => Host.Step((int)Math.Round(seconds / FrameSeconds));

    public void Frames(int n) => Host.Step(n);

    public void PressBack()
    {
        Host.Input.Press(Host.NextFrame, Key.Escape);
        Host.Step();
    }

    /// <summary>Window pixels (y down) of a rectangle's centre.</summary>
    public static Vector2 WindowPoint(RectTransform rt)
    {
        var r = rt.rect;
        var world = rt.TransformPoint(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0f));
        return new Vector2(world.X, Screen.height - world.Y);
    }

    /// <summary>Finger down in the next frame, up in the one after, both run.</summary>
    public void Tap(Vector2 point)
    {
        var frame = Host.NextFrame;
        Host.Input.Down(frame, point.X, point.Y);
        Host.Input.Up(frame + 1, point.X, point.Y);
        Host.Step(2);
    }

    public void Tap(RectTransform rt) => Tap(WindowPoint(rt));

    public void Tap(Component c) => Tap(c.gameObject.rectTransform);
}

/// <summary>The shared world on its own, for tests that build their scene themselves, with the usual ways in.</summary>
internal sealed class HeadlessWorld(int seed = 1, float frameSeconds = TestWorld.Frame, IPreferenceStore? store = null,
    int width = 720, int height = 1280) : TestWorld(seed, frameSeconds, store, width, height)
{
    /// <summary>The shell built and opened on the home screen, as the start-up leaves it; between the build and the
    /// opening <paramref name="beforeInit"/> may add what the test needs.</summary>
    public UIManager ShellAtHome(Action<UIManager>? beforeInit = null)
    {
        var manager = ShellScene.Build();
        beforeInit?.Invoke(manager);
        manager.Init();
        manager.OpenGame();
        Host.Step(2);
        return manager;
    }

    /// <summary>The real start-up run until the home screen is up, then <paramref name="settleFrames"/> more.</summary>
    public UIManager StartToHome(int settleFrames)
    {
        var manager = StartUp.ToHome(Host);
        Host.Step(settleFrames);
        return manager;
    }
}
