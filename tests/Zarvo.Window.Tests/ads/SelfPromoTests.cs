/*
 * Opens the game directly on the self-promotion scene and judges by pixels: the colour at the
 * picture's middle is sampled while it shows and again after closing.
 */
namespace Zarvo.Window.Tests;

/// <summary>The self-promotion interstitial over the game in a real window, closed the way a player would.</summary>
[Trait("Category", "Window")]
public sealed class SelfPromoTests
{
    [WindowFact]
    public void The_interstitial_shows_its_campaign_picture_and_closes_from_its_button()
    {
        using var work = new WorkFolder();
        using var game = GameSession.Start(new GameStart { DataDir = work.Data(), Scene = "selfpromo-interstitial", Seed = 7 });

        game.WaitFor("widget", "uiAdImage", seconds: 30);
        var shown = game.WaitFor("settled", seconds: 20);
        var picture = shown.widgets.Last(w => w.name == "uiAdImage");
        var (r1, g1, b1) = game.Screenshot().Middle(picture);
        // The gap between the strongest and weakest channel is near 0 for black, white or grey, so
        // a blank screen fails; (200,120,90) gives 110 and passes.
        Assert.True(Math.Max(r1, Math.Max(g1, b1)) - Math.Min(r1, Math.Min(g1, b1)) > 60, $"no campaign picture at the centre ({r1},{g1},{b1})");

        game.Click("VekAdsWindow/BtnClose");
        game.WaitFor("widget", "uiAdImage", not: true);
        game.WaitFor("settled");
        var (r2, g2, b2) = game.Screenshot().Middle(picture);
        // Squared colour distance at the old rectangle, as the widget itself is gone; 3600 is 60
        // squared.
        var change = (r1 - r2) * (r1 - r2) + (g1 - g2) * (g1 - g2) + (b1 - b2) * (b1 - b2);
        Assert.True(change > 3600, $"the interstitial did not close ({r2},{g2},{b2})");

        Assert.Equal(0, game.Quit());
        GameOutput.AssertClean(game.Output);
    }
}
