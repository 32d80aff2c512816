using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.Accounts;

/// <summary>What a successful account request hands back to the game.</summary>
public sealed record AccountGrant(string Username, string? Password, string OpenId, string Token, long ExpiresAt);

/// <summary>The account a valid token belongs to.</summary>
public sealed record AccountInfo(long Id, string Username, string OpenId, bool IsVisitor, long CreatedAt, long? LastLoginAt);

/// <summary>
/// The account service: visitor accounts per game and device, registration and login with a
/// user name and password, and session tokens. Passwords are kept only as salted PBKDF2
/// hashes; tokens are 32 random bytes handed out once and kept only as their SHA-256 digest,
/// each expiring after <see cref="ServicesOptions.TokenLifetime"/>.
/// </summary>
public sealed class AccountService(Database db, ServicesOptions options, TimeProvider clock)
{
    private const string VisitorPrefix = "guest_";
    private const string VisitorAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string PasswordAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";

    private const string NewPasswordRule = "The new password must be 6 to 16 letters, digits or + = > ? @ [ \\ ] ^ _ . , < signs.";

    private readonly PasswordHasher _hasher = new(options.PasswordIterations);

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Makes a new visitor account and signs it in. The device identifier is not a secret (it is
    /// in the feedback address and in every game-center report), so it never hands out, or
    /// changes, an account that exists: a visitor login is always a new account, with a
    /// password made here and handed out once (the game stores both for its automatic login).
    /// The way back to an older visitor account is its stored credentials (the game keeps them
    /// across a reinstall in its data folder) or, when those are lost, its user name with a
    /// password the player set on the user centre page while signed in. The device's first
    /// visitor account stays recorded in "visitor_devices" for the operator.
    /// </summary>
    public async Task<AccountGrant> VisitorLoginAsync(string appId, string device)
    {
        string password = RandomText(PasswordAlphabet, 12);
        string hash = _hasher.Hash(password);
        long now = Now;
        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        long? accountId = null;
        string username = "", openId = "";
        // a fresh random name; a clash (36^10 names) is simply tried again
        for (int attempt = 0; accountId is null; attempt++)
        {
            if (attempt > 5)
                throw new InvalidOperationException("no free visitor name could be found");
            username = VisitorPrefix + RandomText(VisitorAlphabet, 10);
            openId = NewOpenId();
            accountId = await InsertAccount(connection, transaction, username, hash, openId, appId, device, visitor: true, now);
        }
        await using (var link = connection.Command(
            "INSERT INTO visitor_devices (app_id, device, account_id) VALUES (@app, @device, @id) ON CONFLICT (app_id, device) DO NOTHING",
            ("app", appId), ("device", device), ("id", accountId)))
        {
            link.Transaction = transaction;
            await link.ExecuteNonQueryAsync();
        }
        var (token, expires) = await IssueToken(connection, transaction, accountId.Value, now);
        await transaction.CommitAsync();
        return new AccountGrant(username, password, openId, token, expires);
    }

    /// <summary>Registers a new account and signs it in; the user name and password follow the sign-in screen's rules.</summary>
    public async Task<AccountGrant> RegisterAsync(string username, string password, string appId, string device)
    {
        if (!AccountRules.IsValidUsername(username))
            throw new ServiceException(ErrorCodes.BadInput, "The user name must be 6 to 16 letters, digits or underscores.");
        if (!AccountRules.IsValidPassword(password))
            throw new ServiceException(ErrorCodes.BadInput, "The password must be 6 to 16 letters, digits or + = > ? @ [ \\ ] ^ _ . , < signs.");
        if (username.StartsWith(VisitorPrefix, StringComparison.OrdinalIgnoreCase))
            throw new ServiceException(ErrorCodes.Conflict, "This user name is taken.");

        string hash = _hasher.Hash(password);
        long now = Now;
        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        string openId = NewOpenId();
        long? id = await InsertAccount(connection, transaction, username, hash, openId, appId, device, visitor: false, now);
        if (id is null)
            throw new ServiceException(ErrorCodes.Conflict, "This user name is taken.");
        var (token, expires) = await IssueToken(connection, transaction, id.Value, now);
        await transaction.CommitAsync();
        return new AccountGrant(username, password, openId, token, expires);
    }

    /// <summary>Signs in with a user name and password; a wrong name and a wrong password are told apart by nobody.</summary>
    public async Task<AccountGrant> LoginAsync(string username, string password)
    {
        if (password.Length > AccountRules.MaxPasswordLength)
            throw new ServiceException(ErrorCodes.WrongCredentials, "Wrong user name or password.");
        var account = await FindByName(username);
        bool ok = account is { } a ? _hasher.Verify(password, a.Hash) : _hasher.VerifyNothing(password);
        if (!ok || account is null)
            throw new ServiceException(ErrorCodes.WrongCredentials, "Wrong user name or password.");

        long now = Now;
        // a hash made with fewer iterations than now set is made again while the password is at hand
        string? rehash = _hasher.IsOutdated(account.Value.Hash) ? _hasher.Hash(password) : null;
        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var touch = rehash is null
            ? connection.Command("UPDATE accounts SET last_login_at = @now WHERE id = @id", ("now", now), ("id", account.Value.Id))
            : connection.Command("UPDATE accounts SET last_login_at = @now, password_hash = @hash WHERE id = @id AND password_hash = @old",
                ("now", now), ("id", account.Value.Id), ("hash", rehash), ("old", account.Value.Hash)))
        {
            touch.Transaction = transaction;
            await touch.ExecuteNonQueryAsync();
        }
        var (token, expires) = await IssueToken(connection, transaction, account.Value.Id, now);
        await transaction.CommitAsync();
        return new AccountGrant(account.Value.Username, password, account.Value.OpenId, token, expires);
    }

