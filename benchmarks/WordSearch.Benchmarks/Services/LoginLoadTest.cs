/*
 * Drives a running login server over HTTP and turns the outcome into an exit code. Run reads the
 * options, creates the data folder and removes it once Measure is done. Measure starts the server,
 * registers the accounts, calls Load for a two-second warm-up and then for the measured run, and
 * prints the verdict. Load starts requests by the clock and collects results from concurrent
 * tasks; Post decides whether one request succeeded. Accounts must exist before Load runs, and the
 * server must be stopped before its folder is deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using WordSearch.Services;

namespace WordSearch.Benchmarks.Services;

/// <summary>
/// A load test of the services server's logins, with its own HTTP client loop: the real server
/// (SQLite in a temporary folder, production password hashing) on 127.0.0.1, a set of
/// registered accounts, then logins sent at a fixed rate (open loop: a slow reply does not
/// slow the sending) for a number of seconds. Prints the rate reached, the errors and the
/// latency percentiles; exits 1 when a request failed or the rate fell short.
/// <code>dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- services-load [--rate 300] [--seconds 10] [--accounts 200]</code>
/// </summary>
public static class LoginLoadTest
{
    public static async Task<int> Run(string[] args)
    {
        int rate = Option(args, "--rate", 300);
        int seconds = Option(args, "--seconds", 10);
        int accountCount = Option(args, "--accounts", 200);
        // Takes the argument after --postgres as the connection string; without the option, or
        // with nothing after it, the value is null and the run is reported as SQLite.
        string? postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault();

        string dataDir = Path.Combine(Path.GetTempPath(), "ws-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            return await Measure(rate, seconds, accountCount, postgres, dataDir);
        }
        finally
        {
            // By now Measure has disposed the server, but pooled SQLite connections can still hold
            // the database file open, which would block the delete on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // An IOException here is swallowed so that a leftover temporary folder doesn't replace
            // the result of the test.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<int> Measure(int rate, int seconds, int accountCount, string? postgres, string dataDir)
    {
        var options = new ServicesOptions
        {
            DataDir = dataDir,
            PostgresConnectionString = postgres,
            // every request comes from 127.0.0.1: the per-address limits would stop the test itself
            LoginPerAddressPerMinute = 1_000_000,
            LoginPerAccountPerMinute = 1_000_000,
            RegisterPerAddressPerMinute = 1_000_000,
        };
        await using var server = await ServicesServer.StartAsync(options, logging: l => l.SetMinimumLevel(LogLevel.Warning));
        string baseUrl = server.BaseUrl;
        Console.WriteLine($"server {baseUrl}, {(postgres is null ? "SQLite" : "PostgreSQL")}, PBKDF2 {options.PasswordIterations} iterations, {Environment.ProcessorCount} cores{LoadAverage()}");

        // Beyond 512 open connections requests queue in the client, and that wait counts as
        // latency. A request over 30 seconds is cancelled, which Post reports as an error.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 512,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        }) { Timeout = TimeSpan.FromSeconds(30) };

        var accounts = Enumerable.Range(0, accountCount).Select(i => ($"load_user_{i:D4}", $"Pass={i:D4}x")).ToList();
        await Parallel.ForEachAsync(accounts, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (a, token) =>
        {
            var (ok, _) = await Post(http, baseUrl + "/ucenter/user/register_with_username", [new("username", a.Item1), new("pwd", a.Item2)]);
            if (!ok)
                throw new InvalidOperationException("registering " + a.Item1 + " failed");
        });
        Console.WriteLine($"{accounts.Count} accounts registered");

        // warm-up, not counted
        await Load(http, baseUrl, accounts, rate, 2);
        var (latencies, errors, elapsed, sample) = await Load(http, baseUrl, accounts, rate, seconds);

        // The bag returns values in no useful order, while P and the maximum below read them by
        // rank.
        latencies.Sort();
        double achieved = latencies.Count / elapsed;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"logins: {latencies.Count + errors} sent at {rate}/s for {seconds} s, {latencies.Count} answered in {elapsed:F1} s ({achieved:F0}/s), {errors} error(s)"));
        if (latencies.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"latency ms: p50 {P(latencies, 0.50):F1}  p90 {P(latencies, 0.90):F1}  p99 {P(latencies, 0.99):F1}  max {latencies[^1]:F1}"));
        }
        if (sample is not null)
            Console.WriteLine("first error: " + sample);

        // Only successful logins count, over the time until the last reply, so a slow tail can
        // fail a run without errors: 3000 logins at 300/s pass in 10.5 s (286/s) but not in 10.6 s
        // (283/s), the limit being 285/s.
        bool pass = errors == 0 && achieved >= rate * 0.95;
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    private static async Task<(List<double> Latencies, int Errors, double Elapsed, string? Sample)> Load(
        HttpClient http, string baseUrl, List<(string, string)> accounts, int rate, int seconds)
    {
        var latencies = new ConcurrentBag<double>();
        int errors = 0;
        string? sample = null;
        int total = rate * seconds;
        var tasks = new List<Task>(total);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < total; i++)
        {
            // open loop: request i leaves at i / rate seconds, whatever the earlier ones do
            double due = (double)i / rate;
            // A sender that is behind gets a negative wait and sends at once until it has caught
            // up. Waits of 2 ms or less are skipped because timer delays are too coarse for them.
            double wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0.002)
                await Task.Delay(TimeSpan.FromSeconds(wait));
            var (user, pwd) = accounts[i % accounts.Count];
            // Running the request on the pool keeps its work out of the sending loop; user and pwd
            // are declared inside the loop, so each task captures its own pair.
            tasks.Add(Task.Run(async () =>
            {
                var start = Stopwatch.GetTimestamp();
                var (ok, error) = await Post(http, baseUrl + "/ucenter/user/login_with_username", [new("username", user), new("pwd", pwd)]);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (ok)
                    latencies.Add(ms);
                else
                {
                    Interlocked.Increment(ref errors);
                    // Stores the text only while sample is still null, so the first error to
                    // arrive is kept.
                    Interlocked.CompareExchange(ref sample, error, null);
                }
            }));
        }
        // Must finish before errors, sample and the clock are read, since the tasks write the
        // first two until then.
        await Task.WhenAll(tasks);
        return (latencies.ToList(), errors, clock.Elapsed.TotalSeconds, sample);
    }

    private static async Task<(bool, string?)> Post(HttpClient http, string url, KeyValuePair<string, string>[] fields)
    {
        try
        {
            using var response = await http.PostAsync(url, new FormUrlEncodedContent(fields));
            string text = await response.Content.ReadAsStringAsync();
            if (response.StatusCode != HttpStatusCode.OK)
                return (false, $"HTTP {(int)response.StatusCode}: {text}");
            // A reply without a JSON object or a "code" gives null here, which is not equal to 0
            // and so counts as a failure.
            var code = (JsonNode.Parse(text) as JsonObject)?["code"]?.GetValue<int>();
            return code == 0 ? (true, null) : (false, text);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return (false, ex.GetType().Name + ": " + ex.Message);
        }
    }

    // The machine's load before the test (other work on it moves the figures).
    private static string LoadAverage()
    {
        // Where /proc does not exist the read throws a kind of IOException, and the text is simply
        // left out of the output.
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            return ", load average " + string.Join(' ', text.Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending list: the median of 5 values is ceil(2.5) - 1 =
    /// index 2. The list must not be empty, which the caller checks.
    /// </summary>
    private static double P(List<double> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static int Option(string[] args, string name, int def)
    {
        int at = Array.IndexOf(args, name);
        // NumberStyles.None accepts digits only, so "-5", "1,000", zero or a missing value all
        // give the default.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : def;
    }
}
