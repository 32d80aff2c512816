/*
 * Renders the operator's two HTML pages and saves answers to feedback. Each handler asks Allowed
 * first and returns Challenge when it fails, before any database work. Body builds the report page
 * from the gc_entries, gc_sessions and feedback tables. FeedbackList builds the answer page and is
 * also what a post normally returns, with a notice or an error on top, so the operator always sees
 * the list as it stands after the attempt. Text from players and devices has to be HTML-encoded on
 * its way into the page, with E where it is appended directly.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;
using static WordSearch.Services.Web.Html;

namespace WordSearch.Services.GameCenter;

/// <summary>
/// The operator's pages, behind the operator password (HTTP basic authentication, any user
/// name; the server does not listen beyond loopback without one): "/operator", the devices that
/// reported most recently, each with its latest session and its latest entries (sessions
/// opened and closed, sign-ins, valid days, heartbeats), and the latest feedback; and
/// "/operator/feedback", the players' messages with a form to answer each. An answer is written
/// into the message's row ("reply", "replied_at", "reply_seen" back to 0), where the player's
/// feedback page shows it and the game's red point ("Feedback.RedPoint") finds it unread.
/// </summary>
internal static class OperatorPage
{
    public const string PagePath = "/operator";
    /// <summary>
    /// Serves both the list (GET) and the answer forms inside it, which post back to the same path.
    /// </summary>
    public const string FeedbackPath = "/operator/feedback";

    /// <summary>Devices listed.</summary>
    public const int Devices = 50;

    /// <summary>Messages listed on the answer page.</summary>
    public const int Messages = 100;

    /// <summary>
    /// Applied to the trimmed answer on the server and also given to the textarea as its maxlength.
    /// </summary>
    public const int MaxAnswerLength = 2000;

    public static void Map(WebApplication app)
    {
        app.MapGet(PagePath, async (HttpContext context, Database db, ServicesOptions options) =>
            Allowed(context, options.OperatorPassword)
                ? Page("Game-center reports", $"<p><a href=\"{FeedbackPath}\">Answer feedback</a></p>" + await Body(db, options.OperatorEntriesPerDevice))
                : Challenge(context));

        app.MapGet(FeedbackPath, async (HttpContext context, Database db, ServicesOptions options) =>
            Allowed(context, options.OperatorPassword)
                ? Page("Feedback", await FeedbackList(context, db, "", ""))
                : Challenge(context));

        // The checks run in a fixed order: password, form token, message number, answer text. The
        // database is written only after all of them pass.
        app.MapPost(FeedbackPath, async (HttpContext context, Database db, ServicesOptions options, TimeProvider clock) =>
        {
            if (!Allowed(context, options.OperatorPassword))
                return Challenge(context);
            var form = await Forms.ReadAsync(context.Request);
            // Browsers resend basic credentials by themselves, so the password alone does not show
            // that the post came from this page; the form token does. A failed check writes
            // nothing and shows the list again, with fresh forms, under status 400.
            if (!await Csrf.IsValidAsync(context))
                return Page("Feedback", await FeedbackList(context, db, "", Csrf.Expired), 400);
            // Trimmed before the checks, so an answer of only spaces or line breaks counts as
            // empty.
            string answer = (form.Optional("answer") ?? "").Trim();
            // NumberStyles.None takes digits only: "17" passes, while "-1", " 17" and a missing
            // field are refused.
            if (!long.TryParse(form.Optional("id"), NumberStyles.None, CultureInfo.InvariantCulture, out long id))
                throw ServiceException.BadInput("the field \"id\" is not a message number");
            if (answer.Length == 0)
                return Page("Feedback", await FeedbackList(context, db, "", "Write an answer first."));
            if (answer.Length > MaxAnswerLength)
                return Page("Feedback", await FeedbackList(context, db, "", $"An answer is at most {MaxAnswerLength} characters."));
            await using var connection = await db.OpenAsync();
            // Also used to change an existing answer. Resetting reply_seen makes the changed text
            // unread again, so the game's red point returns even if the player had seen the
            // earlier one.
            await using var update = connection.Command(
                "UPDATE feedback SET reply = @reply, replied_at = @now, reply_seen = 0 WHERE id = @id",
                ("reply", answer), ("now", clock.GetUtcNow().ToUnixTimeSeconds()), ("id", id));
            // No updated row means the id does not exist, which is answered with 404 instead of a
            // success notice.
            if (await update.ExecuteNonQueryAsync() == 0)
                return Page("Feedback", await FeedbackList(context, db, "", "There is no message " + id.ToString(CultureInfo.InvariantCulture) + "."), 404);
            return Page("Feedback", await FeedbackList(context, db, "The answer to message " + id.ToString(CultureInfo.InvariantCulture) + " is saved; the player sees it the next time the game checks.", ""));
        });
    }

    /// <summary>
    /// The 401 status together with this header is what makes a browser ask for a password. The
    /// announced charset matches the UTF-8 decoding in Allowed.
    /// </summary>
    private static IResult Challenge(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Basic realm=\"operator\", charset=\"UTF-8\"";
        return Page("Operator", "<p class=\"err\">This page needs the operator password.</p>", 401);
    }

    /// <summary>
    /// Reads the password from the basic authentication header; the user name is ignored. With no
    /// password configured every request passes, which is the loopback case described above the
    /// class.
    /// </summary>
    private static bool Allowed(HttpContext context, string password)
    {
        if (string.IsNullOrEmpty(password))
            return true;
        string header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return false;
        string given;
        try
        {
            // The header's first 6 characters are "Basic ". The decoded pair is split at the first
            // colon, so a password may contain colons: "op:a:b" gives "a:b". A pair without a
            // colon gives "", which does not match a configured password.
            string pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
            int colon = pair.IndexOf(':');
            given = colon < 0 ? "" : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            // Text that is not Base64 counts as a wrong password, so the browser is asked again
            // instead of getting a server error.
            return false;
        }
        // Hashing gives both sides 32 bytes. FixedTimeEquals returns at once on unequal lengths,
        // so comparing the raw texts would reveal the password's length through timing.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(password)));
    }

    // The newest messages, unanswered ones first, each with its answer form.
    private static async Task<string> FeedbackList(HttpContext context, Database db, string notice, string error)
    {
        var html = new StringBuilder();
        if (notice.Length > 0)
            html.Append("<p class=\"ok\">").Append(E(notice)).Append("</p>");
        if (error.Length > 0)
            html.Append("<p class=\"err\">").Append(E(error)).Append("</p>");
        html.Append(CultureInfo.InvariantCulture, $"<p><a href=\"{PagePath}\">Game-center reports</a></p>");
        // Fetched once and repeated in each form. It is ready-made HTML, so it is appended without
        // encoding.
        string token = Csrf.Field(context);
        await using var connection = await db.OpenAsync();
        // The CASE puts rows without a reply first (0 before 1), and the higher id comes first
        // within each group. With more than 100 messages, the oldest answered ones drop off before
        // any unanswered one does.
        await using var read = connection.Command(
            "SELECT id, created_at, app_id, udid, uid, message, reply, replied_at, reply_seen FROM feedback " +
            "ORDER BY CASE WHEN reply IS NULL THEN 0 ELSE 1 END, id DESC LIMIT @n", ("n", Messages));
        await using var reader = await read.ExecuteReaderAsync();
        int count = 0;
        html.Append("<table><tr><th>Message</th><th>Answer</th></tr>");
        while (await reader.ReadAsync())
        {
            count++;
            long id = reader.Long(0);
            string? reply = reader.Text(6);
            // A null reply means unanswered whatever reply_seen holds; the flag matters only once
            // there is an answer.
            string state = reply is null ? "not answered" : reader.Long(8) != 0 ? "answered, seen by the player" : "answered, not seen yet";
            html.Append("<tr><td>")
                .Append("<p class=\"note\">#").Append(id.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(E(Time(reader.Long(1))))
                .Append(" · ").Append(E(reader.GetString(2))).Append(" · device ").Append(E(reader.GetString(3)))
                .Append(reader.GetString(4).Length > 0 ? " · account " + E(reader.GetString(4)) : "").Append("</p>")
                .Append("<p>").Append(E(reader.GetString(5))).Append("</p></td><td>")
                .Append("<p class=\"note\">").Append(E(state)).Append("</p>")
                .Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"{FeedbackPath}\">").Append(token)
                .Append("<input type=\"hidden\" name=\"id\" value=\"").Append(id.ToString(CultureInfo.InvariantCulture)).Append("\">")
                .Append(CultureInfo.InvariantCulture, $"<label>Answer <textarea name=\"answer\" rows=\"3\" maxlength=\"{MaxAnswerLength}\" required>").Append(E(reply)).Append("</textarea></label>")
                .Append("<button type=\"submit\">").Append(reply is null ? "Send answer" : "Change answer").Append("</button></form></td></tr>");
        }
        html.Append("</table>");
        // Swaps the empty table for a note while keeping the notice, error and link above it. The
        // literal must equal the header appended before the loop plus the closing tag; if a column
        // changes in one place only, the empty table stays.
        if (count == 0)
            return html.ToString().Replace("<table><tr><th>Message</th><th>Answer</th></tr></table>", "<p class=\"note\">No feedback yet.</p>");
        return html.ToString();
    }

    private static async Task<string> Body(Database db, int perDevice)
    {
        await using var connection = await db.OpenAsync();
        var html = new StringBuilder();

        // Collected into a list so that this reader is closed before the loop runs further queries
        // on the same connection. The highest entry id per device stands for its latest report, so
        // the order follows arrival at the server and not the times clients sent.
        var devices = new List<(string Udid, long LastId)>();
        await using (var list = connection.Command(
            "SELECT udid, MAX(id) AS last_id FROM gc_entries GROUP BY udid ORDER BY last_id DESC LIMIT @n", ("n", Devices)))
        await using (var reader = await list.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                devices.Add((reader.GetString(0), reader.Long(1)));
        }
        if (devices.Count == 0)
            html.Append("<p class=\"note\">No reports yet.</p>");

        foreach (var (udid, _) in devices)
        {
            // Entries whose session was unknown share the empty device id and appear together as
            // one group. Sessions are stored only with a non-empty device id, so this group shows
            // no session table.
            html.Append("<h2>").Append(udid.Length == 0 ? "(device not known yet)" : E(udid)).Append("</h2>");
            // Latest by the opening time the client reported; the session id settles ties so the
            // choice is stable.
            await using (var session = connection.Command(
                "SELECT sid, app_id, pkg_type, pkg_version, info, opened_at, closed_at, last_alive_at, heartbeats FROM gc_sessions " +
                "WHERE udid = @udid ORDER BY opened_at DESC, sid LIMIT 1", ("udid", udid)))
            await using (var reader = await session.ExecuteReaderAsync())
            {
                if (await reader.ReadAsync())
                {
                    html.Append("<table>")
                        .Append(Row("Latest session", reader.GetString(0)))
                        .Append(Row("Game", reader.GetString(1)))
                        .Append(Row("Package", (reader.GetString(2) + " " + reader.GetString(3)).Trim()))
                        .Append(Row("Device", reader.GetString(4)))
                        .Append(Row("Opened", Time(reader.Long(5))))
                        .Append(Row("Closed", Time(reader.OptLong(6))))
                        .Append(Row("Last heartbeat", Time(reader.OptLong(7))))
                        .Append(Row("Heartbeats", reader.Long(8).ToString(CultureInfo.InvariantCulture)))
                        .Append("</table>");
                }
            }
            html.Append("<table><tr><th>Received</th><th>Entry</th><th>Time</th><th>Session</th><th>Account</th></tr>");
            await using (var entries = connection.Command(
                "SELECT received_at, type, time, sid, uid, name FROM gc_entries WHERE udid = @udid ORDER BY id DESC LIMIT @n", ("udid", udid), ("n", perDevice)))
            await using (var reader = await entries.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    // The name is added in brackets only when present: "42" and "Ann" give "42
                    // (Ann)". Heartbeats carry neither, so their cell stays empty.
                    string account = reader.GetString(4) + (reader.GetString(5).Length > 0 ? " (" + reader.GetString(5) + ")" : "");
                    html.Append("<tr>").Append(Cell(Time(reader.Long(0)))).Append(Cell(reader.GetString(1))).Append(Cell(Time(reader.Long(2))))
                        .Append(Cell(reader.GetString(3))).Append(Cell(account)).Append("</tr>");
                }
            }
            html.Append("</table>");
        }

        // Covers all devices, including those without any entries above, and shares the Devices
        // limit of 50 rows. It is read-only; answers are written on the feedback page.
        html.Append("<h2>Latest feedback</h2><table><tr><th>Received</th><th>Game</th><th>Device</th><th>Account</th><th>Message</th></tr>");
        await using (var feedback = connection.Command(
            "SELECT created_at, app_id, udid, uid, message FROM feedback ORDER BY id DESC LIMIT @n", ("n", Devices)))
        await using (var reader = await feedback.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                html.Append("<tr>").Append(Cell(Time(reader.Long(0)))).Append(Cell(reader.GetString(1))).Append(Cell(reader.GetString(2)))
                    .Append(Cell(reader.GetString(3))).Append(Cell(reader.GetString(4))).Append("</tr>");
        }
        html.Append("</table>");
        return html.ToString();
    }

    /// <summary>
    /// A two-column line for the session table. The fixed width of the heading cell keeps the
    /// values of different devices aligned down the page.
    /// </summary>
    private static string Row(string name, string value) => "<tr><th style=\"width:10rem\">" + E(name) + "</th>" + Cell(value) + "</tr>";

    /// <summary>
    /// Formats Unix seconds as UTC, without naming the zone: 86399 gives "1970-01-01 23:59:59".
    /// Null gives an empty text, as for a session not yet closed or without a heartbeat, while 0 is
    /// shown as a real time.
    /// </summary>
    private static string Time(long? seconds) => seconds is long s
        ? DateTimeOffset.FromUnixTimeSeconds(s).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
        : "";
}
