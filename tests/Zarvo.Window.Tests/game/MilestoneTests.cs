using Zarvo.Game;
using static Zarvo.Window.Tests.PreparedBoards;

namespace Zarvo.Window.Tests;

/// <summary>The first 512 in a real window: the unlock dialog claimed, the board handed back, the reward paid once.</summary>
[Trait("Category", "Window")]
public sealed class MilestoneTests
{
    public const string UnlockDialog = nameof(UITipUnLockBlock);

    [WindowFact]
    public void The_first_512_pays_its_reward_once_and_the_claimed_dialog_hands_the_board_back()
    {
        const int balance = 400;
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 7, frames: 200, "--scene", "play");
        var before = OneMergeBefore512(data, balance, clearTallies: true, Rating.Asked);

        using var game = GameSession.Start(new GameStart { DataDir = data, Scene = "play", Seed = 7 });
        game.WaitFor("ready", seconds: 30);
        game.DragCells(Left256, Right256);
        game.WaitFor("dialog", UnlockDialog);
        // The dialog pops in; under a loaded machine a press mid-animation can miss its button.
        game.WaitFor("frames", count: 30);
        // "No, thanks" claims the diamonds already credited (the video button needs an ad).
        game.Click(UnlockDialog + "/BtnConfirm2");
        game.WaitFor("dialog", UnlockDialog, not: true);
        game.WaitFor("ready");
        game.DragCells(Left2, Right2);
        game.WaitFor("frames", count: 10);
        game.WaitFor("ready");
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);

        var player = GameRecords.ReadPlayer(data);
        Assert.Equal(balance + UnlockReward, player.diamond);
        Assert.Equal(9, player.maxIndex);
        var tallies = GameRecords.Read<DataAchieve>(data, DataConfig.Prefs_DataAchieve)!.numDict;
        Assert.Equal(new Dictionary<int, int> { [9] = 1, [2] = 1 }, tallies);
        var saved = GameRecords.ReadGame(data);
        AssertBoardAfterBothMerges(before, saved);
    }

    /// <summary>The 512 where the chain ended, the left 256's column fallen by one, the pair of 2s made a 4.</summary>
    public static void AssertBoardAfterBothMerges(int[,] before, DataGame saved)
    {
        var after = saved.numMap!;
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 5; c++)
            {
                if ((r, c) == Right256) Assert.Equal(9, after[r, c]);
                else if (c == Left256.Column && r >= 1) Assert.True(before[r - 1, c] == after[r, c], $"cell {r},{c}: {after[r, c]}, expected {before[r - 1, c]}");
                else if ((r, c) == Right2) Assert.Equal(2, after[r, c]);
                else if ((r, c) == (0, Left256.Column) || (r, c) == Left2) Assert.InRange(after[r, c], 1, 6);
                else Assert.True(before[r, c] == after[r, c], $"cell {r},{c}: {after[r, c]}, expected {before[r, c]}");
            }
        Assert.Equal(512 + 4, saved.score);
    }
}
