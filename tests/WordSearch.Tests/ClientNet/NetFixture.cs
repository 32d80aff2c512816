using System.Diagnostics;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.ClientNet;

using Client = GameClient.Client;

/// <summary>The game-center configuration the tests hand to the bridge.</summary>
internal sealed class TestGameConfig : VGameConfig
{
    public string AppID { get; set; } = "0123456789ABCDEF0123456789ABCDEF";
    public string UDID { get; set; } = "device-1";
    public string PkgType { get; set; } = "desktop";
    public string PkgVersion { get; set; } = "3.0";
    public JObject DeviceInfo { get; set; } = new() { ["model"] = "test-box" };
}

/// <summary>
/// A headless world with a private data folder (preferences, patch folder, captured log), a
/// local HTTP server that every service talks to, recorded screens, a fake platform plug-in and
/// the network services' static state reset, as at a fresh process start. A client host is made
/// on request.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    public NetFixture()
    {
        Data = new TempGameData();
        Server = new TestHttpServer();
        ResetStatics();
        NetworkState.ReachabilityOverride = () => Online;
        ClientScreens.Current = Screens;
        NativeModule.UsePlugin(Plugin);
        AnalytcsModule.Sdk = new NullAnalytics();
        Host = NewHost();
    }

    public TempGameData Data { get; }
    public TestHttpServer Server { get; }
    public HeadlessHost Host { get; private set; }
    public RecordingScreens Screens { get; } = new();
    public FakePlugin Plugin { get; } = new();
    public List<Exception> Failures { get; } = new();

    /// <summary>The clock of the game-center bridge, Unix seconds; tests move it.</summary>
    public long Now { get; set; } = 1_700_000_000;

    /// <summary>Whether the machine counts as on the network.</summary>
    public bool Online { get; set; } = true;

    public List<string> LogLines
    {
        get { lock (Data.Lines) return Data.Lines.Select(l => l.Text).ToList(); }
    }

    /// <summary>
    /// Creates the client host (with the packaged configuration) and, unless told otherwise,
    /// initialises it with <paramref name="native"/> as the platform side's native configuration,
    /// waiting until it is done. The services' addresses point at the test server.
    /// </summary>
    public Client CreateClient(JObject? native = null, bool init = true, Action<ClientConfig>? configure = null)
    {
        Plugin.InitReply = new JObject { ["Config"] = native ?? new JObject() };
        var client = Client.Create();
        configure?.Invoke(client.Config);
        if (init)
        {
            client.Init(null);
            Assert.True(WaitFor(() => client.Inited), "the host did not finish initialising");
        }
        return client;
    }

    /// <summary>
    /// Hands finished requests' completions to the main thread without running frames, until
    /// <paramref name="condition"/> holds; false when it did not within the time.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            MainThreadDispatcher.Drain();
            if (condition())
                return true;
            if (watch.Elapsed.TotalSeconds > seconds)
                return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits until the server has received <paramref name="count"/> requests and their replies were handled.</summary>
    public void WaitForRequests(int count, double seconds = 5)
    {
        Assert.True(WaitFor(() => Server.Count >= count, seconds), $"the server got {Server.Count} requests, expected {count}");
        // The reply is on its way back: wait for its completion to run.
        Settle();
    }

    /// <summary>
    /// Waits until no request is in flight and every completion handed to the main thread has
    /// run, those of requests that completions started included.
    /// </summary>
    public void Settle()
    {
        Assert.True(WaitFor(() => HttpRequests.InFlight == 0 && MainThreadDispatcher.PendingCount == 0),
            $"{HttpRequests.InFlight} requests still in flight");
    }

    /// <summary>Ends the world and opens a new one on the same data folder, as a restart of the game does.</summary>
    public void Restart()
    {
        Host.Dispose();
        Settle();
        ResetStatics();
        NativeModule.UsePlugin(Plugin);
        Host = NewHost();
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.World.UnhandledException += ex => { lock (Failures) Failures.Add(ex); };
        return host;
    }

    private void ResetStatics() => ServiceModules.Start(Server.BaseURL, () => Now);

    public void Dispose()
    {
        Host.Dispose();
        Settle();
        ServiceModules.Clear();
        Server.Dispose();
        Data.Dispose();
        Assert.Empty(Failures);
        Assert.Equal(0, Server.Overflow);
    }
}
