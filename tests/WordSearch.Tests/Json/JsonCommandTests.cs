/*
 * Runs the json command in-process-style through CliRun and checks its exit status, standard
 * output and standard error together. Run supplies the standard input text and puts "json" before
 * the given arguments. Status 0 comes with the rewritten JSON, 1 with a message about unusable
 * input, and 2 with a usage error. Tests that need files place them in a temporary folder owned by
 * the test instance.
 */
using System.Text;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.Json;

public sealed class JsonCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("json-command-").FullName;

    public void Dispose() => Directory.Delete(_directory, true);

    private static (int Code, string Out, string Err) Run(string input, params string[] args)
    {
        var run = CliRun.WithInput(input, ["json", .. args]);
        return (run.Code, run.Out, run.Err);
    }

    [Fact]
    public void Standard_input_is_written_back_compact()
    {
        // The reader accepts a comment, single quotes and loose spacing, while the writer emits
        // none of them. It also drops the trailing zero of 0.10 and escapes the non-ASCII letter
        // with upper-case hex digits.
        var (code, output, error) = Run("// saved\n{ 'level' : 3, \"ratio\": 0.10, \"name\": \"caf\u00e9\" }");
        Assert.Equal(0, code);
        Assert.Equal("{\"level\":3,\"ratio\":0.1,\"name\":\"caf\\u00E9\"}" + Environment.NewLine, output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Indent_option_writes_the_indented_form()
    {
        var (code, output, _) = Run("[1,{\"a\":[]}]", "--indent");
        Assert.Equal(0, code);
        // Indented output uses tabs and plain \n on any platform; just the final line end follows
        // the environment. An empty array still spreads over two lines.
        Assert.Equal("[\n\t1,\n\t{\n\t\t\"a\": [\n\t\t]\n\t}\n]" + Environment.NewLine, output);
    }

    [Fact]
    public void File_argument_is_read()
    {
        string path = Path.Combine(_directory, "doc.json");
        File.WriteAllText(path, "{\"a\" : [1, 2.5]}");
        // Standard input holds text that is not JSON, so success proves that a file argument takes
        // its place.
        Assert.Equal((0, "{\"a\":[1,2.5]}" + Environment.NewLine, ""), Run("ignored", path));
        Assert.Equal(0, Run("", "--indent", path).Code);
        Assert.Equal(0, Run("", path, "--indent").Code);

        // "@name" names a file (here one that does not exist), not a file of arguments to read
        string arguments = Path.Combine(_directory, "arguments.txt");
        File.WriteAllText(arguments, "--indent");
        Assert.Equal((1, "", $"json: file not found: @{arguments}" + Environment.NewLine), Run("", "@" + arguments));
    }

    /// <summary>
    /// Positions count from 1. In the first row x is the eighth character. Truncated text is
    /// reported one past its end, and the bare token 42 is reported after its last digit. A control
    /// character is shown escaped.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}x", "line 1, column 8 (Invalid character 'x' in input string)")]
    [InlineData("[1,", "line 1, column 4 (Input doesn't evaluate to proper JSON text)")]
    [InlineData("42", "line 1, column 3 (Invalid token '42' in input string)")]
    [InlineData("{\n  \"a\": 1,\n  \u0001\n}", "line 3, column 3 (Invalid character '\\u0001' in input string)")]
    public void Text_that_does_not_parse_is_one_line_naming_the_input_and_where(string input, string message)
    {
        var (code, output, error) = Run(input);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal("json: standard input: not JSON at " + message + Environment.NewLine, error);
    }

    [Fact]
    public void Hostile_inputs_end_in_one_line_with_status_1_within_seconds()
    {
        string binary = Path.Combine(_directory, "picture.png");
        File.WriteAllBytes(binary, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]);
        string fifo = Path.Combine(_directory, "fifo");
        // Nothing ever writes to this pipe, so an unbounded read would hang; the command has to
        // give up by itself. The test relies on the mkfifo tool and on /dev/zero being present.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!) mkfifo.WaitForExit(5000);
        string large = Path.Combine(_directory, "large.json");
        // The brackets push the size two bytes over the limit. The content is otherwise a valid
        // empty array, so size alone causes the refusal.
        File.WriteAllText(large, "[" + new string(' ', Game.Cli.CommandLine.MaxInputBytes) + "]");

        var cases = new (string Path, string Error)[]
        {
            ("/dev/zero", $"json: /dev/zero is larger than {Game.Cli.CommandLine.MaxInputBytes} bytes"),
            (fifo, $"json: {fifo}: nothing to read within {Game.Cli.BoundedInput.ReadSeconds} s"),
            (_directory, $"json: {_directory} is a folder"),
            (binary, $"json: {binary}: not JSON at line 1, column 1"),
            (large, $"json: {large} is larger than {Game.Cli.CommandLine.MaxInputBytes} bytes"),
        };
        foreach (var (path, expected) in cases)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var (code, output, error) = Run("", path);
            // ReadSeconds has to stay below this bound, or the pipe case fails.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), path + " took " + clock.Elapsed);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.StartsWith(expected, error);
            Assert.Single(error.TrimEnd('\n', '\r').Split('\n'));
        }
    }

    [Fact]
    public void Standard_input_beyond_the_limit_is_refused()
    {
        // For standard input the limit is reported in characters, not bytes as for files.
        var (code, _, error) = Run("[" + new string(' ', Game.Cli.CommandLine.MaxInputBytes) + "]");
        Assert.Equal(1, code);
        Assert.Equal($"json: standard input is larger than {Game.Cli.CommandLine.MaxInputBytes} characters" + Environment.NewLine, error);
    }

    [Fact]
    public void Empty_input_is_an_error()
    {
        // Text with only a comment and white space counts as having no value.
        var (code, output, error) = Run("  // nothing\n");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("no JSON value", error);
    }

    [Fact]
    public void Missing_file_is_reported()
    {
        string path = Path.Combine(_directory, "absent.json");
        // Standard input holds valid JSON, so the failure shows that a missing file does not fall
        // back to it.
        var (code, output, error) = Run("{}", path);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("file not found", error);
        Assert.Contains(path, error);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_from_a_file_and_from_standard_input()
    {
        string path = Path.Combine(_directory, "bom.json");
        // The file carries the mark as raw UTF-8 bytes, while standard input receives it as the
        // character U+FEFF. The "-" argument names standard input explicitly.
        File.WriteAllBytes(path, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"a\":1}")]);

        Assert.Equal((0, "{\"a\":1}" + Environment.NewLine, ""), Run("", path));
        Assert.Equal((0, "{\"a\":1}" + Environment.NewLine, ""), Run("\uFEFF{\"a\":1}"));
        Assert.Equal((0, "{\"a\":1}" + Environment.NewLine, ""), Run("\uFEFF{\"a\":1}", "-"));
    }

    /// <summary>
    /// The first value is the expected message and the rest become the command line. Two file names
    /// fail on the second, since one file at most is accepted.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--pretty'.", "--pretty")]
    [InlineData("Unrecognized command or argument '-x'.", "-x")]
    [InlineData("Unrecognized command or argument 'b.json'.", "a.json", "b.json")]
    [InlineData("the file name is empty", "")]
    public void Bad_arguments_are_rejected(string message, params string[] args)
    {
        var (code, output, error) = Run("{}", args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("WordSearch json: " + message + Environment.NewLine + "Usage:" + Environment.NewLine + "  WordSearch json [<FILE>] [options]", error);
    }
}
