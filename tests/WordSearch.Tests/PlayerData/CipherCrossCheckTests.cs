/*
 * Checks AESUtil, DESUtil and MD5Util against the .NET runtime's own AES, DES and MD5, which serve
 * as the reference. Each test draws keys, IVs and data from the small random helpers, computes the
 * expected value with the runtime, and then requires the wrapper to give the same text, bytes or
 * refusal. The generators have fixed seeds, so a failure repeats exactly, but adding or moving a
 * draw changes all later inputs of that test. The last test compares DESUtil.IsWeakKey with a
 * written-out key list instead of the runtime.
 */
using System.Security.Cryptography;
using System.Text;
using Game;
using Random = System.Random;

namespace WordSearch.Tests.PlayerData;

/// <summary>
/// The wrappers' forms (zero or PKCS#7 padding, trimming, Base64, key and IV text) against the
/// bare block ciphers on random inputs: the stored values and the packaged configuration must
/// read exactly as they always have.
/// </summary>
public class CipherCrossCheckTests
{
    /// <summary>
    /// Also sets the lower bound on refusals in the DES test; 300 divides by 3 and by 4, so the key
    /// sizes and the damaged-padding rounds are evenly spread.
    /// </summary>
    private const int Rounds = 300;

    // Key and IV text: mostly ASCII, some two- and three-byte characters, cut to the byte size wanted.
    private static string RandomKeyText(Random random, int utf8Bytes)
    {
        // A character is only chosen if its UTF-8 form fits in what is left, so the loop ends on
        // exactly utf8Bytes. With 2 bytes left, a draw of 0 falls through to one ASCII character,
        // and the last byte is always ASCII.
        var text = new StringBuilder();
        int bytes = 0;
        while (bytes < utf8Bytes)
        {
            int left = utf8Bytes - bytes;
            char c = random.Next(4) switch
            {
                0 when left >= 3 => (char)random.Next(0x4E00, 0x9FA5),
                1 when left >= 2 => (char)random.Next(0xC0, 0x7FF),
                _ => (char)random.Next(0x20, 0x7F),
            };
            text.Append(c);
            bytes += Encoding.UTF8.GetByteCount(c.ToString());
        }
        return text.ToString();
    }

    private static string RandomText(Random random, int maxChars)
    {
        // U+0000 is never drawn, because AES decryption strips trailing zero bytes and such a text
        // would not come back whole. The length may be 0, so empty texts are covered too.
        var text = new StringBuilder();
        for (int n = random.Next(maxChars + 1); n > 0; n--)
            text.Append(random.Next(5) == 0 ? (char)random.Next(0x4E00, 0x9FA5) : (char)random.Next(0x20, 0x7F));
        return text.ToString();
    }

    /// <summary>
    /// Serves for both DES keys and IVs. Staying below 0x80 keeps one byte per character; control
    /// characters, U+0000 included, are wanted here.
    /// </summary>
    private static string RandomAscii(Random random) =>
        new(Enumerable.Range(0, DESUtil.KeySize).Select(_ => (char)random.Next(0, 0x80)).ToArray());

