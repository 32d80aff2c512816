namespace UI;

/// <summary>
/// A dictionary from K1 to an inner dictionary from K2 to V. Indexing with a missing K1 creates and
/// stores an empty inner dictionary.
/// </summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>> where K1 : notnull where K2 : notnull
{
    public new Dictionary<K2, V> this[K1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = new Dictionary<K2, V>();
                base[key] = inner;
            }
            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>True when both keys are present; false when K1 is missing.</summary>
    public bool ContainsKey(K1 k1, K2 k2) => TryGetValue(k1, out var inner) && inner.ContainsKey(k2);
}
