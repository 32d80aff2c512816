using System.ComponentModel.DataAnnotations;
using System.Net;
using Microsoft.Extensions.Options;

namespace WordSearch.Services;

/// <summary>
/// Everything the services server is started with: the configuration section "Services" of
/// appsettings.json (which lists every setting with its default), environment variables
/// ("Services__DataDir") and the command line ("--Services:DataDir DIR"); tests and the load test
/// fill it directly. The values are checked before the server starts (<see cref="ServicesOptionsValidator"/>):
/// a wrong one stops the start with a message naming it.
/// A new setting is a property here with its default, an attribute or a check in the validator
/// when not every value is sound, and the same default in appsettings.json.
/// </summary>
public sealed class ServicesOptions
{
    public const string Section = "Services";

    /// <summary>
    /// The data folder of this instance: the SQLite database "services.db", the built patch
    /// archives, and (unless <see cref="ContentDir"/> names another folder) the operator's content.
    /// </summary>
    [Required(AllowEmptyStrings = false)]
    public string DataDir { get; set; } = "services-data";

    /// <summary>
    /// The folder of the files the operator edits: the house-ad catalogue "ads/ads.json" with its
    /// pictures, the game-center configuration "gamecenter.json", the update description
    /// "updates/update.json" and the patch folders "updates/patches/&lt;package&gt;/&lt;patch&gt;/".
    /// Several instances behind a load balancer name one shared folder here. Empty: the data folder.
    /// </summary>
    public string ContentDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; when set it replaces the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// The address the clients reach this server at, used in the picture and patch addresses of
    /// the replies. Empty: taken from each request (its scheme and Host header).
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Largest request body accepted, in bytes; larger ones are refused with 413.</summary>
    [Range(1024, 16 * 1024 * 1024)]
    public long MaxRequestBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// PBKDF2 (HMAC-SHA256) iterations of new password hashes. A stored hash with fewer is hashed
    /// again with this count at the account's next good sign-in.
    /// </summary>
    [Range(1, 10_000_000)]
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>How long a session token is valid.</summary>
    [Range(typeof(TimeSpan), "00:01:00", "3650.00:00:00")]
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Login attempts per client address and user name in one minute.</summary>
    [Range(1, 1_000_000)]
    public int LoginPerAccountPerMinute { get; set; } = 10;

    /// <summary>Login requests per client address in one minute (all user names together).</summary>
    [Range(1, 1_000_000)]
    public int LoginPerAddressPerMinute { get; set; } = 600;

    /// <summary>Registrations and visitor logins per client address in one minute.</summary>
    [Range(1, 1_000_000)]
    public int RegisterPerAddressPerMinute { get; set; } = 30;

    /// <summary>
    /// Wrong passwords in a row for one user name (from any address) before its sign-ins are held
    /// back; each further wrong one doubles the wait, from <see cref="LockoutSeconds"/> up to
    /// <see cref="MaxLockoutSeconds"/>. A good sign-in clears the count.
    /// </summary>
    [Range(1, 1000)]
    public int LockoutAfterFailures { get; set; } = 5;

    /// <summary>Wrong passwords in a row from one client address (any user names) before it is held back the same way.</summary>
    [Range(1, 100_000)]
    public int AddressLockoutAfterFailures { get; set; } = 50;

    /// <summary>The first wait of a held-back user name or address, in seconds.</summary>
    [Range(1, 86_400)]
    public int LockoutSeconds { get; set; } = 30;

    /// <summary>The longest wait, in seconds.</summary>
    [Range(1, 86_400)]
    public int MaxLockoutSeconds { get; set; } = 900;

    /// <summary>Feedback messages per client address in one minute.</summary>
    [Range(1, 1_000_000)]
    public int FeedbackPerAddressPerMinute { get; set; } = 5;

    /// <summary>Game-center calls ("/api": reports, heartbeats, red points) per client address in one minute.</summary>
    [Range(1, 1_000_000)]
    public int ReportsPerAddressPerMinute { get; set; } = 600;

    /// <summary>House-ad reward claims per client address in one minute.</summary>
    [Range(1, 1_000_000)]
    public int AdClaimsPerAddressPerMinute { get; set; } = 10;

    /// <summary>Seconds between two game-center heartbeats the clients are told to send ("hbTime"); 0: none.</summary>
    [Range(0, 86_400)]
    public int HeartbeatSeconds { get; set; } = 60;

    /// <summary>
    /// Game-center sessions, entries and heartbeats older than this many days are deleted (once
    /// an hour); 0 keeps them for ever.
    /// </summary>
    [Range(0, 36_500)]
    public int ReportRetentionDays { get; set; } = 90;

