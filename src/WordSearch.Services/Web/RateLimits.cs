using System.Globalization;
using WordSearch.Services.Storage;

namespace WordSearch.Services.Web;

/// <summary>
/// The limits on what clients may ask for, kept in the database so that every instance on one
/// PostgreSQL database counts together (on SQLite, the one machine's instance):
/// <list type="bullet">
/// <item>fixed one-minute windows per client address: logins (all user names, and each user
/// name), registrations and visitor logins, feedback, game-center calls and ad-reward claims;</item>
/// <item>lock-out with doubling waits after wrong passwords in a row, per user name (from any
/// address) and per address (any user names).</item>
/// </list>
/// A refused request gets HTTP 429 with "Retry-After" and the envelope's error
/// <see cref="ErrorCodes.TooMany"/>.
/// </summary>
internal sealed class RateLimits(Database db, ServicesOptions options, TimeProvider clock)
{
    public const string TooManyMessage = "Too many attempts. Please wait a minute and try again.";

    // a run of wrong passwords is forgotten this long after its last one
    private const long FailureMemorySeconds = 24 * 3600;

    private long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    public async Task LoginAsync(HttpContext context, string username)
    {
        string address = LogMessages.Client(context);
        await TakeAsync("login:" + address, options.LoginPerAddressPerMinute);
        await TakeAsync("login-user:" + address + "|" + UserKey(username), options.LoginPerAccountPerMinute);
        long until = await LockedUntilAsync(UserKey(username), "addr:" + address);
        if (until > Now)
            throw Refusal(until - Now, "Too many wrong passwords. Please wait and try again later.");
    }

    public Task RegisterAsync(HttpContext context) => TakeAsync("register:" + LogMessages.Client(context), options.RegisterPerAddressPerMinute);

    public Task FeedbackAsync(HttpContext context) => TakeAsync("feedback:" + LogMessages.Client(context), options.FeedbackPerAddressPerMinute);

    public Task ReportAsync(HttpContext context) => TakeAsync("api:" + LogMessages.Client(context), options.ReportsPerAddressPerMinute);

    public Task AdClaimAsync(HttpContext context) => TakeAsync("adclaim:" + LogMessages.Client(context), options.AdClaimsPerAddressPerMinute);

    /// <summary>Counts a wrong password against the user name and the address; either may become locked out.</summary>
    public async Task FailedLoginAsync(HttpContext context, string username)
    {
        await FailAsync(UserKey(username), options.LockoutAfterFailures);
        await FailAsync("addr:" + LogMessages.Client(context), options.AddressLockoutAfterFailures);
    }

    /// <summary>A good password clears the user name's run of wrong ones (not the address's: one's own account does not unlock guessing at others).</summary>
    public async Task GoodLoginAsync(string username)
    {
        await using var connection = await db.OpenAsync();
        await using var clear = connection.Command("DELETE FROM login_failures WHERE key = @key", ("key", UserKey(username)));
        await clear.ExecuteNonQueryAsync();
    }

    /// <summary>Deletes windows that have ended and runs of failures that are forgotten; returns how many.</summary>
    public async Task<int> PurgeAsync()
    {
        long now = Now;
        await using var connection = await db.OpenAsync();
        await using var windows = connection.Command("DELETE FROM rate_counters WHERE window_start < @old", ("old", now - 120));
        int purged = await windows.ExecuteNonQueryAsync();
        await using var failures = connection.Command("DELETE FROM login_failures WHERE updated_at < @old AND locked_until < @now",
            ("old", now - FailureMemorySeconds), ("now", now));
        return purged + await failures.ExecuteNonQueryAsync();
    }

    private static string UserKey(string username) => "user:" + username.ToLowerInvariant();

    private async Task TakeAsync(string key, int perMinute)
    {
        long now = Now;
        long window = now - now % 60;
        await using var connection = await db.OpenAsync();
        await using var take = connection.Command(
            "INSERT INTO rate_counters (key, window_start, hits) VALUES (@key, @window, 1) " +
            "ON CONFLICT (key) DO UPDATE SET hits = CASE WHEN rate_counters.window_start = @window THEN rate_counters.hits + 1 ELSE 1 END, window_start = @window " +
            "RETURNING hits", ("key", key), ("window", window));
        long hits = Convert.ToInt64(await take.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        if (hits > perMinute)
            throw Refusal(window + 60 - now, TooManyMessage);
    }

    private async Task<long> LockedUntilAsync(string userKey, string addressKey)
    {
        await using var connection = await db.OpenAsync();
        await using var read = connection.Command("SELECT MAX(locked_until) FROM login_failures WHERE key IN (@user, @address)",
            ("user", userKey), ("address", addressKey));
        object? until = await read.ExecuteScalarAsync();
        return until is null or DBNull ? 0 : Convert.ToInt64(until, CultureInfo.InvariantCulture);
    }

    private async Task FailAsync(string key, int threshold)
    {
        long now = Now;
        await using var connection = await db.OpenAsync();
        await using var fail = connection.Command(
            "INSERT INTO login_failures (key, failures, locked_until, updated_at) VALUES (@key, 1, 0, @now) " +
            "ON CONFLICT (key) DO UPDATE SET failures = CASE WHEN login_failures.updated_at < @forgotten THEN 1 ELSE login_failures.failures + 1 END, updated_at = @now " +
            "RETURNING failures", ("key", key), ("now", now), ("forgotten", now - FailureMemorySeconds));
        long failures = Convert.ToInt64(await fail.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        if (failures < threshold)
            return;
        // the threshold's failure waits the first span; each one after it twice the one before
        int doublings = (int)Math.Min(30, failures - threshold);
        long wait = Math.Min(options.MaxLockoutSeconds, (long)options.LockoutSeconds << doublings);
        await using var lockOut = connection.Command("UPDATE login_failures SET locked_until = @until WHERE key = @key", ("until", now + wait), ("key", key));
        await lockOut.ExecuteNonQueryAsync();
    }

    private static ServiceException Refusal(long retryAfter, string message) =>
        new(ErrorCodes.TooMany, message, 429) { RetryAfterSeconds = Math.Max(1, retryAfter) };
}
