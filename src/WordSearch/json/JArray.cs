using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace VPlugin.Data.Json;

/// <summary>
/// A JSON array. A null element is stored as a new <see cref="JNull"/>; storing a node leaves its
/// <see cref="JToken.Name"/> unchanged. Searching compares with the nodes' <see cref="JToken.Equals(object)"/>.
/// </summary>
public sealed class JArray : JCollection, IList<JToken>
{
    // The element list: the first _count slots of _items.
    private JToken[] _items;
    private int _count;
    private int _version;

    public override JType Type => JType.Array;

    public JArray()
    {
        _items = System.Array.Empty<JToken>();
    }

    /// <summary>An array holding exactly <paramref name="items"/> (none of them null).</summary>
    internal JArray(ReadOnlySpan<JToken> items)
    {
        _items = items.ToArray();
        _count = items.Length;
    }

    /// <summary>An array of the elements of <paramref name="items"/>, each converted by <see cref="JToken.Create"/>.</summary>
    public JArray(IEnumerable items) : this()
    {
        AddRange(items);
    }

    /// <summary>The parsed text when it is an array, else null; malformed text raises.</summary>
    public static new JArray? Parse(string text) => JToken.Parse(text) as JArray;

    /// <summary>The parsed array, or a new empty array when the text is not a JSON array.</summary>
    public static new JArray OptParse(string? text) => OptParse(text, null) ?? new JArray();

    /// <summary>The parsed array, or <paramref name="def"/> when the text is not a JSON array.</summary>
    public static JArray? OptParse(string? text, JArray? def) => JToken.OptParse(text, null) as JArray ?? def;

    public static explicit operator JArray?(string text) => Parse(text);

    /// <summary>A new array holding <paramref name="converter"/> of each item, in order.</summary>
    public static JArray From<T>(IEnumerable<T> items, Func<T, JToken?> converter)
    {
        var array = new JArray();
        foreach (T item in items)
            array.Add(converter(item));
        return array;
    }

    [AllowNull]
    public override JToken this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new JIndexOutOfRangeException(this, index);
            return _items[index];
        }
        set
        {
            if ((uint)index >= (uint)_count)
                throw new JIndexOutOfRangeException(this, index);
            _items[index] = value ?? new JNull();
        }
    }

    /// <summary>The element at the index written in <paramref name="name"/>.</summary>
    [AllowNull]
    public override JToken this[string name]
    {
        get => JsonNumbers.TryParseInt(name, out int index) ? this[index] : throw new JInvalidTypeException(this, "Get[string]");
        set
        {
            if (!JsonNumbers.TryParseInt(name, out int index))
                throw new JInvalidTypeException(this, "Set[string]");
            this[index] = value;
        }
    }

    public override int Count => _count;

    public bool IsReadOnly => false;

    /// <summary>Element 0, or null when the array is empty.</summary>
    public JToken? First => _count > 0 ? _items[0] : null;

    /// <summary>The last element, or null when the array is empty.</summary>
    public JToken? Last => _count > 0 ? _items[_count - 1] : null;

    public void Add(JToken? item)
    {
        if (_count == _items.Length)
            Grow();
        _items[_count++] = item ?? new JNull();
        _version++;
    }

    public void Insert(int index, JToken? item)
    {
        if ((uint)index > (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length)
            Grow();
        System.Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = item ?? new JNull();
        _count++;
        _version++;
    }

    /// <summary>
    /// Appends each element of <paramref name="items"/>, converted by <see cref="JToken.Create"/>.
    /// When an element cannot be converted, the array is left as it was.
    /// </summary>
    public void AddRange(IEnumerable items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var converted = new List<JToken>();
        foreach (object? item in items)
            converted.Add(Create(item));
        foreach (JToken node in converted)
            Add(node);
    }

    public int IndexOf(JToken? item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Equals(item))
                return i;
        }
        return -1;
    }

    public bool Contains(JToken? item) => IndexOf(item) >= 0;

    public bool Remove(JToken? item)
    {
        int index = IndexOf(item);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        _count--;
        System.Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
        _version++;
    }

    public void Clear()
    {
        System.Array.Clear(_items, 0, _count);
        _count = 0;
        _version++;
    }

    public void CopyTo(JToken[] array, int arrayIndex) => System.Array.Copy(_items, 0, array, arrayIndex, _count);

    /// <summary>The elements mapped through <paramref name="converter"/>, in order.</summary>
    public T[] ToArray<T>(Func<JToken, T> converter)
    {
        var result = new T[_count];
        for (int i = 0; i < result.Length; i++)
            result[i] = converter(_items[i]);
        return result;
    }

    /// <summary>The elements mapped through <paramref name="converter"/>, in order.</summary>
    public List<T> ToList<T>(Func<JToken, T> converter)
    {
        var result = new List<T>(_count);
        for (int i = 0; i < _count; i++)
            result.Add(converter(_items[i]));
        return result;
    }

    public override IEnumerator<JToken> GetEnumerator()
    {
        int version = _version;
        for (int i = 0; i < _count; i++)
        {
            if (version != _version)
                throw new InvalidOperationException("The array was modified while it was being enumerated.");
            yield return _items[i];
        }
    }

    public override JArray AsArray() => this;

    public override JArray GetArray() => this;

    public override JArray OptArray(JArray? def) => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteArrayStart();
        for (int i = 0; i < _count; i++)
            _items[i].Write(writer);
        writer.WriteArrayEnd();
    }

    private void Grow() => System.Array.Resize(ref _items, _items.Length == 0 ? 4 : _items.Length * 2);
}
