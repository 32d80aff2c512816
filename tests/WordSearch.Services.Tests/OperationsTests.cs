/*
 * Checks what an operator meets when starting and watching the server. The start tests build it
 * from command-line arguments and expect it to refuse bad settings, or addresses beyond loopback
 * without an operator password, before it creates its data folder. Another test holds
 * appsettings.json to the defaults in ServicesOptions, and the last one uses a running
 * ServerFixture to check the health answers and security headers, then breaks the database under
 * it.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;

namespace WordSearch.Services.Tests;

/// <summary>Starting the server the operator's way: its settings, the addresses it refuses, health and headers.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// Each row is a setting as name=value and a text that must appear among the validation
    /// failures.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { "PasswordIterations=0", "PasswordIterations" },
        { "MaxRequestBytes=10", "MaxRequestBytes" },
        { "LockoutSeconds=600", "MaxLockoutSeconds (900) is below" },
        { "TrustedProxies=proxy.example.org", "TrustedProxies" },
        { "PublicBaseUrl=ftp://example.org", "PublicBaseUrl" },
        { "PostgresConnectionString=Hostess=db", "PostgresConnectionString cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_wrong_setting_stops_the_start_naming_it(string setting, string message)
    {
        // Only a path is made up here; the folder is not created, so its absence at the end shows
        // that the server stopped early.
        string data = Path.Combine(Path.GetTempPath(), "ws-services-" + Guid.NewGuid().ToString("N"));
        // Split at the first "=" only, so "PostgresConnectionString=Hostess=db" gives the value
        // "Hostess=db".
        var (name, value) = (setting[..setting.IndexOf('=')], setting[(setting.IndexOf('=') + 1)..]);
        // The row's 600 would still be under the maximum of 900 named in the message, so 1000 is
        // passed instead to put the maximum below it.
        if (name == "LockoutSeconds")
            value = "1000";
        // TrustedProxies is a list, and configuration binds list items by index, hence the ":0"
        // after its name.
        string[] args = name == "TrustedProxies"
            ? ["--urls", "http://127.0.0.1:0", "--data", data, "--Services:TrustedProxies:0", value]
            : ["--urls", "http://127.0.0.1:0", "--data", data, "--Services:" + name, value];
        // the server is checked as it is built (Kestrel reads its limits from the settings)
        var ex = await Assert.ThrowsAsync<OptionsValidationException>(async () =>
        {
            await using var server = ServicesServer.Create(args);
            await server.StartAsync();
        });
        Assert.Contains(message, string.Join("\n", ex.Failures));
        Assert.False(Directory.Exists(data), "nothing is made before the settings are checked");
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://games.example.org:80", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.0.0.2:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    public void Loopback_addresses_are_told_from_the_others(string url, bool loopback) =>
        Assert.Equal(loopback, WordSearch.Services.Web.ListenAddresses.IsLoopback(url));

    /// <summary>
    /// One open address is enough for a refusal, even after a loopback one in the same list. A bare
    /// port in --http_ports names no host and binds to all interfaces.
    /// </summary>
    [Theory]
    [InlineData("--urls", "http://0.0.0.0:0")]
    [InlineData("--urls", "http://127.0.0.1:0;http://*:0")]
    [InlineData("--http_ports", "0")]
    public async Task Without_an_operator_password_the_server_does_not_listen_beyond_loopback(string key, string value)
    {
        string data = Path.Combine(Path.GetTempPath(), "ws-services-" + Guid.NewGuid().ToString("N"));
        // Create has to succeed here, because the refusal is expected from StartAsync, unlike a
        // wrong setting, which may already throw while the server is built.
        await using var server = ServicesServer.Create([key, value, "--data", data]);
        var ex = await Assert.ThrowsAsync<StartRefusedException>(server.StartAsync);
        Assert.Contains("set an operator password", ex.Message);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Appsettings_lists_every_setting_with_its_default()
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")))!["Services"]!.AsObject();
        var defaults = new ServicesOptions();
        // Properties without a setter cannot be configured, so they are not expected in the file.
        // The sorted names must match exactly, so a setting missing on either side fails.
        var settings = typeof(ServicesOptions).GetProperties().Where(p => p.CanWrite).ToList();
        Assert.Equal(settings.Select(p => p.Name).Order(), file.Select(m => m.Key).Order());
        foreach (var property in settings)
        {
            object? value = property.GetValue(defaults);
            // Writes the default as the JSON text the file should hold: null becomes an empty
            // string, and a TimeSpan of five minutes becomes "00:05:00". The comparison below is
            // on text, so a number written as 1.0 would not match 1.
            string expected = value switch
            {
                null => "\"\"",
                string[] list => new JsonArray(list.Select(v => (JsonNode)v!).ToArray()).ToJsonString(),
                TimeSpan span => "\"" + span.ToString("c") + "\"",
                string text => JsonValue.Create(text).ToJsonString(),
                _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
            };
            Assert.True(expected == file[property.Name]!.ToJsonString(), $"{property.Name}: {file[property.Name]!.ToJsonString()} in appsettings.json, {expected} in the code");
        }
    }

    [Fact]
    public void Health_and_readiness_answer_and_every_reply_carries_the_page_headers()
    {
        using var server = new ServerFixture();
        Assert.Equal((200, "Healthy"), (server.Get("/healthz").Status, server.Get("/healthz").Text));
        Assert.Equal((200, "Healthy"), (server.Get("/readyz").Status, server.Get("/readyz").Text));

        // Covers a plain page, one with a form, the operator's area, a health check and an unknown
        // address, since error replies must carry the headers too.
        foreach (string path in new[] { "/", "/feedback?udid=d", "/operator", "/healthz", "/no/such/page" })
        {
            // Sent through Http directly because the fixture's Get does not return headers.
            using var response = server.Http.Send(new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/')));
            Assert.Equal("DENY", string.Join(",", response.Headers.GetValues("X-Frame-Options")));
            Assert.Equal("nosniff", string.Join(",", response.Headers.GetValues("X-Content-Type-Options")));
            Assert.Contains("frame-ancestors 'none'", string.Join(",", response.Headers.GetValues("Content-Security-Policy")));
        }

        // the database gone: still live, no longer ready
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(server.Options.DatabaseFile);
        // A folder in the file's place keeps SQLite from simply creating a new empty database
        // there, which could let the readiness check pass.
        Directory.CreateDirectory(server.Options.DatabaseFile);
        Assert.Equal(200, server.Get("/healthz").Status);
        Assert.Equal((503, "Unhealthy"), (server.Get("/readyz").Status, server.Get("/readyz").Text));
    }
}
