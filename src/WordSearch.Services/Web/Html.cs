/*
 * Builds whole HTML replies in memory: values pass through E or Cell on their way into a body, and
 * Page wraps that body in the shared head, style and heading.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace WordSearch.Services.Web;

/// <summary>The small pages of the server: one plain style, every value HTML-encoded.</summary>
internal static class Html
{
    /// <summary>
    /// Null gives an empty string. Quotes are encoded as well as angle brackets and ampersands, so
    /// the result also fits inside a quoted attribute.
    /// </summary>
    public static string E(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>One table cell holding <paramref name="text"/>, encoded.</summary>
    public static string Cell(string? text) => "<td>" + E(text) + "</td>";

    /// <summary>
    /// The title is plain text and is encoded here, but the body is inserted as it stands: it must
    /// already be markup, with its values encoded by the caller.
    /// </summary>
    public static IResult Page(string title, string body, int status = 200)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(E(title)).Append("</title><style>")
            .Append("body{font-family:system-ui,sans-serif;max-width:60rem;margin:2rem auto;padding:0 1rem;color:#222;background:#fafafa}")
            .Append("h1{font-size:1.5rem}table{border-collapse:collapse;width:100%;margin-bottom:1.5rem}")
            .Append("th,td{border:1px solid #ccc;padding:.3rem .5rem;text-align:left;font-size:.9rem;vertical-align:top}")
            .Append("th{background:#eee}form{max-width:24rem}label{display:block;margin-bottom:.6rem}")
            .Append("label input,label textarea{display:block;width:100%;box-sizing:border-box;margin-top:.2rem}")
            .Append("input,textarea,button{font:inherit;padding:.4rem}td{word-wrap:break-word;overflow-wrap:anywhere}")
            .Append(".note{color:#555}.ok{color:#176317}.err{color:#a11}")
            .Append("</style></head><body><h1>").Append(E(title)).Append("</h1>")
            .Append(body).Append("</body></html>");
        // The encoding used for the bytes has to match the charset named in the header and the
        // meta tag.
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
