namespace Zarvo.Game;

/// <summary>The part of a board's state saved besides its values: spawn range and milestone pair.</summary>
public sealed class DataSource
{
    /// <summary>Item1: highest index that can spawn. Item2: lowest (right after a range change: the retired index).</summary>
    public (int Item1, int Item2) indexRange = (6, 1);

    /// <summary>Item1: highest index made on this board. Item2: how often it was made since it became the highest.</summary>
    public (int Item1, int Item2) maxIndex = (1, 0);

    /// <summary>Top of the first spawn range; no range the rules make ends lower.</summary>
    public const int FirstRangeTop = 6;

    /// <summary>Widest range the rules make (top minus bottom): a game from a chosen block spawns from seven values.</summary>
    public const int WidestRange = 6;

    /// <summary>Narrowest range the rules make: six values.</summary>
    public const int NarrowestRange = 5;

    /// <summary>Highest block index that can exist: two blocks of the last named value make "∞".</summary>
    public static int HighestBlockIndex => CalculatorZarvo.MaxPow2n + 1;

    public DataSource() { }

    /// <summary>
    /// The nearest range the rules can make: the top within <see cref="FirstRangeTop"/>…601 and the bottom 5 or 6
    /// below it (5 when it was anything else). A stored range can hold anything; the spawn list is built from it.
    /// </summary>
    public static (int Item1, int Item2) SoundRange((int Item1, int Item2) range)
    {
        var top = Math.Clamp(range.Item1, FirstRangeTop, CalculatorZarvo.MaxPow2n);
        var bottom = range.Item2;
        if (bottom < top - WidestRange || bottom > top - NarrowestRange) bottom = top - NarrowestRange;
        return (top, bottom);
    }

    /// <summary>The nearest milestone pair that can exist: a highest block of 1…∞, a count of 0 or more.</summary>
    public static (int Item1, int Item2) SoundMaxIndex((int Item1, int Item2) maxIndex) =>
        (Math.Clamp(maxIndex.Item1, 1, HighestBlockIndex), Math.Max(maxIndex.Item2, 0));

    public DataSource((int, int) indexRange, (int, int) maxIndex)
    {
        this.indexRange = indexRange;
        this.maxIndex = maxIndex;
    }
}
