/*
 * Times one 60 Hz tick of a single engine system under a steady load. Each setup is bound by
 * Target to one benchmark, resets the world, fills just that system and ends in WarmUp, which
 * fetches the clock and steps ten frames. The benchmark then advances that clock through Next and
 * ticks its system directly. Endless loops and very long lifetimes keep the load from running out.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;

namespace Zarvo.Bench;

/// <summary>One frame of the tween, routine and particle systems with a thousand of each running.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    /// <summary>
    /// A class, so the getters and setters work on one shared instance; static lambdas that take it
    /// as an argument need no closure.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public Vector2 Position;
    }

    [Params(1000)]
    public int Count;

    private IClock clock = null!;

    [GlobalSetup(Target = nameof(FrameOfTweens))]
    public void SetUpTweens()
    {
        World.Reset(new SystemRandomSource(1));
        for (var i = 0; i < Count; i++)
        {
            // Even tweens last from 0.5 s to 1.498 s, so they do not all turn round on the same
            // frame.
            var box = new Box();
            if ((i & 1) == 0)
                Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f + i * 0.001f)
                    .SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
            else
                Tween.To(box, static b => b.Position, static (b, v) => b.Position = v, new Vector2(10, 20), 0.7f)
                    .SetEase(Ease.InOutBack).SetLoops(-1);
        }
        WarmUp();
    }

    [GlobalSetup(Target = nameof(FrameOfSequences))]
    public void SetUpSequences()
    {
        World.Reset(new SystemRandomSource(1));
        // With Count at 1000 this makes 250 sequences of three tweens each, 750 tweens in all.
        for (var i = 0; i < Count / 4; i++)
        {
            var box = new Box();
            Tween.Sequence()
                .Append(Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.2f))
                .Join(Tween.To(box, static b => b.Position, static (b, v) => b.Position = v, Vector2.One, 0.3f))
                .AppendInterval(0.1f)
                .AppendCallback(static () => { })
                .Append(Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 0f, 0.2f))
                .SetLoops(-1);
        }
        WarmUp();
    }

    [GlobalSetup(Target = nameof(FrameOfRoutines))]
    public void SetUpRoutines()
    {
        World.Reset(new SystemRandomSource(1));
        // One wait object is shared by the routines, so a pass of Loop allocates none.
        var wait = new WaitForSeconds(0.05f);
        for (var i = 0; i < Count; i++) Routines.Start(Loop(wait));
        WarmUp();
    }

    [GlobalSetup(Target = nameof(FrameOfParticles))]
    public void SetUpParticles()
    {
        World.Reset(new SystemRandomSource(1));
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.capacity = Count;
        // A million seconds is about 60 million frames, so particles do not expire while being
        // measured.
        burst.lifeMin = burst.lifeMax = 1e6f;
        burst.Emit(Vector2.Zero, Count);
        WarmUp();
    }

    private static IEnumerator Loop(WaitForSeconds wait)
    {
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private void WarmUp()
    {
        clock = World.Clock;
        for (var i = 0; i < 10; i++) World.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameOfTweens() => TweenSystem.Instance.Tick(Next());

    [Benchmark]
    public void FrameOfSequences() => TweenSystem.Instance.Tick(Next());

    [Benchmark]
    public void FrameOfRoutines() => RoutineSystem.Instance.Tick(Next());

    [Benchmark]
    public void FrameOfParticles() => ParticleSimulation.Instance.Tick(Next());

    /// <summary>
    /// The cast needs World.Clock to be a FrameClock, as Advance is called on that type.
    /// </summary>
    private IClock Next()
    {
        ((FrameClock)clock).Advance(1f / 60f);
        return clock;
    }
}
