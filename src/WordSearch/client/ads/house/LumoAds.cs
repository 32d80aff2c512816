using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The client of the maker's advertisement service: fetches the current house advertisement
/// and claims its reward. Replies come in the envelope {"code", "data", "msg"}, "code" 1 meaning
/// success; any other outcome (no answer, a body that is not a JSON object, another code, a
/// reply of the wrong shape) is a failure with an error text, never an exception.
/// </summary>
public sealed class LumoAds
{
    public const string FETCH_PATH = "/api/Adv/get_adv";
    public const string REWARD_PATH = "/api/Adv/get_adv_reward";

    /// <summary>The error text of a body that is not a JSON object.</summary>
    public const string EMPTY_REPLY = "返回值为空";

    /// <summary>The error of every request while no service address is configured.</summary>
    public const string NotAvailable = "not available";

    internal const string Prefix = "[LumoAds] ";

    private static string? _baseURL;

    /// <summary>The current advertisement; null until a fetch succeeded (a failed fetch keeps it).</summary>
    public LumoAdInfo? AdInfo { get; private set; }

    /// <summary>The hiding schedule last built by <see cref="IsShow"/>.</summary>
    public AdShowTime? ShowTime { get; private set; }

    /// <summary>The advertisement service's base address: the configuration's AdsBaseURL unless set.</summary>
    public static string BaseURL
    {
        get => _baseURL ?? Client.Ins?.Config?.AdsBaseURL ?? "";
        set => _baseURL = value;
    }

    /// <summary>Fetches the first advertisement.</summary>
    public void Init() => GetAd(null);

    /// <summary>
    /// Fetches an advertisement. <paramref name="onDone"/> gets (true, the new <see cref="AdInfo"/>, "")
    /// or (false, null, the error text).
    /// </summary>
    public void GetAd(Action<bool, LumoAdInfo?, string>? onDone)
    {
        Request(FETCH_PATH, DeviceFields(), (ok, data, error) =>
        {
            if (ok)
            {
                try
                {
                    AdInfo = new LumoAdInfo(data!.AsObject());
                }
                catch (JsonException ex)
                {
                    Log.Error(Prefix + "advertisement reply: " + ex.Message);
                    ok = false;
                    error = ex.Message;
                }
            }
            if (ok)
                onDone?.Invoke(true, AdInfo, "");
            else
                onDone?.Invoke(false, null, error);
        });
    }

    /// <summary>
    /// Whether house advertisements may be offered now: always without a hiding schedule in the
    /// configuration ("AdHideTime"), else as the schedule says. A malformed schedule hides nothing.
    /// </summary>
    public bool IsShow
    {
        get
        {
            var schedule = Client.Ins?.Config?.AdHideTime;
            if (schedule is null)
                return true;
            try
            {
                ShowTime = new AdShowTime(schedule);
            }
            catch (JsonException ex)
            {
                Log.Warning(Prefix + "AdHideTime is malformed, house advertisements are not hidden: " + ex.Message);
                return true;
            }
            return ShowTime.IsShow();
        }
    }

    /// <summary>"app_id" and "udid", the fields every request starts with.</summary>
    internal static List<KeyValuePair<string, string>> DeviceFields() =>
    [
        new("app_id", Client.Ins?.Config?.LumoAppID ?? ""),
        new("udid", Client.Ins?.Native?.GetDeviceID() ?? ""),
    ];

    /// <summary>
    /// Posts a request and reads the envelope: <paramref name="onDone"/> gets (true, "data", "") or
    /// (false, null, error text).
    /// </summary>
    internal static void Request(string path, List<KeyValuePair<string, string>> fields, Action<bool, JToken?, string> onDone)
    {
        if (string.IsNullOrEmpty(BaseURL))
        {
            // No service is configured: nothing is sent, and the caller hears so on the next frame.
            MainThreadDispatcher.Post(() => onDone(false, null, NotAvailable));
            return;
        }
        HttpRequests.PostForm(BaseURL + path, fields, (error, body) =>
        {
            bool ok;
            JToken? data = null;
            string message;
            try
            {
                (ok, data, message) = ReadReply(error, body);
            }
            catch (Exception ex)
            {
                Log.Error(Prefix + path + " reply: " + ex.Message);
                (ok, message) = (false, ex.Message);
            }
            onDone(ok, ok ? data : null, message);
        });
    }

    private static (bool, JToken?, string) ReadReply(string? error, string? body)
    {
        if (error is not null)
        {
            Log.Error(Prefix + "request failed: " + error);
            return (false, null, error);
        }
        var reply = JObject.OptParse(body, null);
        if (reply is null)
            return (false, null, EMPTY_REPLY);
        if (reply["code"].AsInt() == 1)
            return (true, reply["data"], "");
        return (false, null, reply["msg"].AsString() ?? "");
    }

    /// <summary>Forgets the base-address setting (tests).</summary>
    internal static void Reset() => _baseURL = null;
}
