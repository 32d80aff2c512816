namespace WordSearch.Services.Storage;

/// <summary>
/// The schema, as numbered steps. A released step is never edited: a change of the schema is a
/// new step at the end. Times are Unix seconds (BIGINT), flags integers 0 and 1.
/// </summary>
internal static class Migrations
{
    public static IEnumerable<(int Version, string[] Statements)> All(Database db)
    {
        string id = db.IdentityKey;
        yield return (1,
        [
            // accounts: user names are unique without regard to case (username_key is the lower-case form)
            $"""
            CREATE TABLE accounts (
                id {id},
                username TEXT NOT NULL,
                username_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                open_id TEXT NOT NULL UNIQUE,
                app_id TEXT NOT NULL,
                device TEXT NOT NULL,
                is_visitor INTEGER NOT NULL,
                created_at BIGINT NOT NULL,
                last_login_at BIGINT
            )
            """,
            // the visitor account of each game and device
            """
            CREATE TABLE visitor_devices (
                app_id TEXT NOT NULL,
                device TEXT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                PRIMARY KEY (app_id, device)
            )
            """,
            // session tokens, kept only as their SHA-256 digest
            """
            CREATE TABLE tokens (
                token_hash TEXT PRIMARY KEY,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX tokens_expiry ON tokens (expires_at)",
            // house-ad rewards paid: one per device and advertisement
            """
            CREATE TABLE ad_claims (
                udid TEXT NOT NULL,
                ad_id INTEGER NOT NULL,
                app_id TEXT NOT NULL,
                claimed_at BIGINT NOT NULL,
                PRIMARY KEY (udid, ad_id)
            )
            """,
            // game-center sessions, from their "open" entry on
            """
            CREATE TABLE gc_sessions (
                sid TEXT PRIMARY KEY,
                app_id TEXT NOT NULL,
                udid TEXT NOT NULL,
                pkg_type TEXT NOT NULL,
                pkg_version TEXT NOT NULL,
                info TEXT NOT NULL,
                opened_at BIGINT NOT NULL,
                closed_at BIGINT,
                last_alive_at BIGINT,
                heartbeats INTEGER NOT NULL DEFAULT 0
            )
            """,
            // every reported entry and heartbeat; entry_key makes a re-sent entry a no-op
            $"""
            CREATE TABLE gc_entries (
                id {id},
                entry_key TEXT NOT NULL UNIQUE,
                received_at BIGINT NOT NULL,
                app_id TEXT NOT NULL,
                udid TEXT NOT NULL,
                sid TEXT NOT NULL,
                type TEXT NOT NULL,
                time BIGINT NOT NULL,
                uid TEXT NOT NULL,
                name TEXT NOT NULL
            )
            """,
            "CREATE INDEX gc_entries_device ON gc_entries (udid, id)",
            // feedback from the players and the operator's replies
            $"""
            CREATE TABLE feedback (
                id {id},
                app_id TEXT NOT NULL,
                udid TEXT NOT NULL,
                uid TEXT NOT NULL,
                message TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                reply TEXT,
                replied_at BIGINT,
                reply_seen INTEGER NOT NULL DEFAULT 0
            )
            """,
            "CREATE INDEX feedback_device ON feedback (app_id, udid)",
        ]);
        yield return (2,
        [
            // the best score of each account on each leaderboard ("MaxLevel", "Daily:2027-01-04", ...)
            """
            CREATE TABLE leaderboard (
                app_id TEXT NOT NULL,
                board TEXT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score BIGINT NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (app_id, board, account_id)
            )
            """,
            "CREATE INDEX leaderboard_rank ON leaderboard (app_id, board, score)",
        ]);
        yield return (3,
        [
            // fixed one-minute windows of the rate limits, one row per limit and client
            """
            CREATE TABLE rate_counters (
                key TEXT PRIMARY KEY,
                window_start BIGINT NOT NULL,
                hits INTEGER NOT NULL
            )
            """,
            "CREATE INDEX rate_counters_window ON rate_counters (window_start)",
            // runs of wrong passwords per user name ("user:...") and per address ("addr:...")
            """
            CREATE TABLE login_failures (
                key TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                locked_until BIGINT NOT NULL,
                updated_at BIGINT NOT NULL
            )
            """,
            // pruning of old reports by the time they arrived
            "CREATE INDEX gc_entries_received ON gc_entries (received_at)",
            "CREATE INDEX gc_sessions_opened ON gc_sessions (opened_at)",
        ]);
        yield return (4,
        [
            // the data-protection keys behind the forms' anti-forgery tokens, shared by every instance
            """
            CREATE TABLE protection_keys (
                name TEXT PRIMARY KEY,
                xml TEXT NOT NULL
            )
            """,
        ]);
    }
}
