using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace WordSearch.Services.Tests;

/// <summary>
/// A PostgreSQL server of the tests' own: a cluster made with initdb in a temporary folder and
/// started with pg_ctl on a free port of 127.0.0.1, stopped and deleted afterwards. It needs the
/// server's programs (Debian's "postgresql" package, which scripts/setup.sh installs); as root
/// they run as the "postgres" user, since PostgreSQL refuses to run as root.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    // /tmp rather than $TMPDIR: the "postgres" user must be able to reach the folder
    private readonly string _root = Path.Combine(Directory.Exists("/tmp") ? "/tmp" : Path.GetTempPath(), "ws-pg-" + Guid.NewGuid().ToString("N"));
    private readonly bool _asPostgresUser = Environment.UserName == "root";
    private string _bin = "";
    private bool _started;

    public int Port { get; private set; }

    // The cluster starts with the first database asked for, so a class whose tests are all
    // skipped starts nothing.
    private void Start()
    {
        _bin = BinDir ?? throw new InvalidOperationException(Unavailable);
        Directory.CreateDirectory(_root);
        if (_asPostgresUser)
            Run("chown", ["-R", "postgres:postgres", _root], asPostgres: false);
        Port = FreePort();
        string data = Path.Combine(_root, "data");
        Run(Path.Combine(_bin, "initdb"), ["-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-locale", "--no-sync"]);
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(_root, "server.log"), "-w", "-t", "60",
            "-o", $"-p {Port} -k {_root} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off", "start"]);
        _started = true;
    }

    /// <summary>The folder of the PostgreSQL programs, or null when they are not installed.</summary>
    public static string? BinDir { get; } = FindBinDir();

    public static string Unavailable =>
        "PostgreSQL is not installed here (no initdb and pg_ctl in /usr/lib/postgresql/*/bin or WORDSEARCH_PG_BIN); "
        + "scripts/setup.sh installs Debian's postgresql package";

    /// <summary>A new empty database of this cluster; its connection string.</summary>
    public string NewDatabase()
    {
        if (!_started)
            Start();
        string name = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE DATABASE " + name;
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Timeout=30";

    public void Dispose()
    {
        if (!_started)
            return;
        NpgsqlConnection.ClearAllPools();
        try
        {
            Run(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_root, "data"), "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            // the server's last files may still be going away just after it stopped
            for (int attempt = 0; attempt < 10 && Directory.Exists(_root); attempt++)
            {
                try { Directory.Delete(_root, recursive: true); }
                catch (IOException) { Thread.Sleep(100); }
                catch (UnauthorizedAccessException) { Thread.Sleep(100); }
            }
        }
    }

    private void Run(string program, string[] args, bool asPostgres = true)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres && _asPostgresUser)
        {
            start.FileName = "runuser";
            foreach (string a in (string[])["-u", "postgres", "--", program, .. args])
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = program;
            foreach (string a in args)
                start.ArgumentList.Add(a);
        }
        start.WorkingDirectory = _root;
        // the cluster does not depend on the locale the tests run under (which may not be installed)
        start.Environment["LANG"] = "C";
        start.Environment["LC_ALL"] = "C";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(Path.GetFileName(program) + " did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {output.Result}{error.Result}");
    }

    private static string? FindBinDir()
    {
        var candidates = new List<string>();
        if (Environment.GetEnvironmentVariable("WORDSEARCH_PG_BIN") is { Length: > 0 } given)
            candidates.Add(given);
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")));
        }
        string? found = candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
        // as root the programs run as "postgres", which must exist
        if (found is not null && Environment.UserName == "root" && !File.ReadAllText("/etc/passwd").Contains("\npostgres:"))
            return null;
        return found;
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}

/// <summary>A theory that needs PostgreSQL: skipped, saying why, where it is not installed.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.BinDir is null)
            Skip = PostgresCluster.Unavailable;
    }
}

/// <summary>A fact that needs PostgreSQL: skipped, saying why, where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.BinDir is null)
            Skip = PostgresCluster.Unavailable;
    }
}
