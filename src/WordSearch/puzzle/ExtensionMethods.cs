using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// JSON writers for values that are not records of their own: string collections, colours and
/// integer pairs. Partial, so that other parts of the game add the writers of their own types.
/// </summary>
public static partial class ExtensionMethods
{
    /// <summary>The strings in enumeration order, as an array.</summary>
    public static JToken ToJson(this IEnumerable<string> strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        var array = new JArray();
        foreach (var s in strings) array.Add(s);
        return array;
    }

    /// <summary>The colour as [red, green, blue]; alpha is not written.</summary>
    public static JToken ToJson(this Color color) => new JArray { color.R, color.G, color.B };

    /// <summary>The pair as [x, y].</summary>
    public static JToken ToJson(this Vector2Int pair) => new JArray { pair.x, pair.y };
}