    /// <summary>
    /// The operator pages ("/operator") ask for it as the password of HTTP basic
    /// authentication (any user name). The server does not start on an address beyond loopback
    /// without one.
    /// </summary>
    public string OperatorPassword { get; set; } = "";

    /// <summary>Reports and heartbeats shown per device on the operator page.</summary>
    [Range(1, 1000)]
    public int OperatorEntriesPerDevice { get; set; } = 10;

    /// <summary>Levels the game ships: the highest "MaxLevel" score the leaderboard takes.</summary>
    [Range(1, 1_000_000)]
    public int ShippedLevels { get; set; } = 600;

    /// <summary>
    /// Addresses of the reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are
    /// believed (single addresses, or networks as "10.0.0.0/8"). Empty: none, the connection's
    /// own address is the client's.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    public string ContentFolder => string.IsNullOrWhiteSpace(ContentDir) ? DataDir : ContentDir;

    /// <summary>
    /// The private key the resource patches' manifests are signed with (ECDSA P-256, PKCS#8
    /// PEM), made on first start when missing. Empty: "update-signing-key.pem" in the content
    /// folder (the data folder unless <see cref="ContentDir"/> is set), so instances sharing a
    /// content folder sign with one key. Keep it private and backed up: the games that trust
    /// its public key take no patch signed with another.
    /// </summary>
    public string UpdateSigningKeyFile { get; set; } = "";

    public string SigningKeyFile => UpdateSigningKeyFile.Length > 0 ? UpdateSigningKeyFile : Path.Combine(ContentFolder, "update-signing-key.pem");

    public string DatabaseFile => Path.Combine(DataDir, "services.db");
    public string AdsDir => Path.Combine(ContentFolder, "ads");
    public string AdsCatalogue => Path.Combine(AdsDir, "ads.json");
    public string GameCenterConfigFile => Path.Combine(ContentFolder, "gamecenter.json");
    public string UpdatesDir => Path.Combine(ContentFolder, "updates");
    public string UpdateFile => Path.Combine(UpdatesDir, "update.json");
    public string PatchesDir => Path.Combine(UpdatesDir, "patches");

    /// <summary>Where this instance keeps the patch archives it builds (its own data folder: instances never write to each other's).</summary>
    public string BuiltPatchesDir => Path.Combine(DataDir, "patches-built");

    /// <summary>A copy of every setting (the tests' options put into the server's own).</summary>
    public void CopyTo(ServicesOptions target)
    {
        foreach (var property in typeof(ServicesOptions).GetProperties())
        {
            if (property.CanWrite)
                property.SetValue(target, property.GetValue(this));
        }
    }

    /// <summary>The trusted proxies as addresses and networks; a value that is neither is an error.</summary>
    public (List<IPAddress> Addresses, List<System.Net.IPNetwork> Networks) ParseTrustedProxies()
    {
        var addresses = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (string text in TrustedProxies)
        {
            string value = text.Trim();
            if (value.Contains('/'))
                networks.Add(System.Net.IPNetwork.Parse(value));
            else
                addresses.Add(IPAddress.Parse(value));
        }
        return (addresses, networks);
    }
}

/// <summary>The checks the attributes of <see cref="ServicesOptions"/> cannot make.</summary>
internal sealed class ServicesOptionsValidator : IValidateOptions<ServicesOptions>
{
    public ValidateOptionsResult Validate(string? name, ServicesOptions options)
    {
        var errors = new List<string>();
        if (options.MaxLockoutSeconds < options.LockoutSeconds)
            errors.Add($"Services:MaxLockoutSeconds ({options.MaxLockoutSeconds}) is below Services:LockoutSeconds ({options.LockoutSeconds})");
        if (options.PublicBaseUrl.Length > 0
            && (!Uri.TryCreate(options.PublicBaseUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            errors.Add($"Services:PublicBaseUrl \"{options.PublicBaseUrl}\" is not an http or https address");
        try
        {
            options.ParseTrustedProxies();
        }
        catch (FormatException ex)
        {
            errors.Add("Services:TrustedProxies holds a value that is neither an address nor a network (" + ex.Message + ")");
        }
        if (!string.IsNullOrWhiteSpace(options.PostgresConnectionString))
        {
            try
            {
                _ = new Npgsql.NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
            }
            catch (ArgumentException ex)
            {
                // the message names the key, never the value (the password may be in it)
                errors.Add("Services:PostgresConnectionString cannot be read: " + ex.Message);
            }
        }
        return errors.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(errors);
    }
}
