/*
 * Runs the JSON benchmarks through BenchmarkDotNet, then turns the summary into one Markdown table
 * and hands it to `FiguresFile.WriteSection`. `Run` first collects medians and allocations keyed
 * by document and benchmark method name, then walks `JsonFigureBenchmarks.Documents` to build the
 * rows, so row order follows that list and not the order of the reports. `Verdict` marks each
 * ratio against its target.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using WordSearch.Benchmarks.Json;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// "json": the game's JSON model beside System.Text.Json's JsonDocument in one BenchmarkDotNet
/// run (<see cref="JsonFigureBenchmarks"/>); writes the medians, their ratios and the bytes
/// allocated per character of text to <c>docs/figures.md</c>.
/// </summary>
internal static class JsonFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Title = "JSON beside System.Text.Json's JsonDocument";
    public const string Rerun = "dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- json";

    public static int Run(string[] args)
    {
        var job = Job.Default.WithWarmupCount(3).WithIterationCount(15);
        var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(job).WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<JsonFigureBenchmarks>(config, args);
        // Both dictionaries are keyed by (document, method name). The names looked up below are
        // plain strings, so renaming a benchmark method means changing them here too, or its
        // figures go missing without a compile error.
        var median = new Dictionary<(string, string), double>();
        var allocated = new Dictionary<(string, string), long>();
        foreach (var report in summary.Reports)
        {
            var doc = (string)report.BenchmarkCase.Parameters["Document"];
            var method = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            // BenchmarkDotNet gives times in nanoseconds; dividing by 1000 yields the microseconds
            // of the table. A report without statistics adds no entry.
            if (report.ResultStatistics is { } stats) median[(doc, method)] = stats.Median / 1000.0;
            allocated[(doc, method)] = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
        }
        var text = new StringBuilder();
        text.AppendLine(Inv, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}. Rerun: `{Rerun}`.");
        text.AppendLine();
        text.AppendLine("BenchmarkDotNet medians in one run. Parse: `JToken.Parse` (the whole tree of nodes) beside `JsonDocument.Parse` of the same string " +
            "(which transcodes it and indexes it without making nodes). Write: the model's compact `ToString` beside `JsonDocument.WriteTo` " +
            "through a `Utf8JsonWriter` into a reused buffer, then the string (UTF-8 bytes only: the last column). Allocation: bytes allocated by one parse per character of text.");
        text.AppendLine();
        text.AppendLine("| document | chars | parse µs | JsonDocument µs | parse ratio (≤ 1.5) | write µs | WriteTo µs | write ratio (≤ 1.2) | parse bytes per char (≤ 4) | write ratio, bytes only |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var doc in JsonFigureBenchmarks.Documents)
        {
            var chars = JsonFigureBenchmarks.Text(doc).Length;
            // A median that was not measured becomes NaN, which carries through the ratios, so the
            // table is still written instead of the lookup throwing.
            double M(string m) => median.GetValueOrDefault((doc, m), double.NaN);
            var parse = M("ModelParse") / M("JsonDocumentParse");
            var write = M("ModelWrite") / M("JsonDocumentWriteTo");
            // The cast keeps the fraction that integer division would drop: 3,500 bytes for 1,000
            // characters gives 3.5, not 3.
            var perChar = allocated.GetValueOrDefault((doc, "ModelParse")) / (double)chars;
            text.AppendLine(Inv, $"| {doc} | {chars:N0} | {M("ModelParse"):0.0} | {M("JsonDocumentParse"):0.0} | {parse:0.00} {Verdict(parse, 1.5)} | " +
                $"{M("ModelWrite"):0.0} | {M("JsonDocumentWriteTo"):0.0} | {write:0.00} {Verdict(write, 1.2)} | {perChar:0.0} {Verdict(perChar, 4)} | {M("ModelWrite") / M("JsonDocumentWriteToBytes"):0.00} |");
        }
        Console.WriteLine(text);
        FiguresFile.WriteSection(Title, text.ToString());
        return 0;
    }

    /// <summary>
    /// Reaching the target exactly counts as met. A miss is given relative to the target: 1.8
    /// against 1.5 is 1.2 - 1, so missed by 20 percent.
    /// </summary>
    private static string Verdict(double value, double target) => value <= target ? "(met)" : $"(missed by {value / target - 1:P0})";
}
