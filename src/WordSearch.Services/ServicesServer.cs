using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using WordSearch.Services.Operations;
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
    private readonly IConfiguration _configuration;
    private bool _started;

    private ServicesServer(WebApplication app, IConfiguration configuration)
    {
        _app = app;
        _configuration = configuration;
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
            return (_app.Urls.FirstOrDefault() ?? DefaultUrl).TrimEnd('/');
        }
    }

    /// <summary>
    /// Builds the server from command-line arguments and configuration ("--urls", "--data DIR",
    /// "--postgres CONNECTION", "--public-url URL", or any "--Services:Name value" over the
    /// defaults of appsettings.json). With <paramref name="options"/> given, those are used
    /// instead of the "Services" section. The settings are checked when the server starts.
    /// </summary>
    public static ServicesServer Create(string[] args, ServicesOptions? options = null, Action<ILoggingBuilder>? logging = null, TimeProvider? clock = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            EnvironmentName = Environments.Production,
            // appsettings.json lies beside the program, wherever it is started from
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--data"] = "Services:DataDir",
            ["--postgres"] = "Services:PostgresConnectionString",
            ["--public-url"] = "Services:PublicBaseUrl",
        });
        var settings = builder.Services.AddOptions<ServicesOptions>();
        if (options is null)
            settings.Bind(builder.Configuration.GetSection(ServicesOptions.Section));
        else
            settings.Configure(options.CopyTo);
        settings.ValidateDataAnnotations().ValidateOnStart();
        builder.Services.AddSingleton<IValidateOptions<ServicesOptions>, ServicesOptionsValidator>();
        builder.Services.AddSingleton(services => services.GetRequiredService<IOptions<ServicesOptions>>().Value);

        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Services.AddOptions<KestrelServerOptions>().Configure<IOptions<ServicesOptions>>((kestrel, settings) =>
        {
            kestrel.Limits.MaxRequestBodySize = ServiceMiddleware.DrainLimit(settings.Value);
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ServicesOptions>>((forwarded, settings) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // only the proxies named: none by default (not even loopback)
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            var (addresses, networks) = settings.Value.ParseTrustedProxies();
            foreach (var address in addresses)
                forwarded.KnownProxies.Add(address);
            foreach (var network in networks)
                forwarded.KnownIPNetworks.Add(network);
        });

        // The framework's own request lines carry whole addresses, queries included (the user
        // centre's carries the session token): only warnings from it; the server writes its own
        // request line without the query. The levels of the rest come from appsettings.json.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The data-protection keys are kept in the database as they are, on purpose (whoever
        // reads the database has the accounts already): not a warning at every new key.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection.KeyManagement.XmlKeyManager", LogLevel.Error);
        builder.Logging.AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; console.UseUtcTimestamp = true; });
        logging?.Invoke(builder.Logging);

        builder.Services.AddSingleton(services =>
        {
            var settings = services.GetRequiredService<ServicesOptions>();
            return string.IsNullOrWhiteSpace(settings.PostgresConnectionString)
                ? Storage.Database.Sqlite(settings.DatabaseFile)
                : Storage.Database.Postgres(settings.PostgresConnectionString);
        });
        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<RateLimits>();
        builder.Services.AddSingleton<AdCatalogue>();
        builder.Services.AddSingleton<GameCenterConfig>();
        builder.Services.AddSingleton<PatchSigner>();
        builder.Services.AddSingleton<PatchStore>();
        builder.Services.AddSingleton<UpdateDescription>();
        builder.Services.AddSingleton<ReportStore>();
        builder.Services.AddHostedService<Housekeeping>();
        builder.Services.AddDataProtection().SetApplicationName("WordSearch.Services");
        builder.Services.AddOptions<KeyManagementOptions>().Configure<Database>((keys, db) => keys.XmlRepository = new DatabaseKeyStore(db));
        builder.Services.AddAntiforgery(antiforgery =>
        {
            antiforgery.FormFieldName = Csrf.FieldName;
            antiforgery.Cookie.Name = Csrf.CookieName;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            // the page headers already forbid every frame
            antiforgery.SuppressXFrameOptionsHeader = true;
        });
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: [DatabaseHealthCheck.Ready]);

        var app = builder.Build();
        // the client's address from a trusted proxy first, so that every log line and limit sees
        // it; without trusted proxies the headers are not read at all (empty lists would trust anyone)
        app.UseWhen(context => context.RequestServices.GetRequiredService<ServicesOptions>().TrustedProxies.Length > 0,
            branch => branch.UseForwardedHeaders());
        app.UseMiddleware<ServiceMiddleware>();
        app.UseMiddleware<PageHeaders>();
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

        // live: the process answers; ready: and its database does
        app.MapHealthChecks(HealthPath, new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions { Predicate = check => check.Tags.Contains(DatabaseHealthCheck.Ready) });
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
        return new ServicesServer(app, builder.Configuration);
    }

    public const string HealthPath = "/healthz";
    public const string ReadyPath = "/readyz";

    /// <summary>
    /// Checks the settings, brings the database to the newest schema and starts listening. A
    /// wrong setting, or an address beyond loopback without an operator password, stops it
    /// before it listens (<see cref="StartRefusedException"/>; a wrong setting already stops
    /// <see cref="Create"/> with an <see cref="OptionsValidationException"/>).
    /// </summary>
    public async Task StartAsync()
    {
        var options = Options;
        if (options.OperatorPassword.Length == 0 && ListenAddresses.BeyondLoopback(ListenAddresses.Configured(_configuration)) is string open)
            throw StartRefusedException.OpenOperator(open);
        SeedContentFolder(options.ContentFolder);
        Directory.CreateDirectory(options.DataDir);
        await Database.MigrateAsync();
        // the signing key is read (or made) before the first request, so a bad key file stops the start
        _app.Logger.LogInformation("Patches are signed with {File}; public key {Key}", Options.SigningKeyFile, Signer.PublicKey);
        await _app.StartAsync();
        _started = true;
        // the addresses really bound (a host name may stand for more than loopback)
        if (options.OperatorPassword.Length == 0 && ListenAddresses.BeyondLoopback(_app.Urls) is string bound)
        {
            _started = false;
            await _app.StopAsync();
            throw StartRefusedException.OpenOperator(bound);
        }
        LogMessages.Serving(_app.Logger, BaseUrl, Database.Kind == DatabaseKind.Sqlite ? "SQLite" : "PostgreSQL",
            Path.GetFullPath(options.DataDir), Path.GetFullPath(options.ContentFolder));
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
        if (_started)
            await _app.StopAsync();
        await _app.DisposeAsync();
    }

    // A content folder that does not exist yet starts as a copy of the sample data shipped beside
    // the server (a house ad with its picture and the game-center configuration).
    internal static void SeedContentFolder(string dataDir)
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

/// <summary>Why the server would not start.</summary>
public sealed class StartRefusedException(string message) : Exception(message)
{
    public static StartRefusedException OpenOperator(string address) => new(
        $"The server would listen at {address}, beyond this machine, and the operator pages would be open to anyone: "
        + "set an operator password (Services:OperatorPassword, or the environment variable Services__OperatorPassword) "
        + "or listen on 127.0.0.1 only.");
}
