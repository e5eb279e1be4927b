using Zarvo.Engine;

namespace Zarvo.Game.Tests;

/// <summary>The tests' desktop: a 720 x 1280 screen that records the links asked of it and opens none (saying it did, unless told otherwise).</summary>
internal sealed class FakePlatform(List<string>? opened = null) : IPlatform
{
    public List<string> Opened { get; } = opened ?? new List<string>();
    public int ScreenWidth => 720;
    public int ScreenHeight => 1280;
    public float DpiScale => 1f;

    /// <summary>What opening a link answers: false for a desktop with no program for it.</summary>
    public bool Opens { get; init; } = true;

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return Opens;
    }

    public void RequestScreenshot(string path) { }
}
