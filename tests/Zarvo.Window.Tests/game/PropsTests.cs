/*
 * Plays a short headless game to get a saved board, sets the player's balance in the records, then
 * strikes one block with the hammer in a window. After the game has quit, the saved board is
 * compared cell by cell with the one read before the launch, and the balance and hammer count are
 * checked.
 */
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>The hammer in a real window: the price taken once, the hammer counted, the struck column fallen by one.</summary>
[Trait("Category", "Window")]
public sealed class PropsTests
{
    [WindowFact]
    public void The_hammer_removes_the_struck_block_and_takes_its_price_once()
    {
        const int balance = 500, price = 150, row = 7, column = 2;
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
        using (var records = GameRecords.Open(data))
        {
            var player = records.Get<DataPlayer>(DataConfig.Prefs_DataPlayer)!;
            player.diamond = balance;
            records.Put(DataConfig.Prefs_DataPlayer, player);
        }
        // Read before the window opens, because the game saves over the same record.
        var before = GameRecords.ReadGame(data).numMap!;

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 });
        game.WaitFor("ready", seconds: 30);
        game.Click("propHammer");
        game.WaitFor("ready");
        game.DragCells((row, column));
        game.WaitFor("frames", count: 10);
        game.WaitFor("ready");
        Assert.Equal(0, game.Quit());

        var saved = GameRecords.ReadGame(data);
        Assert.Equal(balance - price, GameRecords.ReadPlayer(data).diamond);
        Assert.Equal(1, saved.dataAnalytics.useSmash);
        var after = saved.numMap!;
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 5; c++)
            {
                if (c == column && r == 0) continue; // the new block entering at the top
                // With row 7 and column 2, cell 7,2 must hold what 6,2 held and cell 1,2 what 0,2
                // held; other columns stay as they were. Skipping row 0 of the column above also
                // keeps r - 1 from reaching -1.
                var expected = c != column || r > row ? before[r, c] : before[r - 1, c];
                Assert.True(expected == after[r, c], $"cell {r},{c} holds {after[r, c]}, expected {expected}");
            }
        Assert.InRange(after[0, column], 1, 6);
    }
}
