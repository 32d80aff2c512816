using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// docs/figures.md: a head, then one section per benchmark between its own markers
/// (<c>&lt;!-- figures:NAME --&gt;</c> … <c>&lt;!-- /figures:NAME --&gt;</c>). Writing a section
/// replaces that section only and keeps the others as they were, so a benchmark run alone
/// refreshes its own figures; a section not there yet is added at the end.
/// </summary>
internal static class FiguresFile
{
    public const string Head = """
        # Figures

        Written by `dotnet run -c Release --project benchmarks/WordSearch.Benchmarks -- figures`
        (needs Xvfb and a Release build: `dotnet build -c Release WordSearch.slnx`). Do not edit by
        hand: run the command again.

        The file has one section per benchmark, each between its own markers and each with the
        machine and the date it was measured on. `-- figures --only NAME[,NAME…]` reruns those
        sections and leaves the others as they are; a new benchmark adds a section of its own to
        `Figures.Sections` (benchmarks/WordSearch.Benchmarks/Figures/Figures.cs) and gets its place
        at the end of this file. Every start-up and memory figure is given beside the bare window
        (`benchmarks/BareWindow`: MonoGame and FontStashSharp drawing 200 rectangles and 150 texts
        in a 600 x 900 window, paced to 60 frames a second like the game) of the same run, and as a
        ratio to it.

        Budgets, as ratios to the bare window of the same run: through `scripts/run-game.sh`, the
        first frame at most 1.5 × and the peak resident memory at most 1.25 × the bare window's.
        """;

    private static string Open(string name) => $"<!-- figures:{name} -->";

    private static string Close(string name) => $"<!-- /figures:{name} -->";

    /// <summary>The file's text with the section <paramref name="name"/> set to <paramref name="body"/>.</summary>
    public static string WithSection(string? existing, string name, string body)
    {
        var sections = Sections(existing ?? "");
        int at = sections.FindIndex(s => s.Name == name);
        if (at >= 0)
            sections[at] = (name, body.Trim());
        else
            sections.Add((name, body.Trim()));
        var text = new StringBuilder(Head.Trim()).Append("\n\n");
        foreach (var (n, b) in sections)
            text.Append(Open(n)).Append('\n').Append(b).Append('\n').Append(Close(n)).Append("\n\n");
        return text.ToString().TrimEnd() + "\n";
    }

    /// <summary>The sections of a file, in their order.</summary>
    public static List<(string Name, string Body)> Sections(string text)
    {
        var found = new List<(string, string)>();
        int i = 0;
        while ((i = text.IndexOf("<!-- figures:", i, StringComparison.Ordinal)) >= 0)
        {
            int nameEnd = text.IndexOf(" -->", i, StringComparison.Ordinal);
            if (nameEnd < 0) break;
            string name = text[(i + "<!-- figures:".Length)..nameEnd];
            int bodyStart = nameEnd + " -->".Length;
            int end = text.IndexOf(Close(name), bodyStart, StringComparison.Ordinal);
            if (end < 0) break;
            found.Add((name, text[bodyStart..end].Trim()));
            i = end + Close(name).Length;
        }
        return found;
    }

    /// <summary>Writes the section into the file at <paramref name="path"/>.</summary>
    public static void Write(string path, string name, string body)
    {
        string? existing = File.Exists(path) ? File.ReadAllText(path) : null;
        File.WriteAllText(path, WithSection(existing, name, body));
    }

    /// <summary>One line naming the machine and the time of the measurement.</summary>
    public static string Machine()
    {
        string cpu = "unknown processor";
        double memoryGb = double.NaN;
        try
        {
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
            string? total = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            if (total is not null)
                memoryGb = long.Parse(total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0 / 1024.0;
        }
        catch (IOException)
        {
        }
        double load = double.NaN;
        try
        {
            load = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores ({cpu}), {memoryGb:0} GB, " +
            $"{RuntimeInformation.OSDescription}, .NET {Environment.Version}; load average {load:0.0} at the start.");
    }
}
