using System.Globalization;
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;
using static VPlugin.Localization.LocalizedUtil;

namespace GameClient;

/// <summary>
/// The client of the maker's account service, LumoPass: visitor login, login with user name and
/// password, registration, automatic login with the stored credentials, and the web user
/// centre. Each request ends in exactly one call of its callback, with the login result
/// ({"type": "lumo", "appid", "openid", "token"}) or with null on failure; failures are also
/// shown to the player in the toast. The credentials the service hands out are kept only in the
/// encrypted preference store, and no log line carries the password or the session token.
/// </summary>
public static class LumoPassLogin
{
    public const string LUMOPASS_NAME = "lumo";
    public const string LUMOPASS_VERSION = "1000000";
    public const string LUMOPASS_USERNAME = "LumoPass_Username";
    public const string LUMOPASS_PASSWORD = "LumoPass_Password";

    public const string QUICK_LOGIN_PATH = "/ucenter/user/login_with_visitor";
    public const string LOGIN_PATH = "/ucenter/user/login_with_username";
    public const string REGISTER_PATH = "/ucenter/user/register_with_username";
    public const string RESET_PASSWORD_PATH = "/ucenter/user/reset_password.html";
    public const string LICENSE_PATH = "/ucenter/user/license.html";
    public const string USER_CENTER_PATH = "/user/my.html";
    public const string LOGOUT_PATH = "/ucenter/user/logout";

    /// <summary>Encrypted-preference flag: the player signed out on this computer, so nothing signs in again by itself.</summary>
    public const string SIGNED_OUT = "LumoPass_SignedOut";

    /// <summary>Localisation key of the message for a request that got no answer.</summary>
    public const string NETWORK_ERROR_KEY = "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK_1";

    /// <summary>Localisation key of the message for a refused request without a message of its own.</summary>
    public const string SERVICE_ERROR_KEY = "GAMECLIENT_LUMOPASSLOGIN_REQUESTCALLBACK";

    private const string Prefix = "[LumoPass] ";

    private static string? _baseURL;
    private static string? _userCenterURL;

    /// <summary>The game's application identifier at the account service.</summary>
    public static string AppID { get; private set; } = "";

    /// <summary>The signed-in account's open identifier; empty when signed out.</summary>
    public static string OpenID { get; private set; } = "";

    /// <summary>The signed-in session token; empty when signed out.</summary>
    public static string Token { get; private set; } = "";

    /// <summary>The account service's base address: the configuration's LumoPassBaseURL unless set.</summary>
    public static string BaseURL
    {
        get => _baseURL ?? Client.Ins?.Config?.LumoPassBaseURL ?? "";
        set => _baseURL = value;
    }

    /// <summary>The user-centre page: the base address plus "/user/my.html" unless set.</summary>
    public static string UserCenterURL
    {
        get => _userCenterURL ?? BaseURL + USER_CENTER_PATH;
        set => _userCenterURL = value;
    }

    /// <summary>Seconds of real time a request may take.</summary>
    internal static float TimeoutSeconds { get; set; } = HttpRequests.DEFAULT_TIMEOUT;

    /// <summary>The stored user name (encrypted store; empty when none).</summary>
    public static string Username
    {
        get => PlayerPrefsAES.GetString(LUMOPASS_USERNAME, "");
        set => Store(LUMOPASS_USERNAME, value);
    }

    /// <summary>The stored password (encrypted store only; empty when none).</summary>
    public static string Password
    {
        get => PlayerPrefsAES.GetString(LUMOPASS_PASSWORD, "");
        set => Store(LUMOPASS_PASSWORD, value);
    }

