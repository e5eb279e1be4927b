namespace Zarvo.Game;

/// <summary>The part of a board's state saved besides its values: spawn range and milestone pair.</summary>
public sealed class DataSource
{
    /// <summary>Item1: highest index that can spawn. Item2: lowest (right after a range change: the retired index).</summary>
    public (int Item1, int Item2) indexRange = (6, 1);

    /// <summary>Item1: highest index made on this board. Item2: how often it was made since it became the highest.</summary>
    public (int Item1, int Item2) maxIndex = (1, 0);

    public DataSource() { }

    public DataSource((int, int) indexRange, (int, int) maxIndex)
    {
        this.indexRange = indexRange;
        this.maxIndex = maxIndex;
    }
}
