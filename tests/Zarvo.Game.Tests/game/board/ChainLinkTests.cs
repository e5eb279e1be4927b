using System.Numerics;
using Zarvo.Engine;
using Kind = Zarvo.Engine.Headless.HeadlessRenderer.CallKind;

namespace Zarvo.Game.Tests.Game;

/// <summary>A chain's links are seen between its blocks and never cross a chained block's number, whatever its width.</summary>
public class ChainLinkTests
{
    public static TheoryData<int, int, int, float, float> Cases()
    {
        var data = new TheoryData<int, int, int, float, float>();
        // Values of one to four characters and a suffixed one; across, up and diagonally; a tall and a short board.
        foreach (var index in new[] { 1, 4, 7, 10, 14 })
            foreach (var (dx, dy) in new[] { (0, 1), (-1, 0), (-1, 1) })
            {
                data.Add(index, dx, dy, 600f, 900f);
                data.Add(index, dx, dy, 380f, 560f);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_keeps_clear_of_both_numbers_and_still_shows(int index, int dx, int dy, float width, float height)
    {
        var a = (7, 1);
        var b = (7 + dx, 1 + dy);
        var c = (7 + 2 * dx, 1 + 2 * dy);
        // Three of a value in a line: two links, the middle block's number between them.
        var rows = BoardFixture.With(BoardFixture.Filler(), (a.Item1, a.Item2, index), (b.Item1, b.Item2, index), (c.Item1, c.Item2, index + 1));
        var f = new BoardFixture(width, height).Start(rows);
        f.Press(a, b, c);
        // Once the chosen blocks' pop has settled (while it plays, a link too short to show waits for it).
        f.RunSeconds(0.6f);
        f.Host.Renderer.Record = true;
        f.Host.Step();

        var calls = f.Host.Renderer.Calls;
        var labels = new List<RectF>();
        var texts = new[] { f.ViewAt(a.Item1, a.Item2).textNum.text, f.ViewAt(c.Item1, c.Item2).textNum.text };
        foreach (var call in calls)
            if (call.Kind == Kind.DrawText && Array.IndexOf(texts, call.Text) >= 0) labels.Add(call.Rect);
        var links = new List<(Vector2 A, Vector2 B, float Radius)>();
        for (var i = 3; i < calls.Count; i++)
        {
            // A link is its rim bar (a line and two round ends) and then its light core.
            if (calls[i].Kind != Kind.DrawLine || calls[i].Color != ChainLine.Core) continue;
            var rim = calls[i - 3];
            links.Add((rim.A, rim.B, rim.Value * 0.5f));
        }

        Assert.Equal(2, links.Count);
        Assert.True(labels.Count >= 3, "the chained blocks' numbers were drawn");
        var side = f.ViewAt(a.Item1, a.Item2).size;
        foreach (var link in links)
        {
            Assert.True(Vector2.Distance(link.A, link.B) > side * 0.05f, "the link shows between its blocks");
            foreach (var label in labels)
                Assert.True(Distance(link.A, link.B, label) > link.Radius,
                    $"link {link.A}-{link.B} (radius {link.Radius}) runs over the number at {label}");
        }
    }

    // Distance between a segment and a rectangle (0 when they meet).
    private static float Distance(Vector2 a, Vector2 b, RectF r)
    {
        var best = float.MaxValue;
        for (var i = 0; i <= 64; i++)
        {
            var p = Vector2.Lerp(a, b, i / 64f);
            var x = Math.Clamp(p.X, r.xMin, r.xMax);
            var y = Math.Clamp(p.Y, r.yMin, r.yMax);
            best = MathF.Min(best, Vector2.Distance(p, new Vector2(x, y)));
        }
        return best;
    }
}
