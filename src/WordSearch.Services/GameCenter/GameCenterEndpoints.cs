/*
 * Answers one form endpoint by dispatching on the posted action name, after the rate limiter has
 * been awaited. Reports and heartbeats write to two tables in one transaction each: gc_sessions
 * holds one row per session id, gc_entries is a log keyed by entry_key. The session row, created
 * by an "open" entry, links later entries and heartbeats to their application and device, so an
 * entry whose session is unknown is logged with both empty. The feedback action only reads. Input
 * is checked through StringMember and ReadEntry, which throw ServiceException for bad values.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;

namespace WordSearch.Services.GameCenter;

/// <summary>
/// The game-center service's "/api": a form post of "A" (the action) and "P" (its parameters as
/// JSON), answered {"P": result} or {"E": error text}. "Client.Report" stores a batch of session
/// entries (open, close, login, valid) and answers the heartbeat interval and the server
/// configuration; "Client.Alive" stores a heartbeat; "Feedback.RedPoint" tells whether the
/// player has an unread answer to their feedback.
/// </summary>
internal static class GameCenterEndpoints
{
    public const string ApiPath = "/api";

    /// <summary>
    /// Matched case-sensitively by ReadEntry. "alive" is absent because Alive writes that type
    /// itself, so a reported entry cannot carry it.
    /// </summary>
    private static readonly string[] EntryTypes = ["open", "close", "login", "valid"];

    /// <summary>Most entries taken in one report.</summary>
    public const int MaxEntries = 500;

    /// <summary>Longest identifier or text member a report may carry (application, device, session, account).</summary>
    public const int MaxTextLength = 256;

    public static void Map(WebApplication app)
    {
        app.MapForm(ApiPath, async (HttpContext context, Database db, ServicesOptions options, GameCenterConfig config, TimeProvider clock, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            // Awaited before the action is examined, so calls with an unknown action or bad
            // parameters go through the limiter too.
            await limits.ReportAsync(context);
            string action = form.Required("A");
            JsonObject p = Parameters(form.Optional("P"));
            // Server time in Unix seconds, read once so that all entries of a report share one
            // received_at; an entry's own "time" comes from the client.
            long now = clock.GetUtcNow().ToUnixTimeSeconds();
            return action switch
            {
                "Client.Report" => Envelope.Api(await Report(db, p, now, options, config)),
                "Client.Alive" => Envelope.Api(await Alive(db, p, now)),
                "Feedback.RedPoint" => Envelope.Api(await RedPoint(db, p)),
                _ => throw ServiceException.BadInput("unknown action \"" + Clip(action) + "\""),
            };
        });
    }

    /// <summary>
    /// Missing or empty text gives an empty object, so a required member is then reported as
    /// missing by name. Valid JSON of another kind, such as [1] or null, is refused by the cast;
    /// malformed JSON arrives as JsonException and becomes the same kind of input error.
    /// </summary>
    private static JsonObject Parameters(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return new JsonObject();
        try
        {
            return JsonNode.Parse(text) as JsonObject ?? throw ServiceException.BadInput("\"P\" is not a JSON object");
        }
        catch (JsonException)
        {
            throw ServiceException.BadInput("\"P\" is not JSON");
        }
    }

    private static async Task<JsonNode> Report(Database db, JsonObject p, long now, ServicesOptions options, GameCenterConfig config)
    {
        if (p["logs"] is not JsonArray logs)
            throw ServiceException.BadInput("\"logs\" is missing or not an array");
        if (logs.Count > MaxEntries)
            throw ServiceException.BadInput($"a report takes at most {MaxEntries} entries");
        // Every entry is parsed before the database is opened, so one malformed entry rejects the
        // whole report with nothing stored.
        var entries = new List<Entry>();
        foreach (var node in logs)
            entries.Add(ReadEntry(node));

        // The device members are demanded only when the batch opens a session. A batch of only
        // "close" or "login" entries may omit them and takes its device from the stored session
        // instead.
        Device? device = null;
        if (entries.Any(e => e.Type == "open"))
        {
            device = new Device(
                StringMember(p, "appId", required: true), StringMember(p, "udid", required: true),
                StringMember(p, "pkgType", required: false), StringMember(p, "pkgVersion", required: false),
                p["info"] is JsonObject info ? info.ToJsonString() : "{}");
        }

        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var entry in entries)
        {
            // The null test always holds for an "open" entry, since device was built if any entry
            // has that type. A repeated session id keeps its first row, so a resent "open" does
            // not reset the closing time or heartbeat count.
            if (entry.Type == "open" && device is not null)
            {
                await Run(connection, transaction,
                    "INSERT INTO gc_sessions (sid, app_id, udid, pkg_type, pkg_version, info, opened_at) VALUES (@sid, @app, @udid, @type, @version, @info, @time) " +
                    "ON CONFLICT (sid) DO NOTHING",
                    ("sid", entry.Sid), ("app", device.AppId), ("udid", device.Udid), ("type", device.PkgType), ("version", device.PkgVersion),
                    ("info", device.Info), ("time", entry.Time));
            }
            else if (entry.Type == "close")
            {
                // For an unknown session this updates no row and raises no error; the entry is
                // still logged below.
                await Run(connection, transaction, "UPDATE gc_sessions SET closed_at = @time WHERE sid = @sid", ("time", entry.Time), ("sid", entry.Sid));
            }
            // With an "open" anywhere in the batch, all of its entries take the report's device,
            // whatever their session id. Otherwise each one is looked up by session.
            var (appId, udid) = device is not null ? (device.AppId, device.Udid) : await SessionDevice(connection, transaction, entry.Sid);
            await Run(connection, transaction,
                "INSERT INTO gc_entries (entry_key, received_at, app_id, udid, sid, type, time, uid, name) " +
                "VALUES (@key, @now, @app, @udid, @sid, @type, @time, @uid, @name) ON CONFLICT (entry_key) DO NOTHING",
                ("key", entry.Key), ("now", now), ("app", appId), ("udid", udid), ("sid", entry.Sid), ("type", entry.Type),
                ("time", entry.Time), ("uid", entry.Uid), ("name", entry.Name));
        }
        // An exception before this line disposes the transaction uncommitted, so session changes
        // and log entries are kept or dropped together.
        await transaction.CommitAsync();

        return new JsonObject
        {
            ["hbTime"] = options.HeartbeatSeconds,
            ["config"] = config.Current(),
        };
    }

    /// <summary>
    /// Counts the heartbeat on the session row and logs it with empty account fields. An unknown
    /// session id still produces a log entry, only without application and device. The random key
    /// makes each heartbeat a separate entry, so a resent one counts again.
    /// </summary>
    private static async Task<JsonNode> Alive(Database db, JsonObject p, long now)
    {
        string sid = StringMember(p, "sessionId", required: true);
        await using var connection = await db.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await Run(connection, transaction, "UPDATE gc_sessions SET last_alive_at = @now, heartbeats = heartbeats + 1 WHERE sid = @sid", ("now", now), ("sid", sid));
        var (appId, udid) = await SessionDevice(connection, transaction, sid);
        await Run(connection, transaction,
            "INSERT INTO gc_entries (entry_key, received_at, app_id, udid, sid, type, time, uid, name) " +
            "VALUES (@key, @now, @app, @udid, @sid, 'alive', @now, '', '') ON CONFLICT (entry_key) DO NOTHING",
            ("key", "alive-" + Guid.NewGuid().ToString("N")), ("now", now), ("app", appId), ("udid", udid), ("sid", sid));
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// True when at least one answer for this device is still unseen. The operator's page sets
    /// reply_seen to 0 whenever it saves an answer, which turns this on. A missing "appId" becomes
    /// "" and matches only feedback stored with an empty app_id.
    /// </summary>
    private static async Task<JsonNode> RedPoint(Database db, JsonObject p)
    {
        string appId = StringMember(p, "appId", required: false);
        string udid = StringMember(p, "udid", required: true);
        await using var connection = await db.OpenAsync();
        await using var count = connection.Command(
            "SELECT COUNT(*) FROM feedback WHERE app_id = @app AND udid = @udid AND reply IS NOT NULL AND reply_seen = 0", ("app", appId), ("udid", udid));
        return Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture) > 0;
    }

    private sealed record Entry(string Type, string Sid, long Time, string Uid, string Name, string Key);

    private sealed record Device(string AppId, string Udid, string PkgType, string PkgVersion, string Info);

    private static Entry ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject o)
            throw ServiceException.BadInput("a log entry is not an object");
        string type = StringMember(o, "type", required: true);
        if (!EntryTypes.Contains(type))
            throw ServiceException.BadInput("a log entry has the unknown type \"" + Clip(type) + "\"");
        string sid = StringMember(o, "sid", required: true);
        // Only a JSON number that fits a long passes: "12" in quotes and 1.5 are both refused.
        if (o["time"] is not JsonValue timeValue || !timeValue.TryGetValue(out long time))
            throw ServiceException.BadInput("a log entry's \"time\" is missing or not a whole number");
        // the same entry sent again (its report's answer was lost) is stored once
        return new Entry(type, sid, time, StringMember(o, "uid", required: false), StringMember(o, "name", required: false),
            Digest(o.ToJsonString()));
    }

    /// <summary>
    /// JSON null counts as missing. Optional members fall back to "", so callers never handle null;
    /// required ones must also be non-empty. The limit is inclusive: 256 characters pass, 257 are
    /// refused.
    /// </summary>
    private static string StringMember(JsonObject o, string name, bool required)
    {
        var node = o[name];
        if (node is null)
            return required ? throw ServiceException.BadInput($"\"{name}\" is missing") : "";
        if (node is not JsonValue value || !value.TryGetValue(out string? text))
            throw ServiceException.BadInput($"\"{name}\" is not text");
        if (required && text.Length == 0)
            throw ServiceException.BadInput($"\"{name}\" is empty");
        if (text.Length > MaxTextLength)
            throw ServiceException.BadInput($"\"{name}\" is too long");
        return text;
    }

    /// <summary>
    /// Gives empty strings, not null, when no session has this id. It runs inside the caller's
    /// transaction.
    /// </summary>
    private static async Task<(string AppId, string Udid)> SessionDevice(DbConnection connection, DbTransaction transaction, string sid)
    {
        await using var find = connection.Command("SELECT app_id, udid FROM gc_sessions WHERE sid = @sid", ("sid", sid));
        find.Transaction = transaction;
        await using var reader = await find.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetString(0), reader.GetString(1)) : ("", "");
    }

    private static async Task Run(DbConnection connection, DbTransaction transaction, string sql, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(sql, parameters);
        command.Transaction = transaction;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Turns an entry's JSON into 64 lowercase hex digits for entry_key. Identical entries collide
    /// on purpose and the insert skips the second; any differing member, even one the server does
    /// not read, or another member order gives a new key.
    /// </summary>
    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Clip(string text) => text.Length > 40 ? text[..40] + "..." : text;
}

/// <summary>
/// The server configuration the game-center reports answer with ("config"): the operator's
/// "gamecenter.json" in the data folder, or, without one, the game's switches at their
/// defaults.
/// </summary>
internal sealed class GameCenterConfig(ServicesOptions options, ILogger<GameCenterConfig> logger)
{
    private readonly JsonFile _file = new(options.GameCenterConfigFile, logger);

    /// <summary>
    /// The defaults are built anew on each call because a JsonNode can have only one parent, and
    /// Report attaches the result to its answer.
    /// </summary>
    public JsonObject Current() => _file.Read() ?? new JsonObject
    {
        ["SupportFeedback"] = true,
        ["SupportUserCenter"] = true,
        ["SupportShare"] = true,
        ["SupportCDKey"] = false,
        ["SupportQRCode"] = false,
        ["SupportLeaderboard"] = true,
    };
}
