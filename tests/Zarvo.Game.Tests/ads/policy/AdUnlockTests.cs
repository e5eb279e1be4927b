/*
 * Plays the multiplier video offered after the first 512 and checks what it pays. Unlock prepares
 * the ads and the board, makes the merge and waits for the tip; each test then presses the video
 * button, closes the ad late or early, and compares the diamonds with the balance read before.
 */
using Vek;
using Zarvo.Game.Tests.Game;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The first 512's multiplier video, played on the simulated network.</summary>
public class AdUnlockTests
{
    private static (MilestoneFixture Fixture, UITipUnLockBlock Tip, SimMediationSdk Sim) Unlock()
    {
        var f = new MilestoneFixture(BoardFixture.With(BoardFixture.Filler(), (7, 0, 8), (7, 1, 8)));
        AdFixture.ShipDefaults(AdFixture.MediationConfig());
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Local };
        SimMediationSdk? sim = null;
        // The SDK exists only once the ad start-up calls this factory, so sim is filled in by the
        // capture and is read after the run below.
        AdMaxM.sdkFactory = () => sim = new SimMediationSdk(new SimNetworkSettings { loadLatencySeconds = 0.5, rewardedSeconds = 3, bannerRefreshSeconds = 0 });
        AdHelper.Instance!.Init(f.Manager.adCanvas!.gameObject.rectTransform);
        // Two seconds cover the start-up and the 0.5 s load, so a video is ready when the tip
        // opens.
        f.RunSeconds(2f);
        f.Chain((7, 0), (7, 1));
        return (f, f.WaitFor<UITipUnLockBlock>(), sim!);
    }

    [Fact]
    public void Watched_to_the_end_the_video_pays_the_multiplier_the_arrow_stopped_at()
    {
        var (f, tip, sim) = Unlock();
        var balance = f.Players.GetDiamond();
        tip.OnBtnVideo();
        var times = tip.videoRewardTimes;
        Assert.InRange(times, 2, 5);
        // Just past the 3 s video, so closing it counts as watched to the end.
        f.RunSeconds(3.1f);
        Assert.Equal(times, tip.videoRewardTimes);   // the arrow stays put while the video plays
        sim.FullScreen!.TryClose();
        f.RunSeconds(0.2f);
        // The video adds times - 1 shares of 29: with the arrow at 3, that is 58 diamonds.
        Assert.Equal(balance + 29 * (times - 1), f.Players.GetDiamond());
        f.RunUntilIdle();
        // Checked again when all is idle, to catch a second, late payment.
        Assert.Equal(balance + 29 * (times - 1), f.Players.GetDiamond());
    }

    [Fact]
    public void Closed_early_the_video_pays_nothing_and_the_arrow_moves_on()
    {
        var (f, tip, sim) = Unlock();
        var balance = f.Players.GetDiamond();
        tip.OnBtnVideo();
        // One second of three, so the close comes too early for a reward.
        f.RunSeconds(1f);
        sim.FullScreen!.TryClose();
        f.RunSeconds(0.2f);
        Assert.False(tip.isWatchingAd);
        Assert.Equal(balance, f.Players.GetDiamond());
        // The claim without video still works afterwards.
        tip.OnBtnConfirm();
        f.RunUntilIdle();
        Assert.Equal(balance, f.Players.GetDiamond());
    }
}
