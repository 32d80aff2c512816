using System.Text;
using Org.BouncyCastle.Crypto.Digests;

namespace Game;

/// <summary>
/// MD5 digests written as 32 lower-case hexadecimal digits (two per byte, in byte order). The
/// digest is BouncyCastle's managed one (see <see cref="AESUtil"/> for why not the platform's).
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
        var md5 = new MD5Digest();
        md5.BlockUpdate(bytes, 0, bytes.Length);
        byte[] digest = new byte[md5.GetDigestSize()];
        md5.DoFinal(digest, 0);
        return Convert.ToHexStringLower(digest);
    }
}
