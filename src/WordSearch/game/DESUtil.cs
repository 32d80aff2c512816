using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// DES in CBC mode with PKCS#7 padding, keyed by two 8-character ASCII strings (key and
/// initialisation vector); the cipher text travels as Base64. The parity bits of the key are
/// ignored; a weak or semi-weak key is refused. The block cipher is the platform's
/// (<see cref="DES"/>).
/// </summary>
public static class DESUtil
{
    public const int KeySize = 8;

    /// <summary>The Base64 text of the encrypted UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Encrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = Create(key, iv, out byte[] ivBytes);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), ivBytes, PaddingMode.PKCS7));
    }

    /// <summary>
    /// Reverses <see cref="Encrypt"/>. Raises <see cref="FormatException"/> when the text is not
    /// Base64 and <see cref="CryptographicException"/> when the bytes are not whole blocks or
    /// their padding is wrong (a wrong key usually shows as wrong padding).
    /// </summary>
    public static string Decrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = Create(key, iv, out byte[] ivBytes);
        byte[] cipher = Convert.FromBase64String(text);
        if (cipher.Length == 0 || cipher.Length % KeySize != 0)
            throw new CryptographicException($"DES cipher text of {cipher.Length} bytes is not a whole number of {KeySize}-byte blocks");
        return Encoding.UTF8.GetString(des.DecryptCbc(cipher, ivBytes, PaddingMode.PKCS7));
    }

    /// <summary>
    /// True for the four weak and twelve semi-weak DES keys, whatever their parity bits (the
    /// cipher does not use them).
    /// </summary>
    internal static bool IsWeakKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
            throw new ArgumentException($"a DES key is {KeySize} bytes", nameof(key));
        byte[] bytes = key.ToArray();
        return DES.IsWeakKey(bytes) || DES.IsSemiWeakKey(bytes);
    }

    private static DES Create(string key, string iv, out byte[] ivBytes)
    {
        byte[] keyBytes = AsciiBytes(key, nameof(key));
        ivBytes = AsciiBytes(iv, nameof(iv));
        if (IsWeakKey(keyBytes))
            throw new ArgumentException("the DES key is not usable: it is a weak or semi-weak key", nameof(key));
        var des = DES.Create();
        des.Key = keyBytes;
        return des;
    }

    private static byte[] AsciiBytes(string value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length != KeySize || !value.All(char.IsAscii))
            throw new ArgumentException($"DES {name} must be {KeySize} ASCII characters", name);
        return Encoding.ASCII.GetBytes(value);
    }
}
