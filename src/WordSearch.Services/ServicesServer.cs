using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using WordSearch.Services.Accounts;
using WordSearch.Services.Ads;
using WordSearch.Services.GameCenter;
using WordSearch.Services.Storage;
using WordSearch.Services.Updates;
using WordSearch.Services.Web;

namespace WordSearch.Services;

/// <summary>
/// The game's services server: accounts, house ads, game center, feedback and resource updates
/// on one Kestrel server, with its data in a SQLite file of the data folder or in PostgreSQL.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    /// <summary>Where the server listens unless told otherwise ("--urls").</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    private readonly WebApplication _app;

    private ServicesServer(WebApplication app)
    {
        _app = app;
    }

    public ServicesOptions Options => _app.Services.GetRequiredService<ServicesOptions>();

    /// <summary>The signer of the patch manifests (its key read or made on first use).</summary>
    public PatchSigner Signer => _app.Services.GetRequiredService<PatchSigner>();
    public Database Database => _app.Services.GetRequiredService<Database>();
    public IServiceProvider Services => _app.Services;

    /// <summary>The address the server listens at (the real port when it was started on port 0).</summary>
    public string BaseUrl
    {
        get
        {
            var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            return (addresses?.FirstOrDefault() ?? DefaultUrl).TrimEnd('/');
        }
    }

    /// <summary>
    /// Builds the server from command-line arguments and configuration ("--urls", "--data DIR",
    /// "--postgres CONNECTION", "--public-url URL", or any "--Services:Name value"). With
    /// <paramref name="options"/> given, those are used instead of the "Services" section.
    /// </summary>
    public static ServicesServer Create(string[] args, ServicesOptions? options = null, Action<ILoggingBuilder>? logging = null, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, EnvironmentName = Environments.Production });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--data"] = "Services:DataDir",
            ["--postgres"] = "Services:PostgresConnectionString",
            ["--public-url"] = "Services:PublicBaseUrl",
        });
        if (options is null)
        {
            options = new ServicesOptions();
            builder.Configuration.GetSection("Services").Bind(options);
        }
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ServiceMiddleware.DrainLimit(options);
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });

        // The framework's own request lines carry whole addresses, queries included (the user
        // centre's carries the session token): only warnings from it; the server writes its own
        // request line without the query.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "HH:mm:ss "; });
        logging?.Invoke(builder.Logging);

        SeedDataFolder(options.DataDir);
        var database = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? Storage.Database.Sqlite(options.DatabaseFile)
            : Storage.Database.Postgres(options.PostgresConnectionString);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<RateLimits>();
        builder.Services.AddSingleton<AdCatalogue>();
        builder.Services.AddSingleton<GameCenterConfig>();
        builder.Services.AddSingleton<PatchSigner>();
        builder.Services.AddSingleton<PatchStore>();
        builder.Services.AddSingleton<UpdateDescription>();
        builder.Services.AddHostedService<TokenPurge>();

        var app = builder.Build();
        app.UseMiddleware<ServiceMiddleware>();
        app.UseStatusCodePages(async context =>
        {
            var http = context.HttpContext;
            int status = http.Response.StatusCode;
            string msg = status switch
            {
                404 => "There is nothing at this address.",
                405 => "This address does not take this method.",
                _ => "The request was refused.",
            };
            if (status != 401)
                await Envelope.WriteError(http, status, status, msg);
        });

        AccountEndpoints.Map(app);
        SignOutEndpoint.Map(app);
        AdEndpoints.Map(app);
        GameCenterEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        FeedbackPage.Map(app);
        OperatorPage.Map(app);
        UpdateEndpoints.Map(app);
        app.MapGet("/", () => Html.Page("Word search services",
            "<p>This server answers the game's account, house-ad, game-center and update requests.</p>"
            + $"<ul><li><a href=\"{OperatorPage.PagePath}\">Game-center reports</a> (operator)</li>"
            + $"<li><a href=\"{AccountEndpoints.LicensePage}\">User agreement</a></li>"
            + $"<li><a href=\"{AccountEndpoints.ResetPasswordPage}\">Change a password</a></li></ul>"));
        app.MapFallback(() => Envelope.Write(404, Envelope.ErrorBody("", ErrorCodes.NotFound, "There is nothing at this address.")));
        return new ServicesServer(app);
    }

    /// <summary>Brings the database to the newest schema and starts listening.</summary>
    public async Task StartAsync()
    {
        await Database.MigrateAsync();
        // the signing key is read (or made) before the first request, so a bad key file stops the start
        _app.Logger.LogInformation("Patches are signed with {File}; public key {Key}", Options.SigningKeyFile, Signer.PublicKey);
        await _app.StartAsync();
        _app.Logger.LogInformation("Serving at {Url} with {Storage} storage; data folder {Data}", BaseUrl,
            Database.Kind == DatabaseKind.Sqlite ? "SQLite" : "PostgreSQL", Path.GetFullPath(Options.DataDir));
    }

    /// <summary>Starts a server with <paramref name="options"/> at <paramref name="url"/> (port 0: a free port).</summary>
    public static async Task<ServicesServer> StartAsync(ServicesOptions options, string url = "http://127.0.0.1:0",
        Action<ILoggingBuilder>? logging = null, TimeProvider? clock = null)
    {
        var server = Create(["--urls", url], options, logging, clock);
        await server.StartAsync();
        return server;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    // A data folder that does not exist yet starts as a copy of the sample data shipped beside
    // the server (a house ad with its picture and the game-center configuration).
    private static void SeedDataFolder(string dataDir)
    {
        if (Directory.Exists(dataDir))
            return;
        Directory.CreateDirectory(dataDir);
        string sample = Path.Combine(AppContext.BaseDirectory, "sample-data");
        if (!Directory.Exists(sample))
            return;
        foreach (string file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dataDir, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Deletes expired session tokens once an hour.</summary>
internal sealed class TokenPurge(AccountService accounts, ILogger<TokenPurge> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                int purged = await accounts.PurgeExpiredTokensAsync();
                if (purged > 0)
                    logger.LogInformation("{Count} expired token(s) deleted", purged);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                logger.LogError("Deleting expired tokens failed: {Message}", ex.Message);
            }
        }
    }
}
