/*
 * Duplicates a widget subtree node by node: Clone makes the new object, copies its rectangle and
 * its supported components, then calls itself for the children. Button targets are settled last at
 * each node, because they point at graphics that must already exist in the copy. FindCopy does
 * this by turning the source graphic's place in the tree into child indices and following them
 * through the copy, so it relies on matching child positions in both trees. No state is kept
 * between calls.
 */
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Copies an object tree of plain widgets (rectangles, images, texts, buttons, layout elements, canvas groups) for
/// templates that clone an item inside themselves; listeners are not copied. Other components are left out with a warning.
/// </summary>
public static class UiClone
{
    /// <summary>
    /// The parent must lie outside the source's own subtree: the copy is attached before the
    /// source's children are walked, so it would otherwise join that walk.
    /// </summary>
    public static GameObject Clone(GameObject source, GameObject parent)
    {
        var copy = new GameObject(source.name, parent);
        // Copies the node's own flag, so a copy of a hidden template item starts hidden until the
        // caller activates it.
        copy.SetActive(source.activeSelf);
        CopyRect(source.rectTransform, copy.rectTransform);
        foreach (var component in source.Components)
            if (!component.IsDestroyed) CopyComponent(component, copy);
        foreach (var child in source.Children)
            if (!child.IsDestroyed) Clone(child, copy);
        // Runs once per node, so a nested button is resolved against its own node as root, not the
        // top of the cloned tree.
        if (copy.GetComponent<Button>() is { } button && source.GetComponent<Button>() is { } original)
            button.targetGraphic = original.targetGraphic is null ? null : FindCopy(original.targetGraphic, source, copy);
        return copy;
    }

    private static void CopyRect(RectTransform from, RectTransform to)
    {
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.sizeDelta = from.sizeDelta;
        to.anchoredPosition3D = from.anchoredPosition3D;
        to.localScale = from.localScale;
        to.localEulerAngles = from.localEulerAngles;
    }

    private static void CopyComponent(Component component, GameObject to)
    {
        switch (component)
        {
            case Image i:
                var image = to.AddComponent<Image>();
                image.color = i.color;
                image.raycastTarget = i.raycastTarget;
                image.sprite = i.sprite;
                image.type = i.type;
                image.cornerRadius = i.cornerRadius;
                image.outlineWidth = i.outlineWidth;
                image.outlineColor = i.outlineColor;
                image.fillCenter = i.fillCenter;
                break;
            case Text t:
                var text = to.AddComponent<Text>();
                text.color = t.color;
                text.raycastTarget = t.raycastTarget;
                text.font = t.font;
                text.fontSize = t.fontSize;
                text.alignment = t.alignment;
                text.horizontalOverflow = t.horizontalOverflow;
                text.verticalOverflow = t.verticalOverflow;
                text.resizeTextForBestFit = t.resizeTextForBestFit;
                text.resizeTextMinSize = t.resizeTextMinSize;
                text.resizeTextMaxSize = t.resizeTextMaxSize;
                text.lineSpacing = t.lineSpacing;
                text.characterSpacing = t.characterSpacing;
                text.text = t.text;
                break;
            // The target graphic is left for Clone, since it may sit on a child that is not copied
            // yet.
            case Button b:
                var button = to.AddComponent<Button>();
                button.transition = b.transition;
                button.colors = b.colors;
                button.pressedScale = b.pressedScale;
                button.interactable = b.interactable;
                break;
            case LayoutElement l:
                var element = to.AddComponent<LayoutElement>();
                element.preferredWidth = l.preferredWidth;
                element.preferredHeight = l.preferredHeight;
                element.ignoreLayout = l.ignoreLayout;
                break;
            case CanvasGroup g:
                var group = to.AddComponent<CanvasGroup>();
                group.alpha = g.alpha;
                group.blocksRaycasts = g.blocksRaycasts;
                group.interactable = g.interactable;
                group.ignoreParentGroups = g.ignoreParentGroups;
                break;
            default:
                // RoutineRunner is matched by type name and dropped without the warning.
                if (component.GetType().Name != "RoutineRunner")
                    Log.Warning($"UiClone: {component.GetType().Name} on {component.gameObject.name} is not copied");
                break;
        }
    }

    /// <summary>The graphic in the copy at the same path as the given graphic in the source.</summary>
    private static Graphic? FindCopy(Graphic graphic, GameObject sourceRoot, GameObject copyRoot)
    {
        // Indices are gathered from the graphic upwards, hence read backwards below: the second
        // child of the root's first child gives 1, 0 and is reached as 0, then 1. A graphic on the
        // root itself leaves the path empty and resolves to the copy's root.
        var path = new List<int>();
        for (var g = graphic.gameObject; !ReferenceEquals(g, sourceRoot); g = g.parent!)
        {
            // The top was reached without meeting the root, so the graphic lies outside this
            // button's subtree and the copy gets no target.
            if (g.parent is null) return null;
            path.Add(g.GetSiblingIndex());
        }
        var at = copyRoot;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= at.Children.Count) return null;
            at = at.Children[path[i]];
        }
        return at.GetComponent<Graphic>();
    }
}
