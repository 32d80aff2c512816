using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace WordSearch.Benchmarks.Desktop;

/// <summary>
/// What an idle game window costs: frames drawn per second and CPU seconds per second of the
/// Release game on a private Xvfb display, on the main menu (the developer scene "dev-hall" with
/// today's bonus claimed, so the menu alone), in three states: focused, unfocused (the focus on
/// the root window) and minimised (unmapped: without a window manager that is how a window leaves
/// the screen). Frames come from the game's own --trace-frames lines, CPU from /proc. Each
/// iteration settles for a second and then measures three. The figures are printed at the end.
/// Targets: focused at most the display's rate (60 under Xvfb), unfocused a few frames a second,
/// minimised none; unfocused and minimised well under a tenth of a core.
/// Needs Xvfb and xdotool (scripts/setup.sh installs them).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3, invocationCount: 1)]
public class FramePacingBenchmark
{
    private const double Settle = 1.0, Measure = 3.0;

    private Xvfb? _xvfb;
    private Process? _game;
    private string _display = "";
    private string _dataDir = "";
    private string _window = "";
    private readonly List<(long Drawn, double Seconds, DateTime At)> _frames = new();
    private readonly Dictionary<string, List<(double Fps, double Cpu)>> _results = new();

    [GlobalSetup]
    public void Setup()
    {
        // dev-hall is a scene of the developer build
        var dll = Path.Combine(Repository.Root(), "src", "WordSearch.Dev", "bin", "Release", "net10.0", "WordSearch.Dev.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"build the developer build in Release first (dotnet build -c Release src/WordSearch.Dev): {dll}");
        _dataDir = Path.Combine(Path.GetTempPath(), "ws-bench-pacing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        StartXvfb();

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--scene", "dev-hall", "--trace-input", "--trace-frames", "--mute", "--data-dir", _dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["WORDSEARCH_DEV_HALL"] = "menu";
        var ready = new ManualResetEventSlim();
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) ready.Set();
            var m = Regex.Match(e.Data, @"^frames run \d+ drawn (\d+) in ([\d.]+) s");
            if (m.Success)
                lock (_frames) _frames.Add((long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), DateTime.UtcNow));
        };
        _game.ErrorDataReceived += (_, _) => { };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game showed no frame within 30 s");
        _window = Xdo("search", "--name", "^Word Search$").Split('\n')[0];
    }

    [Benchmark(Description = "idle main menu, focused")]
    public void Focused()
    {
        Xdo("windowmap", _window);
        Xdo("mousemove", "--window", _window, "300", "300");
        Xdo("windowfocus", _window);
        Record("focused");
    }

    [Benchmark(Description = "idle main menu, unfocused")]
    public void Unfocused()
    {
        Xdo("windowmap", _window);
        Xdo("windowfocus", RootWindow());
        Record("unfocused");
    }

    [Benchmark(Description = "idle main menu, minimised")]
    public void Minimised()
    {
        Xdo("windowunmap", _window);
        Record("minimised");
        Xdo("windowmap", _window);
    }

    private void Record(string state)
    {
        Thread.Sleep(TimeSpan.FromSeconds(Settle));
        var start = DateTime.UtcNow;
        double cpu0 = CpuSeconds(_game!.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(Measure));
        double cpu = (CpuSeconds(_game.Id) - cpu0) / clock.Elapsed.TotalSeconds;
        double fps;
        lock (_frames)
        {
            var inside = _frames.Where(f => f.At > start.AddSeconds(0.99)).ToList();
            fps = inside.Count == 0 ? 0 : inside.Sum(f => f.Drawn) / inside.Sum(f => f.Seconds);
        }
        if (!_results.TryGetValue(state, out var list)) _results[state] = list = new();
        list.Add((fps, cpu));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (state, list) in _results)
            Console.WriteLine($"// {state,-10}: {list.Average(r => r.Fps),6:0.0} frames drawn/s, {list.Average(r => r.Cpu) * 1000,6:0} ms CPU/s ({list.Count} runs of {Measure:0} s)");
        try
        {
            if (_game is { HasExited: false }) _game.Kill();
            _game?.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _game?.Dispose();
        _xvfb?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>User and system CPU time of the process so far, in seconds (from /proc).</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // after the name: state is field 3, utime 14 and stime 15 (1-based over the whole line)
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0; // USER_HZ
    }

    private string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The root window's id (focusing it takes the focus from every window).</summary>
    private string RootWindow()
    {
        var psi = new ProcessStartInfo("xwininfo", "-root") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var m = Regex.Match(p.StandardOutput.ReadToEnd(), @"Window id: (0x[0-9a-f]+)");
        p.WaitForExit(5000);
        return m.Success ? Convert.ToInt64(m.Groups[1].Value, 16).ToString(CultureInfo.InvariantCulture) : "0";
    }

    private void StartXvfb()
    {
        _xvfb = Xvfb.Start(600, 750);
        _display = _xvfb.Display;
    }

}
