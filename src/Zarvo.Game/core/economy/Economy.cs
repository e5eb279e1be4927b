namespace Zarvo.Game;

/// <summary>
/// Every diamond the game gives or asks for, and the thresholds that decide when: one file to tune the economy.
/// Indices are powers of two (index 9 is 512, 10 is 1024, 11 is 2048).
/// </summary>
public static class Economy
{
    // Milestones.

    /// <summary>The lowest index that counts as a milestone block (512): it is marked, and a new one is rewarded.</summary>
    public const int MilestoneIndex = 9;

    /// <summary>The block whose count drives the banner's "after N blocks" mode (1024).</summary>
    public const int BannerCountIndex = 10;

    /// <summary>Diamonds for a block of 1024 made for the first time; one more for every step above it, one fewer below.</summary>
    public const int BaseUnlockReward = 30;

    /// <summary>Diamonds for a new highest block of this index.</summary>
    public static int UnlockReward(int index) => BaseUnlockReward + (index - 10);

    /// <summary>Doubling a second block at the record costs this at 512, and 10 more for every step above.</summary>
    public const int BaseDoubleCost = 250;

    /// <summary>Diamonds to double a block of that index; 0 below 512.</summary>
    public static int DoubleBlockCost(int index) => index < MilestoneIndex ? 0 : (index - MilestoneIndex) * 10 + BaseDoubleCost;

    // Chains.

    /// <summary>Chains longer than this show the combo label.</summary>
    public const int ComboLabelAbove = 5;

    /// <summary>Chains longer than this are rewarded as well.</summary>
    public const int ComboRewardAbove = 7;

    /// <summary>Diamonds for 3 × (n div 6)² for chains of 8 or more; none below.</summary>
    public static int ComboReward(int n) => n > ComboRewardAbove ? 3 * (n / 6) * (n / 6) : 0;

    // Prices.

    /// <summary>Hammer and swap (also the rescue when no move is left) cost this up to 2048.</summary>
    public const int BasePropCost = 150;

    /// <summary>The stored price of either prop at the given highest index: 150 up to 2048, then 20 per index above 6.</summary>
    public static int PropCostFor(int index) => index <= 11 ? BasePropCost : 20 * index - 120;

    /// <summary>A head start costs this many diamonds per step above the fresh start.</summary>
    public const int HeadStartPriceStep = 100;

    /// <summary>Head-start tile k: the fresh start (index 1, free) for 0, else index k + 9 for 100 × k diamonds.</summary>
    public static (int Index, int Price) HeadStartTile(int k) => k == 0 ? (1, 0) : (k + 9, HeadStartPriceStep * k);

    /// <summary>Diamonds a watched video gives, from home or the game screen.</summary>
    public const int VideoDiamonds = 120;
}
