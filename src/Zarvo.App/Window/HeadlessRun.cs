using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// The window's frames with no native call: a renderer and loader that draw nothing and virtual time of
/// a fixed 1/60 s per frame. Used by CI and by tests of the window command.
/// </summary>
internal static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(FrameDriver driver, IInputSource input, ScriptedInput? script, bool stopWhenScriptEnds, NullRenderer renderer)
    {
        var snapshot = new InputSnapshot();
        while (!driver.QuitRequested)
        {
            snapshot.BeginFrame();
            input.Poll(snapshot);
            driver.Update(snapshot, FrameSeconds);
            driver.Draw(renderer);
            // With no frame count, a script that has played out ends the run instead of spinning forever.
            if (stopWhenScriptEnds && script is { Finished: true }) break;
        }
    }
}

/// <summary>Draws nothing; text is measured as half its size per character, which is all layout needs headless.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(int width, int height) => (Width, Height) = (width, height);

    public int Width { get; }
    public int Height { get; }
    public int Calls { get; private set; }

    public void Clear(Color color) => Calls++;
    public void FillRect(RectF rect, Color color) => Calls++;
    public void FillRoundedRect(RectF rect, float radius, Color color) => Calls++;
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Calls++;
    public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color) => Calls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint) => Calls++;
    public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint) => Calls++;
    public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) => Calls++;
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) =>
        new(text.Length * (size * 0.5f + spacing), size);
    public void PushClip(RectF rect) => Calls++;
    public void PopClip() => Calls++;
}

public sealed class NullAssets : IAssetLoader
{
    public FontHandle LoadFont(string path, int baseSize) => default;
    public TextureHandle LoadTexture(string path) => default;
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(0, width, height);
}

public sealed class NoInput : IInputSource
{
    public void Poll(InputSnapshot snapshot) { }
}
