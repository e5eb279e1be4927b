/*
 * Chooses the interpolation and addition delegates for a value type once, when the static fields
 * of that closed generic type initialise. An unsupported type leaves null there, which the Require
 * methods turn into an exception on use.
 */
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>Interpolation and addition for the value types tweens know: float, Vector2, Vector3, Vector4 and Color.</summary>
internal static class TweenMath<T>
{
    /// <summary>
    /// The cast from object succeeds only if each typeof branch returns a delegate over that same
    /// type; a mismatch would throw during type initialisation.
    /// </summary>
    public static readonly Func<T, T, float, T>? Lerp = (Func<T, T, float, T>?)CreateLerp();
    public static readonly Func<T, T, T>? Add = (Func<T, T, T>?)CreateAdd();

    public static Func<T, T, float, T> RequireLerp() =>
        Lerp ?? throw new NotSupportedException($"no interpolation for {typeof(T).Name}; pass one to Tween.To");

    /// <summary>
    /// Reached only when a relative tween resolves its end value, so a type with its own lerp can
    /// still fail here, as late as its first start.
    /// </summary>
    public static Func<T, T, T> RequireAdd() =>
        Add ?? throw new NotSupportedException($"no addition for {typeof(T).Name}; relative tweens need one");

    private static object? CreateLerp()
    {
        // t is not clamped: from 2 to 4, t = 1.1 gives 4.2.
        if (typeof(T) == typeof(float)) return (Func<float, float, float, float>)(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector2)) return (Func<Vector2, Vector2, float, Vector2>)(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector3)) return (Func<Vector3, Vector3, float, Vector3>)(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector4)) return (Func<Vector4, Vector4, float, Vector4>)(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Color)) return (Func<Color, Color, float, Color>)Color.Lerp;
        return null;
    }

    private static object? CreateAdd()
    {
        if (typeof(T) == typeof(float)) return (Func<float, float, float>)(static (a, b) => a + b);
        if (typeof(T) == typeof(Vector2)) return (Func<Vector2, Vector2, Vector2>)(static (a, b) => a + b);
        if (typeof(T) == typeof(Vector3)) return (Func<Vector3, Vector3, Vector3>)(static (a, b) => a + b);
        if (typeof(T) == typeof(Vector4)) return (Func<Vector4, Vector4, Vector4>)(static (a, b) => a + b);
        // Channels are summed unclamped, alpha included: 0.5 + 1 passes 1.5.
        if (typeof(T) == typeof(Color))
            return (Func<Color, Color, Color>)(static (a, b) => new Color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a));
        return null;
    }
}
