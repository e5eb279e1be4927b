using System.Numerics;
using Zarvo.Engine.Rendering;

namespace Zarvo.Engine.UI;

/// <summary>
/// A drawable widget. Its colour is multiplied by a tint the selectables and toggles set (pressed, disabled,
/// checkmark shown) and by the alpha of the canvas groups above it. A raycast target takes pointer input over
/// its rectangle, even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    private Color tint = Color.white;

    public Color color = Color.white;

    public bool raycastTarget = true;

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>Multiplier applied on top of <see cref="color"/> without touching it (so tweens of colour keep working).</summary>
    public Color canvasRendererColor => tint;

    public void CrossFadeColor(Color target) => tint = target with { a = tint.a };

    public void CrossFadeAlpha(float alpha) => tint = tint with { a = alpha };

    /// <summary>The colour to draw with, group alpha included.</summary>
    protected Color DrawColor(UiDrawContext context) => context.Tint(color * tint);

    /// <summary>Draws the widget; called in hierarchy order while its object is active and it is enabled.</summary>
    protected internal abstract void OnDraw(UiDrawContext context);

    /// <summary>Whether a world point hits this widget; the rectangle by default.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Rotation of the rectangle on screen in degrees, clockwise as seen (y down).</summary>
    protected static float ScreenDegrees(RectTransform rect)
    {
        var m = rect.localToWorldMatrix;
        return -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    /// <summary>Size of the rectangle in pixels and the pivot's offset from its top-left corner, for rotated drawing.</summary>
    protected static (RectF Rect, Vector2 Origin) RotatedScreenRect(RectTransform rect, UiDrawContext context)
    {
        var m = rect.localToWorldMatrix;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var r = rect.rect;
        var size = new Vector2(r.width * sx, r.height * sy);
        var origin = new Vector2(-r.x * sx, r.yMax * sy);
        var pivot = context.ToScreen(m.Translation);
        return (new RectF(pivot.X - origin.X, pivot.Y - origin.Y, size.X, size.Y), origin);
    }
}

/// <summary>A region of a texture, with nine-slice borders (left, top, right, bottom) in texture pixels.</summary>
public sealed class Sprite
{
    public Sprite(TextureHandle texture, RectF? rect = null, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        this.border = border;
    }

    public TextureHandle texture { get; }
    public RectF rect { get; }
    public Vector4 border { get; }
    public string name { get; init; } = "";
}

/// <summary>
/// A coloured rectangle, optionally rounded, outlined or showing a sprite (stretched, nine-sliced or partly
/// filled). A rotated image draws as a rotated solid rectangle.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical }

    public Sprite? sprite;
    public Type type = Type.Simple;

    /// <summary>Corner radius in the canvas's units; 0 draws square corners.</summary>
    public float cornerRadius;

    /// <summary>Outline drawn inside the edge, in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    /// <summary>False leaves only the outline.</summary>
    public bool fillCenter = true;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 left (or bottom), 1 right (or top): where a filled image grows from.</summary>
    public int fillOrigin;

    public float fillAmount = 1f;

    protected internal override void OnDraw(UiDrawContext context)
    {
        var c = DrawColor(context);
        if (c.a <= 0f && outlineWidth <= 0f) return;
        var rt = rectTransform;
        var r = context.Renderer;
        if (rt.isRotatedInWorld)
        {
            var (rotated, origin) = RotatedScreenRect(rt, context);
            if (fillCenter && c.a > 0f) r.FillRectRotated(rotated, origin, ScreenDegrees(rt), c);
            return;
        }

        var screen = context.ScreenRect(rt);
        if (screen.width <= 0f || screen.height <= 0f || !context.IsVisible(screen)) return;
        var scale = screen.width / MathF.Max(1e-6f, rt.rect.width);
        if (fillCenter && c.a > 0f)
        {
            if (sprite is null) DrawSolid(r, screen, cornerRadius * scale, c);
            else DrawSprite(r, sprite, screen, c);
        }
        if (outlineWidth > 0f)
        {
            var oc = context.Tint(outlineColor * canvasRendererColor);
            if (oc.a > 0f) r.StrokeRoundedRect(screen, cornerRadius * scale, outlineWidth * scale, oc);
        }
    }

    private static void DrawSolid(IRenderer r, RectF screen, float radius, Color c)
    {
        if (radius > 0f) r.FillRoundedRect(screen, radius, c);
        else r.FillRect(screen, c);
    }

    private void DrawSprite(IRenderer r, Sprite s, RectF screen, Color c)
    {
        switch (type)
        {
            case Type.Sliced when s.border != Vector4.Zero:
                r.DrawTextureNineSlice(s.texture, screen, s.border, c);
                break;
            case Type.Filled:
                DrawFilled(r, s, screen, c);
                break;
            default:
                r.DrawTexture(s.texture, s.rect, screen, c);
                break;
        }
    }

    private void DrawFilled(IRenderer r, Sprite s, RectF screen, Color c)
    {
        var f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0f) return;
        var src = s.rect;
        RectF dest, part;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = screen.width * f;
            var sw = src.width * f;
            dest = fillOrigin == 0 ? screen with { width = w } : new RectF(screen.xMax - w, screen.y, w, screen.height);
            part = fillOrigin == 0 ? src with { width = sw } : new RectF(src.xMax - sw, src.y, sw, src.height);
        }
        else
        {
            // Screen y points down and texture rows go down too: filling from the bottom keeps the lower part.
            var h = screen.height * f;
            var sh = src.height * f;
            dest = fillOrigin == 0 ? new RectF(screen.x, screen.yMax - h, screen.width, h) : screen with { height = h };
            part = fillOrigin == 0 ? new RectF(src.x, src.yMax - sh, src.width, sh) : src with { height = sh };
        }
        r.DrawTexture(s.texture, part, dest, c);
    }
}

/// <summary>A straight line between two points given in its own rectangle's units (chain links, dividers).</summary>
public sealed class Line : Graphic
{
    public Vector2 startPoint;
    public Vector2 endPoint;

    /// <summary>In canvas units.</summary>
    public float thickness = 8f;

    public Line() => raycastTarget = false;

    /// <summary>Sets both ends from world points.</summary>
    public void SetWorldPoints(Vector2 from, Vector2 to)
    {
        startPoint = rectTransform.InverseTransformPoint2D(from);
        endPoint = rectTransform.InverseTransformPoint2D(to);
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var c = DrawColor(context);
        if (c.a <= 0f || thickness <= 0f) return;
        var rt = rectTransform;
        var a = context.ToScreen(rt.TransformPoint2D(startPoint));
        var b = context.ToScreen(rt.TransformPoint2D(endPoint));
        var m = rt.localToWorldMatrix;
        var scale = new Vector2(m.M21, m.M22).Length();
        context.Renderer.DrawLine(a, b, thickness * scale, c);
    }

    public override bool Raycast(Vector2 worldPoint) => false;
}

/// <summary>Clips the children of its object to its rectangle; also clips pointer hits on them.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Clips the children to the rectangle of its object; its own image is drawn only when asked.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
