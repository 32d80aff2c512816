/*
 * Runs the game's own game-center client against a live server and compares what the game sees
 * with what the server has stored. The constructor prepares the server's configuration and a
 * headless game pointed at its address; a test then starts the client, pumps frames until the
 * asynchronous reports arrive, and checks database rows and web pages. The tests follow sessions
 * from opening to closing, feedback from the player's page to the operator's and back to the red
 * point, and the protection of the web forms by password, token and cookie.
 */
using GameClient;
using VPlugin.Data.Json;

namespace WordSearch.Services.Tests;

/// <summary>The game-center bridge of the game against the real server.</summary>
public sealed class GameCenterTests : IDisposable
{
    private readonly ServerFixture _server = new();
    private readonly ClientWorld _game;

    /// <summary>
    /// The configuration file is written before the game exists, so the client's first report can
    /// already be answered with it. The first test looks for these same three values in the
    /// client's configuration.
    /// </summary>
    public GameCenterTests()
    {
        _server.WriteData("gamecenter.json", """{ "SupportQRCode": true, "SupportShare": false, "share_url": "https://example.org/share" }""");
        _game = new ClientWorld(_server.BaseUrl);
    }

    /// <summary>
    /// The game is ended before its server, so the client does not go on calling an address that
    /// has gone.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Gives the entry types of one session in the order they were stored. It reads the database
    /// afresh at each call, so it can serve as a condition for Pump.
    /// </summary>
    private List<string> Entries(string sid) =>
        _server.Rows("SELECT type FROM gc_entries WHERE sid = @sid ORDER BY id", ("sid", sid)).Select(r => (string)r[0]!).ToList();

    [Fact]
    public void Sessions_sign_ins_heartbeats_and_closes_are_stored_per_device_and_listed_for_the_operator()
    {
        // StartClient returns once the client is initialised, which says nothing about its report
        // having reached the server; hence the wait for "open" before anything else is checked.
        var client = _game.StartClient();
        string first = VGameCenter.SessionID;
        Assert.True(_game.Pump(() => Entries(first).Contains("open")), "the session was not reported");

        // the reply's heartbeat and configuration reach the game
        Assert.True(_game.Pump(() => VGameCenter.hbInterval == 1));
        Assert.True(client.Config.SupportQRCode);
        Assert.False(client.Config.SupportShare);
        Assert.Equal("https://example.org/share", client.Config.ShareURL);

        VGameCenter.SetAccount("uid-1", "Word_Fan");
        VGameCenter.SetTodayValid();
        // The number of heartbeats depends on how long the pumping takes, so the test waits for at
        // least two and leaves them out of the exact sequence below.
        Assert.True(_game.Pump(() => Entries(first).Count(t => t == "alive") >= 2), "no heartbeats were stored");
        // the analytics module signs the device in first ("none"), then the account follows
        Assert.Equal(["open", "login", "login", "valid"], Entries(first).Where(t => t != "alive"));
        Assert.Equal(["device-e2e none", "uid-1 Word_Fan"],
            _server.Rows("SELECT uid, name FROM gc_entries WHERE type = 'login' ORDER BY id").Select(r => r[0] + " " + r[1]));

        // All the entries so far belong to one session row, whose closed_at stays null while the
        // session is open.
        var session = Assert.Single(_server.Rows("SELECT app_id, udid, pkg_type, info, closed_at, heartbeats FROM gc_sessions"));
        Assert.Equal(Defines.V_GAME_CENTER_APPID, session[0]);
        Assert.Equal("device-e2e", session[1]);
        Assert.Contains("\"model\":\"fake\"", (string)session[3]!);
        Assert.Null(session[4]);
        Assert.True(Convert.ToInt64(session[5]) >= 2);
        // entries without the device members are filed under the device of their session
        Assert.All(_server.Rows("SELECT udid FROM gc_entries"), r => Assert.Equal("device-e2e", r[0]));

        // the game stops, and starts again five minutes later: the old session is closed, a new one opened
        long lastAlive = _game.Now;
        // The game's clock stands still unless a test moves it. The old world ends at
        // 1,780,000,000 and the clock moves to 1,780,000,300 only afterwards, so no heartbeat of
        // the first session can bear the later time. The expected closed_at is thus the time of
        // the last heartbeat, not that of the restart.
        _game.Restart();
        _game.Now += 300;
        _game.StartClient();
        string second = VGameCenter.SessionID;
        Assert.NotEqual(first, second);
        Assert.True(_game.Pump(() => Entries(second).Contains("open") && Entries(first).Contains("close")), "the restart was not reported");
        Assert.Equal(lastAlive, Convert.ToInt64(Assert.Single(_server.Rows("SELECT closed_at FROM gc_sessions WHERE sid = @sid", ("sid", first)))[0]));

        var page = _server.Get("/operator");
        Assert.Equal(200, page.Status);
        Assert.Contains("device-e2e", page.Text);
        Assert.Contains(second, page.Text);
        foreach (string type in new[] { "open", "close", "alive" })
            Assert.Contains("<td>" + type + "</td>", page.Text);
    }

