using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// DES in CBC mode with PKCS#7 padding, keyed by two 8-character ASCII strings (key and
/// initialisation vector); the cipher text travels as Base64. The parity bits of the key are
/// ignored; a weak or semi-weak key is refused. The block cipher is the game's own managed
/// <see cref="DesBlock"/> (see <see cref="AESUtil"/> for why not the runtime's).
/// </summary>
public static class DESUtil
{
    public const int KeySize = 8;

    /// <summary>The Base64 text of the encrypted UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Encrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        var des = Create(key, iv, out ulong chain);
        byte[] plain = Encoding.UTF8.GetBytes(text);
        int pad = KeySize - plain.Length % KeySize;
        byte[] output = new byte[plain.Length + pad];
        plain.CopyTo(output, 0);
        output.AsSpan(plain.Length).Fill((byte)pad);
        for (int offset = 0; offset < output.Length; offset += KeySize)
        {
            Span<byte> block = output.AsSpan(offset, KeySize);
            chain = des.Encrypt(BinaryPrimitives.ReadUInt64BigEndian(block) ^ chain);
            BinaryPrimitives.WriteUInt64BigEndian(block, chain);
        }
        return Convert.ToBase64String(output);
    }

    /// <summary>
    /// Reverses <see cref="Encrypt"/>. Raises <see cref="FormatException"/> when the text is not
    /// Base64 and <see cref="CryptographicException"/> when the bytes are not whole blocks or
    /// their padding is wrong (a wrong key usually shows as wrong padding).
    /// </summary>
    public static string Decrypt(string text, string key, string iv)
    {
        ArgumentNullException.ThrowIfNull(text);
        var des = Create(key, iv, out ulong chain);
        byte[] cipher = Convert.FromBase64String(text);
        if (cipher.Length == 0 || cipher.Length % KeySize != 0)
            throw new CryptographicException($"DES cipher text of {cipher.Length} bytes is not a whole number of {KeySize}-byte blocks");
        byte[] plain = new byte[cipher.Length];
        for (int offset = 0; offset < cipher.Length; offset += KeySize)
        {
            ulong block = BinaryPrimitives.ReadUInt64BigEndian(cipher.AsSpan(offset));
            BinaryPrimitives.WriteUInt64BigEndian(plain.AsSpan(offset), des.Decrypt(block) ^ chain);
            chain = block;
        }
        // PKCS#7: the last byte gives the padding length (1 to 8), and every padding byte holds it.
        int pad = plain[^1];
        if (pad is 0 or > KeySize || plain.AsSpan(plain.Length - pad).ContainsAnyExcept((byte)pad))
            throw new CryptographicException("DES padding is invalid (a wrong key, or damaged cipher text)");
        return Encoding.UTF8.GetString(plain, 0, plain.Length - pad);
    }

    /// <summary>
    /// True for the four weak and twelve semi-weak DES keys, whatever their parity bits (the
    /// cipher does not use them).
    /// </summary>
    internal static bool IsWeakKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
            throw new ArgumentException($"a DES key is {KeySize} bytes", nameof(key));
        ulong bits = BinaryPrimitives.ReadUInt64BigEndian(key) & KeyBitsMask;
        foreach (ulong weak in WeakKeys)
        {
            if ((weak & KeyBitsMask) == bits)
                return true;
        }
        return false;
    }

    // The low bit of every key byte is a parity bit.
    private const ulong KeyBitsMask = 0xFEFE_FEFE_FEFE_FEFE;

    // The weak keys (each its own inverse) and the semi-weak pairs of DES, in odd parity.
    private static readonly ulong[] WeakKeys =
    [
        0x0101_0101_0101_0101, 0xFEFE_FEFE_FEFE_FEFE, 0xE0E0_E0E0_F1F1_F1F1, 0x1F1F_1F1F_0E0E_0E0E,
        0x01FE_01FE_01FE_01FE, 0xFE01_FE01_FE01_FE01,
        0x1FE0_1FE0_0EF1_0EF1, 0xE01F_E01F_F10E_F10E,
        0x01E0_01E0_01F1_01F1, 0xE001_E001_F101_F101,
        0x1FFE_1FFE_0EFE_0EFE, 0xFE1F_FE1F_FE0E_FE0E,
        0x011F_011F_010E_010E, 0x1F01_1F01_0E01_0E01,
        0xE0FE_E0FE_F1FE_F1FE, 0xFEE0_FEE0_FEF1_FEF1,
    ];

    private static DesBlock Create(string key, string iv, out ulong ivBits)
    {
        byte[] keyBytes = AsciiBytes(key, nameof(key));
        ivBits = BinaryPrimitives.ReadUInt64BigEndian(AsciiBytes(iv, nameof(iv)));
        if (IsWeakKey(keyBytes))
            throw new ArgumentException("the DES key is not usable: it is a weak or semi-weak key", nameof(key));
        return new DesBlock(keyBytes);
    }

    private static byte[] AsciiBytes(string value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length != KeySize || !value.All(char.IsAscii))
            throw new ArgumentException($"DES {name} must be {KeySize} ASCII characters", name);
        return Encoding.ASCII.GetBytes(value);
    }
}
