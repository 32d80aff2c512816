
namespace VPlugin.HotUpdate;

/// <summary>
/// The resources a patch may replace or add: texts and tables, word files, pictures and sounds,
/// each in its folder of the content tree. Never the key assets (AESKey, DESKey), never the
/// streaming assets (the packaged configuration holds the trusted update keys and the service
/// addresses), never code or any other kind of file.
/// </summary>
internal static class PatchableResources
{
    private static readonly string[] Texts = [".json", ".txt"];
    private static readonly string[] Pictures = [".png", ".jpg"];
    private static readonly string[] Sounds = [".wav", ".ogg"];

    // the first folder of a path and the kinds of file it may hold; the language folders
    // ("en/", "zht/" …) hold the text tables and localized pictures
    private static readonly Dictionary<string, string[]> Folders = new(StringComparer.Ordinal)
    {
        ["Config"] = Texts,
        ["Words"] = [".txt"],
        ["UI"] = Pictures,
        ["Theme"] = Pictures,
        ["Icon"] = Pictures,
        ["Audio"] = Sounds,
    };

    private static readonly string[] KeyAssets = ["AESKey", "DESKey"];

    /// <summary>Why a patch may not hold the file at <paramref name="path"/> (the "/" form); null when it may.</summary>
    public static string? Refusal(string path)
    {
        string file = path[(path.LastIndexOf('/') + 1)..];
        string stem = Path.GetFileNameWithoutExtension(file);
        if (KeyAssets.Any(k => string.Equals(stem, k, StringComparison.OrdinalIgnoreCase)))
            return "the patch would replace a key asset: " + path;
        string extension = Path.GetExtension(file).ToLowerInvariant();
        int slash = path.IndexOf('/');
        string[]? allowed;
        if (slash < 0)
            allowed = file == "config.json" ? Texts : null;
        else
        {
            string folder = path[..slash];
            allowed = Folders.TryGetValue(folder, out var kinds) ? kinds
                : VPlugin.Localization.Localization.LanguagePath.Values.Any(p => p == folder + "/") ? [.. Texts, .. Pictures]
                : null;
        }
        if (allowed is null)
            return "the patch has a file outside the patchable resources: " + path;
        if (!allowed.Contains(extension))
            return "the patch has a file of a kind it may not change: " + path;
        return null;
    }
}
