using System.Globalization;
using System.Runtime.InteropServices;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The platform side on the desktop: the plug-in the native bridge talks to, with the method
/// names, arguments and answers of the phone's plug-in. Requests arrive on the main thread;
/// callbacks and events are made later from the plug-in's own thread, as on a phone.
/// Its files (in &lt;data&gt;/native): "device-id" (generated once), "login.json" (the local
/// account after a login) and "notifications.json" (the scheduled notifications). The local
/// leaderboard records (every score reported, best and last per board) live in the preference
/// store under <see cref="LeaderboardKey"/>, with the rest of the player's progress; a
/// "leaderboard.json" left there by an earlier version is moved into it once. Web pages open in the system
/// browser only when allowed, and only http and https addresses; otherwise they are logged.
/// </summary>
public sealed class DesktopNativePlugin : INativePlugin, IDisposable
{
    public const string DeviceIdFile = "device-id";
    public const string LoginFile = "login.json";
    /// <summary>The file the local leaderboard records were kept in before they moved into the store.</summary>
    public const string LeaderboardFile = "leaderboard.json";

    /// <summary>Logical key (encrypted store) of the local leaderboard records: {"&lt;board&gt;": {"last", "count", "best", "bestTime"}}.</summary>
    public const string LeaderboardKey = "leaderboard_records";
    public const string NotificationsFile = "notifications.json";

    private const string Prefix = "[DesktopPlugin] ";

    private readonly DesktopPluginOptions _options;
    private readonly DesktopFiles _files;
    private readonly PluginThread _thread = new("desktop plug-in");
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private volatile INativePluginDelegate? _delegate;
    private bool _leaderboardSignedIn;

    public DesktopNativePlugin(DesktopPluginOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _files = new DesktopFiles(options.DataDir is null ? null : Path.Combine(options.DataDir, "native"));
        Ads = new DesktopAds(options.Ads, _thread, Reply);

        Method("setCallback", 1, a => { _delegate = Arg<INativePluginDelegate>(a, 0); return null; });
        Method("init", 1, a => { InitReply(Int(a, 0)); return null; });
        Method("getTDAppID", 0, _ => Setting("TDAppID", ""));
        Method("getChannelName", 0, _ => Setting("ChannelName", "desktop"));
        Method("getPkgType", 0, _ => Setting("PkgType", "desktop"));
        Method("getDeviceInfo", 0, _ => DeviceInfo().ToString());
        Method("getDeviceID", 0, _ => DeviceId());
        Method("login", 2, a => { Login(Str(a, 0), Int(a, 1)); return null; });
        Method("logout", 0, _ => { Logout(); return null; });
        Method("openUserCenter", 0, _ => { Log.Info(Prefix + "openUserCenter: the desktop has no store account centre"); return null; });
        Method("openWebView", 1, a => { OpenPage(Str(a, 0)); return null; });
        Method("review", 0, _ => { Review(); return null; });
        Method("initAds", 0, _ => { Ads.Init(); return null; });
        Method("isVideoAdsReady", 1, a => { Str(a, 0); return Ads.IsVideoReady; });
        Method("showVideoAds", 3, a => { Ads.ShowVideo(Str(a, 0), Int(a, 1), Int(a, 2)); return null; });
        Method("showInterAds", 3, a => { Ads.ShowInter(Str(a, 0), Int(a, 1), Int(a, 2)); return null; });
        Method("showBannerAds", 1, a => { Ads.ShowBanner(Str(a, 0)); return null; });
        Method("hideBannerAds", 0, _ => { Ads.HideBanner(); return null; });
        Method("showNativeAds", 2, a => { Ads.ShowNative(Str(a, 0), Str(a, 1)); return null; });
        Method("hideNativeAds", 0, _ => { Ads.HideNative(); return null; });
        Method("showFloatAds", 2, a => { Ads.ShowFloat(Str(a, 0), Str(a, 1)); return null; });
        Method("hideFloatAds", 0, _ => { Ads.HideFloat(); return null; });
        Method("initLeaderboard", 0, _ => { InitLeaderboard(); return null; });
        Method("showLeaderboard", 1, a => { ShowLeaderboard(Str(a, 0)); return null; });
        Method("reportLeaderboard", 2, a => { ReportLeaderboard(Str(a, 0), Str(a, 1)); return null; });
        Method("share", 3, a => { Share(Str(a, 0), Str(a, 1), Str(a, 2)); return null; });
        Method("vibrator", 2, a => { Log.Info(Prefix + $"vibrator {Int(a, 0)} ms, amplitude {Int(a, 1)}: no vibration on the desktop"); return null; });
        Method("localNotification", 4, a => { LocalNotification(Str(a, 0), Str(a, 1), Long(a, 2), Bool(a, 3)); return null; });
        Method("cleanNotification", 0, _ => { CleanNotification(); return null; });
        Method("quit", 0, _ => { Quit(); return null; });
    }

