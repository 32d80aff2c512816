namespace WordSearch.Services.Web;

/// <summary>
/// The server's log lines that are written often, made once by the logging source generator.
/// No line carries a password, a token, a form field's value or a query: the user name of a
/// refused sign-in is the only value a client sent that is written, cut short and without
/// control characters.
/// </summary>
internal static partial class LogMessages
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Ms} ms from {Client}")]
    public static partial void Request(ILogger logger, string method, string? path, int status, long ms, string client);

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "{Method} {Path} refused ({Status}, code {Code}) from {Client}: {Reason}")]
    public static partial void Refused(ILogger logger, string method, string? path, int status, int code, string client, string reason);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning, Message = "Sign-in refused for user name \"{User}\" from {Client}: {Reason}")]
    public static partial void LoginRefused(ILogger logger, string user, string client, string reason);

    [LoggerMessage(EventId = 4, Level = LogLevel.Error, Message = "{Method} {Path} from {Client} failed: {Type}: {Error}")]
    public static partial void Failed(ILogger logger, string method, string? path, string client, string type, string error);

    [LoggerMessage(EventId = 5, Level = LogLevel.Information, Message = "Serving at {Url} with {Storage} storage; data folder {Data}, content folder {Content}")]
    public static partial void Serving(ILogger logger, string url, string storage, string data, string content);

    /// <summary>A value a client sent, fit for one log line: at most 64 characters, control characters as "?".</summary>
    public static string Clean(string value)
    {
        var text = value.Length > 64 ? value[..64] + "..." : value;
        return string.Create(text.Length, text, (span, source) =>
        {
            for (int i = 0; i < source.Length; i++)
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }

    /// <summary>The client's address (the forwarded one when a trusted proxy sent the request).</summary>
    public static string Client(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