    // An empty value is no value: the key is removed (an empty text stored encrypted would read
    // back as a damaged value).
    private static void Store(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) Prefs.DeleteKey(PlayerPrefsAES.StoredKey(key));
        else PlayerPrefsAES.SetString(key, value);
    }

    /// <summary>Whether a session is open (the last sign-in gave a token and nothing ended it).</summary>
    public static bool IsSignedIn => Token.Length > 0 && OpenID.Length > 0;

    /// <summary>The player signed out here and has not signed in since (stored).</summary>
    public static bool SignedOut
    {
        get => PlayerPrefsAES.GetBool(SIGNED_OUT, false);
        private set => PlayerPrefsAES.SetBool(SIGNED_OUT, value);
    }

    /// <summary>Raised on the main thread when the session starts, changes or ends.</summary>
    public static event Action? SessionChanged;

    private static string DeviceID => Client.Ins?.Native?.GetDeviceID() ?? "";

    private static bool LogOn => Client.Ins?.Config?.Log == true;

    public static void SetAppID(string appID) => AppID = appID ?? "";

    /// <summary>Visitor login: the service makes an account for this device.</summary>
    public static void QuickLogin(Action<JObject?> cb)
    {
        ClientScreens.Current.ShowWait();
        string device = DeviceID;
        if (LogOn)
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "QuickLogin: AppID={0} Device={1} Version={2}", AppID, device, LUMOPASS_VERSION));
        Send(QUICK_LOGIN_PATH, [new("appid", AppID), new("device", device), new("version", LUMOPASS_VERSION)], cb, quiet: false);
    }

    /// <summary>Login with a user name and password.</summary>
    public static void Login(string username, string password, Action<JObject?> cb) => Login(username, password, cb, quiet: false);

    private static void Login(string username, string password, Action<JObject?> cb, bool quiet)
    {
        string device = DeviceID;
        if (LogOn)
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Login: AppID={0} Device={1} Version={2} Username={3}", AppID, device, LUMOPASS_VERSION, username));
        Send(LOGIN_PATH, [new("username", username ?? ""), new("pwd", password ?? ""), new("appid", AppID), new("device", device), new("version", LUMOPASS_VERSION)], cb, quiet);
    }

    /// <summary>Registers a new account with a user name and password.</summary>
    public static void Register(string username, string password, Action<JObject?> cb)
    {
        ClientScreens.Current.ShowWait();
        string device = DeviceID;
        if (LogOn)
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "Register: AppID={0} Device={1} Version={2} Username={3}", AppID, device, LUMOPASS_VERSION, username));
        Send(REGISTER_PATH, [new("username", username ?? ""), new("pwd", password ?? ""), new("appid", AppID), new("device", device), new("version", LUMOPASS_VERSION)], cb, quiet: false);
    }

    /// <summary>Logs in with the stored credentials; null at once when either is missing.</summary>
    public static void AutoLogin(Action<JObject?> cb)
    {
        string username = Username;
        string password = Password;
        if (username.Length == 0 || password.Length == 0)
        {
            cb?.Invoke(null);
            return;
        }
        Login(username, password, cb);
    }

    /// <summary>
    /// Opens a session without showing anything (for the leaderboard): with the stored
    /// credentials when there are any, otherwise as this device's visitor (the guest account),
    /// unless the player signed out here. <paramref name="cb"/> gets the login result or null;
    /// failures are only logged.
    /// </summary>
    public static void SignInQuietly(Action<JObject?> cb)
    {
        string username = Username, password = Password;
        if (username.Length > 0 && password.Length > 0)
        {
            Login(username, password, cb, quiet: true);
            return;
        }
        if (SignedOut)
        {
            cb?.Invoke(null);
            return;
        }
        string device = DeviceID;
        if (LogOn)
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "QuickLogin (quiet): AppID={0} Device={1} Version={2}", AppID, device, LUMOPASS_VERSION));
        Send(QUICK_LOGIN_PATH, [new("appid", AppID), new("device", device), new("version", LUMOPASS_VERSION)], cb, quiet: true);
    }

    /// <summary>
    /// Signs out: the session token is revoked on the service and, whatever it answers, the
    /// stored credentials and the session are forgotten on this computer, and nothing signs in
    /// again by itself until the player does. <paramref name="cb"/> gets whether the service
    /// confirmed the revocation (false without a network: the token then runs out by itself).
    /// </summary>
    public static void Logout(Action<bool>? cb)
    {
        string openId = OpenID, token = Token;
        Forget();
        if (token.Length == 0 || string.IsNullOrEmpty(BaseURL))
        {
            MainThreadDispatcher.Post(() => cb?.Invoke(false));
            return;
        }
        if (LogOn)
            Log.Info(Prefix + "Logout");
        HttpRequests.PostForm(BaseURL + LOGOUT_PATH, [new("openid", openId), new("token", token)], (error, reply) =>
        {
            var obj = error is null ? JObject.OptParse(reply) : new JObject();
            bool revoked = error is null && obj["code"].OptInt(-1) == 0;
            if (!revoked)
                Log.Warning(Prefix + "Logout: the service did not confirm (" + (error ?? obj["msg"].OptString("no code")) + ")");
            cb?.Invoke(revoked);
        }, TimeoutSeconds);
    }

    /// <summary>Ends the session here: the credentials and the token are forgotten, and the player counts as signed out.</summary>
    public static void Forget()
    {
        PlayerPrefsAES.WriteTogether(() =>
        {
            Username = "";
            Password = "";
            SignedOut = true;
        });
        OpenID = "";
        Token = "";
        SessionChanged?.Invoke();
    }

    /// <summary>The session was refused by a service (expired or revoked elsewhere): the token is dropped, the credentials kept.</summary>
    public static void SessionEnded()
    {
        if (Token.Length == 0) return;
        Token = "";
        SessionChanged?.Invoke();
    }

    /// <summary>The address of the password-reset page.</summary>
    public static string FindPassword() => BaseURL + RESET_PASSWORD_PATH;

    /// <summary>The address of the user agreement.</summary>
    public static string UserAgreement() => BaseURL + LICENSE_PATH;

    /// <summary>
    /// Opens the web user centre: the page address with "data" holding the compact JSON of the
    /// account. In television mode it is shown as a QR code to open on a phone.
    /// </summary>
    public static void OpenUserCenter()
    {
        var data = new JObject
        {
            ["appid"] = AppID,
            ["device"] = DeviceID,
            ["openid"] = OpenID,
            ["token"] = Token,
            ["username"] = Username,
            ["redirect"] = false,
        };
        string page = UserCenterURL;
        string head = page + (page.Contains('?') ? "&" : "?") + "data=";
        string url = head + Uri.EscapeDataString(data.ToString());
        if (LogOn)
            Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + "OpenUserCenter: Url={0}", head));

        if (Client.Ins?.Config?.TVMode == true)
        {
            ClientScreens.Current.ShowQRCode(url);
            return;
        }
        if (!HttpRequests.IsWebUrl(url))
        {
            Log.Error(Prefix + "OpenUserCenter: the user-centre page is not an http or https address");
            return;
        }
        ClientScreens.Current.OpenURL(url);
    }

    private static void Send(string path, List<KeyValuePair<string, string>> fields, Action<JObject?> cb, bool quiet)
    {
        HttpRequests.PostForm(BaseURL + path, fields, (error, reply) =>
        {
            JObject? result;
            try
            {
                result = RequestCallback(error, reply, quiet);
            }
            catch (Exception ex)
            {
                // A store that refuses to write the credentials must not swallow the answer.
                Log.Error(Prefix + "handling the reply failed: " + ex.Message);
                result = null;
            }
            cb?.Invoke(result);
        }, TimeoutSeconds);
    }

    /// <summary>Turns a request's outcome into the login result, or null (shown in the toast).</summary>
    internal static JObject? RequestCallback(string? error, string? reply, bool quiet = false)
    {
        if (error is not null)
        {
            if (LogOn || quiet)
                Log.Info(Prefix + "RequestCallback: " + error);
            if (!quiet) ClientScreens.Current.ShowTip(T(NETWORK_ERROR_KEY));
            return null;
        }

        var obj = JObject.OptParse(reply);
        if (LogOn)
            Log.Info(Prefix + "OnLogin: " + SecretNames.Redacted(reply));

        if (obj["code"].OptInt(-1) != 0)
        {
            string msg = obj["msg"].OptString(null) ?? T(SERVICE_ERROR_KEY);
            if (quiet) Log.Info(Prefix + "refused: " + msg);
            else ClientScreens.Current.ShowTip(msg);
            return null;
        }

        var data = obj["data"].OptObject();
        string username = data["username"].OptString(null) ?? Username;
        string password = data["password"].OptString(null) ?? Password;
        PlayerPrefsAES.WriteTogether(() =>
        {
            Username = username;
            Password = password;
            SignedOut = false;
        });
        OpenID = data["open_id"].OptString();
        Token = data["token"].OptString();
        SessionChanged?.Invoke();
        return LoginResult();
    }

    /// <summary>The login result of the current account.</summary>
    public static JObject LoginResult() => new()
    {
        ["type"] = LUMOPASS_NAME,
        ["appid"] = AppID,
        ["openid"] = OpenID,
        ["token"] = Token,
    };

    /// <summary>Signs out in memory and forgets every setting, as at a new start (tests).</summary>
    internal static void Reset()
    {
        AppID = "";
        OpenID = "";
        Token = "";
        SessionChanged = null;
        _baseURL = null;
        _userCenterURL = null;
        TimeoutSeconds = HttpRequests.DEFAULT_TIMEOUT;
    }
}