    /// <summary>The advertisement stand-in.</summary>
    public DesktopAds Ads { get; }

    /// <summary>Folder of the plug-in's files, or null when they are kept in memory.</summary>
    public string? Folder => _files.Folder;

    /// <summary>Pages that were asked to open (whether or not a browser was started), in order.</summary>
    public List<string> OpenedPages { get; } = new();

    public object? Call(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        if (!_methods.TryGetValue(method, out var handler))
            throw new MissingMethodException("NativePluginBase", method);
        return handler(args);
    }

    public void Dispose() => _thread.Dispose();

    // ---- answers ----

    private void InitReply(int id)
    {
        var config = _options.Settings["Config"].OptObject(null) ?? DefaultConfig();
        // Accounts need a service: with a services address the game signs in to its account service.
        bool services = DesktopSettings.NormalizeServices(DesktopSettings.Services) != null;
        _thread.Post(TimeSpan.Zero, () =>
        {
            var answer = JObject.OptParse(config.ToString());
            if (services && answer is JObject c && !c["UseLumo"].OptBool(false))
            {
                c["UseLumo"] = true;
                if (string.IsNullOrEmpty(c["LumoAppID"].OptString())) c["LumoAppID"] = LumoAppId;
            }
            var reply = new JObject { ["Config"] = answer };
            if (_files.ReadObject(LoginFile) is { } login)
                reply["LoginData"] = login;
            Reply(id, reply);
        });
    }

    /// <summary>The game's application identifier at the account service, when the configuration names none.</summary>
    public const string LumoAppId = "WORDSEARCH";

    private static JObject DefaultConfig() => new()
    {
        ["TypeName"] = "desktop",
        ["CanAutoLogin"] = false,
        ["SupportQuit"] = true,
        ["SupportReview"] = false,
        ["UseLumo"] = false,
        ["LumoAppID"] = "",
        ["IsRazuravu"] = false,
        ["LocalShare"] = true,
    };

    private string Setting(string key, string def) => _options.Settings[key].OptString(def) ?? def;

    private static JObject DeviceInfo() => new()
    {
        ["platform"] = "desktop",
        ["os"] = RuntimeInformation.OSDescription,
        ["arch"] = RuntimeInformation.OSArchitecture.ToString(),
        ["runtime"] = RuntimeInformation.FrameworkDescription,
        ["cpus"] = Environment.ProcessorCount,
        ["language"] = CultureInfo.CurrentUICulture.Name,
    };

    /// <summary>The installation's identifier: made once and kept in the "device-id" file.</summary>
    private string DeviceId()
    {
        lock (_gate)
        {
            string? stored = _files.Read(DeviceIdFile)?.Trim();
            if (Guid.TryParseExact(stored, "D", out var known) && known != Guid.Empty)
                return known.ToString("D");
            string id = Guid.NewGuid().ToString("D");
            _files.Write(DeviceIdFile, id + "\n");
            Log.Info(Prefix + "new device identifier made");
            return id;
        }
    }

