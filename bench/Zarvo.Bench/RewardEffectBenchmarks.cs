using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Zarvo.Bench;

/// <summary>
/// Each reward effect for its whole life on the headless loop: the start (templates built, copies made) and
/// every 60 Hz frame until its last object is gone, drawing included. Empty frames of the same count are the
/// baseline, so the difference is what one effect costs.
/// </summary>
[MemoryDiagnoser]
public class RewardEffectBenchmarks
{
    private const int Frames = 150;
    private readonly EngineLoop loop = new();
    private readonly IdleInput input = new();
    private HeadlessRenderer renderer = null!;
    private RectTransform parent = null!;
    private readonly Vector3 from = new(360f, 500f, 0f);
    private readonly Vector3 to = new(600f, 1200f, 0f);

    [GlobalSetup]
    public void Setup()
    {
        World.Reset(new SystemRandomSource(7));
        renderer = new HeadlessRenderer(720, 1280);
        var canvas = new GameObject("Float");
        canvas.AddComponent<Canvas>();
        parent = canvas.rectTransform;
        RewardTemplates.Register();
        _ = AnimationManager.Instance;
        Run();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrames() => Run();

    [Benchmark]
    public void DiamondBurst()
    {
        AnimationManager.Instance!.PlayGetCoinAnimSmall(parent, from, to);
        Run();
    }

    [Benchmark]
    public void AmountBadge()
    {
        AnimationManager.Instance!.PlayGetRewardAnim(12, parent, from, to);
        Run();
    }

    [Benchmark]
    public void ComboAndSlogan()
    {
        AnimationManager.Instance!.PlayCombo(12, parent, from);
        AnimationManager.Instance!.PlaySlogan(parent);
        Run();
    }

    private void Run()
    {
        for (var i = 0; i < Frames; i++) loop.RunFrame(input, renderer, 1f / 60f);
    }

    private sealed class IdleInput : IInputSource
    {
        public void Poll(InputSnapshot snapshot) { }
    }
}
