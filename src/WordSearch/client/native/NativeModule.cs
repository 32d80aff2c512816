using System.Globalization;
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The gateway to the platform side's plug-in (<see cref="INativePlugin"/>): requests are method
/// calls by name; answers come back as return values or later through numbered callbacks and
/// named events (<see cref="NativeDelegate"/>). The plug-in calls back on threads of its own;
/// every such call is handed over to the main thread before any callback runs.
/// </summary>
public sealed class NativeModule : BaseModule
{
    private static INativePlugin? ins;
    private static string? deviceID;
    private static Func<INativePlugin>? _pluginFactory;

    /// <summary>Created in <see cref="Init"/>.</summary>
    public NativeDelegate nativeDelegate = null!;

    private bool _destroyed;

    /// <summary>
    /// Makes the plug-in that the next first use looks up (the desktop plug-in unless set).
    /// Setting it forgets the plug-in in use and the cached device identifier.
    /// </summary>
    public static Func<INativePlugin>? PluginFactory
    {
        get => _pluginFactory;
        set
        {
            _pluginFactory = value;
            ins = null;
            deviceID = null;
        }
    }

    /// <summary>The plug-in object, looked up on first use and kept.</summary>
    public static INativePlugin Plugin => ins ??= (_pluginFactory ?? DefaultPlugin)();

    private static INativePlugin DefaultPlugin() => new DesktopNativePlugin(DesktopPluginOptions.ForGame());

    /// <summary>Makes <paramref name="plugin"/> the plug-in in use (null: look it up again on next use) and forgets the cached device identifier.</summary>
    public static void UsePlugin(INativePlugin? plugin)
    {
        ins = plugin;
        deviceID = null;
    }

    // ---- module ----

    /// <summary>
    /// Hands the callback object to the plug-in and asks it to initialise. On its reply the
    /// native configuration ("Config", an empty object when absent) is applied to the client
    /// configuration and the stored login ("LoginData", or null) goes to the account module;
    /// then the module completes.
    /// </summary>
    public void Init(Action cb)
    {
        nativeDelegate = new NativeDelegate();
        Call("setCallback", new AndroidDelegate(this));
        Call("init", nativeDelegate.WrapCallback(reply =>
        {
            var config = reply?["Config"].OptObject(null) ?? new JObject();
            var client = Client.Ins;
            client?.Config.SetNativeConfig(config);
            client?.ApplyLoginData(reply?["LoginData"].OptObject(null));
            cb();
        }));
    }

    public void Ready() { }

    /// <summary>Forgets the pending callbacks and listeners; later answers of the plug-in are dropped.</summary>
    public void Destroy()
    {
        _destroyed = true;
        nativeDelegate?.Clear();
    }

    // ---- requests ----

    public string GetTDAppID() => CallString("getTDAppID");

    public string GetChannelName() => CallString("getChannelName");

    public string GetPkgType() => CallString("getPkgType");

    /// <summary>The plug-in's description of the device (an empty object when its answer is not an object).</summary>
    public JObject GetDeviceInfo() => JObject.OptParse(CallString("getDeviceInfo"));

    /// <summary>
    /// The device identifier, fixed for the installation once stored: the cached value, else the
    /// encrypted preference "UDID", else the plug-in's answer without spaces (the platform's own
    /// identifier when that is empty or all zeros), which is then stored.
    /// </summary>
    public string GetDeviceID()
    {
        if (!string.IsNullOrEmpty(deviceID))
            return deviceID;
        string stored = PlayerPrefsAES.GetString(Defines.SettingUDID, "");
        if (stored.Length > 0)
            return deviceID = stored;
        string id = CallString("getDeviceID").Replace(" ", "", StringComparison.Ordinal);
        if (id.Length == 0 || id == "00000000-0000-0000-0000-000000000000")
            id = PlatformDeviceId();
        PlayerPrefsAES.SetString(Defines.SettingUDID, id);
        return deviceID = id;
    }

