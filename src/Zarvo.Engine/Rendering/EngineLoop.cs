using Zarvo.Engine.EventSystems;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;

namespace Zarvo.Engine;

/// <summary>
/// The one per-frame sequence every host runs, so the window and the tests behave alike:
/// <list type="number">
/// <item>clear the snapshot, poll input into it; size <see cref="Screen"/> from the renderer;</item>
/// <item>fit canvases to the screen and run pending layout;</item>
/// <item>pointer events (<see cref="EventSystem.Process"/>): handlers see the layout the player saw;</item>
/// <item><see cref="World.Step"/>: clock, components' Start/Update (widgets read keys there), frame systems;</item>
/// <item>fit canvases and layout again, then draw the interface.</item>
/// </list>
/// A windowed host calls <see cref="Update"/>, opens its drawing frame, calls <see cref="Draw"/> and closes it;
/// a headless host calls <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineLoop
{
    private readonly UiRenderer ui = new();

    public InputSnapshot Snapshot { get; } = new();

    public UiRenderer UiRenderer => ui;

    /// <summary>Pixels per logical point, passed on to <see cref="Screen.dpi"/>.</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>Colour the frame is cleared to before the interface draws.</summary>
    public Color ClearColor { get; set; } = Color.black;

    public void RunFrame(IInputSource input, IRenderer renderer, float deltaSeconds)
    {
        Update(input, renderer, deltaSeconds);
        Draw(renderer);
    }

    public void Update(IInputSource input, IRenderer renderer, float deltaSeconds)
    {
        Snapshot.BeginFrame();
        input.Poll(Snapshot);
        Screen.Set(renderer.Width, renderer.Height, DpiScale);
        Input.Current = Snapshot;
        TextMeasure.Current = renderer;
        Canvas.ForceUpdateCanvases();
        EventSystem.current.Process(Snapshot);
        World.Step(deltaSeconds);
    }

    public void Draw(IRenderer renderer)
    {
        Canvas.ForceUpdateCanvases();
        renderer.Clear(ClearColor);
        ui.Draw(renderer);
    }
}
