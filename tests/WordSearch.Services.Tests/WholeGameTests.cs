using System.Globalization;
using Game;
using GameClient;
using UI;
using VPlugin.Data.Json;
using VPlugin.HotUpdate;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.AppRoot;
using WordSearch.Tests.Client;
using WordSearch.Tests.ClientNet;

namespace WordSearch.Services.Tests;

/// <summary>
/// The whole game scene in the headless host, with the shipped content, the services address of
/// the command line ("--services") at the real server, the desktop plug-in (signing in with
/// LumoPass), and a data folder of its own: everything the game does online at start-up, against
/// the server.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly GameSceneState _state = new();
    private readonly List<string> _lines = new();
    private readonly List<Exception> _errors = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ws-game-" + Guid.NewGuid().ToString("N"));
    private readonly ServerFixture _server = new();
    private readonly DesktopNativePlugin _desktop;
    private readonly HeadlessHost _host;
    private readonly int _versionCode;

    public WholeGameTests()
    {
        Directory.CreateDirectory(_root);
        Log.ConsoleEnabled = false;
        AppPaths.Configure(_root);
        Log.Logged += OnLogged;
        ClientStatics.Begin(_root);
        LumoPassLogin.Reset();
        LumoAds.Reset();
        UpdateManager.Reset();
        ModMenu.passUpdateTime = 0;
        NetworkState.ReachabilityOverride = () => true;

        // the shipped content, and every service at the server as "--services URL" puts it
        string content = Path.Combine(_root, "content");
        GameSceneState.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        AppPaths.ContentRoot = content;
        string configFile = Path.Combine(content, "StreamingAssets", "Config.json");
        var packaged = JObject.Parse(PackagedConfig.Decrypt(File.ReadAllText(configFile)))!;
        _versionCode = packaged["VersionCode"].OptInt(0);
        // a build for this server trusts its patch signing key
        packaged["UpdateKeys"] = new JArray { _server.Server.Signer.PublicKey };
        File.WriteAllText(configFile, PackagedConfig.Encrypt(packaged.ToString()));
        DesktopSettings.CommandLineServices = _server.BaseUrl;

        // the platform side signs in with LumoPass
        var settings = JObject.Parse(File.ReadAllText(Path.Combine(content, "StreamingAssets", DesktopPluginOptions.SettingsAsset)))!;
        settings["Config"]["UseLumo"] = true;
        settings["Config"]["LumoAppID"] = "LUMO-APP";
        _desktop = new DesktopNativePlugin(new DesktopPluginOptions
        {
            DataDir = _root,
            Settings = settings,
            Ads = new DesktopAdOptions { LoadSeconds = 0, VideoSeconds = 0.05, InterSeconds = 0.02, ReloadSeconds = 0 },
        });
        NativeModule.UsePlugin(_desktop);
        AnalytcsModule.Sdk = new NullAnalytics();

        _host = new HeadlessHost();
        _host.World.UnhandledException += e => { lock (_errors) _errors.Add(e); };
        _host.World.RegisterScene(GameScene.SceneName, w => GameScene.Build(w));
    }

    public void Dispose()
    {
        _host.Dispose();
        _desktop.Dispose();
        _server.Dispose();
        DesktopSettings.ResetCommandLine();
        AnalytcsModule.Sdk = null!;
        _state.Dispose();
        Log.Logged -= OnLogged;
        ClientStatics.End();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private List<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    private void OnLogged(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add(level + " " + text);
    }

    private bool Pump(Func<bool> condition, double seconds = 20) => Frames.Pump(_host, condition, seconds);

    [Fact]
    public void The_game_signs_in_reports_its_session_fetches_its_house_ad_and_restarts_into_a_served_patch()
    {
        // an account the player registered earlier, remembered by the game
        var account = _server.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1"), ("appid", "LUMO-APP"));
        string openId = account.Body!["data"]!["open_id"]!.GetValue<string>();
        LumoPassLogin.Username = "Word_Fan_7";
        LumoPassLogin.Password = "Pass=word1";

        _server.WriteData("ads/tiles.png", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-data", "ads", "word-tiles.png")));
        _server.WriteData("ads/ads.json", """{ "ads": [ { "id": 4, "type": 2, "url": "https://example.org/tiles", "picture": "tiles.png" } ] }""");

        // a patch of the main text table for the shipped package
        var texts = JObject.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentRoot, "en", "LumoText.json")))!;
        texts["LumoPass_Login_Title"] = "Sign in (patched)";
        _server.WriteData($"updates/patches/{_versionCode}/1/en/LumoText.json", texts.ToString());
        _server.WriteData($"updates/patches/{_versionCode}/1.txt", "new title");

        _host.World.LoadScene(GameScene.SceneName);
        Assert.True(Pump(() => Lines.Count(l => l.EndsWith("客户端初始化结束", StringComparison.Ordinal)) == 2), "the game did not restart into the patch");
        Assert.True(Pump(() => GameClient.Client.IsInited && !UpdateManager.Ins.IsBusy));

        Assert.Contains(Lines, l => l.Contains("[ClientConfig] services at ", StringComparison.Ordinal));
        // signed in automatically with the remembered account
        Assert.Equal(openId, GameClient.Client.Ins!.Login.LoginData?["openid"].OptString());
        // the patch is installed and its text is what the game shows now
        Assert.Contains(Lines, l => l.Contains("Find patch: new title", StringComparison.Ordinal));
        Assert.Equal(1, UpdateManager.Ins.PatchVersionCode);
        Assert.Equal("Sign in (patched)", LocalizedDict.Ins.Dict["LumoPass_Login_Title"]);
        // the house ad of the catalogue
        Assert.True(Pump(() => GameClient.Client.Ins!.Ads.LumoAdInfo is not null));
        Assert.Equal(4, GameClient.Client.Ins!.Ads.LumoAdInfo!.ID);

        // the server holds the device's session (continued over the restart) and its entries
        string device = GameClient.Client.Ins!.Native.GetDeviceID();
        Assert.True(Pump(() => _server.Rows("SELECT sid FROM gc_sessions WHERE udid = @d", ("d", device)).Count == 1));
        Assert.True(Pump(() => _server.Rows("SELECT type FROM gc_entries WHERE udid = @d AND type = 'open'", ("d", device)).Count == 1));
        var logins = _server.Rows("SELECT uid FROM gc_entries WHERE udid = @d AND type = 'login'", ("d", device));
        Assert.Contains(logins, r => (string)r[0]! == device);
        Assert.Contains(_server.Log.Lines, l => l.Contains($"GET /api/update/patch/{_versionCode}/1.zip 200", StringComparison.Ordinal));
        Assert.Contains(_server.Log.Lines, l => l.Contains("POST /ucenter/user/login_with_username 200", StringComparison.Ordinal));

        Assert.Empty(_errors);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.DoesNotContain(_server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