    private static byte[] RandomBytes(Random random, int length)
    {
        byte[] bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Aes_encrypts_and_decrypts_as_the_runtime_does()
    {
        var random = new Random(1701);
        for (int round = 0; round < Rounds; round++)
        {
            // Rounds take AES-128, AES-192 and AES-256 in turn, 100 rounds each.
            int keySize = new[] { 16, 24, 32 }[round % 3];
            string key = RandomKeyText(random, keySize), iv = RandomKeyText(random, 16);
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            byte[] ivBytes = Encoding.UTF8.GetBytes(iv);

            string plain = RandomText(random, 60);
            byte[] plainBytes = Encoding.UTF8.GetBytes(plain);
            // Rounds the length up to whole blocks: 0 stays 0, 1 and 16 give 16, 17 gives 32. The
            // new array is already zero, so copying the text in is the padding, and the runtime
            // must then add none of its own.
            byte[] zeroPadded = new byte[(plainBytes.Length + 15) / 16 * 16];
            plainBytes.CopyTo(zeroPadded, 0);
            string expected = Convert.ToBase64String(aes.EncryptCbc(zeroPadded, ivBytes, PaddingMode.None));
            Assert.Equal(expected, AESUtil.Encrypt(plain, key, iv));
            Assert.Equal(plain, AESUtil.Decrypt(expected, key, iv));

            // Any whole blocks decrypt, trailing zero bytes removed.
            byte[] cipher = RandomBytes(random, 16 * random.Next(1, 5));
            // Compared as bytes through DecryptRaw, since random plain bytes are seldom valid
            // UTF-8 and would be altered by decoding.
            byte[] runtimePlain = aes.DecryptCbc(cipher, ivBytes, PaddingMode.None);
            int end = runtimePlain.Length;
            while (end > 0 && runtimePlain[end - 1] == 0)
                end--;
            Assert.Equal(runtimePlain[..end], AESUtil.DecryptRaw(cipher, key, iv));
        }
    }

    [Fact]
    public void Md5_digests_as_the_runtime_does()
    {
        var random = new Random(1321);
        // Every length around the one- and two-block boundaries of the padding, then random ones.
        var lengths = Enumerable.Range(0, 140).Concat(Enumerable.Range(0, 100).Select(_ => random.Next(140, 5000)));
        // MD5 appends at least 9 bytes and works in 64-byte blocks, so 55 bytes fit one block and
        // 56 need two; 119 and 120 are the next such pair. The random lengths are drawn lazily as
        // this loop runs, between the draws of the data, so enumerating them a second time would
        // give other lengths.
        foreach (int length in lengths)
        {
            byte[] bytes = RandomBytes(random, length);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), MD5Util.GetMD5(bytes));
        }
        string text = RandomText(random, 200);
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text))), MD5Util.GetMD5(text));
    }

    [Fact]
    public void Des_encrypts_and_decrypts_as_the_runtime_does()
    {
        var random = new Random(46);
        int refusedByBoth = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Weak and semi-weak keys are redrawn because the runtime's Key setter throws on them;
            // the test of the listed keys covers them. Only the key is drawn again, the IV stays.
            string key, iv = RandomAscii(random);
            do
                key = RandomAscii(random);
            while (DES.IsWeakKey(Encoding.ASCII.GetBytes(key)) || DES.IsSemiWeakKey(Encoding.ASCII.GetBytes(key)));
            using var des = DES.Create();
            des.Key = Encoding.ASCII.GetBytes(key);
            byte[] ivBytes = Encoding.ASCII.GetBytes(iv);

            string plain = RandomText(random, 60);
            string expected = Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(plain), ivBytes, PaddingMode.PKCS7));
            Assert.Equal(expected, DESUtil.Encrypt(plain, key, iv));
            Assert.Equal(plain, DESUtil.Decrypt(expected, key, iv));

            // Random whole blocks: the padding is mostly wrong; both refuse it or both read it alike.
            // Every fourth round the last block is made to end in a plausible but damaged padding.
            byte[] cipher;
            if (round % 4 == 0)
            {
                // The last pad bytes all get the value pad (2 to 8), then one of them other than
                // the last is changed. With pad 3 the changed byte is the second or third from the
                // end. Flipping one bit always changes the value, so the runtime must refuse, and
                // a wrapper that looked only at the last byte would be caught.
                byte[] block = RandomBytes(random, 8 * random.Next(1, 4));
                int pad = random.Next(2, 9);
                for (int i = block.Length - pad; i < block.Length; i++)
                    block[i] = (byte)pad;
                block[block.Length - 2 - random.Next(pad - 1)] ^= (byte)(1 << random.Next(8)); // one byte before the last damaged
                cipher = des.EncryptCbc(block, ivBytes, PaddingMode.None);
            }
            else
            {
                cipher = RandomBytes(random, 8 * random.Next(1, 4));
            }
            string base64 = Convert.ToBase64String(cipher);
            string? runtime = null;
            try
            {
                runtime = Encoding.UTF8.GetString(des.DecryptCbc(cipher, ivBytes, PaddingMode.PKCS7));
            }
            catch (CryptographicException)
            {
            }
            // Null means the runtime refused the padding; an empty string is a successful read and
            // must be matched as such.
            if (runtime is null)
            {
                Assert.Throws<CryptographicException>(() => DESUtil.Decrypt(base64, key, iv));
                refusedByBoth++;
            }
            else
            {
                Assert.Equal(runtime, DESUtil.Decrypt(base64, key, iv));
            }
        }
        // Keeps the comparison from passing without enough refusals: 75 damaged rounds are certain
        // to be refused, and a random block seldom ends in valid padding.
        Assert.InRange(refusedByBoth, Rounds / 2, Rounds);
    }

    // The published weak and semi-weak keys, with random parity bits, and random keys.
    [Fact]
    public void Des_weak_keys_are_the_listed_ones_whatever_their_parity()
    {
        // The 4 weak and 12 semi-weak DES keys, written with odd parity, first key byte in the
        // highest position.
        ulong[] listed =
        [
            0x0101010101010101, 0xFEFEFEFEFEFEFEFE, 0xE0E0E0E0F1F1F1F1, 0x1F1F1F1F0E0E0E0E,
            0x01FE01FE01FE01FE, 0xFE01FE01FE01FE01, 0x1FE01FE00EF10EF1, 0xE01FE01FF10EF10E,
            0x01E001E001F101F1, 0xE001E001F101F101, 0x1FFE1FFE0EFE0EFE, 0xFE1FFE1FFE0EFE0E,
            0x011F011F010E010E, 0x1F011F010E010E01, 0xE0FEE0FEF1FEF1FE, 0xFEE0FEE0FEF1FEF1,
        ];
        var random = new Random(74);
        var keys = new List<byte[]>();
        foreach (ulong weak in listed)
        {
            for (int variant = 0; variant < 8; variant++)
            {
                byte[] key = BitConverter.GetBytes(weak);
                // On a little-endian machine GetBytes puts the lowest byte first; reversing
                // restores the key's byte order, which the big-endian read further down relies on.
                Array.Reverse(key);
                for (int i = 0; i < 8; i++)
                    key[i] ^= (byte)random.Next(2); // parity bits are not key bits
                keys.Add(key);
            }
        }
        for (int n = 0; n < 500; n++)
            keys.Add(RandomBytes(random, 8));

        int weakCount = 0;
        foreach (byte[] key in keys)
        {
            // Clears the lowest bit of each byte on both sides, so 0x00 and 0x01 count as the same
            // key byte.
            ulong bits = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(key) & 0xFEFE_FEFE_FEFE_FEFE;
            bool listedWeak = listed.Any(weak => (weak & 0xFEFE_FEFE_FEFE_FEFE) == bits);
            Assert.Equal(listedWeak, DESUtil.IsWeakKey(key));
            if (listedWeak)
                weakCount++;
        }
        // 16 listed keys in 8 variants give 128; this also shows that none of the 500 random keys
        // happened to be weak.
        Assert.Equal(listed.Length * 8, weakCount);
    }
}
