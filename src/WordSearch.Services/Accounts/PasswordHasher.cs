using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace WordSearch.Services.Accounts;

/// <summary>
/// Salted password hashes: PBKDF2 with HMAC-SHA256, a random 16-byte salt per hash, stored as
/// "pbkdf2-sha256$&lt;iterations&gt;$&lt;salt base64&gt;$&lt;hash base64&gt;". The iteration count
/// travels with the hash, so raising it later leaves old hashes readable.
/// </summary>
public sealed class PasswordHasher(int iterations)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly int _iterations = Math.Max(1, iterations);

    // Compared against when the account does not exist, so that a wrong user name costs as
    // long as a wrong password.
    private string? _dummy;

    public string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, _iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, _iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether <paramref name="password"/> gives <paramref name="stored"/>; false for a hash it cannot read.</summary>
    public bool Verify(string password, string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Whether <paramref name="stored"/> was made with fewer iterations than this hasher's (or cannot be read).</summary>
    public bool IsOutdated(string stored)
    {
        string[] parts = stored.Split('$');
        return parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < _iterations;
    }

    /// <summary>Spends the time of one verification and fails.</summary>
    public bool VerifyNothing(string password)
    {
        _dummy ??= Hash("not a password of anyone");
        Verify(password, _dummy);
        return false;
    }
}
