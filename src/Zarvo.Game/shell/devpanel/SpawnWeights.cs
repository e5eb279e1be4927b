using Vek;

namespace Zarvo.Game;

/// <summary>The rule every spawn-weight edit passes: no weight below 0, and at least one above it.</summary>
public static class SpawnWeights
{
    public const string AllZeroMessage = "At least one weight must be above 0";

    /// <summary>The weight with negatives raised to 0.</summary>
    public static int Clamp(int weight) => Math.Max(0, weight);

    /// <summary>Whether the table can spawn anything: some weight above 0.</summary>
    public static bool CanSpawn(int[] weights)
    {
        for (var i = 0; i < weights.Length; i++)
            if (weights[i] > 0) return true;
        return false;
    }

    /// <summary>
    /// Puts the (clamped) weight at the position of the shared table; refused, with a warning and nothing changed,
    /// when it would leave every weight at 0 or the position is outside the table.
    /// </summary>
    public static bool TrySet(int position, int weight)
    {
        var table = ProbabilityClass.probabilitys;
        if (position < 0 || position >= table.Length)
        {
            VekLog.Warning("no spawn weight at position " + position);
            return false;
        }
        var candidate = (int[])table.Clone();
        candidate[position] = Clamp(weight);
        if (!CanSpawn(candidate))
        {
            VekLog.Warning("spawn weights refused: every weight would be 0");
            return false;
        }
        table[position] = candidate[position];
        return true;
    }

    /// <summary>Replaces the shared table with a copy of the (clamped) weights; refused when all would be 0.</summary>
    public static bool TryApply(int[] weights)
    {
        var candidate = new int[weights.Length];
        for (var i = 0; i < weights.Length; i++) candidate[i] = Clamp(weights[i]);
        if (candidate.Length == 0 || !CanSpawn(candidate))
        {
            VekLog.Warning("spawn weights refused: every weight would be 0");
            return false;
        }
        ProbabilityClass.probabilitys = candidate;
        return true;
    }
}
