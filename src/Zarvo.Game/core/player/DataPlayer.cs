namespace Zarvo.Game;

/// <summary>The player record, stored under <see cref="DataConfig.Prefs_DataPlayer"/>.</summary>
public sealed class DataPlayer
{
    public string name = "";
    public int avatorId = 0;

    /// <summary>Never negative.</summary>
    public int diamond = 350;

    /// <summary>Games started: the first and every replay.</summary>
    public int playTimes = 0;

    /// <summary>Highest block index ever made, over all games.</summary>
    public int maxIndex = 1;

    /// <summary>Kept with the player; the ad logic asks the host instead.</summary>
    public bool adsFree = false;

    public static DataPlayer Default() => new();
}
