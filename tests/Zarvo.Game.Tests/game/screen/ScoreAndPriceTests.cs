/*
 * Checks how a gained score is counted up, stored and written, and how props are priced from the
 * highest block reached. The timing tests run at 0.01 s per frame, fine enough to tell the roll's
 * 0.02 s steps apart, and Roll samples the shown score after each frame. Number texts depend on
 * the current culture, so a test either pins the invariant culture and restores it in a finally
 * block, or builds its expected text under the same culture as the game. The notation and price
 * theories call static functions and need no running screen.
 */
using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

public class ScoreAndPriceTests
{
    /// <summary>Each frame's shown score from the gain on, with the clock time of that frame.</summary>
    private static List<(double Time, double Shown)> Roll(GameFixture app, double gain, int frames)
    {
        // The gain is added before the first step, so the first sample is the score one frame
        // after it.
        app.Top.AddUpScore(gain);
        var seen = new List<(double, double)>();
        for (var i = 0; i < frames; i++)
        {
            app.Host.Step();
            seen.Add((World.Clock.Time, app.Top.ShownScore));
        }
        return seen;
    }

    [Fact]
    public void A_gain_of_40_shows_at_once_after_one_frame()
    {
        var app = new GameFixture(frameSeconds: 0.01f);
        app.Settle();
        // A start of 1000 shows that the gain is added to the running total: 1000 + 40 = 1040,
        // reached in one frame with no roll left over.
        app.Top.Init(1000);
        var seen = Roll(app, 40, 3);
        Assert.Equal(1040, seen[0].Shown);
        Assert.Equal(1040, app.Top.totalScore);
        Assert.False(app.Top.IsRolling);
    }

