namespace Zarvo.Engine;

/// <summary>
/// The loaded scene: root objects in draw order and every live component, so the frame loop and
/// "find the first active component of a type" need no tree walk.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> components = new(64);
    private readonly List<Component> frameScratch = new(64);
    private bool componentsDirty;

    public List<GameObject> Roots { get; } = new(16);

    internal void AddRoot(GameObject gameObject) => Roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => Roots.Remove(gameObject);

    internal void Track(Component component) => components.Add(component);

    /// <summary>The first active and enabled component of type T, in creation order.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    /// <summary>How many live components of type T exist, active or not.</summary>
    public int CountOf<T>() where T : class
    {
        var n = 0;
        foreach (var c in components)
            if (c is T && !c.IsDestroyed) n++;
        return n;
    }

    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.isActiveAndEnabled)) into.Add(t);
    }

    /// <summary>Runs Start for components that have not started, then Update for every active one.</summary>
    internal void UpdateComponents()
    {
        Compact();
        frameScratch.Clear();
        frameScratch.AddRange(components);
        foreach (var c in frameScratch)
        {
            if (!c.isActiveAndEnabled || c.Started) continue;
            c.Started = true;
            c.InvokeStart();
        }
        foreach (var c in frameScratch)
            if (c.isActiveAndEnabled && c.Started) c.InvokeUpdate();
        frameScratch.Clear();
    }

    internal void BroadcastPause(bool paused)
    {
        Compact();
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.Awoken) c.InvokePause(paused);
    }

    internal void BroadcastQuit()
    {
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed && c.Awoken) c.InvokeQuit();
    }

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    public void Unload(bool includeSurvivors)
    {
        foreach (var root in Roots.ToArray())
            if (includeSurvivors || !root.SurvivesSceneLoad) root.Destroy();
        componentsDirty = true;
        Compact();
    }

    private void Compact()
    {
        var anyDead = componentsDirty;
        if (!anyDead)
            foreach (var c in components)
                if (c.IsDestroyed) { anyDead = true; break; }
        if (anyDead) components.RemoveAll(c => c.IsDestroyed);
        componentsDirty = false;
    }
}
