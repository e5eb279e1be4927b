using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>What the window asks of the application once per frame.</summary>
public interface IHostedFrame
{
    /// <summary>One frame of logic; the input has been read for this frame.</summary>
    void Update(InputSnapshot input, float deltaSeconds);

    /// <summary>Paints the frame; no side effects beyond drawing.</summary>
    void Draw(IRenderer renderer);

    /// <summary>True ends the loop after the current frame.</summary>
    bool QuitRequested { get; }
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
/// The native window and its loop: set-up, a flat WindowShouldClose loop (read input, update, draw),
/// tear-down. The only place that opens, drives or closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>A stall (window dragged, debugger) must not become one huge step of game time.</summary>
    private const float MaxFrameSeconds = 0.25f;

    private readonly RaylibHostOptions options;
    private readonly InputSnapshot snapshot = new();
    private string? pendingScreenshot;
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
    }

    public RaylibAssets Assets { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    public RaylibAudio Audio { get; }
    public RaylibPlatform Platform { get; }

    /// <summary>
    /// Opens the window, or prints why it cannot and returns null: a window with no display would take
    /// the whole process down from native code.
    /// </summary>
    public static RaylibHost? Open(RaylibHostOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return null;
        }
        return new RaylibHost(options);
    }

    /// <summary>Saves a PNG of the next finished frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>Runs frames until the window closes or the application asks to quit; input defaults to the window's own.</summary>
    public void Run(IHostedFrame frame, IInputSource? input = null)
    {
        input ??= Input;
        while (!WindowShouldClose() && !frame.QuitRequested)
        {
            // Update
            FollowFocus();
            snapshot.BeginFrame();
            input.Poll(snapshot);
            if (!IsWindowMinimized()) frame.Update(snapshot, MathF.Min(GetFrameTime(), MaxFrameSeconds));

            // Draw
            BeginDrawing();
            if (!IsWindowMinimized()) frame.Draw(Renderer);
            Renderer.EndFrame();
            SavePendingScreenshot();
            EndDrawing();
            // Nothing is shown while minimised; idle instead of spinning through empty frames.
            if (IsWindowMinimized()) WaitTime(0.05);
        }
        World.Quit();
        options.Flush?.Invoke();
    }

    private static void FollowFocus() => World.SetPaused(IsWindowMinimized() || !IsWindowFocused());

    private void SavePendingScreenshot()
    {
        if (pendingScreenshot is null) return;
        var path = pendingScreenshot;
        pendingScreenshot = null;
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
            return;
        }
        var image = LoadImageFromScreen();
        var saved = ExportImage(image, path);
        UnloadImage(image);
        if (saved) Log.Info($"screenshot saved: {path}");
        else Log.Warning($"screenshot could not be written: {path}");
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Audio.Dispose();
        Assets.Dispose();
        CloseWindow();
    }
}
