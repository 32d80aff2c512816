using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using WordSearch.Services.Accounts;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.GameCenter;

/// <summary>
/// The leaderboards: form posts answered {"code": 0, "data": ...} or the error form.
/// "/api/leaderboard/report" ("appid", "openid", "token", "board", "score") keeps an
/// account's best score on a board, signed in with the account token; "/api/leaderboard/top"
/// ("appid", "board", optional "count", optional "openid" and "token") answers the best scores
/// with their ranks and, when signed in, the account's own. Each account appears under its user
/// name (a visitor under its guest name). Both count as game-center calls towards the
/// per-address limit. See <see cref="LeaderboardBoard"/> for the boards.
/// </summary>
internal static class LeaderboardEndpoints
{
    public const string ReportPath = "/api/leaderboard/report";
    public const string TopPath = "/api/leaderboard/top";

    /// <summary>Entries of a top list unless "count" asks for another number (1 to <see cref="MaxCount"/>).</summary>
    public const int DefaultCount = 20, MaxCount = 100;

    public const string SignInAgain = "Your session has ended. Sign in again to keep your scores.";

    public static void Map(WebApplication app)
    {
        app.MapForm(ReportPath, async (HttpContext context, Database db, AccountService accounts, ServicesOptions options, TimeProvider clock, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            await limits.ReportAsync(context);
            string appId = AppId(form);
            var now = clock.GetUtcNow();
            var board = LeaderboardBoard.Parse(form.Required("board"), options, now);
            long score = board.CheckScore(form.Required("score"));
            var account = await accounts.CheckTokenAsync(form.Required("openid"), form.Required("token"))
                ?? throw new ServiceException(ErrorCodes.WrongCredentials, SignInAgain);

            await using var connection = await db.OpenAsync();
            // A score that is not better than the kept one leaves it (and its time) as it is.
            string better = board.HigherIsBetter ? "excluded.score > leaderboard.score" : "excluded.score < leaderboard.score";
            int changed;
            await using (var upsert = connection.Command(
                "INSERT INTO leaderboard (app_id, board, account_id, score, reached_at) VALUES (@app, @board, @account, @score, @now) " +
                $"ON CONFLICT (app_id, board, account_id) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at WHERE {better}",
                ("app", appId), ("board", board.Key), ("account", account.Id), ("score", score), ("now", now.ToUnixTimeSeconds())))
            {
                changed = await upsert.ExecuteNonQueryAsync();
            }
            var own = await Own(connection, board, appId, account.Id)
                ?? throw new InvalidOperationException("the score just kept cannot be read back");
            own["improved"] = changed > 0;
            return Envelope.Success(0, own);
        });

        app.MapForm(TopPath, async (HttpContext context, Database db, AccountService accounts, ServicesOptions options, TimeProvider clock, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            await limits.ReportAsync(context);
            string appId = AppId(form);
            var board = LeaderboardBoard.Parse(form.Required("board"), options, clock.GetUtcNow());
            int count = form.OptionalInt("count", DefaultCount);
            if (count < 1 || count > MaxCount)
                throw ServiceException.BadInput($"\"count\" is 1 to {MaxCount}");
            string openId = form.Optional("openid") ?? "", token = form.Optional("token") ?? "";
            // Without a valid session the list is still shown, only without the player's own line.
            var account = openId.Length > 0 && token.Length > 0 ? await accounts.CheckTokenAsync(openId, token) : null;

            await using var connection = await db.OpenAsync();
            var entries = new JsonArray();
            string order = board.HigherIsBetter ? "l.score DESC" : "l.score ASC";
            await using (var top = connection.Command(
                "SELECT a.username, l.score, l.reached_at, " + RankOf("l") + " FROM leaderboard l JOIN accounts a ON a.id = l.account_id " +
                $"WHERE l.app_id = @app AND l.board = @board ORDER BY {order}, l.reached_at, l.account_id LIMIT @count",
                ("app", appId), ("board", board.Key), ("count", count), ("higher", board.HigherIsBetter ? 1 : 0)))
            await using (var reader = await top.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                    entries.Add(new JsonObject
                    {
                        ["rank"] = reader.Long(3),
                        ["name"] = reader.GetString(0),
                        ["score"] = reader.Long(1),
                        ["time"] = reader.Long(2),
                    });
            }
            long total;
            await using (var players = connection.Command("SELECT COUNT(*) FROM leaderboard WHERE app_id = @app AND board = @board", ("app", appId), ("board", board.Key)))
                total = Convert.ToInt64(await players.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
            return Envelope.Success(0, new JsonObject
            {
                ["board"] = board.Key,
                ["entries"] = entries,
                ["total"] = total,
                ["own"] = account is null ? null : await Own(connection, board, appId, account.Id),
                ["signed_in"] = account is not null,
            });
        });
    }

    private static string AppId(IFormCollection form)
    {
        string appId = form.Optional("appid") ?? "";
        if (appId.Length > GameCenterEndpoints.MaxTextLength || appId.Any(char.IsControl))
            throw ServiceException.BadInput("the field \"appid\" is not a valid identifier");
        return appId;
    }

    // Competition ranking: one more than the scores strictly better on the same board; equal scores share a rank.
    private static string RankOf(string row) =>
        $"(SELECT COUNT(*) FROM leaderboard b WHERE b.app_id = {row}.app_id AND b.board = {row}.board " +
        $"AND ((@higher = 1 AND b.score > {row}.score) OR (@higher = 0 AND b.score < {row}.score))) + 1";

    /// <summary>The account's kept score on the board with its rank, or null when it has none.</summary>
    private static async Task<JsonObject?> Own(DbConnection connection, LeaderboardBoard board, string appId, long accountId)
    {
        await using var read = connection.Command(
            "SELECT a.username, l.score, l.reached_at, " + RankOf("l") + " FROM leaderboard l JOIN accounts a ON a.id = l.account_id " +
            "WHERE l.app_id = @app AND l.board = @board AND l.account_id = @account",
            ("app", appId), ("board", board.Key), ("account", accountId), ("higher", board.HigherIsBetter ? 1 : 0));
        await using var reader = await read.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new JsonObject
        {
            ["board"] = board.Key,
            ["rank"] = reader.Long(3),
            ["name"] = reader.GetString(0),
            ["score"] = reader.Long(1),
            ["time"] = reader.Long(2),
        };
    }
}

/// <summary>
/// A leaderboard the server keeps, named by its key. "MaxLevel": the highest level finished, a
/// whole number from 1 to <see cref="ServicesOptions.ShippedLevels"/>, higher is better.
/// "Daily:yyyy-MM-dd": the time of that day's puzzle in whole seconds, 1 to 86 399, lower is
/// better; the day must be the server's day (UTC) or the one before or after it, so every time
/// zone's today is taken and no other day.
/// </summary>
internal sealed record LeaderboardBoard(string Key, bool HigherIsBetter, long Min, long Max)
{
    public const string MaxLevel = "MaxLevel";
    public const string DailyPrefix = "Daily:";
    public const long DailyMaxSeconds = 86_399;

    public static LeaderboardBoard Parse(string key, ServicesOptions options, DateTimeOffset now)
    {
        if (key == MaxLevel)
            return new LeaderboardBoard(key, true, 1, Math.Max(1, options.ShippedLevels));
        if (key.StartsWith(DailyPrefix, StringComparison.Ordinal))
        {
            string day = key[DailyPrefix.Length..];
            if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                throw ServiceException.BadInput("a daily board is \"Daily:\" and a date (yyyy-MM-dd)");
            var today = DateOnly.FromDateTime(now.UtcDateTime);
            if (Math.Abs(date.DayNumber - today.DayNumber) > 1)
                throw ServiceException.BadInput("the daily board of " + day + " is not open");
            return new LeaderboardBoard(key, false, 1, DailyMaxSeconds);
        }
        throw ServiceException.BadInput("there is no leaderboard \"" + (key.Length > 40 ? key[..40] + "..." : key) + "\"");
    }

    /// <summary>The score as a whole number in the board's range.</summary>
    public long CheckScore(string text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score))
            throw ServiceException.BadInput("\"score\" is not a whole number");
        if (score < Min || score > Max)
            throw ServiceException.BadInput($"a score on \"{Key}\" is {Min} to {Max}");
        return score;
    }
}
