using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

/// <summary>
/// A headless world with a temporary data folder (preferences, log, the desktop plug-in's files
/// and the analytics lines), the desktop plug-in behind a recording wrapper with quick
/// advertisements, and the log captured. The host is created and initialised on request.
/// </summary>
internal sealed class ClientFixture : IDisposable
{
    private readonly List<Exception> _errors = new();

    public ClientFixture(Action<DesktopPluginOptions>? configure = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "ws-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log.ConsoleEnabled = false;
        AppPaths.Configure(Root);
        Log.Logged += OnLogged;
        ClientStatics.Begin(Root);
        // Without the game scene's router the back key quits, as on a phone; no run options.
        NativeBackPress.Router = null;
        DesktopSettings.ResetCommandLine();
        // The game-center bridge reports over the network while it thinks there is one.
        NetworkState.ReachabilityOverride = () => false;
        Screens = new RecordingScreens();
        ClientScreens.Current = Screens;

        Host = new HeadlessHost();
        Host.World.UnhandledException += _errors.Add;

        Options = new DesktopPluginOptions
        {
            DataDir = Root,
            Settings = ShippedSettings(),
            Ads = new DesktopAdOptions { LoadSeconds = 0, VideoSeconds = 0.05, InterSeconds = 0.02, ReloadSeconds = 0 },
        };
        configure?.Invoke(Options);
        Desktop = new DesktopNativePlugin(Options);
        Plugin = new RecordingPlugin(Desktop);
        NativeModule.UsePlugin(Plugin);
        Analytics = new DesktopAnalyticsSdk(Root);
        AnalytcsModule.Sdk = Analytics;
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public DesktopPluginOptions Options { get; }
    public DesktopNativePlugin Desktop { get; }
    public RecordingPlugin Plugin { get; }
    public DesktopAnalyticsSdk Analytics { get; }
    public RecordingScreens Screens { get; }
    public List<string> Tips => Screens.Tips;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    public IReadOnlyList<Exception> Errors => _errors;

    public IEnumerable<string> LogText
    {
        get { lock (Lines) return Lines.Select(l => l.Text).ToList(); }
    }

    /// <summary>
    /// Makes a content folder of this fixture's own the packaged one, with the shipped DES key
    /// asset; <paramref name="config"/>, when given, is encrypted into its "Config.json".
    /// </summary>
    public void UseOwnContent(string? config)
    {
        string content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "StreamingAssets"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "DESKey.json"), Path.Combine(content, "DESKey.json"));
        AppPaths.ContentRoot = content;
        Resources.UnloadAll();
        DESKey.ClearCache();
        if (config is not null)
            WriteContent("StreamingAssets/Config.json", PackagedConfig.Encrypt(config));
    }

    public void WriteContent(string relative, string text) =>
        File.WriteAllText(Path.Combine(AppPaths.ContentRoot, relative), text);

    /// <summary>The settings the game ships for the desktop plug-in.</summary>
    public static JObject ShippedSettings() =>
        JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", DesktopPluginOptions.SettingsAsset)))!;

    /// <summary>Creates the host and initialises it, waiting until it is done.</summary>
    public Client CreateAndInit(Action? cb = null)
    {
        var client = Client.Create();
        client.Init(cb);
        Assert.True(Pump(() => client.Inited), "the host did not finish initialising");
        return client;
    }

    /// <summary>
    /// Steps frames (with a short sleep, so the plug-in's thread gets real time) until the
    /// condition holds or <paramref name="seconds"/> of real time have passed.
    /// </summary>
    public bool Pump(Func<bool> condition, double seconds = 5) => Frames.Pump(Host, condition, seconds);

    /// <summary>Steps frames for a while of real time (to show that something does not happen).</summary>
    public void PumpFor(double seconds) => Pump(() => false, seconds);

    /// <summary>The analytics lines written so far.</summary>
    public List<JObject> AnalyticsLines()
    {
        if (!File.Exists(Analytics.FilePath))
            return new();
        return File.ReadAllLines(Analytics.FilePath!).Where(l => l.Length > 0).Select(l => JObject.Parse(l)!).ToList();
    }

    public List<JObject> AnalyticsEvents() => AnalyticsLines().Where(l => l["kind"].OptString() == "event").ToList();

    public void Dispose()
    {
        Host.Dispose();
        Desktop.Dispose();
        AnalytcsModule.Sdk = null;
        Log.Logged -= OnLogged;
        ClientStatics.End();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (Lines)
            Lines.Add((level, text));
    }
}

/// <summary>
/// A plug-in peer that records every call (method and arguments, in order) and hands it to an
/// inner plug-in, or answers it itself: <see cref="Answers"/> gives results by method name and
/// <see cref="Swallow"/> lists methods that are recorded but not passed on (never answered).
/// </summary>
internal sealed class RecordingPlugin : INativePlugin
{
    private readonly INativePlugin? _inner;

    public RecordingPlugin(INativePlugin? inner = null) => _inner = inner;

    public List<(string Method, object?[] Args)> Calls { get; } = new();
    public Dictionary<string, object?> Answers { get; } = new();
    public HashSet<string> Swallow { get; } = new();

    /// <summary>The callback object the bridge gave with "setCallback".</summary>
    public INativePluginDelegate? Delegate { get; private set; }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        if (method == "setCallback")
            Delegate = (INativePluginDelegate)args[0]!;
        if (Answers.TryGetValue(method, out var answer))
            return answer;
        if (Swallow.Contains(method) || _inner is null)
            return null;
        return _inner.Call(method, args);
    }

    public object?[] LastArgs(string method) => Calls.Last(c => c.Method == method).Args;
}

/// <summary>The services' screens, recorded.</summary>
internal sealed class RecordingScreens : IClientScreens
{
    public List<string> Tips { get; } = new();
    public List<string> Calls { get; } = new();

    public void ShowTip(string text) => Tips.Add(text);
    public void ShowWait() => Calls.Add("ShowWait");
    public void HideWait() => Calls.Add("HideWait");
    public void ShowQRCode(string url) => Calls.Add("QRCode " + url);
    public void ShowLumoAdDialog(Action<bool> onReward) => Calls.Add("LumoAdDialog");
    public void ShowLumoPassUI(string lumoAppID, Action<JObject?> onLogin) => Calls.Add("LumoPassUI " + lumoAppID);
    public void OpenURL(string url) => Calls.Add("OpenURL " + url);
}
