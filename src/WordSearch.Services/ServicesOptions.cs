namespace WordSearch.Services;

/// <summary>
/// Everything the services server is started with. Read from the configuration section
/// "Services" (appsettings, environment variables "Services__DataDir", or "--Services:DataDir"
/// on the command line); tests and the load test fill it directly.
/// </summary>
public sealed class ServicesOptions
{
    /// <summary>
    /// The data folder: the SQLite database "services.db", the house-ad catalogue "ads/ads.json"
    /// with its pictures, the game-center configuration "gamecenter.json", the update
    /// description "updates/update.json" and the patch folders "updates/patches/&lt;package&gt;/&lt;patch&gt;/".
    /// </summary>
    public string DataDir { get; set; } = "services-data";

    /// <summary>A PostgreSQL connection string; when set it replaces the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// The address the clients reach this server at, used in the picture and patch addresses of
    /// the replies. Empty: taken from each request (its scheme and Host header).
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Largest request body accepted, in bytes; larger ones are refused with 413.</summary>
    public long MaxRequestBytes { get; set; } = 64 * 1024;

    /// <summary>PBKDF2 (HMAC-SHA256) iterations of new password hashes.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>How long a session token is valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Login attempts per client address and user name in one minute.</summary>
    public int LoginPerAccountPerMinute { get; set; } = 10;

    /// <summary>Login requests per client address in one minute (all user names together).</summary>
    public int LoginPerAddressPerMinute { get; set; } = 600;

    /// <summary>Registrations and visitor logins per client address in one minute.</summary>
    public int RegisterPerAddressPerMinute { get; set; } = 30;

    /// <summary>Seconds between two game-center heartbeats the clients are told to send ("hbTime"); 0: none.</summary>
    public int HeartbeatSeconds { get; set; } = 60;

    /// <summary>
    /// When set, the operator page asks for it (as the password of HTTP basic authentication,
    /// any user name). Empty: the page is open, which suits a server bound to 127.0.0.1 only.
    /// </summary>
    public string OperatorPassword { get; set; } = "";

    /// <summary>Reports and heartbeats shown per device on the operator page.</summary>
    public int OperatorEntriesPerDevice { get; set; } = 10;

    /// <summary>Levels the game ships: the highest "MaxLevel" score the leaderboard takes.</summary>
    public int ShippedLevels { get; set; } = 600;

    /// <summary>
    /// The private key the resource patches' manifests are signed with (ECDSA P-256, PKCS#8
    /// PEM), made on first start when missing. Empty: "update-signing-key.pem" in the data folder.
    /// </summary>
    public string UpdateSigningKeyFile { get; set; } = "";

    public string SigningKeyFile => UpdateSigningKeyFile.Length > 0 ? UpdateSigningKeyFile : Path.Combine(DataDir, "update-signing-key.pem");

    public string DatabaseFile => Path.Combine(DataDir, "services.db");
    public string AdsDir => Path.Combine(DataDir, "ads");
    public string AdsCatalogue => Path.Combine(AdsDir, "ads.json");
    public string GameCenterConfigFile => Path.Combine(DataDir, "gamecenter.json");
    public string UpdatesDir => Path.Combine(DataDir, "updates");
    public string UpdateFile => Path.Combine(UpdatesDir, "update.json");
    public string PatchesDir => Path.Combine(UpdatesDir, "patches");
}
