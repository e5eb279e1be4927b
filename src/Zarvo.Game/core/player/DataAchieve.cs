namespace Zarvo.Game;

/// <summary>Best score and block tallies, stored under <see cref="DataConfig.Prefs_DataAchieve"/>.</summary>
public sealed class DataAchieve
{
    /// <summary>Best score ever; the copy shown on screen.</summary>
    public double bestScore = 0;

    /// <summary>Made blocks per notation tier, one key per suffix then "∞".</summary>
    public Dictionary<string, int> notationDict = new();

    /// <summary>Made blocks per block index, over all games.</summary>
    public Dictionary<int, int> numDict = new();

    /// <summary>A first-run record: every tally key present at 0, in suffix order.</summary>
    public static DataAchieve Default()
    {
        var data = new DataAchieve();
        foreach (var suffix in CalculatorZarvo.ScientificNotationStr) data.notationDict[suffix] = 0;
        data.notationDict[CalculatorZarvo.InfinityStr] = 0;
        return data;
    }
}
