/*
 * Exercises the static LumoPassLogin service against the fixture's local HTTP server: posted
 * fields, stored credentials, failure tips, log lines and page addresses. The constructor installs
 * a successful reply, and a test that needs another one replaces Server.Handler before sending.
 * Most tests call NewClient first, because the service works with the client's configuration, and
 * then send through Answer, which drains the main thread until the callback has run. The service
 * keeps its app ID, token and addresses in static state, so the fixture resets that state for each
 * test and again on Restart.
 */
using Game;
using GameClient;
using VPlugin.Data.Json;
using VPlugin.Localization;
using WordSearch.Engine;

namespace WordSearch.Tests.ClientNet;

using Client = GameClient.Client;

public sealed class LumoPassLoginTests : IDisposable
{
    /// <summary>
    /// The account here differs from the names and passwords the tests type, so a check can tell
    /// whether the service kept the reply's credentials or the typed ones.
    /// </summary>
    private const string SignedIn = "{\"code\":0,\"data\":{\"username\":\"visitor_81\",\"password\":\"Pw-secret-81\",\"open_id\":\"open-81\",\"token\":\"tok-secret-81\"}}";

    private readonly NetFixture _fx = new();

    public LumoPassLoginTests()
    {
        _fx.Server.Handler = _ => ServerReply.Json(SignedIn);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The configure callback runs before Init, so both switches are already in place while the
    /// host initialises.
    /// </summary>
    private Client NewClient(bool log = false, bool tv = false) => _fx.CreateClient(configure: c =>
    {
        c.Log = log;
        c.TVMode = tv;
    });

    /// <summary>Runs a request and waits for its one answer.</summary>
    private JObject? Answer(Action<Action<JObject?>> request)
    {
        // Counts calls instead of testing the result for null, because null is the normal answer
        // to a failed request. Settling afterwards gives a wrongly repeated callback time to
        // arrive before the count is compared with 1.
        int calls = 0;
        JObject? result = null;
        request(r => { calls++; result = r; });
        Assert.True(_fx.WaitFor(() => calls > 0), "no answer");
        _fx.Settle();
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>
    /// The server is shared by the services, so the path prefix separates account requests from
    /// other traffic.
    /// </summary>
    private List<ReceivedRequest> AccountRequests() => _fx.Server.Requests.Where(r => r.Path.StartsWith("/ucenter/", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Each row holds the call to make, its path, the posted field names in order, and whether the
    /// wait screen appears. Only the plain login goes without that screen.
    /// </summary>
    public static TheoryData<string, string, string[], bool> Requests => new()
    {
        { "quick", LumoPassLogin.QUICK_LOGIN_PATH, ["appid", "device", "version"], true },
        { "login", LumoPassLogin.LOGIN_PATH, ["username", "pwd", "appid", "device", "version"], false },
        { "register", LumoPassLogin.REGISTER_PATH, ["username", "pwd", "appid", "device", "version"], true },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_posts_its_fields_and_signs_in(string kind, string path, string[] fields, bool waitShown)
    {
        NewClient();
        // NewClient passes an empty native configuration, so the app ID has to be set here to have
        // a value to look for.
        LumoPassLogin.SetAppID("lumo-app");
        var result = Answer(cb =>
        {
            switch (kind)
            {
                case "quick": LumoPassLogin.QuickLogin(cb); break;
                // The plus sign tests the form encoding: sent unescaped, it would be read back as
                // a space.
                case "login": LumoPassLogin.Login("player_1", "p4ss+word", cb); break;
                default: LumoPassLogin.Register("player_1", "p4ss+word", cb); break;
            }
        });

        var request = Assert.Single(AccountRequests());
        Assert.Equal(path, request.Path);
        Assert.Equal(fields, request.FieldNames);
        Assert.Equal("lumo-app", request.Form["appid"]);
        Assert.Equal("dev-42", request.Form["device"]);
        Assert.Equal("1000000", request.Form["version"]);
        if (kind != "quick")
        {
            Assert.Equal("player_1", request.Form["username"]);
            Assert.Equal("p4ss+word", request.Form["pwd"]);
        }
        Assert.Equal(waitShown, _fx.Screens.Calls.Contains("wait"));

        Assert.Equal("{\"type\":\"lumo\",\"appid\":\"lumo-app\",\"openid\":\"open-81\",\"token\":\"tok-secret-81\"}", result!.ToString());
        Assert.Equal("open-81", LumoPassLogin.OpenID);
        Assert.Equal("tok-secret-81", LumoPassLogin.Token);
        // The reply's account replaces the typed player_1, which is what lets a quick login, where
        // nothing is typed, be repeated later.
        Assert.Equal("visitor_81", LumoPassLogin.Username);
        Assert.Equal("Pw-secret-81", LumoPassLogin.Password);
        Assert.Empty(_fx.Screens.Tips);
    }

    [Fact]
    public void Stored_credentials_are_encrypted_and_the_next_start_signs_in_with_them()
    {
        NewClient();
        Answer(LumoPassLogin.QuickLogin);

        // Only the encrypted store holds them: neither key nor value appears in plain text.
        string stored = Prefs.GetString(PlayerPrefsAES.StoredKey(LumoPassLogin.LUMOPASS_PASSWORD), "");
        // Proves that an entry exists under the derived key; otherwise the next check would pass
        // on a missing value.
        Assert.NotEqual("", stored);
        Assert.DoesNotContain("Pw-secret-81", stored);
        Assert.Equal("", Prefs.GetString(LumoPassLogin.LUMOPASS_PASSWORD, ""));
        // The pattern also takes in side files whose names begin with prefs.db, where a database
        // may leave recent writes.
        foreach (string file in Directory.GetFiles(_fx.Data.Root, "prefs.db*"))
            Assert.DoesNotContain("Pw-secret-81", File.ReadAllText(file));

        // Restart clears the static state but keeps the data folder, so only what was saved to
        // disk can serve the next sign-in.
        _fx.Restart();
        Assert.Equal("", LumoPassLogin.Token);
        NewClient();
        var result = Answer(LumoPassLogin.AutoLogin);

        // The server outlives the restart and still lists the earlier quick login, so the last
        // request is the one to inspect.
        var login = AccountRequests()[^1];
        Assert.Equal(LumoPassLogin.LOGIN_PATH, login.Path);
        Assert.Equal("visitor_81", login.Form["username"]);
        Assert.Equal("Pw-secret-81", login.Form["pwd"]);
        Assert.Equal("tok-secret-81", result!["token"].AsString());
    }

    [Theory]
    [InlineData("user", "")]
    [InlineData("", "pass")]
    [InlineData("", "")]
    public void Automatic_login_without_both_credentials_answers_null_at_once(string user, string pass)
    {
        NewClient();
        LumoPassLogin.Username = user;
        LumoPassLogin.Password = pass;
        bool called = false;
        // Starts as an object so that the null check proves the callback delivered null. There is
        // no wait before the checks, so the answer must come inside the AutoLogin call itself.
        JObject? result = new();
        LumoPassLogin.AutoLogin(r => { called = true; result = r; });

        Assert.True(called);
        Assert.Null(result);
        _fx.Settle();
        Assert.Empty(AccountRequests());
    }

    [Fact]
    public void A_success_without_data_signs_in_empty_and_keeps_the_stored_credentials()
    {
        NewClient();
        LumoPassLogin.Username = "kept_user";
        LumoPassLogin.Password = "kept_pass";
        _fx.Server.Handler = _ => ServerReply.Json("{\"code\":0}");

        var result = Answer(cb => LumoPassLogin.Login("kept_user", "kept_pass", cb));

        // Fields the reply lacks become empty strings rather than nulls, and the answer is still
        // an object, so callers see a sign-in and not a failure. The app ID is empty because this
        // test sets none.
        Assert.Equal("{\"type\":\"lumo\",\"appid\":\"\",\"openid\":\"\",\"token\":\"\"}", result!.ToString());
        // Missing credentials in a reply must not wipe the saved pair, which AutoLogin needs at
        // the next start.
        Assert.Equal("kept_user", LumoPassLogin.Username);
        Assert.Equal("kept_pass", LumoPassLogin.Password);
    }

    /// <summary>
    /// The last column is either the tip's literal text or a marker, "network" or "service", for a
    /// localised message. A reply that arrives but is refused or unreadable counts as a service
    /// error, unless it brings its own message. A 500 status, a dropped connection or a time-out
    /// counts as a network error.
    /// </summary>
    public static TheoryData<string, ServerReply, string> Failures => new()
    {
        { "refused with a message", ServerReply.Json("{\"code\":1,\"msg\":\"wrong password\"}"), "wrong password" },
        { "refused without a message", ServerReply.Json("{\"code\":3}"), "service" },
        { "no code", ServerReply.Json("{\"data\":{\"token\":\"x\"}}"), "service" },
        { "not JSON", ServerReply.Text("<html>gateway</html>"), "service" },
        { "JSON array", ServerReply.Json("[0]"), "service" },
        { "server error", ServerReply.Status500(), "network" },
        { "broken connection", ServerReply.Dropped, "network" },
        { "time-out", new ServerReply { Body = "{\"code\":0}"u8.ToArray(), Delay = TimeSpan.FromSeconds(3) }, "network" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_answers_null_shows_why_and_changes_nothing(string name, ServerReply reply, string shown)
    {
        NewClient();
        Answer(LumoPassLogin.QuickLogin);   // signed in as visitor_81
        // Lowered only after the first sign-in, which keeps the usual limit. The time-out row
        // answers after 3 seconds with a success code, so only this half-second limit can make it
        // fail.
        LumoPassLogin.TimeoutSeconds = 0.5f;
        _fx.Server.Handler = _ => reply;

        // Uses a different account from the one signed in, so any value overwritten by the failure
        // would show in the checks below.
        var result = Answer(cb => LumoPassLogin.Login("other_user", "other_pass", cb));

        Assert.True(result is null, name);
        string expected = shown switch
        {
            "network" => LocalizedUtil.T(LumoPassLogin.NETWORK_ERROR_KEY),
            "service" => LocalizedUtil.T(LumoPassLogin.SERVICE_ERROR_KEY),
            _ => shown,
        };
        // Compares the whole list: exactly one tip, and none from the successful quick login
        // before it.
        Assert.Equal([expected], _fx.Screens.Tips);
        Assert.Equal("open-81", LumoPassLogin.OpenID);
        Assert.Equal("tok-secret-81", LumoPassLogin.Token);
        Assert.Equal("visitor_81", LumoPassLogin.Username);
        Assert.Equal("Pw-secret-81", LumoPassLogin.Password);
    }

    [Fact]
    public void Two_requests_in_flight_each_get_their_own_answer()
    {
        NewClient();
        // The first request is held for 300 ms so that the second answer can overtake it. If the
        // requests shared one callback or result, the open IDs would end up swapped or lost.
        _fx.Server.Handler = r => r.Form["username"] == "slow_user"
            ? new ServerReply { Body = "{\"code\":0,\"data\":{\"open_id\":\"slow\"}}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(300) }
            : ServerReply.Json("{\"code\":0,\"data\":{\"open_id\":\"fast\"}}");
        JObject? slow = null, fast = null;
        LumoPassLogin.Login("slow_user", "x", r => slow = r);
        LumoPassLogin.Login("fast_user", "x", r => fast = r);
        Assert.True(_fx.WaitFor(() => slow is not null && fast is not null));
        Assert.Equal("slow", slow!["openid"].AsString());
        Assert.Equal("fast", fast!["openid"].AsString());
    }

    [Fact]
    public void With_logging_on_the_lines_name_the_requests_but_never_a_password_or_token()
    {
        NewClient(log: true);
        LumoPassLogin.SetAppID("lumo-app");
        // Secrets sit at several depths, inside an array and under keys of mixed case, so blanking
        // only the top-level token and password would not be enough.
        _fx.Server.Handler = _ => ServerReply.Json(
            "{\"code\":0,\"data\":{\"username\":\"visitor_81\",\"password\":\"Pw-secret-81\",\"open_id\":\"open-81\",\"token\":\"tok-secret-81\",\"extra\":{\"token\":\"tok-nested\"},"
            + "\"access_token\":\"acc-secret\",\"session\":{\"Refresh_Token\":\"ref-secret\",\"list\":[{\"userPwd\":\"pwd-secret\",\"client_secret\":\"cli-secret\"}]}}}");
        Answer(cb => LumoPassLogin.Register("player_1", "Typed-secret-1", cb));
        Answer(cb => LumoPassLogin.Login("player_1", "Typed-secret-1", cb));
        Answer(LumoPassLogin.QuickLogin);
        // This body is not JSON, so no field can be blanked in it; its text must stay out of the
        // log as a whole.
        _fx.Server.Handler = _ => ServerReply.Text("token=tok-raw-secret");
        Answer(LumoPassLogin.QuickLogin);
        _fx.Server.Handler = _ => ServerReply.Dropped;
        Answer(LumoPassLogin.QuickLogin);
        // The failed requests leave the earlier token in place, so the address built here carries
        // it and its log line must hide it.
        LumoPassLogin.OpenUserCenter();

        var lines = _fx.LogLines;
        Assert.Contains("[LumoPass] Register: AppID=lumo-app Device=dev-42 Version=1000000 Username=player_1", lines);
        Assert.Contains("[LumoPass] Login: AppID=lumo-app Device=dev-42 Version=1000000 Username=player_1", lines);
        Assert.Contains("[LumoPass] QuickLogin: AppID=lumo-app Device=dev-42 Version=1000000", lines);
        Assert.Contains(lines, l => l.StartsWith("[LumoPass] OnLogin: {\"code\":0", StringComparison.Ordinal) && l.Contains("\"open_id\":\"open-81\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[LumoPass] RequestCallback: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[LumoPass] OpenUserCenter: Url=" + _fx.Server.BaseURL + "/user/my.html?data=", StringComparison.Ordinal));
        // Secret values are emptied while keys and nesting remain, which keeps the logged reply
        // readable.
        Assert.Contains(lines, l => l.Contains("\"session\":{\"Refresh_Token\":\"\",\"list\":[{\"userPwd\":\"\",\"client_secret\":\"\"}]}", StringComparison.Ordinal));
        foreach (string secret in new[] { "Pw-secret-81", "Typed-secret-1", "tok-secret-81", "tok-nested", "tok-raw-secret", "acc-secret", "ref-secret", "pwd-secret", "cli-secret" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void With_logging_off_nothing_is_logged()
    {
        NewClient(log: false);
        Answer(LumoPassLogin.QuickLogin);
        // Together with the success before and the user centre after, the dropped connection
        // covers the paths that write log lines when logging is on.
        _fx.Server.Handler = _ => ServerReply.Dropped;
        Answer(cb => LumoPassLogin.Login("a_user", "a_pass", cb));
        LumoPassLogin.OpenUserCenter();
        Assert.DoesNotContain(_fx.LogLines, l => l.StartsWith("[LumoPass]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_user_centre_opens_in_the_browser_or_as_a_QR_code_on_a_television(bool tv)
    {
        NewClient(tv: tv);
        LumoPassLogin.SetAppID("lumo-app");
        Answer(LumoPassLogin.QuickLogin);

        LumoPassLogin.OpenUserCenter();

        var shown = tv ? _fx.Screens.QRCodes : _fx.Screens.OpenedURLs;
        Assert.Empty(tv ? _fx.Screens.OpenedURLs : _fx.Screens.QRCodes);
        var url = new Uri(Assert.Single(shown));
        Assert.Equal(_fx.Server.BaseURL + "/user/my.html", url.GetLeftPart(UriPartial.Path));
        // ParseQueryString undoes the percent-encoding, so the parameter can be parsed as JSON
        // directly.
        var data = JObject.Parse(System.Web.HttpUtility.ParseQueryString(url.Query)["data"]!)!;
        // The exact text also fixes the field order and requires redirect to be a JSON boolean,
        // not a string.
        Assert.Equal("{\"appid\":\"lumo-app\",\"device\":\"dev-42\",\"openid\":\"open-81\",\"token\":\"tok-secret-81\",\"username\":\"visitor_81\",\"redirect\":false}",
            data.ToString());
    }

    [Fact]
    public void A_user_centre_page_that_is_not_a_web_address_is_not_opened()
    {
        NewClient();
        LumoPassLogin.UserCenterURL = "file:///home/user/page.html";
        LumoPassLogin.OpenUserCenter();
        Assert.Empty(_fx.Screens.OpenedURLs);
        // NewClient leaves logging off here, so this refusal must be written regardless of the Log
        // switch.
        Assert.Contains(_fx.LogLines, l => l.StartsWith("[LumoPass] OpenUserCenter: the user-centre page", StringComparison.Ordinal));
    }

    [Fact]
    public void The_page_addresses_follow_the_base_address()
    {
        // No client is needed: once a base address is set, the pages are built from it alone. The
        // user centre lies outside the /ucenter/ path of the other two.
        LumoPassLogin.BaseURL = "https://pass.example.com";
        Assert.Equal("https://pass.example.com/ucenter/user/reset_password.html", LumoPassLogin.FindPassword());
        Assert.Equal("https://pass.example.com/ucenter/user/license.html", LumoPassLogin.UserAgreement());
        Assert.Equal("https://pass.example.com/user/my.html", LumoPassLogin.UserCenterURL);
    }

    [Fact]
    public void The_base_address_comes_from_the_configuration_unless_set()
    {
        // Drops the test server's address set by the fixture, which would otherwise take
        // precedence over the configuration.
        LumoPassLogin.Reset();
        var client = NewClient();
        // Changed after initialisation, so the address must be read when a page is requested, not
        // remembered from Init.
        client.Config.LumoPassBaseURL = "http://pass.config.test";
        Assert.Equal("http://pass.config.test/ucenter/user/license.html", LumoPassLogin.UserAgreement());
    }
}
