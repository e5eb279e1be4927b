using System.Numerics;

namespace Zarvo.Engine;

/// <summary>Conversions between screen points (window pixels, y up) and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>Interface world space is the screen, so a world point's screen point is its x and y.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>The screen point in the rectangle's own units (relative to its pivot); false only for a degenerate rectangle.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = rect.localToWorldMatrix;
        if (MathF.Abs(m.GetDeterminant()) < 1e-12f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = rect.InverseTransformPoint2D(screenPoint);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsWorldPoint(screenPoint);
}
