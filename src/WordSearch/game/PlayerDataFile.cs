using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The player's progress as one readable JSON file, to back it up or move it to another
/// computer (<c>WordSearch export FILE</c>, <c>WordSearch import FILE</c>), and what "Reset
/// progress" forgets:
/// <code>
/// { "format": "WordSearch progress", "version": 1, "exported": "2027-01-04T10:00:00Z",
///   "values": { "game_data": { "current_level": 12, … }, "diamondNum": 340, "lang": "en", … } }
/// </code>
/// "values" holds every entry of <see cref="Entries"/> the store has, decrypted and typed (the
/// save record, the unfinished boards and the leaderboard records as JSON objects). Whatever
/// else the store holds (the device id, the account's sign-in, the game-center session log) is
/// not part of it. An import checks the whole file before it writes anything.
/// </summary>
public static class PlayerDataFile
{
    public const string Format = "WordSearch progress";
    public const int Version = 1;

    /// <summary>How a value is stored: encrypted text of a kind, or a plain number of the platform store.</summary>
    public enum Kind { Json, Text, Int, Long, Double, Bool, PlainInt, PlainFloat }

    /// <summary>
    /// The player's data: every key an export writes, an import reads and a reset forgets.
    /// A feature that stores more of the player's progress adds its key here.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, Kind Kind)> Entries =
    [
        // progress
        (GameController.SaveKey, Kind.Json),
        (StaticData.DiamondKey, Kind.Int),
        (GameController.BoardProgressKey, Kind.Json),
        (GameClient.DesktopNativePlugin.LeaderboardKey, Kind.Json),
        // the daily puzzle (finished dates, the one in progress) and the statistics
        (DailyRecord.RecordKey, Kind.Json),
        (DailyProgress.ProgressKey, Kind.Json),
        (DailyScores.QueueKey, Kind.Json),
        (PlayStats.StatsKey, Kind.Json),
        // daily bonus, free diamonds, share and rating rewards
        ("currentDayIndex", Kind.Int),
        ("isInSecondDay", Kind.Bool),
        ("last_record_date_forSignIn", Kind.Text),
        ("totalSignInTimes", Kind.PlainInt),
        ("isTodayShowDailyBonusOnHallBoard", Kind.Bool),
        ("freeDiamondGetTimes", Kind.Int),
        ("startTime", Kind.Long),
        ("isRedPointShow", Kind.Bool),
        ("isShowVideo", Kind.Bool),
        ("diamondActiveTime", Kind.Long),
        ("RemainingTimeToActive", Kind.Long),
        ("last_save_date_shareDiamond", Kind.Text),
        ("last_save_date_firstSign", Kind.Text),
        ("remnantTimeOfToday", Kind.Double),
        ("timeWhenThisUIClose", Kind.Double),
        ("isGetFullStarReward", Kind.Bool),
        // settings
        ("lang", Kind.Text),
        ("ColorBlindStrokes", Kind.PlainInt),
        ("AcceptWordsFromEitherEnd", Kind.PlainInt),
        ("MusicVol", Kind.PlainFloat),
        ("SfxVol", Kind.PlainFloat),
        ("VoiceVol", Kind.PlainFloat),
        ("desktop_services_url", Kind.Text),
        ("desktop_no_ads", Kind.Bool),
        // made puzzles and printing
        (MyPuzzles.Key, Kind.Json),
        (MyPuzzles.PaperKey, Kind.Text),
    ];

