using System.Diagnostics;
using Raylib_cs;
using Zarvo.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>The run's own rules around each frame (frame limit, screenshots, statistics).</summary>
public interface IFrameHooks
{
    /// <summary>Before input is read.</summary>
    void FrameStarting();

    /// <summary>After the interface has drawn, before the frame is shown; a screenshot asked for now holds this frame.</summary>
    void FrameDrawn();
}

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Zarvo Puzzle";

    /// <summary>The window's class, matched by the desktop entry's StartupWMClass.</summary>
    public string ClassName { get; init; } = Application.DesktopId;

    /// <summary>PNG files of the window icon, one per size; missing ones are skipped.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = Array.Empty<string>();

    /// <summary>Where the window was last time: its position and full-screen state are restored, and its size
    /// unless <see cref="Width"/> and <see cref="Height"/> were asked for.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Ask the driver for 4× multisampling (smooth edges without a shader, at a start-up cost).</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>
    /// A frame whose draw calls match the one on screen is not drawn again, and frames are paced at the display's
    /// rate where vsync is not honoured: a still screen costs almost nothing. Off for measurements of the loop itself.
    /// </summary>
    public bool Pace { get; init; } = true;

    /// <summary>Writes what must survive the process (preferences) when the window closes.</summary>
    public Action? Flush { get; init; }

    /// <summary>Told where the window is as it closes (not full screen: the size it had before).</summary>
    public Action<WindowPlacement>? PlacementClosing { get; init; }
}

