/*
 * Builds one HTML page afresh on each GET request from the gc_entries, gc_sessions and feedback
 * tables. The handler that Map registers first asks Allowed about the request's credentials, and
 * only then lets Body query the database and hands the result to Page. Body runs all its queries
 * in turn over a single connection and appends to one StringBuilder, with Row and Time shaping the
 * values.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using WordSearch.Services.Storage;
using WordSearch.Services.Web;
using static WordSearch.Services.Web.Html;

namespace WordSearch.Services.GameCenter;

/// <summary>
/// The operator's read-only page "/operator": the devices that reported most recently, each
/// with its latest session and its latest entries (sessions opened and closed, sign-ins, valid
/// days, heartbeats), and the latest feedback. With an operator password set it asks for it.
/// </summary>
internal static class OperatorPage
{
    public const string PagePath = "/operator";

    /// <summary>Devices listed.</summary>
    public const int Devices = 50;

    public static void Map(WebApplication app) => app.MapGet(PagePath, async (HttpContext context, Database db, ServicesOptions options) =>
    {
        if (!Allowed(context, options.OperatorPassword))
        {
            // Together with status 401 this header makes a browser prompt for a password and
            // repeat the request; the charset matches the UTF-8 decoding in Allowed.
            context.Response.Headers.WWWAuthenticate = "Basic realm=\"operator\", charset=\"UTF-8\"";
            return Page("Operator", "<p class=\"err\">This page needs the operator password.</p>", 401);
        }
        return Page("Game-center reports", await Body(db, options.OperatorEntriesPerDevice));
    });

    private static bool Allowed(HttpContext context, string password)
    {
        if (string.IsNullOrEmpty(password))
            return true;
        // A missing header becomes an empty string here, fails the prefix test and so leads to the
        // password prompt.
        string header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return false;
        string given;
        try
        {
            string pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
            int colon = pair.IndexOf(':');
            // Only the first colon separates the user name, which is ignored, so "op:a:b" gives
            // the password "a:b". Text without a colon counts as an empty password, which cannot
            // match because an empty configured one has already returned above.
            given = colon < 0 ? "" : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return false;
        }
        // FixedTimeEquals returns at once on inputs of different length; hashing both sides to 32
        // bytes keeps the comparison time from showing the password's length or its first wrong
        // character.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(password)));
    }

    private static async Task<string> Body(Database db, int perDevice)
    {
        await using var connection = await db.OpenAsync();
        var html = new StringBuilder();

        // Read to the end before the loop below, so that this reader is closed when the per-device
        // commands use the same connection.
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

        // Each device costs two queries, so a full list of 50 makes 102 commands per page view,
        // counting the device list and the feedback.
        foreach (var (udid, _) in devices)
        {
            // Entries reported with an empty udid form one group, whichever devices sent them.
            html.Append("<h2>").Append(udid.Length == 0 ? "(device not known yet)" : E(udid)).Append("</h2>");
            // The order by sid settles ties between sessions opened in the same second, so
            // reloading shows the same one.
            await using (var session = connection.Command(
                "SELECT sid, app_id, pkg_type, pkg_version, info, opened_at, closed_at, last_alive_at, heartbeats FROM gc_sessions " +
                "WHERE udid = @udid ORDER BY opened_at DESC, sid LIMIT 1", ("udid", udid)))
            await using (var reader = await session.ExecuteReaderAsync())
            {
                // Entries can exist without a session row for their udid; the session table is
                // then left out.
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
            // The index on (udid, id) serves this filter and order; ids follow insertion, not the
            // time the client reported.
            await using (var entries = connection.Command(
                "SELECT received_at, type, time, sid, uid, name FROM gc_entries WHERE udid = @udid ORDER BY id DESC LIMIT @n", ("udid", udid), ("n", perDevice)))
            await using (var reader = await entries.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    string account = reader.GetString(4) + (reader.GetString(5).Length > 0 ? " (" + reader.GetString(5) + ")" : "");
                    html.Append("<tr>").Append(Cell(Time(reader.Long(0)))).Append(Cell(reader.GetString(1))).Append(Cell(Time(reader.Long(2))))
                        .Append(Cell(reader.GetString(3))).Append(Cell(account)).Append("</tr>");
                }
            }
            html.Append("</table>");
        }

        html.Append("<h2>Latest feedback</h2><table><tr><th>Received</th><th>Game</th><th>Device</th><th>Account</th><th>Message</th></tr>");
        // Devices also caps the feedback rows, so changing it alters both lists.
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

    private static string Row(string name, string value) => "<tr><th style=\"width:10rem\">" + E(name) + "</th>" + Cell(value) + "</tr>";

    /// <summary>
    /// Formats Unix seconds as UTC, without a zone mark: 86400 gives "1970-01-02 00:00:00". Null,
    /// as for a session not yet closed, gives an empty cell.
    /// </summary>
    private static string Time(long? seconds) => seconds is long s
        ? DateTimeOffset.FromUnixTimeSeconds(s).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
        : "";
}