    /// <summary>
    /// The password is an option given when a server is built, so this test makes its own server
    /// instead of using the shared one. The post carries no form token and still gets 401, not the
    /// 400 of a refused form, so the password is checked first.
    /// </summary>
    [Fact]
    public void The_operator_page_asks_for_the_operator_password_when_one_is_set()
    {
        using var server = new ServerFixture(o => o.OperatorPassword = "s3cret");
        Assert.Equal(401, server.Get("/operator").Status);
        Assert.Equal(401, server.Get("/operator/feedback").Status);
        Assert.Equal(401, server.Post("/operator/feedback", ("id", "1"), ("answer", "x")).Status);

        // Basic authentication sends user and password as "op:s3cret" in Base64. The request is
        // built by hand because the header has to be set on it.
        using var request = new HttpRequestMessage(HttpMethod.Get, "operator");
        request.Headers.Authorization = new("Basic", Convert.ToBase64String("op:s3cret"u8.ToArray()));
        using var response = server.Http.Send(request);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Contains("No reports yet.", new StreamReader(response.Content.ReadAsStream()).ReadToEnd());
    }

    /// <summary>
    /// The point must stay dark with no message and with a message that has no reply, light up once
    /// a reply is stored, and go dark after the page is fetched.
    /// </summary>
    [Fact]
    public void The_red_point_shows_an_unread_answer_to_feedback_until_the_feedback_page_is_opened()
    {
        var client = _game.StartClient();
        Assert.False(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));

