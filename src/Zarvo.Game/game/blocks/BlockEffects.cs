using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The colour a particle effect draws with; shared so a block can recolour its effects in one place.</summary>
public sealed class ParticleMaterial
{
    public Color color = Color.white;
}

/// <summary>
/// A particle effect drawn in the interface: a burst when played, then a short stream while the emitter
/// keeps moving, so a block flying along a path leaves a trail. Particles live in the space of
/// <see cref="simulationSpace"/> (the board), not of the emitter, so they stay where they were emitted.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    public ParticleBurst? burst;
    public ParticleMaterial material = new();
    public RectTransform? simulationSpace;
    public int burstCount = 12;
    public float emitSeconds;
    public float emitRate;

    private float emitLeft;
    private float emitCarry;

    public UIParticleSystem() => raycastTarget = false;

    public bool isPlaying => emitLeft > 0f || (burst is not null && burst.AliveCount > 0);

    public void Play()
    {
        burst ??= GetComponent<ParticleBurst>();
        if (burst is null) return;
        var c = material.color;
        burst.startColor = Color.Lerp(c, Color.white, 0.35f);
        burst.endColor = c.WithAlpha(0f);
        burst.Emit(EmitterPoint(), burstCount);
        emitLeft = emitSeconds;
        emitCarry = 0f;
    }

    /// <summary>The particle pool is made now, with the view, not in the middle of its first merge.</summary>
    public void Reserve()
    {
        burst ??= GetComponent<ParticleBurst>();
        burst?.Reserve();
    }

    public void Stop()
    {
        emitLeft = 0f;
        burst?.Clear();
    }

    protected override void Update()
    {
        if (emitLeft <= 0f || burst is null) return;
        var dt = World.Clock.DeltaTime;
        emitLeft -= dt;
        emitCarry += emitRate * dt;
        var n = (int)emitCarry;
        if (n <= 0) return;
        emitCarry -= n;
        burst.Emit(EmitterPoint(), n);
    }

    private Vector2 EmitterPoint()
    {
        var world = rectTransform.TransformPoint2D(Vector2.Zero);
        return simulationSpace is null ? world : simulationSpace.InverseTransformPoint2D(world);
    }

    protected override void OnDraw(UiDrawContext context)
    {
        if (burst is null || burst.AliveCount == 0) return;
        var space = simulationSpace;
        var scale = space is null ? 1f : new Vector2(space.localToWorldMatrix.M11, space.localToWorldMatrix.M12).Length();
        var particles = burst.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = space is null ? p.Position : space.TransformPoint2D(p.Position);
            var radius = burst.SizeAt(p) * 0.5f * scale;
            if (radius <= 0f) continue;
            var c = context.Tint(burst.ColorAt(p) * canvasRendererColor);
            if (c.a > 0f) context.Renderer.FillCircle(context.ToScreen(world), radius, c);
        }
    }
}

/// <summary>
/// A thick line with round ends along the x axis of its rectangle, from its left edge to its right edge.
/// Turning the rectangle turns the line, so a line pivoted on one end can be aimed by rotation and length.
/// </summary>
/// <summary>
/// A chain's link: a light bar with a dark rim in the chain's shade, so it reads over blocks of its own colour and over
/// the board. At each end that sits on a block it stops short of that block's number, however wide the number is and
/// however the block is scaled at the moment: the link shows in the gap and on the blocks' rims, never over a digit.
/// </summary>
public sealed class ChainLine : Graphic
{
    public static readonly Color Core = new(1f, 1f, 1f, 0.96f);

    /// <summary>Units left undrawn at least at the block's own end and at the far end (the next block, none at the finger).</summary>
    public float nearInset;
    public float farInset;

    /// <summary>The numbers the link keeps clear of: its own block's, and the next block's once it is pinned there.</summary>
    public Text? nearLabel;
    public Text? farLabel;

    /// <summary>Rim width as a share of the bar's thickness on each side.</summary>
    public float rimShare = 0.22f;

    /// <summary>Room left between the link's edge and a number, as a share of the bar's thickness.</summary>
    public const float LabelGap = 0.2f;

    public ChainLine() => raycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var c = DrawColor(context);
        if (c.a <= 0f) return;
        var rt = rectTransform;
        var r = rt.rect;
        if (r.width <= 0.01f || r.height <= 0f) return;
        var m = rt.localToWorldMatrix;
        var cy = r.y + r.height * 0.5f;
        // The pivot sits on the block (right end); the far end is the left one. Worked out in world units.
        var near = Vector2.Transform(new Vector2(r.xMax, cy), m);
        var far = Vector2.Transform(new Vector2(r.xMin, cy), m);
        var length = Vector2.Distance(near, far);
        if (length <= 0.5f) return;
        var along = (far - near) / length;
        var unit = new Vector2(m.M11, m.M12).Length();
        var thickness = r.height * new Vector2(m.M21, m.M22).Length();
        var outer = thickness * (1f + 2f * rimShare);
        var reach = outer * (0.5f + LabelGap);
        var fromNear = MathF.Max(nearInset * unit, Clearance(nearLabel, near, along, reach));
        var fromFar = MathF.Max(farInset * unit, Clearance(farLabel, far, -along, reach));
        if (length - fromNear - fromFar <= 0.5f) return;
        var a = context.ToScreen(far - along * fromFar);
        var b = context.ToScreen(near + along * fromNear);
        var rim = new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, c.a);
        var core = Core with { a = Core.a * c.a };
        var renderer = context.Renderer;
        Bar(renderer, a, b, outer, rim);
        Bar(renderer, a, b, thickness, core);
    }

    /// <summary>
    /// How far along the direction from the origin the bar's round end must stop so that, with the given reach (its
    /// radius and a gap), it stays outside the label's box: where the ray leaves the box grown by the reach.
    /// </summary>
    public static float Clearance(Text? label, Vector2 origin, Vector2 direction, float reach)
    {
        if (label is null || !label.enabled || !label.gameObject.activeInHierarchy || label.text.Length == 0) return 0f;
        var (center, size) = label.LaidOutBox();
        var lm = label.rectTransform.localToWorldMatrix;
        var middle = Vector2.Transform(center, lm);
        var halfWidth = size.X * 0.5f * new Vector2(lm.M11, lm.M12).Length() + reach;
        var halfHeight = size.Y * 0.5f * new Vector2(lm.M21, lm.M22).Length() + reach;
        var dx = MathF.Abs(direction.X);
        var dy = MathF.Abs(direction.Y);
        var exit = MathF.Min(dx > 1e-4f ? halfWidth / dx : float.MaxValue, dy > 1e-4f ? halfHeight / dy : float.MaxValue);
        return exit + Vector2.Dot(middle - origin, direction);
    }

    private static void Bar(IRenderer renderer, Vector2 a, Vector2 b, float thickness, Color color)
    {
        renderer.DrawLine(a, b, thickness, color);
        renderer.FillCircle(a, thickness * 0.5f, color);
        renderer.FillCircle(b, thickness * 0.5f, color);
    }
}
