namespace Vek;

/// <summary>Equality of dictionaries: the same keys, and equal values under <c>valueComparer</c>.</summary>
public sealed class DictionaryComparer<TKey, TValue> : IEqualityComparer<Dictionary<TKey, TValue>> where TKey : notnull
{
    private readonly IEqualityComparer<TValue> valueComparer;

    public DictionaryComparer(IEqualityComparer<TValue>? valueComparer = null) =>
        this.valueComparer = valueComparer ?? EqualityComparer<TValue>.Default;

    public bool Equals(Dictionary<TKey, TValue>? x, Dictionary<TKey, TValue>? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        if (x.Count != y.Count) return false;
        foreach (var pair in x)
            if (!y.TryGetValue(pair.Key, out var other) || !valueComparer.Equals(pair.Value, other)) return false;
        // Both directions, in case the two dictionaries compare keys differently.
        foreach (var key in y.Keys)
            if (!x.ContainsKey(key)) return false;
        return true;
    }

    /// <summary>
    /// Order-independent: a sum of one hash per entry, so dictionaries that are equal above (same key
    /// comparer, consistent value comparer) hash alike whatever their insertion order.
    /// </summary>
    public int GetHashCode(Dictionary<TKey, TValue> obj)
    {
        var keyComparer = obj.Comparer;
        var sum = 0;
        foreach (var pair in obj)
        {
            var valueHash = pair.Value is null ? 0 : valueComparer.GetHashCode(pair.Value);
            sum = unchecked(sum + HashCode.Combine(keyComparer.GetHashCode(pair.Key), valueHash));
        }
        return HashCode.Combine(obj.Count, sum);
    }
}
