using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.App;

/// <summary>
/// The window's frames with no native call: the engine's headless host (virtual time of 1/60 s a frame, a renderer
/// that draws nothing) under the same frame rules. Used by CI and by tests of the window command.
/// </summary>
internal static class HeadlessRun
{
    public static void Run(HeadlessHost host, FrameDriver driver, bool stopWhenScriptEnds)
    {
        while (!Application.isQuitting)
        {
            driver.FrameStarting();
            host.Step();
            driver.FrameDrawn();
            // With no frame count, a script that has played out ends the run instead of spinning forever.
            if (stopWhenScriptEnds && host.Input.Finished) break;
        }
        World.Quit();
    }
}

/// <summary>Hands out no fonts and empty textures of the asked size.</summary>
public sealed class NullAssets : IAssetLoader
{
    public FontHandle LoadFont(string path, int baseSize) => default;
    public TextureHandle LoadTexture(string path) => default;
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(0, width, height);
}
