using System.Net;
using System.Net.Http.Headers;
using System.Text;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The services' HTTP client: form-encoded POST requests and picture downloads, each with a
/// time-out. Requests run in the background; their completion is handed to the main thread
/// through <see cref="MainThreadDispatcher"/> (never inside the call that started them).
/// Nothing here throws to the caller: every outcome, a failure included, arrives through the
/// completion as an error text (null on success). A completion that throws is logged.
/// <para>
/// Redirects are followed here, at most <see cref="MAX_REDIRECTS"/>, and only to http and https
/// addresses (never from https down to http). A 301, 302 or 303 answer to a form turns it into a
/// GET without the form, as browsers do; a 307 or 308 answer sends the form again, but a form
/// with a secret field (<see cref="SecretNames"/>: a password or a token) is never sent on to
/// another host (scheme, host and port): that ends the request with an error.
/// </para>
/// </summary>
public static class HttpRequests
{
    /// <summary>Seconds a request may take before it is given up.</summary>
    public const float DEFAULT_TIMEOUT = 20f;

    /// <summary>The error text of a request that was given up after its time-out.</summary>
    public const string TIMEOUT_ERROR = "TimeOut";

    /// <summary>Largest reply body accepted from a service call.</summary>
    public const int MAX_REPLY_BYTES = 4 * 1024 * 1024;

    /// <summary>Largest picture accepted by a download.</summary>
    public const int MAX_PICTURE_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// Widest and tallest picture a download may be: a picture's header is read before it is
    /// decoded, and a larger one is refused (a small file can declare a picture that takes
    /// gigabytes once decoded).
    /// </summary>
    public const int MAX_PICTURE_SIDE = 4096;

    /// <summary>Most redirects one request follows.</summary>
    public const int MAX_REDIRECTS = 5;

    private static readonly HttpClient _client = CreateClient();

    private static int _inFlight;

