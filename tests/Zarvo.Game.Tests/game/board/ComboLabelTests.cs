/*
 * Plays a chain of ten on boards in several window sizes and watches the float canvas for 200
 * frames. Path builds the chain, PropsFixture plays it, and every frame the bounds of the combo
 * label are compared with the window and, through Overlap, with the slogan.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

/// <summary>The combo celebration as played on the board: its labels stay in the window and apart.</summary>
public class ComboLabelTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // Ten 2s: along row 5 and back along row 6, or the same mirrored; the chain ends at the right or left edge.
    private static (int, int)[] Path(int row, bool endRight)
    {
        var path = new List<(int, int)>();
        // Path(6, true) runs (6, 4) to (6, 0), then (7, 0) to (7, 4), ending at the right edge.
        // The second leg uses row + 1, so row can be at most 6.
        for (var y = 0; y < 5; y++) path.Add((row, endRight ? 4 - y : y));
        for (var y = 0; y < 5; y++) path.Add((row + 1, endRight ? y : 4 - y));
        return path.ToArray();
    }

    [Theory]
    [InlineData(6, true, 720, 1280)]
    [InlineData(6, false, 720, 1280)]
    [InlineData(3, true, 720, 1280)]
    [InlineData(0, false, 720, 1280)]
    [InlineData(4, true, 540, 960)]
    [InlineData(6, true, 1280, 720)]
    [InlineData(2, false, 1280, 720)]
    public void Combo_label_stays_inside_the_window_and_never_meets_the_slogan(int row, bool endRight, int width, int height)
    {
        var path = Path(row, endRight);
        var cells = new List<(int, int, int)>();
        foreach (var (x, y) in path) cells.Add((x, y, 1));
        var f = new PropsFixture(PropsFixture.With(PropsFixture.Dead(), cells.ToArray()), width: width, height: height);
        var canvas = f.Manager.floatCanvas!.gameObject;
        var window = new RectF(0f, 0f, width, height);
        f.Chain(path);

        var sawCombo = false;
        var sawSlogan = false;
        for (var frame = 0; frame < 200; frame++)
        {
            f.Host.Step();
            // Cleared every frame, so bounds from different moments are never compared.
            RectF? combo = null, slogan = null;
            foreach (var child in canvas.Children)
            {
                if (child.name.StartsWith("ItemCombo", StringComparison.Ordinal) && child.activeInHierarchy) combo = child.rectTransform.GetWorldBounds();
                if (child.name.StartsWith("ItemSlogan", StringComparison.Ordinal) && child.activeInHierarchy && child.rectTransform.childCount > 0)
                {
                    var words = child.rectTransform.GetChild(0);
                    for (var i = 0; i < words.childCount; i++)
                        if (words.GetChild(i).gameObject.activeSelf) slogan = words.GetChild(i).GetWorldBounds();
                }
            }
            // A label no more than one unit wide is skipped as not yet visible.
            if (combo is { } c && c.width > 1f)
            {
                sawCombo = true;
                Assert.True(c.xMin >= window.xMin && c.xMax <= window.xMax && c.yMin >= window.yMin && c.yMax <= window.yMax,
                    "frame " + frame + ": the combo label " + c + " leaves the window");
                if (slogan is { } s && s.width > 1f)
                {
                    sawSlogan = true;
                    Assert.False(Overlap(c, s), "frame " + frame + ": the combo label " + c + " meets the slogan " + s);
                }
            }
        }
        // Without this the test would pass when nothing appeared. The slogan counts only when seen
        // together with the combo label.
        Assert.True(sawCombo && sawSlogan, "the celebration did not play");
    }
}
