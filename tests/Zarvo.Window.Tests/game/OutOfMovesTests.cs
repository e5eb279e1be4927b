using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>
/// A board with no move left in a real window: the out-of-moves dialog; its hammer rescue waits for a target, and
/// while it waits the pause button is refused (its Replay would have left the prop waiting on the new board, to be
/// charged there); the rescue cancelled, Replay (from the start-block choice's free block) deals a fresh board that plays, charging
/// nothing.
/// </summary>
[Trait("Category", "Window")]
public sealed class OutOfMovesTests
{
    private const string Dialog = OutOfMovesTemplates.NoMoreMoveName;

    [WindowFact]
    public void A_waiting_rescue_refuses_pause_and_a_replay_after_it_charges_nothing()
    {
        const int balance = 500;
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
        var dead = PreparedBoards.NoMoveLeft(data, balance);
        // No ad fills: the replay's interstitial would stand between the new board and the finger.
        File.WriteAllText(Path.Combine(data, "ad-network.json"), """{ "fillRate": 0, "consentState": "doesNotApply" }""");
        var plays = GameRecords.ReadPlayer(data).playTimes;

        using (var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 }))
        {
            game.WaitFor("dialog", Dialog, seconds: 30);
            game.Click(Dialog + "/propHammer");
            game.WaitFor("dialog", Dialog, not: true);
            game.Click("btnPause");
            game.WaitFor("frames", count: 30);
            Assert.DoesNotContain(game.Query().views, v => v.name == "UITipPause");

            game.Click("UIGameProps/btnClose");
            game.WaitFor("dialog", Dialog);
            game.Click(Dialog + "/replayBtn");
            // The start-block choice; its first block is free.
            game.Click(OutOfMovesTemplates.ReplayFromName + "/btnReplay");
            game.WaitFor("dialog", OutOfMovesTemplates.ReplayFromName, not: true);
            game.WaitFor("dialog", Dialog, not: true);
            game.WaitFor("idle");
            var fresh = game.WaitFor("ready", seconds: 20);
            var (from, to) = Cells.EqualNeighbours(fresh.cells);
            game.DragCells((from.row, from.column), (to.row, to.column));
            game.WaitFor("frames", count: 10);
            game.WaitFor("ready");
            Assert.Equal(0, game.Quit());
            GameOutput.AssertClean(game.Output);
        }

        var player = GameRecords.ReadPlayer(data);
        var saved = GameRecords.ReadGame(data);
        Assert.Equal(balance, player.diamond);
        Assert.Equal(plays + 1, player.playTimes);
        Assert.Equal(0, saved.dataAnalytics.useSmash);
        Assert.NotEqual(dead, saved.numMap);
        Assert.True(saved.score > 0, "the fresh board's merge was not scored");
    }
}