    /// <summary>The store-account login with the compact text of <paramref name="ext"/> ("{}" for null).</summary>
    public void Login(JObject? ext, Action<JObject?> cb) =>
        Call("login", ext?.ToString() ?? "{}", nativeDelegate.WrapCallback(cb));

    public void Logout() => Call("logout");

    public void OpenUserCenter() => Call("openUserCenter");

    /// <summary>
    /// Shows a page in the platform's web view; in television mode, where the device cannot show
    /// it, the address is offered as a QR code to scan with a phone instead.
    /// </summary>
    public void OpenNativeView(string url)
    {
        if (Client.Ins?.Config.TVMode == true)
        {
            ClientScreens.Current.ShowQRCode(url);
            return;
        }
        Call("openWebView", url);
    }

    public void Review() => Call("review");

    public void InitAds() => Call("initAds");

    public bool IsVideoAdsReady(string placement) => Call("isVideoAdsReady", placement) is true;

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showVideoAds", placement, nativeDelegate.WrapCallback(start), nativeDelegate.WrapCallback(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Call("showInterAds", placement, nativeDelegate.WrapCallback(start), nativeDelegate.WrapCallback(finish));

    public void ShowBannerAds(string placement) => Call("showBannerAds", placement);

    public void HideBannerAds() => Call("hideBannerAds");

    public void ShowNativeAds(string placement, string info) => Call("showNativeAds", placement, info);

    public void HideNativeAds() => Call("hideNativeAds");

    public void ShowFloatAds(string placement, string info) => Call("showFloatAds", placement, info);

    public void HideFloatAds() => Call("hideFloatAds");

    public void InitLeaderboard() => Call("initLeaderboard");

    public void ShowLeaderboard(string id) => Call("showLeaderboard", id);

    public void ReportLeaderboard(string id, string score) => Call("reportLeaderboard", id, score);

    public void Share(string text, string imagePath, string url) => Call("share", text, imagePath, url);

    public void Vibrator(int duration, int amplitude) => Call("vibrator", duration, amplitude);

    /// <summary>Schedules a local notification at <paramref name="time"/> (milliseconds since 1970-01-01 UTC).</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Call("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => Call("cleanNotification");

    public void Quit() => Call("quit");

    // ---- events ----

    public void RegisterEvent(string evt, Action<JObject?> cb) => nativeDelegate.RegisterEvent(evt, cb);

    public void RemoveEvent(string evt, Action<JObject?> cb) => nativeDelegate.RemoveEvent(evt, cb);

    public void OnEvent(string evt, string content) => nativeDelegate.OnEvent(evt, content);

    // ---- plumbing ----

    // A plug-in call that raises (unknown method, wrong arguments, a failure inside the plug-in)
    // is logged and gives no result: the services report failure, they do not raise.
    private static object? Call(string method, params object?[] args)
    {
        try
        {
            return Plugin.Call(method, args);
        }
        catch (Exception ex)
        {
            Log.Error($"[NativeModule] {method} failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private static string CallString(string method) => Call(method) as string ?? "";

    // The identifier the platform itself gives this installation when the plug-in has none.
    private static string PlatformDeviceId() => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);

    /// <summary>
    /// The callback object given to the plug-in. Its calls come on the plug-in's threads and are
    /// posted to the main thread, where they reach the delegate of the module that made this
    /// object; answers that arrive after that module was destroyed are dropped.
    /// </summary>
    public sealed class AndroidDelegate : INativePluginDelegate
    {
        private readonly NativeModule _module;

        internal AndroidDelegate(NativeModule module) => _module = module;

        public void OnCallback(int id, string content) => MainThreadDispatcher.Post(() =>
        {
            if (!_module._destroyed)
                _module.nativeDelegate.OnCallback(id, content);
        });

        public void OnEvent(string evt, string content) => MainThreadDispatcher.Post(() =>
        {
            if (!_module._destroyed)
                _module.nativeDelegate.OnEvent(evt, content);
        });
    }
}
