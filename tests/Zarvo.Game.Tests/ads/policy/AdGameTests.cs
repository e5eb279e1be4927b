/*
 * Plays the game's ad moments on the booted game screen: a video for diamonds, the interstitial on
 * a replay and the option that decides whether one is asked for. Game writes the options and the
 * network factory before the game boots, then waits until ads have loaded; the factory leaves the
 * current network in the static sim field, which the tests and TapClose read.
 * FullScreenAdLookTests checks the ad view itself, its status text, its close button and its place
 * above the banner.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Game;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The game's ad moments on the real game screen, against the simulated network.</summary>
public class AdGameTests
{
    /// <summary>
    /// Filled by the factory while the game boots, so it can be read only after Game() has
    /// returned, and each call replaces it.
    /// </summary>
    private static SimMediationSdk? sim;

    private static GameFixture Game(Dictionary<string, string>? extra = null)
    {
        var fixture = new GameFixture(frameSeconds: 0.05f, beforeBoot: () =>
        {
            var config = AdFixture.MediationConfig();
            // With value=1 the number of plays does not hold an interstitial back. The extra
            // options are applied afterwards and can override this.
            config["interstitial_opt"] = "mode=2;value=1";
            if (extra is not null)
                foreach (var pair in extra) config[pair.Key] = pair.Value;
            AdFixture.ShipDefaults(config);
            // The game options come from a remote source: the local one answers their reads with defaults.
            EngineRemoteSettings.Set(config);
            VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Engine };
            // The waits in the tests follow from these numbers: 4.1 s outlasts the video and 2.1 s
            // the countdown. A refresh of 0 is set for the banner.
            var network = new SimNetworkSettings { loadLatencySeconds = 1, rewardedSeconds = 4, interstitialCountdownSeconds = 2, bannerRefreshSeconds = 0 };
            AdMaxM.sdkFactory = () => sim = new SimMediationSdk(network);
        });
        fixture.Settle();
        // Twice the one-second load latency, so ads are ready when the test begins.
        fixture.Host.RunSeconds(2f);
        return fixture;
    }

    private static void TapClose(GameFixture f)
    {
        var world = sim!.FullScreen!.CloseButton.rectTransform.position;
        var frame = f.Host.NextFrame;
        // World y grows upwards and input y downwards, hence the flip: at a height of 1280, a
        // button at world y 1000 is tapped at 280.
        f.Host.Input.Down(frame, world.X, f.Host.Renderer.Height - world.Y);
        f.Host.Input.Up(frame + 1, world.X, f.Host.Renderer.Height - world.Y);
        f.Host.Step(3);
    }

    [Fact]
    public void The_game_screens_video_pays_its_diamonds_with_small_diamonds_flying_to_the_counter()
    {
        var f = Game();
        Assert.Equal(1f, f.Game.videoButtonCG!.alpha);
        var before = PlayerManager.Instance!.GetDiamond();
        var shownBefore = f.Top.textDiamond!.text;
        f.Game.OnBtnShowAdGetReward();
        Assert.NotNull(sim!.FullScreen);
        // While the only video plays, none is ready: the button dims.
        f.Host.Step(2);
        Assert.Equal(0.5f, f.Game.videoButtonCG.alpha);
        f.Host.RunSeconds(4.1f);
        TapClose(f);
        f.Host.Step(4);
        Assert.Equal(before + DataConfig.RVDiamond, f.StoredPlayer().diamond);
        // Five small diamonds and the flash that waits at the counter, not the amount badge.
        Assert.Equal(6, CountNamed(f.Manager.floatCanvas!.gameObject, "UIDiamondSmall"));
        Assert.Equal(0, CountNamed(f.Manager.floatCanvas.gameObject, "ItemReward"));
        // The stored balance already includes the reward, but the counter keeps its old text until
        // the small diamonds have landed, within the 2 s that follow.
        Assert.Equal(shownBefore, f.Top.textDiamond.text);
        f.Host.RunSeconds(2f);
        Assert.Equal((before + DataConfig.RVDiamond).ToString(), f.Top.textDiamond.text);
        Assert.Equal(0, CountNamed(f.Manager.floatCanvas.gameObject, "UIDiamondSmall"));
        Assert.Equal(1f, f.Game.videoButtonCG.alpha);
    }

    [Fact]
    public void A_video_closed_early_on_the_game_screen_pays_nothing()
    {
        var f = Game();
        var before = PlayerManager.Instance!.GetDiamond();
        var score = f.Game.GetScore();
        f.Game.OnBtnShowAdGetReward();
        // The ad covers the board: a chain dragged on it does nothing.
        var (a, b) = f.FindPair();
        f.StepThrough(f.DragChain(a, b));
        f.Host.RunSeconds(1f);
        Assert.Equal(score, f.Game.GetScore());
        // About one second into the four-second video, so no reward has been earned.
        TapClose(f);
        f.Host.RunSeconds(3f);
        Assert.Equal(before, f.StoredPlayer().diamond);
    }

    [Fact]
    public void A_replay_from_the_game_screen_asks_for_an_interstitial_and_the_board_plays_on_after_it()
    {
        var f = Game();
        f.Game.OnGameActionCallback(UIGameAction.Replay);
        f.Host.Step(2);
        Assert.NotNull(sim!.FullScreen);
        Assert.False(sim.FullScreen!.IsRewarded);
        f.Host.RunSeconds(2.1f);
        TapClose(f);
        Assert.Null(sim.FullScreen);
        // The replay deals a new board, so the pair is searched for only once it has come to rest.
        f.Settle();
        var (a, b) = f.FindPair();
        var before = f.Game.GetScore();
        f.StepThrough(f.DragChain(a, b));
        f.Host.RunSeconds(2f);
        Assert.True(f.Game.GetScore() > before);
    }

    /// <summary>
    /// Under mode 2 with value=3, one play is too few and two are enough. Modes 1 and 3 do not ask
    /// here even after five plays with value=1.
    /// </summary>
    [Theory]
    [InlineData("mode=2;value=3", 1, false)]
    [InlineData("mode=2;value=3", 2, true)]
    [InlineData("mode=3;value=1", 5, false)]
    [InlineData("mode=1;value=1", 5, false)]
    public void The_interstitial_option_decides_whether_a_break_point_asks_at_all(string option, int played, bool shown)
    {
        var f = Game(new Dictionary<string, string> { ["interstitial_opt"] = option });
        var players = PlayerManager.Instance!;
        while (players.GetPlayTimes() < played) players.AddPlayTimes();
        AdHelper.Instance!.ShowInterstitial();
        f.Host.Step(2);
        Assert.Equal(shown, sim!.FullScreen is not null);
    }

    /// <summary>
    /// Walks the whole tree and compares only the start of each name, so objects with a suffix
    /// count too. Inactive objects are left out, but their children are still visited.
    /// </summary>
    private static int CountNamed(GameObject root, string name)
    {
        var count = root.name.StartsWith(name, StringComparison.Ordinal) && root.activeInHierarchy ? 1 : 0;
        foreach (var child in root.Children) count += CountNamed(child, name);
        return count;
    }
}

/// <summary>The simulated network's full-screen ads as the player meets them over the game.</summary>
public class FullScreenAdLookTests
{
    private static Zarvo.Engine.UI.Text Status(SimFullScreenView view) =>
        view.Root.Children.First(c => c.name == "Status").GetComponentInChildren<Zarvo.Engine.UI.Text>()!;

    [Fact]
    public void A_rewarded_video_counts_down_to_its_reward_as_its_bar_fills()
    {
        // The view is built without a fixture and driven by Tick alone, so the elapsed time is
        // exactly the sum of the ticks.
        World.Reset(new SystemRandomSource(1));
        var view = SimFullScreenView.Rewarded(null, 4f);
        Assert.Equal("Reward in 4 s", Status(view).text);
        // Seconds left are rounded up: 4 - 1.5 = 2.5 shows as 3, and 0.5 left shows as 1. The text
        // therefore does not reach 0 before the reward is granted at 4.5 s.
        view.Tick(1.5f);
        Assert.Equal("Reward in 3 s", Status(view).text);
        view.Tick(2f);
        Assert.Equal("Reward in 1 s", Status(view).text);
        view.Tick(1f);
        Assert.Equal("Reward granted", Status(view).text);
    }

    [Fact]
    public void The_close_button_is_clear_of_the_game_screens_top_bar_and_a_refreshed_banner_stays_under_the_ad_unseen()
    {
        var f = new AdFixture();
        f.Network.bannerRefreshSeconds = 1;
        f.Boot(AdFixture.MediationConfig());
        var banner = f.Sim!.BannerView("b-1")!;
        Assert.True(banner.Visible);
        var impressions = 0;
        // Attached after Boot, so the impression of the banner shown while booting is not counted.
        f.Sim.OnBannerRevenuePaid += (_, _) => impressions++;
        Assert.True(f.Sdk.ShowInterstitial(null, null));
        f.Seconds(0.2f);
        var ad = f.Sim.FullScreen!;
        // The game's top bar (pause, diamonds and their "+") takes the top 124 of the 1280 units: the close button is below it.
        var height = f.Host.Renderer.Height;
        var close = ad.CloseButton.rectTransform.GetWorldBounds();
        // World y grows upwards, so the button's top edge must lie below the bar's lower edge: at
        // a height of 1280 that is 1280 - 124 = 1156.
        Assert.True(close.yMax <= height - 124f * height / 1280f, "the close button sits on the top bar at " + close);
        // Refreshes while the ad plays: the banner stays under it and counts no impression.
        f.Seconds(2.5f);
        // About 2.7 s with a refresh each second brings at least the third creative, so the zero
        // impressions below are not due to a banner that stood still.
        Assert.True(banner.Creative >= 3);
        // Among siblings a higher index is drawn later, and so on top.
        Assert.True(ad.Root.GetSiblingIndex() > banner.Root.GetSiblingIndex(), "the banner is drawn over the ad");
        Assert.Equal(0, impressions);
    }
}
