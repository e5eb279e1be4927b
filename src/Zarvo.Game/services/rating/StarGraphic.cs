using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>A five-pointed star: gold when lit, its own colour (the theme's "off" tone in the rating prompt) when not. Takes no touches.</summary>
public sealed class StarGraphic : Graphic
{
    public static readonly Color LitColor = UIUtils.ColorWithHtmlStr("#FFC21A");
    private bool isLit;

    public StarGraphic()
    {
        raycastTarget = false;
        color = UIUtils.ColorWithHtmlStr("#D5DAE4");
    }

    public bool lit
    {
        get => isLit;
        set => isLit = value;
    }

    protected override void OnDraw(UiDrawContext context)
    {
        var screen = context.ScreenRect(rectTransform);
        if (screen.width <= 0f || screen.height <= 0f || !context.IsVisible(screen)) return;
        var off = DrawColor(context);
        var tone = isLit ? context.Tint(LitColor) with { a = off.a } : off;
        if (tone.a <= 0f) return;
        var r = context.Renderer;
        var outer = MathF.Min(screen.width, screen.height) * 0.5f;
        var inner = outer * 0.45f;
        var c = new Vector2(screen.x + screen.width * 0.5f, screen.y + screen.height * 0.54f);
        // The body: the inner pentagon as a disc, then each point as a fan of lines from its tip to its base.
        r.FillCircle(c, inner * 1.02f, tone);
        var thickness = MathF.Max(1.5f, outer * 0.05f);
        for (var p = 0; p < 5; p++)
        {
            var tip = Point(c, outer, -90f + p * 72f);
            var left = Point(c, inner, -90f + p * 72f - 36f);
            var right = Point(c, inner, -90f + p * 72f + 36f);
            const int strokes = 14;
            for (var i = 0; i <= strokes; i++)
            {
                var t = i / (float)strokes;
                r.DrawLine(tip, Vector2.Lerp(left, right, t), thickness, tone);
            }
        }
    }

    private static Vector2 Point(Vector2 c, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a));
    }
}
