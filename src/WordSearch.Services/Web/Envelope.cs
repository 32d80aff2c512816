using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace WordSearch.Services.Web;

/// <summary>
/// The reply forms the game reads. The account, house-ad and update services answer
/// {"code", "msg", "data"}: "code" 0 is success on the account and update services, 1 on the
/// house-ad service, and an error always has one of the non-zero <see cref="ErrorCodes"/> (none
/// of them is 1) with its text in "msg". The game-center "/api" answers {"P": result} or, on
/// error, {"E": text} (with "code" and "msg" beside it for a reader of the common form).
/// </summary>
internal static class Envelope
{
    public const string Json = "application/json; charset=utf-8";

    // JSON replies are never embedded in a page, so only what JSON itself needs is escaped.
    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Text(JsonNode body) => body.ToJsonString(Plain);

    public static IResult Success(int code, JsonNode? data, string msg = "") =>
        Write(200, new JsonObject { ["code"] = code, ["msg"] = msg, ["data"] = data });

    public static IResult Api(JsonNode? result) => Write(200, new JsonObject { ["P"] = result });

    /// <summary>The error form for a request to <paramref name="path"/>.</summary>
    public static JsonObject ErrorBody(string path, int code, string msg) =>
        IsApi(path)
            ? new JsonObject { ["E"] = msg, ["code"] = code, ["msg"] = msg }
            : new JsonObject { ["code"] = code, ["msg"] = msg, ["data"] = null };

    public static IResult Write(int status, JsonObject body) =>
        Results.Text(Text(body), Json, System.Text.Encoding.UTF8, status);

    public static Task WriteError(HttpContext context, int status, int code, string msg, bool closeConnection = false, long? retryAfterSeconds = null)
    {
        var response = context.Response;
        response.Clear();
        if (retryAfterSeconds is long retry)
            response.Headers.RetryAfter = retry.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (closeConnection)
            response.Headers.Connection = "close";
        response.StatusCode = status;
        response.ContentType = Json;
        return response.WriteAsync(Text(ErrorBody(context.Request.Path.Value ?? "", code, msg)));
    }

    private static bool IsApi(string path) => string.Equals(path.TrimEnd('/'), "/api", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The error codes of the envelope ("code" of a failed request).</summary>
internal static class ErrorCodes
{
    public const int BadInput = 400;
    public const int WrongCredentials = 401;
    public const int Refused = 403;
    public const int NotFound = 404;
    public const int WrongMethod = 405;
    public const int Conflict = 409;
    public const int TooLarge = 413;
    public const int TooMany = 429;
    public const int Internal = 500;
    public const int Unavailable = 503;
}

/// <summary>
/// A request that cannot be served: answered with the envelope's error form, with HTTP status
/// 200 (the game reads the envelope only on a 2xx reply) unless <see cref="Status"/> says otherwise.
/// </summary>
internal sealed class ServiceException(int code, string message, int status = 200) : Exception(message)
{
    public int Code { get; } = code;
    public int Status { get; } = status;

    /// <summary>Sent as "Retry-After" with the refusal when set.</summary>
    public long? RetryAfterSeconds { get; init; }

    public static ServiceException BadInput(string message) => new(ErrorCodes.BadInput, message);
}
