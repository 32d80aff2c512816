using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

public partial class GameController
{
    /// <summary>Logical key of the progress record in the encrypted store.</summary>
    public const string SaveKey = "game_data";

    /// <summary>Start of the keys under which an unreadable progress record is kept aside.</summary>
    public const string SaveBackupKeyPrefix = "game_data_backup_";

    private bool _loaded;

    /// <summary>True once <see cref="Load"/> has run; until then there is nothing to save.</summary>
    public bool IsLoaded => _loaded;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Save();
    }

    /// <summary>
    /// Writes the progress record (current level, letter size, finished games, the theme
    /// collections and the two flags) under <see cref="SaveKey"/>. Before <see cref="Load"/> has
    /// run, the controller holds no progress and the stored record is left as it is.
    /// </summary>
    public void Save()
    {
        if (!_loaded)
        {
            Log.Warning("存档未加载，不写存档");
            return;
        }
        var data = new JObject
        {
            ["current_level"] = CurrentLevel.LevelIndex,
            ["current_font_size"] = (int)CurrentFontSize,
            ["play_times"] = PlayTimes,
            ["unlock_themes"] = UnlockThemesSet.ToJson(),
            ["current_unlock_themes"] = CutUnLockedThemes.ToJson(),
            ["played_themes"] = _playedThemesSet.ToJson(),
            ["ad_times"] = _unlockAdTimesMap.ToJson(),
            ["played_times"] = _playedTimesMap.ToJson(),
            ["is_rate"] = IsRate,
            ["is_new_user"] = IsNewUser,
        };
        var text = data.ToString();
        PlayerPrefsAES.SetString(SaveKey, text);
        Log.Info(text);
    }

    /// <summary>
    /// Reads the progress record into the controller; needs the catalogues, so it runs after
    /// <see cref="InitThemes"/> and <see cref="InitSections"/>. Absent members take their
    /// defaults, and free themes are always unlocked. Entries that name a theme or level the
    /// catalogues do not hold, repeated themes and malformed entries are skipped (each logged);
    /// a record that cannot be read at all is kept aside, as stored, under a backup key first.
    /// </summary>
    public void Load()
    {
        var data = ReadRecord();

        CurrentLevel = ReadCurrentLevel(data["current_level"].OptInt(1));

        int fontSize = data["current_font_size"].OptInt((int)FontSize.Second);
        if (!Enum.IsDefined((FontSize)fontSize))
        {
            SkipWarning("current_font_size", fontSize.ToString(CultureInfo.InvariantCulture));
            fontSize = (int)FontSize.Second;
        }
        CurrentFontSize = (FontSize)fontSize;
        PlayTimes = data["play_times"].OptLong(0);
        IsRate = data["is_rate"].OptBool(false);
        IsNewUser = data["is_new_user"].OptBool(true);

        UnlockThemesSet = ReadThemeSet(data, "unlock_themes");
        CutUnLockedThemes = ReadThemeSet(data, "current_unlock_themes");
        foreach (var theme in Themes)
            if (theme.UnlockCost == 0) UnlockThemesSet.Add(theme);
        _playedThemesSet = ReadThemeSet(data, "played_themes");
        _unlockAdTimesMap = ReadThemeCounts(data, "ad_times");
        _playedTimesMap = ReadThemeCounts(data, "played_times");
        _loaded = true;
    }

    // The stored record as an object; no record is a new player. A record that holds no object
    // (not JSON, another kind of value, or a value that cannot be decrypted) is kept aside first,
    // so the next save cannot destroy it.
    private static JObject ReadRecord()
    {
        var text = PlayerPrefsAES.GetString(SaveKey, null);
        string problem;
        if (text is null)
        {
            // Absent, or stored but not decryptable.
            if (string.IsNullOrEmpty(Prefs.GetString(PlayerPrefsAES.StoredKey(SaveKey), ""))) return new JObject();
            problem = "无法解密";
        }
        else if (string.IsNullOrWhiteSpace(text))
        {
            return new JObject();
        }
        else
        {
            try
            {
                if (JObject.Parse(text) is { } data) return data;
                problem = "不是 JSON 对象";
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
        }

        var key = KeepAside();
        Log.Warning("存档无法读取（" + problem + "），已备份到 " + key + "，使用默认存档");
        return new JObject();
    }

    // Copies the stored entry of the record, exactly as stored, to a new backup key and returns that key.
    private static string KeepAside()
    {
        var stamp = UI.TimeUtil.Timestamp.ToString(CultureInfo.InvariantCulture);
        var key = SaveBackupKeyPrefix + stamp;
        for (int n = 1; Prefs.HasKey(PlayerPrefsAES.StoredKey(key)); n++)
            key = SaveBackupKeyPrefix + stamp + "_" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(PlayerPrefsAES.StoredKey(key), Prefs.GetString(PlayerPrefsAES.StoredKey(SaveKey), ""));
        return key;
    }

    private Level ReadCurrentLevel(int index)
    {
        if (LevelsMap.TryGetValue(index, out var level)) return level;
        SkipWarning("current_level", index.ToString(CultureInfo.InvariantCulture));
        // Beyond the catalogue (levels were removed): every level there is has been done.
        if (_maxLevel != null && index > _maxLevel.LevelIndex) return _maxLevel;
        return LevelsMap.TryGetValue(1, out var first) ? first : _maxLevel!;
    }

    private HashSet<Theme> ReadThemeSet(JObject data, string key)
    {
        var set = new HashSet<Theme>();
        foreach (var item in data[key].OptArray())
        {
            if (item.GetString() is { } name && ThemesMap.TryGetValue(name, out var theme)) set.Add(theme);
            else SkipWarning(key, item.ToString());
        }
        return set;
    }

    private Dictionary<Theme, int> ReadThemeCounts(JObject data, string key)
    {
        var map = new Dictionary<Theme, int>();
        foreach (var item in data[key].OptArray())
        {
            if (item is JObject entry
                && entry["name"].GetString() is { } name
                && ThemesMap.TryGetValue(name, out var theme)
                && entry["times"].GetInt() is { } times
                && map.TryAdd(theme, times))
                continue;
            SkipWarning(key, item.ToString());
        }
        return map;
    }

    private static void SkipWarning(string key, string entry) =>
        Log.Warning("存档条目无效，已跳过: " + key + " " + entry);
}
