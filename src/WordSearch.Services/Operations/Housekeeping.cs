using Microsoft.Extensions.Diagnostics.HealthChecks;
using WordSearch.Services.Accounts;
using WordSearch.Services.GameCenter;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.Operations;

/// <summary>
/// Once an hour: deletes expired session tokens, the
/// rate-limit and lock-out records that have run out, and the game-center reports older than
/// <see cref="ServicesOptions.ReportRetentionDays"/>. Every instance does it; the deletions
/// are the same whoever makes them.
/// </summary>
internal sealed class Housekeeping(AccountService accounts, RateLimits limits, ReportStore reports, ILogger<Housekeeping> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await RunOnceAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    public async Task RunOnceAsync(CancellationToken token = default)
    {
        try
        {
            int tokens = await accounts.PurgeExpiredTokensAsync();
            int counters = await limits.PurgeAsync();
            var pruned = await reports.PruneAsync();
            if (tokens + counters + pruned.Entries + pruned.Sessions > 0)
                logger.LogInformation("Housekeeping: {Tokens} expired token(s), {Counters} rate record(s), {Entries} old report entrie(s) and {Sessions} old session(s) deleted",
                    tokens, counters, pruned.Entries, pruned.Sessions);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !token.IsCancellationRequested)
        {
            logger.LogError("Housekeeping failed: {Type}: {Message}", ex.GetType().Name, ex.Message);
        }
    }
}

/// <summary>Ready when the database answers a query.</summary>
internal sealed class DatabaseHealthCheck(Database db) : IHealthCheck
{
    public const string Ready = "ready";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await db.OpenAsync(cancellationToken);
            await using var probe = connection.Command("SELECT 1");
            await probe.ExecuteScalarAsync(cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // the type only: a connection error may name the server and the user
            return HealthCheckResult.Unhealthy("the database does not answer (" + ex.GetType().Name + ")");
        }
    }
}
