using System.Globalization;
using System.Text;
using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>
/// Every screen follows a live resize: from 540 × 960 to 1280 × 720 and back, each is laid out as a launch at that
/// size lays it out.
/// </summary>
[Trait("Category", "Window")]
public sealed class LiveResizeTests
{
    // Screen, how to reach it, the part of the scene that is that screen.
    public static TheoryData<string> Screens() => new() { "home", "options", "game" };

    private static GameSession Launch(string data, string screen, int width, int height)
    {
        var game = GameSession.Start(new GameStart { DataDir = data, Seed = 7, Width = width, Height = height, Scene = screen == "game" ? "play" : null });
        if (screen == "game")
        {
            game.WaitFor("ready", seconds: 30);
        }
        else
        {
            game.WaitFor("screen", "home", seconds: 30);
            if (screen == "options")
            {
                game.Click("BtnOption");
                game.WaitFor("screen", "options");
            }
        }
        // The banner comes up a moment after start and raises the navigation bar: measured once it is there.
        game.WaitFor("widget", "SimBanner", seconds: 30);
        Settle(game, screen);
        return game;
    }

    // Home and options have no board to come to rest: their layout is done once a slide has ended.
    private static SceneState Settle(GameSession game, string screen)
    {
        game.WaitFor("frames", count: 30);
        return game.WaitFor(screen == "game" ? "settled" : "idle", seconds: 20);
    }

    private static SceneState Resize(GameSession game, string screen, int width, int height)
    {
        game.Resize(width, height);
        return Settle(game, screen);
    }

    /// <summary>The screen's widgets and where they are, one a line, rounded to 2 pixels; moving or changing parts left out.</summary>
    private static string Layout(SceneState state, string screen)
    {
        var root = screen == "game" ? "UICanvas/UIGame/" : "UICanvas/UIControl/";
        var text = new StringBuilder();
        foreach (var w in state.widgets)
        {
            if (!w.visible || !w.path.StartsWith(root, StringComparison.Ordinal)) continue;
            text.Append(w.path).Append(' ').Append(Round(w.x)).Append(',').Append(Round(w.y)).Append(' ')
                .Append(Round(w.w)).Append('x').Append(Round(w.h)).Append('\n');
        }
        return text.ToString();
    }

    private static string Round(float v) => (2 * MathF.Round(v / 2f)).ToString(CultureInfo.InvariantCulture);

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void A_screen_resized_live_matches_a_launch_at_the_new_size(string screen)
    {
        using var work = new WorkFolder();
        string Fresh(string name)
        {
            var data = work.Data(name);
            if (screen == "game") WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
            return data;
        }

        string wide, tall;
        using (var launched = Launch(Fresh("wide"), screen, 1280, 720)) wide = Layout(launched.Query(), screen);
        using (var launched = Launch(Fresh("tall"), screen, 540, 960)) tall = Layout(launched.Query(), screen);
        Assert.NotEqual("", wide);

        using var game = Launch(Fresh("resized"), screen, 540, 960);
        Assert.Equal(tall, Layout(game.Query(), screen));
        Assert.Equal(wide, Layout(Resize(game, screen, 1280, 720), screen));
        Assert.Equal(tall, Layout(Resize(game, screen, 540, 960), screen));
        Assert.Equal(0, game.Quit());
    }
}
