/*
 * Checks how the client host's login module picks between the store plug-in and the Lumo Pass
 * service, following the UseLumo flag of the native configuration. The constructor gives each test
 * its own fixture, whose local server answers the Lumo login path after a delay and any other path
 * with 404. A test then creates a client, acts through client.Login and reads the effect from the
 * recorded plug-in calls, screens and server requests. Completions run only while the fixture
 * drains the main thread, so waiting goes through WaitFor or Settle.
 */
using GameClient;
using VPlugin.Data.Json;

namespace WordSearch.Tests.ClientNet;

using Client = GameClient.Client;

public sealed class LoginModuleTests : IDisposable
{
    private readonly NetFixture _fx = new();

    public LoginModuleTests()
    {
        // The 200 ms delay opens a window in which the sign-in has arrived but the host is still
        // initialising; the waiting test looks inside it.
        _fx.Server.Handler = r => r.Path == LumoPassLogin.LOGIN_PATH
            ? new ServerReply { Body = "{\"code\":0,\"data\":{\"open_id\":\"o-5\",\"token\":\"t-5\"}}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(200) }
            : new ServerReply { Status = 404 };
    }

    public void Dispose() => _fx.Dispose();

    private static JObject Lumo(bool on) => new() { ["UseLumo"] = on, ["LumoAppID"] = "lumo-7" };

    [Fact]
    public void Without_lumo_pass_the_module_completes_at_once_and_keeps_the_store_login()
    {
        var client = Client.Create();
        // Set by hand after Client.Create because CreateClient would replace InitReply with one
        // holding only Config, losing LoginData.
        _fx.Plugin.InitReply = new JObject { ["Config"] = Lumo(false), ["LoginData"] = new JObject { ["uid"] = "store-1" } };
        client.Init(null);
        Assert.True(_fx.WaitFor(() => client.Inited));

        Assert.Equal("{\"uid\":\"store-1\"}", client.Login.LoginData!.ToString());
        Assert.DoesNotContain(_fx.Server.Requests, r => r.Path.StartsWith("/ucenter/", StringComparison.Ordinal));
        Assert.Equal("", LumoPassLogin.AppID);
    }

    [Fact]
    public void With_lumo_pass_the_host_waits_for_the_automatic_login()
    {
        // Both credentials must be stored before Init, since automatic login answers null at once
        // when either is empty.
        LumoPassLogin.Username = "saved_user";
        LumoPassLogin.Password = "saved_pass";
        var client = _fx.CreateClient(Lumo(true), init: false);
        client.Init(null);

        // the sign-in reached the server, its answer is held back: the host is not ready yet
        Assert.True(_fx.WaitFor(() => _fx.Server.To(LumoPassLogin.LOGIN_PATH).Any()));
        Assert.False(client.Inited);
        Assert.True(_fx.WaitFor(() => client.Inited));
        Assert.Equal("lumo-7", LumoPassLogin.AppID);
        Assert.Equal("{\"type\":\"lumo\",\"appid\":\"lumo-7\",\"openid\":\"o-5\",\"token\":\"t-5\"}", client.Login.LoginData!.ToString());
        Assert.Equal("saved_user", _fx.Server.To(LumoPassLogin.LOGIN_PATH).Single().Form["username"]);
    }

    [Fact]
    public void With_lumo_pass_but_no_stored_account_nobody_is_signed_in()
    {
        var client = _fx.CreateClient(Lumo(true));
        Assert.Null(client.Login.LoginData);
        Assert.Empty(_fx.Server.To(LumoPassLogin.LOGIN_PATH));
    }

    [Fact]
    public void Signing_in_goes_to_the_store_or_to_the_lumo_pass_screen()
    {
        var client = _fx.CreateClient(Lumo(false));
        JObject? answer = null;
        client.Login.Login(true, r => answer = r);
        Assert.True(_fx.WaitFor(() => answer is not null));
        var call = _fx.Plugin.Calls.Single(c => c.Method == "login");
        Assert.Equal("{\"autoVisitor\":true}", call.Args[0]);
        Assert.Equal("{\"type\":\"store\",\"uid\":\"s-1\"}", answer!.ToString());

        // The switch happens on the running client without a second Init, so the choice must be
        // made at each Login call.
        client.Config.SetNativeConfig(Lumo(true));
        Action<JObject?> cb = _ => { };
        client.Login.Login(false, cb);
        var screen = Assert.Single(_fx.Screens.PassScreens);
        Assert.Equal("lumo-7", screen.AppID);
        Assert.Same(cb, screen.OnLogin);
        // The one call left is from the first half, which shows the second login bypassed the
        // plug-in.
        Assert.Single(_fx.Plugin.Calls, c => c.Method == "login");
    }

    [Fact]
    public void The_user_centre_and_logout_go_where_the_configuration_says()
    {
        var client = _fx.CreateClient(Lumo(false));
        client.Login.OpenUserCenter();
        client.Login.Logout();
        Assert.Contains("openUserCenter", _fx.Plugin.Methods);
        Assert.Contains("logout", _fx.Plugin.Methods);
        Assert.Empty(_fx.Screens.OpenedURLs);

        client.Config.SetNativeConfig(Lumo(true));
        client.Login.OpenUserCenter();
        Assert.Single(_fx.Plugin.Methods, m => m == "openUserCenter");
        // The page's data is percent-encoded in the address, so it is unescaped before the JSON
        // fragment is looked for.
        Assert.Contains("\"appid\":\"lumo-7\"", Uri.UnescapeDataString(Assert.Single(_fx.Screens.OpenedURLs)));
    }

    [Fact]
    public void A_logout_event_is_received_and_changes_nothing()
    {
        var client = _fx.CreateClient(Lumo(false));
        client.Login.LoginData = new JObject { ["uid"] = "x" };
        _fx.Plugin.Raise(Defines.LogoutEvent, "");
        // Drains the main-thread queue, so work the event put there has run before the check.
        _fx.Settle();
        Assert.Equal("{\"uid\":\"x\"}", client.Login.LoginData.ToString());
    }
}