    /// <summary>
    /// Requests started whose completion has not been handed to the main thread yet (a completion
    /// handed over waits in <see cref="MainThreadDispatcher"/> until it runs).
    /// </summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>True for an absolute http:// or https:// address with a host.</summary>
    public static bool IsWebUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Posts <paramref name="fields"/> form-encoded to <paramref name="url"/>. The completion gets
    /// (null, body text) for a 2xx answer and (error text, null) otherwise: the transport's error,
    /// "HTTP " and the status for any other status, <see cref="TIMEOUT_ERROR"/> after the time-out.
    /// </summary>
    public static void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        Action<string?, string?> onDone, float timeoutSeconds = DEFAULT_TIMEOUT)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var pairs = (fields ?? []).Select(f => new KeyValuePair<string, string>(f.Key ?? "", f.Value ?? "")).ToList();
        Send(new Request(HttpMethod.Post, url, pairs), timeoutSeconds, MAX_REPLY_BYTES,
            (error, bytes) =>
            {
                string? text = error is null ? Encoding.UTF8.GetString(StripBom(bytes!)) : null;
                return () => onDone(error, text);
            });
    }

    /// <summary>
    /// Downloads the bytes at <paramref name="url"/> (GET). The completion gets (null, bytes) for
    /// a 2xx answer, (error text, null) otherwise.
    /// </summary>
    public static void Download(string url, Action<string?, byte[]?> onDone,
        float timeoutSeconds = DEFAULT_TIMEOUT, int maxBytes = MAX_PICTURE_BYTES)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Send(new Request(HttpMethod.Get, url, null), timeoutSeconds, maxBytes,
            (error, bytes) => () => onDone(error, bytes));
    }

    /// <summary>
    /// Downloads a PNG or JPEG picture and decodes it in the background. The completion gets
    /// (null, picture, encoded bytes) or (error text, null, null); bytes that are not a picture,
    /// and a picture wider or taller than <see cref="MAX_PICTURE_SIDE"/>, are an error.
    /// </summary>
    public static void DownloadPicture(string url, Action<string?, Texture2D?, byte[]?> onDone,
        float timeoutSeconds = DEFAULT_TIMEOUT)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Send(new Request(HttpMethod.Get, url, null), timeoutSeconds, MAX_PICTURE_BYTES, (error, bytes) =>
        {
            if (error is not null)
                return () => onDone(error, null, null);
            var (bad, picture, encoded) = DecodePicture(url, bytes!);
            return () => onDone(bad, picture, encoded);
        });
    }

    /// <summary>
    /// <see cref="DownloadPicture"/> that waits for the outcome on the calling thread (up to the
    /// time-out) and returns it: (null, picture, bytes) or (error text, null, null).
    /// </summary>
    public static (string? Error, Texture2D? Picture, byte[]? Bytes) DownloadPictureNow(string url, float timeoutSeconds = DEFAULT_TIMEOUT)
    {
        if (!IsWebUrl(url))
            return ("not an http or https address: " + Describe(url), null, null);
        var (error, bytes) = Task.Run(() => Fetch(new Request(HttpMethod.Get, url, null), timeoutSeconds, MAX_PICTURE_BYTES)).GetAwaiter().GetResult();
        if (error is not null)
            return (error, null, null);
        return DecodePicture(url, bytes!);
    }

    private static (string?, Texture2D?, byte[]?) DecodePicture(string url, byte[] bytes)
    {
        if (!Texture2D.TryDetectFormat(bytes, out _))
            return ("the download is not a PNG or JPEG picture", null, null);
        if (!Texture2D.TryReadSize(bytes, out int width, out int height))
            return ("the downloaded picture's header cannot be read", null, null);
        if (width > MAX_PICTURE_SIDE || height > MAX_PICTURE_SIDE)
            return ($"the downloaded picture is {width} x {height} pixels, larger than {MAX_PICTURE_SIDE} x {MAX_PICTURE_SIDE}", null, null);
        try
        {
            return (null, Texture2D.Decode(PictureName(url), bytes), bytes);
        }
        catch (InvalidDataException ex)
        {
            return (ex.Message, null, null);
        }
    }

    // What to send: the method, the address and, for a POST, the form.
    private sealed record Request(HttpMethod Method, string Url, IReadOnlyList<KeyValuePair<string, string>>? Form);

    // <paramref name="finish"/> runs on the worker with the outcome (decoding a picture there)
    // and gives the call that is posted to the main thread.
    private static void Send(Request request, float timeoutSeconds, int maxBytes, Func<string?, byte[]?, Action> finish)
    {
        // A reply that comes back after its world was replaced is dropped, not delivered to the new one.
        int generation = MainThreadDispatcher.Generation;
        if (!IsWebUrl(request.Url))
        {
            string bad = "not an http or https address: " + Describe(request.Url);
            Post(finish, bad, null, generation);
            return;
        }

        Interlocked.Increment(ref _inFlight);
        Task.Run(async () =>
        {
            try
            {
                var (error, body) = await Fetch(request, timeoutSeconds, maxBytes).ConfigureAwait(false);
                Post(finish, error, body, generation);
            }
            finally
            {
                // after the completion is queued, so a waiter never sees neither
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    // One request with its redirects: (null, body) for a 2xx answer within the size limit, else (error text, null).
    private static async Task<(string?, byte[]?)> Fetch(Request first, float timeoutSeconds, int maxBytes)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.01f, timeoutSeconds)));
        try
        {
            var method = first.Method;
            var form = first.Form;
            bool secret = form?.Any(f => SecretNames.IsSecret(f.Key)) == true;
            var uri = new Uri(first.Url.Trim(), UriKind.Absolute);
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(method, uri);
                if (form is not null)
                    request.Content = new FormUrlEncodedContent(form);
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is 300 or 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (redirects >= MAX_REDIRECTS)
                        return ($"more than {MAX_REDIRECTS} redirects", null);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(next.Host))
                        return ("redirected to an address that is not http or https: " + Describe(next.Scheme + ":"), null);
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return ("redirected from https to http: " + Describe(next.GetLeftPart(UriPartial.Path)), null);
                    if (status == 303 || (status is 300 or 301 or 302 && method == HttpMethod.Post))
                    {
                        // the form is not sent again
                        if (method != HttpMethod.Head)
                            method = HttpMethod.Get;
                        form = null;
                    }
                    else if (form is not null && secret && !SameOrigin(uri, next))
                    {
                        return ("redirected to another host; the form with its password or token is not sent there: "
                            + Describe(next.GetLeftPart(UriPartial.Path)), null);
                    }
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return ($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), null);
                var body = await ReadLimited(response.Content, maxBytes, timeout.Token).ConfigureAwait(false);
                return body is null ? ($"the reply is larger than {maxBytes} bytes", null) : (null, body);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return (TIMEOUT_ERROR, null);
        }
        catch (Exception ex)
        {
            return (ErrorText(ex), null);
        }
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private static void Post(Func<string?, byte[]?, Action> finish, string? error, byte[]? body, int generation)
    {
        Action call;
        try
        {
            call = finish(error, body);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "HTTP completion");
            return;
        }
        MainThreadDispatcher.PostFor(generation, () => Complete(call));
    }

    private static void Complete(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "HTTP completion");
        }
    }

    private static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes)
            return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string ErrorText(Exception ex)
    {
        // The innermost message names the cause (connection refused, name not resolved ...).
        var inner = ex;
        while (inner.InnerException is not null)
            inner = inner.InnerException;
        return inner == ex ? ex.Message : ex.Message + " (" + inner.Message + ")";
    }

    private static byte[] StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    private static string PictureName(string url)
    {
        try
        {
            string name = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
            return string.IsNullOrEmpty(name) ? "download" : name;
        }
        catch (UriFormatException)
        {
            return "download";
        }
    }

    /// <summary>An address shortened for an error text: no query (it may carry account data).</summary>
    internal static string Describe(string? url)
    {
        if (url is null)
            return "(none)";
        int q = url.IndexOfAny(['?', '#']);
        string head = q >= 0 ? url[..q] : url;
        return head.Length > 200 ? head[..200] + "..." : "\"" + head + "\"";
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // redirects are followed by Fetch, which checks every hop
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(DEFAULT_TIMEOUT),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("WordSearch", "1.0"));
        return client;
    }
}
