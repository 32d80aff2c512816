using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace VPlugin.Data.Json;

/// <summary>
/// Base of every node of a JSON document. Nodes are shared references: one node may sit in
/// several containers at once. Every node answers three accessor families: <c>As...</c> raises
/// <see cref="JInvalidTypeException"/> on a wrong kind, <c>Get...</c> returns no value and
/// <c>Opt...(def)</c> returns the caller's default.
/// </summary>
public abstract class JToken
{
    protected JToken()
    {
    }

    protected JToken(string? name)
    {
        Name = name;
    }

    /// <summary>The member name under which the node was last stored in an object (or given at construction).</summary>
    public string? Name { get; set; }

    /// <summary>The kind of the node, fixed by its class.</summary>
    public abstract JType Type { get; }

    public bool Is(JType type) => Type == type;

    public bool IsNone => Type == JType.None;
    public bool IsNull => Type == JType.Null;
    public bool IsBool => Type == JType.Bool;
    public bool IsNumber => Type == JType.Number;
    public bool IsString => Type == JType.String;
    public bool IsObject => Type == JType.Object;
    public bool IsArray => Type == JType.Array;

    /// <summary>True for every kind but None and Null.</summary>
    public bool IsValid => Type != JType.None && Type != JType.Null;

    /// <summary>True for the scalar kinds Bool, Number and String.</summary>
    public bool IsValue => this is JValue;

    /// <summary>Identity, unless a node class defines value equality.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>The compact JSON text of the node.</summary>
    public override string ToString()
    {
        var writer = new JsonWriter(false);
        Write(writer);
        return writer.ToString();
    }

    /// <summary>The indented JSON text of the node (tabs, one line per member or element).</summary>
    public string ToFormatString()
    {
        var writer = new JsonWriter(true);
        Write(writer);
        return writer.ToString();
    }


    [AllowNull]
    public virtual JToken this[int index]
    {
        get => throw new JInvalidTypeException(this, "Get[int]");
        set => throw new JInvalidTypeException(this, "Set[int]");
    }


    [AllowNull]
    public virtual JToken this[string name]
    {
        get => throw new JInvalidTypeException(this, "Get[string]");
        set => throw new JInvalidTypeException(this, "Set[string]");
    }

    /// <summary>Looks up a dotted path ("a.b.0"); on a node that is not a collection, a None node named after the path.</summary>
    public virtual JToken Get(string path) => new JNone(path);

    public virtual int Count => throw new JInvalidTypeException(this, "Count");

    // Strict accessors.

    public virtual object? AsValue() => throw new JInvalidTypeException(this, "AsValue");
    public virtual bool AsBool() => throw new JInvalidTypeException(this, "AsBool");
    public virtual int AsInt() => throw new JInvalidTypeException(this, "AsInt");
    public virtual long AsLong() => throw new JInvalidTypeException(this, "AsLong");
    public virtual float AsFloat() => throw new JInvalidTypeException(this, "AsFloat");
    public virtual double AsDouble() => throw new JInvalidTypeException(this, "AsDouble");
    public virtual string? AsString() => throw new JInvalidTypeException(this, "AsString");
    public virtual JCollection AsCollection() => throw new JInvalidTypeException(this, "AsCollection");
    public virtual JArray AsArray() => throw new JInvalidTypeException(this, "AsArray");
    public virtual JObject AsObject() => throw new JInvalidTypeException(this, "AsObject");

    // Nullable accessors.

    public virtual object? GetValue() => null;
    public virtual bool? GetBool() => null;
    public virtual int? GetInt() => null;
    public virtual long? GetLong() => null;
    public virtual float? GetFloat() => null;
    public virtual double? GetDouble() => null;
    public virtual string? GetString() => null;
    public virtual JCollection? GetCollection() => null;
    public virtual JArray? GetArray() => null;
    public virtual JObject? GetObject() => null;

    // Defaulting accessors.

    public virtual object? OptValue(object? def) => def;
    public virtual bool OptBool(bool def) => def;
    public virtual int OptInt(int def) => def;
    public virtual long OptLong(long def) => def;
    public virtual float OptFloat(float def) => def;
    public virtual double OptDouble(double def) => def;
    public virtual string? OptString(string? def) => def;
    public virtual JCollection? OptCollection(JCollection? def) => def;
    public virtual JArray? OptArray(JArray? def) => def;
    public virtual JObject? OptObject(JObject? def) => def;

    /// <summary>The text, or the empty string when there is none.</summary>
    public string OptString() => OptString(null) ?? string.Empty;

