/*
 * Opens the check-in dialog in separate launches on one data folder, moving the game's clock by
 * whole days through an environment variable. Launch does the clicking and quits the game; the
 * test then reads the reward record and the balance and compares them with those from the launch
 * before. The launches depend on their order, since each starts from what the last one saved.
 */
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>The daily check-in in a real window on one data folder over three launches and two days.</summary>
[Trait("Category", "Window")]
public sealed class CheckInTests
{
    private const string Dialog = "UIDaily";

    [WindowFact]
    public void Collect_pays_day_one_then_day_two_a_day_later_and_nothing_twice_the_same_day()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        // A new player's balance, from a folder of its own.
        var fresh = work.Data("fresh");
        // Run in another folder, so the one under test is still untouched at its first launch.
        WorkFolder.Headless(fresh, seed: 1, frames: 3, "--scene", "checkin");
        var start = GameRecords.ReadPlayer(fresh).diamond;

        Launch(data, days: 0, collect: true);
        var day1 = GameRecords.Read<DataDailyRewardSave>(data, DataConfig.Prefs_DailyRewardSave)!;
        var diamonds1 = GameRecords.ReadPlayer(data).diamond;
        Assert.Equal("1", day1.rewardId);
        Assert.Equal(20, diamonds1 - start);

        Launch(data, days: 1, collect: true);
        var day2 = GameRecords.Read<DataDailyRewardSave>(data, DataConfig.Prefs_DailyRewardSave)!;
        var diamonds2 = GameRecords.ReadPlayer(data).diamond;
        Assert.Equal("2", day2.rewardId);
        Assert.Equal(40, diamonds2 - diamonds1);
        // Seconds between the two collections: one day is 86,400, and the extra 100 allow for the
        // real time that passes between the launches.
        Assert.InRange(day2.dailyReceived - day1.dailyReceived, 86_400, 86_500);

        // The same day again: the countdown stands where the button was, and a press there pays nothing.
        Launch(data, days: 1, collect: false);
        Assert.Equal("2", GameRecords.Read<DataDailyRewardSave>(data, DataConfig.Prefs_DailyRewardSave)!.rewardId);
        Assert.Equal(diamonds2, GameRecords.ReadPlayer(data).diamond);
    }

    /// <summary>
    /// Returns only after a clean exit with code 0, so the caller reads the records of a finished
    /// run.
    /// </summary>
    private static void Launch(string data, int days, bool collect)
    {
        using var game = GameSession.Start(new GameStart
        {
            DataDir = data,
            Scene = "checkin",
            Environment = new Dictionary<string, string> { ["ZARVO_CLOCK_OFFSET_DAYS"] = days.ToString() },
        });
        game.WaitFor("dialog", Dialog, seconds: 30);
        if (collect)
        {
            game.Click(Dialog + "/BtnCollect");
            game.WaitFor("dialog", Dialog, not: true);
        }
        else
        {
            var counter = game.WaitFor("widget", Dialog + "/mDailyCounter");
            Assert.DoesNotContain(counter.widgets, w => w.interactable && w.name == "BtnCollect");
            // Presses the countdown itself; the 30 frames then give a wrong payment time to happen
            // before the caller checks the balance.
            game.Pointer.Click(counter.widgets.Single(w => w.name == "mDailyCounter"));
            game.WaitFor("frames", count: 30);
        }
        game.WaitFor("idle");
        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
    }
}
