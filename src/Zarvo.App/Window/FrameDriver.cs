using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.Raylib;
using Zarvo.Engine.Rendering;

namespace Zarvo.App;

/// <summary>
/// The run's own rules around the engine's frames, the same in the window and headless: stop after N frames,
/// capture the last one, time every frame for the report, record one frame's draw calls for the bare loop.
/// </summary>
public sealed class FrameDriver : IFrameHooks
{
    private readonly int? frameLimit;
    private readonly string? finalScreenshot;
    private int recordFrame = -1;
    private TeeRenderer? tee;
    private HeadlessRenderer? recording;

    public FrameDriver(int? frameLimit, string? finalScreenshot, FrameStats? stats)
    {
        this.frameLimit = frameLimit;
        this.finalScreenshot = finalScreenshot;
        Stats = stats;
    }

    public FrameStats? Stats { get; }

    /// <summary>
    /// Asked at the start of every frame until it says yes: start-up has built what play keeps (the board and its
    /// views). Then one full collection moves all of it to the oldest generation at once; otherwise the first
    /// collections in play would carry it there and one of them would be a gen2 pause in the middle of a game.
    /// </summary>
    public Func<bool>? StartupBuilt { get; init; }

    private bool startupCollected;

    public int Frames { get; private set; }

    /// <summary>Called once a frame is drawn, before the frame limit is looked at: the automation channel's turn.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Copies the draw calls of the given frame (counted from 1) into a recording renderer.</summary>
    public void RecordFrame(int frame, TeeRenderer through, HeadlessRenderer into)
    {
        (recordFrame, tee, recording) = (frame, through, into);
    }

    public void FrameStarting()
    {
        // A signal that came while the world was being reset is still a request to close.
        if (QuitSignals.Requested) Application.Quit();
        if (!startupCollected && StartupBuilt?.Invoke() == true)
        {
            startupCollected = true;
            GC.Collect();
        }
        Stats?.FrameStarted();
        if (Frames + 1 != recordFrame || tee is null || recording is null) return;
        recording.ResetCounts();
        recording.Record = true;
        tee.Copy = recording;
    }

    public void FrameDrawn()
    {
        if (tee?.Copy is not null)
        {
            tee.Copy = null;
            recording!.Record = false;
        }
        Frames++;
        StartTimes.FrameDrawn();
        AfterFrame?.Invoke();
        if (Frames != frameLimit) return;
        // The last frame: capture it now that it is drawn, then stop.
        if (finalScreenshot is not null) Application.CaptureScreenshot(finalScreenshot);
        Application.Quit();
    }
}