    /// <summary>The account of a token that is valid now and belongs to <paramref name="openId"/>; null otherwise.</summary>
    public async Task<AccountInfo?> CheckTokenAsync(string openId, string token)
    {
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(openId))
            return null;
        await using var connection = await db.OpenAsync();
        await using var find = connection.Command(
            "SELECT a.id, a.username, a.open_id, a.is_visitor, a.created_at, a.last_login_at FROM tokens t JOIN accounts a ON a.id = t.account_id " +
            "WHERE t.token_hash = @hash AND t.expires_at > @now AND a.open_id = @open",
            ("hash", TokenDigest(token)), ("now", Now), ("open", openId));
        await using var reader = await find.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new AccountInfo(reader.Long(0), reader.GetString(1), reader.GetString(2), reader.Long(3) != 0, reader.Long(4), reader.OptLong(5));
    }

    /// <summary>Changes the password of an account that proves its current one.</summary>
    public async Task ChangePasswordAsync(string username, string oldPassword, string newPassword)
    {
        if (!AccountRules.IsValidPassword(newPassword))
            throw new ServiceException(ErrorCodes.BadInput, NewPasswordRule);
        var account = await FindByName(username);
        bool ok = account is { } a ? oldPassword.Length <= AccountRules.MaxPasswordLength && _hasher.Verify(oldPassword, a.Hash) : _hasher.VerifyNothing(oldPassword);
        if (!ok || account is null)
            throw new ServiceException(ErrorCodes.WrongCredentials, "Wrong user name or password.");
        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var update = connection.Command("UPDATE accounts SET password_hash = @hash WHERE id = @id", ("hash", _hasher.Hash(newPassword)), ("id", account.Value.Id)))
        {
            update.Transaction = transaction;
            await update.ExecuteNonQueryAsync();
        }
        // sessions of the old password end with it
        await using (var drop = connection.Command("DELETE FROM tokens WHERE account_id = @id", ("id", account.Value.Id)))
        {
            drop.Transaction = transaction;
            await drop.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    /// <summary>Gives a visitor account a password of the player's choosing (its sessions go on).</summary>
    public async Task SetVisitorPasswordAsync(long accountId, string password)
    {
        if (!AccountRules.IsValidPassword(password))
            throw new ServiceException(ErrorCodes.BadInput, NewPasswordRule);
        await using var connection = await db.OpenAsync();
        await using var update = connection.Command("UPDATE accounts SET password_hash = @hash WHERE id = @id AND is_visitor = 1",
            ("hash", _hasher.Hash(password)), ("id", accountId));
        await update.ExecuteNonQueryAsync();
    }

    /// <summary>Deletes expired tokens; returns how many.</summary>
    public async Task<int> PurgeExpiredTokensAsync()
    {
        await using var connection = await db.OpenAsync();
        await using var purge = connection.Command("DELETE FROM tokens WHERE expires_at <= @now", ("now", Now));
        return await purge.ExecuteNonQueryAsync();
    }

    /// <summary>The stored password hash of a user name (tests check what is kept).</summary>
    internal async Task<string?> StoredHashAsync(string username) => (await FindByName(username))?.Hash;

    private async Task<(long Id, string Username, string OpenId, string Hash)?> FindByName(string username)
    {
        await using var connection = await db.OpenAsync();
        await using var find = connection.Command("SELECT id, username, open_id, password_hash FROM accounts WHERE username_key = @key",
            ("key", username.ToLowerInvariant()));
        await using var reader = await find.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return (reader.Long(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
    }

    // The new account's id, or null when the user name is taken.
    private static async Task<long?> InsertAccount(DbConnection connection, DbTransaction transaction, string username, string hash,
        string openId, string appId, string device, bool visitor, long now)
    {
        await using var insert = connection.Command(
            "INSERT INTO accounts (username, username_key, password_hash, open_id, app_id, device, is_visitor, created_at, last_login_at) " +
            "VALUES (@name, @key, @hash, @open, @app, @device, @visitor, @now, @now) ON CONFLICT (username_key) DO NOTHING RETURNING id",
            ("name", username), ("key", username.ToLowerInvariant()), ("hash", hash), ("open", openId), ("app", appId),
            ("device", device), ("visitor", visitor ? 1 : 0), ("now", now));
        insert.Transaction = transaction;
        object? id = await insert.ExecuteScalarAsync();
        return id is null or DBNull ? null : Convert.ToInt64(id, CultureInfo.InvariantCulture);
    }

    private async Task<(string Token, long Expires)> IssueToken(DbConnection connection, DbTransaction transaction, long accountId, long now)
    {
        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        long expires = now + (long)options.TokenLifetime.TotalSeconds;
        await using var insert = connection.Command("INSERT INTO tokens (token_hash, account_id, created_at, expires_at) VALUES (@hash, @id, @now, @expires)",
            ("hash", TokenDigest(token)), ("id", accountId), ("now", now), ("expires", expires));
        insert.Transaction = transaction;
        await insert.ExecuteNonQueryAsync();
        return (token, expires);
    }

    internal static string TokenDigest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewOpenId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string RandomText(string alphabet, int length) => RandomNumberGenerator.GetString(alphabet, length);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
