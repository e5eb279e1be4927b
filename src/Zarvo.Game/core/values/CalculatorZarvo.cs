using System.Numerics;
using Vek;

namespace Zarvo.Game;

/// <summary>
/// Everything about block values apart from the board: the short text of a value, the spawn-range
/// schedule, the merge arithmetic, the doubling price and the achievement tally key. A value is
/// handled as its exponent ("power" or "index" n stands for 2^n).
/// </summary>
public static class CalculatorZarvo
{
    public static readonly string[] scientificNotationStr = BuildSuffixes();
    public static readonly int MaxPow2n = 601;
    public static readonly int MinDoubleBlockId = Economy.MilestoneIndex;
    public static readonly int MinDoubleBlockCost = Economy.BaseDoubleCost;
    public static readonly string infinityStr = "∞";
    public static readonly List<int> notationFlagPowerList = new();
    public static readonly Dictionary<int, string> displayDict = new();

    // Tier list: one entry per power from 1024 up, so 1024 counts toward "K", 2048 toward "M" and
    // so on; closed by MaxPow2n + 1.
    private const int FirstFlagPower = 10;

    static CalculatorZarvo()
    {
        for (var p = 1; p <= MaxPow2n; p++)
        {
            displayDict[p] = BuildText(p);
            if (p >= FirstFlagPower) notationFlagPowerList.Add(p);
        }
        notationFlagPowerList.Add(MaxPow2n + 1);
    }

    public static string InfinityStr => infinityStr;

    public static string[] ScientificNotationStr => scientificNotationStr;

    /// <summary>The text shown on a block of that power.</summary>
    public static string DisplayStr(int powerId)
    {
        if (powerId > MaxPow2n) return infinityStr;
        if (displayDict.TryGetValue(powerId, out var text)) return text;
        VekLog.Warning("Display not found! power: " + powerId);
        return "";
    }

    /// <summary>(add index, delete index) of the spawn range a new block of that power calls for, or (0, 0).</summary>
    public static (int, int) GetNewBlockIds(int powerId)
    {
        if (powerId <= 10 || powerId > MaxPow2n) return (0, 0);
        if (powerId <= 13) return (7, 1);
        if (powerId <= 16) return (8, 2);
        return (powerId - 9, powerId - 15);
    }

    /// <summary>Exponent of the smallest power of two not below the sum of 2^p over the entries.</summary>
    public static int CalculatePower(int[]? powerIds) =>
        powerIds == null ? 0 : CalculatePower2(powerIds, powerIds.Length);

    /// <summary>
    /// The same, computed relative to the entries themselves so the sum stays small for chains of
    /// large values. Exact (integer) for any input; the answer is the same as the absolute form.
    /// </summary>
    public static int CalculatePower2(int[]? powerIds) =>
        powerIds == null ? 0 : CalculatePower2(powerIds, powerIds.Length);

    /// <summary>The merge power of the first <paramref name="count"/> entries; allocation-free for board chains.</summary>
    public static int CalculatePower2(int[] powerIds, int count)
    {
        if (count <= 0) return 0;
        int min = powerIds[0], max = powerIds[0];
        for (var i = 1; i < count; i++)
        {
            var p = powerIds[i];
            if (p < min) min = p;
            if (p > max) max = p;
        }

        // S = sum of 2^(p - min) is an integer; the result is min + ceil(log2 S) = min + bitlength(S - 1).
        // It fits 64 bits when every term and the count of terms do; otherwise fall back to BigInteger.
        var spread = (long)max - min;
        if (spread + BitLength((ulong)count) <= 63)
        {
            ulong sum = 0;
            for (var i = 0; i < count; i++) sum += 1UL << (powerIds[i] - min);
            return min + BitLength(sum - 1);
        }

        var big = BigInteger.Zero;
        for (var i = 0; i < count; i++) big += BigInteger.One << (int)((long)powerIds[i] - min);
        return min + (int)(big - BigInteger.One).GetBitLength();
    }

    public static double CalculateResult(int[]? powerIds) => CalculateResult(CalculatePower(powerIds));

    public static double CalculateResult2(int[]? powerArray) => CalculateResult(CalculatePower2(powerArray));

    /// <summary>The value of one block of that power, used as its score.</summary>
    public static double CalculateResult(int powerId) => Math.Pow(2, powerId);

    /// <summary>Diamonds to double a block of that power; 0 below 512.</summary>
    public static int DoubleBlockCost(int powerId) => Economy.DoubleBlockCost(powerId);

    /// <summary>The achievement tally key of a made block, or "" when it counts toward none.</summary>
    public static string GetFlagStrByPower(int powerId)
    {
        var list = notationFlagPowerList;
        if (powerId < list[0]) return "";
        var position = 1;
        while (true)
        {
            if (position >= list.Count) return infinityStr;
            if (list[position] > powerId) break;
            position++;
        }

        // Past the last suffix (powers of 70 and up) the block counts toward the last key.
        var suffix = position - 1;
        return suffix < scientificNotationStr.Length ? scientificNotationStr[suffix] : infinityStr;
    }

    private static int BitLength(ulong value) => 64 - BitOperations.LeadingZeroCount(value);

    private static string[] BuildSuffixes()
    {
        var suffixes = new string[60];
        suffixes[0] = "K";
        suffixes[1] = "M";
        suffixes[2] = "B";
        for (var i = 0; i < 26; i++) suffixes[3 + i] = ((char)('a' + i)).ToString();
        for (var i = 0; i < 26; i++) suffixes[29 + i] = "a" + (char)('a' + i);
        for (var i = 0; i < 5; i++) suffixes[55 + i] = "b" + (char)('a' + i);
        return suffixes;
    }

    private static string BuildText(int p)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (p <= 13) return (1 << p).ToString(inv);
        if (p <= 19) return string.Format(inv, "{0}{1}", 1 << (p - 10), scientificNotationStr[0]);
        var t = (p - 20) / 10;
        var r = (p - 20) % 10;
        return string.Format(inv, "{0}{1}", 1 << r, scientificNotationStr[t + 1]);
    }
}
