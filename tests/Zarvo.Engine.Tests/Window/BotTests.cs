using Zarvo.App;
using Zarvo.Engine.Tests.Storage;
using Zarvo.Game;

namespace Zarvo.Engine.Tests.Window;

public class BotTests
{
    [Fact]
    public async Task The_bot_answers_the_first_512s_dialog_and_ends_the_run_with_the_reward_paid_once()
    {
        using var folder = new TempFolder();
        // One merge away from the first 512: two 256s side by side in the bottom row (the bot's first pick), a
        // pair of 2s at the top, no other equal neighbours.
        var board = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                board[x, y] = 3 + (y + 2 * x) % 5;
        board[7, 1] = board[7, 2] = 8;
        board[0, 3] = board[0, 4] = 1;
        var game = new DataGame();
        game.SetData(0, board, new DataSource((6, 1), (8, 1)));
        using (var store = new FilePreferenceStore(folder.Path))
        {
            store.SetString(DataConfig.Prefs_DataGame, Vek.VekJson.Serialize(game));
            store.SetString(DataConfig.Prefs_DataPlayer, Vek.VekJson.Serialize(new DataPlayer { diamond = 400, maxIndex = 8 }));
            Assert.True(store.Flush());
        }

        // Before, the bot waited for the board for good once the dialog was up: bound the run instead of hanging.
        var run = Task.Run(() => WindowCommand.Run(["--headless", "--bot", "3", "--seed", "7", "--data-dir", folder.Path]));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the bot run did not end");
        Assert.Equal(0, await run);

        using var after = new FilePreferenceStore(folder.Path);
        var player = Vek.VekJson.Deserialize<DataPlayer>(after.GetString(DataConfig.Prefs_DataPlayer))!;
        Assert.Equal(400 + 29, player.diamond);
        Assert.Equal(9, player.maxIndex);
    }

    [Fact]
    public async Task A_bot_with_no_board_to_play_gives_up_within_its_bound_and_exits_with_1()
    {
        using var folder = new TempFolder();
        // The splash has no board and never ends by itself: only the bot's bound stops the run.
        var run = Task.Run(() => WindowCommand.Run(["--headless", "--bot", "2", "--scene", "demo", "--data-dir", folder.Path]));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the bot run did not end");
        Assert.Equal(1, await run);
        Assert.InRange(World.Clock.FrameCount, GameBot.StallFrames, GameBot.StallFrames + 10);
    }
}
