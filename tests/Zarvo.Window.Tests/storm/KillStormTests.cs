using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Zarvo.Window.Tests;

/// <summary>
/// Kill -9 storms on one data folder each: the game is killed at many moments and started again, and after every kill
/// the folder must open as the game's start opens it (nothing moved aside, no damaged record), and a restart must never
/// go back past the disk or pay twice. Each storm prints its kills, restarts and losses.
/// </summary>
[Trait("Category", "Window")]
public sealed class KillStormTests(ITestOutputHelper output)
{
    private const int HeadlessKills = 40, WindowKills = 10;

    [WindowFact]
    public void Bot_play_killed_headless_and_in_the_window_never_goes_back_past_the_disk()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        var rng = new Random(20261224);
        var report = new StormReport("kill storm (bot play)");
        StormFigures? before = null;
        for (var run = 0; run < HeadlessKills + WindowKills; run++)
        {
            var window = run >= HeadlessKills;
            if (run > 0) report.Restarts++;
            string[] bot = ["--bot", "1000000"];
            if (!window && run % 4 == 0)
            {
                // During start-up, while the records load (before the channel opens): a random instant.
                KillAfter(data, run, bot, TimeSpan.FromMilliseconds(rng.Next(0, 300)));
            }
            else
            {
                using var game = GameSession.Start(new GameStart { DataDir = data, Seed = run, Headless = !window, Width = 360, Height = 640, Args = bot });
                // Anywhere from the loading screen to well into play.
                game.WaitFor("frames", count: rng.Next(1, window ? 400 : 3000), seconds: 60);
                Assert.False(game.HasExited, "run " + run + " ended by itself:\n" + game.Output);
                game.Kill();
            }
            report.Kills++;
            var after = StormFigures.Read(data);
            if (before is not null && after is not null) report.Losses.AddRange(after.WentBackFrom(before).Select(l => $"kill {report.Kills}: {l}"));
            if (after is not null) before = after;
        }
        report.Publish(output, $" ({WindowKills} in the window)");
        Assert.True(before is { BlocksMade: > 0 }, "the bot never got a merge to disk");
        Assert.Empty(report.Losses);
    }

    /// <summary>The number in a label such as "X 20" or "Free +120".</summary>
    public static int Amount(string? label)
    {
        var m = Regex.Match(label ?? "", @"(\d+)\s*$");
        Assert.True(m.Success, "no amount in \"" + label + "\"");
        return int.Parse(m.Groups[1].Value);
    }

    /// <summary>A headless bot run killed at a given instant after its launch.</summary>
    private static void KillAfter(string data, int seed, string[] more, TimeSpan after)
    {
        var (file, first) = WindowTools.GameCommand();
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in first.Concat(["--headless", "--data-dir", data, "--seed", seed.ToString()]).Concat(more)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The storm's random kill instant, not a wait for anything.
        Thread.Sleep(after);
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }
}

/// <summary>The check-in's collect killed from the frame of the press to a few frames on, day after day.</summary>
[Trait("Category", "Window")]
public sealed class CheckInKillStormTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Check_in_collect_killed_just_after_the_press_pays_once_and_keeps_the_day()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 1, frames: 3, "--scene", "checkin");
        var rng = new Random(20261225);
        var report = new StormReport("kill storm (check-in collect)");
        var day = 0;
        for (var run = 0; run < 6; run++)
        {
            if (run > 0) report.Restarts++;
            var before = StormFigures.Read(data);
            var storedDay = int.TryParse(GameRecords.Read<Zarvo.Game.DataDailyRewardSave>(data, Zarvo.Game.DataConfig.Prefs_DailyRewardSave)?.rewardId, out var d) ? d : 0;
            int reward;
            using (var game = GameSession.Start(new GameStart
            {
                DataDir = data,
                Scene = "checkin",
                Environment = new Dictionary<string, string> { ["ZARVO_CLOCK_OFFSET_DAYS"] = day.ToString() },
            }))
            {
                var shown = game.WaitFor("clickable", "UIDaily/BtnCollect", seconds: 30);
                var next = storedDay % 5 + 1;
                reward = KillStormTests.Amount(shown.widgets.Single(w => w.visible && w.path.EndsWith($"/Day{next}/Tile/textDiamond", StringComparison.Ordinal)).text);
                game.Click("UIDaily/BtnCollect");
                // Killed from the frame of the press to a few frames on, while the payment and its save are under way.
                if (rng.Next(3) > 0) game.WaitFor("frames", count: rng.Next(1, 12));
                game.Kill();
            }
            report.Kills++;
            var after = StormFigures.Read(data)!;
            var collected = GameRecords.Read<Zarvo.Game.DataDailyRewardSave>(data, Zarvo.Game.DataConfig.Prefs_DailyRewardSave)?.rewardId;
            var gain = after.Diamonds - before!.Diamonds;
            var advanced = collected != storedDay.ToString() && collected is not null;
            if (advanced && gain != reward) report.Losses.Add($"kill {report.Kills}: day {collected} stored, paid {gain} of {reward}");
            if (!advanced && gain != 0) report.Losses.Add($"kill {report.Kills}: paid {gain} with the day not stored (it would pay again)");
            // A collected day moves the clock on to the next; a lost press is tried again the same day.
            if (advanced) day++;
        }
        report.Publish(output);
        Assert.Empty(report.Losses);
    }

}

/// <summary>The home's free video killed from the frame its close pays to a few frames on.</summary>
[Trait("Category", "Window")]
public sealed class RewardedKillStormTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_free_video_killed_just_after_its_payout_pays_once()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, seed: 1, frames: 3);
        File.WriteAllText(Path.Combine(data, "ad-network.json"), """
            { "fillRate": 1, "loadLatencySeconds": 0.2, "showFailureRate": 0, "rewardedSeconds": 1,
              "interstitialCountdownSeconds": 2, "bannerRefreshSeconds": 0, "consentState": "doesNotApply", "seed": 1 }
            """);
        var rng = new Random(20261226);
        var report = new StormReport("kill storm (rewarded payout)");
        for (var run = 0; run < 6; run++)
        {
            if (run > 0) report.Restarts++;
            var before = StormFigures.Read(data)!.Diamonds;
            int reward;
            using (var game = GameSession.Start(new GameStart { DataDir = data, Seed = run }))
            {
                var home = game.WaitFor("clickable", "UIHome/btnDiamondReward", seconds: 30);
                reward = KillStormTests.Amount(home.widgets.Last(w => w.interactable && w.name == "btnDiamondReward").text);
                game.WaitFor("rewarded");
                game.Click("UIHome/btnDiamondReward");
                game.WaitFor("text", "SimRewarded/Status/Text", text: "Reward granted");
                game.Click("SimRewarded/Close");
                if (rng.Next(3) > 0) game.WaitFor("frames", count: rng.Next(1, 12));
                game.Kill();
            }
            report.Kills++;
            var gain = StormFigures.Read(data)!.Diamonds - before;
            if (gain != 0 && gain != reward) report.Losses.Add($"kill {report.Kills}: the video paid {gain}, not 0 or {reward}");
        }
        report.Publish(output);
        Assert.Empty(report.Losses);
    }
}
