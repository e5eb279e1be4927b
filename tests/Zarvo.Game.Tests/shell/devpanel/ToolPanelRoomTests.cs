/*
 * Opens the developer panel or the colour editor on a headless host in five window shapes and
 * checks that what is drawn stays between the banner's top edge and the window's top. Cases pairs
 * each window size with both panels, and the test builds the shell, shows one panel and measures
 * its card. Extent does the measuring by walking the card's object tree.
 */
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

/// <summary>The maintainers' panels stand between the banner's strip and the window's top at every window shape.</summary>
public class ToolPanelRoomTests
{
    // Lowest and highest pixel (y up) of everything drawn under the object.
    private static (float Low, float High) Extent(GameObject go)
    {
        // These reversed limits stand for an empty extent: an object that draws nothing returns
        // them, and the caller's Min and Max then ignore them.
        var low = float.MaxValue;
        var high = float.MinValue;
        if (!go.activeSelf) return (low, high);
        // Fully transparent or disabled graphics add nothing themselves, yet their children are
        // still measured.
        if (go.GetComponent<Graphic>() is { enabled: true } g && g.color.a > 0f)
        {
            var b = go.rectTransform.GetWorldBounds();
            low = b.yMin;
            high = b.yMax;
        }
        foreach (var child in go.Children)
        {
            var (l, h) = Extent(child);
            low = MathF.Min(low, l);
            high = MathF.Max(high, h);
        }
        return (low, high);
    }

    public static TheoryData<int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (540, 720), (1280, 720), (540, 960), (720, 1280), (400, 700) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Developer_panel_and_colour_editor_clear_the_banner_and_fit_the_window(int width, int height, bool colours)
    {
        World.Reset(new SystemRandomSource(6));
        Log.Sink = new ListLogSink();
        var host = new HeadlessHost(width, height, 1f / 60f);
        UITipDev.PreviewGames = 4;
        PlayerManager.Instance!.Init();
        var manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
        DevMode.Enabled = true;
        if (colours) manager.ShowUITipColorsDisplay();
        else manager.ShowUITipDev();
        host.RunSeconds(0.6f);

        var root = manager.floatCanvas!.gameObject;
        GameObject panel = colours
            ? root.GetComponentInChildren<UITipColorsDisplay>()!.gameObject
            : root.GetComponentInChildren<UITipDev>()!.gameObject;
        var card = panel.Find("Fit")!.Find("Panel")!;
        var canvas = manager.floatCanvas.gameObject.rectTransform;
        // BannerRoom is in canvas units, while Extent gives world pixels. World height over canvas
        // height is the pixels per unit: 1280 units shown on 720 pixels would give 0.5625.
        var banner = UIControl.BannerRoom * canvas.GetWorldBounds().height / canvas.rect.height;
        var (low, high) = Extent(card);
        Assert.True(low >= banner, $"the panel reaches down to {low}, the banner's top is {banner}");
        Assert.True(high <= height, $"the panel reaches up to {high}, past the window's {height}");
    }
}
