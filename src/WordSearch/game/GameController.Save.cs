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

    /// <summary>True when the record read at start-up could not be read and was kept aside.</summary>
    public bool RecordWasUnreadable { get; private set; }

    // Every change is written as it happens (Commit); a pause and the end of the scene write
    // the record once more and fold the store's log into its file.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        StoreBoardInPlay();
        Save();
        Prefs.Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StoreBoardInPlay();
        Save();
        Prefs.Save();
    }

    /// <summary>
    /// Applies a change of the player's progress and writes it through: the change (with every
    /// store write it makes, the diamond balance among them) and the save record go to disk as
    /// one transaction before this returns, so a kill right after keeps all of it and a kill
    /// before keeps none. Calls nest: an inner one joins the outer transaction. True when it is
    /// on disk; false when the store keeps it in memory only (the store reports that).
    /// </summary>
    public bool Commit(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return PlayerPrefsAES.WriteTogether(() =>
        {
            change();
            Save();
        });
    }

    /// <summary>
    /// Writes the progress record (current level, letter size, finished games, the theme
    /// collections and the two flags) under <see cref="SaveKey"/>. Before <see cref="Load"/> has
    /// run, the controller holds no progress and the stored record is left as it is. True when
    /// the record is on disk (inside a <see cref="Commit"/>, the commit says so).
    /// </summary>
    public bool Save()
    {
        if (!_loaded)
        {
            Log.Warning("存档未加载，不写存档");
            return false;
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
        bool stored = PlayerPrefsAES.SetString(SaveKey, text);
        Log.Info(text);
        return stored;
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
        var data = ReadRecord(out bool unreadable);
        RecordWasUnreadable = unreadable;

        CurrentLevel = ReadCurrentLevel(data["current_level"].OptInt(1));

        int fontSize = data["current_font_size"].OptInt((int)FontSize.Second);
        if (!Enum.IsDefined((FontSize)fontSize))
        {
            SkipWarning("current_font_size", fontSize.ToString(CultureInfo.InvariantCulture));
            fontSize = (int)FontSize.Second;
        }
        _currentFontSize = (FontSize)fontSize;
        PlayTimes = data["play_times"].OptLong(0);
        _isRate = data["is_rate"].OptBool(false);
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
    private static JObject ReadRecord(out bool unreadable)
    {
        unreadable = false;
        // Read as stored: this keeps an undecryptable record aside under the record's own backup keys.
        var stored = Prefs.GetString(PlayerPrefsAES.StoredKey(SaveKey), "");
        if (stored.Length == 0) return new JObject();
        string? text = AESUtil.TryDecrypt(stored, AESKey.DefaultKey, AESKey.DefaultIV, out var plain) ? plain : null;
        string problem;
        if (text is null)
        {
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

        unreadable = true;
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
