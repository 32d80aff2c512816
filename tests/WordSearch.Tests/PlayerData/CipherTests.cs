/*
 * Pins the behaviour of AESUtil, DESUtil and MD5Util with fixed examples: output sizes, round
 * trips, the exception type for each kind of bad input, published vectors and stored values. AES
 * pads with zero bytes and strips them after decrypting, while DES uses PKCS#7, so the expected
 * lengths differ between the two. Assert.Throws accepts only the exact type, so a subclass of the
 * named exception also fails a test. The tests share nothing but constants and can run in any
 * order.
 */
using System.Security.Cryptography;
using System.Text;
using Game;

namespace WordSearch.Tests.PlayerData;

public class CipherTests
{
    private const string Key = TempGameData.TestKey;
    private const string IV = TempGameData.TestIV;

    /// <summary>
    /// Sizes follow the UTF-8 bytes, not the characters. A text that exactly fills a block gets no
    /// further block, and the empty text gives no block at all, unlike with PKCS#7.
    /// </summary>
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
        // Base64 writes 4 characters for each started group of 3 bytes: 16 bytes make 6 groups, so
        // 24 characters.
        Assert.Equal(24, AESUtil.Encrypt("0123456789abcdef", Key, IV).Length);
        Assert.Equal("", AESUtil.Encrypt("", Key, IV));
        Assert.Equal("", AESUtil.Decrypt("", Key, IV));
    }

    [Fact]
    public void A_block_of_zero_bytes_decrypts_to_the_empty_text()
    {
        // Uses EncryptRaw because Encrypt of an empty text yields no block. Here a real block is
        // decrypted and all 16 of its zero bytes are stripped.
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
        // One ASCII character is one key byte, so the text length selects the AES key size. The
        // second key of the same length shows that the key really affects the result.
        string key = new string('k', keyLength);
        string cipher = AESUtil.Encrypt("hello", key, IV);

        Assert.Equal("hello", AESUtil.Decrypt(cipher, key, IV));
        Assert.NotEqual(cipher, AESUtil.Encrypt("hello", new string('j', keyLength), IV));
    }

    [Fact]
    public void Byte_forms_carry_the_base64_text_as_utf8()
    {
        byte[] plain = Encoding.UTF8.GetBytes("{\"a\":1}");

        // The byte overload returns the UTF-8 bytes of the Base64 text, not the bare cipher bytes;
        // its counterpart expects that same form.
        byte[] encrypted = AESUtil.Encrypt(plain, Key, IV);

        Assert.Equal(AESUtil.Encrypt("{\"a\":1}", Key, IV), Encoding.UTF8.GetString(encrypted));
        Assert.Equal(plain, AESUtil.Decrypt(encrypted, Key, IV));
    }

    [Fact]
    public void Damaged_cipher_text_raises_and_try_decrypt_reports_it()
    {
        // Two different failures: the '!' is outside the Base64 alphabet, while the 10 bytes
        // decode well but are no whole number of 16-byte blocks. Decrypt lets each exception
        // through, and TryDecrypt turns both into false.
        string notBase64 = "this is not base64!";
        string partialBlock = Convert.ToBase64String(new byte[10]);

        Assert.Throws<FormatException>(() => AESUtil.Decrypt(notBase64, Key, IV));
        Assert.Throws<CryptographicException>(() => AESUtil.Decrypt(partialBlock, Key, IV));
        Assert.False(AESUtil.TryDecrypt(notBase64, Key, IV, out _));
        Assert.False(AESUtil.TryDecrypt(partialBlock, Key, IV, out _));
        Assert.True(AESUtil.TryDecrypt(AESUtil.Encrypt("ok", Key, IV), Key, IV, out string plain));
        Assert.Equal("ok", plain);
    }

    /// <summary>
    /// The refused sizes are keys of 5 and 17 bytes and IVs of 15 and 18 bytes, counted in UTF-8.
    /// In each case the other value is valid, so only the named one can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("short", IV)]
    [InlineData("0123456789abcdef0", IV)]
    [InlineData(Key, "0123456789abcde")]
    [InlineData(Key, "ééééééééé")] // 9 characters but 18 bytes
    public void Keys_of_the_wrong_size_are_refused(string key, string iv)
    {
        Assert.Throws<ArgumentException>(() => AESUtil.Encrypt("x", key, iv));
    }

    /// <summary>
    /// The 62-character text leaves no room for the padding in its 64-byte block and the
    /// 80-character one is longer than a block, so both run through two blocks.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("diamondNum", "ce2f4f3a0f0452a2f327ffdcb0375ea4")]
    public void Md5_is_32_lower_case_hex_digits_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, MD5Util.GetMD5(text));
        Assert.Equal(expected, MD5Util.GetMD5(Encoding.UTF8.GetBytes(text)));
    }

    // Single blocks of the published AES examples (128, 192 and 256-bit keys 00 01 02 ..., plain
    // block 00 11 22 ... ff): with a zero IV the first CBC block is the bare cipher.
    [Theory]
    [InlineData(16, "69c4e0d86a7b0430d8cdb78070b4c55a")]
    [InlineData(24, "dda97ca4864cdfe06eaf70a0ec0d7191")]
    [InlineData(32, "8ea2b7ca516745bfeafc49904b496089")]
    public void Aes_matches_the_published_example_blocks(int keyBytes, string cipherHex)
    {
        // All these characters lie below 0x80, so each becomes one UTF-8 byte and the key text
        // carries the exact key bytes.
        string key = new(Enumerable.Range(0, keyBytes).Select(i => (char)i).ToArray());
        string zeroIV = new('\0', 16);
        byte[] plain = Convert.FromHexString("00112233445566778899aabbccddeeff");

        Assert.Equal(cipherHex, Convert.ToHexStringLower(AESUtil.EncryptRaw(plain, key, zeroIV)));
        // Stripping affects only trailing zeros: the plain block starts with 00 but ends in ff, so
        // it comes back whole.
        Assert.Equal(plain, AESUtil.DecryptRaw(Convert.FromHexString(cipherHex), key, zeroIV));
    }

    // Published single-key-bit DES examples (plain block zero); the key bytes are ASCII. The
    // second block of the cipher text is the PKCS#7 padding block.
    [Theory]
    [InlineData("4001010101010101", "0e9bb0ef114663b1")]
    [InlineData("2001010101010101", "7ab07abd7fcda513")]
    [InlineData("1001010101010101", "d3d2d24436ef579a")]
    [InlineData("0801010101010101", "80e9293fff163f50")]
    [InlineData("0401010101010101", "c02b3a24609d6327")]
    [InlineData("0201010101010101", "46aa54144836d80c")]
    public void Des_matches_the_published_example_blocks(string keyHex, string cipherHex)
    {
        // Every key byte is below 0x80; ASCII decoding would replace a higher one with '?' and
        // change the key.
        string key = Encoding.ASCII.GetString(Convert.FromHexString(keyHex));
        string zeroIV = new('\0', 8), plain = new('\0', 8);

        byte[] cipher = Convert.FromBase64String(DESUtil.Encrypt(plain, key, zeroIV));

        // PKCS#7 adds a full block to a text that already fills one, so 8 bytes become 16. Only
        // the first block is comparable with the published value, and the zero characters survive
        // decryption because nothing but the padding is removed.
        Assert.Equal(16, cipher.Length);
        Assert.Equal(cipherHex, Convert.ToHexStringLower(cipher[..8]));
        Assert.Equal(plain, DESUtil.Decrypt(Convert.ToBase64String(cipher), key, zeroIV));
    }

    // Weak and semi-weak keys that ASCII can spell, with and without their parity bits set.
    [Theory]
    [InlineData("\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("\u001f\u001f\u001f\u001f\u000e\u000e\u000e\u000e")]
    [InlineData("\u001e\u001f\u001e\u001f\u000f\u000e\u000f\u000e")]
    [InlineData("\u0001\u001f\u0001\u001f\u0001\u000e\u0001\u000e")]
    [InlineData("\u001f\u0001\u001f\u0001\u000e\u0001\u000e\u0001")]
    public void Weak_des_keys_are_refused(string key)
    {
        // The IV is valid and the 12 Base64 characters carry 8 bytes, a whole DES block, so the
        // key alone is the reason for refusal in both directions.
        Assert.Throws<ArgumentException>(() => DESUtil.Encrypt("x", key, "12345678"));
        Assert.Throws<ArgumentException>(() => DESUtil.Decrypt("AAAAAAAAAAA=", key, "12345678"));
    }

    [Fact]
    public void Des_round_trips_and_rejects_damage()
    {
        const string desKey = "abcdefgh", desIV = "12345678";
        string cipher = DESUtil.Encrypt("{\"Version\":\"1.0\"}", desKey, desIV);

        Assert.Equal("{\"Version\":\"1.0\"}", DESUtil.Decrypt(cipher, desKey, desIV));
        Assert.Equal(24, Convert.FromBase64String(cipher).Length); // 17 bytes + PKCS#7 padding
        Assert.Throws<FormatException>(() => DESUtil.Decrypt("%%%", desKey, desIV));
        // 12 bytes are valid Base64 but not a multiple of the 8-byte DES block.
        Assert.Throws<CryptographicException>(() => DESUtil.Decrypt(Convert.ToBase64String(new byte[12]), desKey, desIV));
        Assert.Throws<ArgumentException>(() => DESUtil.Encrypt("x", "seven!!", desIV));
        // Eight characters, but 'ü' is not ASCII and takes two bytes in UTF-8, so counting
        // characters would not be enough to refuse it.
        Assert.Throws<ArgumentException>(() => DESUtil.Encrypt("x", desKey, "ü2345678"));
    }

    // Values written by the earlier builds of the game (its own block ciphers): a data folder or
    // a packaged configuration made by them must read, and a new write must give the same text.
    [Theory]
    [InlineData("aes", "{\"CurrentLevel\":12,\"Name\":\"José — 钻石\"}", "vLz8smkyQhU+xclguj59T2Ekx3u+my3KL1mtjRgYSQRCk+ImB5yV2tkjodDTWhDz")]
    [InlineData("aes", "640", "sqGwTGVg8psm4ztEZ3lbTQ==")]
    [InlineData("des", "{\"Version\":\"1.0\",\"Name\":\"钻石\"}", "8IQkQCLJIQLto7/qUq+FNDsF/qz7iEW1PMyRZabnrOCGbr3mfPEWyQ==")]
    [InlineData("md5", "game_data", "74c778251464dbd18ca18ef465bfbd7b")]
    public void Values_stored_by_earlier_builds_read_and_write_unchanged(string form, string plain, string stored)
    {
        // These keys and IVs belong to the stored values in the data rows; changing one
        // invalidates those rows. The 32-character key selects AES-256.
        const string aesKey = "0123456789abcdef0123456789abcdef", aesIV = "fedcba9876543210";
        switch (form)
        {
            case "aes":
                // Both directions are needed: reading alone would not notice a change in how new
                // values are written. The expected texts must stay literals, since values
                // recomputed with the current code would prove nothing.
                Assert.Equal(plain, AESUtil.Decrypt(stored, aesKey, aesIV));
                Assert.Equal(stored, AESUtil.Encrypt(plain, aesKey, aesIV));
                break;
            case "des":
                Assert.Equal(plain, DESUtil.Decrypt(stored, "abcdefgh", "12345678"));
                Assert.Equal(stored, DESUtil.Encrypt(plain, "abcdefgh", "12345678"));
                break;
            default:
                // A digest cannot be read back, so only the computed value is compared.
                Assert.Equal(stored, MD5Util.GetMD5(plain));
                break;
        }
    }
}
