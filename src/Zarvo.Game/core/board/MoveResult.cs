namespace Zarvo.Game;

/// <summary>
/// What one move did to the board, filled by <see cref="Map"/> and read by the rules that follow and by the
/// presentation. Kept and filled again for every move, so a move allocates nothing.
/// </summary>
/// <remarks>
/// A move settles in two steps. <see cref="Map.Merge"/> fills the chain half at release (the merged block and
/// its value, the moved and refilled blocks); <see cref="Map.Settle"/> fills the record half when the merge
/// lands (the new highest pair, the spawn-range change and the blocks it retired, out of moves).
/// </remarks>
public sealed class MoveResult
{
    /// <summary>The chain as let go of; its last block holds the result.</summary>
    public readonly List<int> Chain = new(40);

    /// <summary>Blocks the merge moved or refilled.</summary>
    public readonly List<int> Moved = new(40);

    /// <summary>Blocks the range change replaced (they held a retired value), then the blocks it moved.</summary>
    /// <remarks>Empty until a range change first needs them: most moves never do.</remarks>
    public readonly List<int> Retired = new();
    public readonly List<int> RetiredMoved = new();

    public int MergedId;
    public int MergedIndex;
    public int ChainLength => Chain.Count;

    /// <summary>The record after this block: (index, times made since it became the highest), or (0, 0) below it.</summary>
    public (int Index, int Times) NewHighest;

    /// <summary>Blocks on the board at the record value once it is a milestone (512 or more).</summary>
    public int TopBlocks;

    /// <summary>The spawn range moved up: its new highest and retired values.</summary>
    public bool RangeChanged;
    public int AddedIndex;
    public int RetiredIndex;

    public bool OutOfMoves;

    /// <summary>Empties both halves for the next move.</summary>
    public void Clear()
    {
        Chain.Clear();
        Moved.Clear();
        MergedId = -1;
        MergedIndex = 0;
        ClearSettled();
    }

    internal void ClearSettled()
    {
        Retired.Clear();
        RetiredMoved.Clear();
        NewHighest = (0, 0);
        TopBlocks = 0;
        RangeChanged = false;
        AddedIndex = 0;
        RetiredIndex = 0;
        OutOfMoves = false;
    }
}
