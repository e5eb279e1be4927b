namespace Zarvo.Game;

/// <summary>The game in progress and its figures, stored under <see cref="DataConfig.Prefs_DataGame"/>.</summary>
public sealed class DataGame
{
    public double score = 0;

    /// <summary>Index of every cell, [row, column]; null when no board is saved.</summary>
    public int[,]? numMap = null;

    public DataSource dataSource = new();
    public double bestScore = 0;

    /// <summary>True until a game has been saved into the record.</summary>
    public bool newData = true;

    public DataGameAnalyticsInfo dataAnalytics = new();

    /// <summary>
    /// Keeps copies: the board goes on changing after it is saved. The record's own grid and pair are filled again
    /// when they fit, so saving after every move allocates nothing.
    /// </summary>
    public void SetData(double score, int[,]? numMap, DataSource? dataSource)
    {
        this.score = score;
        if (numMap is null) this.numMap = null;
        else if (this.numMap is { } own && !ReferenceEquals(own, numMap) && own.GetLength(0) == numMap.GetLength(0) && own.GetLength(1) == numMap.GetLength(1))
            Array.Copy(numMap, own, numMap.Length);
        else if (!ReferenceEquals(this.numMap, numMap)) this.numMap = (int[,])numMap.Clone();
        if (dataSource is null) this.dataSource = new DataSource();
        else if (ReferenceEquals(this.dataSource, dataSource)) { }
        else (this.dataSource.indexRange, this.dataSource.maxIndex) = (dataSource.indexRange, dataSource.maxIndex);
        newData = false;
    }
}
