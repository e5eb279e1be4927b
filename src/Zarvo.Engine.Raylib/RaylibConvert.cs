/*
 * Hands engine colours and rectangles to Raylib, mapping float channels to bytes.
 */
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Zarvo.Engine.Raylib;

/// <summary>Engine value types to their Raylib twins.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static RlRectangle ToRaylib(this RectF r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
