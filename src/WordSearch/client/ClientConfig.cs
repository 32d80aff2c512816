using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The client configuration, filled from three sources: the packaged encrypted "Config.json"
/// (when the host is created), the native configuration the platform side sends while the
/// native module initialises, and the server configuration that the game-center bridge
/// announces (once from its cache at start-up and again with each fresh reply).
/// </summary>
public sealed class ClientConfig : IToJson
{
    // ---- packaged file ----
    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;

    /// <summary>Base address of the house-advertisement service (packaged file: "AdsBaseURL").</summary>
    public string AdsBaseURL = "";

    /// <summary>Base address of the account service (packaged file: "LumoPassBaseURL").</summary>
    public string LumoPassBaseURL = "";

    /// <summary>Base address of the game-center service (packaged file: "GameCenterBaseURL").</summary>
    public string GameCenterBaseURL = "";

    /// <summary>
    /// The public keys resource patches must be signed with (packaged file: "UpdateKeys", an
    /// array of Base64 SubjectPublicKeyInfo texts of ECDSA P-256 keys). An operator setting: a
    /// build for another services server carries that server's key. Empty: no patch is installed.
    /// </summary>
    public IReadOnlyList<string> UpdateKeys = [];

    // ---- native configuration ----
    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportQuit;
    public bool SupportReview;
    public bool UseLumo;
    public string LumoAppID = "";
    public bool IsRazuravu;
    public JObject NativeConfig = new();

    // ---- server configuration ----
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportCDKey;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string ShareURL = Defines.V_GAME_SHARE_URL;
    public JArray? AdHideTime;
    public JObject ServerConfig = new();

    /// <summary>Called after every server configuration (also an empty one).</summary>
    public Action? OnChange;

    /// <summary>
    /// A configuration with the defaults, then the packaged file applied. A file that is missing
    /// or does not decrypt is logged and leaves the defaults; decrypted text that is not a JSON
    /// object gives the defaults too.
    /// </summary>
    public static ClientConfig Load()
    {
        var config = new ClientConfig();
        JObject data;
        if (PackagedConfig.TryRead(out string? json, out string? error))
        {
            data = JObject.OptParse(json);
        }
        else
        {
            WordSearch.Engine.Log.Error("[ClientConfig] the packaged configuration cannot be read, using the defaults: " + error);
            data = new JObject();
        }
        config.Set(data);
        config.UseServices(DesktopSettings.Services);
        return config;
    }

    /// <summary>
    /// Points the game-center, account and house-advertisement services (and with the game center
    /// the update check) at one base address; an empty or unusable address changes nothing.
    /// </summary>
    public void UseServices(string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(baseUrl))
            return;
        if (DesktopSettings.NormalizeServices(baseUrl) is not { } url)
        {
            WordSearch.Engine.Log.Warning("[ClientConfig] the services address is not an http(s) address, no service is used: " + SystemBrowser.Redacted(baseUrl));
            return;
        }
        AdsBaseURL = LumoPassBaseURL = GameCenterBaseURL = url;
        WordSearch.Engine.Log.Info("[ClientConfig] services at " + SystemBrowser.Redacted(url));
    }

    /// <summary>Applies the members of the packaged file and listens to the game-center bridge's configuration.</summary>
    public void Set(JObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Version = data["Version"].OptString();
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        AdsBaseURL = BaseUrl(data, "AdsBaseURL");
        LumoPassBaseURL = BaseUrl(data, "LumoPassBaseURL");
        GameCenterBaseURL = BaseUrl(data, "GameCenterBaseURL");
        UpdateKeys = data["UpdateKeys"].OptArray(null)?.Select(k => k.GetString()).OfType<string>().Where(k => k.Length > 0).ToArray() ?? [];
        // One subscription per configuration, however often it is set.
        VGameCenter.OnConfigInited -= OnConfigInited;
        VGameCenter.OnConfigInited += OnConfigInited;
    }

    /// <summary>Stops listening to the game-center bridge (the host is going away).</summary>
    public void Detach() => VGameCenter.OnConfigInited -= OnConfigInited;

    /// <summary>Applies the native configuration; null changes nothing.</summary>
    public void SetNativeConfig(JObject? config)
    {
        if (config is null)
            return;
        TypeName = config["TypeName"].OptString(TypeName) ?? TypeName;
        CanAutoLogin = config["CanAutoLogin"].OptBool(false);
        SupportQuit = config["SupportQuit"].OptBool(false);
        SupportReview = config["SupportReview"].OptBool(false);
        UseLumo = config["UseLumo"].OptBool(false);
        LumoAppID = config["LumoAppID"].OptString();
        IsRazuravu = config["IsRazuravu"].OptBool(false);
        NativeConfig = config;
    }

    /// <summary>
    /// Applies a server configuration (null changes nothing); absent flags keep their values.
    /// Then, in every case, calls <see cref="OnChange"/>.
    /// </summary>
    public void OnConfigInited(JObject? config)
    {
        if (config is not null)
        {
            SupportFeedback = config["SupportFeedback"].OptBool(SupportFeedback);
            SupportUserCenter = config["SupportUserCenter"].OptBool(SupportUserCenter);
            SupportCDKey = config["SupportCDKey"].OptBool(SupportCDKey);
            SupportQRCode = config["SupportQRCode"].OptBool(SupportQRCode);
            SupportShare = config["SupportShare"].OptBool(SupportShare);
            SupportLeaderboard = config["SupportLeaderboard"].OptBool(SupportLeaderboard);
            CheckUpdateURL = VGameCenter.CheckUpdateURL;
            FeedbackURL = VGameCenter.FeedBackURL;
            ShareURL = config["share_url"].OptString(Defines.V_GAME_SHARE_URL) ?? Defines.V_GAME_SHARE_URL;
            AdHideTime = config["AdHideTime"].OptArray(null);
            ServerConfig = config;
        }
        OnChange?.Invoke();
    }

    public JObject ToJson() => new()
    {
        ["TVMode"] = TVMode,
        ["Log"] = Log,
        ["ShowFPS"] = ShowFPS,
    };

    // A service address from the packaged file: an absolute http or https address without a
    // trailing slash, or empty (the service is then not reachable) when it is anything else.
    private static string BaseUrl(JObject data, string key)
    {
        string text = data[key].OptString();
        if (text.Length == 0)
            return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return text.TrimEnd('/');
        WordSearch.Engine.Log.Error($"[ClientConfig] {key} is not an http(s) address, the service is switched off: {text}");
        return "";
    }
}
