/*
 * Checks the HTTP helper against a local server: form posts, downloads, picture decoding, size
 * limits and redirects. Each call reports through a completion that receives an error text, null
 * on success, along with the result. Completions are delivered on the calling test's thread while
 * WaitFor runs, so a test starts the call, waits for its captured variable to be set and then
 * asserts. A second server on another port plays the foreign host in the redirect tests.
 */
using GameClient;
using WordSearch.Engine;

namespace WordSearch.Tests.ClientNet;

public sealed class HttpRequestsTests : IDisposable
{
    private readonly NetFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Makes the callback form return its result. The time-out of 1.5 lies below both the 4-second
    /// delay used in Failures and the limit of 5 given to WaitFor, so a request that times out
    /// still reports its error before the wait gives up.
    /// </summary>
    private (string? Error, string? Text) Post(string url, params (string, string)[] fields)
    {
        (string?, string?)? got = null;
        HttpRequests.PostForm(url, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), (e, t) => got = (e, t), 1.5f);
        Assert.True(_fx.WaitFor(() => got.HasValue, 5), "no completion");
        return got!.Value;
    }

    [Fact]
    public void Fields_are_posted_form_encoded_in_order_and_the_body_comes_back()
    {
        _fx.Server.Handler = r => ServerReply.Json("{\"ok\":\"" + r.Form["b"] + "\"}");

        // The value of b contains the separators & and =, a plus, a space and non-ASCII letters,
        // so any missing escaping would split or alter it. The names are out of alphabetical order
        // to expose sorting, and the empty a must still be sent.
        var (error, text) = Post(_fx.Server.BaseURL + "/x/y", ("b", "a&b=c d+é中"), ("a", ""), ("c", "1"));

        Assert.Null(error);
        Assert.Equal("{\"ok\":\"a&b=c d+é中\"}", text);
        var request = Assert.Single(_fx.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/x/y", request.Path);
        Assert.Equal(["b", "a", "c"], request.FieldNames);
        Assert.Equal("", request.Form["a"]);
    }

    [Fact]
    public void The_completion_runs_on_the_main_thread_after_the_call()
    {
        _fx.Server.Handler = _ => ServerReply.Json("{}");
        int calledOn = 0;
        bool done = false;
        HttpRequests.PostForm(_fx.Server.BaseURL + "/", [], (_, _) => { calledOn = Environment.CurrentManagedThreadId; done = true; });
        // The completion may not run inside PostForm, even if the reply is quick; callers can
        // finish their own setup first.
        Assert.False(done);
        Assert.True(_fx.WaitFor(() => done));
        // The test thread acts as the main thread, so network work done elsewhere has to be handed
        // back to it.
        Assert.Equal(Environment.CurrentManagedThreadId, calledOn);
    }

    /// <summary>
    /// The third reply comes after 4 seconds, past the time-out used by Post. The last is 10 bytes
    /// over MAX_REPLY_BYTES, which is 4194304, or 4 x 1024 x 1024.
    /// </summary>
    public static TheoryData<string, ServerReply, string> Failures => new()
    {
        { "status", ServerReply.Status500(), "HTTP 500 Internal Server Error" },
        { "not found", new ServerReply { Status = 404 }, "HTTP 404 Not Found" },
        { "time-out", new ServerReply { Body = "{}"u8.ToArray(), Delay = TimeSpan.FromSeconds(4) }, HttpRequests.TIMEOUT_ERROR },
        { "too large", ServerReply.Bytes(new byte[HttpRequests.MAX_REPLY_BYTES + 10], "application/octet-stream"), "the reply is larger than 4194304 bytes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_arrive_as_error_texts(string name, ServerReply reply, string expected)
    {
        _fx.Server.Handler = _ => reply;
        var (error, text) = Post(_fx.Server.BaseURL + "/f");
        // Assert.True is used so that the row's name and the actual error appear in the failure
        // message.
        Assert.True(expected == error, $"{name}: {error}");
        Assert.Null(text);
    }

    [Fact]
    public void A_broken_connection_and_a_refused_one_are_errors()
    {
        _fx.Server.Handler = _ => ServerReply.Dropped;
        // A dropped connection and a refused one have no fixed wording to rely on, so only the
        // presence of an error is checked.
        Assert.NotNull(Post(_fx.Server.BaseURL + "/d").Error);
        Assert.NotNull(Post("http://127.0.0.1:1/").Error);
    }

    /// <summary>
    /// Empty, null, other schemes and a relative path are all refused. The error still arrives
    /// through the completion, not as an exception, so callers need only one error path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    public void Addresses_that_are_not_web_addresses_are_refused_without_a_request(string? url)
    {
        Assert.False(HttpRequests.IsWebUrl(url));
        var (error, _) = Post(url!);
        Assert.StartsWith("not an http or https address", error);
        (string? E, byte[]? B)? got = null;
        HttpRequests.Download(url!, (e, b) => got = (e, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.NotNull(got!.Value.E);
        // Neither the post nor the download may have reached the server.
        Assert.Equal(0, _fx.Server.Count);
    }

    [Fact]
    public void A_picture_is_downloaded_and_decoded()
    {
        var png = QRCodes.Png(6, 4);
        _fx.Server.Handler = r => r.Path == "/pic.png" ? ServerReply.Bytes(png, "image/png") : ServerReply.Text("not a picture");

        (string? E, Texture2D? P, byte[]? B)? got = null;
        HttpRequests.DownloadPicture(_fx.Server.BaseURL + "/pic.png", (e, p, b) => got = (e, p, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.Null(got!.Value.E);
        Assert.Equal((6, 4), (got.Value.P!.Width, got.Value.P.Height));
        Assert.Equal(png, got.Value.B);
        Assert.Equal(200, got.Value.P.Pixels[0]);

        // Cleared first, otherwise the next wait would end at once on the previous result.
        got = null;
        HttpRequests.DownloadPicture(_fx.Server.BaseURL + "/other", (e, p, b) => got = (e, p, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.Equal("the download is not a PNG or JPEG picture", got!.Value.E);
        Assert.Null(got.Value.P);

        // The blocking form returns the same three values directly and needs no WaitFor.
        var (error, picture, bytes) = HttpRequests.DownloadPictureNow(_fx.Server.BaseURL + "/pic.png");
        Assert.Null(error);
        Assert.Equal(6, picture!.Width);
        Assert.Equal(png, bytes);
    }

    /// <summary>
    /// The limit applies to each side separately and is inclusive: 4096 x 1 passes, while 4100 x 2
    /// and 3 x 4097 fail although they hold few pixels.
    /// </summary>
    [Theory]
    [InlineData(4100, 2, "the downloaded picture is 4100 x 2 pixels, larger than 4096 x 4096")]
    [InlineData(3, 4097, "the downloaded picture is 3 x 4097 pixels, larger than 4096 x 4096")]
    [InlineData(4096, 1, null)]
    public void A_picture_larger_than_the_limit_is_refused_before_it_is_decoded(int width, int height, string? error)
    {
        var png = QRCodes.Png(width, height);
        _fx.Server.Handler = _ => ServerReply.Bytes(png, "image/png");

        (string? E, Texture2D? P, byte[]? B)? got = null;
        HttpRequests.DownloadPicture(_fx.Server.BaseURL + "/pic.png", (e, p, b) => got = (e, p, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.Equal(error, got!.Value.E);
        Assert.Equal(error is null, got.Value.P is not null);
        // The blocking form must apply the same limit with the same wording.
        Assert.Equal(error, HttpRequests.DownloadPictureNow(_fx.Server.BaseURL + "/pic.png").Error);
    }

    [Fact]
    public void A_completion_that_throws_is_logged_not_passed_on()
    {
        _fx.Server.Handler = _ => ServerReply.Json("{}");
        bool ran = false;
        // The flag is set before the throw so that the wait can end. The exception must end up in
        // the log and not escape from WaitFor into the test.
        HttpRequests.PostForm(_fx.Server.BaseURL + "/", [], (_, _) => { ran = true; throw new InvalidOperationException("completion broke"); });
        Assert.True(_fx.WaitFor(() => ran));
        Assert.Contains(_fx.LogLines, l => l.Contains("completion broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Error_texts_never_carry_the_query_of_the_address()
    {
        // The ftp scheme makes the call fail on the address itself, and the query holds a
        // percent-encoded token that must not leak into the error text or a log built from it.
        var (error, _) = Post("ftp://host/p?data=%7B%22token%22%3A%22secret%22%7D");
        Assert.DoesNotContain("secret", error);
        Assert.DoesNotContain("data=", error);
    }

    // Redirects from the service's server to a second one (another port: another host).
    public static TheoryData<string, int, string, bool> Redirects => new()
    {
        // status, field, whether the form arrives at the other host
        { "307 of a password form to another host", 307, "pwd", false },
        { "308 of a token form to another host", 308, "access_token", false },
        { "307 of a form with a secret to another host", 307, "client_secret", false },
        { "307 of a plain form to another host", 307, "name", true },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_form_with_a_password_or_token_is_never_sent_on_to_another_host(string what, int status, string field, bool followed)
    {
        using var other = new TestHttpServer();
        other.Handler = _ => ServerReply.Json("{\"code\":0}");
        _fx.Server.Handler = _ => ServerReply.Redirect(status, other.BaseURL + "/elsewhere");

        // The value is the same in each row, so only the field name can account for a different
        // outcome.
        var (error, text) = Post(_fx.Server.BaseURL + "/login", (field, "s3cr3t-value"), ("appid", "a1"));

        if (followed)
        {
            Assert.True(error is null, what + ": " + error);
            Assert.Equal("{\"code\":0}", text);
            var got = Assert.Single(other.Requests);
            Assert.Equal(("POST", "s3cr3t-value"), (got.Method, got.Form[field]));
        }
        else
        {
            Assert.Empty(other.Requests);
            Assert.NotNull(error);
            Assert.Contains("another host", error);
            // The refusal may name the reason but not repeat the submitted value.
            Assert.DoesNotContain("s3cr3t", error);
        }
    }

    [Fact]
    public void A_password_form_follows_a_redirect_on_its_own_host_and_a_303_elsewhere_turns_into_a_get_without_it()
    {
        using var other = new TestHttpServer();
        other.Handler = _ => ServerReply.Json("{\"where\":\"other\"}");
        // The first redirect gives a relative address, which has to be resolved against the
        // current host. Any path other than /old and /new is sent to the other server with a 303.
        _fx.Server.Handler = r => r.Path switch
        {
            "/old" => ServerReply.Redirect(307, "/new"),
            "/new" => ServerReply.Json("{\"where\":\"new\"}"),
            _ => ServerReply.Redirect(303, other.BaseURL + "/done"),
        };

        Assert.Equal((null, "{\"where\":\"new\"}"), Post(_fx.Server.BaseURL + "/old", ("pwd", "pw1")));
        var resent = _fx.Server.To("/new").Single();
        // On the same host the 307 keeps the form, password included.
        Assert.Equal("pw1", resent.Form["pwd"]);

        Assert.Equal((null, "{\"where\":\"other\"}"), Post(_fx.Server.BaseURL + "/see-other", ("pwd", "pw2")));
        var got = Assert.Single(other.Requests);
        // A 303 changes the POST into a GET with no body. Nothing secret travels, so the redirect
        // is followed even though the form had a password.
        Assert.Equal(("GET", ""), (got.Method, got.Body));
    }

    /// <summary>
    /// The scheme check has to be repeated for each redirect target, since the first address was a
    /// valid one. Both PostForm and Download are covered.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("data:text/plain,hello")]
    public void A_redirect_to_an_address_that_is_not_http_or_https_is_not_followed(string location)
    {
        _fx.Server.Handler = _ => ServerReply.Redirect(302, location);
        var (error, text) = Post(_fx.Server.BaseURL + "/r");
        Assert.StartsWith("redirected to an address that is not http or https", error);
        Assert.Null(text);

        (string? E, byte[]? B)? got = null;
        HttpRequests.Download(_fx.Server.BaseURL + "/r", (e, b) => got = (e, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.StartsWith("redirected to an address that is not http or https", got!.Value.E);
    }

    [Fact]
    public void Redirects_are_followed_a_few_times_only()
    {
        // Each reply points to a further /hop path, so the chain never ends by itself and only the
        // limit can stop it.
        _fx.Server.Handler = r => ServerReply.Redirect(302, "/hop" + (_fx.Server.Count + 1));
        var (error, _) = Post(_fx.Server.BaseURL + "/hop0");
        Assert.Equal($"more than {HttpRequests.MAX_REDIRECTS} redirects", error);
        // The first request plus one for each redirect followed; the redirect after that is
        // reported as an error without being requested.
        Assert.Equal(HttpRequests.MAX_REDIRECTS + 1, _fx.Server.Count);
    }
}
