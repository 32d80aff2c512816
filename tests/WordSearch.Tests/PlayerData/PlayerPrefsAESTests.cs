/*
 * Tests the encrypted preference store: values go in through PlayerPrefsAES and are checked both
 * through its typed getters and by looking at the raw text that Prefs holds. A TempGameData is
 * created first in each test, because it opens the preference file and, unless told otherwise,
 * registers the test key that the store encrypts with. The raw side hashes the logical key with
 * MD5 and decrypts the Base64 text found there. The last test repeats that work with the
 * platform's own MD5 and AES, so it does not depend on the helpers under test.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Game;
using WordSearch.Engine;

namespace WordSearch.Tests.PlayerData;

public class PlayerPrefsAESTests
{
    /// <summary>
    /// Goes round PlayerPrefsAES to show the exact text that was encrypted. It works only while the
    /// store uses the test key, so a test that swaps the key or uses the shipped one cannot call
    /// it.
    /// </summary>
    private static string StoredPlain(string key) =>
        AESUtil.Decrypt(Prefs.GetString(MD5Util.GetMD5(key), ""), TempGameData.TestKey, TempGameData.TestIV);

    [Fact]
    public void An_int_is_stored_encrypted_under_the_md5_of_its_key()
    {
        using var data = new TempGameData();

        PlayerPrefsAES.SetInt("diamondNum", 5);

        Assert.Equal(5, PlayerPrefsAES.GetInt("diamondNum", 300));
        // The hash is written out rather than computed, so a change in how keys are hashed fails
        // here, even though tests that go through MD5Util on both sides would still pass.
        Assert.True(Prefs.HasKey("ce2f4f3a0f0452a2f327ffdcb0375ea4"));
        Assert.False(Prefs.HasKey("diamondNum"));
        Assert.NotEqual("5", Prefs.GetString("ce2f4f3a0f0452a2f327ffdcb0375ea4"));
        Assert.Equal("5", StoredPlain("diamondNum"));
    }

    [Fact]
    public void Absent_and_empty_values_read_as_the_default()
    {
        using var data = new TempGameData();

        PlayerPrefsAES.SetString("name", "");

        // The fallback "missing" is not returned, so the entry exists and holds an empty string as
        // it is, not ciphertext. GetString still treats it as absent and gives the default.
        Assert.Equal("", Prefs.GetString(MD5Util.GetMD5("name"), "missing"));
        Assert.Equal("default", PlayerPrefsAES.GetString("name", "default"));
        Assert.Null(PlayerPrefsAES.GetString("never-written", null));
        Assert.Equal(7, PlayerPrefsAES.GetInt("never-written", 7));
        Assert.True(PlayerPrefsAES.GetBool("never-written", true));
    }

    [Fact]
    public void Typed_values_are_written_as_their_text()
    {
        using var data = new TempGameData();

        PlayerPrefsAES.SetBool("b", true);
        PlayerPrefsAES.SetBool("f", false);
        PlayerPrefsAES.SetInt("i", -42);
        PlayerPrefsAES.SetLong("l", long.MinValue);
        // Characters outside ASCII show that the text survives the trip through bytes and back.
        PlayerPrefsAES.SetString("s", "钻石 x");

        Assert.Equal("True", StoredPlain("b"));
        Assert.Equal("False", StoredPlain("f"));
        Assert.Equal("-42", StoredPlain("i"));
        Assert.Equal("-9223372036854775808", StoredPlain("l"));
        // The defaults here are the opposite of the stored values, so a getter that merely fell
        // back would fail.
        Assert.True(PlayerPrefsAES.GetBool("b", false));
        Assert.False(PlayerPrefsAES.GetBool("f", true));
        Assert.Equal(long.MinValue, PlayerPrefsAES.GetLong("l", 0));
        Assert.Equal("钻石 x", PlayerPrefsAES.GetString("s", null));
    }

    /// <summary>
    /// In the first three rows the default is the opposite of the expected result, which proves
    /// that the text was parsed. "yes" and "1" are not recognised, so they return whatever default
    /// was passed, true and false respectively.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("FALSE", true, false)]
    [InlineData("tRuE", false, true)]
    [InlineData("yes", true, true)]
    [InlineData("1", false, false)]
    public void Bools_read_true_and_false_in_any_case_and_nothing_else(string text, bool def, bool expected)
    {
        using var data = new TempGameData();
        PlayerPrefsAES.SetString("k", text);

        Assert.Equal(expected, PlayerPrefsAES.GetBool("k", def));
    }

    /// <summary>
    /// Parsing is all or nothing: "12x" does not give 12 and "1.5" does not give 1. 99999999999 is
    /// above 2147483647 and gives the default 99 rather than a wrapped number.
    /// </summary>
    [Theory]
    [InlineData("123", 123)]
    [InlineData("-7", -7)]
    [InlineData("12x", 99)]
    [InlineData("1.5", 99)]
    [InlineData("99999999999", 99)] // beyond int32
    [InlineData("abc", 99)]
    public void Ints_that_do_not_parse_give_the_default(string text, int expected)
    {
        using var data = new TempGameData();
        PlayerPrefsAES.SetString("k", text);

        Assert.Equal(expected, PlayerPrefsAES.GetInt("k", 99));
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Floating_point_values_round_trip_whatever_the_thread_culture(string culture)
    {
        using var data = new TempGameData();
        // Must come after TempGameData is created, since that object remembers the culture it
        // finds and puts it back when disposed.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

        PlayerPrefsAES.SetFloat("f", 0.1f);
        PlayerPrefsAES.SetDouble("d", -1234.5678901234567);
        PlayerPrefsAES.SetDouble("inf", double.PositiveInfinity);

        Assert.Equal(0.1f, PlayerPrefsAES.GetFloat("f", 0));
        Assert.Equal(-1234.5678901234567, PlayerPrefsAES.GetDouble("d", 0));
        Assert.Equal(double.PositiveInfinity, PlayerPrefsAES.GetDouble("inf", 0));
        // French and German write 0.1 with a comma, so a point in the stored text shows that the
        // thread culture was not used for writing.
        Assert.Equal("0.1", StoredPlain("f"));

        // A value written under another culture still reads.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        Assert.Equal(0.1f, PlayerPrefsAES.GetFloat("f", 0));
        // Under fr-FR "1,5" would parse as one and a half. Getting -1 shows that reading ignores
        // the culture as well.
        PlayerPrefsAES.SetString("junk", "1,5");
        Assert.Equal(-1f, PlayerPrefsAES.GetFloat("junk", -1f));
    }

    /// <summary>
    /// The ways a stored value can fail before any text comes out: Base64 decoding fails on the
    /// first, while 10 and 24 bytes decode but are not a multiple of the 16-byte AES block.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "not base64", "%%% not base64 %%%" },
        { "partial block", Convert.ToBase64String(new byte[10]) },
        { "block and a half", Convert.ToBase64String(new byte[24]) },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_value_reads_as_absent_and_is_logged_once_per_key(string what, string stored)
    {
        using var data = new TempGameData();
        Prefs.SetString(MD5Util.GetMD5("diamondNum"), stored);
        // A second damaged key shows that the "once" in the logging is counted per key and not for
        // the whole store.
        Prefs.SetString(MD5Util.GetMD5("other"), stored);

        Assert.Equal(300, PlayerPrefsAES.GetInt("diamondNum", 300));
        Assert.Equal("dflt", PlayerPrefsAES.GetString("diamondNum", "dflt"));
        Assert.False(PlayerPrefsAES.GetBool("other", false));

        // Three reads have failed by now, two of diamondNum and one of other, and two errors are
        // expected. The list is copied because Errors is evaluated again at each enumeration.
        var errors = data.Errors.ToList();
        Assert.True(errors.Count == 2, $"{what}: {string.Join(" | ", errors)}");
        Assert.Contains(errors, e => e.EndsWith(": diamondNum", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith(": other", StringComparison.Ordinal));

        // Writing the key repairs it; the damaged value was kept aside, as stored, before that.
        PlayerPrefsAES.SetInt("diamondNum", 12);
        Assert.Equal(12, PlayerPrefsAES.GetInt("diamondNum", 300));
        Assert.Equal(stored, Prefs.GetString(MD5Util.GetMD5("diamondNum" + PlayerPrefsAES.BackupSuffix)));
        // Nothing was ever written to "other", so its backup must have been made by the read that
        // found the damage.
        Assert.Equal(stored, Prefs.GetString(MD5Util.GetMD5("other" + PlayerPrefsAES.BackupSuffix)));
    }

    [Fact]
    public void A_value_written_with_another_key_reads_as_garbage_and_numbers_as_the_default()
    {
        using var data = new TempGameData();
        PlayerPrefsAES.SetInt("diamondNum", 1234);

        // Replaces the key asset with a different key of valid length, so decryption runs but
        // yields other bytes. The IV stays the same, which leaves the key as the sole difference.
        data.Register(AESKey.DEFAULT_NAME, new DataAsset(AESKey.DEFAULT_NAME, new Dictionary<string, string>
        {
            ["key"] = "another key of 32 bytes, exactly",
            ["iv"] = TempGameData.TestIV,
        }));
        // SetInt has already loaded the first key into the cache. Without this call the new asset
        // would go unnoticed and the value would still read as 1234.
        AESKey.ClearCache();

        Assert.NotEqual("1234", PlayerPrefsAES.GetString("diamondNum", null));
        Assert.Equal(300, PlayerPrefsAES.GetInt("diamondNum", 300));
    }

    [Fact]
    public void The_key_asset_is_read_once_and_kept()
    {
        using var data = new TempGameData();
        // This write makes the store load its key, so it has to happen before the asset is
        // removed.
        PlayerPrefsAES.SetString("k", "v");

        // Take the asset away: the store keeps working with the key it already has.
        Resources.Unregister(AESKey.DEFAULT_NAME);
        Resources.UnloadAll();

        Assert.Equal(TempGameData.TestKey, AESKey.DefaultKey);
        Assert.Equal("v", PlayerPrefsAES.GetString("k", null));
    }

    [Fact]
    public void A_missing_key_asset_stops_the_store_with_a_message_naming_it()
    {
        // An empty content folder and no registered test key leave no place from which the key
        // asset could be loaded.
        using var data = new TempGameData(ownContent: true, testKey: false);

        var error = Assert.Throws<InvalidOperationException>(() => PlayerPrefsAES.SetInt("diamondNum", 1));
        Assert.Contains("AESKey", error.Message);
        // The key is needed before anything is stored, so the failed call leaves no entry behind.
        Assert.False(Prefs.HasKey(MD5Util.GetMD5("diamondNum")));
    }

    [Fact]
    public void Values_written_by_the_game_decrypt_with_the_shipped_key_by_plain_aes_cbc()
    {
        // With testKey off and the shipped content in use, the store encrypts with the key from
        // content/AESKey.json, the same file that is read by hand below.
        using var data = new TempGameData(testKey: false);
        const string record = "{\"CurrentLevel\":12,\"Name\":\"José — 钻石\"}";
        PlayerPrefsAES.SetString("game_data", record);
        PlayerPrefsAES.SetInt("diamondNum", 640);

        // Independent of AESUtil: the shipped key asset read as JSON, then AES-CBC without
        // padding and the trailing zero bytes removed.
        string keyFile = Path.Combine(AppContext.BaseDirectory, "content", "AESKey.json");
        using var keyJson = JsonDocument.Parse(File.ReadAllText(keyFile));
        byte[] key = Encoding.UTF8.GetBytes(keyJson.RootElement.GetProperty("key").GetString()!);
        byte[] iv = Encoding.UTF8.GetBytes(keyJson.RootElement.GetProperty("iv").GetString()!);
        // AES accepts keys of 16, 24 or 32 bytes, and in CBC mode the IV is one block of 16.
        Assert.Contains(key.Length, new[] { 16, 24, 32 });
        Assert.Equal(16, iv.Length);

        string Decrypt(string logicalKey)
        {
            string storedKey = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(logicalKey)));
            byte[] cipher = Convert.FromBase64String(Prefs.GetString(storedKey, ""));
            using var aes = Aes.Create();
            aes.Key = key;
            aes.IV = iv;
            aes.Mode = CipherMode.CBC;
            // With padding off the decryptor returns whole blocks, filler included. For "640" in
            // one 16-byte block, the loop below moves end from 16 down to 3.
            aes.Padding = PaddingMode.None;
            using var decryptor = aes.CreateDecryptor();
            byte[] plain = decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
            int end = plain.Length;
            while (end > 0 && plain[end - 1] == 0)
                end--;
            return Encoding.UTF8.GetString(plain, 0, end);
        }

        Assert.Equal(record, Decrypt("game_data"));
        Assert.Equal("640", Decrypt("diamondNum"));
    }
}