    /// <summary>The collection, or a new empty array when there is none.</summary>
    public JCollection OptCollection() => OptCollection(null) ?? new JArray();

    /// <summary>The array, or a new empty array when there is none.</summary>
    public JArray OptArray() => OptArray(null) ?? new JArray();

    /// <summary>The object, or a new empty object when there is none.</summary>
    public JObject OptObject() => OptObject(null) ?? new JObject();

    /// <summary>The enumeration member whose value is <see cref="AsInt"/>.</summary>
    public T AsEnum<T>() where T : struct, Enum => (T)Enum.ToObject(typeof(T), AsInt());

    /// <summary>The enumeration member whose value is <see cref="OptInt"/> with the default's value.</summary>
    public T OptEnum<T>(T def) where T : struct, Enum =>
        (T)Enum.ToObject(typeof(T), OptInt(Convert.ToInt32(def, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Writes the node through <paramref name="writer"/>.</summary>
    public abstract void Write(JsonWriter writer);

    // Parsing.

    /// <summary>
    /// Reads the first JSON value of <paramref name="text"/>, which must be an object or an array.
    /// Returns null for a text holding nothing but white space and comments; raises
    /// <see cref="JsonException"/> for malformed text.
    /// </summary>
    public static JToken? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new JsonReader(text);
        if (!reader.Read())
            return null;
        // One builder a thread, reused: its stacks are the parse's only working memory. A parse
        // running inside another on the same thread (none does) gets a builder of its own.
        TreeBuilder builder = t_builder is { InUse: false } idle ? idle : new TreeBuilder();
        t_builder ??= builder;
        builder.InUse = true;
        try
        {
            return builder.ReadNode(reader);
        }
        finally
        {
            builder.Reset();
        }
    }

    [ThreadStatic]
    private static TreeBuilder? t_builder;

    /// <summary><see cref="Parse"/>, or <paramref name="def"/> when the text is null or does not parse.</summary>
    public static JToken? OptParse(string? text, JToken? def)
    {
        if (text is null)
            return def;
        try
        {
            return Parse(text);
        }
        catch (JsonException)
        {
            return def;
        }
    }

    /// <summary><see cref="Parse"/>, or null when the text is null or does not parse.</summary>
    public static JToken? OptParse(string? text) => OptParse(text, null);

    /// <summary>
    /// Turns the reader's tokens into nodes. The reader has checked the grammar already, so the
    /// builder only follows the tokens. Members and elements are gathered on a shared stack first
    /// so that each container is made with its final size.
    /// </summary>
    private sealed class TreeBuilder
    {
        private JToken[] _nodes = new JToken[64];
        private string?[] _names = new string?[64];
        private int _top;

        public bool InUse;

        /// <summary>Drops what a failed parse left on the stacks, so that they hold no nodes.</summary>
        public void Reset()
        {
            Pop(0);
            InUse = false;
            if (_nodes.Length > 4096)
            {
                // a very large container grew them: not kept for the thread's lifetime
                _nodes = new JToken[64];
                _names = new string?[64];
            }
        }

        public JToken ReadNode(JsonReader reader)
        {
            switch (reader.Token)
            {
                case JsonToken.ObjectStart:
                {
                    int start = _top;
                    while (reader.Read() && reader.Token == JsonToken.PropertyName)
                    {
                        string name = reader.StringValue!;
                        reader.Read();
                        Push(name, ReadNode(reader));
                    }
                    int count = _top - start;
                    var obj = new JObject(count);
                    if (Distinct(start, count))
                    {
                        obj.AddDistinct(new ReadOnlySpan<string?>(_names, start, count), new ReadOnlySpan<JToken>(_nodes, start, count));
                    }
                    else
                    {
                        // The name setter keeps a repeated name at its first position with the last value.
                        for (int i = start; i < _top; i++)
                            obj[_names[i]!] = _nodes[i];
                    }
                    Pop(start);
                    return obj;
                }
                case JsonToken.ArrayStart:
                {
                    int start = _top;
                    while (reader.Read() && reader.Token != JsonToken.ArrayEnd)
                        Push(null, ReadNode(reader));
                    var array = new JArray(new ReadOnlySpan<JToken>(_nodes, start, _top - start));
                    Pop(start);
                    return array;
                }
                case JsonToken.String: return new JString(reader.StringValue);
                case JsonToken.Int: return new JInt(reader.IntValue);
                case JsonToken.Long: return new JLong(reader.LongValue);
                case JsonToken.Float: return new JFloat(reader.FloatValue);
                case JsonToken.Double: return new JDouble(reader.DoubleValue);
                case JsonToken.Boolean: return new JBool(reader.BoolValue);
                case JsonToken.Null: return new JNull();
                default: throw new JsonException($"Invalid token '{reader.Token}' in input string");
            }
        }

        // Whether the member names from start on are all different: compared pairwise in small
        // objects, through a set kept by the builder in larger ones.
        private bool Distinct(int start, int count)
        {
            if (count <= 8)
            {
                for (int i = start + 1; i < start + count; i++)
                {
                    string name = _names[i]!;
                    for (int j = start; j < i; j++)
                    {
                        if (string.Equals(_names[j], name, StringComparison.Ordinal))
                            return false;
                    }
                }
                return true;
            }
            HashSet<string> seen = _seen ??= new HashSet<string>(StringComparer.Ordinal);
            seen.Clear();
            for (int i = start; i < start + count; i++)
            {
                if (!seen.Add(_names[i]!))
                    return false;
            }
            return true;
        }

        private HashSet<string>? _seen;

        private void Push(string? name, JToken node)
        {
            if (_top == _nodes.Length)
            {
                System.Array.Resize(ref _nodes, _top * 2);
                System.Array.Resize(ref _names, _top * 2);
            }
            // _nodes is exactly a JToken[], so the store needs no check of the element's type
            System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(_nodes), _top) = node;
            _names[_top++] = name;
        }

        private void Pop(int start)
        {
            System.Array.Clear(_nodes, start, _top - start);
            System.Array.Clear(_names, start, _top - start);
            _top = start;
        }
    }

    // Construction.

    /// <summary>
    /// The node for a plain value: null gives a Null node, a node is returned itself, the scalar
    /// types give their nodes and any other sequence gives an array of its converted elements.
    /// </summary>
    public static JToken Create(object? value)
    {
        switch (value)
        {
            case null: return new JNull();
            case JToken token: return token;
            case string s: return new JString(s);
            case bool b: return new JBool(b);
            case int i: return new JInt(i);
            case float f: return new JFloat(f);
            case long l: return new JLong(l);
            case double d: return new JDouble(d);
            case IEnumerable sequence:
            {
                var array = new JArray();
                array.AddRange(sequence);
                return array;
            }
            default:
                throw new JInvalidTypeException($"Can not cast from {value.GetType().Name} to {nameof(JToken)}!");
        }
    }

    // Conversions.

    public static implicit operator JToken(bool value) => new JBool(value);
    public static implicit operator JToken(int value) => new JInt(value);
    public static implicit operator JToken(long value) => new JLong(value);
    public static implicit operator JToken(float value) => new JFloat(value);
    public static implicit operator JToken(double value) => new JDouble(value);
    public static implicit operator JToken(string? value) => value is null ? new JNull() : new JString(value);

    public static implicit operator JToken(bool? value) => value.HasValue ? new JBool(value.Value) : new JNull();
    public static implicit operator JToken(int? value) => value.HasValue ? new JInt(value.Value) : new JNull();
    public static implicit operator JToken(long? value) => value.HasValue ? new JLong(value.Value) : new JNull();
    public static implicit operator JToken(float? value) => value.HasValue ? new JFloat(value.Value) : new JNull();
    public static implicit operator JToken(double? value) => value.HasValue ? new JDouble(value.Value) : new JNull();

    public static explicit operator bool(JToken token) => NotNull(token).AsBool();
    public static explicit operator int(JToken token) => NotNull(token).AsInt();
    public static explicit operator long(JToken token) => NotNull(token).AsLong();
    public static explicit operator float(JToken token) => NotNull(token).AsFloat();
    public static explicit operator double(JToken token) => NotNull(token).AsDouble();
    public static explicit operator string?(JToken token) => NotNull(token).AsString();

    public static explicit operator bool?(JToken token) => NotNull(token).GetBool();
    public static explicit operator int?(JToken token) => NotNull(token).GetInt();
    public static explicit operator long?(JToken token) => NotNull(token).GetLong();
    public static explicit operator float?(JToken token) => NotNull(token).GetFloat();
    public static explicit operator double?(JToken token) => NotNull(token).GetDouble();

    public static bool operator ==(JToken? left, JToken? right)
    {
        if (ReferenceEquals(left, right))
            return true;
        if (left is null || right is null)
            return false;
        return left.Equals(right);
    }

    public static bool operator !=(JToken? left, JToken? right) => !(left == right);

    private static JToken NotNull(JToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        return token;
    }
}
