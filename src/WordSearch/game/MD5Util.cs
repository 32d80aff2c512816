using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// MD5 digests (the platform's <see cref="MD5"/>) written as 32 lower-case hexadecimal digits
/// (two per byte, in byte order). They name stored entries and check downloads; they protect nothing.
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
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }
}
