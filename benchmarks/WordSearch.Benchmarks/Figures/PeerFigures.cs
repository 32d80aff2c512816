/*
 * Run drives everything in a fixed order: fetch the peer package, write the cases to a temporary
 * JSON plan, time the peer, time the game, time the peer again, then build one Markdown table.
 * Node and bash are reached only through Exec, which returns standard output as text, and PeerRun
 * turns that text into results keyed by case name. The same names key the game's medians, so the
 * three sets of figures meet row by row. GamePlaced adds an untimed count of hidden words while
 * the table is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Game;
using WordSearch.Benchmarks.Puzzle;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// "peers": the board generator beside the npm package "wordsearch" in one run: the peer's
/// harness (<c>benchmarks/peers/boards.js</c>, the peer's own function under Node) before and
/// after BenchmarkDotNet times the game (<see cref="PeerBoardBenchmarks"/>) on the same cases and
/// words; writes the medians, their ratios and the cost per word to <c>docs/figures.md</c>.
/// </summary>
internal static class PeerFigures
{
    /// <summary>
    /// Passed wherever the report formats numbers directly, so a decimal point appears whatever the
    /// machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Title = "Boards beside the npm package wordsearch";
    /// <summary>
    /// Printed in the report; its last word must stay the one Program.Main dispatches on.
    /// </summary>
    public const string Rerun = "dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- peers";

    public static int Run(string[] args)
    {
        var root = Repository.Root();
        var peers = Path.Combine(root, "benchmarks", "peers");
        Exec("bash", [Path.Combine(peers, "fetch-peer.sh")], root);
        var peer = Path.Combine(peers, "wordsearch", "package", "wordsearch.js");
        // All() is lazy and reads the word file on each enumeration; the list fixes one set of
        // cases for both the plan and the table.
        var cases = PeerCases.All().ToList();
        // The process id keeps simultaneous runs from overwriting each other's plan.
        var planFile = Path.Combine(Path.GetTempPath(), $"wordsearch-peers-{Environment.ProcessId}.json");
        File.WriteAllText(planFile, JsonSerializer.Serialize(new
        {
            batches = 15,
            cases = cases.Select(c => new { name = c.Name, rows = c.Rows, cols = c.Cols, words = c.Words }),
        }));
        try
        {
            var nodeVersion = Exec("node", ["--version"], root).Trim();
            var before = PeerRun(peers, peer, planFile);
            var job = Job.Default.WithWarmupCount(5).WithIterationCount(25);
            var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(job).WithOptions(ConfigOptions.DisableLogFile);
            var summary = BenchmarkRunner.Run<PeerBoardBenchmarks>(config, args);
            var after = PeerRun(peers, peer, planFile);

            // Microseconds per board by case name; BenchmarkDotNet reports nanoseconds, hence the
            // division by 1000. A report without statistics adds no entry, and its row then shows
            // NaN instead of a believable zero.
            var game = new Dictionary<string, double>();
            foreach (var report in summary.Reports)
            {
                var name = (string)report.BenchmarkCase.Parameters["Case"];
                if (report.ResultStatistics is { } stats) game[name] = stats.Median / 1000.0;
            }
            var text = new StringBuilder();
            text.AppendLine(Inv, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}, Node {nodeVersion}. Rerun: `{Rerun}`.");
            text.AppendLine();
            // Plain text that repeats values set elsewhere: 15 is the plan's batch count, 1,024
            // the seed run of PeerBoardBenchmarks and GamePlaced, 10 the length cap in
            // PeerCases.All(). Change them together.
            text.AppendLine("Both build a board of the case's shape from the same words (plain-letter animal names, 3 letters up to min(side, 10), " +
                "taken in turn from each length) and fill it. The game hides every word (it searches every start cell and direction, " +
                "with a crossing wanted after the first word); the peer tries 20 random spots in four directions per word and gives up on the rest. " +
                "Game: BenchmarkDotNet median, one board per invocation, the seed advancing over 1,024. " +
                "Peer: the median of 15 batches of about 20 ms each under Node, run before and after the game; the figure is the mean of the two runs' medians.");
            text.AppendLine();
            text.AppendLine("| board | cells | game µs | peer µs | game / peer | target ≤ 0.80 | game placed | peer placed | game µs per word | per word, × 6x6 | cells, × 6x6 |");
            text.AppendLine("|---|---:|---:|---:|---:|---|---:|---:|---:|---:|---:|");
            // The first case is the base of both "× 6x6" columns, so the 6 × 6 shape has to stay
            // first in PeerCases. Its own row reads 1.00, and 9 × 9 shows 81 / 36 = 2.25 for
            // cells.
            double? firstPerWord = null;
            var firstCells = cases[0].Cells;
            foreach (var c in cases)
            {
                var g = game.GetValueOrDefault(c.Name, double.NaN);
                // Averaging the runs on either side of the game evens out steady drift in machine
                // speed: 100 and 110 µs give 105.
                var p = (before[c.Name].Median + after[c.Name].Median) / 2;
                var peerPlaced = 1 - (before[c.Name].Unplaced + after[c.Name].Unplaced) / 2;
                var ratio = g / p;
                var perWord = g / c.Words.Length;
                firstPerWord ??= perWord;
                // A miss is given relative to the target: a ratio of 0.88 is 0.88 / 0.8 - 1, or 10
                // % over.
                text.AppendLine(Inv, $"| {c.Name} | {c.Cells} | {g:0.0} | {p:0.0} | {ratio:0.00} | {(ratio <= 0.8 ? "met" : $"missed by {ratio / 0.8 - 1:P0}")} | " +
                    $"{GamePlaced(c):P1} | {peerPlaced:P1} | {perWord:0.00} | {perWord / firstPerWord:0.00} | {(double)c.Cells / firstCells:0.00} |");
            }
            text.AppendLine();
            text.AppendLine("Per word, × 6x6: the game's cost per word relative to the 6 × 6 board; it grows no faster than the cells where it stays below the cells column.");
            // Each batch value gets Inv itself, because the outer format provider does not reach
            // into strings already joined.
            text.AppendLine(Inv, $"Peer batches (µs per board, first run): {string.Join("; ", cases.Select(c => c.Name + " " + string.Join(" ", before[c.Name].Batches.Select(b => b.ToString("0.0", Inv)))))}.");
            Console.WriteLine(text);
            FiguresFile.WriteSection(Title, text.ToString());
            return 0;
        }
        finally
        {
            File.Delete(planFile);
        }
    }

    /// <summary>
    /// Share of the case's words hidden over seeds 0 to 1023, the same seeds the benchmark cycles
    /// through. Six words make 6,144 the full count.
    /// </summary>
    private static double GamePlaced(PeerCases.Case c)
    {
        var (pool, config) = c.ForGame();
        long placed = 0;
        const int Boards = 1024;
        for (var seed = 0; seed < Boards; seed++) placed += BoardCreator.CreateBoard(pool, config, new Game.Random(seed)).UsedWords.Count;
        return (double)placed / (Boards * c.Words.Length);
    }

    private sealed record PeerResult(double Median, double Unplaced, double[] Batches);

    /// <summary>
    /// Standard output must be a single JSON document. ToArray reads the batches before the
    /// document is disposed; a lazy sequence would fail later.
    /// </summary>
    private static Dictionary<string, PeerResult> PeerRun(string peers, string peer, string planFile)
    {
        var json = Exec("node", [Path.Combine(peers, "boards.js"), peer, planFile], peers);
        using var doc = JsonDocument.Parse(json);
        var result = new Dictionary<string, PeerResult>();
        foreach (var c in doc.RootElement.GetProperty("cases").EnumerateArray())
        {
            result[c.GetProperty("name").GetString()!] = new PeerResult(c.GetProperty("medianMicros").GetDouble(),
                c.GetProperty("unplacedShare").GetDouble(), c.GetProperty("batchMicros").EnumerateArray().Select(b => b.GetDouble()).ToArray());
        }
        return result;
    }

    /// <summary>
    /// Output is read to its end before waiting, since a child blocked on a full pipe would never
    /// exit. A nonzero exit code throws, which ends the run before any figures are written.
    /// </summary>
    private static string Exec(string file, string[] args, string dir)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + file);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}");
        return output;
    }
}
