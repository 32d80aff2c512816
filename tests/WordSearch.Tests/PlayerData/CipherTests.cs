using System.Security.Cryptography;
using System.Text;
using Game;

namespace WordSearch.Tests.PlayerData;

public class CipherTests
{
    private const string Key = TempGameData.TestKey;
    private const string IV = TempGameData.TestIV;

    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 16)]
    [InlineData("0123456789abcde", 16)]
    [InlineData("0123456789abcdef", 16)]
    [InlineData("0123456789abcdefg", 32)]
    [InlineData("éééééééé", 16)] // 8 two-byte characters: exactly one block
    [InlineData("钻石钻石钻石", 32)] // 18 bytes of UTF-8
    public void Cipher_text_is_the_plain_bytes_padded_to_whole_blocks(string plain, int cipherBytes)
    {
        string base64 = AESUtil.Encrypt(plain, Key, IV);

        Assert.Equal(cipherBytes, Convert.FromBase64String(base64).Length);
        Assert.Equal(plain, AESUtil.Decrypt(base64, Key, IV));
    }

    [Fact]
    public void Sixteen_bytes_give_24_base64_characters_and_the_empty_text_the_empty_string()
    {
        Assert.Equal(24, AESUtil.Encrypt("0123456789abcdef", Key, IV).Length);
        Assert.Equal("", AESUtil.Encrypt("", Key, IV));
        Assert.Equal("", AESUtil.Decrypt("", Key, IV));
    }

    [Fact]
    public void A_block_of_zero_bytes_decrypts_to_the_empty_text()
    {
        byte[] cipher = AESUtil.EncryptRaw(new byte[16], Key, IV);

        Assert.Equal(16, cipher.Length);
        Assert.Equal("", AESUtil.Decrypt(Convert.ToBase64String(cipher), Key, IV));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Every_aes_key_size_round_trips(int keyLength)
    {
        string key = new string('k', keyLength);
        string cipher = AESUtil.Encrypt("hello", key, IV);

        Assert.Equal("hello", AESUtil.Decrypt(cipher, key, IV));
        Assert.NotEqual(cipher, AESUtil.Encrypt("hello", new string('j', keyLength), IV));
    }

    [Fact]
    public void Byte_forms_carry_the_base64_text_as_utf8()
    {
        byte[] plain = Encoding.UTF8.GetBytes("{\"a\":1}");

        byte[] encrypted = AESUtil.Encrypt(plain, Key, IV);

        Assert.Equal(AESUtil.Encrypt("{\"a\":1}", Key, IV), Encoding.UTF8.GetString(encrypted));
        Assert.Equal(plain, AESUtil.Decrypt(encrypted, Key, IV));
    }

    [Fact]
    public void Damaged_cipher_text_raises_and_try_decrypt_reports_it()
    {
        string notBase64 = "this is not base64!";
        string partialBlock = Convert.ToBase64String(new byte[10]);

        Assert.Throws<FormatException>(() => AESUtil.Decrypt(notBase64, Key, IV));
        Assert.Throws<CryptographicException>(() => AESUtil.Decrypt(partialBlock, Key, IV));
        Assert.False(AESUtil.TryDecrypt(notBase64, Key, IV, out _));
        Assert.False(AESUtil.TryDecrypt(partialBlock, Key, IV, out _));
        Assert.True(AESUtil.TryDecrypt(AESUtil.Encrypt("ok", Key, IV), Key, IV, out string plain));
        Assert.Equal("ok", plain);
    }

    [Theory]
    [InlineData("short", IV)]
    [InlineData("0123456789abcdef0", IV)]
    [InlineData(Key, "0123456789abcde")]
    [InlineData(Key, "ééééééééé")] // 9 characters but 18 bytes
    public void Keys_of_the_wrong_size_are_refused(string key, string iv)
    {
        Assert.Throws<ArgumentException>(() => AESUtil.Encrypt("x", key, iv));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("diamondNum", "ce2f4f3a0f0452a2f327ffdcb0375ea4")]
    public void Md5_is_32_lower_case_hex_digits_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, MD5Util.GetMD5(text));
        Assert.Equal(expected, MD5Util.GetMD5(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Des_round_trips_and_rejects_damage()
    {
        const string desKey = "abcdefgh", desIV = "12345678";
        string cipher = DESUtil.Encrypt("{\"Version\":\"1.0\"}", desKey, desIV);

        Assert.Equal("{\"Version\":\"1.0\"}", DESUtil.Decrypt(cipher, desKey, desIV));
        Assert.Equal(24, Convert.FromBase64String(cipher).Length); // 17 bytes + PKCS#7 padding
        Assert.Throws<FormatException>(() => DESUtil.Decrypt("%%%", desKey, desIV));
        Assert.Throws<CryptographicException>(() => DESUtil.Decrypt(Convert.ToBase64String(new byte[12]), desKey, desIV));
        Assert.Throws<ArgumentException>(() => DESUtil.Encrypt("x", "seven!!", desIV));
        Assert.Throws<ArgumentException>(() => DESUtil.Encrypt("x", desKey, "ü2345678"));
    }
}
