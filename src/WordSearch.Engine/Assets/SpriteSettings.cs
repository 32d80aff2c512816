using System.Numerics;
using System.Text.Json;

namespace WordSearch.Engine;

/// <summary>
/// Optional settings of a sprite picture, read from a JSON file beside it named after the
/// picture with ".sprite.json" in place of its extension ("Panel.png" takes "Panel.sprite.json"):
/// <code>
/// { "border": [left, bottom, right, top], "pivot": [x, y] }
/// </code>
/// "border" gives the nine-slice borders in pixels; "pivot" the placement point as a fraction
/// of the sprite's size from its bottom-left corner. Both are optional: no borders and the
/// centre pivot (0.5, 0.5) by default.
/// </summary>
public sealed record SpriteSettings(SpriteBorder Border, Vector2 Pivot)
{
    public const string FileSuffix = ".sprite.json";

    public static readonly SpriteSettings Default = new(SpriteBorder.None, Sprite.CenterPivot);

    /// <summary>Reads the settings; throws <see cref="InvalidDataException"/> when the text does not have the form above.</summary>
    public static SpriteSettings Parse(byte[] json)
    {
        JsonDocument doc;
        try
        {
            doc = EngineJson.Parse(Utf8Bom.Skip(json));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException("sprite settings are not valid JSON: " + ex.Message, ex);
        }
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("sprite settings must be a JSON object");
        var border = SpriteBorder.None;
        var pivot = Sprite.CenterPivot;
        if (root.TryGetLast("border", out var b) && b.ValueKind != JsonValueKind.Null)
        {
            var v = Numbers(b, 4, "border");
            if (v.Any(x => x < 0 || x != Math.Floor(x) || x > int.MaxValue))
                throw new InvalidDataException("\"border\" values must be whole numbers of pixels, not negative");
            border = new SpriteBorder((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
        }
        if (root.TryGetLast("pivot", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            var v = Numbers(p, 2, "pivot");
            pivot = new Vector2((float)v[0], (float)v[1]);
        }
        return new SpriteSettings(border, pivot);
    }

    private static double[] Numbers(JsonElement e, int count, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new InvalidDataException($"\"{field}\" must be an array of {count} numbers");
        var values = new double[count];
        for (int i = 0; i < count; i++)
        {
            if (!e[i].TryGetFiniteDouble(out values[i]))
                throw new InvalidDataException($"\"{field}\" must be an array of {count} numbers");
        }
        return values;
    }
}
