using System.Text;

namespace WordSearch.Benchmarks.Figures;

/// <summary>
/// <c>docs/figures.md</c>: one section ("## title") per figure command, each written whole by the
/// command that measures it, with the command that reruns it; other sections are kept as they are.
/// </summary>
internal static class FiguresFile
{
    public static string Path => System.IO.Path.Combine(Repository.Root(), "docs", "figures.md");

    private const string Header = "# Figures\n\nMeasured figures of the game, each beside its baseline or peer in the same run. " +
        "Each section was written by the command it names; rerun that command to bring it up to date.\n";

    /// <summary>Puts <paramref name="body"/> under "## <paramref name="title"/>", in place of that section when there is one.</summary>
    public static void WriteSection(string title, string body)
    {
        var path = Path;
        var text = File.Exists(path) ? File.ReadAllText(path) : Header;
        var heading = "## " + title + "\n";
        var section = heading + "\n" + body.TrimEnd('\n') + "\n";
        var at = text.StartsWith(heading, StringComparison.Ordinal) ? 0 : text.IndexOf("\n" + heading, StringComparison.Ordinal) is var i and >= 0 ? i + 1 : -1;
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
}
