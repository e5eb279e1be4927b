namespace Zarvo.Game;

/// <summary>The game's fixed numbers and the names of its stored records.</summary>
public static class DataConfig
{
    /// <summary>Side of one block cell, set when the board is laid out.</summary>
    public static int blockSize = 0;

    public const int blockSpacing = 0;
    public const int replayMinIndex = 11;
    public const int RVDiamond = Economy.VideoDiamonds;
    public static readonly (int X, int Y) mapSize = (8, 5);
    public const int baseUnlockReward = Economy.BaseUnlockReward;

    public const string Prefs_DataPlayer = "DataPlayer";
    public const string Prefs_DataGame = "DataGame";
    public const string Prefs_DataAchieve = "DataAchieve";
    public const string Prefs_Setting = "DataSetting";
    public const string Prefs_DailyRewardSave = "DailyRewardSave";
}
