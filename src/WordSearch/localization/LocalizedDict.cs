using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace VPlugin.Localization;

/// <summary>
/// The table of translations: every loaded text table goes into the one map <see cref="Dict"/>
/// (key to translation), which lives for the process.
/// </summary>
public sealed class LocalizedDict
{
    private static LocalizedDict? _ins;

    /// <summary>The single instance, created on first use.</summary>
    public static LocalizedDict Ins => _ins ??= new LocalizedDict();

    /// <summary>Key to translated string ("$$$" still in place of line breaks).</summary>
    public Dictionary<string, string> Dict { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads the text table at <paramref name="path"/> (the language's folder first) into
    /// <see cref="Dict"/>. A key that is already there is reported and takes the new value. A
    /// missing table, or one that is not a JSON object, is reported and loads nothing.
    /// </summary>
    public static void Load(string path)
    {
        // a damaged table of a resource patch gives way to the packaged one
        var asset = LResources.LoadChecked<TextAsset>(path, TableProblem);
        if (asset is null)
        {
            Log.Error("没有找到当前语言对应的资源" + path);
            return;
        }

        string text = asset.Text;
        JObject? table;
        List<string> names;
        try
        {
            table = JToken.Parse(text) as JObject;
            names = table is null ? [] : MemberNames(text);
        }
        catch (JsonException ex)
        {
            Log.Error($"本地化表{path}不是有效的JSON, 未加载: {ex.Message}");
            return;
        }
        if (table is null)
        {
            Log.Error($"本地化表{path}不是JSON对象, 未加载");
            return;
        }

        var dict = Ins.Dict;
        foreach (string key in names)
        {
            if (dict.ContainsKey(key))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "发现重复的key{0},将替换该key对应的值", key));
            dict[key] = StringForm(table[key]);
        }
    }

    // What keeps a text from being a table: null for a JSON object.
    private static string? TableProblem(TextAsset asset)
    {
        try
        {
            return JToken.Parse(asset.Text) is JObject ? null : "not a JSON object";
        }
        catch (JsonException ex)
        {
            return "not valid JSON: " + ex.Message;
        }
    }

    /// <summary>Removes every entry.</summary>
    public static void UnLoad() => Ins.Dict.Clear();

    /// <summary>
    /// The translation of <paramref name="key"/>, formatted with <paramref name="args"/> when
    /// there are any ("{0}" is the first), with every "$$$" turned into "\r\n". A key without a
    /// translation (or with an empty one) is reported and comes back as the key itself.
    /// </summary>
    public static string Localized(string key, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? value = Ins.Dict.TryGetValue(key, out string? found) ? found : null;
        if (value is not null && args is { Length: > 0 })
        {
            try
            {
                value = string.Format(CultureInfo.CurrentCulture, value, args);
            }
            catch (FormatException ex)
            {
                // A translation whose placeholders do not fit the arguments is shown unformatted
                // rather than taking the screen down.
                Log.Error($"本地化字符串格式错误, 未替换参数: {key}: {ex.Message}");
            }
        }
        if (!string.IsNullOrEmpty(value))
            return LocalizedUtil.RecoverNewLine(value);
        Log.Error("没有找到相应的本地化字符串:" + key);
        return key;
    }

    // The names of the top-level members in text order, repeats included (the tree keeps only
    // the last of a repeated name, but each repeat must still be reported).
    private static List<string> MemberNames(string text)
    {
        var names = new List<string>();
        var reader = new JsonReader(text);
        while (reader.Read())
        {
            if (reader.Token == JsonToken.PropertyName && reader.Depth == 1)
                names.Add(reader.StringValue!);
        }
        return names;
    }

    private static string StringForm(JToken value) => value switch
    {
        JString s => s.OptString(null) ?? "",
        JNull or JNone => "",
        _ => value.OptString(null) ?? value.ToString(),
    };
}
