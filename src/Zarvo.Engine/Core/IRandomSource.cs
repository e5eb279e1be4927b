namespace Zarvo.Engine;

/// <summary>The engine's uniform random source; injected so tests and the simulator can seed it.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform float in [0, 1).</summary>
    float Value();
}

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random random;

    public SystemRandomSource() => random = new Random();

    public SystemRandomSource(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Value() => random.NextSingle();
}
