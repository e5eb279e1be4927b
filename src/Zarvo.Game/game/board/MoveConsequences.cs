using Vek;

namespace Zarvo.Game;

/// <summary>What a move sets off besides the board itself, in the order the presentation shows it.</summary>
public enum MomentKind
{
    /// <summary>A new highest block: <see cref="Moment.Index"/> is its index, <see cref="Moment.Value"/> the diamonds given.</summary>
    Unlock,

    /// <summary>The rating prompt, behind the unlock.</summary>
    Rating,

    /// <summary>A second block at the record: the offer to double <see cref="Moment.Value"/> (a block id) to <see cref="Moment.Index"/> + 1.</summary>
    DoubleOffer,

    /// <summary>The spawn range took in <see cref="Moment.Index"/>.</summary>
    NewBlock,

    /// <summary>The spawn range let go of <see cref="Moment.Index"/>.</summary>
    RetiredBlock,

    /// <summary>The blocks that held the retired value leave and fall in anew.</summary>
    RetiredBlocks,

    /// <summary>A long chain of <see cref="Moment.Index"/> blocks, with <see cref="Moment.Value"/> diamonds (maybe none).</summary>
    Combo,
}

public readonly record struct Moment(MomentKind Kind, int Index = 0, int Value = 0);

/// <summary>
/// The game's rules for what follows a move: records, rewards and their reports, the milestone dialogs, the
/// retired blocks, the combo, and the rating and banner moments. It reads a <see cref="MoveResult"/>, acts through
/// <see cref="IBoardServices"/> and lists the moments for the board to present; it draws nothing.
/// </summary>
public sealed class MoveConsequences
{
    private readonly IBoardServices services;
    private readonly List<Moment> moments = new(8);

    // The banner's "after N blocks of 1024" moment comes once a session.
    private bool countedBanner;

    public MoveConsequences(IBoardServices services) => this.services = services;

    /// <summary>A move (a merge or a doubling) is about to play: its length is counted, and the banner follows every move in mode 1.</summary>
    public void Started(MoveResult move)
    {
        services.CountCombo(move.ChainLength);
        if (services.BannerOptMode == 1) services.ShowBanner();
    }

    /// <summary>A chain merged at release: the block it made is counted.</summary>
    public void Merged(MoveResult move)
    {
        services.CountMadeBlock(move.MergedIndex);
        if (!countedBanner && services.BannerOptMode == 1 &&
            services.CountOf(Economy.BannerCountIndex) == services.BannerOptValue)
        {
            countedBanner = true;
            services.ShowBanner();
        }
    }

    /// <summary>The doubling offer was taken: the doubled block is counted as made, and the banner follows the count in mode 1.</summary>
    public void Doubled(MoveResult move)
    {
        services.CountMadeBlock(move.MergedIndex);
        if (services.BannerOptMode == 1 && services.CountOf(Economy.BannerCountIndex) == services.BannerOptValue)
            services.ShowBanner();
    }

    /// <summary>A chain let go of that could not merge.</summary>
    public void Refused() => services.CountWrongChain();

    /// <summary>
    /// The merge has landed and the board has settled its record (<see cref="Map.Settle"/>): rewards are given now,
    /// and the moments returned, in order, are what the board presents. The list is reused by the next move.
    /// </summary>
    public IReadOnlyList<Moment> Landed(MoveResult move)
    {
        moments.Clear();
        var (index, times) = move.NewHighest;
        if (index > 0) services.RecordHighest(index);
        if (index >= Economy.MilestoneIndex)
        {
            if (times == 1)
            {
                var reward = Economy.UnlockReward(index);
                services.GiveDiamonds(reward, "unlock new block reward", awardKey.new_block);
                moments.Add(new Moment(MomentKind.Unlock, index, reward));
                if (services.RatePopMode == 1 && !services.Rated) moments.Add(new Moment(MomentKind.Rating));
            }
            else if (move.TopBlocks == 2)
            {
                moments.Add(new Moment(MomentKind.DoubleOffer, index, move.MergedId));
            }
        }
        if (move.RangeChanged)
        {
            moments.Add(new Moment(MomentKind.NewBlock, move.AddedIndex));
            moments.Add(new Moment(MomentKind.RetiredBlock, move.RetiredIndex));
            moments.Add(new Moment(MomentKind.RetiredBlocks));
        }
        var n = move.ChainLength;
        if (n > Economy.ComboLabelAbove)
        {
            var reward = Economy.ComboReward(n);
            if (reward > 0) services.GiveDiamonds(reward, "combo reward", awardKey.combo);
            moments.Add(new Moment(MomentKind.Combo, n, reward));
        }
        return moments;
    }

    /// <summary>The board has dropped in: the rating prompt in modes 0 and 2, the banner in mode 2.</summary>
    public void DroppedIn()
    {
        var rated = services.Rated;
        var playTimes = services.PlayTimes;
        var mode = services.RatePopMode;
        if ((mode == 0 && !rated) || (mode == 2 && playTimes == 1 && !rated)) services.OpenRating(fromQueue: false);
        if (services.BannerOptMode == 2 && playTimes + 1 == services.BannerOptValue) services.ShowBanner();
    }
}
