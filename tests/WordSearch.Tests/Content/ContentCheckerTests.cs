/*
 * Starts the Python content checker as a child process and judges it by its exit code and the text
 * it prints. RepoRoot finds the checkout, Check runs the script there and returns both output
 * streams joined, and the tests compare that text with the messages they expect. One test passes
 * no content folder; the other two point the checker at the same Fixture folder, so a change to a
 * fixture word list can affect both. The script needs python3 on the path.
 */
using System.Diagnostics;

namespace WordSearch.Tests.Content;

/// <summary>
/// The content checker (tools/content/check_content.py) over the shipped content and over a small
/// theme that breaks the rules: a broken word list fails the suite with the word and the rule.
/// </summary>
public sealed class ContentCheckerTests
{
    /// <summary>
    /// Climbs from the folder of the running test assembly until a parent holds WordSearch.slnx, so
    /// the depth of the build output does not matter.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Each argument goes into ArgumentList as its own item, so a path with spaces needs no
    /// quoting. The returned text is standard output followed by standard error.
    /// </summary>
    private static (int Code, string Output) Check(params string[] args)
    {
        string root = RepoRoot();
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        start.ArgumentList.Add(Path.Combine(root, "tools", "content", "check_content.py"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang: the child blocks once the unread pipe is
        // full, and the first read then never ends.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    [Fact]
    public void The_shipped_content_passes_every_rule_and_its_difficulty_keeps_rising()
    {
        var (code, output) = Check("--samples", "4");

        // The checker's whole report is the failure message, so a failed run names the offending
        // entries.
        Assert.True(code == 0, output);
        Assert.Contains("content OK", output);
        Assert.Contains("chapter levels  grid  words  length  diagonal  effort", output);
        Assert.Contains("levels     grid  words  length  diagonal  backward  effort", output);
    }

    [Fact]
    public void A_theme_with_a_non_member_a_misspelling_and_a_nested_pair_fails_with_one_line_each()
    {
        string fixture = Path.Combine(RepoRoot(), "tests", "WordSearch.Tests", "Content", "Fixture");

        var (code, output) = Check("--content", fixture, "--words-only");

        Assert.True(code == 1, output);
        // Trimming drops indentation and carriage returns, because Contains on a list needs an
        // entry equal to the whole expected line.
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        // The number after the file name is the entry's line in the fixture, so inserting a word
        // above it shifts these expectations.
        Assert.Contains("Words/Fruit.txt:5: 'pulp' is not a member of Fruit: no noun sense of it is under edible_fruit.n.01 " +
                        "(remove it, or allow it in Words/Fruit.members with a reason)", lines);
        Assert.Contains("Words/Fruit.txt:6: 'bananna': 'bananna' not in the system dictionary (spelling)", lines);
        Assert.Contains("Words/Fruit.txt:7: 'lime' is a word of 'key lime' (line 8): a board could list both, and one is " +
                        "found inside the other (nesting)", lines);
        // the true fruits of the fixture raise nothing
        Assert.DoesNotContain(lines, l => l.StartsWith("Words/Fruit.txt", StringComparison.Ordinal) &&
                                          (l.Contains("'apple'") || l.Contains("'pear'") || l.Contains("'plum'") || l.Contains("'fig'")));
    }

    [Fact]
    public void Each_rule_of_the_written_policy_fails_its_entry()
    {
        // Treats breaks one rule of docs/content.md per entry; Snacks lists "apple" a third time.
        string fixture = Path.Combine(RepoRoot(), "tests", "WordSearch.Tests", "Content", "Fixture");

        var (code, output) = Check("--content", fixture, "--words-only");

        Assert.True(code == 1, output);
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        string[] expected =
        [
            "Words/Treats.txt:5: 'treacle': 'treacle' is British usage; the game uses US English (molasses)",
            "Words/Treats.txt:6: 'rum' is not fit for the game ('rum' is banned by docs/content.md)",
            "Words/Treats.txt:7: 'popsicle' belongs only in Cities, Countries, Space, States (docs/content.md)",
            "Words/Treats.txt:4: 'ketchup' and 'catsup' name one thing: keep one of them",
            "Words/Treats.txt:2: 'cookies' is the plural of 'cookie' (line 1): keep one",
            "Words/Treats.txt:8: 'apple' is also in Fruit, Snacks: an entry may be in at most 2 themes",
        ];
        Assert.All(expected, line => Assert.Contains(line, lines));
        // The third "apple" is reported against Treats alone, although Snacks lists it too.
        Assert.DoesNotContain(lines, l => l.StartsWith("Words/Snacks.txt", StringComparison.Ordinal));
        // The total spans the whole fixture, including the Fruit lines checked in the test above,
        // so one more offending entry anywhere changes it.
        Assert.Contains("10 problem(s):", lines);
    }
}
