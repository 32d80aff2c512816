using System.Globalization;
using System.IO.Compression;
using System.Text;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.Client;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Tests.AppRoot;

/// <summary>
/// The game scene "Menu" in the headless host with a temporary data folder (the client
/// fixture's: preferences, log, the desktop plug-in behind a recorder), a copy of the packaged
/// content whose game-center and house-advertisement addresses are a local HTTP server (which
/// has no advertisement to offer), and the update service on that
/// server answering <see cref="UpdateReply"/>. The application root's clock is <see cref="Now"/>.
/// </summary>
internal sealed class AppRootFixture : IDisposable
{
    public const string CheckPath = "/api/update/check";
    public const long StartTime = 1_800_000_000;

    private readonly GameSceneState _state = new();
    private readonly Dictionary<string, byte[]> _files = new();

    public AppRootFixture()
    {
        Client = new ClientFixture();
        Server = new TestHttpServer(maxRequests: 60);
        Server.Handler = Answer;
        ModMenu.passUpdateTime = 0;
        ModMenu.Clock = () => Now;
        UpdateManager.Reset();
        AppPaths.PatchRoot = PatchRoot;
        // a fresh process has no texts loaded; the root loads its table at start
        LocalizedDict.UnLoad();

        // the shipped content, with the services' addresses on the local server
        GameSceneState.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), ContentRoot);
        AppPaths.ContentRoot = ContentRoot;
        var config = JObject.Parse(PackagedConfig.Decrypt(File.ReadAllText(Path.Combine(ContentRoot, "StreamingAssets", "Config.json"))))!;
        config["GameCenterBaseURL"] = Server.BaseURL;
        config["AdsBaseURL"] = Server.BaseURL;
        config["UpdateKeys"] = new JArray { TestUpdateKey.PublicKey };
        File.WriteAllText(Path.Combine(ContentRoot, "StreamingAssets", "Config.json"), PackagedConfig.Encrypt(config.ToString()));
        Resources.UnloadAll();
        DESKey.ClearCache();
        Host.World.RegisterScene(GameScene.SceneName, w => GameScene.Build(w));
    }

    public ClientFixture Client { get; }
    public TestHttpServer Server { get; }
    public HeadlessHost Host => Client.Host;
    public string ContentRoot => Path.Combine(Client.Root, "content");
    public string PatchRoot => Path.Combine(Client.Root, "patch");

    /// <summary>The application root's clock, Unix seconds.</summary>
    public long Now { get; set; } = StartTime;

    /// <summary>What the update service answers to a check; a passing check by default.</summary>
    public Func<ReceivedRequest, ServerReply> UpdateReply { get; set; } = _ => Pass();

    public List<ReceivedRequest> Checks => Server.To(CheckPath);

    public IEnumerable<string> LogText => Client.LogText;

    public List<string> Errors
    {
        get
        {
            lock (Client.Lines)
                return Client.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        }
    }

    /// <summary>Log lines written by the resource updater when it starts a check, one per check.</summary>
    public int ChecksStarted => LogText.Count(l => l.StartsWith("[UpdateManager] checking", StringComparison.Ordinal));

    public int Count(string line) => LogText.Count(l => l == line);

    /// <summary>Serves <paramref name="bytes"/> at <paramref name="path"/> on the server and returns its address.</summary>
    public string Serve(string path, byte[] bytes)
    {
        lock (_files)
            _files[path] = bytes;
        return Server.BaseURL + path;
    }

    /// <summary>Loads the game scene and steps until the client services have initialised and the first check was answered.</summary>
    public void Start()
    {
        Host.World.LoadScene(GameScene.SceneName);
        Assert.True(Client.Pump(() => GameClient.Client.IsInited), "the client services did not initialise");
        Settle();
    }

    /// <summary>Steps until the resource updater has nothing running and its last answer has been handled.</summary>
    public void Settle()
    {
        Assert.True(Client.Pump(() => !UpdateManager.Ins.IsBusy, 10), "the resource updater is still busy");
        Host.Step(2);
    }

    public bool Pump(Func<bool> condition, double seconds = 5) => Client.Pump(condition, seconds);

    // ---- replies of the update service ----

    public static ServerReply Pass() => Reply(new JObject { ["versionCode"] = 1 });

    public static ServerReply Reply(JObject data) => ServerReply.Json(new JObject { ["code"] = 0, ["msg"] = "", ["data"] = data }.ToString());

    /// <summary>
    /// A patch offer of <paramref name="archive"/>, signed with the tests' key; the manifest lists
    /// the files of <paramref name="signedArchive"/> when given (a download that differs from what was signed).
    /// </summary>
    public static JObject Patch(int version, string url, byte[] archive, string info = "new words", int package = 1, byte[]? signedArchive = null) =>
        TestUpdateKey.Sign(new JObject
        {
            ["version"] = version,
            ["url"] = url,
            ["size"] = archive.Length,
            ["md5"] = MD5Util.GetMD5(archive),
            ["info"] = info,
        }, TestUpdateKey.Manifest(package, version, signedArchive ?? archive));

    /// <summary>A ZIP archive of the given files (path to text).</summary>
    public static byte[] Zip(params (string Path, string Text)[] files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, text) in files)
            {
                using var entry = zip.CreateEntry(path).Open();
                entry.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    private ServerReply Answer(ReceivedRequest request)
    {
        if (request.Path == CheckPath)
            return UpdateReply(request);
        // the house-advertisement service has nothing to offer
        if (request.Path == LumoAds.FETCH_PATH)
            return ServerReply.Json("{\"code\": 0, \"msg\": \"no advertisement\"}");
        lock (_files)
        {
            if (_files.TryGetValue(request.Path, out var bytes))
                return ServerReply.Bytes(bytes, "application/zip");
        }
        return new ServerReply { Status = 404 };
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        ModMenu.Clock = () => TimeUtil.Timestamp;
        AppPaths.PatchRoot = null;
        _state.Dispose();
    }
}
