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
    private readonly OrderedDictionary<string, JToken> _dict = new(StringComparer.Ordinal);

    public JObject() : base(JType.Object)
    {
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
        get => name is not null && _dict.TryGetValue(name, out JToken? member) ? member : new JNone(name);
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            value ??= new JNull();
            _dict[name] = value;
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

    public override int Count => _dict.Count;

    /// <summary>The member names, in member order.</summary>
    public IEnumerable<string> Keys => _dict.Keys;

    public void Add(string name, JToken? value) => this[name] = value;

    public bool Remove(string name) => _dict.Remove(name);

    public void Clear() => _dict.Clear();

    public override IEnumerator<JToken> GetEnumerator() => _dict.Values.GetEnumerator();

    public override JObject AsObject() => this;

    public override JObject GetObject() => this;

    public override JObject OptObject(JObject? def) => this;

    public JObject ToJson() => this;

    public override void Write(JsonWriter writer)
    {
        writer.WriteObjectStart();
        foreach (KeyValuePair<string, JToken> member in _dict)
        {
            // The node's own name decides; the key only stands in when a caller cleared the name.
            writer.WritePropertyName(member.Value.Name ?? member.Key);
            member.Value.Write(writer);
        }
        writer.WriteObjectEnd();
    }
}
