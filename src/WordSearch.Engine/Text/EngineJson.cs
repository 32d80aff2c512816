using System.Text.Json;

namespace WordSearch.Engine;

/// <summary>
/// The engine's small JSON documents (settings beside pictures, data assets, the window size),
/// read with <see cref="JsonDocument"/>. Strict JSON by default; <c>relaxed</c> also skips // and
/// /* */ comments and allows a comma after the last member or item. Text that is not JSON throws
/// <see cref="InvalidDataException"/> naming where it stops being JSON.
/// </summary>
internal static class EngineJson
{
    private static readonly JsonDocumentOptions Strict = new();
    private static readonly JsonDocumentOptions Relaxed = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, bool relaxed = false)
    {
        try
        {
            return JsonDocument.Parse(utf8, relaxed ? Relaxed : Strict);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>The member of an object with that name (the last one when it appears twice).</summary>
    public static bool TryGetLast(this JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        bool found = false;
        if (obj.ValueKind != JsonValueKind.Object)
            return false;
        foreach (var member in obj.EnumerateObject())
        {
            if (member.NameEquals(name))
            {
                value = member.Value;
                found = true;
            }
        }
        return found;
    }

    /// <summary>A number written as a whole int (no fraction or exponent), or false.</summary>
    public static bool TryGetWholeInt32(this JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>A number as a finite double, or false.</summary>
    public static bool TryGetFiniteDouble(this JsonElement e, out double value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value);
    }
}
