using System.Diagnostics;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using WordSearch.Engine;
using WordSearch.Tests.ClientNet;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Services.Tests;

/// <summary>The game-center configuration the game hands to its bridge.</summary>
internal sealed class GameConfig : VGameConfig
{
    public string AppID { get; set; } = "FBDD3812E1C14BBB85089F98FE055B85";
    public string UDID { get; set; } = "device-e2e";
    public string PkgType { get; set; } = "desktop";
    public string PkgVersion { get; set; } = "1.0";
    public JObject DeviceInfo { get; set; } = new() { ["platform"] = "desktop", ["os"] = "test" };
}

/// <summary>
/// The game's side: a headless world with a private data folder (encrypted preferences, patch
/// folder, captured log), a content folder of its own, the platform plug-in double, recorded
/// screens, and every service module's address pointed at the server, as at a fresh start.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    private readonly string _baseUrl;

    public ClientWorld(string baseUrl)
    {
        _baseUrl = baseUrl;
        Data = new TempGameData(ownContent: true);
        NetworkState.ReachabilityOverride = () => true;
        ClientScreens.Current = Screens;
        AnalytcsModule.Sdk = new NullAnalytics();
        Plugin.DeviceId = "device-e2e";
        ResetStatics();
        NativeModule.UsePlugin(Plugin);
        Host = new HeadlessHost();
    }

    public TempGameData Data { get; }
    public HeadlessHost Host { get; private set; }
    public RecordingScreens Screens { get; } = new();
    public FakePlugin Plugin { get; } = new();

    /// <summary>The game-center bridge's clock, Unix seconds.</summary>
    public long Now { get; set; } = 1_780_000_000;

    public List<string> LogLines
    {
        get { lock (Data.Lines) return Data.Lines.Select(l => l.Text).ToList(); }
    }

    /// <summary>The client host with the platform side answering <paramref name="native"/>, initialised.</summary>
    public GameClient.Client StartClient(JObject? native = null)
    {
        Plugin.InitReply = new JObject { ["Config"] = native ?? new JObject() };
        var client = GameClient.Client.Create();
        client.Init(null);
        Assert.True(Pump(() => client.Inited), "the client services did not initialise");
        return client;
    }

    /// <summary>Runs frames and hands finished requests to the main thread until the condition holds.</summary>
    public bool Pump(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            MainThreadDispatcher.Drain();
            if (condition())
                return true;
            Host.Step();
            Thread.Sleep(1);
        }
        MainThreadDispatcher.Drain();
        return condition();
    }

    /// <summary>Waits for one asynchronous answer of a client module.</summary>
    public T Await<T>(Action<Action<T>> start)
    {
        bool done = false;
        T result = default!;
        start(r => { result = r; done = true; });
        Assert.True(Pump(() => done), "the request never completed");
        return result;
    }

    /// <summary>Ends the world and opens a new one on the same data folder, as a new start of the game.</summary>
    public void Restart()
    {
        Host.Dispose();
        MainThreadDispatcher.Drain();
        ResetStatics();
        NativeModule.UsePlugin(Plugin);
        Resources.UnloadAll();
        Host = new HeadlessHost();
    }

    private void ResetStatics()
    {
        ServiceModules.Start(_baseUrl, () => Now);
        UpdateManager.Reset();
    }

    public void Dispose()
    {
        Host.Dispose();
        MainThreadDispatcher.Drain();
        ServiceModules.Clear();
        UpdateManager.Reset();
        AnalytcsModule.PatchVersionCode = () => 0;
        Data.Dispose();
    }
}
