using System.Globalization;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The bridge to the maker's game-center service. It keeps a session log on the device (session
/// opened, session closed, account login, valid play day) in plain preferences, sends the
/// pending entries in batches ("Client.Report") and removes them from storage only once the
/// service took them, keeps the heartbeat ("Client.Alive") going, and caches and announces the
/// server configuration that comes back (<see cref="OnConfigInited"/>). The state is static; the
/// persistent scene object "VGameCenter" does the per-frame work.
/// </summary>
public sealed class VGameCenter : Component
{
    public const int SESSION_INTERVAL = 30;

    public const string PREF_SE_LOG = "V_SESSION_LOG";
    public const string PREF_SE_NOW = "V_SESSION_NOW";
    public const string PREF_SE_ALIVE = "V_ALIVE";
    public const string PREF_HB_INTERVAL = "V_HB_INTERVAL";
    public const string PREF_CONFIG = "V_CONFIG";

    /// <summary>Seconds between two writes of the alive mark.</summary>
    public const float ALIVE_INTERVAL = 10f;

    /// <summary>Seconds of real time to wait after a report that failed on the network.</summary>
    public const float REPORT_RETRY_DELAY = 10f;

    /// <summary>The transport error of every request while no service address is configured.</summary>
    public const string NotAvailable = "not available";

    /// <summary>The error of a reply whose body is not a JSON object.</summary>
    public const string FORMAT_ERROR = "Response format error!";

    public const string OBJECT_NAME = "VGameCenter";
    private const string Prefix = "[VGameCenter] ";

    /// <summary>Listeners of the server configuration (the cached one at every Init, then each fresh one).</summary>
    public static Action<JObject>? OnConfigInited;

    /// <summary>The last server configuration; an empty object until one is known.</summary>
    public static JObject Config { get; private set; } = new();

    public static VGameConfig? AppConfig { get; private set; }

    /// <summary>The account identifier last given to <see cref="SetAccount"/>.</summary>
    public static string CurUid { get; private set; } = "";

    /// <summary>The game-center service's base address: the configuration's GameCenterBaseURL unless set.</summary>
    public static string BaseURL
    {
        get => _baseURL ?? Client.Ins?.Config?.GameCenterBaseURL ?? "";
        set => _baseURL = value;
    }

    private static string? _baseURL;

    internal static string sessionID = "";
    internal static long sessionStart;
    internal static int hbInterval;
    internal static List<JObject> logList = new();
    internal static List<JObject>? sendingList;

    /// <summary>The clock, Unix seconds (tests move it).</summary>
    internal static Func<long> Clock = () => TimeUtil.Timestamp;

    private static bool _valuesRead;
    private static bool _reportBlocked;
    // the last report did not reach the service (logged once, until one does again)
    private static bool _unreachable;
    private static float _retryWait;
    private static VGameCenter? _object;

    private float lastHeartbeat;
    private float lastSetAlive;

    /// <summary>The current Unix time in whole seconds.</summary>
    public static long nowTime => Clock();

    /// <summary>The address of the resource-update check; empty when the service has no address.</summary>
    public static string CheckUpdateURL => string.IsNullOrEmpty(BaseURL) ? "" : BaseURL + "/api/update/check";

    /// <summary>The address of the feedback page for this game, device and account; empty when the service has no address.</summary>
    public static string FeedBackURL => string.IsNullOrEmpty(BaseURL) ? "" :
        BaseURL + "/feedback?appId=" + Uri.EscapeDataString(AppConfig?.AppID ?? "")
        + "&udid=" + Uri.EscapeDataString(AppConfig?.UDID ?? "")
        + "&uid=" + Uri.EscapeDataString(CurUid ?? "");

    /// <summary>The current session's identifier (32 lower-case hex digits), empty before the first Init.</summary>
    public static string SessionID => sessionID;

    /// <summary>
    /// Starts or resumes the bridge: reads the stored state the first time, decides whether the
    /// stored session goes on or a new one starts, makes sure the scene object exists, and
    /// announces the cached configuration.
    /// </summary>
    public static void Init(VGameConfig? config)
    {
        if (AppConfig is null && !_valuesRead)
            ReadValues();
        AppConfig = config;

        long now = nowTime;
        string aliveText = Prefs.GetString(PREF_SE_ALIVE, "");
        if (!string.IsNullOrEmpty(sessionID)
            && long.TryParse(aliveText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long alive)
            && sessionStart <= alive && alive <= now)
        {
            if (now - alive > SESSION_INTERVAL)
            {
                AddLog(new JObject { ["type"] = "close", ["sid"] = sessionID, ["time"] = alive });
                NewSession(now);
            }
        }
        else
        {
            NewSession(now);
        }

        if (_object is null || _object.IsDestroyed)
        {
            var node = new Node(OBJECT_NAME);
            App.DontDestroyOnLoad(node);
            _object = node.AddComponent<VGameCenter>();
        }

        Announce();
    }

