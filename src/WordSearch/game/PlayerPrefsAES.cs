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
/// </summary>
public static class PlayerPrefsAES
{
    // The undecryptable stored value last reported for each key: a damaged value is logged once,
    // not on every read; a different damaged value under the same key is logged again.
    private static readonly Dictionary<string, string> _reportedDamage = new(StringComparer.Ordinal);

    /// <summary>The key under which <paramref name="key"/> lives in the platform store.</summary>
    public static string StoredKey(string key) => MD5Util.GetMD5(key);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string cipher = AESUtil.Encrypt(value ?? "", AESKey.DefaultKey, AESKey.DefaultIV);
        // A store running in memory (its file could not be opened) keeps the value for this run;
        // a store on disk that refuses the write (disk full, file gone) is an error for the caller.
        if (!Prefs.SetString(StoredKey(key), cipher) && Prefs.Store.IsPersistent)
            throw new IOException($"the preference store refused to write \"{key}\"");
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetDouble(string key, double value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => SetString(key, value ? "True" : "False");

    /// <summary>
    /// The stored text, or <paramref name="opt"/> when the key is absent or its stored value is
    /// empty. A stored value that cannot be decrypted (not Base64, or not whole AES blocks) also
    /// reads as absent; it is logged the first time.
    /// </summary>
    [return: NotNullIfNotNull(nameof(opt))]
    public static string? GetString(string key, string? opt)
    {
        ArgumentNullException.ThrowIfNull(key);
        string stored = Prefs.GetString(StoredKey(key), "");
        if (string.IsNullOrEmpty(stored))
            return opt;
        if (AESUtil.TryDecrypt(stored, AESKey.DefaultKey, AESKey.DefaultIV, out string plain))
            return plain;
        if (!_reportedDamage.TryGetValue(key, out string? reported) || reported != stored)
        {
            _reportedDamage[key] = stored;
            Log.Error($"加密存储的值无法解密, 按未保存处理: {key}");
        }
        return opt;
    }

    public static int GetInt(string key, int opt) =>
        int.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : opt;

    public static long GetLong(string key, long opt) =>
        long.TryParse(GetString(key, null), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : opt;

    public static float GetFloat(string key, float opt) =>
        float.TryParse(GetString(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : opt;

    public static double GetDouble(string key, double opt) =>
        double.TryParse(GetString(key, null), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : opt;

    /// <summary>"true" or "false" in any letter case; anything else gives <paramref name="opt"/>.</summary>
    public static bool GetBool(string key, bool opt)
    {
        string? text = GetString(key, null);
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
            return false;
        return opt;
    }
}
