using System.Text;

namespace WordSearch.Engine;

/// <summary>
/// A record of named string fields, read from a JSON object. String members are kept as their
/// text; numbers, booleans, objects and arrays are kept as their raw JSON text (a number 5 as
/// "5", true as "true"); members that are null are left out. When a name appears twice the
/// last one wins.
/// </summary>
public sealed class DataAsset : Asset
{
    private readonly Dictionary<string, string> _fields;

    public DataAsset(string name, IReadOnlyDictionary<string, string> fields)
        : base(name)
    {
        _fields = new Dictionary<string, string>(fields, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, string> Fields => _fields;

    /// <summary>The field's text, or null when the asset has no such field.</summary>
    public string? Get(string field) => field is not null && _fields.TryGetValue(field, out var v) ? v : null;

    /// <summary>
    /// Reads a JSON object. Throws <see cref="InvalidDataException"/> when the text is not JSON
    /// or not an object.
    /// </summary>
    public static DataAsset Parse(string name, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var source = Utf8Bom.Skip(json).Span;
        JsonValue root;
        try
        {
            root = JsonText.Parse(source, relaxed: true);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"data asset \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
        if (root.Kind != JsonKind.Object)
            throw new InvalidDataException($"data asset \"{name}\" is a JSON {root.Kind}, not an object");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (field, value) in root.Members!)
        {
            switch (value.Kind)
            {
                case JsonKind.Null:
                    fields.Remove(field);
                    break;
                case JsonKind.String:
                    fields[field] = value.Text!;
                    break;
                default:
                    fields[field] = Encoding.UTF8.GetString(source[value.Start..value.End]);
                    break;
            }
        }
        return new DataAsset(name, fields);
    }
}
