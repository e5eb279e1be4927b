using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>Process-wide spawn weights; the probability panel may edit them at run time.</summary>
public static class ProbabilityClass
{
    private static readonly int[] defaultProbabilitys = { 10, 15, 15, 10, 10, 10 };

    /// <summary>How the probability panel lists the weights; no effect on the board.</summary>
    public static int mode = 1;

    /// <summary>Weight of each position of the board's spawn list, lowest spawnable value first.</summary>
    public static int[] probabilitys = (int[])defaultProbabilitys.Clone();

    /// <summary>Bonus weight for values produced by the previous refill.</summary>
    public static int extraProbability = 1;

    static ProbabilityClass() => World.OnReset(() =>
    {
        mode = 1;
        probabilitys = (int[])defaultProbabilitys.Clone();
        extraProbability = 1;
    });
}
