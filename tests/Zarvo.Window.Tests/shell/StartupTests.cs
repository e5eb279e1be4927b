/*
 * Plays a new player's first run in a real window on an empty data folder, from loading through
 * home and the tutorial into the first game. The test drags one entry of TutorialChains per
 * tutorial board, in order. Once the game has quit, it reads the stored records back from the same
 * folder.
 */
namespace Zarvo.Window.Tests;

/// <summary>The front of the game as a new player meets it: loading, home, Play, the tutorial, the first game.</summary>
[Trait("Category", "Window")]
public sealed class StartupTests
{
    /// <summary>Each tutorial board's chain, as a finger drags it (row, column).</summary>
    private static readonly (int, int)[][] TutorialChains =
    [
        [(4, 2), (5, 2)],
        [(3, 2), (4, 2), (5, 2)],
        [(2, 1), (2, 2), (2, 3), (3, 2), (4, 2), (5, 2), (6, 3)],
    ];

    [WindowFact]
    public void A_new_player_goes_from_loading_through_home_and_the_tutorial_into_the_first_game()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        using var game = GameSession.Start(new GameStart { DataDir = data, Seed = 11 });

        game.WaitFor("screen", "loading");
        var home = game.WaitFor("screen", "home", seconds: 30);
        Assert.Contains(home.views, v => v.name == "UIHome");
        game.Click("btnPlay");
        game.WaitFor("dialog", Zarvo.Game.TutorialTemplate.Name);
        for (var board = 0; board < TutorialChains.Length; board++)
        {
            // Both waits come before the drag, so a chain is not drawn on the board before it or
            // on one still settling. The last pass waits for count 2, then drags seven cells from
            // (2, 1) to (6, 3).
            game.WaitFor("tutorial", count: board);
            game.WaitFor("ready");
            game.DragCells(TutorialChains[board]);
        }
        game.WaitFor("screen", "game", seconds: 20);
        game.WaitFor("dialog", Zarvo.Game.TutorialTemplate.Name, not: true);
        Assert.Equal("game", game.WaitFor("cells", count: 40).board);

        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
        // Read after the exit, so the checks see what reached the disk.
        var player = GameRecords.ReadPlayer(data);
        Assert.True(player.playTimes >= 1, "the tutorial did not lead into a game (playTimes " + player.playTimes + ")");
        Assert.NotNull(GameRecords.ReadGame(data).numMap);
    }
}