    // The desktop's "store account" is a local guest account tied to the device identifier.
    private void Login(string ext, int id)
    {
        bool autoVisitor = JObject.OptParse(ext)["autoVisitor"].OptBool(false);
        string deviceId = DeviceId();
        _thread.Post(TimeSpan.Zero, () =>
        {
            var login = new JObject
            {
                ["type"] = "desktop",
                ["openid"] = deviceId,
                ["name"] = "Player",
                ["autoVisitor"] = autoVisitor,
            };
            _files.Write(LoginFile, login.ToString());
            Log.Info(Prefix + "signed in with the local account");
            Reply(id, login);
        });
    }

    private void Logout()
    {
        _thread.Post(TimeSpan.Zero, () =>
        {
            _files.Delete(LoginFile);
            Log.Info(Prefix + "signed out");
            _delegate?.OnEvent(Defines.LogoutEvent, "{}");
        });
    }

    private void OpenPage(string url)
    {
        if (SystemBrowser.IsWebAddress(url))
            OpenedPages.Add(url);
        if (_options.Screens is not { } screens || !SystemBrowser.IsWebAddress(url))
        {
            SystemBrowser.Open(url, _options.AllowBrowser);
            return;
        }
        // The opener is waited for on the plug-in's thread; when there is none (or it fails, or
        // opening is not allowed) the player gets the address to copy.
        bool allowed = _options.AllowBrowser;
        _thread.Post(TimeSpan.Zero, () =>
        {
            if (allowed && SystemBrowser.Launch(url))
                return;
            if (!allowed)
                Log.Info(Prefix + "not allowed to open a browser; showing the address of " + SystemBrowser.Redacted(url));
            MainThreadDispatcher.Post(() => screens.ShowAddress(url));
        });
    }

    private void Review()
    {
        Log.Info(Prefix + "review: the desktop has no store review prompt");
        if (_options.Screens is { } screens)
            MainThreadDispatcher.Post(screens.ShowReviewThanks);
    }

    private void InitLeaderboard()
    {
        _leaderboardSignedIn = true;
        Log.Info(Prefix + "leaderboard signed in (local)");
    }

