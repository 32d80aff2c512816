using System.Diagnostics;
using System.Reflection;

namespace WordSearch.WindowTests;

/// <summary>
/// The game executable running on a test display with a silent audio device and its own data
/// folder; every line it writes (standard output and error) is collected in order.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _lines = new();

    private GameProcess(Process process) => _process = process;

    public int Id => _process.Id;

    /// <summary>The lines so far.</summary>
    public List<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public string Output => string.Join("\n", Lines);

    public static string GameDir =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameDir").Value!;

    public static GameProcess Start(XvfbServer display, string dataDir, params string[] args) =>
        Start(display, dataDir, new Dictionary<string, string>(), args);

    /// <summary>Starts the game with extra environment variables (the developer scenes read some).</summary>
    public static GameProcess Start(XvfbServer display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(display, dataDir, environment, null, args);

    /// <summary>
    /// Starts the game as a terminal does: the quit signals at their default disposition, whatever
    /// the test runner inherited (a runner under nohup or in a script's background ignores SIGHUP
    /// or SIGINT, and an ignored signal stays ignored across exec). <paramref name="ignoredSignals"/>
    /// (for example "HUP") starts it ignoring those instead, as under nohup.
    /// </summary>
    public static GameProcess Start(XvfbServer display, string dataDir, IReadOnlyDictionary<string, string> environment, string? ignoredSignals, params string[] args)
    {
        var dll = Path.Combine(GameDir, "WordSearch.Dev.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the game is not built at {dll}");
        // env execs the game in its own process, so the process id is the game's
        var psi = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        if (ignoredSignals != null) psi.ArgumentList.Add("--ignore-signal=" + ignoredSignals);
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // The tests wait on the log's information lines too.
        psi.ArgumentList.Add("--verbose");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var p = new Process { StartInfo = psi };
        var game = new GameProcess(p);
        p.OutputDataReceived += (_, e) => game.Add(e.Data);
        p.ErrorDataReceived += (_, e) => game.Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits for a line that satisfies the condition; fails the test (with the output so far) on time-out.</summary>
    public string WaitForLine(Func<string, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        lock (_lines)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (condition(_lines[seen])) return _lines[seen];
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || (_process.HasExited && seen == _lines.Count && !Monitor.Wait(_lines, 200)))
                    throw new Xunit.Sdk.XunitException($"the game never wrote {what}; its output:\n{string.Join("\n", _lines)}");
                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Waits until the "ready" line of the first presented frame (needs --trace-input).</summary>
    public void WaitReady() => WaitForLine(l => l.StartsWith("ready ", StringComparison.Ordinal), "its ready line");

    /// <summary>True once the process has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Kills the game at once (SIGKILL), as a crash or a power cut would end it, and waits for it to be gone.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Sends a signal ("HUP", "TERM", "INT", …) to the game.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new Xunit.Sdk.XunitException($"kill -s {name} {Id} failed with status {kill.ExitCode}");
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
            throw new Xunit.Sdk.XunitException($"the game did not exit within {Timeout.TotalSeconds} s; its output:\n{Output}");
        _process.WaitForExit(); // flushes the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // never started or already gone
        }
        _process.Dispose();
    }
}
