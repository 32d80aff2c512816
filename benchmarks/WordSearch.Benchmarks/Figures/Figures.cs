/*
 * Runs the chosen sections one after the other and turns what they measure into lines of text. Run
 * sets the repository root, picks the sections and starts one X display if any of them needs it;
 * each section then writes through Line, which feeds both the console and the shared Report
 * buffer, and Run hands that buffer to FiguresFile before the next section clears it. Start-up,
 * memory and scene figures come from child processes, read through their output or /proc, while
 * board generation and JSON reading are timed in this process. The published copies and the
 * run-command cache are made on first use and kept in static fields for later sections. All of
 * this state is plain static data, so the sections have to run in sequence.
 */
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
/// Every figure of the game's speed and memory in one run, each beside its baseline, printed and
/// written into docs/figures.md, one section per benchmark (<see cref="FiguresFile"/>): bytes per idle frame and first-opening time of every screen (the real scene,
/// headless), the same for the theme list with 1,000 themes, start to first frame (JIT and
/// ReadyToRun, new and returning player, the run script) beside a bare MonoGame + FontStashSharp
/// window, peak memory after 30 s beside the bare window, board generation from 6 to 30 cells a
/// side, and JSON reading beside System.Text.Json. Needs Xvfb and a Release build
/// (<c>dotnet build -c Release</c>).
/// </summary>
internal static class Figures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Set at the start of Run. The methods that build paths to the game, the bare window, the
    /// script and the published copies read it, so none of them may be called before that.
    /// </summary>
    private static string _root = "";
    /// <summary>
    /// Holds the text of the section now running. Line appends to it and Run clears it between
    /// sections.
    /// </summary>
    private static readonly StringBuilder Report = new();

    /// <summary>
    /// The parts of this command, one section of docs/figures.md each: the name --only takes, the
    /// section's title (fixed: the section is found by it), whether it needs an X display, and the
    /// method that writes its lines (<see cref="FiguresFile.Machine"/> first).
    /// </summary>
    private static readonly Section[] Sections =
    [
        new("startup", "Start to first frame, beside the bare window", true, c => StartUp(c.Display!, c.Starts)),
        new("memory", "Peak memory, beside the bare window", true, c => Memory(c.Display!, c.MemorySeconds, c.Quick ? 1 : 3)),
        new("scenes", "Screens of the game scene: first opening and idle frames", false, _ => Scenes()),
        new("generation", "Board generation", false, c => Generation(c.Quick)),
        new("json", "JSON reading", false, c => Json(c.Quick)),
    ];

    /// <summary>
    /// NeedsDisplay must be true for a section whose Run uses Context.Display, because that is what
    /// makes Run start an X server; with false the display may be null.
    /// </summary>
    private sealed record Section(string Name, string Title, bool NeedsDisplay, Action<Context> Run);

    /// <summary>
    /// Display is null when no chosen section needs one. Starts counts the rounds of the start-up
    /// section, and MemorySeconds is how long each process runs before its memory is read.
    /// </summary>
    private sealed record Context(string? Display, bool Quick, int Starts, int MemorySeconds);

    /// <summary>
    /// Returns 0 when the chosen sections have run and 2 for an unknown section name. A failure
    /// inside a section comes out as an exception, and the sections before it are already in the
    /// file.
    /// </summary>
    public static int Run(string[] args)
    {
        _root = Repository.Root();
        bool quick = args.Contains("--quick");

        // --only NAME[,NAME...] runs those sections alone (and rewrites only them in the file)
        int only = Array.IndexOf(args, "--only");
        // An --only with nothing after it counts as absent, so all sections run. Names are split
        // at commas without trimming and compared exactly, so "json, scenes" in one argument asks
        // for " scenes" and is refused.
        var names = only >= 0 && only + 1 < args.Length ? args[only + 1].Split(',') : Sections.Select(x => x.Name).ToArray();
        // Checked before anything is started or written, so a mistyped name costs no measuring
        // time and leaves the file as it was.
        var unknown = names.Where(n => Sections.All(x => x.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"figures: unknown section {string.Join(", ", unknown)} (sections: {string.Join(", ", Sections.Select(x => x.Name))})");
            return 2;
        }
        // Filtering Sections, not walking the names, keeps the declared order and runs a section
        // once even if it is named twice: "json,startup,json" runs startup and then json.
        var chosen = Sections.Where(x => names.Contains(x.Name)).ToList();
        // One display serves all chosen sections and is stopped when Run leaves, also by an
        // exception. A null here is fine, since using skips it.
        using var x = chosen.Any(c => c.NeedsDisplay) ? Xvfb.Start(600, 900) : null;
        // A quick run takes 3 start-up rounds and reads memory after 10 s; a full run takes 7
        // rounds and 30 s.
        var context = new Context(x?.Display, quick, quick ? 3 : 7, quick ? 10 : 30);
        foreach (var section in chosen)
        {
            // Without this the text of the previous section would be written again under this
            // section's title.
            Report.Clear();
            Console.WriteLine("## " + section.Title);
            section.Run(context);
            // Written after each section and not once at the end, so a later section that throws
            // does not lose the finished ones. The rerun line goes into the file only, not to the
            // console.
            FiguresFile.WriteSection(section.Title, Report.ToString()
                + $"\nRerun: `dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- figures --only {section.Name}`.");
        }
        return 0;
    }

    /// <summary>
    /// The one way for a section to add to its report: text printed with Console directly would be
    /// missing from the file.
    /// </summary>
    private static void Line(string text)
    {
        Console.WriteLine(text);
        Report.AppendLine(text);
    }

    // The machine line and what the section measures; fixed-width tables go between Fence() lines.
    private static void Title(string what)
    {
        // Comes first because the section's lines are expected to start with the machine line.
        Line(FiguresFile.Machine());
        Line("");
        Line(what + ".");
        Line("");
    }

    /// <summary>
    /// Called in pairs. Everything between an opening and a closing call keeps its fixed-width
    /// columns; a table in markdown has to stay outside.
    /// </summary>
    private static void Fence() => Line("```");

    // ---- screens of the real scene ----

    private static void Scenes()
    {
        Title("Screens of the game scene (headless, returning player): first opening and idle frames");
        Fence();
        Line("first opening = main-thread time of the call that opens the screen and its first two frames (budget 16 ms)");
        // This run decides the rows of the table. The other three are only looked up by screen
        // name, so a screen missing here is not shown even if they measured it.
        var shipped = SceneRun(null, SceneFigures.AllScreens);
        var r2r = SceneRun(null, SceneFigures.AllScreens, readyToRun: true);
        // A generated content folder with 1,000 themes, used by two runs and deleted afterwards
        // even if one of them throws.
        string content = SceneFigures.SyntheticContent(Path.Combine(GameBin(), "content"), 1000);
        Dictionary<string, SceneFigure> large, largeR2r;
        try
        {
            // Only these three screens are measured with the large content; the other rows leave
            // those columns blank.
            large = SceneRun(content, ["ThemeBoard", "ThemeUnLockDialog", "DifficultyBoard"]);
            largeR2r = SceneRun(content, ["ThemeBoard", "ThemeUnLockDialog", "DifficultyBoard"], readyToRun: true);
        }
        finally
        {
            // A folder that can't be deleted must not cost the figures already measured.
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
        // Gives an empty text for a screen the run did not report, which the table then pads to
        // the column's width, so the columns stay aligned.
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
        Line("baseline: the bare window allocates the bytes per frame given under start-up");
        Fence();
    }

    /// <summary>
    /// Open, Again and Jit are in milliseconds, Alloc in bytes per frame. The order is that of the
    /// numbers in the child's "screen" lines, and SceneRun fills the record by position.
    /// </summary>
    private sealed record SceneFigure(double Open, double Again, double Jit, double Alloc, int Frames);

    /// <summary>
    /// Starts this benchmark program again with the scene-figures command and reads one "screen"
    /// line per screen. A new process for each run means that code compiled by an earlier run can't
    /// shorten the first openings of the next.
    /// </summary>
    private static Dictionary<string, SceneFigure> SceneRun(string? content, string[] screens, bool readyToRun = false)
    {
        // The ReadyToRun copy is started through its own executable; otherwise dotnet is started
        // with this assembly as its first argument, which is why the next line adds it only in
        // that case.
        var psi = new ProcessStartInfo(readyToRun ? Path.Combine(PublishBenchmarksReadyToRun(), "WordSearch.Benchmarks") : "dotnet")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!readyToRun) psi.ArgumentList.Add(typeof(Figures).Assembly.Location);
        psi.ArgumentList.Add("scene-figures");
        // A dash stands for "no content folder given", since the arguments are read by position
        // and the screens must stay third.
        psi.ArgumentList.Add(content ?? "-");
        psi.ArgumentList.Add(string.Join(",", screens));
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        // Read in the background while the loop below reads standard output. Read one after the
        // other, a child that filled the error pipe would block and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        var result = new Dictionary<string, SceneFigure>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            // Lines of any other form are passed over. A screen reported twice keeps its last
            // figures.
            var m = Regex.Match(line, @"^screen (\S+) open ([\d.]+) again ([\d.]+) jit ([\d.]+) alloc ([\d.]+) frames (\d+)");
            if (m.Success)
                result[m.Groups[1].Value] = new(double.Parse(m.Groups[2].Value, Inv), double.Parse(m.Groups[3].Value, Inv),
                    double.Parse(m.Groups[4].Value, Inv), double.Parse(m.Groups[5].Value, Inv), int.Parse(m.Groups[6].Value, Inv));
        }
        p.WaitForExit();
        // A failed run is noted in the report instead of thrown, and the screens it did report are
        // still returned, so the table can have gaps.
        if (p.ExitCode != 0) Line("scene run failed: " + err.Result);
        return result;
    }

    // ---- generation ----

    private static void Generation(bool quick)
    {
        Title("Board generation (sixty-word pool, one board per seed, words = side, 3..side letters)");
        Fence();
        Line($"{"side",5} {"cells",6} {"median µs",10} {"µs per cell",12}");
        var pool = WordSearch.Tests.Puzzle.Pools.KitchenPool();
        int boards = quick ? 100 : 400;
        // Each side gets its own warm-up and its own median, so the rows do not depend on each
        // other's times.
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
                // Making the random generator is inside the timed span. The seeds are fixed, from
                // 1000 up, so each run of the command measures the same series.
                long t0 = Stopwatch.GetTimestamp();
                BoardCreator.CreateBoard(pool, config, new Game.Random(1000 + s));
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            double median = Median(times);
            // The second figure divides by the number of cells to make sizes comparable: a median
            // of 200 µs at side 20 is 200 / 400 = 0.500 µs per cell.
            Line($"{side,5} {side * side,6} {median.ToString("0.0", Inv),10} {(median / (side * side)).ToString("0.000", Inv),12}");
        }
        Fence();
    }

    // ---- JSON ----

    private static void Json(bool quick)
    {
        Title("JSON reading (median ms per document)");
        Fence();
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
            // Large documents get fewer repeats to keep the run short: above 100,000 characters 30
            // (10 when quick), otherwise 2000 (300 when quick).
            int n = text.Length > 100_000 ? (quick ? 10 : 30) : (quick ? 300 : 2000);
            double model = Time(n, () => JToken.Parse(text));
            // Disposing is part of the time, as it belongs to using a JsonDocument. What Time gets
            // back is already disposed, which does no harm because it never reads the result.
            double document = Time(n, () => { using var d = JsonDocument.Parse(text); return d; });
            double lazy = Time(n, () => JsonNode.Parse(text));
            // Parses anew in each repeat: a node tree walked once has its members already read,
            // and a second walk over it would measure less work.
            double read = Time(n, () => { var node = JsonNode.Parse(text); return Walk(node); });
            Line($"{name,-24} {model.ToString("0.000", Inv),13} {document.ToString("0.000", Inv),13} {lazy.ToString("0.000", Inv),14} {read.ToString("0.000", Inv),14}");
        }
        Line("JsonNode lazy: JsonNode.Parse alone (its members are read from the text when first touched); read: every node touched");
        Fence();
    }

    /// <summary>
    /// Visits every node so that the lazy members are really read. The sum has no meaning of its
    /// own: {"a":"xy","b":[3,true]} gives (1 + 2) + (1 + 1 + 1) = 6. A JSON null arrives as a null
    /// node and counts 0.
    /// </summary>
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

    /// <summary>
    /// Returns the median in milliseconds of n timed calls, after a tenth as many untimed ones but
    /// at least two: n = 30 warms up with 3 calls, n = 10 with 2.
    /// </summary>
    private static double Time(int n, Func<object?> run)
    {
        for (int i = 0; i < Math.Max(2, n / 10); i++) run();
        var times = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Uses the result inside the timed span, so the call's work has a consumer.
            GC.KeepAlive(run());
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Median(times);
    }

    private static string NumberDocument(int size)
    {
        // The fixed seed makes the same document each time, so figures of different runs can be
        // compared.
        var random = new System.Random(7);
        var text = new StringBuilder(size + 1024).Append("{\"levels\":[");
        // The length is checked before a level is added, so the text ends a little above size. One
        // level is far shorter than the 1024 characters of spare capacity.
        for (int i = 0; text.Length < size; i++)
        {
            if (i > 0) text.Append(',');
            // Numbers with a fraction need the invariant culture: a decimal comma would break the
            // JSON.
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
        // The words are already in JSON form and are appended as they stand, so a new one must
        // bring its own escapes. The escaped ones make the readers decode and not merely copy.
        string[] words = ["apple", "river", "mountain", "caf\\u00e9", "quiet", "\\\"quoted\\\"", "line\\nbreak", "garden", "日本", "lantern"];
        var text = new StringBuilder(size + 1024).Append('{');
        for (int i = 0; text.Length < size; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("\"Key_").Append(i).Append("\":\"");
            // Gives 3 to 14 words per text, as the upper bound of Next is exclusive.
            int count = 3 + random.Next(12);
            for (int j = 0; j < count; j++) text.Append(j > 0 ? " " : "").Append(words[random.Next(words.Length)]);
            text.Append('"');
        }
        return text.Append('}').ToString();
    }

    // ---- start-up ----

    private static readonly Dictionary<string, string> SoftwareGl = new() { ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

    /// <summary>
    /// Measures the rows below in turns, so that a slow spell of the machine falls on all of them
    /// and not on one. The ratios are taken from the medians over the rounds.
    /// </summary>
    private static void StartUp(string display, int starts)
    {
        Title($"Start to first frame (median of {starts} rounds side by side; window under Xvfb, software renderer)");
        Line("Each round starts, one after the other, the bare window, the game through the run command and the game directly.");
        Line("ms: wall time from starting the process to the first frame's line on its output.");
        Line("");
        // Publishing and filling the run cache are done before the first round, so neither is part
        // of a measured start.
        string r2r = PublishReadyToRun();
        string jit = Path.Combine(GameBin(), "WordSearch.dll");
        var bare = BareWindowCommand();
        string cache = RunCache(display);
        string script = Path.Combine(_root, "scripts", "run-game.sh");
        var scriptEnv = new Dictionary<string, string>(SoftwareGl) { ["WORDSEARCH_RUN_CACHE"] = cache };

        // The order matters: the code below takes row 0 as the bare window, row 1 as the run
        // command and row 2 as the direct start. Each program ends by itself after three frames,
        // the bare window because that is its default without arguments.
        var rows = new (string Label, Func<string, double> Start)[]
        {
            ("bare window", _ => FirstFrame(display, bare.File, bare.Args, SoftwareGl).Wall),
            ("game through `bash scripts/run-game.sh`, returning player", data => FirstFrame(display, "bash", [script, "--verbose", "--data-dir", data, "--frames", "3"], scriptEnv).Wall),
            ("game ReadyToRun, started directly, returning player", data => FirstFrame(display, Path.Combine(r2r, "WordSearch"), ["--verbose", "--data-dir", data, "--frames", "3"], SoftwareGl).Wall),
            ("game JIT (`dotnet WordSearch.dll`), returning player", data => FirstFrame(display, "dotnet", [jit, "--verbose", "--data-dir", data, "--frames", "3"], SoftwareGl).Wall),
        };
        var times = rows.Select(_ => new List<double>()).ToArray();
        var fresh = new List<double>();
        for (int round = 0; round < starts; round++)
        {
            // A new folder for each round: the first start must find it empty to be a new
            // player's, and the starts after it need what that one left there.
            string data = TempDir("ws-start");
            try
            {
                // a new player's first start, then the returning player's
                fresh.Add(FirstFrame(display, Path.Combine(r2r, "WordSearch"), ["--verbose", "--data-dir", data, "--frames", "3"], SoftwareGl).Wall);
                for (int i = 0; i < rows.Length; i++)
                    times[i].Add(rows[i].Start(data));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        // The divisor of every ratio. If no bare start showed a frame it is NaN, and so are the
        // ratios.
        double bareMs = Median(times[0]);
        Line("| start | median ms | range ms | × bare window |");
        Line("|---|---|---|---|");
        for (int i = 0; i < rows.Length; i++)
            Line(string.Create(Inv, $"| {rows[i].Label} | {Median(times[i]):0} | {times[i].Min():0}–{times[i].Max():0} | {Median(times[i]) / bareMs:0.00} |"));
        Line(string.Create(Inv, $"| game ReadyToRun, started directly, new player | {Median(fresh):0} | {fresh.Min():0}–{fresh.Max():0} | {Median(fresh) / bareMs:0.00} |"));
        Line("");
        // The indexes follow the order of rows above.
        double viaScript = Median(times[1]), direct = Median(times[2]);
        double ratio = viaScript / bareMs;
        // The unrounded ratio is compared: 600 ms against 400 ms is 1.50 and holds, while 1.504
        // also prints as 1.50 but does not. NaN fails the comparison and reads "does not hold".
        Line(string.Create(Inv, $"Budget: the first frame through the run command at most 1.5 × the bare window's: {ratio:0.00} ×, {(ratio <= 1.5 ? "holds" : "does not hold")}."));
        Line(string.Create(Inv, $"The run command's own cost (through the script less started directly, medians): {viaScript - direct:0} ms (at most 50 ms)."));

        // bytes per frame of the bare window (the baseline of the screens' figures)
        var bareRun = Exec(display, bare.File, [.. bare.Args, "--seconds", "3"], null, TimeSpan.FromSeconds(30));
        // The bare window starts counting after its first second, hence the three-second run. A
        // question mark is printed if its line was not found.
        var alloc = Regex.Match(bareRun, @"alloc (\d+) bytes/frame");
        Line($"The bare window allocates {(alloc.Success ? alloc.Groups[1].Value : "?")} bytes per frame on its main thread.");
    }

    /// <summary>
    /// Shared by the start-up and memory sections, so the script publishes its copy once per run of
    /// this command.
    /// </summary>
    private static string? _runCache;

    // A run-command cache of this run, its copy published by a first start through the script.
    private static string RunCache(string display)
    {
        if (_runCache != null) return _runCache;
        string cache = TempDir("ws-run-cache");
        string data = TempDir("ws-run-data");
        FirstFrame(display, "bash", [Path.Combine(_root, "scripts", "run-game.sh"), "--verbose", "--data-dir", data, "--frames", "3"],
            new Dictionary<string, string> { ["WORDSEARCH_RUN_CACHE"] = cache });
        try { Directory.Delete(data, true); } catch (IOException) { }
        // Set only after the first start has returned, so a start that throws leaves it null and
        // the next call tries again.
        return _runCache = cache;
    }

    /// <summary>
    /// Ms is the figure the process reports itself, Wall the time seen from here. Both stay NaN if
    /// no such line comes within 120 s, and Median leaves NaN out.
    /// </summary>
    private static (double Ms, double Wall) FirstFrame(string display, string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = Start(display, file, args, env);
        // Started before the process, so that creating it counts as well.
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double ms = double.NaN, at = double.NaN;
        var done = new ManualResetEventSlim();
        // Serves both output streams, because the programs do not all write the line to the same
        // one. The text is null at the end of a stream, and only the first match counts.
        void OnLine(string? l)
        {
            var m = l == null ? null : Regex.Match(l, @"first frame after (\d+) ms");
            if (m is { Success: true } && double.IsNaN(ms))
            {
                at = wall.Elapsed.TotalMilliseconds;
                ms = double.Parse(m.Groups[1].Value, Inv);
                // Signalled after both values are set, as the waiting thread returns them.
                done.Set();
            }
        }
        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        done.Wait(TimeSpan.FromSeconds(120));
        // The programs are told to stop after a few frames, so this normally just waits. The whole
        // tree is killed because the run command is a shell that may have children.
        if (!p.WaitForExit(30_000)) p.Kill(true);
        return (ms, at);
    }

    // ---- memory ----

    private static void Memory(string display, int seconds, int runs)
    {
        Title($"Peak resident memory (VmHWM) after {seconds} s, software renderer, median of {runs} runs side by side");
        Line("The bare window and the game (through `bash scripts/run-game.sh`, a new player on level 1) run in turns;");
        Line("the resident set at that moment is split into anonymous (heaps), file (code and data of the libraries) and shared pages.");
        Line("");
        var bare = BareWindowCommand();
        string cache = RunCache(display);
        var scriptEnv = new Dictionary<string, string>(SoftwareGl) { ["WORDSEARCH_RUN_CACHE"] = cache };
        var bareRuns = new List<Resident>();
        var gameRuns = new List<Resident>();
        // Bare window and game take turns, so both meet the same state of the machine.
        for (int run = 0; run < runs; run++)
        {
            // Given 30 s more than the measuring time, so the window is still open when its memory
            // is read.
            bareRuns.Add(PeakOf(display, bare.File, [.. bare.Args, "--seconds", (seconds + 30).ToString(Inv)], SoftwareGl, seconds));
            // A new folder for each run, since the game would otherwise come up as a returning
            // player and load something else.
            string data = TempDir("ws-memory");
            try { gameRuns.Add(PeakOf(display, "bash", [Path.Combine(_root, "scripts", "run-game.sh"), "--data-dir", data], scriptEnv, seconds)); }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        }
        var b = MedianPeak(bareRuns);
        var g = MedianPeak(gameRuns);
        Line("| process | peak MB | anonymous | file | shared | × bare window |");
        Line("|---|---|---|---|---|---|");
        Line(string.Create(Inv, $"| bare window | {b.Peak:0.0} | {b.Anon:0.0} | {b.File:0.0} | {b.Shared:0.0} | 1.00 |"));
        Line(string.Create(Inv, $"| game through the run command, new player, level 1 | {g.Peak:0.0} | {g.Anon:0.0} | {g.File:0.0} | {g.Shared:0.0} | {g.Peak / b.Peak:0.00} |"));
        Line("");
        double ratio = g.Peak / b.Peak;
        Line(string.Create(Inv, $"Budget: peak memory at most 1.25 × the bare window's: {ratio:0.00} ×, {(ratio <= 1.25 ? "holds" : "does not hold")}."));
    }

    // Runs vary by a megabyte or two (thread stacks, the renderer's shader compiles), so the
    // run with the median peak is shown whole.
    private static Resident MedianPeak(IEnumerable<Resident> runs)
    {
        var all = runs.OrderBy(r => r.Peak).ToList();
        // The middle of the sorted runs, index 1 of three. The list must not be empty.
        return all[all.Count / 2];
    }

    /// <summary>
    /// All in megabytes of 1024 kB, NaN where the kernel's line was not read.
    /// </summary>
    private sealed record Resident(double Peak, double Anon, double File, double Shared);

    private static string Kinds(Resident r) =>
        string.Create(Inv, $"anonymous {r.Anon:0.0}, file {r.File:0.0}, shared {r.Shared:0.0} MB");

    /// <summary>
    /// Lets the process run for the given seconds, reads its /proc status and kills it. Only the
    /// process with the started id is read; memory of children is not added.
    /// </summary>
    private static Resident PeakOf(string display, string file, string[] args, Dictionary<string, string> env, int seconds)
    {
        using var p = Process.Start(Start(display, file, args, env))!;
        // The output is read and dropped, as a full pipe would stop the process in the middle of
        // the measurement.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var kb = new Dictionary<string, long>();
        // If the process has already ended its status can't be read; the values then stay missing
        // and come back as NaN.
        try
        {
            foreach (string line in File.ReadLines($"/proc/{p.Id}/status"))
            {
                // "VmHWM:   123456 kB" becomes "VmHWM", "123456" and "kB", which Mb below turns
                // into 123456 / 1024 = 120.6.
                string[] parts = line.Split([':', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                // The "or" joins patterns, not conditions, so the length check covers all four
                // names.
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
        // Applied last, so a caller's entry replaces the display or sound setting above.
        // Everything else is inherited from this process.
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>
    /// Returns standard output followed by standard error, not in the order of writing. Both are
    /// read in the background so that neither pipe can fill up; at the limit the process tree is
    /// killed and what it wrote so far is returned.
    /// </summary>
    private static string Exec(string display, string file, string[] args, Dictionary<string, string>? env, TimeSpan limit)
    {
        using var p = Process.Start(Start(display, file, args, env))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit)) p.Kill(true);
        return output.Result + err.Result;
    }

    private static string? _published;

    /// <summary>
    /// Publishes the game once per run of this command and returns the folder. The project is
    /// published anew in each run, so the copy follows the current source.
    /// </summary>
    private static string PublishReadyToRun()
    {
        if (_published != null) return _published;
        string dir = Path.Combine(_root, "benchmarks", "artifacts", "r2r");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "publish", Path.Combine(_root, "src", "WordSearch", "WordSearch.csproj"), "-c", "Release", "-r", "linux-x64",
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", dir, "--nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting keeps the publish from blocking on a full pipe.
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
        // The scenes section asks twice, for the shipped and the large content, and the second
        // call takes this way out.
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

    /// <summary>
    /// Only finds the bare window, without building it. Callers append their own arguments after
    /// the dll.
    /// </summary>
    private static (string File, string[] Args) BareWindowCommand()
    {
        string dll = Path.Combine(_root, "benchmarks", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the bare window first: dotnet build -c Release benchmarks/BareWindow", dll);
        return ("dotnet", [dll]);
    }

    private static string GameBin() => Path.Combine(_root, "src", "WordSearch", "bin", "Release", "net10.0");

    /// <summary>
    /// The random part keeps runs at the same time apart.
    /// </summary>
    private static string TempDir(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// NaN, the mark of a start without a frame, is left out, and with nothing left the result is
    /// NaN. For an even count it takes the upper middle value: 10, 20, 30, 40 gives 30.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

}
