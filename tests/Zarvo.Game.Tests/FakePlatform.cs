using Zarvo.Engine;

namespace Zarvo.Game.Tests;

/// <summary>The tests' desktop: a 720 x 1280 screen that records the links asked of it and opens none.</summary>
internal sealed class FakePlatform(List<string>? opened = null) : IPlatform
{
    public List<string> Opened { get; } = opened ?? new List<string>();
    public int ScreenWidth => 720;
    public int ScreenHeight => 1280;
    public float DpiScale => 1f;

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return true;
    }

    public void RequestScreenshot(string path) { }
}