    /// <summary>
    /// The file's document for the player's data in <paramref name="store"/>. A stored value
    /// that cannot be read is left out and named in <paramref name="skipped"/>.
    /// </summary>
    public static JObject Export(PreferenceStore store, DateTimeOffset now, List<string> skipped)
    {
        var values = new JObject();
        foreach (var (key, kind) in Entries)
        {
            string stored = kind switch
            {
                Kind.PlainInt or Kind.PlainFloat => key,
                _ => PlayerPrefsAES.StoredKey(key),
            };
            if (!store.HasKey(stored))
                continue;
            JToken? value = kind switch
            {
                Kind.PlainInt => store.GetInt(stored),
                Kind.PlainFloat => (double)store.GetFloat(stored),
                _ => AESUtil.TryDecrypt(store.GetString(stored, ""), AESKey.DefaultKey, AESKey.DefaultIV, out string plain) ? Typed(kind, plain) : null,
            };
            if (value is null)
                skipped.Add(key);
            else
                values[key] = value;
        }
        return new JObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["exported"] = now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["values"] = values,
        };
    }

    // A stored text as the file holds it; null when it is not of its kind.
    private static JToken? Typed(Kind kind, string text) => kind switch
    {
        Kind.Json => JObject.OptParse(text, null),
        Kind.Text => text,
        Kind.Int => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : null,
        Kind.Long => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : null,
        Kind.Double => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : null,
        Kind.Bool => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) ? true
            : string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false : null,
        _ => null,
    };

    /// <summary>
    /// Checks a file's text: our format and version, every value known and of its kind. Returns
    /// the values to write, or null with the reason.
    /// </summary>
    public static JObject? Check(string text, out string problem)
    {
        JObject? document;
        try
        {
            document = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + Log.Escape(e.Message) + ")";
            return null;
        }
        if (document is null || document["format"].GetString() != Format)
        {
            problem = "not a progress file of this game";
            return null;
        }
        if (document["version"].GetInt() is not int version || version < 1 || version > Version)
        {
            problem = $"a progress file of version {document["version"]}; this game reads version {Version}";
            return null;
        }
        if (document["values"].GetObject() is not { } values)
        {
            problem = "the file holds no values";
            return null;
        }
        var kinds = Entries.ToDictionary(e => e.Key, e => e.Kind, StringComparer.Ordinal);
        foreach (string key in values.Keys)
        {
            if (!kinds.TryGetValue(key, out var kind))
            {
                problem = "unknown value \"" + Log.Escape(key) + "\"";
                return null;
            }
            if (StoredText(kind, values[key]) is null)
            {
                problem = "the value \"" + key + "\" is not of its kind";
                return null;
            }
        }
        if (values[GameController.SaveKey].GetObject() is null)
        {
            problem = "the file holds no save record";
            return null;
        }
        problem = "";
        return values;
    }

    // The text a value is stored as (encrypted kinds), or its number as text (plain kinds); null when it is not of its kind.
    private static string? StoredText(Kind kind, JToken value) => kind switch
    {
        Kind.Json => value.GetObject()?.ToString(),
        Kind.Text => value.GetString(),
        Kind.Int or Kind.PlainInt => value is JInt || (value is JLong && value.GetLong() is >= int.MinValue and <= int.MaxValue)
            ? value.GetLong()!.Value.ToString(CultureInfo.InvariantCulture) : null,
        Kind.Long => value is JInt or JLong ? value.GetLong()!.Value.ToString(CultureInfo.InvariantCulture) : null,
        Kind.Double or Kind.PlainFloat => value.Type is JType.Number && value.GetDouble() is double d && double.IsFinite(d)
            ? d.ToString("R", CultureInfo.InvariantCulture) : null,
        Kind.Bool => value.GetBool() is bool b ? (b ? "True" : "False") : null,
        _ => null,
    };

    /// <summary>
    /// Replaces the player's data in <paramref name="store"/> by <paramref name="values"/> (as
    /// checked by <see cref="Check"/>), in one transaction: every entry of <see cref="Entries"/>
    /// the file does not hold is removed, so the store then holds the file's progress exactly.
    /// </summary>
    public static bool Write(PreferenceStore store, JObject values) => store.WriteTogether(() =>
    {
        Forget(store);
        foreach (var (key, kind) in Entries)
        {
            if (values[key].Type == JType.None)
                continue;
            string text = StoredText(kind, values[key])!;
            switch (kind)
            {
                case Kind.PlainInt:
                    store.SetInt(key, int.Parse(text, CultureInfo.InvariantCulture));
                    break;
                case Kind.PlainFloat:
                    store.SetFloat(key, float.Parse(text, CultureInfo.InvariantCulture));
                    break;
                default:
                    store.SetString(PlayerPrefsAES.StoredKey(key), AESUtil.Encrypt(text, AESKey.DefaultKey, AESKey.DefaultIV));
                    break;
            }
        }
    });

    /// <summary>The entries that are the player's choices rather than progress: "Reset progress" keeps them.</summary>
    public static readonly IReadOnlySet<string> Settings = new HashSet<string>(StringComparer.Ordinal)
    {
        "lang", "ColorBlindStrokes", "AcceptWordsFromEitherEnd", "MusicVol", "SfxVol", "VoiceVol", "desktop_services_url", "desktop_no_ads",
    };

    /// <summary>Removes every entry of <see cref="Entries"/> from <paramref name="store"/>; with <paramref name="keepSettings"/>, all but the <see cref="Settings"/>.</summary>
    public static void Forget(PreferenceStore store, bool keepSettings = false)
    {
        foreach (var (key, kind) in Entries)
        {
            if (keepSettings && Settings.Contains(key))
                continue;
            store.DeleteKey(kind is Kind.PlainInt or Kind.PlainFloat ? key : PlayerPrefsAES.StoredKey(key));
        }
    }
}
