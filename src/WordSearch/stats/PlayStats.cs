using VPlugin.Data.Json;

namespace Game;

/// <summary>The figures of one mode: boards finished, their times, words found and hints used.</summary>
public readonly record struct ModeStats(int Boards, double TotalSeconds, double BestSeconds, long Words, long Hints)
{
    /// <summary>The average time of a finished board; 0 before the first.</summary>
    public double AverageSeconds => Boards > 0 ? TotalSeconds / Boards : 0;
}

/// <summary>
/// How the player plays, per mode ("level", "theme_easy", "theme_medium", "theme_hard", "daily"):
/// kept in the encrypted store under <see cref="StatsKey"/> as one JSON object of
/// {"boards", "seconds", "best", "words", "hints"} per mode. Every figure is written when it
/// changes; a finished board's figures go into the transaction that records the board.
/// </summary>
public static class PlayStats
{
    public const string StatsKey = "play_stats";

    public const string Level = "level", ThemeEasy = "theme_easy", ThemeMedium = "theme_medium", ThemeHard = "theme_hard", Daily = "daily";

    /// <summary>The modes in the order the statistics screen lists them.</summary>
    public static readonly string[] Modes = [Level, ThemeEasy, ThemeMedium, ThemeHard, Daily];

    /// <summary>The mode key of a game mode (and the difficulty, for the theme mode); null for no mode.</summary>
    public static string? ModeOf(GameMode mode, Difficulty difficulty) => mode switch
    {
        GameMode.Level => Level,
        GameMode.Daily => Daily,
        GameMode.Theme => difficulty switch
        {
            Difficulty.Easy => ThemeEasy,
            Difficulty.Medium => ThemeMedium,
            _ => ThemeHard,
        },
        _ => null,
    };

    /// <summary>The figures of a mode.</summary>
    public static ModeStats Of(string mode)
    {
        var entry = Read()[mode].OptObject(null);
        if (entry == null) return default;
        return new ModeStats(entry["boards"].OptInt(0), entry["seconds"].OptDouble(0), entry["best"].OptDouble(0),
            entry["words"].OptLong(0), entry["hints"].OptLong(0));
    }

    /// <summary>A finished board of the mode, in <paramref name="seconds"/>.</summary>
    public static void RecordBoard(string? mode, double seconds) => Change(mode, entry =>
    {
        seconds = Math.Max(0, Math.Round(seconds, 1));
        entry["boards"] = entry["boards"].OptInt(0) + 1;
        entry["seconds"] = entry["seconds"].OptDouble(0) + seconds;
        double best = entry["best"].OptDouble(0);
        entry["best"] = best <= 0 || seconds < best ? seconds : best;
    });

    /// <summary>A word found on a board of the mode.</summary>
    public static void RecordWord(string? mode) => Change(mode, entry => entry["words"] = entry["words"].OptLong(0) + 1);

    /// <summary>A hint used on a board of the mode.</summary>
    public static void RecordHint(string? mode) => Change(mode, entry => entry["hints"] = entry["hints"].OptLong(0) + 1);

    private static void Change(string? mode, Action<JObject> change)
    {
        if (mode == null) return;
        var root = Read();
        var entry = root[mode].OptObject(null) ?? new JObject();
        change(entry);
        root[mode] = entry;
        PlayerPrefsAES.SetString(StatsKey, root.ToString());
    }

    // The stored figures; a record that does not parse is kept aside and counts as empty.
    private static JObject Read()
    {
        var text = PlayerPrefsAES.GetString(StatsKey, "") ?? "";
        if (text.Length == 0) return new JObject();
        try
        {
            if (JToken.Parse(text) is JObject root) return root;
        }
        catch (JsonException)
        {
        }
        WordSearch.Engine.Log.Warning("统计记录无法读取，已另存: " + StatsKey);
        PlayerPrefsAES.KeepAside(StatsKey);
        return new JObject();
    }
}
