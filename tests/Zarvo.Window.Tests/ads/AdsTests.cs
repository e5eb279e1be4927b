using static Zarvo.Window.Tests.PreparedBoards;

namespace Zarvo.Window.Tests;

/// <summary>
/// The simulated ad network in a real window: the unlock dialog's video watched to the end pays its multiple, the
/// game screen's "+" video closed early pays nothing, and the pause dialog's Replay shows one interstitial whose
/// close button does nothing until its countdown has run.
/// </summary>
[Trait("Category", "Window")]
public sealed class AdsTests
{
    private const int Seed = 7, Balance = 400;

    // Every load fills after 0.3 s, a rewarded video lasts 3 s, an interstitial may be closed after 2 s.
    private const string QuickNetwork = """
        { "fillRate": 1, "loadLatencySeconds": 0.3, "showFailureRate": 0, "rewardedSeconds": 3,
          "interstitialCountdownSeconds": 2, "bannerRefreshSeconds": 0, "revenuePerImpression": 0.002,
          "consentState": "doesNotApply", "seed": 1 }
        """;

    [WindowFact]
    public void Videos_pay_only_when_watched_and_the_interstitial_waits_for_its_countdown()
    {
        using var work = new WorkFolder();
        var data = work.Data();
        WorkFolder.Headless(data, Seed, frames: 200, "--scene", "play");
        OneMergeBefore512(data, Balance, clearTallies: true, Rating.Asked);
        File.WriteAllText(Path.Combine(data, "ad-network.json"), QuickNetwork);
        // A remote source with the game's interstitial rule: the shipped defaults, read locally, leave the game options
        // at their built-in values (interstitials only once a 1024 was made).
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{"interstitial_opt": "mode=2;value=1"}""");
        var start = new GameStart { DataDir = data, Scene = "play", Seed = Seed, Environment = new Dictionary<string, string> { ["ZARVO_LOG"] = "info" } };

        int afterVideo;
        using (var game = GameSession.Start(start))
        {
            game.WaitFor("ready", seconds: 30);
            game.DragCells(Left256, Right256);
            game.WaitFor("dialog", MilestoneTests.UnlockDialog);
            game.WaitFor("rewarded");
            game.Click(MilestoneTests.UnlockDialog + "/BtnVideo");
            game.WaitForOutput("rewarded video shown");
            game.WaitFor("text", "SimRewarded/Status/Text", text: "Reward granted");
            game.Click("SimRewarded/Close");
            game.WaitForOutput("watched to the end: True");
            game.WaitFor("dialog", MilestoneTests.UnlockDialog, not: true);
            game.WaitFor("ready");
            Assert.Equal(0, game.Quit());
            GameOutput.AssertClean(game.Output);
            afterVideo = GameRecords.ReadPlayer(data).diamond;
        }
        var extra = afterVideo - Balance - UnlockReward;
        Assert.True(extra % UnlockReward == 0 && extra / UnlockReward + 1 is >= 2 and <= 5, $"the video paid {extra} more, not a multiple of {UnlockReward}");

        using (var game = GameSession.Start(start))
        {
            game.WaitFor("ready", seconds: 30);
            game.WaitFor("rewarded");
            game.Click("UITopGameInfo/btnDiamondReward");
            game.WaitForOutput("rewarded video shown");
            game.Click("SimRewarded/Close");
            game.WaitForOutput("watched to the end: False");
            game.WaitFor("widget", "SimRewarded", not: true);

            game.Click("btnPause");
            game.Click("UITipPause/BtnReplay");
            game.WaitForOutput("interstitial shown");
            var shown = game.Clickable("SimInterstitial/Close");
            Assert.NotEqual("×", shown.text);
            // Before the countdown ends the close button does nothing.
            game.Pointer.Click(shown);
            game.WaitFor("frames", count: 10);
            Assert.DoesNotContain("interstitial closed", game.Output);
            game.WaitFor("text", "SimInterstitial/Close/Text", text: "×");
            game.Click("SimInterstitial/Close");
            game.WaitForOutput("interstitial closed");
            game.WaitFor("widget", "SimInterstitial", not: true);
            Assert.Equal(0, game.Quit());
            var output = game.Output;
            GameOutput.AssertClean(output);
            Assert.Equal(1, output.Split("interstitial shown").Length - 1);
        }
        Assert.Equal(afterVideo, GameRecords.ReadPlayer(data).diamond);
    }
}
