using VPlugin.Data.Json;

namespace Game;

/// <summary>JSON writers of the theme collections, in the forms the progress record stores.</summary>
public static partial class ExtensionMethods
{
    /// <summary>An array of the themes' names.</summary>
    public static JToken ToJson(this ISet<GameController.Theme> themes)
    {
        var array = new JArray();
        foreach (var theme in themes) array.Add(theme.Name);
        return array;
    }

    /// <summary>An array of {"name": theme name, "times": count}, one per entry.</summary>
    public static JToken ToJson(this IDictionary<GameController.Theme, int> counts)
    {
        var array = new JArray();
        foreach (var (theme, times) in counts)
            array.Add(new JObject { ["name"] = theme.Name, ["times"] = times });
        return array;
    }
}
