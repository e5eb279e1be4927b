namespace Zarvo.Engine.Headless;

/// <summary>
/// Runs the engine without a window on virtual time: each frame is <see cref="FrameSeconds"/> long and runs the
/// shared <see cref="EngineLoop"/> sequence against a <see cref="HeadlessRenderer"/> and a <see cref="ScriptedInput"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 720, int height = 1280, float frameSeconds = 1f / 60f)
    {
        Renderer = new HeadlessRenderer(width, height);
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput { FrameSeconds = frameSeconds };
        Screen.Set(width, height);
    }

    public HeadlessRenderer Renderer { get; }

    public ScriptedInput Input { get; }

    public EngineLoop Loop { get; } = new();

    public float FrameSeconds { get; }

    /// <summary>Number of the frame the next <see cref="Step"/> runs (the input script's numbering).</summary>
    public long NextFrame => Input.Frame + 1;

    /// <summary>Runs whole frames; the renderer's counts cover the last frame only.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Renderer.ResetCounts();
            Loop.RunFrame(Input, Renderer, FrameSeconds);
        }
    }

    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameSeconds - 1e-6)));

    /// <summary>Changes the window size; takes effect at the next frame.</summary>
    public void Resize(int width, int height) => Renderer.Resize(width, height);
}
