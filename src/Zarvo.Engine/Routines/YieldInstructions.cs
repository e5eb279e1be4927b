namespace Zarvo.Engine;

/// <summary>Yielded from a routine: resume on the first frame whose world clock has moved on by the given seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;

    public float Seconds { get; }
}

/// <summary>Yielded from a routine: resume on the first later frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Yielded from a routine: resume on the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
