/*
 * Describes rewards as a type code with a count, and makes them from fixed builders, from text or
 * by random draw. The codes in RewardType tie it together: the builders and the parser store them,
 * the icon lookup reads them, and merging compares them. Rewards are mutable objects, and merging
 * changes counts in place, so it matters who else holds one.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The reward type codes and the sprite that shows each.</summary>
public static class RewardType
{
    /// <summary>
    /// No code may be 0, because ParseRewardList takes a type of 0 as unreadable and drops the
    /// piece.
    /// </summary>
    public const int Coin = 10000;
    public const int Prop = 10100;
    public const int Prop_Hint = 10101;
    public const int Prop_Rollback = 10102;
    public const int Prop_Shuffle = 10103;
    public const int Prop_Package = 10104;

    /// <summary>
    /// Any code without a case, Prop included, logs an error and gives null, so callers must be
    /// ready for no sprite name.
    /// </summary>
    public static string? GetIcon(int type)
    {
        switch (type)
        {
            case Coin: return "img_icon_small";
            case Prop_Hint: return "Img_PropHint_small";
            case Prop_Rollback: return "Img_PropBack_small";
            case Prop_Shuffle: return "Img_Shuffle_small";
            case Prop_Package: return "Img_Prop_small";
            default:
                Log.Error("Reward GetIcon wrong.");
                return null;
        }
    }
}

/// <summary>One reward: a <see cref="RewardType"/> code and a count.</summary>
public class DataReward
{
    public int type;
    public int count;

    public DataReward() { }

    public DataReward(int type, int count)
    {
        this.type = type;
        this.count = count;
    }

    /// <summary>
    /// Looked up on each read, so it follows a changed type, and an unknown type logs again each
    /// time.
    /// </summary>
    public string? icon => RewardType.GetIcon(type);

    /// <summary>
    /// Rewards written as "type_count" pieces joined by "|". Pieces that are not two parts, or whose type is 0, are
    /// skipped; null for an empty text.
    /// </summary>
    public static List<DataReward>? ParseRewardList(string? rewards)
    {
        if (string.IsNullOrEmpty(rewards))
        {
            VekLog.Warning("ParseRewards error ! rewards is null or empty!");
            return null;
        }
        // From here on the result is a list, perhaps an empty one; null is kept for missing text.
        var list = new List<DataReward>();
        foreach (var piece in rewards.Split('|'))
        {
            // "10000_50|10101_2|7" gives 50 coins and 2 hints; the last piece has one part and is
            // skipped.
            var parts = piece.Split('_');
            if (parts.Length != 2) continue;
            var type = Utils.ParserInt(parts[0], 0);
            if (type == 0) continue;
            // A count of 0 is kept; only the type decides whether a piece is dropped.
            list.Add(new DataReward(type, Utils.ParserInt(parts[1], 0)));
        }
        if (list.Count == 0) VekLog.Warning("ParseRewards error! rewards fromat error!");
        return list;
    }
}

public class DataRewardPack
{
    public int type;
    public List<DataReward> rewards = new();
}

/// <summary>Builders of rewards and reward packs.</summary>
public static class DataRewardConfig
{
    public static DataReward DefineReward(int type, int count) => new(type, count);

    /// <summary>
    /// The pack holds the given list itself, so later changes to that list show in the pack.
    /// </summary>
    public static DataRewardPack DefineRewardPack(int type, List<DataReward> rewardList) => new() { type = type, rewards = rewardList };

    public static DataReward Coins(int count) => DefineReward(RewardType.Coin, count);

    public static DataReward PropHint(int count) => DefineReward(RewardType.Prop_Hint, count);

    public static DataReward PropRollBack(int count) => DefineReward(RewardType.Prop_Rollback, count);

    public static DataReward PropShuffle(int count) => DefineReward(RewardType.Prop_Shuffle, count);

    public static List<DataReward> PropPack1(int count) => new() { PropHint(count), PropRollBack(count), PropShuffle(count) };
}

public static class DataRandomRewards
{
    /// <summary>
    /// <paramref name="rewardAmount"/> draws of coins (100 to 199) or one of the three props, merged by type.
    /// The two other amounts are not used.
    /// </summary>
    public static List<DataReward> GetRandomRewards(int rewardAmount, int coinsAmount, int propAmount = 1)
    {
        var list = new List<DataReward>();
        var random = World.Random;
        // An amount of zero or less gives an empty list.
        for (var i = 0; i < rewardAmount; i++)
        {
            // The upper bound is exclusive, so the draw is 0 to 3 and the last arm takes 3. Coins
            // draw a second number from the shared generator.
            var reward = random.Range(0, 4) switch
            {
                0 => DataRewardConfig.Coins(random.Range(100, 200)),
                1 => DataRewardConfig.PropHint(1),
                2 => DataRewardConfig.PropRollBack(1),
                _ => DataRewardConfig.PropShuffle(1),
            };
            AddToRewardList(list, reward);
        }
        return list;
    }

    /// <summary>
    /// Draws of 120 and 150 coins become one entry of 270. The first reward of a type is added as
    /// the object itself, so later merges change that same object.
    /// </summary>
    public static void AddToRewardList(List<DataReward> list, DataReward reward)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].type != reward.type) continue;
            list[i].count += reward.count;
            return;
        }
        list.Add(reward);
    }
}
