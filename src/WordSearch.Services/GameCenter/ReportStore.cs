using WordSearch.Services.Storage;

namespace WordSearch.Services.GameCenter;

/// <summary>The growth of the game-center tables held back: reports and heartbeats older than the retention are deleted.</summary>
internal sealed class ReportStore(Database db, ServicesOptions options, TimeProvider clock)
{
    /// <summary>Deletes entries received before the retention and sessions with nothing newer; returns how many of each.</summary>
    public async Task<(int Entries, int Sessions)> PruneAsync()
    {
        if (options.ReportRetentionDays <= 0)
            return (0, 0);
        long cutoff = clock.GetUtcNow().ToUnixTimeSeconds() - options.ReportRetentionDays * 86_400L;
        await using var connection = await db.OpenAsync();
        await using var entries = connection.Command("DELETE FROM gc_entries WHERE received_at < @cutoff", ("cutoff", cutoff));
        int deletedEntries = await entries.ExecuteNonQueryAsync();
        await using var sessions = connection.Command(
            "DELETE FROM gc_sessions WHERE opened_at < @cutoff AND COALESCE(last_alive_at, 0) < @cutoff AND COALESCE(closed_at, 0) < @cutoff",
            ("cutoff", cutoff));
        return (deletedEntries, await sessions.ExecuteNonQueryAsync());
    }
}
