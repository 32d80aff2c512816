/*
 * Sends malformed, out-of-range, oversized and misaddressed requests to a running server and
 * checks how it refuses them. A row of the case table supplies a raw body and the expected
 * refusal; the theory sends it, compares the reply's HTTP status, envelope code and message, then
 * makes one good request to the same server to show that it survived. Separate tests cover the
 * body size limit and the wrong HTTP method, and share the same reply check.
 */
using System.Text;

namespace WordSearch.Services.Tests;

/// <summary>Requests the game never sends well: each gets the envelope's error form, and the server goes on.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a row gets its own server
    /// and cannot be upset by what an earlier row sent.
    /// </summary>
    private readonly ServerFixture _server = new();

    /// <summary>
    /// Puts one advertisement, id 3, into the server's data before any request. The row with
    /// adv_id=99 therefore names an id that is not there, while the picture named in the JSON
    /// exists beside it.
    /// </summary>
    public BadInputTests()
    {
        _server.WriteData("ads/pic.png", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "sample-data", "ads", "word-tiles.png")));
        _server.WriteData("ads/ads.json", """{ "ads": [ { "id": 3, "type": 1, "url": "https://example.org", "picture": "pic.png" } ] }""");
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The first row of the table posts another content type and is refused as "not a form", so a
    /// row aimed at a later check has to carry this one to get that far.
    /// </summary>
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// Most refusals travel with HTTP 200 and carry their error only in the envelope code; the last
    /// two rows have a real 404. The rows also pin the order of the checks: with the same made-up
    /// openid and token, score 601 gets 400 for its range but score 7 gets 401, so the score is
    /// checked before the session. An empty value, as in "username=", counts as missing, and the
    /// broken escape "%ZZbad" gets through form parsing to fail the user name rule.
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Cases => new()
    {
        // path, body, content type, HTTP status, envelope code, start of the message
        { "/ucenter/user/login_with_username", "{\"username\":\"a\"}", "application/json", 200, 400, "the body is not a form" },
        { "/ucenter/user/login_with_username", "username=Word_Fan_7", Form, 200, 400, "the field \"pwd\" is missing" },
        { "/ucenter/user/login_with_username", "username=a&username=b&pwd=x", Form, 200, 400, "the field \"username\" is given more than once" },
        { "/ucenter/user/login_with_visitor", "appid=A", Form, 200, 400, "the field \"device\" is missing" },
        { "/ucenter/user/login_with_visitor", "appid=A&device=" + new string('d', 300), Form, 200, 400, "the field \"device\" is not a valid identifier" },
        { "/ucenter/user/register_with_username", "username=&pwd=x", Form, 200, 400, "the field \"username\" is missing" },
        { "/ucenter/user/register_with_username", "username=%ZZbad&pwd=x", Form, 200, 400, "The user name must be" },
        { "/api/Adv/get_adv", "app_id=A", Form, 200, 400, "the field \"udid\" is missing" },
        { "/api/Adv/get_adv_reward", "app_id=A&udid=u&adv_id=three", Form, 200, 400, "the field \"adv_id\" is not a whole number" },
        { "/api/Adv/get_adv_reward", "app_id=A&udid=u&adv_id=99", Form, 200, 404, "There is no advertisement 99." },
        { "/api/Adv/get_adv_reward", "app_id=A&udid=u", Form, 200, 400, "the field \"adv_id\" is missing" },
        { "/api/leaderboard/report", "board=MaxLevel&score=601&openid=o&token=t", Form, 200, 400, "a score on \"MaxLevel\" is 1 to 600" },
        { "/api/leaderboard/report", "board=MaxLevel&score=0&openid=o&token=t", Form, 200, 400, "a score on \"MaxLevel\" is 1 to 600" },
        { "/api/leaderboard/report", "board=MaxLevel&score=ten&openid=o&token=t", Form, 200, 400, "\"score\" is not a whole number" },
        { "/api/leaderboard/report", "board=Best&score=3&openid=o&token=t", Form, 200, 400, "there is no leaderboard \"Best\"" },
        { "/api/leaderboard/report", "board=Daily:2026-05-01&score=90&openid=o&token=t", Form, 200, 400, "the daily board of 2026-05-01 is not open" },
        { "/api/leaderboard/report", "board=Daily:today&score=90&openid=o&token=t", Form, 200, 400, "a daily board is" },
        { "/api/leaderboard/report", "board=Daily:2026-06-02&score=90000&openid=o&token=t", Form, 200, 400, "a score on \"Daily:2026-06-02\" is 1 to 86399" },
        { "/api/leaderboard/report", "board=MaxLevel&score=7&openid=o&token=t", Form, 200, 401, "Your session has ended" },
        { "/api/leaderboard/report", "board=MaxLevel&score=7&openid=o", Form, 200, 400, "the field \"token\" is missing" },
        { "/api/leaderboard/top", "board=MaxLevel&count=0", Form, 200, 400, "\"count\" is 1 to 100" },
        { "/ucenter/user/logout", "openid=o", Form, 200, 400, "the field \"token\" is missing" },
        { "/api", "P={}", Form, 200, 400, "the field \"A\" is missing" },
        { "/api", "A=Client.Destroy&P={}", Form, 200, 400, "unknown action \"Client.Destroy\"" },
        { "/api", "A=Client.Report&P={not json", Form, 200, 400, "\"P\" is not JSON" },
        { "/api", "A=Client.Report&P=[1,2]", Form, 200, 400, "\"P\" is not a JSON object" },
        { "/api", "A=Client.Report&P={\"logs\":5}", Form, 200, 400, "\"logs\" is missing or not an array" },
        { "/api", "A=Client.Report&P={\"logs\":[{\"type\":\"open\",\"sid\":\"s\",\"time\":\"soon\"}]}", Form, 200, 400, "a log entry's \"time\"" },
        { "/api", "A=Client.Report&P={\"logs\":[{\"type\":\"party\",\"sid\":\"s\",\"time\":1}]}", Form, 200, 400, "a log entry has the unknown type" },
        { "/api", "A=Client.Report&P={\"logs\":[{\"type\":\"open\",\"sid\":\"s\",\"time\":1}]}", Form, 200, 400, "\"appId\" is missing" },
        { "/api", "A=Client.Alive&P={\"sessionId\":7}", Form, 200, 400, "\"sessionId\" is not text" },
        { "/api/update/check", "appId=A&versionCode=", Form, 200, 400, "the field \"versionCode\" is missing" },
        { "/api/update/check", "versionCode=1&patchVersion=x", Form, 200, 400, "the field \"patchVersion\" is not a whole number" },
        { "/no/such/address", "a=1", Form, 404, 404, "There is nothing at this address." },
        { "/ads/picture/99", "", "", 404, 404, "There is no such picture." },
    };

    /// <summary>
    /// The body goes out as raw bytes, not through a form encoder, so broken escapes and unquoted
    /// JSON reach the server as the table has them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_bad_request_gets_the_error_form_and_the_server_keeps_serving(string path, string body, string type, int status, int code, string msg)
    {
        // A row with neither body nor content type is sent as a GET; only the picture address uses
        // this.
        var reply = body.Length == 0 && type.Length == 0
            ? _server.Get(path)
            : _server.PostRaw(path, Encoding.UTF8.GetBytes(body), type);

        AssertError(reply, status, code, msg, api: path == "/api");
        AssertStillServing();
    }

    /// <summary>
    /// The body is 2 + 100,000 = 100,002 bytes, above the limit of 65,536. With chunked set no
    /// length is announced, so the server can only find the excess while reading; both ways must
    /// end in the same 413.
    /// </summary>
    [Theory]
    [InlineData("/ucenter/user/login_with_username", false)]
    [InlineData("/api", false)]
    [InlineData("/api/Adv/get_adv", true)]
    [InlineData("/api/update/check", true)]
    public void An_oversized_body_is_refused_with_413_whether_its_length_is_declared_or_not(string path, bool chunked)
    {
        byte[] body = Encoding.ASCII.GetBytes("A=" + new string('x', 100_000));

        var reply = _server.PostRaw(path, body, Form, chunked);

        AssertError(reply, 413, 413, "the request body is larger than 65536 bytes", api: path == "/api");
        AssertStillServing();
    }

    /// <summary>
    /// Here the HTTP status itself is 405 and the envelope repeats it, unlike the field errors
    /// above, which keep status 200.
    /// </summary>
    [Fact]
    public void A_post_only_address_asked_with_get_is_refused_in_the_error_form()
    {
        var reply = _server.Get("/ucenter/user/login_with_visitor");
        AssertError(reply, 405, 405, "This address does not take this method.", api: false);
    }

    /// <summary>
    /// Compares only the start of the message, so a row may leave out its variable ending. The api
    /// flag is for the exact address "/api", whose envelope must repeat the message in "E";
    /// addresses below it, such as "/api/Adv/get_adv", are checked without that member.
    /// </summary>
    private static void AssertError((int Status, System.Text.Json.Nodes.JsonObject? Body, string Text) reply, int status, int code, string msg, bool api)
    {
        Assert.Equal(status, reply.Status);
        Assert.NotNull(reply.Body);
        Assert.Equal(code, reply.Body!["code"]!.GetValue<int>());
        // Success is 0 at the login address and 1 at the advertisement address, so an error code
        // must be neither, or a client could take the refusal for a success.
        Assert.NotEqual(0, code);
        Assert.NotEqual(1, code);
        Assert.StartsWith(msg, reply.Body["msg"]!.GetValue<string>());
        if (api)
            Assert.Equal(reply.Body["msg"]!.GetValue<string>(), reply.Body["E"]!.GetValue<string>());
        // never a stack trace or an exception's name
        Assert.DoesNotContain("   at ", reply.Text);
        Assert.DoesNotContain("Exception", reply.Text);
    }

    /// <summary>
    /// Code 1 is this address's success answer. The request goes to the same server that has just
    /// refused the bad one, so a crash or a stuck request would show here.
    /// </summary>
    private void AssertStillServing()
    {
        var ok = _server.Post("/api/Adv/get_adv", ("app_id", "A"), ("udid", "u"));
        Assert.Equal(200, ok.Status);
        Assert.Equal(1, ok.Body!["code"]!.GetValue<int>());
    }
}
