using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Rendering;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// An upright hammer drawn from primitives inside its rectangle, following the rectangle's rotation and scale,
/// so the swing shows. The pivot is meant to sit at the handle's end: the head turns about the grip.
/// </summary>
public sealed class HammerPicture : Graphic
{
    /// <summary>The handle's wood; <see cref="Graphic.color"/> is the steel of the head.</summary>
    public Color handle = UIUtils.ColorWithHtmlStr("#D2914E");

    /// <summary>The grip band and the face's rim.</summary>
    public Color band = UIUtils.ColorWithHtmlStr("#FF6B6B");

    public HammerPicture() => raycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var steel = DrawColor(context);
        if (steel.a <= 0f) return;
        var wood = context.Tint(handle * canvasRendererColor);
        var grip = context.Tint(band * canvasRendererColor);
        var rt = rectTransform;
        var r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var m = rt.localToWorldMatrix;
        var scale = new Vector2(m.M11, m.M12).Length();
        var degrees = ScreenDegrees(rt);
        var renderer = context.Renderer;
        Vector2 At(float x, float y) => context.ToScreen(Vector2.Transform(new Vector2(r.x + x * r.width, r.y + y * r.height), m));

        var w = r.width * scale;
        var h = r.height * scale;
        // Handle: from the grip at the bottom to the head.
        var bottom = At(0.5f, 0.04f);
        var top = At(0.5f, 0.8f);
        renderer.DrawLine(bottom, top, w * 0.16f, wood);
        renderer.FillCircle(bottom, w * 0.09f, wood);
        var gripFrom = At(0.5f, 0.06f);
        var gripTo = At(0.5f, 0.28f);
        renderer.DrawLine(gripFrom, gripTo, w * 0.2f, grip);

        // Head: a steel bar across the top, the striking face wider at the right end, a claw at the left.
        Block(renderer, At(0.5f, 0.84f), new Vector2(w * 0.78f, h * 0.2f), degrees, steel);
        Block(renderer, At(0.86f, 0.84f), new Vector2(w * 0.2f, h * 0.3f), degrees, steel);
        Block(renderer, At(0.905f, 0.84f), new Vector2(w * 0.05f, h * 0.3f), degrees, steel with { a = steel.a * 0.7f });
        Block(renderer, At(0.16f, 0.8f), new Vector2(w * 0.16f, h * 0.12f), degrees, steel with { a = steel.a * 0.85f });
        // A glint along the top of the head.
        Block(renderer, At(0.48f, 0.9f), new Vector2(w * 0.5f, h * 0.035f), degrees, Color.white.WithAlpha(0.45f * steel.a));
    }

    private static void Block(IRenderer renderer, Vector2 centre, Vector2 size, float degrees, Color color)
    {
        var half = size * 0.5f;
        renderer.FillRectRotated(new RectF(centre.X - half.X, centre.Y - half.Y, size.X, size.Y), half, degrees, color);
    }
}
