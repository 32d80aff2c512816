/*
 * Starts two real server processes that share a PostgreSQL database and a content folder, and
 * checks that a player or operator can switch between them at any step. ServerProcess launches one
 * server, waits until its console announces the address, then offers small blocking HTTP helpers.
 * The single test alternates between servers a and b: what one accepts, counts or stores must be
 * visible through the other. Its steps share the same rows and files, so they depend on their
 * order. Both processes are stopped when the test method ends, before the class deletes their
 * folders.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace WordSearch.Services.Tests;

/// <summary>
/// The built server program started as a process of its own (as an operator starts it), on
/// 127.0.0.1 on a free port, with its settings in the environment; its console is kept.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the process's output callbacks while the test reads it, so each access takes a
    /// lock on this object.
    /// </summary>
    private readonly StringBuilder _output = new();

    public ServerProcess(string dataDir, IReadOnlyDictionary<string, string> settings, System.Net.CookieContainer cookies)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        // Port 0 lets the system pick a free port, so two servers can run side by side; the chosen
        // one is learned from the console.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "WordSearch.Services.dll"), "--urls", "http://127.0.0.1:0", "--data", dataDir })
            start.ArgumentList.Add(arg);
        // The double underscore is .NET's separator for configuration sections in environment
        // variables, so ContentDir arrives as Services:ContentDir.
        foreach (var (name, value) in settings)
            start.Environment["Services__" + name] = value;
        _process = Process.Start(start)!;
        // Data is null when the stream ends, which merely appends a blank line.
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        // Both streams are read continuously; a redirected pipe that nobody drains would fill up
        // and block the server.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (BaseUrl is null)
        {
            // Polls the console every 50 ms. Output arrives in whole lines, so the port cannot be
            // matched half written. The wait ends with an exception carrying the console text if
            // the process exits or 60 seconds pass.
            var served = ServingLine().Match(Output);
            if (served.Success)
                BaseUrl = served.Groups[1].Value;
            else if (_process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException("the server did not start:\n" + Output);
            else
                Thread.Sleep(50);
        }
        Http = new HttpClient(new HttpClientHandler { CookieContainer = cookies }) { BaseAddress = new Uri(BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string? BaseUrl { get; }
    public HttpClient Http { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>
    /// Returns the status whatever it is, so that refusals such as 429 can be checked.
    /// </summary>
    public (int Status, JsonObject? Body, string Text) Post(string path, params (string Name, string Value)[] fields)
    {
        using var response = Http.Send(new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        });
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        JsonObject? body = null;
        // HTML pages are not JSON: their body stays null and the caller uses the text. JSON that
        // is not an object gives null as well.
        try { body = JsonNode.Parse(text) as JsonObject; } catch (System.Text.Json.JsonException) { }
        return ((int)response.StatusCode, body, text);
    }

    /// <summary>
    /// Unlike Post, this throws on a status that is not a success, so it suits pages that must
    /// load.
    /// </summary>
    public string Get(string path) => Http.GetStringAsync(path.TrimStart('/')).GetAwaiter().GetResult();

    public byte[] GetBytes(string path) => Http.GetByteArrayAsync(path.TrimStart('/')).GetAwaiter().GetResult();

    [GeneratedRegex(@"Serving at (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ServingLine();

    public void Dispose()
    {
        Http.Dispose();
        if (!_process.HasExited)
        {
            // Waits after the kill, for up to ten seconds, because a process that is still ending
            // can hold files in the folder that is deleted next.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}

/// <summary>Two server processes on one PostgreSQL database and one content folder serve as one.</summary>
public sealed class TwoInstanceTests(PostgresCluster cluster) : IClassFixture<PostgresCluster>, IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ws-two-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleaning up is best effort. The folder may not exist or may still be in use, and neither
        // should fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static int Code((int, JsonObject? Body, string) reply) => reply.Body!["code"]!.GetValue<int>();

    [PostgresFact]
    public void Limits_operator_changes_and_patches_are_the_same_on_both()
    {
        string content = Path.Combine(_root, "content");
        // Both servers get the same database and content folder. What differs is the data folder,
        // a or b, passed on the command line.
        var settings = new Dictionary<string, string>
        {
            ["PostgresConnectionString"] = cluster.NewDatabase(),
            ["ContentDir"] = content,
            ["PasswordIterations"] = "1000",
        };
        Directory.CreateDirectory(Path.Combine(_root, "a"));
        Directory.CreateDirectory(Path.Combine(_root, "b"));
        // one browser: behind a load balancer both are the same site (cookies do not tell ports apart)
        var browser = new System.Net.CookieContainer();
        using var a = new ServerProcess(Path.Combine(_root, "a"), settings, browser);
        using var b = new ServerProcess(Path.Combine(_root, "b"), settings, browser);

        // a form handed out by one is taken by the other (the anti-forgery keys are shared)
        string page = a.Get("/feedback?appId=APP&udid=dev&uid=");
        var sent = b.Post("/feedback", ("appId", "APP"), ("udid", "dev"), ("uid", ""), ("message", "Too hard!"), ("__csrf", ServerFixture.FormToken(page)));
        Assert.Contains("your message has been sent", sent.Text);

        // wrong passwords on either count together: the fifth locks the name out on both
        Assert.Equal(0, Code(a.Post("/ucenter/user/register_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1"))));
        // Server a receives attempts 0, 2 and 4 and server b attempts 1 and 3. Neither sees five
        // itself, so the lockout can come only from a shared count.
        for (int i = 0; i < 5; i++)
            Assert.Equal(401, Code((i % 2 == 0 ? a : b).Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "guess" + i))));
        // Even the right password is refused now, so the lockout does not depend on what is typed.
        foreach (var server in new[] { a, b })
            Assert.Equal(429, server.Post("/ucenter/user/login_with_username", ("username", "Word_Fan_7"), ("pwd", "Pass=word1")).Status);

        // the operator answers on one; the player's red point and page on the other show it
        string list = b.Get("/operator/feedback");
        Assert.Contains("Too hard!", list);
        // The database is new and holds one message, so the first id in the list is the one sent
        // above.
        string id = Regex.Match(list, "name=\"id\" value=\"(\\d+)\"").Groups[1].Value;
        Assert.Contains("is saved", b.Post("/operator/feedback", ("id", id), ("answer", "Try Easy."), ("__csrf", ServerFixture.FormToken(list))).Text);
        const string redPoint = """{"appId":"APP","udid":"dev","uid":""}""";
        Assert.True(a.Post("/api", ("A", "Feedback.RedPoint"), ("P", redPoint)).Body!["P"]!.GetValue<bool>());
        Assert.Contains("Try Easy.", a.Get("/feedback?appId=APP&udid=dev&uid="));
        // The reply was read through a, so b must already treat it as seen.
        Assert.False(b.Post("/api", ("A", "Feedback.RedPoint"), ("P", redPoint)).Body!["P"]!.GetValue<bool>());

        // the operator's files are one folder: a changed configuration and a new patch reach both
        File.WriteAllText(Path.Combine(content, "gamecenter.json"), """{ "SupportShare": false, "share_url": "https://example.org/one" }""");
        Directory.CreateDirectory(Path.Combine(content, "updates", "patches", "4", "1", "Config"));
        File.WriteAllText(Path.Combine(content, "updates", "patches", "4", "1", "Config", "note.txt"), "patched");
        const string report = """{"logs":[{"type":"valid","time":1,"sid":"s","uid":"u"}],"time":2}""";
        var offers = new List<JsonNode>();
        foreach (var server in new[] { a, b })
        {
            Assert.Equal("https://example.org/one", server.Post("/api", ("A", "Client.Report"), ("P", report)).Body!["P"]!["config"]!["share_url"]!.GetValue<string>());
            // The client reports package 4 with patch 0, so patch 1 from the folder just written
            // is on offer.
            var offer = server.Post("/api/update/check", ("appId", "APP"), ("pkgType", "desktop"), ("udid", "dev"), ("versionCode", "4"), ("patchVersion", "0"));
            offers.Add(offer.Body!["data"]!["patch"]!);
        }
        // Each server builds its own archive, so the build must give identical bytes. Otherwise a
        // client offered the patch by one server and downloading it from the other would find a
        // different digest.
        Assert.Equal(offers[0]["md5"]!.GetValue<string>(), offers[1]["md5"]!.GetValue<string>());
        Assert.Equal(offers[0]["size"]!.GetValue<long>(), offers[1]["size"]!.GetValue<long>());
        Assert.Equal(a.GetBytes("/api/update/patch/4/1.zip"), b.GetBytes("/api/update/patch/4/1.zip"));
        Assert.True(File.Exists(Path.Combine(_root, "a", "patches-built", "4-1.zip")) && File.Exists(Path.Combine(_root, "b", "patches-built", "4-1.zip")),
            "each instance builds into its own data folder");

        // The .NET console logger starts error entries with "fail:", so this catches errors that
        // the replies did not show.
        Assert.DoesNotContain("fail:", a.Output + b.Output);
    }
}
