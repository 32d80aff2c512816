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
    public static DataAsset Parse(string name, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(Utf8Bom.Skip(json), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"data asset \"{name}\" is a JSON {doc.RootElement.ValueKind}, not an object");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null:
                    case JsonValueKind.Undefined:
                        fields.Remove(member.Name);
                        break;
                    case JsonValueKind.String:
                        fields[member.Name] = member.Value.GetString()!;
                        break;
                    default:
                        fields[member.Name] = member.Value.GetRawText();
                        break;
                }
            }
            return new DataAsset(name, fields);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"data asset \"{name}\" is not valid JSON: {ex.Message}", ex);
        }
    }
}