    /// <summary>Records the signed-in account.</summary>
    public static void SetAccount(string uid, string name)
    {
        CurUid = uid ?? "";
        AddLog(new JObject
        {
            ["type"] = "login",
            ["time"] = nowTime,
            ["sid"] = sessionID,
            ["uid"] = CurUid,
            ["name"] = name ?? "",
        });
    }

    /// <summary>Records that today counts as a valid play day.</summary>
    public static void SetTodayValid()
    {
        AddLog(new JObject { ["type"] = "valid", ["time"] = nowTime, ["sid"] = sessionID, ["uid"] = CurUid });
    }

    /// <summary>Asks whether the player has unread feedback replies; <paramref name="cb"/> gets false on any failure.</summary>
    public static void CheckFeedbackRedPoint(string uid, Action<bool> cb)
    {
        var p = new JObject
        {
            ["appId"] = AppConfig?.AppID ?? "",
            ["udid"] = AppConfig?.UDID ?? "",
            ["uid"] = CurUid,
        };
        RequestAPI("Feedback.RedPoint", p, (netErr, err, ret) =>
            cb?.Invoke(netErr is null && err is null && ret is not null && ret.OptBool(false)));
    }

    /// <summary>
    /// Calls a service action: a form POST of "A" (the action) and "P" (the compact JSON of
    /// <paramref name="p"/>) to the base address plus "/api". <paramref name="cb"/> gets
    /// (transport error, null, null), (null, service error, null) or (null, null, result).
    /// </summary>
    public static void RequestAPI(string a, JObject p, Action<string?, string?, JToken?>? cb)
    {
        if (string.IsNullOrEmpty(BaseURL))
        {
            // No service is configured: nothing is sent, and the caller hears so on the next frame.
            if (cb is not null)
                MainThreadDispatcher.Post(() => cb(NotAvailable, null, null));
            return;
        }
        var fields = new List<KeyValuePair<string, string>>
        {
            new("A", a),
            new("P", (p ?? new JObject()).ToString()),
        };
        HttpRequests.PostForm(BaseURL + "/api", fields, (error, body) =>
        {
            try
            {
                if (error is not null)
                {
                    cb?.Invoke(error, null, null);
                    return;
                }
                var reply = JObject.OptParse(body, null);
                if (reply is null)
                {
                    cb?.Invoke(null, FORMAT_ERROR, null);
                    return;
                }
                if (reply["E"] is JString e)
                {
                    cb?.Invoke(null, e.AsString() ?? "", null);
                    return;
                }
                cb?.Invoke(null, null, reply["P"]);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, Prefix + a + " completion");
            }
        });
    }

    // ---- the scene object ----

    protected override void Update()
    {
        float dt = Node.World.Time.UnscaledDeltaTime;
        if (_retryWait > 0)
            _retryWait -= dt;

        // The network is asked only when something is due to go out: a report with entries
        // waiting, or the heartbeat, whose clock runs only while there is a network.
        bool reportDue = ReportDue;
        if ((reportDue || hbInterval > 0) && NetworkState.IsReachable)
        {
            if (reportDue)
                SendBatch();
            if (hbInterval > 0)
            {
                lastHeartbeat += dt;
                if (lastHeartbeat >= hbInterval)
                {
                    lastHeartbeat = 0;
                    RequestAPI("Client.Alive", new JObject { ["sessionId"] = sessionID }, null);
                }
            }
        }

        lastSetAlive += dt;
        if (lastSetAlive > ALIVE_INTERVAL)
        {
            lastSetAlive = 0;
            StoreAlive();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            StoreAlive();
        else
            Init(AppConfig);
    }

    protected override void OnApplicationQuit() => StoreAlive();

    protected override void OnDestroy()
    {
        StoreAlive();
        if (_object == this)
            _object = null;
    }

    // ---- session log ----

    private static void ReadValues()
    {
        _valuesRead = true;
        hbInterval = Prefs.GetInt(PREF_HB_INTERVAL, 0);
        Config = JObject.OptParse(Prefs.GetString(PREF_CONFIG, ""));

        string now = Prefs.GetString(PREF_SE_NOW, "");
        if (!string.IsNullOrEmpty(now))
        {
            int comma = now.IndexOf(',');
            if (comma > 0 && long.TryParse(now.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long start))
            {
                sessionID = now[..comma];
                sessionStart = start;
            }
            else
            {
                // A damaged record cannot be continued; the next decision starts a new session.
                Log.Error(Prefix + "stored session is damaged, a new one starts: " + now);
            }
        }

        foreach (var entry in JArray.OptParse(Prefs.GetString(PREF_SE_LOG, "")))
        {
            if (entry is JObject o)
                logList.Add(o);
        }
    }

    private static void NewSession(long now)
    {
        sessionID = Guid.NewGuid().ToString("N");
        sessionStart = now;
        Prefs.SetString(PREF_SE_NOW, sessionID + "," + sessionStart.ToString(CultureInfo.InvariantCulture));
        AddLog(new JObject { ["type"] = "open", ["sid"] = sessionID, ["time"] = sessionStart });
    }

    private static void AddLog(JObject entry)
    {
        logList.Add(entry);
        StoreLog();
    }

    // Everything not yet confirmed by the service: the batch in flight, then the pending entries.
    private static void StoreLog()
    {
        var all = new JArray();
        if (sendingList is not null)
            all.AddRange(sendingList);
        all.AddRange(logList);
        Prefs.SetString(PREF_SE_LOG, all.ToString());
    }

    private static void StoreAlive() =>
        Prefs.SetString(PREF_SE_ALIVE, nowTime.ToString(CultureInfo.InvariantCulture));

    // Entries wait, none are on their way, and nothing holds the report back. Without a service
    // address the entries stay stored until one is configured.
    private static bool ReportDue =>
        sendingList is null && logList.Count > 0 && !_reportBlocked && _retryWait <= 0 && !string.IsNullOrEmpty(BaseURL);

    // The sending is a method of its own: its reply callback captures the batch, and a captured
    // local costs an allocation on every call of the method that declares it, even one that
    // returns at once (Update runs every frame).
    private static void SendBatch()
    {
        var batch = logList;
        logList = new List<JObject>();
        sendingList = batch;

        var p = new JObject { ["logs"] = new JArray(batch), ["time"] = nowTime };
        if (batch.Any(e => e["type"].OptString(null) == "open"))
        {
            var app = AppConfig;
            if (string.IsNullOrEmpty(app?.AppID))
            {
                // Nothing more is reported in this run; the entries stay stored for the next one.
                Log.Error(Prefix + "Report failed: AppID is null");
                _reportBlocked = true;
                return;
            }
            p["appId"] = app.AppID;
            p["pkgType"] = app.PkgType ?? "";
            p["pkgVersion"] = app.PkgVersion ?? "";
            p["udid"] = app.UDID ?? "";
            p["info"] = app.DeviceInfo ?? new JObject();
        }

        RequestAPI("Client.Report", p, (netErr, err, ret) =>
        {
            // A reply that is not JSON (a captive portal's page, a proxy's error page) did not
            // come from the service: the batch is kept for the next try, as on a network failure.
            string? failure = netErr ?? (err == FORMAT_ERROR ? err : null);
            if (failure is not null)
            {
                if (!_unreachable)
                {
                    _unreachable = true;
                    Log.Error(Prefix + "Report failed: " + failure + "; the entries are kept and sent again while the service cannot be reached");
                }
                batch.AddRange(logList);
                logList = batch;
                sendingList = null;
                _retryWait = REPORT_RETRY_DELAY;
                StoreLog();
                return;
            }
            if (_unreachable)
            {
                _unreachable = false;
                Log.Info(Prefix + "the service can be reached again; the kept entries are sent");
            }

            if (err is not null)
                Log.Error(Prefix + "Report error: " + err);
            sendingList = null;
            StoreLog();
            if (ret is JObject result)
            {
                hbInterval = result["hbTime"].OptInt(0);
                Prefs.SetInt(PREF_HB_INTERVAL, hbInterval);
                if (result["config"] is JObject config)
                {
                    Config = config;
                    Prefs.SetString(PREF_CONFIG, config.ToString());
                }
            }
            Announce();
        });
    }

    private static void Announce()
    {
        var listeners = OnConfigInited;
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<JObject>)listener)(Config);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, Prefix + "configuration listener");
            }
        }
    }

    /// <summary>Forgets every static value, as a new process would (tests).</summary>
    internal static void Reset()
    {
        OnConfigInited = null;
        Config = new JObject();
        AppConfig = null;
        CurUid = "";
        _baseURL = null;
        sessionID = "";
        sessionStart = 0;
        hbInterval = 0;
        logList = new List<JObject>();
        sendingList = null;
        Clock = () => TimeUtil.Timestamp;
        _valuesRead = false;
        _reportBlocked = false;
        _unreachable = false;
        _retryWait = 0;
        _object = null;
    }
}
