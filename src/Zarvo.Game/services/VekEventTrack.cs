namespace Vek;

/// <summary>Names of the assets passed to the asset hooks.</summary>
public static class AssetKey
{
    public static readonly string diamond = "diamond";
    public static readonly string prop_smash = "prop_smash";
    public static readonly string prop_exchange = "prop_exchange";
}

/// <summary>Kinds of award passed to the award hook.</summary>
public static class awardKey
{
    public static readonly string daily = "daily_login";
    public static readonly string new_block = "new_block";
    public static readonly string combo = "combo";
}

/// <summary>The game's analytics entry points; the asset and award hooks send nothing.</summary>
public static class VekEventTrack
{
    public static void AssetGet(string assetName, string changeReason, int changeAmount, int amountAfter) { }

    public static void AssetCost(string assetName, string changeReason, int changeAmount, int amountAfter) { }

    public static void AwardGet(string awardType, string[] assetGetIdList, int[] assetGetAmount) { }
}
