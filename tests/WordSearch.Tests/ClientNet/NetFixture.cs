using System.Diagnostics;
using GameClient;
using VPlugin.Data.Json;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.ClientNet;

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
/// local HTTP server and the network services' static state reset, as at a fresh process start.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    public NetFixture()
    {
        Data = new TempGameData();
        Server = new TestHttpServer();
        ResetStatics();
        NetworkState.ReachabilityOverride = () => Online;
        Host = new HeadlessHost();
        Host.World.UnhandledException += ex => { lock (Failures) Failures.Add(ex); };
    }

    public TempGameData Data { get; }
    public TestHttpServer Server { get; }
    public HeadlessHost Host { get; private set; }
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
        // The reply is on its way back; give the completion a moment to be posted and run.
        Settle();
    }

    /// <summary>Lets requests in flight finish and their completions run (a short real-time wait).</summary>
    public void Settle(double seconds = 0.3)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            MainThreadDispatcher.Drain();
            Thread.Sleep(5);
        }
        MainThreadDispatcher.Drain();
    }

    /// <summary>Ends the world and opens a new one on the same data folder, as a restart of the game does.</summary>
    public void Restart()
    {
        Host.Dispose();
        Settle(0.05);
        ResetStatics();
        Host = new HeadlessHost();
        Host.World.UnhandledException += ex => { lock (Failures) Failures.Add(ex); };
    }

    private void ResetStatics()
    {
        VGameCenter.Reset();
        VGameCenter.BaseURL = Server.BaseURL;
        VGameCenter.Clock = () => Now;
    }

    public void Dispose()
    {
        Host.Dispose();
        Settle(0.05);
        NetworkState.ReachabilityOverride = null;
        ResetStatics();
        VGameCenter.BaseURL = "";
        Server.Dispose();
        Data.Dispose();
        Assert.Equal(0, Server.Overflow);
    }
}
