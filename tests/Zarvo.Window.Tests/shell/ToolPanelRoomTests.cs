/*
 * Checks that two tool dialogs fit between the window's top edge and the banner at three window
 * sizes. One game run per size opens the pause dialog, then the developer panel, and from it the
 * colour editor. AssertAboveBanner measures each of the two once it has come to rest.
 */
using Xunit;

namespace Zarvo.Window.Tests;

/// <summary>The developer panel and the colour editor stand above the banner in short and tall windows.</summary>
[Trait("Category", "Window")]
public sealed class ToolPanelRoomTests
{
    [WindowTheory]
    [InlineData(540, 720)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Developer_panel_and_colour_editor_end_above_the_banner(int width, int height)
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7, Width = width, Height = height, Args = ["--dev"] });
        game.WaitFor("ready", seconds: 30);
        // AssertAboveBanner needs exactly one visible banner, so it must be up before anything is
        // measured.
        game.WaitFor("widget", "SimBanner", seconds: 30);
        game.Click("btnPause");
        game.WaitFor("dialog", "UITipPause");
        game.WaitFor("frames", count: 30);
        game.Click("UITipPause/BtnDev");
        game.WaitFor("dialog", "UITipDev");
        // The dialog pops in, and a card measured mid-way would give the wrong edges.
        game.WaitFor("frames", count: 30);
        AssertAboveBanner(game, "UITipDev", $"devpanel-{width}x{height}.png");

        game.Click("UITipDev/btnBlockList");
        game.WaitFor("dialog", "UITipColorsDisplay");
        game.WaitFor("frames", count: 30);
        AssertAboveBanner(game, "UITipColorsDisplay", $"colours-{width}x{height}.png");
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
    }

    private static void AssertAboveBanner(GameSession game, string view, string picture)
    {
        // Card and banner are taken from one query, so their positions belong to the same moment.
        var scene = game.Query();
        var banner = Assert.Single(scene.widgets, w => w.visible && w.name == "SimBanner");
        var card = Assert.Single(scene.widgets, w => w.visible && w.name == "Body" && w.path.EndsWith(view + "/Fit/Panel/Body", StringComparison.Ordinal));
        // Pictures for a person to look at, when asked for; the test never reads them.
        if (Environment.GetEnvironmentVariable("ZARVO_WINDOW_SHOTS") is { Length: > 0 } shots) game.Screenshot(Path.Combine(shots, picture));
        // y grows downwards: a card at 100 with height 500 ends at 600 and passes with the banner
        // at 600 or lower.
        Assert.True(card.y + card.h <= banner.y, $"{view}'s card ends at {card.y + card.h}, the banner starts at {banner.y}");
        // Without this, a card pushed out over the top edge would still pass the banner check.
        Assert.True(card.y >= 0f, $"{view}'s card starts at {card.y}, above the window");
    }
}
