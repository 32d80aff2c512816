using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace WordSearch.Benchmarks.Desktop;

/// <summary>
/// Start-up of the game window: from starting the process to its first presented frame, on a
/// private Xvfb display, with the Release build of the game and its default scene. Each
/// iteration is one cold process start; the process is stopped after the measurement. The game
/// also logs its own figure ("first frame after N ms", from the process's start time); their
/// median is printed at the end. Needs Xvfb (scripts/setup.sh installs it). Target: under 1 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class FirstFrameBenchmark
{
    private Xvfb? _xvfb;
    private string _display = "";
    private string _gameDll = "";
    private string _dataDir = "";
    private Process? _game;
    private readonly List<double> _logged = new();

    [GlobalSetup]
    public void Setup()
    {
        _gameDll = Path.Combine(Repository.Root(), "src", "WordSearch", "bin", "Release", "net10.0", "WordSearch.dll");
        if (!File.Exists(_gameDll)) throw new FileNotFoundException($"build the game in Release first: {_gameDll}");
        _dataDir = Path.Combine(Path.GetTempPath(), "ws-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        _xvfb = Xvfb.Start(450, 600);
        _display = _xvfb.Display;
    }

    [Benchmark(Description = "process start to first frame")]
    public void StartToFirstFrame()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { _gameDll, "--verbose", "--trace-input", "--data-dir", _dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var ready = new ManualResetEventSlim();
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("ready ", StringComparison.Ordinal) == true) ready.Set(); };
        p.ErrorDataReceived += (_, e) =>
        {
            var m = e.Data == null ? null : Regex.Match(e.Data, @"first frame after (\d+) ms");
            if (m is { Success: true }) lock (_logged) _logged.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _game = p;
        if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game showed no frame within 30 s");
    }

    [IterationCleanup]
    public void StopGame()
    {
        if (_game == null) return;
        try
        {
            if (!_game.HasExited) _game.Kill();
            _game.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _game.Dispose();
        _game = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StopGame();
        if (_logged.Count > 0)
        {
            var sorted = _logged.OrderBy(v => v).ToList();
            Console.WriteLine($"// game's own 'first frame after' figure: median {sorted[sorted.Count / 2]:0} ms, min {sorted[0]:0}, max {sorted[^1]:0} ({sorted.Count} starts)");
        }
        _xvfb?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

}
