using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Lazily created single-instance service component. Adopts an instance already in the scene, else
/// creates one on a new object that survives scene loads. Once destroyed, none is handed out again.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton() => World.OnReset(() =>
    {
        _instance = null;
        _lock = new object();
        applicationIsQuitting = false;
    });

    /// <summary>The instance when one is live, never making one (for readers that must not change the scene).</summary>
    public static T? Existing => Component.IsNone(_instance) ? null : _instance;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (Component.IsNone(_instance))
                {
                    _instance = World.Scene.FindFirstActive<T>();
                    if (World.Scene.CountOf<T>() > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    }
                    else if (_instance is null)
                    {
                        var singleton = new GameObject();
                        _instance = singleton.AddComponent<T>();
                        singleton.name = "(singleton) " + typeof(T).FullName;
                        singleton.DontDestroyOnLoad();
                        Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" +
                                 singleton + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.gameObject.name);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
