using Raylib_cs;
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

    /// <summary>Writes what must survive the process (preferences) when the window closes.</summary>
    public Action? Flush { get; init; }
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
    private bool closed;

    private RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        InitWindow(options.Width, options.Height, options.Title);
        SetWindowMinSize(180, 320);
        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        Assets = new RaylibAssets();
        Renderer = new RaylibRenderer(Assets);
        Input = new RaylibInput();
        Platform = new RaylibPlatform();
        Audio = new RaylibAudio();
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
        input ??= Input;
        renderer ??= Renderer;
        var minimised = IsWindowMinimized();
        Application.SetFocus(IsWindowFocused(), minimised);
        if (minimised)
        {
            // Nothing is shown while minimised; idle instead of spinning through empty frames.
            BeginDrawing();
            EndDrawing();
            WaitTime(0.05);
            return true;
        }

        // Update
        hooks?.FrameStarting();
        loop.DpiScale = Platform.DpiScale;
        loop.Update(input, renderer, MathF.Min(GetFrameTime(), MaxFrameSeconds));

        ShowPointerShape();

        // Draw
        BeginDrawing();
        loop.Draw(renderer);
        Renderer.EndFrame();
        hooks?.FrameDrawn();
        SavePendingScreenshot();
        EndDrawing();
        return true;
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
