using System.Globalization;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The leaderboards on the game-center service: a score goes to "/api/leaderboard/report" with
/// the account's session, and the top list with the player's own line comes from
/// "/api/leaderboard/top" (both answer {"code": 0, "data": ...}). Without a session a score first
/// opens one quietly (<see cref="LumoPassLogin.SignInQuietly"/>: the stored account, else the
/// device's guest account, never after the player signed out); a session the service no longer
/// takes is opened once more and the score sent again. Reports are fire and forget: failures are
/// logged, never shown, and the score stays kept on this computer by the platform side.
/// </summary>
public static class OnlineLeaderboard
{
    public const string REPORT_PATH = "/api/leaderboard/report";
    public const string TOP_PATH = "/api/leaderboard/top";

    /// <summary>The envelope's code of a session the service does not take.</summary>
    public const int SESSION_ENDED = 401;

    private const string Prefix = "[Leaderboard] ";

    private static string? _baseURL;

    /// <summary>The service's base address: the game center's unless set.</summary>
    public static string BaseURL
    {
        get => _baseURL ?? VGameCenter.BaseURL;
        set => _baseURL = value;
    }

    /// <summary>Whether there is a service to talk to.</summary>
    public static bool IsOn => !string.IsNullOrEmpty(BaseURL);

    private static string AppID => LumoPassLogin.AppID.Length > 0 ? LumoPassLogin.AppID : Client.Ins?.Config?.LumoAppID ?? "";

    /// <summary>Sends a score; <paramref name="done"/> (optional) gets the kept score's data, or null when it did not get there.</summary>
    public static void Report(string board, string score, Action<JObject?>? done = null)
    {
        if (!IsOn)
        {
            done?.Invoke(null);
            return;
        }
        WithSession(retried: false, board, score, done);
    }

    private static void WithSession(bool retried, string board, string score, Action<JObject?>? done)
    {
        if (!LumoPassLogin.IsSignedIn)
        {
            LumoPassLogin.SignInQuietly(result =>
            {
                if (result is null || !LumoPassLogin.IsSignedIn)
                {
                    Log.Info(Prefix + board + " " + score + ": kept on this computer only (not signed in)");
                    done?.Invoke(null);
                    return;
                }
                Send(retried, board, score, done);
            });
            return;
        }
        Send(retried, board, score, done);
    }

    private static void Send(bool retried, string board, string score, Action<JObject?>? done)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("appid", AppID),
            new("openid", LumoPassLogin.OpenID),
            new("token", LumoPassLogin.Token),
            new("board", board),
            new("score", score),
        };
        HttpRequests.PostForm(BaseURL + REPORT_PATH, fields, (error, body) =>
        {
            var (code, data, message) = Read(error, body);
            if (code == 0 && data is not null)
            {
                Log.Info(Prefix + $"{board} {score}: kept {data["score"].OptLong(0).ToString(CultureInfo.InvariantCulture)}, rank {data["rank"].OptLong(0).ToString(CultureInfo.InvariantCulture)}");
                done?.Invoke(data);
                return;
            }
            if (code == SESSION_ENDED && !retried)
            {
                // Expired or revoked elsewhere: one more sign-in, then the score again.
                LumoPassLogin.SessionEnded();
                WithSession(retried: true, board, score, done);
                return;
            }
            Log.Warning(Prefix + $"{board} {score} not sent: {message}");
            done?.Invoke(null);
        });
    }

    /// <summary>
    /// The top list of a board (<see cref="TOP_PATH"/>'s "data": "entries", "total", "own",
    /// "signed_in"), with the player's own line when a session is open; <paramref name="done"/>
    /// gets it, or null and the reason.
    /// </summary>
    public static void Top(string board, Action<JObject?, string> done)
    {
        if (!IsOn)
        {
            MainThreadDispatcher.Post(() => done(null, VGameCenter.NotAvailable));
            return;
        }
        var fields = new List<KeyValuePair<string, string>> { new("appid", AppID), new("board", board) };
        if (LumoPassLogin.IsSignedIn)
        {
            fields.Add(new("openid", LumoPassLogin.OpenID));
            fields.Add(new("token", LumoPassLogin.Token));
        }
        HttpRequests.PostForm(BaseURL + TOP_PATH, fields, (error, body) =>
        {
            var (code, data, message) = Read(error, body);
            if (code == 0 && data?["entries"] is JArray)
            {
                done(data, "");
                return;
            }
            Log.Warning(Prefix + board + " top list: " + message);
            done(null, message);
        });
    }

    /// <summary>The envelope's code (−1 without one), its data object and its message (the transport error first).</summary>
    private static (int Code, JObject? Data, string Message) Read(string? error, string? body)
    {
        if (error is not null)
            return (-1, null, error);
        var reply = JObject.OptParse(body, null);
        if (reply is null)
            return (-1, null, VGameCenter.FORMAT_ERROR);
        int code = reply["code"].OptInt(-1);
        return (code, reply["data"].OptObject(null), reply["msg"].OptString("") ?? "");
    }

    /// <summary>Forgets a set address (tests).</summary>
    internal static void Reset() => _baseURL = null;
}
