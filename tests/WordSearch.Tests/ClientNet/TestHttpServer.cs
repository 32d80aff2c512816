using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace WordSearch.Tests.ClientNet;

/// <summary>One request as the test server received it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, NameValueCollection Query, NameValueCollection Form, string Body)
{
    /// <summary>The form fields in the order they were sent.</summary>
    public List<string> FieldNames { get; init; } = new();
}

/// <summary>What the test server answers to one request.</summary>
public sealed class ServerReply
{
    public int Status { get; init; } = 200;
    public byte[] Body { get; init; } = [];
    public string ContentType { get; init; } = "application/json; charset=utf-8";

    /// <summary>Wait this long before answering (time-out tests).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Reset the connection instead of answering (transport failures).</summary>
    public bool Drop { get; init; }

    /// <summary>The Location header of a redirect.</summary>
    public string? Location { get; init; }

    public static ServerReply Redirect(int status, string location) => new() { Status = status, Location = location, ContentType = "text/plain" };

    public static ServerReply Json(string text) => new() { Body = Encoding.UTF8.GetBytes(text) };
    public static ServerReply Text(string text) => new() { Body = Encoding.UTF8.GetBytes(text), ContentType = "text/plain" };
    public static ServerReply Bytes(byte[] bytes, string type) => new() { Body = bytes, ContentType = type };
    public static ServerReply Status500() => new() { Status = 500, Body = Encoding.UTF8.GetBytes("oops") };
    public static readonly ServerReply Dropped = new() { Drop = true };
}

/// <summary>
/// A real HTTP server on 127.0.0.1 on a free port, answering through <see cref="Handler"/> and
/// recording every request. It answers at most <see cref="MaxRequests"/> requests; beyond that it
/// answers 503 and counts the overflow, so a client stuck in a loop cannot run away.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly List<ReceivedRequest> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public TestHttpServer(int maxRequests = 40)
    {
        MaxRequests = maxRequests;
        int port = FreePort();
        BaseURL = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseURL + "/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public string BaseURL { get; }
    public int MaxRequests { get; }
    public int Overflow;

    /// <summary>Answers a request; by default 404.</summary>
    public Func<ReceivedRequest, ServerReply> Handler { get; set; } = _ => new ServerReply { Status = 404 };

    public List<ReceivedRequest> Requests
    {
        get { lock (_requests) return _requests.ToList(); }
    }

    public int Count
    {
        get { lock (_requests) return _requests.Count; }
    }

    /// <summary>Requests to one path.</summary>
    public List<ReceivedRequest> To(string path) => Requests.Where(r => r.Path == path).ToList();

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            var form = ctx.Request.HttpMethod == "POST" ? HttpUtility.ParseQueryString(body) : new NameValueCollection();
            var names = body.Length == 0 ? new List<string>() : body.Split('&').Select(p => HttpUtility.UrlDecode(p.Split('=')[0])).ToList();
            var received = new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath,
                HttpUtility.ParseQueryString(ctx.Request.Url.Query), form, body) { FieldNames = names };

            bool over;
            lock (_requests)
            {
                over = _requests.Count >= MaxRequests;
                if (over)
                    Overflow++;
                else
                    _requests.Add(received);
            }
            var reply = over ? new ServerReply { Status = 503 } : Handler(received);
            if (reply.Delay > TimeSpan.Zero)
                await Task.Delay(reply.Delay, _stop.Token);
            if (reply.Drop)
            {
                // Promise a body and break off after a part of it: the client sees the
                // connection end in the middle of the reply.
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentLength64 = 1000;
                await ctx.Response.OutputStream.WriteAsync("{\"P\":"u8.ToArray());
                await ctx.Response.OutputStream.FlushAsync();
                ctx.Response.Abort();
                return;
            }
            ctx.Response.StatusCode = reply.Status;
            ctx.Response.ContentType = reply.ContentType;
            if (reply.Location is not null)
                ctx.Response.AddHeader("Location", reply.Location);
            ctx.Response.ContentLength64 = reply.Body.Length;
            await ctx.Response.OutputStream.WriteAsync(reply.Body);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch { }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch { }
        try { _listener.Close(); } catch { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch { }
    }
}
