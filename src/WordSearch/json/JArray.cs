using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace VPlugin.Data.Json;

/// <summary>
/// A JSON array. A null element is stored as a new <see cref="JNull"/>; storing a node leaves its
/// <see cref="JToken.Name"/> unchanged. Searching compares with the nodes' <see cref="JToken.Equals(object)"/>.
/// </summary>
public sealed class JArray : JCollection, IList<JToken>
{
    private readonly List<JToken> _list = new();

    public JArray() : base(JType.Array)
    {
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
            if ((uint)index >= (uint)_list.Count)
                throw new JIndexOutOfRangeException(this, index);
            return _list[index];
        }
        set
        {
            if ((uint)index >= (uint)_list.Count)
                throw new JIndexOutOfRangeException(this, index);
            _list[index] = value ?? new JNull();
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

    public override int Count => _list.Count;

    public bool IsReadOnly => false;

    /// <summary>Element 0, or null when the array is empty.</summary>
    public JToken? First => _list.Count > 0 ? _list[0] : null;

    /// <summary>The last element, or null when the array is empty.</summary>
    public JToken? Last => _list.Count > 0 ? _list[^1] : null;

    public void Add(JToken? item) => _list.Add(item ?? new JNull());

    public void Insert(int index, JToken? item) => _list.Insert(index, item ?? new JNull());

    /// <summary>Appends each element of <paramref name="items"/>, converted by <see cref="JToken.Create"/>.</summary>
    public void AddRange(IEnumerable items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (object? item in items)
            Add(Create(item));
    }

    public int IndexOf(JToken? item)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            if (_list[i].Equals(item))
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
        _list.RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index) => _list.RemoveAt(index);

    public void Clear() => _list.Clear();

    public void CopyTo(JToken[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>The elements mapped through <paramref name="converter"/>, in order.</summary>
    public T[] ToArray<T>(Func<JToken, T> converter)
    {
        var result = new T[_list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = converter(_list[i]);
        return result;
    }

    /// <summary>The elements mapped through <paramref name="converter"/>, in order.</summary>
    public List<T> ToList<T>(Func<JToken, T> converter)
    {
        var result = new List<T>(_list.Count);
        foreach (JToken item in _list)
            result.Add(converter(item));
        return result;
    }

    public override IEnumerator<JToken> GetEnumerator() => _list.GetEnumerator();

    public override JArray AsArray() => this;

    public override JArray GetArray() => this;

    public override JArray OptArray(JArray? def) => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteArrayStart();
        foreach (JToken item in _list)
            item.Write(writer);
        writer.WriteArrayEnd();
    }
}
