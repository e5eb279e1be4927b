using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>What a scene gets to load with: the asset loader, the sound output and the assets folder.</summary>
public sealed record SceneContext(IAssetLoader Assets, IAudioOutput Audio, string AssetsFolder);

/// <summary>A screen the window command can show by name: load once, then update and draw every frame.</summary>
public interface IWindowScene
{
    void Load(SceneContext context);

    /// <summary>After the world has stepped this frame.</summary>
    void Update(InputSnapshot input, IClock clock);

    void Draw(IRenderer renderer);

    /// <summary>The scene asks to end the run (e.g. back pressed twice).</summary>
    bool QuitRequested { get; }
}

public static class SceneCatalog
{
    public static readonly string[] Names = { "demo", "board" };

    /// <summary>A fresh scene, or null for an unknown name.</summary>
    public static IWindowScene? Create(string name) => name switch
    {
        "demo" => new DemoScene(),
        "board" => new BoardScene(),
        _ => null,
    };
}
