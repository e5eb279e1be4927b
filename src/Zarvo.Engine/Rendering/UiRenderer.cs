using Zarvo.Engine.UI;

namespace Zarvo.Engine.Rendering;

/// <summary>
/// Draws the interface: root canvases in sort order, each hierarchy depth first in sibling order (parents under
/// their children, later siblings on top). Canvas groups multiply alpha (a subtree at alpha 0 is skipped);
/// masks push a clip for their children. Widgets wholly outside the clip are skipped. Allocates nothing.
/// </summary>
public sealed class UiRenderer
{
    private readonly UiDrawContext context = new();

    /// <summary>Widgets drawn by the last <see cref="Draw"/> (skipped ones not counted).</summary>
    public int DrawnGraphics { get; private set; }

    public void Draw(IRenderer renderer)
    {
        context.Begin(renderer);
        DrawnGraphics = 0;
        var canvases = Canvas.OrderedList;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isRootCanvas || !canvas.isActiveAndEnabled) continue;
            DrawNode(canvas.gameObject, 1f);
        }
    }

    private void DrawNode(GameObject node, float alpha)
    {
        if (!node.activeSelf || node.IsDestroyed) return;
        var components = node.ComponentList;
        var clip = false;
        var hideOwnGraphic = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.enabled) continue;
            switch (c)
            {
                case CanvasGroup group:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D:
                    clip = true;
                    break;
                case Mask mask:
                    clip = true;
                    hideOwnGraphic |= !mask.showMaskGraphic;
                    break;
            }
        }
        if (alpha <= 0.001f) return;

        context.Alpha = alpha;
        if (!hideOwnGraphic)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || g.IsDestroyed || !g.enabled) continue;
                g.OnDraw(context);
                DrawnGraphics++;
            }
        }

        var children = node.ChildList;
        if (children.Count == 0) return;
        if (clip) context.PushClip(context.ScreenRect(node.rectTransform));
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], alpha);
            context.Alpha = alpha;
        }
        if (clip) context.PopClip();
    }
}
