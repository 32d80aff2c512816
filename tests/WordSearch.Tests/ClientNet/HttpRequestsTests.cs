using GameClient;
using WordSearch.Engine;

namespace WordSearch.Tests.ClientNet;

public sealed class HttpRequestsTests : IDisposable
{
    private readonly NetFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private (string? Error, string? Text) Post(string url, params (string, string)[] fields)
    {
        (string?, string?)? got = null;
        HttpRequests.PostForm(url, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)), (e, t) => got = (e, t), 1.5f);
        Assert.True(_fx.WaitFor(() => got.HasValue, 5), "no completion");
        return got!.Value;
    }

    [Fact]
    public void FieldsArePostedFormEncodedInOrderAndTheBodyComesBack()
    {
        _fx.Server.Handler = r => ServerReply.Json("{\"ok\":\"" + r.Form["b"] + "\"}");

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
    public void TheCompletionRunsOnTheMainThreadAfterTheCall()
    {
        _fx.Server.Handler = _ => ServerReply.Json("{}");
        int calledOn = 0;
        bool done = false;
        HttpRequests.PostForm(_fx.Server.BaseURL + "/", [], (_, _) => { calledOn = Environment.CurrentManagedThreadId; done = true; });
        Assert.False(done);
        Assert.True(_fx.WaitFor(() => done));
        Assert.Equal(Environment.CurrentManagedThreadId, calledOn);
    }

    public static TheoryData<string, ServerReply, string> Failures => new()
    {
        { "status", ServerReply.Status500(), "HTTP 500 Internal Server Error" },
        { "not found", new ServerReply { Status = 404 }, "HTTP 404 Not Found" },
        { "time-out", new ServerReply { Body = "{}"u8.ToArray(), Delay = TimeSpan.FromSeconds(4) }, HttpRequests.TIMEOUT_ERROR },
        { "too large", ServerReply.Bytes(new byte[HttpRequests.MAX_REPLY_BYTES + 10], "application/octet-stream"), "the reply is larger than 4194304 bytes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresArriveAsErrorTexts(string name, ServerReply reply, string expected)
    {
        _fx.Server.Handler = _ => reply;
        var (error, text) = Post(_fx.Server.BaseURL + "/f");
        Assert.True(expected == error, $"{name}: {error}");
        Assert.Null(text);
    }

    [Fact]
    public void ABrokenConnectionAndARefusedOneAreErrors()
    {
        _fx.Server.Handler = _ => ServerReply.Dropped;
        Assert.NotNull(Post(_fx.Server.BaseURL + "/d").Error);
        Assert.NotNull(Post("http://127.0.0.1:1/").Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    public void AddressesThatAreNotWebAddressesAreRefusedWithoutARequest(string? url)
    {
        Assert.False(HttpRequests.IsWebUrl(url));
        var (error, _) = Post(url!);
        Assert.StartsWith("not an http or https address", error);
        (string? E, byte[]? B)? got = null;
        HttpRequests.Download(url!, (e, b) => got = (e, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.NotNull(got!.Value.E);
        Assert.Equal(0, _fx.Server.Count);
    }

    [Fact]
    public void APictureIsDownloadedAndDecoded()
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

        got = null;
        HttpRequests.DownloadPicture(_fx.Server.BaseURL + "/other", (e, p, b) => got = (e, p, b));
        Assert.True(_fx.WaitFor(() => got.HasValue));
        Assert.Equal("the download is not a PNG or JPEG picture", got!.Value.E);
        Assert.Null(got.Value.P);

        var (error, picture, bytes) = HttpRequests.DownloadPictureNow(_fx.Server.BaseURL + "/pic.png");
        Assert.Null(error);
        Assert.Equal(6, picture!.Width);
        Assert.Equal(png, bytes);
    }

    [Fact]
    public void ACompletionThatThrowsIsLoggedNotPassedOn()
    {
        _fx.Server.Handler = _ => ServerReply.Json("{}");
        bool ran = false;
        HttpRequests.PostForm(_fx.Server.BaseURL + "/", [], (_, _) => { ran = true; throw new InvalidOperationException("completion broke"); });
        Assert.True(_fx.WaitFor(() => ran));
        Assert.Contains(_fx.LogLines, l => l.Contains("completion broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ErrorTextsNeverCarryTheQueryOfTheAddress()
    {
        var (error, _) = Post("ftp://host/p?data=%7B%22token%22%3A%22secret%22%7D");
        Assert.DoesNotContain("secret", error);
        Assert.DoesNotContain("data=", error);
    }
}
