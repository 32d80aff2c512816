/*
 * Keeps the feedback of each app and device in one table and shows it as a page. Both routes
 * settle the identifiers in Who and normally end in Show, which joins the notice, the history and
 * the form. A post stores its row first, so the new message already heads the history it gets
 * back. Building the history also writes: it marks answers as seen. The uid is stored with a
 * message but does not select what is shown.
 */
using System.Globalization;
using System.Text;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;
using static WordSearch.Services.Web.Html;

namespace WordSearch.Services.GameCenter;

/// <summary>
/// The feedback page the game opens ("/feedback?appId=...&amp;udid=...&amp;uid=..."): the
/// player's earlier messages with the answers to them (seen from then on, which clears the red
/// point) and a form for a new message.
/// </summary>
internal static class FeedbackPage
{
    public const string PagePath = "/feedback";
    public const int MaxMessageLength = 2000;

    public static void Map(WebApplication app)
    {
        app.MapGet(PagePath, async (HttpContext context, Database db) =>
        {
            var (appId, udid, uid) = Who(context.Request.Query["appId"], context.Request.Query["udid"], context.Request.Query["uid"]);
            return await Show(context, db, appId, udid, uid, "", "");
        });

        app.MapPost(PagePath, async (HttpContext context, Database db, TimeProvider clock, RateLimits limits) =>
        {
            var form = await Forms.ReadAsync(context.Request);
            await limits.FeedbackAsync(context);
            // The form posts to the bare path, so the identifiers come from its hidden fields and
            // not from the query. They are settled before the token check because the page shown
            // on a failed check needs them.
            var (appId, udid, uid) = Who(form.Optional("appId"), form.Optional("udid"), form.Optional("uid"));
            if (!await Csrf.IsValidAsync(context))
                return await Show(context, db, appId, udid, uid, "", Csrf.Expired, 400);
            string message = (form.Optional("message") ?? "").Trim();
            if (message.Length == 0)
                return await Show(context, db, appId, udid, uid, "", "Write a message first.");
            // Counted after trimming, in UTF-16 units: 2000 pass and 2001 throw. An empty message
            // shows the form again instead.
            if (message.Length > MaxMessageLength)
                throw ServiceException.BadInput($"a message is at most {MaxMessageLength} characters");
            // This block ends before Show is called, so the row is stored and the connection
            // released when History opens its own.
            await using (var connection = await db.OpenAsync())
            await using (var insert = connection.Command(
                "INSERT INTO feedback (app_id, udid, uid, message, created_at) VALUES (@app, @udid, @uid, @message, @now)",
                ("app", appId), ("udid", udid), ("uid", uid), ("message", message), ("now", clock.GetUtcNow().ToUnixTimeSeconds())))
            {
                await insert.ExecuteNonQueryAsync();
            }
            // The notice is joined into the page as markup, so player text must not be passed in
            // it.
            return await Show(context, db, appId, udid, uid, "<p class=\"ok\">Thank you, your message has been sent.</p>", "");
        });
    }

    /// <summary>The page: an optional notice, the player's history, then the form (with an optional error).</summary>
    private static async Task<IResult> Show(HttpContext context, Database db, string appId, string udid, string uid, string notice, string error, int status = 200) =>
        Page("Feedback", notice + await History(db, appId, udid) + Form(context, appId, udid, uid, error), status);

    /// <summary>
    /// A missing appId or uid becomes an empty string and is accepted; a missing udid is refused,
    /// because it selects the history. A value over the length limit throws and is not cut, since a
    /// shortened identifier could match another device's rows.
    /// </summary>
    private static (string AppId, string Udid, string Uid) Who(string? appId, string? udid, string? uid)
    {
        static string Take(string? value, string name) =>
            (value ?? "").Length > GameCenterEndpoints.MaxTextLength ? throw ServiceException.BadInput($"\"{name}\" is too long") : value ?? "";
        string device = Take(udid, "udid");
        if (device.Length == 0)
            throw ServiceException.BadInput("\"udid\" is missing: open this page from the game");
        return (Take(appId, "appId"), device, Take(uid, "uid"));
    }

    private static async Task<string> History(Database db, string appId, string udid)
    {
        await using var connection = await db.OpenAsync();
        var html = new StringBuilder();
        // The 20 newest messages, newest first; their times are shown in UTC.
        await using (var read = connection.Command(
            "SELECT created_at, message, reply FROM feedback WHERE app_id = @app AND udid = @udid ORDER BY id DESC LIMIT 20", ("app", appId), ("udid", udid)))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                html.Append("<tr>").Append(Cell(DateTimeOffset.FromUnixTimeSeconds(reader.Long(0)).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)))
                    .Append(Cell(reader.GetString(1))).Append(Cell(reader.Text(2) ?? "(no answer yet)")).Append("</tr>");
            }
        }
        // Runs once the reader on this connection is closed. Rows without an answer are left
        // alone, so an answer written later still counts as unseen.
        await using (var seen = connection.Command(
            "UPDATE feedback SET reply_seen = 1 WHERE app_id = @app AND udid = @udid AND reply IS NOT NULL", ("app", appId), ("udid", udid)))
        {
            await seen.ExecuteNonQueryAsync();
        }
        // A device without messages gets no table at all, only the form.
        return html.Length == 0 ? "" : "<table><tr><th>Sent</th><th>Your message</th><th>Answer</th></tr>" + html + "</table>";
    }

    /// <summary>
    /// The hidden fields carry the identifiers to the post handler, which has no other source for
    /// them. The browser's maxlength uses the same constant as the handler's own check, so the two
    /// limits change together.
    /// </summary>
    private static string Form(HttpContext context, string appId, string udid, string uid, string error) =>
        (error.Length > 0 ? $"<p class=\"err\">{E(error)}</p>" : "")
        + $"<form method=\"post\" action=\"{PagePath}\">" + Csrf.Field(context)
        + $"<input type=\"hidden\" name=\"appId\" value=\"{E(appId)}\"><input type=\"hidden\" name=\"udid\" value=\"{E(udid)}\">"
        + $"<input type=\"hidden\" name=\"uid\" value=\"{E(uid)}\">"
        + $"<label>Your message <textarea name=\"message\" rows=\"6\" maxlength=\"{MaxMessageLength}\" required></textarea></label>"
        + "<button type=\"submit\">Send</button></form>";
}
