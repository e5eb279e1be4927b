using System.Numerics;
using Zarvo.Engine.UI;

namespace Zarvo.Engine;

/// <summary>
/// Root of an interface drawn over the window. Canvases draw in ascending <see cref="sortingOrder"/> (ties in the
/// order they were enabled) and take pointer input in the reverse order. A canvas on a root object covers the
/// window: its rectangle is sized in reference units by its <see cref="CanvasScaler"/> and scaled onto pixels.
/// A canvas below another object is only a grouping and follows its parent.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> enabledCanvases = new(4);
    private static bool orderDirty;
    private int order;
    private CanvasScaler? scaler;

    static Canvas() => World.OnReset(() =>
    {
        enabledCanvases.Clear();
        orderDirty = false;
    });

    public int sortingOrder
    {
        get => order;
        set { if (order != value) { order = value; orderDirty = true; } }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public bool isRootCanvas => gameObject.parent is null;

    /// <summary>Enabled canvases in draw order; do not keep or change the list.</summary>
    public static IReadOnlyList<Canvas> Ordered
    {
        get { SortIfNeeded(); return enabledCanvases; }
    }

    internal static List<Canvas> OrderedList
    {
        get { SortIfNeeded(); return enabledCanvases; }
    }

    /// <summary>Sizes every canvas to the window and runs pending layout; the frame loop calls it before input and before drawing.</summary>
    public static void ForceUpdateCanvases()
    {
        var list = OrderedList;
        for (var i = 0; i < list.Count; i++) list[i].FitToScreen();
        LayoutRebuilder.RebuildPending();
    }

    protected override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        orderDirty = true;
        FitToScreen();
    }

    protected override void OnDisable() => enabledCanvases.Remove(this);

    protected override void OnDestroy() => enabledCanvases.Remove(this);

    internal void FitToScreen()
    {
        if (!isRootCanvas) return;
        if (Component.IsNone(scaler)) scaler = GetComponent<CanvasScaler>();
        var screen = new Vector2(Screen.width, Screen.height);
        var scale = scaler is null || !scaler.enabled ? 1f : scaler.ScaleFor(screen);
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        scaleFactor = scale;
        var rt = gameObject.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localEulerAngles = Vector3.Zero;
        rt.sizeDelta = screen / scale;
        rt.anchoredPosition = screen * 0.5f;
        rt.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The canvas an object draws on: the nearest root canvas above it (itself included).</summary>
    public static Canvas? Of(GameObject gameObject)
    {
        Canvas? found = null;
        for (var g = gameObject; g is not null; g = g.parent)
        {
            var c = g.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    private static void SortIfNeeded()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable (ties keep enable order) and free of allocation.
        for (var i = 1; i < enabledCanvases.Count; i++)
        {
            var item = enabledCanvases[i];
            var j = i - 1;
            while (j >= 0 && enabledCanvases[j].order > item.order)
            {
                enabledCanvases[j + 1] = enabledCanvases[j];
                j--;
            }
            enabledCanvases[j + 1] = item;
        }
    }
}

/// <summary>
/// Multiplies the alpha of everything below it and can take its subtree out of pointer input
/// (<see cref="blocksRaycasts"/>) or make its selectables non-interactive.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool ignoreParentGroups;
}
