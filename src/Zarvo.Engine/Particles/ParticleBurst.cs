using System.Numerics;

namespace Zarvo.Engine;

/// <summary>One live particle of a burst.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;

    public readonly float Progress => Life <= 0f ? 1f : MathF.Min(1f, Age / Life);
}

/// <summary>
/// Emits bursts of particles at a point: each gets a life, a speed and a direction within the spread,
/// falls with gravity, and fades from the start to the end colour and size over its life. The pool has a
/// fixed capacity (extra particles in a full pool are dropped) and nothing is allocated per frame.
/// Positions are in whatever space the caller emits in; <see cref="Draw"/> maps them to the screen.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int alive;

    public int capacity = 256;
    public float lifeMin = 0.5f;
    public float lifeMax = 1f;
    public float speedMin = 100f;
    public float speedMax = 300f;

    /// <summary>Centre direction in degrees (0 is +x, 90 is +y) and the full width of the fan around it.</summary>
    public float angle = -90f;
    public float spread = 360f;

    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public float startSize = 12f;
    public float endSize = 4f;
    public Vector2 gravity = new(0f, 600f);

    public int AliveCount => alive;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Emits up to count particles; returns how many fitted in the pool.</summary>
    public int Emit(Vector2 position, int count)
    {
        EnsurePool();
        var random = World.Random;
        var emitted = 0;
        while (emitted < count && alive < particles.Length)
        {
            var direction = (angle + (random.Value() - 0.5f) * spread) * (MathF.PI / 180f);
            var speed = speedMin + (speedMax - speedMin) * random.Value();
            particles[alive++] = new Particle
            {
                Position = position,
                Velocity = new Vector2(MathF.Cos(direction), MathF.Sin(direction)) * speed,
                Age = 0f,
                Life = MathF.Max(0.001f, lifeMin + (lifeMax - lifeMin) * random.Value()),
            };
            emitted++;
        }
        return emitted;
    }

    public void Clear() => alive = 0;

    /// <summary>Makes the pool now rather than at the first burst, so playing the effect later allocates nothing.</summary>
    public void Reserve() => EnsurePool();

    /// <summary>Moves every particle on by dt and drops the ones whose life is over.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life - 1e-5f)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    public float SizeAt(in Particle p) => startSize + (endSize - startSize) * p.Progress;

    /// <summary>Draws each particle as a circle of its size (the diameter) at the point the transform gives.</summary>
    public void Draw(IRenderer renderer, Func<Vector2, Vector2>? toScreen = null, float sizeScale = 1f)
    {
        for (var i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            var center = toScreen is null ? p.Position : toScreen(p.Position);
            var radius = SizeAt(p) * 0.5f * sizeScale;
            if (radius > 0f) renderer.FillCircle(center, radius, ColorAt(p));
        }
    }

    protected override void OnEnable() => ParticleSimulation.Instance.Add(this);

    protected override void OnDisable() => ParticleSimulation.Remove(this);

    protected override void OnDestroy() => ParticleSimulation.Remove(this);

    private void EnsurePool()
    {
        var size = Math.Max(1, capacity);
        if (particles.Length == size) return;
        var resized = new Particle[size];
        alive = Math.Min(alive, size);
        Array.Copy(particles, resized, alive);
        particles = resized;
    }
}

/// <summary>Steps every enabled burst once per frame, after tweens and routines.</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    public const int SystemOrder = 300;

    private static ParticleSimulation? instance;
    private readonly List<ParticleBurst> bursts = new(8);

    static ParticleSimulation() => World.OnReset(() => instance = null);

    private ParticleSimulation() { }

    public static ParticleSimulation Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new ParticleSimulation();
                World.AddSystem(instance);
            }
            return instance;
        }
    }

    public int Order => SystemOrder;

    public int Count => bursts.Count;

    internal void Add(ParticleBurst burst)
    {
        if (!bursts.Contains(burst)) bursts.Add(burst);
    }

    internal static void Remove(ParticleBurst burst) => instance?.bursts.Remove(burst);

    public void Tick(IClock clock)
    {
        var dt = clock.DeltaTime;
        for (var i = 0; i < bursts.Count; i++) bursts[i].Simulate(dt);
    }
}
