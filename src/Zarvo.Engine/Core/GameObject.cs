/*
 * Keeps a tree of scene objects and sends components their awake, enable, disable and destroy
 * callbacks as the tree changes. A parentless object is listed in World.Scene's roots, any other
 * in its parent's children. Whether an object is active is computed from its own flag and its
 * ancestors on every read, so a change of flag or parent has to run PropagateActive to tell the
 * subtree. That walk, AddComponent and RefreshEnabled all go through Awaken and Disable, whose
 * per-component flags stop a callback from repeating. Destroy works from the leaves up and is
 * final.
 */
using System.Buffers;

namespace Zarvo.Engine;

/// <summary>
/// A scene object: a name, an active flag, a place in the hierarchy (sibling order is draw order)
/// and a list of components.
/// </summary>
public partial class GameObject
{
    private readonly List<Component> components = new(2);
    private readonly List<GameObject> children = new(0);
    private bool isActiveSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        if (parent is null) World.Scene.AddRoot(this);
        else SetParent(parent);
    }

    public string name { get; set; }

    /// <summary>
    /// Still set after Destroy, which only takes this object out of the parent's list;
    /// GetSiblingIndex then gives -1.
    /// </summary>
    public GameObject? parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => isActiveSelf;

    public bool activeInHierarchy => !IsDestroyed && isActiveSelf && (parent is null || parent.activeInHierarchy);

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene is cleared.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public void DontDestroyOnLoad() => SurvivesSceneLoad = true;

    public int GetSiblingIndex() => parent is null ? World.Scene.Roots.IndexOf(this) : parent.children.IndexOf(this);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        var list = parent is null ? World.Scene.Roots : parent.children;
        if (!list.Remove(this)) return;
        // The index counts the siblings left after the removal: moving A to 2 in A, B, C, D gives
        // B, C, A, D. Clamping to the shortened count is what lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyChanged();
    }

    public void SetParent(GameObject? newParent)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // The walk starts at the new parent itself, so self-parenting throws too, and it runs
        // before any list is touched, so a refused move leaves the tree as it was.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("an object cannot be its own ancestor");
        // Read before the move, because the answer depends on the current ancestors.
        var wasActive = activeInHierarchy;
        if (parent is null) World.Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) World.Scene.AddRoot(this);
        else parent.children.Add(this);
        OnHierarchyChanged();
        if (wasActive != activeInHierarchy) PropagateActive();
    }

    public void SetActive(bool value)
    {
        if (isActiveSelf == value || IsDestroyed) return;
        isActiveSelf = value;
        // Under an inactive ancestor this still runs, but with active false: Disable then finds
        // nothing to undo and no component wakes.
        PropagateActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {name}");
        component.gameObject = this;
        components.Add(component);
        World.Scene.Track(component);
        // On an inactive object the component stays un-awoken until PropagateActive first finds
        // the object active.
        if (activeInHierarchy) Awaken(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends in depth-first order, own components before those of children, and never clears the
    /// list passed in.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(into, includeInactive);
    }

    public GameObject? Find(string childName)
    {
        foreach (var child in children)
            if (child.name == childName) return child;
        return null;
    }

    /// <summary>Destroys the object, its children and their components now; references read as none afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Backwards, since each child removes itself from this list as it goes.
        for (var i = children.Count - 1; i >= 0; i--) children[i].Destroy();
        // Must come before IsDestroyed is set: from then on activeInHierarchy is false and
        // OnDisable would be skipped.
        if (activeInHierarchy)
            foreach (var c in components) Disable(c);
        // Set before the OnDestroy callbacks, so a handler that calls Destroy again returns at
        // once and one that adds a component gets an exception instead of changing the list being
        // looped over.
        IsDestroyed = true;
        foreach (var c in components)
        {
            c.IsDestroyed = true;
            // A component that never awoke gets no OnDestroy.
            if (c.Awoken) c.InvokeOnDestroy();
        }
        if (parent is null) World.Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        OnDestroyed();
    }

    public static void Destroy(GameObject? gameObject) => gameObject?.Destroy();

    public static bool IsNone(GameObject? gameObject) => gameObject is null || gameObject.IsDestroyed;

    public override string ToString() => $"{name} (GameObject)";

    internal void RefreshEnabled(Component component)
    {
        // While the object is inactive nothing is sent; Awaken reads the enabled flag later, on
        // activation.
        if (!activeInHierarchy || component.IsDestroyed) return;
        if (component.enabled) Awaken(component);
        else Disable(component);
    }

    private void PropagateActive()
    {
        var active = activeInHierarchy;
        // Snapshots from the shared pool: handlers may add or remove components and children while this runs,
        // and a fresh copy on every toggle showed up as garbage on each chain step.
        var componentCount = components.Count;
        if (componentCount > 0)
        {
            // A rented array can be longer than asked for, so the loop runs to the saved count. It
            // is cleared on return so that the pool doesn't keep components alive.
            var snapshot = ArrayPool<Component>.Shared.Rent(componentCount);
            components.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < componentCount; i++)
                {
                    if (active) Awaken(snapshot[i]);
                    else Disable(snapshot[i]);
                }
            }
            finally { ArrayPool<Component>.Shared.Return(snapshot, clearArray: true); }
        }
        var childCount = children.Count;
        if (childCount > 0)
        {
            var snapshot = ArrayPool<GameObject>.Shared.Rent(childCount);
            children.CopyTo(snapshot);
            try
            {
                // A child whose own flag is off was inactive before and stays so, which lets its
                // whole subtree be skipped.
                for (var i = 0; i < childCount; i++)
                    if (snapshot[i].isActiveSelf) snapshot[i].PropagateActive();
            }
            finally { ArrayPool<GameObject>.Shared.Return(snapshot, clearArray: true); }
        }
        OnActiveChanged(active);
    }

    private static void Awaken(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so a handler that leads back here can't awaken the component
            // twice.
            c.Awoken = true;
            c.InvokeAwake();
        }
        // Checked after Awake, whose handler may have disabled the component or deactivated or
        // destroyed its object.
        if (c.enabled && !c.EnabledNotified && c.gameObject.activeInHierarchy)
        {
            c.EnabledNotified = true;
            c.InvokeOnEnable();
        }
    }

    private static void Disable(Component c)
    {
        // OnDisable only answers an earlier OnEnable.
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        c.InvokeOnDisable();
    }

    /// <summary>Hooks for the layout layer: sibling or parent changed.</summary>
    partial void OnHierarchyChangedPartial();
    /// <summary>
    /// Called after the object's components and children were told; the same value can arrive twice
    /// running, as when SetActive(true) is called under an inactive parent.
    /// </summary>
    partial void OnActiveChangedPartial(bool active);
    partial void OnDestroyedPartial();

    private void OnHierarchyChanged() => OnHierarchyChangedPartial();
    private void OnActiveChanged(bool active) => OnActiveChangedPartial(active);
    private void OnDestroyed() => OnDestroyedPartial();
}
