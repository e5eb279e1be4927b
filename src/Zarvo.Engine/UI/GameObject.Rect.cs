namespace Zarvo.Engine;

/// <summary>The layout layer's share of a scene object: its rectangle, made on first use.</summary>
public partial class GameObject
{
    private RectTransform? rect;
    private GameObject? layoutParent;

    /// <summary>The object's rectangle; every object has one.</summary>
    public RectTransform rectTransform => rect ??= new RectTransform(this);

    /// <summary>Same as <see cref="rectTransform"/>, under the name scripts reach for first.</summary>
    public RectTransform transform => rectTransform;

    internal RectTransform? RectIfCreated => rect;

    internal List<GameObject> ChildList => children;

    internal List<Component> ComponentList => components;

    partial void OnHierarchyChangedPartial()
    {
        rect?.MarkDirty();
        if (!ReferenceEquals(layoutParent, parent))
        {
            layoutParent?.rect?.NotifyChildrenChanged();
            layoutParent = parent;
        }
        parent?.rect?.NotifyChildrenChanged();
    }

    partial void OnActiveChangedPartial(bool active) => parent?.rect?.NotifyChildrenChanged();

    partial void OnDestroyedPartial() => parent?.rect?.NotifyChildrenChanged();
}

public static class ComponentRectExtensions
{
    extension(Component component)
    {
        /// <summary>The rectangle of the component's object.</summary>
        public RectTransform rectTransform => component.gameObject.rectTransform;

        public RectTransform transform => component.gameObject.rectTransform;
    }
}
