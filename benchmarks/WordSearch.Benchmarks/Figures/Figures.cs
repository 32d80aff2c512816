using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game;
using VPlugin.Data.Json;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// Every figure of the game's speed and memory in one run, each beside its baseline, printed as
/// a table: bytes per idle frame and first-opening time of every screen (the real scene,
/// headless), the same for the theme list with 1,000 themes, start to first frame (JIT and
/// ReadyToRun, new and returning player, the run script) beside a bare MonoGame + FontStashSharp
/// window, peak memory after 30 s beside the bare window, board generation from 6 to 30 cells a
/// side, and JSON reading beside System.Text.Json. Needs Xvfb and a Release build
/// (<c>dotnet build -c Release</c>).
/// </summary>
internal static class Figures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static string _root = "";
    private static readonly StringBuilder Report = new();

    public static int Run(string[] args)
    {
        _root = Repository.Root();
        bool quick = args.Contains("--quick");
        int starts = quick ? 3 : 7;
        int memorySeconds = quick ? 10 : 30;

        // --only scenes|generation|json|startup|memory (comma-separated) runs those parts alone
        int only = Array.IndexOf(args, "--only");
        var parts = only >= 0 && only + 1 < args.Length ? args[only + 1].Split(',') : ["scenes", "generation", "json", "startup", "memory"];
        Line("# Word Search figures, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", Inv) + $", {Environment.ProcessorCount} cores");
        if (parts.Contains("scenes")) Scenes();
        if (parts.Contains("generation")) Generation(quick);
        if (parts.Contains("json")) Json(quick);
        if (parts.Contains("startup") || parts.Contains("memory"))
        {
            using var x = Xvfb.Start(600, 700);
            if (parts.Contains("startup")) StartUp(x.Display, starts);
            if (parts.Contains("memory")) Memory(x.Display, memorySeconds, quick ? 1 : 3);
        }
        if (only >= 0) return 0;
        string file = Path.Combine(_root, "benchmarks", "figures.txt");
        File.WriteAllText(file, Report.ToString());
        Console.WriteLine($"(written to {file})");
        return 0;
    }

    private static void Line(string text)
    {
        Console.WriteLine(text);
        Report.AppendLine(text);
    }

    // ---- screens of the real scene ----

    private static void Scenes()
    {
        Line("");
        Line("## Screens of the game scene (headless, returning player): first opening and idle frames");
        Line("first opening = main-thread time of the call that opens the screen and its first two frames (budget 16 ms)");
        var shipped = SceneRun(null, SceneFigures.AllScreens);
        var r2r = SceneRun(null, SceneFigures.AllScreens, readyToRun: true);
        string content = SceneFigures.SyntheticContent(Path.Combine(GameBin(), "content"), 1000);
        Dictionary<string, SceneFigure> large, largeR2r;
        try
        {
            large = SceneRun(content, ["ThemeBoard", "ThemeUnLockDialog", "DifficultyBoard"]);
            largeR2r = SceneRun(content, ["ThemeBoard", "ThemeUnLockDialog", "DifficultyBoard"], readyToRun: true);
        }
        finally
        {
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
        static string Ms(Dictionary<string, SceneFigure> d, string screen, Func<SceneFigure, double> f) =>
            d.TryGetValue(screen, out var x) ? f(x).ToString("0.0", Inv) : "";
        Line($"{"screen",-24} {"1st open ms",11} {"(jit ms)",9} {"2nd open ms",11} {"R2R 1st",8} {"(jit)",6} {"B/frame",8} {"frames",7} {"1,000 themes: 1st",18} {"2nd",6} {"R2R 1st",8}");
        foreach (var (screen, f) in shipped)
        {
            Line($"{screen,-24} {f.Open.ToString("0.0", Inv),11} {f.Jit.ToString("0.0", Inv),9} {f.Again.ToString("0.0", Inv),11} "
                + $"{Ms(r2r, screen, x => x.Open),8} {Ms(r2r, screen, x => x.Jit),6} {f.Alloc.ToString("0.0", Inv),8} {f.Frames,7} "
                + $"{Ms(large, screen, x => x.Open),18} {Ms(large, screen, x => x.Again),6} {Ms(largeR2r, screen, x => x.Open),8}");
        }
        Line("1st open includes compiling the screen's code (jit ms: the part spent compiling); 2nd is the screen's own work.");
        Line("R2R: the same run with the game's assemblies compiled ReadyToRun, as scripts/run-game.sh starts them.");
        Line("B/frame: main-thread bytes per idle frame over 600 frames (10 s); frames: how many of them allocated at all");
        Line("(the game-center bridge's alive mark every 10 s and its report retried every 10 s while the service is unreachable).");
        Line("baseline: the bare window allocates the bytes per frame given under start-up below");
    }

    private sealed record SceneFigure(double Open, double Again, double Jit, double Alloc, int Frames);

    private static Dictionary<string, SceneFigure> SceneRun(string? content, string[] screens, bool readyToRun = false)
    {
        var psi = new ProcessStartInfo(readyToRun ? Path.Combine(PublishBenchmarksReadyToRun(), "WordSearch.Benchmarks") : "dotnet")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!readyToRun) psi.ArgumentList.Add(typeof(Figures).Assembly.Location);
        psi.ArgumentList.Add("scene-figures");
        psi.ArgumentList.Add(content ?? "-");
        psi.ArgumentList.Add(string.Join(",", screens));
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var result = new Dictionary<string, SceneFigure>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var m = Regex.Match(line, @"^screen (\S+) open ([\d.]+) again ([\d.]+) jit ([\d.]+) alloc ([\d.]+) frames (\d+)");
            if (m.Success)
                result[m.Groups[1].Value] = new(double.Parse(m.Groups[2].Value, Inv), double.Parse(m.Groups[3].Value, Inv),
                    double.Parse(m.Groups[4].Value, Inv), double.Parse(m.Groups[5].Value, Inv), int.Parse(m.Groups[6].Value, Inv));
        }
        p.WaitForExit();
        if (p.ExitCode != 0) Line("scene run failed: " + err.Result);
        return result;
    }

    // ---- generation ----

    private static void Generation(bool quick)
    {
        Line("");
        Line("## Board generation (sixty-word pool, one board per seed, words = side, 3..side letters)");
        Line($"{"side",5} {"cells",6} {"median µs",10} {"µs per cell",12}");
        var pool = WordSearch.Tests.Puzzle.Pools.KitchenPool();
        int boards = quick ? 100 : 400;
        foreach (int side in new[] { 6, 9, 11, 12, 15, 20, 30 })
        {
            var config = new BoardCreateConfig(side, side, side, 3, side);
            // warm up for half a second, so the code measured is the optimised one (the runtime
            // compiles a method again, optimised, only after it has run for a while)
            var warm = Stopwatch.StartNew();
            for (int s = 0; warm.ElapsedMilliseconds < 500; s++) BoardCreator.CreateBoard(pool, config, new Game.Random(s));
            var times = new List<double>(boards);
            for (int s = 0; s < boards; s++)
            {
                long t0 = Stopwatch.GetTimestamp();
                BoardCreator.CreateBoard(pool, config, new Game.Random(1000 + s));
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            double median = Median(times);
            Line($"{side,5} {side * side,6} {median.ToString("0.0", Inv),10} {(median / (side * side)).ToString("0.000", Inv),12}");
        }
    }

    // ---- JSON ----

    private static void Json(bool quick)
    {
        Line("");
        Line("## JSON reading (median ms per document)");
        var docs = new (string Name, string Text)[]
        {
            ("numbers (1 MB)", NumberDocument(1_000_000)),
            ("texts (1 MB)", TextDocument(1_000_000)),
            ("shipped text table", File.ReadAllText(Path.Combine(GameBin(), "content", "en", "LumoText.json"))),
            ("mixed game data (1 MB)", WordSearch.Benchmarks.Json.JsonBenchmarks.BuildDocument(1_000_000)),
        };
        Line($"{"document",-24} {"JToken.Parse",13} {"JsonDocument",13} {"JsonNode lazy",14} {"JsonNode read",14}");
        foreach (var (name, text) in docs)
        {
            int n = text.Length > 100_000 ? (quick ? 10 : 30) : (quick ? 300 : 2000);
            double model = Time(n, () => JToken.Parse(text));
            double document = Time(n, () => { using var d = JsonDocument.Parse(text); return d; });
            double lazy = Time(n, () => JsonNode.Parse(text));
            double read = Time(n, () => { var node = JsonNode.Parse(text); return Walk(node); });
            Line($"{name,-24} {model.ToString("0.000", Inv),13} {document.ToString("0.000", Inv),13} {lazy.ToString("0.000", Inv),14} {read.ToString("0.000", Inv),14}");
        }
        Line("JsonNode lazy: JsonNode.Parse alone (its members are read from the text when first touched); read: every node touched");
    }

    private static int Walk(JsonNode? node) => node switch
    {
        JsonObject o => o.Sum(kv => 1 + Walk(kv.Value)),
        JsonArray a => a.Sum(Walk),
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>().Length,
            JsonValueKind.Number => (int)v.GetValue<double>() & 1,
            JsonValueKind.True => 1,
            _ => 0,
        },
        _ => 0,
    };

    private static double Time(int n, Func<object?> run)
    {
        for (int i = 0; i < Math.Max(2, n / 10); i++) run();
        var times = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GC.KeepAlive(run());
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Median(times);
    }

    private static string NumberDocument(int size)
    {
        var random = new System.Random(7);
        var text = new StringBuilder(size + 1024).Append("{\"levels\":[");
        for (int i = 0; text.Length < size; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"id\":").Append(i).Append(",\"seed\":").Append(random.Next())
                .Append(",\"ratio\":").Append((random.NextDouble() * 100).ToString("0.###", Inv))
                .Append(",\"cells\":[");
            for (int j = 0; j < 40; j++) text.Append(j > 0 ? "," : "").Append(random.Next(1000));
            text.Append("]}");
        }
        return text.Append("]}").ToString();
    }

    private static string TextDocument(int size)
    {
        var random = new System.Random(8);
        string[] words = ["apple", "river", "mountain", "caf\\u00e9", "quiet", "\\\"quoted\\\"", "line\\nbreak", "garden", "日本", "lantern"];
        var text = new StringBuilder(size + 1024).Append('{');
        for (int i = 0; text.Length < size; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("\"Key_").Append(i).Append("\":\"");
            int count = 3 + random.Next(12);
            for (int j = 0; j < count; j++) text.Append(j > 0 ? " " : "").Append(words[random.Next(words.Length)]);
            text.Append('"');
        }
        return text.Append('}').ToString();
    }

    // ---- start-up ----

    private static void StartUp(string display, int starts)
    {
        Line("");
        Line($"## Start to first frame (ms from process start, median of {starts}; window under Xvfb)");
        string r2r = PublishReadyToRun();
        string jit = Path.Combine(GameBin(), "WordSearch.dll");
        var bare = BareWindowCommand();

        double bareMs = Median(Enumerable.Range(0, starts).Select(_ => FirstFrame(display, bare.File, bare.Args, null).Ms));
        Line($"{"bare MonoGame + FontStashSharp window",-44} {bareMs,8:0}");
        foreach (var (label, file, args) in new[]
                 {
                     ("game, JIT", "dotnet", new[] { jit }),
                     ("game, ReadyToRun", Path.Combine(r2r, "WordSearch"), Array.Empty<string>()),
                 })
        {
            var fresh = new List<double>();
            var back = new List<double>();
            for (int i = 0; i < starts; i++)
            {
                string data = TempDir("ws-start");
                fresh.Add(FirstFrame(display, file, [.. args, "--verbose", "--data-dir", data, "--frames", "3"], null).Ms);
                back.Add(FirstFrame(display, file, [.. args, "--verbose", "--data-dir", data, "--frames", "3"], null).Ms);
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
            Line($"{label + ", new player",-44} {Median(fresh),8:0}");
            Line($"{label + ", returning player",-44} {Median(back),8:0}");
        }

        // the README's command on a built tree: wall time from starting the script to the game's first frame
        string cache = TempDir("ws-run-cache");
        string runData = TempDir("ws-run-data");
        var env = new Dictionary<string, string> { ["WORDSEARCH_RUN_CACHE"] = cache };
        FirstFrame(display, "bash", [Path.Combine(_root, "scripts", "run-game.sh"), "--verbose", "--data-dir", runData, "--frames", "3"], env);
        var script = Enumerable.Range(0, starts)
            .Select(_ => FirstFrame(display, "bash", [Path.Combine(_root, "scripts", "run-game.sh"), "--verbose", "--data-dir", runData, "--frames", "3"], env).Wall).ToList();
        Line($"{"bash scripts/run-game.sh (built), wall time",-44} {Median(script),8:0}");
        try { Directory.Delete(cache, true); Directory.Delete(runData, true); } catch (IOException) { }

        // bytes per frame of the bare window (the baseline of the screens' figures above)
        var bareRun = Exec(display, bare.File, [.. bare.Args, "--seconds", "3"], null, TimeSpan.FromSeconds(30));
        var alloc = Regex.Match(bareRun, @"alloc (\d+) bytes/frame");
        Line($"{"bare window, bytes per frame",-44} {(alloc.Success ? alloc.Groups[1].Value : "?"),8}");
    }

    private static (double Ms, double Wall) FirstFrame(string display, string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = Start(display, file, args, env);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double ms = double.NaN, at = double.NaN;
        var done = new ManualResetEventSlim();
        void OnLine(string? l)
        {
            var m = l == null ? null : Regex.Match(l, @"first frame after (\d+) ms");
            if (m is { Success: true } && double.IsNaN(ms))
            {
                at = wall.Elapsed.TotalMilliseconds;
                ms = double.Parse(m.Groups[1].Value, Inv);
                done.Set();
            }
        }
        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        done.Wait(TimeSpan.FromSeconds(120));
        if (!p.WaitForExit(30_000)) p.Kill(true);
        return (ms, at);
    }

    // ---- memory ----

    private static void Memory(string display, int seconds, int runs)
    {
        Line("");
        Line($"## Peak resident memory (VmHWM) after {seconds} s, software renderer (LIBGL_ALWAYS_SOFTWARE=1), median of {runs} runs one after another");
        Line("with the resident set at that moment by kind: anonymous (heaps), file (code and data of the libraries), shared (double-mapped code, X shared memory)");
        var env = new Dictionary<string, string> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        var bare = BareWindowCommand();
        var b = MedianPeak(runs, () => PeakOf(display, bare.File, [.. bare.Args, "--seconds", (seconds + 30).ToString(Inv)], env, seconds));
        Line($"{"bare window",-44} {b.Peak,8:0.0} MB   {Kinds(b)}");
        string r2r = PublishReadyToRun();
        var g = MedianPeak(runs, () =>
        {
            string data = TempDir("ws-memory");
            try { return PeakOf(display, Path.Combine(r2r, "WordSearch"), ["--data-dir", data], env, seconds); }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        });
        Line($"{"game (ReadyToRun), new player: level 1",-44} {g.Peak,8:0.0} MB   {Kinds(g)}");
    }

    // Runs vary by a megabyte or two (thread stacks, the renderer's shader compiles), so the
    // run with the median peak is shown whole.
    private static Resident MedianPeak(int runs, Func<Resident> run)
    {
        var all = Enumerable.Range(0, runs).Select(_ => run()).OrderBy(r => r.Peak).ToList();
        return all[all.Count / 2];
    }

    private sealed record Resident(double Peak, double Anon, double File, double Shared);

    private static string Kinds(Resident r) =>
        string.Create(Inv, $"anonymous {r.Anon:0.0}, file {r.File:0.0}, shared {r.Shared:0.0} MB");

    private static Resident PeakOf(string display, string file, string[] args, Dictionary<string, string> env, int seconds)
    {
        using var p = Process.Start(Start(display, file, args, env))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var kb = new Dictionary<string, long>();
        try
        {
            foreach (string line in File.ReadLines($"/proc/{p.Id}/status"))
            {
                string[] parts = line.Split([':', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && parts[0] is "VmHWM" or "RssAnon" or "RssFile" or "RssShmem")
                    kb[parts[0]] = long.Parse(parts[1], Inv);
            }
        }
        catch (IOException)
        {
        }
        p.Kill(true);
        p.WaitForExit();
        double Mb(string key) => kb.TryGetValue(key, out long v) ? v / 1024.0 : double.NaN;
        return new(Mb("VmHWM"), Mb("RssAnon"), Mb("RssFile"), Mb("RssShmem"));
    }

    // ---- processes ----

    private static ProcessStartInfo Start(string display, string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    private static string Exec(string display, string file, string[] args, Dictionary<string, string>? env, TimeSpan limit)
    {
        using var p = Process.Start(Start(display, file, args, env))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit)) p.Kill(true);
        return output.Result + err.Result;
    }

    private static string? _published;

    private static string PublishReadyToRun()
    {
        if (_published != null) return _published;
        string dir = Path.Combine(_root, "benchmarks", "artifacts", "r2r");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "publish", Path.Combine(_root, "src", "WordSearch", "WordSearch.csproj"), "-c", "Release", "-r", "linux-x64",
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", dir, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("publishing the ReadyToRun copy failed");
        return _published = dir;
    }

    private static string? _benchPublished;

    // this project published ReadyToRun (the game's and the engine's assemblies with it), for the
    // screens' first openings as the ReadyToRun game runs them
    private static string PublishBenchmarksReadyToRun()
    {
        if (_benchPublished != null) return _benchPublished;
        string dir = Path.Combine(_root, "benchmarks", "artifacts", "bench-r2r");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "publish", Path.Combine(_root, "benchmarks", "WordSearch.Benchmarks", "WordSearch.Benchmarks.csproj"), "-c", "Release",
                     "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", dir, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("publishing the ReadyToRun copy of the benchmarks failed");
        return _benchPublished = dir;
    }

    private static (string File, string[] Args) BareWindowCommand()
    {
        string dll = Path.Combine(_root, "benchmarks", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the bare window first: dotnet build -c Release benchmarks/BareWindow", dll);
        return ("dotnet", [dll]);
    }

    private static string GameBin() => Path.Combine(_root, "src", "WordSearch", "bin", "Release", "net10.0");

    private static string TempDir(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

}
