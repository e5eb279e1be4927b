using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The small pictures of the game screen, drawn from rectangles, circles and lines so no art is shipped.</summary>
public enum GameIconKind
{
    Gem,
    Hammer,
    Swap,
    Pause,
    Crown,
    Plus,
}

/// <summary>
/// Draws one <see cref="GameIconKind"/> inside its rectangle in <see cref="Graphic.color"/> (the main tone) and
/// <see cref="accent"/> (highlights). Takes no touches; the button around it does.
/// </summary>
public sealed class GameIcon : Graphic
{
    public GameIconKind kind;

    /// <summary>Second tone: facets, the hammer's handle, the crown's jewels.</summary>
    public Color accent = Color.white;

    public GameIcon() => raycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var main = DrawColor(context);
        if (main.a <= 0f) return;
        var screen = context.ScreenRect(rectTransform);
        if (screen.width <= 0f || screen.height <= 0f || !context.IsVisible(screen)) return;
        var second = context.Tint(accent * canvasRendererColor);
        var r = context.Renderer;
        var s = MathF.Min(screen.width, screen.height);
        var c = new Vector2(screen.x + screen.width * 0.5f, screen.y + screen.height * 0.5f);
        switch (kind)
        {
            case GameIconKind.Gem: DrawGem(r, c, s, main, second); break;
            case GameIconKind.Hammer: DrawHammer(r, c, s, main, second); break;
            case GameIconKind.Swap: DrawSwap(r, c, s, main); break;
            case GameIconKind.Pause: DrawPause(r, c, s, main); break;
            case GameIconKind.Crown: DrawCrown(r, c, s, main, second); break;
            case GameIconKind.Plus: DrawPlus(r, c, s, main); break;
        }
    }

    // A cut stone seen from the front: a square turned on its corner, a lighter upper facet and a glint.
    private static void DrawGem(IRenderer r, Vector2 c, float s, Color main, Color facet)
    {
        var side = s * 0.66f;
        Square(r, c, side, 45f, main);
        var upper = side * 0.5f;
        Square(r, c + new Vector2(0f, -side * 0.2f), upper, 45f, facet with { a = facet.a * 0.55f });
        var half = side * 0.707f;
        r.DrawLine(c + new Vector2(-half, 0f), c + new Vector2(half, 0f), MathF.Max(1f, s * 0.045f), facet with { a = facet.a * 0.7f });
        r.FillCircle(c + new Vector2(-s * 0.13f, -s * 0.16f), s * 0.055f, facet);
    }

    // A claw hammer leaning right: a wooden handle from lower left, a steel head across its top.
    private static void DrawHammer(IRenderer r, Vector2 c, float s, Color head, Color handle)
    {
        var from = c + new Vector2(-s * 0.3f, s * 0.32f);
        var to = c + new Vector2(s * 0.12f, -s * 0.1f);
        r.DrawLine(from, to, s * 0.13f, handle);
        r.FillCircle(from, s * 0.065f, handle);
        var headCentre = c + new Vector2(s * 0.14f, -s * 0.14f);
        r.FillRectRotated(new RectF(headCentre.X - s * 0.32f, headCentre.Y - s * 0.11f, s * 0.64f, s * 0.22f),
            new Vector2(s * 0.32f, s * 0.11f), 45f, head);
        // The striking face: a short, wider block at the head's upper-left end.
        var face = headCentre + new Vector2(-s * 0.2f, -s * 0.2f);
        r.FillRectRotated(new RectF(face.X - s * 0.09f, face.Y - s * 0.15f, s * 0.18f, s * 0.3f),
            new Vector2(s * 0.09f, s * 0.15f), 45f, head);
    }

    // Two arrows passing each other: right along the top, left along the bottom.
    private static void DrawSwap(IRenderer r, Vector2 c, float s, Color main)
    {
        var t = MathF.Max(2f, s * 0.1f);
        var reach = s * 0.34f;
        var head = s * 0.17f;
        var top = c.Y - s * 0.15f;
        var bottom = c.Y + s * 0.15f;
        Arrow(r, new Vector2(c.X - reach, top), new Vector2(c.X + reach, top), head, t, main);
        Arrow(r, new Vector2(c.X + reach, bottom), new Vector2(c.X - reach, bottom), head, t, main);
    }

    private static void Arrow(IRenderer r, Vector2 from, Vector2 to, float head, float t, Color color)
    {
        var dir = Vector2.Normalize(to - from);
        var normal = new Vector2(-dir.Y, dir.X);
        r.DrawLine(from, to - dir * (t * 0.3f), t, color);
        r.DrawLine(to, to - dir * head + normal * head, t, color);
        r.DrawLine(to, to - dir * head - normal * head, t, color);
        r.FillCircle(to, t * 0.5f, color);
        r.FillCircle(from, t * 0.5f, color);
    }

    private static void DrawPause(IRenderer r, Vector2 c, float s, Color main)
    {
        var w = s * 0.16f;
        var h = s * 0.5f;
        var gap = s * 0.1f;
        r.FillRoundedRect(new RectF(c.X - gap - w, c.Y - h * 0.5f, w, h), w * 0.4f, main);
        r.FillRoundedRect(new RectF(c.X + gap, c.Y - h * 0.5f, w, h), w * 0.4f, main);
    }

    // Three points on a band, a jewel on the band.
    private static void DrawCrown(IRenderer r, Vector2 c, float s, Color gold, Color jewel)
    {
        var band = new RectF(c.X - s * 0.36f, c.Y + s * 0.06f, s * 0.72f, s * 0.2f);
        var spike = s * 0.3f;
        Square(r, new Vector2(c.X - s * 0.25f, c.Y + s * 0.02f), spike, 45f, gold);
        Square(r, new Vector2(c.X, c.Y - s * 0.05f), spike * 1.15f, 45f, gold);
        Square(r, new Vector2(c.X + s * 0.25f, c.Y + s * 0.02f), spike, 45f, gold);
        r.FillRoundedRect(band, s * 0.04f, gold);
        r.FillCircle(new Vector2(c.X - s * 0.3f, c.Y - s * 0.2f), s * 0.07f, gold);
        r.FillCircle(new Vector2(c.X, c.Y - s * 0.32f), s * 0.08f, gold);
        r.FillCircle(new Vector2(c.X + s * 0.3f, c.Y - s * 0.2f), s * 0.07f, gold);
        r.FillCircle(new Vector2(c.X, c.Y + s * 0.16f), s * 0.055f, jewel);
    }

    private static void DrawPlus(IRenderer r, Vector2 c, float s, Color main)
    {
        var t = s * 0.16f;
        var h = s * 0.56f;
        r.FillRoundedRect(new RectF(c.X - h * 0.5f, c.Y - t * 0.5f, h, t), t * 0.5f, main);
        r.FillRoundedRect(new RectF(c.X - t * 0.5f, c.Y - h * 0.5f, t, h), t * 0.5f, main);
    }

    private static void Square(IRenderer r, Vector2 centre, float side, float degrees, Color color)
    {
        var half = side * 0.5f;
        r.FillRectRotated(new RectF(centre.X - half, centre.Y - half, side, side), new Vector2(half, half), degrees, color);
    }
}
