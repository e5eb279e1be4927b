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

    /// <summary>Keeps copies: the board goes on changing after it is saved.</summary>
    public void SetData(double score, int[,]? numMap, DataSource? dataSource)
    {
        this.score = score;
        this.numMap = numMap is null ? null : (int[,])numMap.Clone();
        this.dataSource = dataSource is null ? new DataSource() : new DataSource(dataSource.indexRange, dataSource.maxIndex);
        newData = false;
    }
}
