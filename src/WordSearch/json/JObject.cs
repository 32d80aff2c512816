using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace VPlugin.Data.Json;

/// <summary>
/// A JSON object: members in insertion order. Reading a missing member gives a new None node
/// named after it (not inserted). Storing a node sets the node's <see cref="JToken.Name"/> to the
/// key, and the object is written with each member under its node's name.
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    public override JType Type => JType.Object;

    // The member map, in insertion order: the first _count slots of _members. Small objects (the
    // common case) are searched linearly; from IndexThreshold members on, a hash index is kept too.
    private const int IndexThreshold = 9;

    private struct Member
    {
        public string Key;
        public JToken Value;
    }

    private Member[] _members = System.Array.Empty<Member>();
    private int _count;
    private Dictionary<string, int>? _index;
    private int _version; // changes when members are added or removed, not when one is replaced

    public JObject()
    {
    }

    /// <summary>An empty object with room for <paramref name="capacity"/> members.</summary>
    internal JObject(int capacity)
    {
        if (capacity > 0)
            _members = new Member[capacity];
    }

    /// <summary>The parsed text when it is an object, else null; malformed text raises.</summary>
    public static new JObject? Parse(string text) => JToken.Parse(text) as JObject;

    /// <summary>The parsed object, or a new empty object when the text is not a JSON object.</summary>
    public static new JObject OptParse(string? text) => OptParse(text, null) ?? new JObject();

    /// <summary>The parsed object, or <paramref name="def"/> when the text is not a JSON object.</summary>
    public static JObject? OptParse(string? text, JObject? def) => JToken.OptParse(text, null) as JObject ?? def;

    public static explicit operator JObject?(string text) => Parse(text);

    [AllowNull]
    public override JToken this[string name]
    {
        get
        {
            int found = name is null ? -1 : Find(name);
            return found >= 0 ? _members[found].Value : new JNone(name);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            value ??= new JNull();
            int found = Find(name);
            if (found >= 0)
                _members[found].Value = value;
            else
                Append(name, value);
            value.Name = name;
        }
    }

    /// <summary>The member named by the decimal text of <paramref name="index"/>.</summary>
    [AllowNull]
    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        set => this[index.ToString(CultureInfo.InvariantCulture)] = value;
    }

    public override int Count => _count;

    /// <summary>The member names, in member order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            int version = _version;
            for (int i = 0; i < _count; i++)
            {
                CheckVersion(version);
                yield return _members[i].Key;
            }
        }
    }

    public void Add(string name, JToken? value) => this[name] = value;

    public bool Remove(string name)
    {
        int found = name is null ? -1 : Find(name);
        if (found < 0)
            return false;
        _count--;
        System.Array.Copy(_members, found + 1, _members, found, _count - found);
        _members[_count] = default;
        _version++;
        if (_index is not null)
        {
            _index.Remove(name!);
            for (int i = found; i < _count; i++)
                _index[_members[i].Key] = i;
        }
        return true;
    }

    public void Clear()
    {
        System.Array.Clear(_members, 0, _count);
        _count = 0;
        _index = null;
        _version++;
    }

    public override IEnumerator<JToken> GetEnumerator()
    {
        int version = _version;
        for (int i = 0; i < _count; i++)
        {
            CheckVersion(version);
            yield return _members[i].Value;
        }
    }

    public override JObject AsObject() => this;

    public override JObject GetObject() => this;

    public override JObject OptObject(JObject? def) => this;

    public JObject ToJson() => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteObjectStart();
        for (int i = 0; i < _count; i++)
        {
            JToken member = _members[i].Value;
            // The node's own name decides; the key only stands in when a caller cleared the name.
            writer.WritePropertyName(member.Name ?? _members[i].Key);
            member.Write(writer);
        }
        writer.WriteObjectEnd();
    }

    private int Find(string name)
    {
        // The index is made when a large object is first searched, not when it is filled: many
        // parsed objects are only written back or walked.
        if (_index is null && _count >= IndexThreshold)
        {
            _index = new Dictionary<string, int>(_count, StringComparer.Ordinal);
            for (int i = 0; i < _count; i++)
                _index[_members[i].Key] = i;
        }
        if (_index is not null)
            return _index.TryGetValue(name, out int found) ? found : -1;
        Member[] members = _members;
        for (int i = 0; i < _count; i++)
        {
            string key = members[i].Key;
            if (ReferenceEquals(key, name) || (key.Length == name.Length && string.Equals(key, name, StringComparison.Ordinal)))
                return i;
        }
        return -1;
    }

    private void Append(string name, JToken value)
    {
        if (_count == _members.Length)
            System.Array.Resize(ref _members, _count == 0 ? 4 : _count * 2);
        _members[_count].Key = name;
        _members[_count].Value = value;
        _count++;
        _version++;
        _index?.Add(name, _count - 1);
    }

    /// <summary>
    /// Fills an empty object made with room for them with members whose keys are all different,
    /// in order, setting each node's name (what the name setter does for new keys, without the
    /// search).
    /// </summary>
    internal void AddDistinct(ReadOnlySpan<string?> names, ReadOnlySpan<JToken> nodes)
    {
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i]!;
            _members[_count].Key = name;
            _members[_count].Value = nodes[i];
            _count++;
            nodes[i].Name = name;
        }
        _version++;
    }

    private void CheckVersion(int version)
    {
        if (version != _version)
            throw new InvalidOperationException("The object was modified while it was being enumerated.");
    }
}
