/*
 * Checks the game-center bridge as the whole client uses it, against a local test server. The
 * fixture creates a client, which starts the bridge and sets the account; a stepped frame then
 * sends the first report, and the reply's configuration flows back into client.Config. The tests
 * compare the bridge's static state, the client's copy of it and the request that the server
 * received.
 */
using GameClient;
using VPlugin.Data.Json;

namespace WordSearch.Tests.ClientNet;

using Client = GameClient.Client;

/// <summary>The game-center bridge inside the client host: what it reports and how its configuration reaches the client.</summary>
public sealed class GameCenterClientTests : IDisposable
{
    private readonly NetFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_host_starts_the_bridge_and_the_server_configuration_reaches_the_client()
    {
        // Only the bridge's own path gets a real answer, so requests to other services cannot
        // influence the configuration.
        _fx.Server.Handler = r => r.Path == "/api"
            ? ServerReply.Json("{\"P\":{\"hbTime\":0,\"config\":{\"SupportShare\":false,\"share_url\":\"http://share.test/x\",\"AdHideTime\":[[0,6],[0,24]]}}}")
            : new ServerReply { Status = 404 };
        var client = _fx.CreateClient(configure: c => c.VersionCode = 12);
        int changes = 0;
        // The listener is attached after the client has started, so the announcement made at start
        // is not counted and the one change is the server's.
        client.Config.OnChange = () => changes++;

        // At start the (empty) cached configuration was announced, before the account was set:
        // the addresses are known, the feedback page without the account yet.
        string feedback = _fx.Server.BaseURL + "/feedback?appId=" + Defines.V_GAME_CENTER_APPID + "&udid=dev-42&uid=";
        Assert.Equal(_fx.Server.BaseURL + "/api/update/check", client.Config.CheckUpdateURL);
        Assert.Equal(feedback, client.Config.FeedbackURL);
        // The bridge's own address already includes the account, while the client still holds the
        // text it was given before the login.
        Assert.Equal(feedback + "dev-42", VGameCenter.FeedBackURL);
        Assert.True(client.Config.SupportShare);

        _fx.Host.Step();
        Assert.True(_fx.WaitFor(() => changes == 1));

        // Single shows that both entries made at start travel in one report, sent by the first
        // frame.
        var report = JObject.Parse(_fx.Server.To("/api").Single().Form["P"]!)!;
        Assert.Equal(["open", "login"], report["logs"].AsArray().Select(e => e["type"].AsString()));
        Assert.Equal("dev-42", report["logs"][1]["uid"].AsString());
        Assert.Equal("none", report["logs"][1]["name"].AsString());
        Assert.Equal(Defines.V_GAME_CENTER_APPID, report["appId"].AsString());
        Assert.Matches("^[0-9A-F]{32}$", report["appId"].AsString());
        Assert.Equal("dev-42", report["udid"].AsString());
        // The version code 12 set above is reported as "12.0".
        Assert.Equal("12.0", report["pkgVersion"].AsString());
        Assert.Equal("fake", report["info"]["model"].AsString());

        Assert.Equal(feedback + "dev-42", client.Config.FeedbackURL);
        Assert.False(client.Config.SupportShare);
        Assert.Equal("http://share.test/x", client.Config.ShareURL);
        Assert.False(client.Ads.IsLumoAdReady);
        Assert.Equal("http://share.test/x", client.Config.ServerConfig["share_url"].AsString());
    }

    [Fact]
    public void A_valid_play_day_from_the_game_goes_into_the_session_log()
    {
        var client = _fx.CreateClient();
        client.Analytcs.SetValid();
        // New entries are appended, so this one is read from the end, whatever the start left
        // before it.
        Assert.Equal("valid", VGameCenter.logList[^1]["type"].AsString());
        Assert.Equal("dev-42", VGameCenter.logList[^1]["uid"].AsString());
    }

    [Fact]
    public void The_service_addresses_come_from_the_services_address_unless_set()
    {
        // An address that is already set wins over the services address, so both must be cleared
        // before the client is created.
        VGameCenter.Reset();
        LumoAds.Reset();
        DesktopSettings.CommandLineServices = "http://127.0.0.1:9";
        Client client;
        // The client takes the address over while it is being created. The static setting is put
        // back even if that throws, so it cannot leak into later tests.
        try { client = _fx.CreateClient(init: false); }
        finally { DesktopSettings.ResetCommandLine(); }
        Assert.Equal(client.Config.GameCenterBaseURL, VGameCenter.BaseURL);
        Assert.Equal(client.Config.AdsBaseURL, LumoAds.BaseURL);
        Assert.Equal("http://127.0.0.1:9", VGameCenter.BaseURL);
    }
}
