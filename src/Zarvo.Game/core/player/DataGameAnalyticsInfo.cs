namespace Zarvo.Game;

/// <summary>Figures of the current game, reported when it ends; fresh on every replay.</summary>
public sealed class DataGameAnalyticsInfo
{
    /// <summary>The game's score passed the previous best.</summary>
    public bool gameResult = false;

    /// <summary>Longest chain merged in this game.</summary>
    public int comboNum = 0;

    /// <summary>Releases that merged nothing.</summary>
    public int wrongCount = 0;

    public int useSmash = 0;
    public int useExchange = 0;

    /// <summary>Rewarded videos watched to double an unlock reward.</summary>
    public int watchAd = 0;

    /// <summary>Text of the highest block made in this game.</summary>
    public string maxNumber = "0";

    public int maxPow = 0;
    public bool isUseTool = false;
}
