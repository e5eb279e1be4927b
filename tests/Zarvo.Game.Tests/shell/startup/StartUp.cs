using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests;

/// <summary>The app's real start: the start scene, then frames on the host until the start-up has opened home.</summary>
internal static class StartUp
{
    public static UIManager ToHome(HeadlessHost host, float maxSeconds = 6f)
    {
        var manager = ShellScene.BuildStartScene();
        var frames = (int)Math.Ceiling(maxSeconds / host.FrameSeconds);
        for (var i = 0; i < frames && !GameManager.IsStarted; i++) host.Step();
        Assert.True(GameManager.IsStarted, "the start-up did not finish");
        return manager;
    }

    /// <summary>Home, then the game screen as the play button of a returning player opens it.</summary>
    public static UIManager IntoGame(HeadlessHost host)
    {
        var manager = ToHome(host);
        // The board lays itself out from its area: give the canvases their size first.
        Canvas.ForceUpdateCanvases();
        manager.StartGame();
        return manager;
    }
}
