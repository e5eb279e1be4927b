using System.Collections;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The merge as the board plays it, kept by its block and run again for every merge: the last block pops up
/// with the result; the others are picked up, carried along the drawn path over the board, gone on arrival.
/// A routine: each step waits until its leg has ended on the clock.
/// </summary>
public sealed class MergeFlight : IEnumerator
{
    /// <summary>A chain block is picked up at once; it starts to fly this long after the merge begins.</summary>
    public const double Delay = 0.4;

    /// <summary>Seconds the flight along the whole drawn path lasts, however many legs it has.</summary>
    public const double Seconds = 0.3;

    private const double TimeSlack = 1e-5;

    private readonly ItemBlock block;
    private readonly WaitUntil legEnded;
    private int step;
    private double flightStart;
    private double resumeAt;
    private int legs;
    private int leg;

    public MergeFlight(ItemBlock block)
    {
        this.block = block;
        legEnded = new WaitUntil(LegEnded);
    }

    public object? Current => legEnded;

    /// <summary>Ready to play again, as the chain's last block or as one carried into it.</summary>
    public MergeFlight For(bool last)
    {
        step = last ? -1 : 0;
        return this;
    }

    public bool MoveNext()
    {
        var b = block;
        switch (step)
        {
            case -1:
                b.PopResult();
                step = 3;
                return false;
            case 0:
                b.PickUp();
                // Every leg is timed from the start on the clock, not from the frame it resumed in: waits end on
                // whole frames, and for long chains those roundings added up past the moment the board moves
                // the blocks again, so the flight cancelled the fall.
                flightStart = World.Clock.Time + Delay;
                resumeAt = flightStart;
                step = 1;
                return true;
            case 1:
                var paths = b.paths;
                if (paths is null || paths.Count == 0) return Arrive();
                legs = paths.Count;
                leg = 0;
                b.ShrinkWhileCarried();
                step = 2;
                return Fly();
            case 2:
                leg++;
                if (leg < legs) return Fly();
                b.paths?.Clear();
                return Arrive();
            default:
                return false;
        }
    }

    private bool Fly()
    {
        var now = World.Clock.Time;
        var span = Seconds / legs;
        // Legs shorter than a frame are over already: head for the first waypoint still ahead.
        while (leg < legs - 1 && flightStart + (leg + 1) * span <= now + TimeSlack) leg++;
        var end = flightStart + (leg + 1) * span;
        block.FlyTo(block.paths![leg], (float)Math.Max(0.0, end - now));
        resumeAt = end;
        return true;
    }

    private bool Arrive()
    {
        block.EndFlight();
        step = 3;
        return false;
    }

    private bool LegEnded() => World.Clock.Time >= resumeAt - TimeSlack;

    public void Reset() => step = 0;
}
