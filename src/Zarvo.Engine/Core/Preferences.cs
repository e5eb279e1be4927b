namespace Zarvo.Engine;

/// <summary>Key-value preferences: ints, floats and strings under string keys.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Persist what has been set so far.</summary>
    void Save();
}

/// <summary>The engine's preferences as the game sees them; the store behind is set by the host.</summary>
public static class Preferences
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}

/// <summary>Values of any of the three kinds, as a store keeps them.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}

public enum PreferenceKind { Int, Float, String }

/// <summary>In-memory store; the default, and what tests use. A read of the wrong kind gives the default.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly object Gate = new();
    protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (Gate) Values.Remove(key);
        OnChanged();
    }

    public void DeleteAll()
    {
        lock (Gate) Values.Clear();
        OnChanged();
    }

    public void Save()
    {
        SaveCount++;
        OnSave();
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (Gate) Values[key] = value;
        OnChanged();
    }

    /// <summary>A copy of every value, taken under the lock.</summary>
    public Dictionary<string, PreferenceValue> Snapshot()
    {
        lock (Gate) return new Dictionary<string, PreferenceValue>(Values, StringComparer.Ordinal);
    }

    protected virtual void OnChanged() { }
    protected virtual void OnSave() { }
}
