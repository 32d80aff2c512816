using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using WordSearch.Engine;

namespace Game;

/// <summary>
/// The encrypted key-value store over the platform's preference store. An entry is stored under
/// the MD5 of its key (32 lower-case hex digits) and its value is the Base64 text of the AES
/// encryption (<see cref="AESUtil"/>, keys from <see cref="AESKey"/>) of the value's text.
/// Typed values are kept as text: integers in decimal, booleans as "True"/"False", floating-point
/// numbers in their shortest round-trip form with "." as the decimal separator (whatever the
/// thread's culture). Every call goes straight to the store.
/// <para>
/// A setter returns true once the value is on disk. When the store refuses it (disk full, file
/// gone) the value is kept for this run and the setter returns false; the store reports the
/// refusal (<see cref="PreferenceStore.WriteRefused"/>) and writes it again with its next commit.
/// <see cref="WriteTogether"/> makes several writes one transaction.
/// </para>
/// <para>
/// A stored value that cannot be read as what it is asked as (not decryptable, or a number or
/// flag that does not parse) reads as the caller's default, and before anything can overwrite
/// it, it is copied, exactly as stored, under "&lt;key&gt;_backup" (or
/// "&lt;key&gt;_backup_&lt;time&gt;" when that holds another value) and logged.
/// </para>
/// </summary>
public static class PlayerPrefsAES
{
    // The undecryptable stored value last reported for each key: a damaged value is logged once,
    // not on every read; a different damaged value under the same key is logged again.
    private static readonly Dictionary<string, string> _reportedDamage = new(StringComparer.Ordinal);

    /// <summary>The key under which <paramref name="key"/> lives in the platform store.</summary>
    public static string StoredKey(string key) => MD5Util.GetMD5(key);

    private static int _damageReports;

    /// <summary>How many damaged stored values have been found (and kept aside) in this process.</summary>
    public static int DamageReports => Volatile.Read(ref _damageReports);

    /// <summary>Suffix of the key under which an unreadable stored value is kept aside.</summary>
    public const string BackupSuffix = "_backup";

    /// <summary>
    /// Writes the value; true once it is on disk. False when the store keeps it in memory only
    /// (a refused write, or a store without a file); the game goes on with it either way.
    /// </summary>
    public static bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string cipher = AESUtil.Encrypt(value ?? "", AESKey.DefaultKey, AESKey.DefaultIV);
        return Prefs.SetString(StoredKey(key), cipher);
    }

    public static bool SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static bool SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static bool SetDouble(string key, double value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static bool SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    /// <summary>
    /// Runs the writes (this class's setters, <see cref="StaticData"/> and the save record) as
    /// one transaction: after a kill all of them are stored or none is. True when all are on disk.
    /// </summary>
    public static bool WriteTogether(Action writes) => Prefs.WriteTogether(writes);

    /// <summary>
    /// Copies the stored entry of <paramref name="key"/>, exactly as stored, under a backup key
    /// ("&lt;key&gt;_backup", or with a time stamp when that one holds another value) and returns
    /// that key; null when nothing is stored or the same value is kept aside already. An empty
    /// (or NULL) stored value is kept aside too, as the trace of what was found.
    /// </summary>
    public static string? KeepAside(string key)
    {
        if (!Prefs.HasKey(StoredKey(key)))
            return null;
        string stored = Prefs.GetString(StoredKey(key), "");
        string first = key + BackupSuffix;
        string backup = first;
        bool taken = Prefs.HasKey(StoredKey(backup));
        string held = Prefs.GetString(StoredKey(backup), "");
        if (taken && held == stored)
            return null;
        if (taken)
        {
            string stamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            backup = first + "_" + stamp;
            for (int n = 1; Prefs.HasKey(StoredKey(backup)); n++)
            {
                if (Prefs.GetString(StoredKey(backup), "") == stored)
                    return null;
                backup = first + "_" + stamp + "_" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
        Prefs.SetString(StoredKey(backup), stored);
        return backup;
    }

    // A stored value that does not read as asked: kept aside once (before any write can replace
    // it) and logged.
    private static void Unreadable(string key, string stored, string what)
    {
        if (_reportedDamage.TryGetValue(key, out string? reported) && reported == stored)
            return;
        _reportedDamage[key] = stored;
        Interlocked.Increment(ref _damageReports);
        string? backup = KeepAside(key);
        Log.Error($"加密存储的值无法读取（{what}）" + (backup is null ? "" : "，原值已备份到 " + backup) + $", 按未保存处理: {key}");
    }

    /// <summary>
    /// The stored text, or <paramref name="opt"/> when the key is absent. A stored value that is
    /// empty or NULL (the game never stores one: even an empty text encrypts to a block) or
    /// cannot be decrypted (not Base64, or not whole AES blocks) also reads as absent; it is kept
    /// aside and logged the first time.
    /// </summary>
    [return: NotNullIfNotNull(nameof(opt))]
    public static string? GetString(string key, string? opt)
    {
        ArgumentNullException.ThrowIfNull(key);
        string stored = Prefs.GetString(StoredKey(key), "");
        if (string.IsNullOrEmpty(stored))
        {
            if (Prefs.HasKey(StoredKey(key)))
                Unreadable(key, "", "空值");
            return opt;
        }
        if (AESUtil.TryDecrypt(stored, AESKey.DefaultKey, AESKey.DefaultIV, out string plain))
            return plain;
        Unreadable(key, stored, "无法解密");
        return opt;
    }

    public static int GetInt(string key, int opt) =>
        Parse(key, opt, static (string t, out int v) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public static long GetLong(string key, long opt) =>
        Parse(key, opt, static (string t, out long v) => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public static float GetFloat(string key, float opt) =>
        Parse(key, opt, static (string t, out float v) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public static double GetDouble(string key, double opt) =>
        Parse(key, opt, static (string t, out double v) => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    /// <summary>"true" or "false" in any letter case; anything else gives <paramref name="opt"/>.</summary>
    public static bool GetBool(string key, bool opt) =>
        Parse(key, opt, static (string t, out bool v) =>
        {
            v = string.Equals(t, "true", StringComparison.OrdinalIgnoreCase);
            return v || string.Equals(t, "false", StringComparison.OrdinalIgnoreCase);
        });

    /// <summary>
    /// The stored text of <paramref name="key"/> as typed by <paramref name="parse"/>; <paramref name="opt"/>
    /// when absent or when it does not parse (that value is then kept aside and logged).
    /// </summary>
    public static T Parse<T>(string key, T opt, TryParser<T> parse)
    {
        string? text = GetString(key, null);
        if (text is null)
            return opt;
        if (parse(text, out T value))
            return value;
        // The text itself is not logged: stored values may be private.
        Unreadable(key, Prefs.GetString(StoredKey(key), ""), "不是有效的 " + typeof(T).Name);
        return opt;
    }

    /// <summary>A parser of stored text: true with the value when the text is one.</summary>
    public delegate bool TryParser<T>(string text, out T value);
}
