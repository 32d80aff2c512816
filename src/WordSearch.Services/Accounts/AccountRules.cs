using System.Text.RegularExpressions;

namespace WordSearch.Services.Accounts;

/// <summary>
/// The registration rules the game's sign-in screen checks before it sends anything; the server
/// holds every registration to the same patterns. In the password pattern "=-_" is a range
/// (codes 61 to 95: the capital letters and = &gt; ? @ [ \ ] ^ _), so a hyphen is not allowed.
/// </summary>
public static partial class AccountRules
{
    public const string UsernamePattern = "^[a-zA-Z0-9_]{6,16}$";
    public const string PasswordPattern = "^[A-Za-z0-9+=-_.,<>?]{6,16}$";

    /// <summary>Longest password a login may send (longer ones cannot exist; it bounds the hashing).</summary>
    public const int MaxPasswordLength = 64;

    [GeneratedRegex(UsernamePattern)]
    private static partial Regex UsernameRegex();

    [GeneratedRegex(PasswordPattern)]
    private static partial Regex PasswordRegex();

    // "$" also matches before a final line feed; a value ending in one is not allowed either.
    public static bool IsValidUsername(string username) => UsernameRegex().IsMatch(username) && !username.EndsWith('\n');

    public static bool IsValidPassword(string password) => PasswordRegex().IsMatch(password) && !password.EndsWith('\n');
}
