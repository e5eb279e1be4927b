/*
 * Checks that the first 512 pays its reward exactly once when the bot plays, both in an
 * undisturbed run and in one stopped partway. Each test starts from a data folder prepared one
 * merge short of 512, lets the bot play in a window, then reads the stored records. The stopped
 * runs are finished headless on the same folder before the records are read.
 */
using Zarvo.Game;
using static Zarvo.Window.Tests.PreparedBoards;

namespace Zarvo.Window.Tests;

/// <summary>The bot meets the first 512's dialogs in a real window and must still end its run.</summary>
[Trait("Category", "Window")]
public sealed class BotMilestoneTests
{
    public const int Seed = 7, Balance = 400;

    /// <summary>
    /// The short headless run must come first: it deals the stored game that is then rewritten to
    /// one merge before 512.
    /// </summary>
    public static string Prepared(WorkFolder work)
    {
        var data = work.Data();
        WorkFolder.Headless(data, Seed, frames: 5);
        OneMergeBefore512(data, Balance, clearTallies: true);
        return data;
    }

    [WindowFact]
    public void The_bot_answers_the_unlock_dialog_makes_its_merges_and_quits_by_itself()
    {
        using var work = new WorkFolder();
        var data = Prepared(work);
        using var game = GameSession.Start(new GameStart { DataDir = data, Seed = Seed, Args = ["--bot", "3"] });
        // No quit is sent, so a bot stuck on a dialog fails here.
        Assert.Equal(0, game.WaitForExit(seconds: 90));

        var player = GameRecords.ReadPlayer(data);
        Assert.Equal(Balance + UnlockReward, player.diamond);
        Assert.Equal(9, player.maxIndex);
        // Tallies are keyed by exponent, 2^9 being 512; a missing entry reads as 0 and fails.
        Assert.Equal(1, GameRecords.Read<DataAchieve>(data, DataConfig.Prefs_DataAchieve)!.numDict.GetValueOrDefault(9));
    }
}

/// <summary>
/// A bot run stopped around the first 512 (kill -9 or TERM, before, during or after it) and finished headless pays
/// the reward exactly once. One class a moment, so the moments run side by side.
/// </summary>
[Trait("Category", "Window")]
public abstract class StoppedAroundTheFirst512(string moment, bool kill)
{
    private const int Seed = BotMilestoneTests.Seed, Balance = BotMilestoneTests.Balance;

    [WindowFact]
    public void The_reward_is_paid_once_after_a_headless_finish()
    {
        using var work = new WorkFolder();
        var data = BotMilestoneTests.Prepared(work);
        using (var game = GameSession.Start(new GameStart { DataDir = data, Seed = Seed, Args = ["--bot", "3"] }))
        {
            game.WaitFor("screen", "game", seconds: 30);
            // "game" matches no case, so that run is stopped as soon as the screen shows; a
            // misspelt moment would silently do the same.
            switch (moment)
            {
                case "merging":
                    game.WaitFor("frames", count: 20);
                    break;
                case "dialog":
                    game.WaitFor("dialog", MilestoneTests.UnlockDialog, seconds: 30);
                    break;
                case "after":
                    game.WaitFor("dialog", MilestoneTests.UnlockDialog, seconds: 30);
                    // The dialog must be seen first, since its absence is also true before it
                    // opens.
                    game.WaitFor("dialog", MilestoneTests.UnlockDialog, not: true, seconds: 30);
                    break;
            }
            if (kill) game.Kill();
            else Assert.Equal(0, game.Quit());
        }

        // Plays on from what the stopped run stored. Whether the reward was saved before the stop
        // or is still to be earned, the balance must end at 400 plus one reward.
        WorkFolder.Headless(data, Seed, frames: 100_000, "--bot", "3");
        Assert.Equal(Balance + UnlockReward, GameRecords.ReadPlayer(data).diamond);
        Assert.Equal(1, GameRecords.Read<DataAchieve>(data, DataConfig.Prefs_DataAchieve)!.numDict.GetValueOrDefault(9));
    }
}

public sealed class KilledAsTheGameShows() : StoppedAroundTheFirst512("game", kill: true);

public sealed class KilledWhileTheBotMerges() : StoppedAroundTheFirst512("merging", kill: true);

public sealed class KilledUnderTheUnlockDialog() : StoppedAroundTheFirst512("dialog", kill: true);

public sealed class KilledAfterTheUnlockDialog() : StoppedAroundTheFirst512("after", kill: true);

public sealed class TerminatedUnderTheUnlockDialog() : StoppedAroundTheFirst512("dialog", kill: false);

public sealed class TerminatedAfterTheUnlockDialog() : StoppedAroundTheFirst512("after", kill: false);