    /// <summary>Records the score: the last text, the count, and the best value when it is a whole number.</summary>
    private void ReportLeaderboard(string id, string score)
    {
        if (!_leaderboardSignedIn)
            Log.Info(Prefix + "reportLeaderboard before initLeaderboard; recorded all the same");
        lock (_gate)
        {
            var boards = ReadBoards();
            var board = boards[id].OptObject(null) ?? new JObject();
            board["last"] = score;
            board["count"] = board["count"].OptInt(0) + 1;
            if (long.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
                && (board["best"].GetLong() is not { } best || value > best))
            {
                board["best"] = value;
                board["bestTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            }
            boards[id] = board;
            Game.PlayerPrefsAES.SetString(LeaderboardKey, boards.ToString());
        }
        Log.Info(Prefix + $"leaderboard {id}: {score}");
    }

    private void ShowLeaderboard(string id)
    {
        JObject boards;
        lock (_gate)
            boards = ReadBoards();
        var shown = id.Length == 0 ? boards : new JObject { [id] = boards[id].OptObject() };
        Log.Info(Prefix + $"leaderboard {(id.Length == 0 ? "(all)" : id)}: {shown}");
        if (_options.Screens is { } screens)
            MainThreadDispatcher.Post(() => screens.ShowLeaderboard(shown));
    }

    /// <summary>
    /// The desktop's share sheet is the clipboard: the text and the address (an http or https
    /// one; anything else is left out) go there, and the player is told.
    /// </summary>
    private void Share(string text, string imagePath, string url)
    {
        bool link = url.Length > 0 && SystemBrowser.IsWebAddress(url);
        if (url.Length > 0 && !link)
            Log.Warning(Prefix + "share: the address is not an http(s) address and is left out");
        string shared = link ? text + " " + url : text;
        bool copied = Clipboard.SetText(shared);
        LastShared = copied ? shared : null;
        Log.Info(Prefix + $"share: \"{text}\" image \"{imagePath}\" link {(link ? SystemBrowser.Redacted(url) : "(none)")}: {(copied ? "copied to the clipboard" : "the clipboard refused it")}");
        _options.Screens?.ShowShared(copied);
    }

    /// <summary>The text the last share put on the clipboard (null when it could not).</summary>
    public string? LastShared { get; private set; }

    private void LocalNotification(string title, string message, long time, bool isRepeatDay)
    {
        lock (_gate)
        {
            var list = _files.ReadArray(NotificationsFile);
            list.Add(new JObject
            {
                ["title"] = title,
                ["message"] = message,
                ["time"] = time,
                ["repeatDay"] = isRepeatDay,
            });
            _files.Write(NotificationsFile, list.ToString());
        }
        string at = DateTimeOffset.FromUnixTimeMilliseconds(time).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Log.Info(Prefix + $"notification \"{title}\" at {at}{(isRepeatDay ? ", daily" : "")}");
    }

    private void CleanNotification()
    {
        lock (_gate)
            _files.Write(NotificationsFile, "[]");
        Log.Info(Prefix + "notifications cancelled");
    }

    /// <summary>The scheduled notifications, as stored.</summary>
    public JArray ScheduledNotifications()
    {
        lock (_gate)
            return _files.ReadArray(NotificationsFile);
    }

    /// <summary>The recorded leaderboards, as stored.</summary>
    public JObject Leaderboards()
    {
        lock (_gate)
            return ReadBoards();
    }

    // The records from the store; the first time, those of an earlier version's file are moved in.
    private JObject ReadBoards()
    {
        if (_files.ReadObject(LeaderboardFile) is { } old)
        {
            var stored = JObject.OptParse(Game.PlayerPrefsAES.GetString(LeaderboardKey, null), null);
            // records already in the store win: the file can only be older
            if (stored is null && Game.PlayerPrefsAES.SetString(LeaderboardKey, old.ToString()))
                Log.Info(Prefix + "the leaderboard records moved from native/" + LeaderboardFile + " into the preference store");
            if (stored is not null || Game.PlayerPrefsAES.GetString(LeaderboardKey, null) is not null)
                _files.Delete(LeaderboardFile);
        }
        return JObject.OptParse(Game.PlayerPrefsAES.GetString(LeaderboardKey, null), null) ?? new JObject();
    }

    private void Quit()
    {
        Log.Info(Prefix + "quit");
        var quit = _options.QuitApp ?? (() => MainThreadDispatcher.Post(() => App.World.Quit()));
        _thread.Post(TimeSpan.Zero, quit);
    }

    private void Reply(int id, JObject content)
    {
        // −1 stands for "no callback".
        if (id == -1)
            return;
        var target = _delegate;
        if (target is null)
        {
            Log.Warning(Prefix + $"answer {id} dropped: no callback object was set");
            return;
        }
        target.OnCallback(id, content.ToString());
    }

    // ---- arguments ----

    private void Method(string name, int arity, Func<object?[], object?> handler) => _methods[name] = args =>
    {
        if (args.Length != arity)
            throw new ArgumentException($"{name} takes {arity} argument(s), not {args.Length}");
        return handler(args);
    };

    private static T Arg<T>(object?[] args, int index) => args[index] is T value
        ? value
        : throw new ArgumentException($"argument {index} must be {typeof(T).Name}, not {args[index]?.GetType().Name ?? "null"}");

    private static string Str(object?[] args, int index) => Arg<string>(args, index);

    private static int Int(object?[] args, int index) => Arg<int>(args, index);

    private static long Long(object?[] args, int index) => Arg<long>(args, index);

    private static bool Bool(object?[] args, int index) => Arg<bool>(args, index);
}
