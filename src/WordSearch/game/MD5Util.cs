using System.Text;

namespace Game;

/// <summary>
/// MD5 digests written as 32 lower-case hexadecimal digits (two per byte, in byte order). The
/// digest is the game's own managed <see cref="Md5"/> (see <see cref="AESUtil"/> for why not the runtime's).
/// </summary>
public static class MD5Util
{
    /// <summary>The digest of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string GetMD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetMD5(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The digest of <paramref name="bytes"/>.</summary>
    public static string GetMD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(Md5.Hash(bytes));
    }
}
