/*
 * Derives edges, centre, hit tests and overlaps from an immutable corner and size, without
 * normalising negative sizes.
 */
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>Axis-aligned rectangle; x, y is the minimum corner.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// Minimum edges count as inside and maximum edges as outside, so an empty rectangle contains
    /// no point.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    public RectF Intersect(RectF other)
    {
        var x0 = MathF.Max(x, other.x);
        var y0 = MathF.Max(y, other.y);
        var x1 = MathF.Min(xMax, other.xMax);
        var y1 = MathF.Min(yMax, other.yMax);
        // Clamping keeps disjoint inputs from giving a negative size: x spans 0–10 and 20–30 give
        // x 20, width 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
