using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordSearch.Services;
using WordSearch.Services.Storage;

namespace WordSearch.Services.Tests;

/// <summary>A clock the tests move.</summary>
internal sealed class TestClock : TimeProvider
{
    /// <summary>
    /// Time stands still until a test assigns a later value, so expiry is reached by adding to this
    /// rather than by waiting.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Only the wall clock is replaced: timers and timestamps of TimeProvider keep running on real
    /// time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Keeps every line the server logs, with its category.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Also serves as the lock, since requests are logged from server threads while a test reads.
    /// </summary>
    private readonly List<string> _lines = new();

    public List<string> Lines
    {
        // A copy is handed out so that a test can enumerate it while the server goes on adding
        // lines.
        get { lock (_lines) return _lines.ToList(); }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// No level is filtered here, so a test can also assert that no warning or error was
        /// logged.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level comes first, as in "Warning Some.Category: text", so tests can pick out a
            // level by the start of the line; an exception is appended with its stack trace.
            lock (owner._lines)
                owner._lines.Add($"{logLevel} {category}: {formatter(state, exception)}" + (exception is null ? "" : " " + exception));
        }
    }
}

/// <summary>
/// The real services server on 127.0.0.1 on a free port, with a data folder of its own (SQLite,
/// or the PostgreSQL database given), a clock the test moves and its log captured. The options
/// can be changed before the start by <c>configure</c>.
/// </summary>
internal sealed class ServerFixture : IDisposable
{
    public ServerFixture(Action<ServicesOptions>? configure = null, string? postgres = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "ws-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Options = new ServicesOptions
        {
            DataDir = DataDir,
            PostgresConnectionString = postgres,
            // fast hashes keep the tests quick; the hashing itself is the same
            PasswordIterations = 1000,
            HeartbeatSeconds = 1,
        };
        configure?.Invoke(Options);
        // the server's information lines reach the captured log, whatever appsettings.json keeps from the console
        Server = ServicesServer.StartAsync(Options, logging: l => l.AddProvider(Log)
            .AddFilter("WordSearch.Services.Web.ServiceMiddleware", LogLevel.Information), clock: Clock).GetAwaiter().GetResult();
        BaseUrl = Server.BaseUrl;
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(20) };
    }

    public string DataDir { get; }
    public ServicesOptions Options { get; }
    public TestClock Clock { get; } = new();
    public CapturedLog Log { get; } = new();
    public ServicesServer Server { get; }
    public string BaseUrl { get; }
    public HttpClient Http { get; }
    public Database Database => Server.Database;

    /// <summary>Posts a form and gives the status and the body (JSON object, or null when not JSON).</summary>
    public (int Status, JsonObject? Body, string Text) Post(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return Send(new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = content });
    }

    /// <summary>
    /// Sends a page's form as a browser does: opens <paramref name="page"/> (which sets the
    /// anti-forgery cookie), takes the token of its form and posts the fields with it.
    /// </summary>
    public (int Status, JsonObject? Body, string Text) SubmitForm(string page, string action, params (string Name, string Value)[] fields) =>
        Post(action, [.. fields, ("__csrf", FormToken(Get(page).Text))]);

    /// <summary>The anti-forgery token of the (first) form of a page.</summary>
    public static string FormToken(string html) =>
        System.Net.WebUtility.HtmlDecode(System.Text.RegularExpressions.Regex.Match(html, "name=\"__csrf\" value=\"([^\"]+)\"").Groups[1].Value);

    public (int Status, JsonObject? Body, string Text) PostRaw(string path, byte[] body, string contentType, bool chunked = false)
    {
        // A chunked body goes out without a declared length: the header is cleared and chunked
        // transfer is set on the request, so the server can't learn the size beforehand.
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (chunked)
            content.Headers.ContentLength = null;
        var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = content };
        if (chunked)
            request.Headers.TransferEncodingChunked = true;
        return Send(request);
    }

    public (int Status, JsonObject? Body, string Text) Get(string path) => Send(new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/')));

    public byte[] GetBytes(string path)
    {
        using var response = Http.Send(new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/')));
        // Unlike Get, this throws on an error status, so an error page can't pass for the expected
        // bytes.
        response.EnsureSuccessStatusCode();
        using var buffer = new MemoryStream();
        response.Content.ReadAsStream().CopyTo(buffer);
        return buffer.ToArray();
    }

    private (int, JsonObject?, string) Send(HttpRequestMessage request)
    {
        using (request)
        using (var response = Http.Send(request))
        {
            string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            JsonObject? body = null;
            // Body is null for text that isn't JSON and also for JSON that isn't an object, such
            // as an array.
            try { body = JsonNode.Parse(text) as JsonObject; } catch (System.Text.Json.JsonException) { }
            return ((int)response.StatusCode, body, text);
        }
    }

    /// <summary>Writes a file below the data folder (making folders).</summary>
    public string WriteData(string relative, string text) => WriteData(relative, Encoding.UTF8.GetBytes(text));

    public string WriteData(string relative, byte[] bytes)
    {
        string path = Path.Combine(DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The rows of a query, each as its columns' values.</summary>
    public List<object?[]> Rows(string sql, params (string, object?)[] parameters)
    {
        // Reads past the HTTP interface on whichever engine the server uses. A statement without a
        // result, such as an UPDATE, is executed too and gives an empty list.
        using var connection = Database.OpenAsync().GetAwaiter().GetResult();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    public void Dispose()
    {
        // The order matters: the client goes first, then the server, then the pooled SQLite
        // connections that would keep the database file open, and only then the folder. A folder
        // that still can't be deleted is left behind without failing the test.
        Http.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
