using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>The bottom banner's strip is kept free on the game screen at every window shape, waiting props included.</summary>
public class BannerRoomTests
{
    // Lowest pixel (y up) of everything drawn under the object.
    private static float Bottom(GameObject go)
    {
        var low = float.MaxValue;
        if (go.activeSelf && go.GetComponent<Graphic>() is { enabled: true } g && g.color.a > 0f) low = go.rectTransform.GetWorldBounds().yMin;
        if (!go.activeSelf) return low;
        foreach (var child in go.Children) low = MathF.Min(low, Bottom(child));
        return low;
    }

    /// <summary>The banner's top edge in window pixels: its height on the canvas, scaled as the canvas is.</summary>
    private static float BannerTop(PropsFixture f)
    {
        var rt = f.Game.gameObject.rectTransform;
        return GameScreenTemplate.BannerRoom * rt.GetWorldBounds().height / rt.rect.height;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(540, 600)]
    [InlineData(300, 560)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void Props_their_prices_the_board_and_the_waiting_hammers_panel_stay_above_the_banner(int width, int height)
    {
        // A pair to play, so no out-of-moves dialog stands in the way of the hammer.
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), (7, 0, 1), (7, 1, 1)), width: width, height: height);
        var banner = BannerTop(f);
        var gap = banner * 0.05f;
        Assert.True(Bottom(f.Game.propHammer!.gameObject) >= banner, $"the hammer and its price reach {Bottom(f.Game.propHammer.gameObject)}, the banner {banner}");
        Assert.True(Bottom(f.Game.propSwap!.gameObject) >= banner, "the swap and its price run under the banner");
        Assert.True(f.Board.boardBg.GetWorldBounds().yMin >= banner + gap, $"the board's frame at {f.Board.boardBg.GetWorldBounds().yMin} sits on the banner at {banner}");

        f.Tap(f.Game.propHammer!);
        f.RunSeconds(0.5f);
        var panel = f.Props!;
        Assert.True(Bottom(panel.imgBottomBg!.gameObject.parent!) >= banner, $"the Cancel panel reaches {Bottom(panel.imgBottomBg.gameObject.parent!)}, the banner {banner}");
    }
}
