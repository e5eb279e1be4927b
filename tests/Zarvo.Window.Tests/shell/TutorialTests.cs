namespace Zarvo.Window.Tests;

/// <summary>The tutorial as a new player meets it: drawn and merged as the game board is, with no ad beside it.</summary>
[Trait("Category", "Window")]
public sealed class TutorialTests
{
    [WindowFact]
    public void A_held_block_is_ringed_the_hand_waits_for_the_player_and_no_banner_shows()
    {
        using var work = new WorkFolder();
        using var game = GameSession.Start(new GameStart { DataDir = work.Data(), Seed = 11 });
        game.WaitFor("screen", "home", seconds: 30);
        game.Click("btnPlay");
        game.WaitFor("dialog", Zarvo.Game.TutorialTemplate.Name);
        game.WaitFor("tutorial", count: 0);
        game.WaitFor("ready");
        game.WaitFor("widget", "hand/Skin", seconds: 10);

        var cell = game.Query().cells.Single(c => (c.row, c.column) == (4, 2));
        game.Pointer.MoveTo(cell.x + cell.w / 2, cell.y + cell.h / 2);
        game.Pointer.Press();
        game.WaitFor("widget", "chainRing");
        // Held for four seconds, longer than the hand's loop: it never comes back meanwhile.
        for (var i = 0; i < 8; i++)
        {
            game.WaitFor("frames", count: 30);
            var scene = game.Query();
            Assert.DoesNotContain(scene.widgets, w => w.visible && w.name == "Skin" && w.path.Contains("/hand/"));
            Assert.DoesNotContain(scene.widgets, w => w.visible && w.name == "SimBanner");
        }

        game.Pointer.Release();
        game.WaitFor("widget", "chainRing", not: true);
        game.WaitFor("widget", "hand/Skin", seconds: 10);
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
    }
}
