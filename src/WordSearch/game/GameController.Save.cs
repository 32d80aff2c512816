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
    /// Forgets the player's progress ("Reset progress"): every entry of the player's data but
    /// the settings (<see cref="PlayerDataFile"/>) is removed in one transaction, and this
    /// controller writes nothing more (the scene is to start over, as a new player's). True when
    /// it is on disk.
    /// </summary>
    public bool ResetProgress()
    {
        bool stored = Prefs.WriteTogether(() => PlayerDataFile.Forget(Prefs.Store, keepSettings: true));
        _loaded = false;
        Log.Warning("[Settings] the player's progress was reset" + (stored ? "" : " (the store refused it: only this run forgets it)"));
        return stored;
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
    /// catalogues do not hold and repeated themes are skipped (each logged). A record that cannot
    /// be read at all (NULL, empty, not decryptable, not a JSON object) or of which a member
    /// cannot be used (of the wrong type, out of range, a malformed entry) is kept aside, as
    /// stored, under a backup key first; what is still good of it is kept. Either way, and when
    /// the diamond balance cannot be read, <see cref="RecordWasUnreadable"/> tells the player so.
    /// </summary>
    public void Load()
    {
        int reports = PlayerPrefsAES.DamageReports;
        var data = ReadRecord(out bool unreadable);
        var damage = new List<string>();

        int levelIndex = ReadInt(data, "current_level", 1, damage);
        if (levelIndex < 1)
        {
            damage.Add("current_level");
            levelIndex = 1;
        }
        CurrentLevel = ReadCurrentLevel(levelIndex);

        int fontSize = ReadInt(data, "current_font_size", (int)FontSize.Second, damage);
        if (!Enum.IsDefined((FontSize)fontSize))
        {
            damage.Add("current_font_size");
            fontSize = (int)FontSize.Second;
        }
        _currentFontSize = (FontSize)fontSize;
        PlayTimes = ReadLong(data, "play_times", 0, damage);
        if (PlayTimes < 0)
        {
            damage.Add("play_times");
            PlayTimes = 0;
        }
        _isRate = ReadBool(data, "is_rate", false, damage);
        IsNewUser = ReadBool(data, "is_new_user", true, damage);

        UnlockThemesSet = ReadThemeSet(data, "unlock_themes", damage);
        CutUnLockedThemes = ReadThemeSet(data, "current_unlock_themes", damage);
        foreach (var theme in Themes)
            if (theme.UnlockCost == 0) UnlockThemesSet.Add(theme);
        _playedThemesSet = ReadThemeSet(data, "played_themes", damage);
        _unlockAdTimesMap = ReadThemeCounts(data, "ad_times", damage);
        _playedTimesMap = ReadThemeCounts(data, "played_times", damage);

        if (damage.Count > 0 && !unreadable)
        {
            unreadable = true;
            var key = KeepAside();
            Log.Warning("存档部分无法读取（" + string.Join(", ", damage.Distinct()) + "），已备份到 " + key + "，其余部分照用");
        }
        // the balance is the other half of the player's progress: read it now, so damage to it is told with the record's
        _ = StaticData.DiamondNum;
        RecordWasUnreadable = unreadable || PlayerPrefsAES.DamageReports != reports;
        _loaded = true;
    }

    // A member of the record: its default when absent; a value of another kind is damage.
    private static int ReadInt(JObject data, string key, int def, List<string> damage)
    {
        var token = data[key];
        if (token.Type == JType.None) return def;
        if (token.GetLong() is long value && value is >= int.MinValue and <= int.MaxValue) return (int)value;
        damage.Add(key);
        return def;
    }

    private static long ReadLong(JObject data, string key, long def, List<string> damage)
    {
        var token = data[key];
        if (token.Type == JType.None) return def;
        if (token.GetLong() is long value) return value;
        damage.Add(key);
        return def;
    }

    private static bool ReadBool(JObject data, string key, bool def, List<string> damage)
    {
        var token = data[key];
        if (token.Type == JType.None) return def;
        if (token.GetBool() is bool value) return value;
        damage.Add(key);
        return def;
    }

    private static JArray ReadArray(JObject data, string key, List<string> damage)
    {
        var token = data[key];
        if (token.Type == JType.None) return new JArray();
        if (token.GetArray() is { } array) return array;
        damage.Add(key);
        return new JArray();
    }

    // The stored record as an object; no record is a new player. A record that holds no object
    // (NULL or empty, not JSON, another kind of value, or a value that cannot be decrypted) is
    // kept aside first, so the next save cannot destroy it.
    private static JObject ReadRecord(out bool unreadable)
    {
        unreadable = false;
        // Read as stored: this keeps an undecryptable record aside under the record's own backup keys.
        string storedKey = PlayerPrefsAES.StoredKey(SaveKey);
        if (!Prefs.HasKey(storedKey)) return new JObject();
        var stored = Prefs.GetString(storedKey, "");
        string? text = stored.Length == 0 ? null
            : AESUtil.TryDecrypt(stored, AESKey.DefaultKey, AESKey.DefaultIV, out var plain) ? plain : null;
        string problem;
        if (stored.Length == 0)
        {
            problem = "空值";
        }
        else if (text is null)
        {
            problem = "无法解密";
        }
        else if (string.IsNullOrWhiteSpace(text))
        {
            problem = "空存档";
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

    // A theme name the catalogue does not hold (content changed) is skipped; an entry that is no name is damage.
    private HashSet<Theme> ReadThemeSet(JObject data, string key, List<string> damage)
    {
        var set = new HashSet<Theme>();
        foreach (var item in ReadArray(data, key, damage))
        {
            if (item.GetString() is not { } name) damage.Add(key);
            else if (ThemesMap.TryGetValue(name, out var theme)) set.Add(theme);
            else SkipWarning(key, item.ToString());
        }
        return set;
    }

    private Dictionary<Theme, int> ReadThemeCounts(JObject data, string key, List<string> damage)
    {
        var map = new Dictionary<Theme, int>();
        foreach (var item in ReadArray(data, key, damage))
        {
            if (item is not JObject entry || entry["name"].GetString() is not { } name || entry["times"].GetInt() is not { } times || times < 0)
            {
                damage.Add(key);
                continue;
            }
            if (ThemesMap.TryGetValue(name, out var theme) && map.TryAdd(theme, times))
                continue;
            SkipWarning(key, item.ToString());
        }
        return map;
    }

    private static void SkipWarning(string key, string entry) =>
        Log.Warning("存档条目无效，已跳过: " + key + " " + entry);
}
