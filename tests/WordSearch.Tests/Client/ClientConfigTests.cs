/*
 * Exercises how ClientConfig is filled from the packaged file (Load), the plug-in's reply
 * (SetNativeConfig) and the server's data (OnConfigInited), and which members each source may
 * change. xUnit builds a new instance for each case, so every case gets its own ClientFixture and
 * temporary folder. Tests that need other packaged content call UseOwnContent before Load, because
 * it switches the content root and drops the cached resources and key. Static settings that a test
 * changes on the command line or in VGameCenter are put back in finally blocks.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.Client;

using GameClient;

public sealed class ClientConfigTests : IDisposable
{
    private readonly ClientFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_shipped_packaged_file_is_decrypted_and_applied()
    {
        var config = ClientConfig.Load();

        Assert.Equal(("1.0.0", 1), (config.Version, config.VersionCode));
        Assert.Equal((false, false, false), (config.TVMode, config.Log, config.ShowFPS));
        // The shipped file names no service: a fresh game contacts nothing.
        Assert.Equal(("", "", ""), (config.AdsBaseURL, config.LumoPassBaseURL, config.GameCenterBaseURL));
        // Comparing the serialized text pins the member set and its order: the version and the
        // service addresses are loaded but must not appear in ToJson.
        Assert.Equal("{\"TVMode\":false,\"Log\":false,\"ShowFPS\":false}", config.ToJson().ToString());
    }

    /// <summary>
    /// The rows fix precedence and clean-up: the command line beats the stored value, a trailing
    /// slash is dropped, and another scheme or a query string gives an empty address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/", null, "http://127.0.0.1:8080")]
    [InlineData(null, "https://games.example.com/ws", "https://games.example.com/ws")]
    [InlineData("http://cli.example.com", "http://stored.example.com", "http://cli.example.com")]
    [InlineData(null, "ftp://stored.example.com", "")]
    [InlineData(null, "http://stored.example.com/?a=1", "")]
    [InlineData(null, "", "")]
    public void The_services_address_points_every_service_at_one_base(string? commandLine, string? stored, string expected)
    {
        // A null row leaves the stored value untouched, while the last row really stores an empty
        // string. Both values must be in place before Load, which reads them.
        if (stored != null) DesktopSettings.StoredServices = stored;
        DesktopSettings.CommandLineServices = commandLine;
        try
        {
            var config = ClientConfig.Load();
            Assert.Equal((expected, expected, expected), (config.AdsBaseURL, config.LumoPassBaseURL, config.GameCenterBaseURL));
        }
        finally
        {
            // The command-line address is static, so it is cleared even when an assertion throws.
            DesktopSettings.ResetCommandLine();
        }
    }

    [Fact]
    public void A_packaged_file_of_its_own_sets_the_file_members_and_the_service_addresses()
    {
        // Three members are there to be altered or refused: the ads address loses its trailing
        // slash, the javascript: address is rejected, and TypeName is not taken from this file, so
        // it keeps its default "test".
        _f.UseOwnContent("""
            {"Version": "2.5.1", "VersionCode": 25, "TVMode": true, "Log": true, "ShowFPS": true,
             "AdsBaseURL": "https://ads.example.com/", "LumoPassBaseURL": "https://pass.example.com/base",
             "GameCenterBaseURL": "javascript:alert(1)", "TypeName": "ignored"}
            """);

        var config = ClientConfig.Load();

        Assert.Equal(("2.5.1", 25), (config.Version, config.VersionCode));
        Assert.Equal((true, true, true), (config.TVMode, config.Log, config.ShowFPS));
        Assert.Equal("https://ads.example.com", config.AdsBaseURL);
        Assert.Equal("https://pass.example.com/base", config.LumoPassBaseURL);
        // An address that is not http(s) switches the service off rather than being used.
        Assert.Equal("", config.GameCenterBaseURL);
        Assert.Contains(_f.LogText, l => l.Contains("GameCenterBaseURL is not an http(s) address"));
        Assert.Equal("test", config.TypeName);
    }

    /// <summary>
    /// Here reported means that an Error line tagged [ClientConfig] is expected. The two malformed
    /// texts give the defaults without one; only the missing file gives one.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", false)]
    [InlineData("not json", false)]
    [InlineData(null, true)]
    public void A_file_that_is_not_an_object_or_is_missing_gives_the_defaults(string? plain, bool reported)
    {
        // With null, UseOwnContent sets up the folder and the key but writes no Config.json, which
        // makes the missing-file case.
        _f.UseOwnContent(plain);

        var config = ClientConfig.Load();

        Assert.Equal(("", 0, false, false, false), (config.Version, config.VersionCode, config.TVMode, config.Log, config.ShowFPS));
        Assert.Equal("", config.AdsBaseURL);
        Assert.Equal(reported, _f.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("[ClientConfig]")));
    }

    [Fact]
    public void A_file_that_does_not_decrypt_is_reported_and_gives_the_defaults()
    {
        _f.UseOwnContent(null);
        // Written directly, bypassing PackagedConfig.Encrypt. The text is valid Base64 for 16
        // bytes, a whole number of 8-byte DES blocks, so neither the encoding nor the length is
        // what is wrong with it.
        _f.WriteContent("StreamingAssets/Config.json", Convert.ToBase64String(new byte[16]));

        var config = ClientConfig.Load();

        Assert.Equal("", config.Version);
        Assert.Contains(_f.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("DESKey"));
    }

    /// <summary>
    /// In the last row "yes" and 1 are not JSON booleans, so both flags stay false: values are not
    /// coerced.
    /// </summary>
    public static TheoryData<string?, string, bool, bool, string> NativeCases => new()
    {
        // native configuration, TypeName, UseLumo, SupportQuit, LumoAppID
        { null, "test", false, false, "" },
        { "{}", "test", false, false, "" },
        { """{"TypeName": "google", "UseLumo": true, "SupportQuit": true, "LumoAppID": "app-7", "CanAutoLogin": true}""", "google", true, true, "app-7" },
        { """{"UseLumo": "yes", "SupportQuit": 1}""", "test", false, false, "" },
    };

    [Theory]
    [MemberData(nameof(NativeCases))]
    public void The_native_configuration_sets_its_members_and_keeps_TypeName_when_absent(string? native, string typeName, bool useLumo, bool supportQuit, string lumoAppId)
    {
        // CanAutoLogin starts as true, against the usual false, so that a reset can be told from a
        // value left alone.
        var config = new ClientConfig { CanAutoLogin = true };
        var json = native is null ? null : JObject.Parse(native);

        config.SetNativeConfig(json);

        Assert.Equal((typeName, useLumo, supportQuit, lumoAppId), (config.TypeName, config.UseLumo, config.SupportQuit, config.LumoAppID));
        // A null configuration leaves the flag true, "{}" resets it to false, and the third row
        // sets it to true; so the flag survives only for null or when it is named.
        Assert.Equal(native is null || native.Contains("CanAutoLogin"), config.CanAutoLogin);
        // A configuration that was given must be kept as the same instance, not as a copy.
        Assert.Same(json ?? config.NativeConfig, config.NativeConfig);
    }

    [Fact]
    public void Server_configurations_keep_absent_flags_but_reset_the_share_link_and_the_ad_schedule()
    {
        var config = new ClientConfig();
        int changes = 0;
        config.OnChange = () => changes++;

        var first = JObject.Parse("""
            {"SupportShare": false, "SupportLeaderboard": true, "SupportFeedback": false,
             "share_url": "https://share.example.com/x", "AdHideTime": [[1, 5], [9, 18]], "enableShare": true}
            """)!;
        config.OnConfigInited(first);
        Assert.Equal((false, true, false), (config.SupportShare, config.SupportLeaderboard, config.SupportFeedback));
        Assert.Equal("https://share.example.com/x", config.ShareURL);
        Assert.Equal("[[1,5],[9,18]]", config.AdHideTime?.ToString());
        Assert.Same(first, config.ServerConfig);

        // Leaves out the three flags of the first configuration, which must keep their values, and
        // share_url, which must become empty. AdHideTime is an object instead of an array, so the
        // schedule becomes null.
        var second = JObject.Parse("""{"SupportCDKey": true, "AdHideTime": {"from": 1}}""")!;
        config.OnConfigInited(second);
        Assert.Equal((false, true, false, true), (config.SupportShare, config.SupportLeaderboard, config.SupportFeedback, config.SupportCDKey));
        // Neither configuration names these two, so they still show their defaults.
        Assert.Equal((true, false), (config.SupportUserCenter, config.SupportQRCode));
        Assert.Equal("", config.ShareURL);
        Assert.Null(config.AdHideTime);
        Assert.Same(second, config.ServerConfig);

        // Null keeps the previous ServerConfig but still raises OnChange, which brings the count
        // to three.
        config.OnConfigInited(null);
        Assert.Same(second, config.ServerConfig);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void A_configuration_hears_each_server_configuration_once_and_nothing_after_it_is_detached()
    {
        // The handler is static and shared, so it is saved and emptied first; the calls below then
        // reach this test's configuration alone.
        var saved = VGameCenter.OnConfigInited;
        try
        {
            VGameCenter.OnConfigInited = null;
            var config = new ClientConfig();
            int changes = 0;
            config.OnChange = () => changes++;
            var data = JObject.Parse("{}")!;
            config.Set(data);
            // Delegates are multicast, so subscribing again without removing the first handler
            // would make the count below 2 instead of 1.
            config.Set(data); // a second load of the packaged file

            VGameCenter.OnConfigInited?.Invoke(JObject.Parse("{}")!);
            Assert.Equal(1, changes);

            config.Detach(); // its host was destroyed (a restart)
            VGameCenter.OnConfigInited?.Invoke(JObject.Parse("{}")!);
            Assert.Equal(1, changes);
        }
        finally
        {
            VGameCenter.OnConfigInited = saved;
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("ftp://127.0.0.1", false)]
    public void The_desktop_plug_in_turns_accounts_on_exactly_when_a_services_address_is_set(string? services, bool accounts)
    {
        // The fixture has already built the plug-in, so this works only because the address is
        // read later, while the host initialises.
        DesktopSettings.CommandLineServices = services;
        try
        {
            var client = _f.CreateAndInit();
            Assert.Equal(accounts, client.Config.UseLumo);
            Assert.Equal(accounts ? DesktopNativePlugin.LumoAppId : "", client.Config.LumoAppID);
        }
        finally
        {
            DesktopSettings.ResetCommandLine();
        }
    }

    [Fact]
    public void The_host_applies_the_native_configuration_of_the_plug_in()
    {
        // Replaces the whole Config object of the shipped settings, so SupportQuit, which those
        // settings turn on, falls back to false.
        _f.Options.Settings["Config"] = JObject.Parse("""{"TypeName": "desk-test", "SupportReview": true, "IsRazuravu": true}""");

        var client = _f.CreateAndInit();

        Assert.Equal("desk-test", client.Config.TypeName);
        Assert.True(client.Config.SupportReview);
        Assert.True(client.Config.IsRazuravu);
        Assert.False(client.Config.SupportQuit);
        Assert.Equal("desk-test", client.Config.NativeConfig["TypeName"].OptString());
    }

    [Fact]
    public void A_native_reply_without_Config_gives_an_empty_native_configuration()
    {
        // Without an inner plug-in each call just returns null, so nothing answers "init" until
        // the test does so itself.
        var bare = new RecordingPlugin();
        NativeModule.UsePlugin(bare);
        var client = Client.Create();
        client.Init(null);

        // The first argument of "init" is the callback id; the reply must carry it to reach the
        // waiting completion.
        var id = (int)bare.LastArgs("init")[0]!;
        bare.Delegate!.OnCallback(id, "not an object");
        // The reply is handled on the main thread during a frame, and one frame is enough to
        // finish the whole chain.
        _f.Host.Step();

        Assert.True(client.Inited);
        Assert.Equal("test", client.Config.TypeName);
        Assert.Equal(0, client.Config.NativeConfig.Count);
    }
}