    [Fact]
    public void A_gain_of_5000_rolls_up_in_50_steps_of_100_every_two_hundredths()
    {
        var previous = CultureInfo.CurrentCulture;
        // The "5,000" expected at the end needs a comma as group separator, so the culture is
        // fixed here and put back in the finally block.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var app = new GameFixture(frameSeconds: 0.01f);
            app.Settle();
            app.Top.Init(0);
            var start = World.Clock.Time;
            // Fifty steps 0.02 s apart take about 1 s, or 100 frames. The 150 frames still cover
            // the roll if each gap slips to 0.03 s.
            var seen = Roll(app, 5000, 150);

            var steps = new List<double>();
            var times = new List<double>();
            var last = 0d;
            foreach (var (time, shown) in seen)
            {
                // Frames between two steps show an unchanged score and are skipped. Exact
                // comparison of doubles works here because the expected values are whole hundreds.
                if (shown == last) continue;
                steps.Add(shown - last);
                times.Add(time - start);
                last = shown;
            }
            Assert.Equal(50, steps.Count);
            Assert.All(steps, step => Assert.Equal(100, step));
            // The first step comes a frame after the gain, each next one 0.02 s later.
            Assert.Equal(0.01, times[0], 3);
            // The range lets a step slip by one 0.01 s frame, to 0.03 s, but rejects steps on
            // consecutive frames.
            for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.0195, 0.0305);
            Assert.Equal("5,000", app.Top.textScore!.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_new_best_score_is_stored_and_shown_when_the_roll_ends()
    {
        var app = new GameFixture(frameSeconds: 0.01f);
        app.Settle();
        app.Top.Init(0);
        Roll(app, 5000, 10);
        // Ten frames are 0.1 s, so the roll is still under way: the best score is already stored
        // in full while its label keeps the old value.
        Assert.Equal(5000, PlayerManager.Instance!.GetBestScore());
        Assert.Equal("0", app.Top.textBestScore!.text);
        // Another 1.2 s takes the clock past the end of the roll of about 1 s, which is when the
        // label catches up.
        app.Host.Step(120);
        Assert.Equal(5000d.ToString(CultureInfo.CurrentCulture), app.Top.textBestScore!.text);
    }

    [Fact]
    public void A_best_score_too_wide_for_its_row_is_capped_and_shrunk_while_a_short_one_keeps_its_size()
    {
        var app = new GameFixture();
        app.Settle();
        var top = app.Top;
        var text = top.textBestScore!;
        Assert.True(top.bestScoreMaxWidth > 0f);

        top.UpdateBestScore();
        app.Host.Step();
        // A short text keeps size 30 and its row is exactly as wide as the text, so the cap plays
        // no part yet.
        Assert.Equal(30, text.resolvedFontSize);
        Assert.Equal(text.preferredWidth, text.rectTransform.rect.width, 2);

        // The general format stays while it fits shrunk: a long text gets the row's room and a smaller size.
        PlayerManager.Instance!.SaveBestScore(12345678901234d);
        // Narrowing the row to 200 makes the 14-digit number too wide at full size; the upper
        // bound of 29 below proves that it really shrank.
        top.bestScoreMaxWidth = 200f;
        top.UpdateBestScore();
        app.Host.Step();
        Assert.Equal(12345678901234d.ToString(CultureInfo.CurrentCulture), text.text);
        Assert.Equal(200f, text.rectTransform.rect.width, 2);
        Assert.InRange(text.resolvedFontSize, text.resizeTextMinSize, 29);

        // Past what fits at the smallest size, the blocks' notation.
        PlayerManager.Instance!.SaveBestScore(1.6598062275523972E+181);
        top.UpdateBestScore();
        app.Host.Step();
        Assert.Equal(UITopGameInfo.ScoreNotation(1.6598062275523972E+181), text.text);
        // preferredWidth is scaled from the nominal font size to the resolved one to get the width
        // as drawn, with half a pixel of slack.
        Assert.True(text.preferredWidth * text.resolvedFontSize / text.fontSize <= 200.5f);
    }

    /// <summary>
    /// Each suffix stands for another factor of 1024: 98304 / 1024 = 96 gives "96K", and 1.5 *
    /// 1024^4 gives "1.5a". 1048575 is 1023.999K, which rounds up and must read "1M", not "1024K".
    /// After B come a to z, then aa onwards, so "be" is 1024^60 and 2^602 reads "4be". 1e200
    /// already reads as infinity.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(1023d, "1023")]
    [InlineData(1024d, "1K")]
    [InlineData(1536d, "1.5K")]
    [InlineData(98304d, "96K")]
    [InlineData(1048575d, "1M")]
    [InlineData(1073741824d, "1B")]
    [InlineData(1.5 * 1099511627776d, "1.5a")]
    [InlineData(1.6598062275523972E+181, "4be")]
    [InlineData(3.1e181, "7.47be")]
    [InlineData(1e200, "∞")]
    [InlineData(double.PositiveInfinity, "∞")]
    public void Scores_too_long_for_their_card_read_in_the_blocks_notation(double score, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The figures follow the player's number format; the table is written in the invariant one.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(text, UITopGameInfo.ScoreNotation(score));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(123456d, false)]
    [InlineData(96052652827586d, false)]
    [InlineData(9.6052652827586E+40, true)]
    public void The_score_keeps_its_format_while_it_fits_its_card_shrunk_then_switches(double score, bool notation)
    {
        var app = new GameFixture();
        app.Settle();
        var top = app.Top;
        top.SetScore(score);
        app.Host.Step();
        var text = top.textScore!;
        // The expected text comes from the game's own formatters under the current culture, so no
        // culture is pinned; what is tested is which of the two formats is chosen.
        Assert.Equal(notation ? UITopGameInfo.ScoreNotation(score) : UITopGameInfo.FormatScore(score), text.text);
        var card = top.imgScoreBar!.rectTransform.rect.width;
        Assert.True(text.preferredWidth * text.resolvedFontSize / text.fontSize <= card, "the score runs past its card");
    }

    /// <summary>
    /// The price is 150 up to index 11, drops to 120 at 12 and then grows by 20 per index: 120 + 20
    /// * (20 - 12) = 280.
    /// </summary>
    [Theory]
    [InlineData(1, 150)]
    [InlineData(11, 150)]
    [InlineData(12, 120)]
    [InlineData(13, 140)]
    [InlineData(14, 160)]
    [InlineData(20, 280)]
    public void Props_are_priced_by_the_highest_block(int index, int cost) => Assert.Equal(cost, UIGame.PropCostFor(index));

    [Fact]
    public void Reaching_4096_lowers_both_prices_to_120_and_never_raises_the_game_highest_back()
    {
        var app = new GameFixture();
        app.Settle();
        Assert.Equal("150", app.Game.propHammer!.textCost!.text);
        // Index 12 stands for 2^12 = 4096, the first index with the lower price.
        app.Game.UpdateMaxIndexInfo(12);
        Assert.Equal(120, app.Game.propCost);
        Assert.Equal("120", app.Game.propHammer.textCost.text);
        Assert.Equal("120", app.Game.propSwap!.textCost!.text);
        // A lower index must be ignored. If it replaced the highest one, the price would go back
        // to 150.
        app.Game.UpdateMaxIndexInfo(5);
        Assert.Equal(12, app.Game.maxIndex);
        Assert.Equal(120, app.Game.propCost);
    }

    [Fact]
    public void A_prop_the_balance_does_not_cover_shows_the_toast_and_changes_nothing()
    {
        var app = new GameFixture();
        app.Settle();
        // Spends the whole balance, so any positive price is out of reach.
        PlayerManager.Instance!.UseDiamond(PlayerManager.Instance.GetDiamond());
        app.Game.propHammer!.OnBtnClick();
        app.Host.Step();
        var toast = app.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>(includeInactive: true);
        Assert.Equal("NOT ENOUGH DIAMOND", toast!.textMesg!.text);
        Assert.Equal(PropType.none, app.Board.usingProp);
        Assert.Equal(0, PlayerManager.Instance.GetDiamond());
    }

    [Fact]
    public void The_merge_preview_shows_the_would_be_value_on_its_colour_and_the_release_shows_the_score()
    {
        var app = new GameFixture();
        app.Settle();
        var (a, b) = app.FindPair();
        // Read before the drag, because the merge changes the board that the expected values are
        // worked out from.
        var index = app.Board.GetNumMap()![a.Item1, a.Item2];
        var pa = app.CellPoint(a.Item1, a.Item2);
        var pb = app.CellPoint(b.Item1, b.Item2);
        var frame = app.Host.NextFrame;
        app.Host.Input.Down(frame, pa.X, pa.Y).Move(frame + 2, pb.X, pb.Y);
        // The chain is still held here, so the preview stands in place of the score text; the
        // release below swaps them back.
        app.StepThrough(frame + 3);
        Assert.True(app.Top.shownGo!.activeSelf);
        Assert.False(app.Top.textScore!.gameObject.activeSelf);
        Assert.Equal(CalculatorZarvo.DisplayStr(index + 1), app.Top.textMergeNum!.text);
        Assert.Equal(DataColor.GetColor(index + 1), app.Top.shownImg!.color);
        app.Host.Input.Up(frame + 5, pb.X, pb.Y);
        app.StepThrough(frame + 6);
        Assert.False(app.Top.shownGo.activeSelf);
        Assert.True(app.Top.textScore.gameObject.activeSelf);
        // Two equal blocks of index n merge into n + 1, worth 2^(n + 1). For example, two blocks
        // of index 1 score 4.
        Assert.Equal(Math.Pow(2, index + 1), app.Top.totalScore);
    }
}