        // the player writes through the page the game opens
        string page = client.Config.FeedbackURL![_server.BaseUrl.Length..];
        Assert.Contains("<form", _server.Get(page).Text);
        var sent = _server.SubmitForm(page, "/feedback", ("appId", Defines.V_GAME_CENTER_APPID), ("udid", "device-e2e"), ("uid", ""), ("message", "Level 12 is <b>hard</b>"));
        Assert.Contains("your message has been sent", sent.Text);
        Assert.Contains("Level 12 is &lt;b&gt;hard&lt;/b&gt;", sent.Text);
        Assert.False(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));

        // an answer arrives; opening the page shows it and clears the point
        _server.Rows("UPDATE feedback SET reply = 'Try the hint button!', replied_at = 1");
        // Fetching the page marks the answer as seen, so the point has to be checked before the
        // Get as well as after it.
        Assert.True(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));
        Assert.Contains("Try the hint button!", _server.Get(page).Text);
        Assert.False(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));
    }

    /// <summary>
    /// Takes the whole way through the two web pages, where the test above writes the reply
    /// straight into the database. The operator's list must pass through "not answered", "answered,
    /// not seen yet" and "answered, seen by the player", and the answer's markup must come out
    /// escaped on the player's page.
    /// </summary>
    [Fact]
    public void The_operators_answer_reaches_the_players_page_and_lights_the_red_point()
    {
        var client = _game.StartClient();
        string page = client.Config.FeedbackURL![_server.BaseUrl.Length..];
        _server.SubmitForm(page, "/feedback", ("appId", Defines.V_GAME_CENTER_APPID), ("udid", "device-e2e"), ("uid", ""), ("message", "Where are the hints?"));
        Assert.Contains("(no answer yet)", _server.Get(page).Text);

        var list = _server.Get("/operator/feedback");
        Assert.Contains("Where are the hints?", list.Text);
        Assert.Contains("not answered", list.Text);
        long id = Convert.ToInt64(Assert.Single(_server.Rows("SELECT id FROM feedback"))[0]);
        var saved = _server.SubmitForm("/operator/feedback", "/operator/feedback", ("id", id.ToString()), ("answer", "The bulb <button>, top right."));
        Assert.Contains($"The answer to message {id} is saved", saved.Text);
        Assert.Contains("answered, not seen yet", saved.Text);

        Assert.True(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));
        Assert.Contains("<td>The bulb &lt;button&gt;, top right.</td>", _server.Get(page).Text);
        Assert.False(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));
        Assert.Contains("answered, seen by the player", _server.Get("/operator/feedback").Text);

        // a changed answer is unread again
        _server.SubmitForm("/operator/feedback", "/operator/feedback", ("id", id.ToString()), ("answer", "Or press H."));
        Assert.True(_game.Await<bool>(cb => VGameCenter.CheckFeedbackRedPoint("", cb)));
        // The form is submitted properly, token included, so the 404 comes from the unknown
        // message id and not from the form check.
        Assert.Equal(404, _server.SubmitForm("/operator/feedback", "/operator/feedback", ("id", "999"), ("answer", "x")).Status);
    }

    /// <summary>
    /// Apart from the token the fields are complete, so a refusal cannot be put down to a missing
    /// field. In the last row "Pass%3Dword1" decodes to "Pass=word1", the password the test
    /// registers, so the reset names the right old password.
    /// </summary>
    public static TheoryData<string, string> Forms => new()
    {
        // page with the form, the form's fields
        { "/feedback?appId=A&udid=dev", "appId=A&udid=dev&uid=&message=forged" },
        { "/operator/feedback", "id=1&answer=forged" },
        { "/ucenter/user/reset_password.html", "username=Word_Fan_7&password=Pass%3Dword1&new_password=Forged%3D1&new_password_again=Forged%3D1" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_form_without_its_token_and_cookie_is_refused_and_changes_nothing(string page, string fields)
    {
        // Sets up what a forged post could alter: an account with a known password and one message
        // without an answer.
        _server.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1"));
        _server.SubmitForm("/feedback?appId=A&udid=dev", "/feedback", ("appId", "A"), ("udid", "dev"), ("uid", ""), ("message", "hello"));
        // The query belongs only to fetching the form: "/feedback?appId=A&udid=dev" is posted to
        // "/feedback".
        string path = page.Split('?')[0];

        // no token at all, as another site's form would post it
        var bare = _server.PostRaw(path, System.Text.Encoding.UTF8.GetBytes(fields), "application/x-www-form-urlencoded");
        Assert.Equal(400, bare.Status);
        Assert.Contains("This form has expired or did not come from this server.", bare.Text);
        // the page's token without the cookie it belongs to
        string token = ServerFixture.FormToken(_server.Get(page).Text);
        // A separate HttpClient has its own cookie store, so it sends a genuine token without the
        // cookie that came with it. The token is escaped because it travels inside a form body.
        using var stranger = new HttpClient { BaseAddress = new Uri(_server.BaseUrl + "/") };
        using var forged = stranger.Send(new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new StringContent(fields + "&__csrf=" + Uri.EscapeDataString(token), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        });
        Assert.Equal(400, (int)forged.StatusCode);

        // Covers the three forms at once: no second message, no reply on the first, and the old
        // password still signs in with code 0.
        Assert.Equal(["hello"], _server.Rows("SELECT message FROM feedback").Select(r => (string)r[0]!));
        Assert.Null(_server.Rows("SELECT reply FROM feedback")[0][0]);
        Assert.Equal(0, _server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1")).Body!["code"]!.GetValue<int>());
    }
}
