using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The game's one weighted choice: the board's spawn draw and the ad core's choice of network use it.</summary>
public static class WeightedChoice
{
    /// <summary>
    /// Draws r uniformly in [0, total) and returns the position of the first weight whose running total is above r
    /// (at least r would hand every tie to the first); -1 when the weights add up to nothing, without a draw.
    /// </summary>
    public static int Pick(ReadOnlySpan<int> weights, IRandomSource random)
    {
        var total = 0;
        for (var i = 0; i < weights.Length; i++) total += weights[i];
        if (total <= 0) return -1;
        var r = random.Range(0, total);
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return -1;
    }
}
