/*
 * Checks MoveConsequences with no board, animation or store behind it. Move builds a MoveResult by
 * hand, the rules take it through Started, Merged, Landed or Doubled, and FakeBoardServices keeps
 * what they asked for. Landed also returns a list of moments, which Describe turns into text so
 * that a whole ordered outcome can be compared with one string.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game.Tests.Core;

namespace Zarvo.Game.Tests.Board;

/// <summary>The rules of what follows a move, over hand-made move results and with no view.</summary>
public class MoveConsequencesTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so World is reset with the same random
    /// source before each one.
    /// </summary>
    public MoveConsequencesTests() => World.Reset(new SystemRandomSource(3));

    private static MoveResult Move(int length, int index, (int, int) highest = default, int top = 0,
        (int Added, int Retired)? range = null)
    {
        var move = new MoveResult();
        move.Clear();
        // Ids run from 0 to length - 1 and the last is the merged block: a chain of 3 has ids 0,
        // 1, 2 and MergedId 2.
        for (var i = 0; i < length; i++) move.Chain.Add(i);
        move.MergedId = length - 1;
        move.MergedIndex = index;
        move.NewHighest = highest;
        move.TopBlocks = top;
        if (range is { } r)
        {
            move.RangeChanged = true;
            move.AddedIndex = r.Added;
            move.RetiredIndex = r.Retired;
        }
        return move;
    }

    /// <summary>
    /// Moments and gifts are compared as whole strings, so their order counts too. In these rows an
    /// unlock gives its index plus 20 (9 gives 29, 11 gives 31), and chains of 6, 8 and 12 give 0,
    /// 3 and 12. The highest pair is an index and how many blocks have it: (9, 1) unlocks, (9, 2)
    /// brings the double offer, (9, 3) brings nothing.
    /// </summary>
    public static TheoryData<string, MoveResult, int, string, string> Landings => new()
    {
        // name, move, rating mode, moments, diamonds given
        { "a plain merge", Move(2, 4), 1, "", "" },
        { "a new record below 512", Move(2, 8, (8, 1), 1), 1, "", "" },
        { "the first 512", Move(2, 9, (9, 1), 1), 1, "Unlock 9 29, Rating", "29 unlock new block reward" },
        { "the first 512, rating in another mode", Move(2, 9, (9, 1), 1), 0, "Unlock 9 29", "29 unlock new block reward" },
        { "a second 512 beside the first", Move(2, 9, (9, 2), 2), 1, "DoubleOffer 9 1", "" },
        { "a third 512", Move(2, 9, (9, 3), 3), 1, "", "" },
        {
            "a new 2048 that moves the range", Move(3, 11, (11, 1), 1, (7, 1)), 1,
            "Unlock 11 31, Rating, NewBlock 7, RetiredBlock 1, RetiredBlocks", "31 unlock new block reward"
        },
        { "a chain of 6", Move(6, 6), 1, "Combo 6 0", "" },
        { "a chain of 8", Move(8, 6), 1, "Combo 8 3", "3 combo reward" },
        { "a chain of 12", Move(12, 7), 1, "Combo 12 12", "12 combo reward" },
        {
            "a long chain that makes the first 1024", Move(9, 10, (10, 1), 1), 1,
            "Unlock 10 30, Rating, Combo 9 3", "30 unlock new block reward, 3 combo reward"
        },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_landed_move_gives_its_rewards_and_lists_its_moments(string name, MoveResult move, int rateMode, string moments, string given)
    {
        var services = new FakeBoardServices { RatePopMode = rateMode };
        var rules = new MoveConsequences(services);

        var listed = rules.Landed(move);

        Assert.True(moments == Describe(listed), name + ": " + Describe(listed));
        Assert.True(given == string.Join(", ", services.Given), name + ": " + string.Join(", ", services.Given));
        // The default pair has Item1 0 and stands for no new record, so the highest is checked
        // just for rows that set one.
        if (move.NewHighest.Item1 > 0) Assert.Equal(move.NewHighest.Item1, services.Highest);
    }

    [Fact]
    public void A_player_who_has_rated_meets_no_rating_prompt()
    {
        var services = new FakeBoardServices { Rated = true };

        Assert.Equal("Unlock 9 29", Describe(new MoveConsequences(services).Landed(Move(2, 9, (9, 1), 1))));
    }

    [Theory]
    // banner mode, value, count of 1024s at release, banners after two merges
    [InlineData(1, 1, 1, 3)] // one for each move, one for the count (once)
    [InlineData(1, 2, 1, 2)] // the count is not met
    [InlineData(2, 1, 1, 0)] // mode 2 waits for the drop-in
    public void Banner_moments_at_release(int mode, int value, int count, int banners)
    {
        var services = new FakeBoardServices { BannerOptMode = mode, BannerOptValue = value, Count = count };
        // One rules object serves both merges. In the first row the count meets the value both
        // times, yet the total is 2 + 1 = 3 and not 4, because the count's banner must not come
        // again.
        var rules = new MoveConsequences(services);

        for (var i = 0; i < 2; i++)
        {
            var move = Move(3, 5);
            rules.Started(move);
            rules.Merged(move);
        }

        Assert.Equal(banners, services.Banners);
        Assert.Equal(new[] { 5, 5 }, services.Made);
        Assert.Equal(3, services.Combo);
    }

    /// <summary>
    /// Rating mode 0 asks here unless the player has rated, and mode 2 asks at play 1 but not at
    /// play 2. Mode 1 does not ask here; its prompt comes from Landed with the first 512. In banner
    /// mode 2 with value 2, play 1 shows the banner and play 2 does not.
    /// </summary>
    [Theory]
    // rating mode, rated, play times, banner mode, banner value, prompts, banners
    [InlineData(0, false, 3, 1, 1, 1, 0)]
    [InlineData(0, true, 3, 1, 1, 0, 0)]
    [InlineData(2, false, 1, 1, 1, 1, 0)]
    [InlineData(2, false, 2, 1, 1, 0, 0)]
    [InlineData(1, false, 1, 2, 2, 0, 1)]
    [InlineData(1, false, 2, 2, 2, 0, 0)]
    public void Drop_in_moments(int rateMode, bool rated, int plays, int bannerMode, int bannerValue, int prompts, int banners)
    {
        var services = new FakeBoardServices
        {
            RatePopMode = rateMode,
            Rated = rated,
            PlayTimes = plays,
            BannerOptMode = bannerMode,
            BannerOptValue = bannerValue,
        };

        new MoveConsequences(services).DroppedIn();

        Assert.Equal(prompts, services.Prompts);
        Assert.Equal(banners, services.Banners);
    }

    /// <summary>
    /// The fake's default banner mode 1 and value 1 apply. Unlike a merge, a doubling earns no
    /// banner for the move itself, so a count of 0 brings none.
    /// </summary>
    [Theory]
    // count of 1024s, banners
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_taken_doubling_counts_the_doubled_block_and_may_bring_the_banner(int count, int banners)
    {
        var services = new FakeBoardServices { Count = count };

        new MoveConsequences(services).Doubled(Move(1, 10));

        Assert.Equal(new[] { 10 }, services.Made);
        Assert.Equal(banners, services.Banners);
    }

    [Fact]
    public void A_chain_that_cannot_merge_is_counted_as_wrong()
    {
        var services = new FakeBoardServices();

        new MoveConsequences(services).Refused();

        Assert.Equal(1, services.Wrong);
    }

    /// <summary>
    /// Index and Value are written out for the kinds listed here; others, such as Rating, come out
    /// as the bare name.
    /// </summary>
    private static string Describe(IReadOnlyList<Moment> moments) =>
        string.Join(", ", moments.Select(m => m.Kind switch
        {
            MomentKind.Unlock or MomentKind.DoubleOffer or MomentKind.Combo => $"{m.Kind} {m.Index} {m.Value}",
            MomentKind.NewBlock or MomentKind.RetiredBlock => $"{m.Kind} {m.Index}",
            _ => m.Kind.ToString(),
        }));
}

/// <summary>The board's services as a record of what was asked of them.</summary>
internal sealed class FakeBoardServices : IBoardServices
{
    public readonly List<string> Given = new();
    public readonly List<int> Made = new();
    public int Count, Wrong, Combo, Highest, Banners, Prompts;

    public void CountMadeBlock(int index) => Made.Add(index);
    /// <summary>
    /// Count answers for the banner's index alone; a rule that asked about another index would get
    /// 0.
    /// </summary>
    public int CountOf(int index) => index == Economy.BannerCountIndex ? Count : 0;
    public void CountWrongChain() => Wrong++;
    public void CountCombo(int length) => Combo = Math.Max(Combo, length);
    public void RecordHighest(int index) => Highest = index;
    public int PlayTimes { get; set; }
    /// <summary>
    /// The award is left out, so expected strings hold just the amount and the reason.
    /// </summary>
    public void GiveDiamonds(int amount, string reason, string award) => Given.Add(amount + " " + reason);
    public int RatePopMode { get; set; } = 1;
    public int BannerOptMode { get; set; } = 1;
    public int BannerOptValue { get; set; } = 1;
    public bool Rated { get; set; }
    public void ShowBanner() => Banners++;
    public void OpenRating(bool fromQueue) => Prompts++;
    /// <summary>
    /// From here down nothing is recorded, and null is returned where a result is due, so the rules
    /// run without a view.
    /// </summary>
    public void OpenMilestone<T>(int targetIndex, int optional = -1, Callback<int>? answered = null) where T : UITipUpdateBlock { }
    public void BoardRecordChanged() { }
    public void PlayChainStep(int length) { }
    public void PlayMerge() { }
    public void Vibrate() { }
    public void PlaySmash() { }
    public void PlaySwap() { }
    public RectTransform? FloatLayer => null;
    public void PlayCombo(int length, RectTransform parent, Vector3 start) { }
    public void PlaySlogan(RectTransform parent) { }
    public void FlyReward(int amount, RectTransform parent, Vector3 from, Vector3 to, Callback landed) { }
    public Sequence? HammerStrike(Vector3 target) => null;
    public Tween? HammerBack() => null;
}
