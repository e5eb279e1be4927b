/*
 * Boots the game on the shipped default.csv with a simulated ad network and checks whether a break
 * point brings up an interstitial for a new player. ShippedText finds the file, Game registers it
 * before the boot, and the theory then raises the player's counters, asks for an ad and looks at
 * sim for the outcome.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Game;

namespace Zarvo.Game.Tests.Ads;

/// <summary>What the defaults the game ships with let interrupt a new player's first games.</summary>
public class ShippedDefaultsTests
{
    /// <summary>
    /// Filled by the factory that Game installs, so it stays null until the boot has created the ad
    /// SDK.
    /// </summary>
    private static SimMediationSdk? sim;

    private static string ShippedText()
    {
        // Climbs from the test binaries' folder towards the root until a parent holds
        // assets/Text/default.csv.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "Text", "default.csv");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("assets/Text/default.csv above " + AppContext.BaseDirectory);
    }

    private static GameFixture Game()
    {
        var text = ShippedText();
        var fixture = new GameFixture(frameSeconds: 0.05f, beforeBoot: () =>
        {
            Resources.RegisterText(DefaultConfig.ResourcePath, text);
            VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Local };
            var network = new SimNetworkSettings { loadLatencySeconds = 1, rewardedSeconds = 4, interstitialCountdownSeconds = 2, bannerRefreshSeconds = 0 };
            AdMaxM.sdkFactory = () => sim = new SimMediationSdk(network);
        });
        fixture.Settle();
        fixture.Host.RunSeconds(2f);
        return fixture;
    }

    [Theory]
    // Games played, 1024s made, whether a break point (a replay, a claimed unlock) shows an interstitial.
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(1, 1, true)]
    public void Break_points_show_interstitials_only_once_the_player_has_made_a_1024(int played, int made1024, bool shown)
    {
        var f = Game();
        var players = PlayerManager.Instance!;
        while (players.GetPlayTimes() < played) players.AddPlayTimes();
        // The block number is a power of two: 10 stands for 2^10 = 1024.
        for (var i = 0; i < made1024; i++) players.AddUpBlockNum(10);
        AdHelper.Instance!.ShowInterstitial();
        f.Host.Step(2);
        Assert.Equal(shown, sim!.FullScreen is not null);
    }
}
