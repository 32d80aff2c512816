using System.Text.Json;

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
    private static bool TryGetText(JsonElement e, out string text)
    {
        try
        {
            text = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    public static DataAsset Parse(string name, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = EngineJson.Parse(Utf8Bom.Skip(json), relaxed: true);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"data asset \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"data asset \"{name}\" is a JSON {root.ValueKind}, not an object");
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Null:
                    fields.Remove(member.Name);
                    break;
                case JsonValueKind.String:
                    fields[member.Name] = TryGetText(member.Value, out var text)
                        ? text
                        : throw new InvalidDataException($"data asset \"{name}\" has a field \"{member.Name}\" whose text is not valid Unicode");
                    break;
                default:
                    fields[member.Name] = member.Value.GetRawText();
                    break;
            }
        }
        return new DataAsset(name, fields);
    }
}
