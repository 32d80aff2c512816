/*
 * Times the first and second opening of the theme list by starting this same assembly again as a
 * child process for each run. `Run` goes through three content sizes, calls `Open` for each run,
 * and reduces the results to one table row per size. `Open` asks the child for its `scene-figures`
 * command and reads two numbers from its output. The section is written only after every size has
 * been measured, so a failed child leaves the figures file as it was.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// "lists": the theme list's first opening (main-thread time of the call that opens it and its
/// first two frames, the real game scene headless, a returning player after the menu's warm-up)
/// with the shipped themes and with made-up contents of 400 and 2,000 themes, five processes
/// each; writes the medians to <c>docs/figures.md</c>.
/// </summary>
internal static class ListFigures
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Title = "Theme list, first opening";
    public const string Rerun = "dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- lists";
    private const int Runs = 5;

    public static int Run(string[] args)
    {
        var root = Repository.Root();
        var content = Path.Combine(root, "src", "WordSearch", "bin", "Release", "net10.0", "content");
        var rows = new List<string>();
        // Each pair is a theme count and its target in milliseconds; a count of 0 stands for the
        // shipped content, for which no folder is made.
        foreach (var (themes, target) in new[] { (0, 8.0), (400, 16.0), (2000, 16.0) })
        {
            string? folder = themes == 0 ? null : SceneFigures.SyntheticContent(content, themes);
            try
            {
                var opens = new List<double>();
                var agains = new List<double>();
                for (int i = 0; i < Runs; i++)
                {
                    var (open, again) = Open(folder);
                    opens.Add(open);
                    agains.Add(again);
                }
                // Sorting puts the median at index `Runs / 2`, which is 2 of 0 to 4 for five runs;
                // an even `Runs` would pick the upper of the two middle values. It also means the
                // row lists the runs from fastest to slowest, not in the order they ran.
                opens.Sort();
                agains.Sort();
                var median = opens[Runs / 2];
                var label = themes == 0 ? "shipped themes" : $"{themes:N0} themes";
                // The target itself is not enough, as the comparison is strict. A median of 20 ms
                // against 16 reads as missed by 25 percent.
                rows.Add(string.Create(Inv, $"| {label} | {string.Join(", ", opens.Select(o => o.ToString("0.0", Inv)))} | {median:0.0} | {agains[Runs / 2]:0.0} | < {target:0} {(median < target ? "(met)" : $"(missed by {median / target - 1:P0})")} |"));
            }
            finally
            {
                // Only the made-up folder is deleted, also when a run throws; an I/O error while
                // deleting is ignored so that it does not discard the measurements.
                if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
        var text = new StringBuilder();
        text.AppendLine(Inv, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, JIT. Rerun: `{Rerun}`.");
        text.AppendLine();
        text.AppendLine("Main-thread milliseconds of the call that opens the theme list and its first two frames, in the real game scene in the headless host " +
            "(a returning player, after half a second of menu frames), one process a run so every first opening is a first one; " +
            "the second opening in the same process is the list's own work without compiling.");
        text.AppendLine();
        text.AppendLine("| content | first opening, ms (runs) | median | second opening | target |");
        text.AppendLine("|---|---|---:|---:|---|");
        foreach (var r in rows) text.AppendLine(r);
        Console.WriteLine(text);
        FiguresFile.WriteSection(Title, text.ToString());
        return 0;
    }

    private static (double Open, double Again) Open(string? content)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ListFigures).Assembly.Location);
        psi.ArgumentList.Add("scene-figures");
        // "-" takes the place of a folder when the shipped content is to be used.
        psi.ArgumentList.Add(content ?? "-");
        psi.ArgumentList.Add("ThemeBoard");
        // Selects OpenAL Soft's null output, so the child needs no sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        // Standard error is drained while standard output is read to its end; otherwise a child
        // filling the error pipe would block, and both processes would wait on each other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The result line is the contract with the child: changing its wording or number format
        // there breaks this match. Its absence, not the exit code, is what counts as failure, and
        // the child's error text then goes into the exception.
        var m = Regex.Match(output, @"screen ThemeBoard open ([\d.]+) again ([\d.]+)");
        if (!m.Success) throw new InvalidOperationException("scene-figures failed: " + err.Result);
        return (double.Parse(m.Groups[1].Value, Inv), double.Parse(m.Groups[2].Value, Inv));
    }
}
