using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The puzzles a player made or opened from a code, newest first, kept in the encrypted store
/// under <see cref="Key"/> as a JSON object {"puzzles": [{"code", "made"}, …]} (each puzzle's
/// code and the Unix time it was kept). An entry whose code no longer reads is dropped with a log line.
/// </summary>
public static class MyPuzzles
{
    public const string Key = "my_puzzles";

    /// <summary>The print paper setting's key: "a4" or "letter"; absent, the custom of the system's region.</summary>
    public const string PaperKey = "print_paper";

    /// <summary>Most puzzles kept; the oldest goes when one more is added.</summary>
    public const int MaxKept = 100;

    public static List<MadePuzzle> All()
    {
        var list = new List<MadePuzzle>();
        var text = PlayerPrefsAES.GetString(Key, null);
        if (string.IsNullOrEmpty(text)) return list;
        JToken? parsed;
        try
        {
            parsed = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Warning("[MyPuzzles] the kept puzzles cannot be read (" + e.Message + ")");
            return list;
        }
        var entries = parsed switch
        {
            JObject kept => kept["puzzles"].OptArray() ?? new JArray(),
            JArray early => early, // the first form, a bare array
            _ => new JArray(),
        };
        foreach (var entry in entries)
        {
            var code = entry["code"].OptString("");
            if (MadePuzzle.TryParse(code, out var puzzle, out string error)) list.Add(puzzle!);
            else Log.Warning("[MyPuzzles] a kept puzzle is dropped: " + error);
        }
        return list;
    }

    /// <summary>Keeps the puzzle first in the list (moved there when its code is kept already); true once on disk.</summary>
    public static bool Add(MadePuzzle puzzle)
    {
        string code = puzzle.ToCode();
        var kept = All().Select(p => p.ToCode()).Where(c => c != code).Take(MaxKept - 1).ToList();
        kept.Insert(0, code);
        return Save(kept);
    }

    public static bool Remove(MadePuzzle puzzle)
    {
        string code = puzzle.ToCode();
        return Save(All().Select(p => p.ToCode()).Where(c => c != code).ToList());
    }

    private static bool Save(List<string> codes)
    {
        var array = new JArray();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        foreach (var c in codes) array.Add(new JObject { ["code"] = c, ["made"] = now });
        return PlayerPrefsAES.SetString(Key, new JObject { ["puzzles"] = array }.ToString());
    }

    /// <summary>The folder printed puzzles are saved in: "Word Search puzzles" in the Documents folder (the home folder without one).</summary>
    public static string PrintFolder()
    {
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string documents = Path.Combine(home, "Documents");
        return Path.Combine(Directory.Exists(documents) ? documents : home, "Word Search puzzles");
    }

    /// <summary>A file name for a title: its letters, digits, spaces and hyphens, never empty, never a path.</summary>
    public static string FileName(string title)
    {
        var chars = title.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_').ToArray();
        var name = new string(chars).Trim();
        if (name.Length == 0) name = "Puzzle";
        if (name.Length > 60) name = name[..60].Trim();
        return name + ".pdf";
    }

    /// <summary>A path in <paramref name="folder"/> for <paramref name="title"/> that no file holds yet ("Title.pdf", "Title (2).pdf", …).</summary>
    public static string FreePath(string folder, string title)
    {
        string name = FileName(title);
        string path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + " (" + n.ToString(CultureInfo.InvariantCulture) + ").pdf");
        return path;
    }
}
