using System.Numerics;

namespace Zarvo.Game.Tests.Game;

/// <summary>A swipe begun while the board still plays the last merge is dropped whole, never cut to its tail.</summary>
public class PressDuringLockTests
{
    [Theory]
    // Seconds after the first release that the second swipe starts; whether its chain must merge.
    [InlineData(0.05f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, null)]
    [InlineData(0.6f, null)]
    [InlineData(0.7f, null)]
    [InlineData(0.8f, null)]
    [InlineData(0.9f, null)]
    [InlineData(1.5f, true)]
    public void A_swipe_merges_all_of_its_chain_or_nothing(float delay, bool? merges)
    {
        // A pair of 2s to merge first; three 4s down the right column, clear of the first merge's fall.
        var rows = BoardFixture.With(BoardFixture.Filler(), (7, 0, 1), (7, 1, 1), (2, 4, 2), (3, 4, 2), (4, 4, 2));
        var f = new BoardFixture().Start(rows);
        var path = new[] { f.WindowPoint(2, 4), f.WindowPoint(3, 4), f.WindowPoint(4, 4) };
        f.Chain((7, 0), (7, 1));
        Assert.Single(f.Merges);

        // The second swipe takes 0.4 s, the finger reported every 0.05 s as it drags down the three cells.
        var start = f.Host.NextFrame + (long)Math.Round(delay / f.FrameSeconds);
        var step = (long)Math.Round(0.05f / f.FrameSeconds);
        f.Host.Input.Down(start, path[0].X, path[0].Y);
        for (var i = 1; i <= 8; i++)
        {
            var p = i <= 4 ? Vector2.Lerp(path[0], path[1], i / 4f) : Vector2.Lerp(path[1], path[2], (i - 4) / 4f);
            f.Host.Input.Move(start + i * step, p.X, p.Y);
        }
        f.Host.Input.Up(start + 9 * step, path[2].X, path[2].Y);
        f.RunUntilIdle();
        f.RunSeconds(1.5f);
        f.RunUntilIdle();

        // Three 4s make a 16 (index 4); a chain cut to its last two would make an 8.
        var second = f.Merges.Skip(1).Select(m => m.Index).ToList();
        Assert.DoesNotContain(3, second);
        if (merges == true) Assert.Equal(new[] { 4 }, second);
        if (merges == false) Assert.Empty(second);
    }
}
