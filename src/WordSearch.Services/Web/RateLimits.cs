using System.Threading.RateLimiting;

namespace WordSearch.Services.Web;

/// <summary>
/// Fixed-window limits on the account requests: per client address and user name for logins
/// (guessing one account's password), per client address for all logins, and per client address
/// for registrations and visitor logins. A refused request gets the envelope's error
/// <see cref="ErrorCodes.TooMany"/>; the game shows its message.
/// </summary>
internal sealed class RateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _loginAccount;
    private readonly PartitionedRateLimiter<string> _loginAddress;
    private readonly PartitionedRateLimiter<string> _register;

    public RateLimits(ServicesOptions options)
    {
        _loginAccount = Create(options.LoginPerAccountPerMinute);
        _loginAddress = Create(options.LoginPerAddressPerMinute);
        _register = Create(options.RegisterPerAddressPerMinute);
    }

    public void Login(HttpContext context, string username)
    {
        string address = Address(context);
        Take(_loginAddress, address);
        Take(_loginAccount, address + "|" + username.ToLowerInvariant());
    }

    public void Register(HttpContext context) => Take(_register, Address(context));

    private static void Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired)
            throw new ServiceException(ErrorCodes.TooMany, "Too many attempts. Please wait a minute and try again.");
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static PartitionedRateLimiter<string> Create(int perMinute) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public void Dispose()
    {
        _loginAccount.Dispose();
        _loginAddress.Dispose();
        _register.Dispose();
    }
}
