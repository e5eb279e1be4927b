using System.Text.Json.Serialization;

namespace Vek;

/// <summary>A list wrapped so a JSON writer that only takes records can store it.</summary>
[Serializable]
public sealed class VekSerialization<T>
{
    [JsonInclude] public List<T> target;

    public VekSerialization() => target = new List<T>();

    public VekSerialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}

/// <summary>A dictionary stored as parallel key and value lists; the dictionary itself is not written.</summary>
[Serializable]
public sealed class VekSerialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude] public List<TKey> keys = new();
    [JsonInclude] public List<TValue> values = new();
    [JsonIgnore][NonSerialized] public Dictionary<TKey, TValue> target;

    public VekSerialization() => target = new Dictionary<TKey, TValue>();

    public VekSerialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    /// <summary>Copies the dictionary into the lists, in its enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    /// <summary>
    /// Rebuilds the dictionary from the first n pairs, n the shorter list's length. A stored record with a
    /// missing list or a repeated key loses only that entry (the last of a repeated key wins).
    /// </summary>
    public void OnAfterDeserialize()
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        target = new Dictionary<TKey, TValue>();
        var n = Math.Min(keys.Count, values.Count);
        for (var i = 0; i < n; i++)
        {
            var key = keys[i];
            if (key is null) continue;
            target[key] = values[i];
        }
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
