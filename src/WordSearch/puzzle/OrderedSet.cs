using System.Collections;

namespace Game;

/// <summary>
/// A set that enumerates its elements in the order they were first added.
/// </summary>
public class OrderedSet<T> : IReadOnlyList<T> where T : notnull
{
    private readonly List<T> _items = new();
    private readonly HashSet<T> _index;

    public OrderedSet() => _index = new HashSet<T>();

    public OrderedSet(IEqualityComparer<T>? comparer) => _index = new HashSet<T>(comparer);

    public OrderedSet(IEnumerable<T> items) : this()
    {
        foreach (var item in items) Add(item);
    }

    public int Count => _items.Count;

    /// <summary>The element at a position in insertion order.</summary>
    public T this[int index] => _items[index];

    /// <summary>Adds the element at the end; returns false (and changes nothing) when it is already present.</summary>
    public bool Add(T item)
    {
        if (!_index.Add(item)) return false;
        _items.Add(item);
        return true;
    }

    public bool Contains(T item) => _index.Contains(item);

    /// <summary>Removes the element, keeping the order of the others.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item)) return false;
        var comparer = _index.Comparer;
        for (var i = 0; i < _items.Count; i++)
        {
            if (comparer.Equals(_items[i], item))
            {
                _items.RemoveAt(i);
                break;
            }
        }
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
