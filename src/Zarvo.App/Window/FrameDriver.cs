using Zarvo.Engine;
using Zarvo.Engine.Raylib;

namespace Zarvo.App;

/// <summary>
/// The run's own rules around the engine's frames, the same in the window and headless: stop after N frames,
/// capture the last one, time every frame for the report.
/// </summary>
public sealed class FrameDriver : IFrameHooks
{
    private readonly int? frameLimit;
    private readonly string? finalScreenshot;

    public FrameDriver(int? frameLimit, string? finalScreenshot, FrameStats? stats)
    {
        this.frameLimit = frameLimit;
        this.finalScreenshot = finalScreenshot;
        Stats = stats;
    }

    public FrameStats? Stats { get; }

    public int Frames { get; private set; }

    public void FrameStarting() => Stats?.FrameStarted();

    public void FrameDrawn()
    {
        Frames++;
        if (Frames != frameLimit) return;
        // The last frame: capture it now that it is drawn, then stop.
        if (finalScreenshot is not null) Application.CaptureScreenshot(finalScreenshot);
        Application.Quit();
    }
}
