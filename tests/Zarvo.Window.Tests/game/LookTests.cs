using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>
/// The game screen's look while a new board drops in: nothing of the board crosses the header (everything above
/// the board's frame), in the phone layout and the wide one; and the wide layout puts the score card beside the board.
/// </summary>
[Trait("Category", "Window")]
public sealed class LookTests
{
    /// <summary>A channel's difference a screenshot may show from another of the same still picture.</summary>
    private const int Tolerance = 5;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void No_block_crosses_the_header_while_a_board_drops_in(int width, int height)
    {
        using var work = new WorkFolder();
        using var game = GameSession.Start(new GameStart
        {
            DataDir = work.Data(),
            Scene = "play",
            Seed = 7,
            Width = width,
            Height = height,
            DisplayWidth = 1400,
            DisplayHeight = 1400,
        });

        // Pictures while the rows fall in, then one at rest.
        var falling = new List<Picture>();
        game.WaitFor("cells", seconds: 30);
        while (!game.Query().settled && falling.Count < 30) falling.Add(game.Screenshot());
        var rest = game.WaitFor("settled", seconds: 20);
        var still = game.Screenshot();
        Assert.True(falling.Count >= 2, $"only {falling.Count} pictures during the drop-in");

        var frame = Widget(rest, "boardBg");
        var header = HeaderArea(rest, frame, wide: width > height);
        for (var i = 0; i < falling.Count; i++)
        {
            var differ = falling[i].Differences(still, header.X, header.Y, header.W, header.H, Tolerance);
            Assert.True(differ == 0, $"{width}x{height}: picture {i + 1} of the drop-in differs from the rested screen in {differ} pixels of the header {header} (a block crossed it)");
        }
        if (width > height)
        {
            var card = Widget(rest, "imgScoreBar");
            Assert.True(card.x + card.w <= frame.x, $"the score card ({card.x}..{card.x + card.w}) does not stand left of the board ({frame.x})");
        }
        Assert.Equal(0, game.Quit());
    }

    /// <summary>
    /// What lies above the board's frame: across the window in the phone layout, leaving out the video button right of
    /// the diamonds (it fades in when a video is ready); above the board only in the wide one.
    /// </summary>
    private static (int X, int Y, int W, int H) HeaderArea(SceneState rest, WidgetState frame, bool wide)
    {
        var top = (int)frame.y - FrameEdge;
        if (wide) return ((int)frame.x, 0, (int)frame.w, top);
        var video = Widget(rest, "UITopGameInfo/btnDiamondReward");
        return (0, 0, (int)video.x - VideoGlow, top);
    }

    /// <summary>The frame's soft top edge: rows just above it shade as the top row lands, inside the frame's clip.</summary>
    private const int FrameEdge = 4;

    /// <summary>How far the video button's glow reaches beyond its rectangle.</summary>
    private const int VideoGlow = 10;

    private static WidgetState Widget(SceneState state, string name) =>
        state.widgets.LastOrDefault(w => w.visible && AutomationCondition.Names(w, name))
        ?? throw new InvalidOperationException("no " + name + " shown\n" + AutomationClient.Describe(state));
}
