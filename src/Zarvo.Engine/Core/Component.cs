namespace Zarvo.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks run in this order: Awake when added (or when its object
/// first becomes active), OnEnable, Start before its first Update, Update once per frame while active and
/// enabled, OnDisable, OnDestroy. OnApplicationPause when the window loses or regains focus.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;

    public GameObject gameObject { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && isEnabled && gameObject.activeInHierarchy;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            gameObject?.RefreshEnabled(this);
        }
    }

    public string name => gameObject.name;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeQuit() => OnApplicationQuit();

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.name} ({GetType().Name})";

    /// <summary>True when the reference is null or its component was destroyed: a destroyed object reads as none.</summary>
    public static bool IsNone(Component? component) => component is null || component.IsDestroyed;
}

public static class ComponentExtensions
{
    /// <summary>The component itself, or null once destroyed.</summary>
    public static T? Live<T>(this T? component) where T : Component => Component.IsNone(component) ? null : component;
}
