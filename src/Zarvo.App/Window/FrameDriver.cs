using Zarvo.Engine;
using Zarvo.Engine.Raylib;

namespace Zarvo.App;

/// <summary>
/// One frame of the application, the same in the window and headless: step the world, update the
/// scene, draw it; plus the run's own rules (stop after N frames, screenshots, the frame report).
/// </summary>
public sealed class FrameDriver : IHostedFrame, IScriptCommands
{
    private readonly IWindowScene scene;
    private readonly int? frameLimit;
    private readonly string? finalScreenshot;
    private readonly Action<string> screenshot;
    private int frames;
    private bool quit;

    public FrameDriver(IWindowScene scene, int? frameLimit, string? finalScreenshot, Action<string> screenshot, FrameStats? stats)
    {
        this.scene = scene;
        this.frameLimit = frameLimit;
        this.finalScreenshot = finalScreenshot;
        this.screenshot = screenshot;
        Stats = stats;
    }

    public FrameStats? Stats { get; }

    public int Frames => frames;

    public bool QuitRequested => quit || scene.QuitRequested;

    public void Update(InputSnapshot input, float deltaSeconds)
    {
        Stats?.FrameStarted();
        World.Step(deltaSeconds);
        scene.Update(input, World.Clock);
        frames++;
        if (frames != frameLimit) return;
        // The last frame: capture it once drawn, then stop.
        if (finalScreenshot is not null) screenshot(finalScreenshot);
        quit = true;
    }

    public void Draw(IRenderer renderer) => scene.Draw(renderer);

    void IScriptCommands.Screenshot(string path) => screenshot(path);

    void IScriptCommands.Quit() => quit = true;
}
