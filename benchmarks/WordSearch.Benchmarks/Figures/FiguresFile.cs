using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// <c>docs/figures.md</c>: the head below, then one section ("## title") per benchmark, each
/// written whole by the command that measures it, with the machine and date of its run; the
/// other sections are kept as they are, so a benchmark run alone refreshes its own figures and a
/// new benchmark only adds its section.
/// </summary>
internal static class FiguresFile
{
    public static string Path => System.IO.Path.Combine(Repository.Root(), "docs", "figures.md");

    private const string Header = """
        # Figures

        Measured figures of the game, each beside its baseline or peer in the same run. The file is
        written by the benchmarks, one section ("## title") per benchmark, each whole by the command
        it names and with the machine and the date of its run; rerun that command to bring it up to
        date, and do not edit a section by hand. `dotnet run -c Release --project
        benchmarks/WordSearch.Benchmarks -- figures` writes the start-up, memory, screen, generation
        and JSON sections (`--only NAME,...` some of them; needs Xvfb and a Release build of the
        solution); other commands write their own sections, and a new benchmark adds a section of
        its own through `FiguresFile.WriteSection`, leaving the others as they are.

        Start-up and memory are measured beside the bare window (`benchmarks/BareWindow`: MonoGame
        and FontStashSharp drawing 200 rectangles and 150 texts in a 600 x 900 window, paced to 60
        frames a second like the game) of the same run and given as ratios to it. The budgets are
        such ratios: through `scripts/run-game.sh`, the first frame at most 1.5 × and the peak
        resident memory at most 1.25 × the bare window's.
        """;

    /// <summary>Puts <paramref name="body"/> under "## <paramref name="title"/>", in place of that section when there is one.</summary>
    public static void WriteSection(string title, string body)
    {
        var path = Path;
        var text = WithHeader(File.Exists(path) ? File.ReadAllText(path) : "");
        var heading = "## " + title + "\n";
        var section = heading + "\n" + body.Trim('\n') + "\n";
        var at = text.IndexOf("\n" + heading, StringComparison.Ordinal) is var i and >= 0 ? i + 1 : -1;
        var result = new StringBuilder();
        if (at < 0)
        {
            result.Append(text.TrimEnd('\n')).Append("\n\n").Append(section);
        }
        else
        {
            var next = text.IndexOf("\n## ", at + heading.Length - 1, StringComparison.Ordinal);
            result.Append(text, 0, at).Append(section);
            if (next >= 0) result.Append('\n').Append(text, next + 1, text.Length - next - 1);
        }
        File.WriteAllText(path, result.ToString());
        Console.WriteLine($"(section \"{title}\" written to {path})");
    }

    // The file's sections under the current head (whatever stood before the first section goes).
    private static string WithHeader(string text)
    {
        int first = text.StartsWith("## ", StringComparison.Ordinal) ? 0 : text.IndexOf("\n## ", StringComparison.Ordinal) + 1;
        string sections = first > 0 || text.StartsWith("## ", StringComparison.Ordinal) ? text[first..] : "";
        return Header.Trim() + "\n\n" + sections;
    }

    /// <summary>One line naming the machine and the time of a measurement.</summary>
    public static string Machine()
    {
        string cpu = "unknown processor";
        double memoryGb = double.NaN, load = double.NaN;
        try
        {
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
            string? total = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            if (total is not null)
                memoryGb = long.Parse(total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0 / 1024.0;
            load = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores ({cpu}), {memoryGb:0} GB, " +
            $"{RuntimeInformation.OSDescription}, .NET {Environment.Version}; load average {load:0.0} at the start.");
    }
}
