using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// AES in CBC mode with zero padding, keyed by strings whose UTF-8 bytes are the key (16, 24 or
/// 32 bytes) and the initialisation vector (16 bytes). The plain bytes are padded with 0x00 up
/// to the next multiple of 16 (a length already on a block boundary gets no padding, and nothing
/// encrypts to nothing); after decryption every trailing 0x00 byte is removed. Text forms carry
/// the cipher text as Base64.
/// <para>
/// The block cipher is the platform's (<see cref="Aes"/>); this class only frames its input and
/// output: the zero padding, the key and IV text and the Base64 forms.
/// </para>
/// </summary>
public static class AESUtil
{
    public const int BlockSize = 16;

    /// <summary>The Base64 text of the encrypted UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Encrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(EncryptRaw(Encoding.UTF8.GetBytes(text), key, iv));
    }

    /// <summary>
    /// Reverses <see cref="Encrypt(string, string, string)"/>. Raises <see cref="FormatException"/>
    /// when the text is not Base64 and <see cref="CryptographicException"/> when its bytes are not
    /// whole blocks.
    /// </summary>
    public static string Decrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetString(DecryptRaw(Convert.FromBase64String(text), key, iv));
    }

    /// <summary>The UTF-8 bytes of the Base64 text of the encrypted <paramref name="bytes"/>.</summary>
    public static byte[] Encrypt(byte[] bytes, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Encoding.UTF8.GetBytes(Convert.ToBase64String(EncryptRaw(bytes, key, iv)));
    }

    /// <summary>
    /// Takes the UTF-8 bytes of a Base64 text (as made by <see cref="Encrypt(byte[], string, string)"/>)
    /// and returns the plain bytes, trailing 0x00 bytes removed. Raises like
    /// <see cref="Decrypt(string, string, string)"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] bytes, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return DecryptRaw(Convert.FromBase64String(Encoding.UTF8.GetString(bytes)), key, iv);
    }

    /// <summary>
    /// Like <see cref="Decrypt(string, string, string)"/>, but reports a text that is not Base64,
    /// or whose bytes are not whole blocks, as false instead of raising.
    /// </summary>
    public static bool TryDecrypt(string text, string key, string iv, out string plain)
    {
        ArgumentNullException.ThrowIfNull(text);
        plain = "";
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return false;
        }
        if (cipher.Length % BlockSize != 0)
            return false;
        plain = Encoding.UTF8.GetString(DecryptRaw(cipher, key, iv));
        return true;
    }

    /// <summary>Encrypts raw bytes to raw cipher bytes (zero padding).</summary>
    public static byte[] EncryptRaw(byte[] plain, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(plain);
        var (aes, ivBytes) = Create(key, iv);
        if (plain.Length == 0)
            return [];
        int padded = (plain.Length + BlockSize - 1) / BlockSize * BlockSize;
        byte[] block = plain;
        if (padded != plain.Length)
        {
            block = new byte[padded];
            plain.CopyTo(block, 0);
        }
        lock (aes)
            return aes.EncryptCbc(block, ivBytes, PaddingMode.None);
    }

    /// <summary>
    /// Decrypts raw cipher bytes and removes every trailing 0x00 byte. Raises
    /// <see cref="CryptographicException"/> when the length is not a multiple of 16.
    /// </summary>
    public static byte[] DecryptRaw(byte[] cipher, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        var (aes, ivBytes) = Create(key, iv);
        if (cipher.Length == 0)
            return [];
        if (cipher.Length % BlockSize != 0)
            throw new CryptographicException($"AES cipher text of {cipher.Length} bytes is not a whole number of {BlockSize}-byte blocks");
        byte[] plain;
        lock (aes)
            plain = aes.DecryptCbc(cipher, ivBytes, PaddingMode.None);
        int end = plain.Length;
        while (end > 0 && plain[end - 1] == 0)
            end--;
        return end == plain.Length ? plain : plain[..end];
    }

    // Key and IV checked before the text is looked at, as the callers rely on.
    private static (Aes Cipher, byte[] IV) Create(string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        byte[] ivBytes = Encoding.UTF8.GetBytes(iv);
        // The cipher of the last key is kept (the game uses one key throughout); a key is only
        // ever set on a new instance, so an instance in use never changes under its caller.
        var last = _lastKey;
        if (last is null || last.Key != key)
        {
            byte[] keyBytes = Encoding.UTF8.GetBytes(key);
            if (keyBytes.Length is not (16 or 24 or 32))
                throw new ArgumentException($"AES key must be 16, 24 or 32 bytes of UTF-8, not {keyBytes.Length}", nameof(key));
            var aes = Aes.Create();
            aes.Key = keyBytes;
            _lastKey = last = new KeyedCipher(key, aes);
        }
        if (ivBytes.Length != BlockSize)
            throw new ArgumentException($"AES initialisation vector must be {BlockSize} bytes of UTF-8, not {ivBytes.Length}", nameof(iv));
        return (last.Cipher, ivBytes);
    }

    private sealed record KeyedCipher(string Key, Aes Cipher);

    private static volatile KeyedCipher? _lastKey;
}
