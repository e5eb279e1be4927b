/*
 * Checks ParticleBurst through its public members: emission against a capacity, motion and expiry,
 * random ranges, drawing, and the effect of an inactive owner. Burst builds a component with a
 * fixed life, speed and direction so that expected values can be worked out by hand, and a test
 * overrides only the settings it studies. Time moves either through World.Step, which runs the
 * frame systems, or through Simulate called on the component itself. The world is static state, so
 * the constructor resets it before a test adds anything to it.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Particles;

public class ParticleBurstTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one begins with a random source
    /// seeded with 7 and draws the same numbers on every run.
    /// </summary>
    public ParticleBurstTests() => World.Reset(new SystemRandomSource(7));

    /// <summary>
    /// Only FillCircle records its call; the other drawing members do nothing, so a burst drawn
    /// with any other shape would leave Circles empty.
    /// </summary>
    private sealed class CircleRecorder : IRenderer
    {
        public readonly List<(Vector2 Center, float Radius, Color Color)> Circles = new();
        public int Width => 100;
        public int Height => 100;
        public void FillCircle(Vector2 center, float radius, Color color) => Circles.Add((center, radius, color));
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) { }
        public void FillRoundedRect(RectF rect, float radius, Color color) { }
        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { }
        public void FillRectRotated(RectF rect, Vector2 origin, float degrees, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color tint) { }
        public void DrawTextureNineSlice(TextureHandle texture, RectF destination, Vector4 borders, Color tint) { }
        public void DrawText(FontHandle font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color) { }
        public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size, float spacing) => Vector2.Zero;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// Equal minimum and maximum leave the random source no room, and angle 0 with spread 0 sends
    /// particles along +X at 100 units a second. The callback runs last, so its values win over
    /// these.
    /// </summary>
    private static ParticleBurst Burst(Action<ParticleBurst>? configure = null)
    {
        var burst = new GameObject("sparks").AddComponent<ParticleBurst>();
        burst.lifeMin = burst.lifeMax = 1f;
        burst.speedMin = burst.speedMax = 100f;
        burst.angle = 0f;
        burst.spread = 0f;
        burst.gravity = Vector2.Zero;
        configure?.Invoke(burst);
        return burst;
    }

    [Fact]
    public void A_full_pool_drops_the_extra_particles()
    {
        var burst = Burst(b => b.capacity = 10);
        // The first call takes 6 of the 10 slots, so the second can place only 4 of its 6 and
        // returns that number, not the number asked for.
        Assert.Equal(6, burst.Emit(Vector2.Zero, 6));
        Assert.Equal(4, burst.Emit(Vector2.Zero, 6));
        Assert.Equal(10, burst.AliveCount);
    }

    [Fact]
    public void Particles_fly_fall_and_die_at_the_end_of_their_life_in_the_frame_system()
    {
        var burst = Burst(b => b.gravity = new Vector2(0f, 100f));
        burst.Emit(new Vector2(10f, 20f), 3);
        for (var i = 0; i < 5; i++) World.Step(0.1f);
        var p = burst.Particles[0];
        Assert.Equal(10f + 50f, p.Position.X, 3);
        // Gravity changes the velocity before the position moves. After step n the fall speed is
        // 10n and the step adds n units, so five steps add 1+2+3+4+5 = 15 and Y ends at 35. Moving
        // first would give only 10.
        Assert.Equal(20f + 0.1f * 0.1f * 100f * (1 + 2 + 3 + 4 + 5), p.Position.Y, 3);
        // Nine steps bring the age to about 0.9 of the 1 second life, so all three are still
        // there; the tenth reaches the end and removes them together.
        for (var i = 0; i < 4; i++) World.Step(0.1f);
        Assert.Equal(3, burst.AliveCount);
        World.Step(0.1f);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Directions_stay_within_the_spread_and_lives_and_speeds_within_their_ranges()
    {
        var burst = Burst(b =>
        {
            b.angle = 90f;
            b.spread = 60f;
            b.speedMin = 50f;
            b.speedMax = 80f;
            b.lifeMin = 0.2f;
            b.lifeMax = 0.4f;
        });
        burst.Emit(Vector2.Zero, 200);
        foreach (var p in burst.Particles)
        {
            var degrees = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            // The spread is the full width of the cone, centred on the angle: 90 ± 30 gives 60 to
            // 120 degrees. The small margin absorbs rounding in Atan2 and Length.
            Assert.InRange(degrees, 60f - 1e-3f, 120f + 1e-3f);
            Assert.InRange(p.Velocity.Length(), 50f - 1e-3f, 80f + 1e-3f);
            Assert.InRange(p.Life, 0.2f, 0.4f);
        }
    }

    [Fact]
    public void Drawing_maps_positions_and_blends_colour_and_size_over_life()
    {
        var burst = Burst(b =>
        {
            b.startColor = new Color(1f, 0f, 0f, 1f);
            b.endColor = new Color(0f, 0f, 1f, 0f);
            b.startSize = 10f;
            b.endSize = 2f;
        });
        burst.Emit(Vector2.Zero, 1);
        // Half of the 1 second life moves the particle to X = 50, which the mapping turns into 50
        // * 2 + 5 = 105. The size is halfway from 10 to 2, so 6, and it is a diameter: the
        // circle's radius is 3.
        burst.Simulate(0.5f);
        var renderer = new CircleRecorder();
        burst.Draw(renderer, p => p * 2f + new Vector2(5f, 5f));
        var (center, radius, color) = Assert.Single(renderer.Circles);
        Assert.Equal(new Vector2(105f, 5f), center);
        Assert.Equal(3f, radius, 4);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), color);
    }

    [Fact]
    public void A_burst_on_an_inactive_object_is_not_simulated()
    {
        var burst = Burst();
        burst.Emit(Vector2.Zero, 1);
        burst.gameObject.SetActive(false);
        World.Step(0.5f);
        // The particle survives deactivation with its age frozen. The time missed is not made up
        // later: after reactivation a single step gives 0.5, not 1.
        Assert.Equal(0f, burst.Particles[0].Age);
        burst.gameObject.SetActive(true);
        World.Step(0.5f);
        Assert.Equal(0.5f, burst.Particles[0].Age, 4);
    }
}