/// <summary>
/// The native window and its loop: set-up, a flat WindowShouldClose loop driving the engine's frame
/// (<see cref="EngineLoop"/>: input, events, world step, layout, drawing), tear-down. The only place that opens,
/// drives or closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>A stall (window dragged, debugger) must not become one huge step of game time.</summary>
    private const float MaxFrameSeconds = 0.25f;

    private readonly RaylibHostOptions options;
    private readonly FrameFingerprint fingerprint;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double frameBudget;
    private readonly StillFrames still = new();
    private double lastFrameStart;
    private WindowPlacement windowed;
    private bool closed;

    private RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        WindowClass.Prepare(options.ClassName);
        // Both take long and share nothing with the window: done on workers while it opens.
        var audio = RaylibAudio.OpenDevice();
        var icons = Task.Run(() => WindowIcon.Load(options.IconFiles));
        InitWindow(options.Width, options.Height, options.Title);
        SetWindowMinSize(180, 320);
        // Icon and place are set while the window is still hidden, so the desktop never sees it without them.
        WindowIcon.Set(icons.GetAwaiter().GetResult());
        Place(options.Placement);
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Placement is { FullScreen: true }) ToggleFullScreen();
        frameBudget = 1.0 / DisplayRate();
        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        Assets = new RaylibAssets();
        Renderer = new RaylibRenderer(Assets, smoothShapes: !options.Multisample);
        Input = new RaylibInput();
        Platform = new RaylibPlatform();
        Audio = new RaylibAudio(audio);
        fingerprint = new FrameFingerprint(Renderer);
        Application.Host = Platform;
    }

    public RaylibAssets Assets { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    public RaylibAudio Audio { get; }
    public RaylibPlatform Platform { get; }

    /// <summary>
    /// Opens the window, or prints why it cannot and returns null: a window with no display, or without its native
    /// library, would take the whole process down from native code.
    /// </summary>
    public static RaylibHost? Open(RaylibHostOptions options)
    {
        var missing = NativeLibraryCheck.RaylibProblem();
        if (missing is not null)
        {
            Console.Error.WriteLine(missing);
            return null;
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return null;
        }
        return new RaylibHost(options);
    }

    /// <summary>
    /// Runs frames until the window closes or the application quits (<see cref="Application.Quit"/>); input defaults
    /// to the window's own, drawing to the window's renderer or one that wraps it. Then tells the scene it is quitting
    /// and flushes what must survive.
    /// </summary>
    public void Run(EngineLoop loop, IInputSource? input = null, IFrameHooks? hooks = null, IRenderer? renderer = null)
    {
        while (RunFrame(loop, input, hooks, renderer)) { }
        Finish();
    }

    /// <summary>One frame of <see cref="Run"/>; false once the window closes or the application quits.</summary>
    public bool RunFrame(EngineLoop loop, IInputSource? input = null, IFrameHooks? hooks = null, IRenderer? renderer = null)
    {
        if (WindowShouldClose() || Application.isQuitting) return false;
        // Only the window's own renderer is paced: a wrapped one is a measurement that wants every frame drawn.
        var pace = options.Pace && renderer is null;
        input ??= Input;
        renderer ??= Renderer;
        var minimised = IsWindowMinimized() || IsWindowHidden();
        Application.SetFocus(IsWindowFocused(), minimised);
        if (minimised)
        {
            // Nothing is shown while minimised; idle instead of spinning through empty frames.
            BeginDrawing();
            EndDrawing();
            WaitTime(0.05);
            still.Invalidate();
            return true;
        }
        Input.ReadKeyQueue();
        if (Input.WasPressed(KeyboardKey.F11)) ToggleFullScreen();

        // Update
        var start = clock.Elapsed.TotalSeconds;
        var delta = (float)Math.Clamp(start - lastFrameStart, 0.0, MaxFrameSeconds);
        lastFrameStart = start;
        hooks?.FrameStarting();
        loop.DpiScale = Platform.DpiScale;
        loop.Update(input, renderer, delta);

        ShowPointerShape();

        // Draw, unless the frame is the one on screen
        if (pace && IsStill(loop, start))
        {
            hooks?.FrameDrawn();
            if (Platform.HasScreenshotRequest) DrawFrame(loop, renderer, null);
            else PollInputEvents();
        }
        else DrawFrame(loop, renderer, hooks);
        if (pace) WaitForNextFrame(start);
        return true;
    }

    private void DrawFrame(EngineLoop loop, IRenderer renderer, IFrameHooks? hooks)
    {
        BeginDrawing();
        Renderer.BeginFrame();
        loop.Draw(renderer);
        Renderer.EndFrame();
        hooks?.FrameDrawn();
        SavePendingScreenshot();
        EndDrawing();
    }

    /// <summary>The frame's draw calls, folded into one value, match the frame on screen: nothing moved, nothing changed.</summary>
    private bool IsStill(EngineLoop loop, double now)
    {
        fingerprint.Reset();
        loop.Draw(fingerprint);
        return !still.MustDraw(fingerprint.Value, now, IsWindowResized());
    }

    /// <summary>Sleeps out the rest of the display's frame when the swap didn't wait for it (vsync not honoured).</summary>
    private void WaitForNextFrame(double frameStart)
    {
        var left = frameBudget - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static double DisplayRate()
    {
        var rate = GetMonitorRefreshRate(GetCurrentMonitor());
        return rate is >= 30 and <= 360 ? rate : 60;
    }

    /// <summary>F11: borderless full screen on the window's monitor, and back to the size and place it had.</summary>
    public void ToggleFullScreen()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = CurrentWindowed();
        ToggleBorderlessWindowed();
        still.Invalidate();
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), false);
    }

    /// <summary>The window's place as it closes; full screen keeps the windowed size and place it will return to.</summary>
    public WindowPlacement CurrentPlacement() =>
        IsWindowState(ConfigFlags.BorderlessWindowMode) ? windowed with { FullScreen = true } : CurrentWindowed();

    /// <summary>Restores the remembered position when it still lies on a monitor; a window off every screen is centred.</summary>
    private static void Place(WindowPlacement? placement)
    {
        if (placement is not { } p) return;
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            var (w, h) = (GetMonitorWidth(m), GetMonitorHeight(m));
            // The title bar's corner must be on the monitor, with room to grab it.
            if (p.X >= origin.X && p.Y >= origin.Y && p.X < origin.X + w - 40 && p.Y < origin.Y + h - 40)
            {
                SetWindowPosition(p.X, p.Y);
                return;
            }
        }
    }

    private bool handShown;

    /// <summary>A hand over anything that takes a click, the arrow elsewhere; set only when it changes.</summary>
    private void ShowPointerShape()
    {
        var hand = EventSystems.EventSystem.current.PointerOverButton;
        if (hand == handShown) return;
        handShown = hand;
        SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>The end of a run: tells the scene it is quitting and flushes what must survive.</summary>
    public void Finish()
    {
        if (!closed) options.PlacementClosing?.Invoke(CurrentPlacement());
        World.Quit();
        options.Flush?.Invoke();
    }

    private void SavePendingScreenshot()
    {
        var path = Platform.TakeScreenshotRequest();
        if (path is null) return;
        // The batch is still queued until EndDrawing; flush it so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot folder unavailable for {path}: {e.Message}");
            Platform.FailedScreenshot = path;
            return;
        }
        var image = LoadImageFromScreen();
        var saved = ExportImage(image, path);
        UnloadImage(image);
        if (saved) Log.Info($"screenshot saved: {path}");
        else
        {
            Log.Warning($"screenshot could not be written: {path}");
            Platform.FailedScreenshot = path;
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (ReferenceEquals(Application.Host, Platform)) Application.Host = null;
        Audio.Dispose();
        Assets.Dispose();
        CloseWindow();
    }
}
