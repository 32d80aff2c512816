/*
 * Runs the board command through CliRun and checks its exit code, standard output and error text.
 * The code is 0 for a printed board, 1 when the word file cannot be used and 2 for bad arguments,
 * which also print the usage. Args supplies a complete valid command line in which a test replaces
 * single values. xUnit creates a new instance for every test case, so each has its own temporary
 * folder and may overwrite the word file freely.
 */
using System.Text;
using Game;
using Game.Cli;
using VPlugin.Data.Json;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.Puzzle;

public sealed class BoardCommandTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("board-command-").FullName;
    private readonly string _words;

    public BoardCommandTests()
    {
        _words = Path.Combine(_directory, "words.txt");
        File.WriteAllText(_words, Pools.Kitchen);
    }

    /// <summary>
    /// Deletes recursively, since tests leave further files, and one a FIFO, in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var run = CliRun.Of(["board", .. args]);
        return (run.Code, run.Out, run.Err);
    }

    /// <summary>
    /// Values are strings so that malformed ones can be passed as well. The default numbers are
    /// repeated in the test that builds the expected board and in the one that reorders the
    /// options, and --min 7 is refused only because the maximum here is 6, so change them together.
    /// </summary>
    private string[] Args(string rows = "7", string cols = "9", string count = "8", string min = "4", string max = "6", string seed = "-31", string? words = null) =>
        ["--words", words ?? _words, "--rows", rows, "--cols", cols, "--count", count, "--min", min, "--max", max, "--seed", seed];

    [Fact]
    public void Prints_the_board_of_the_word_file_seed_and_configuration()
    {
        var (code, output, error) = Run(Args());
        Assert.Equal(0, code);
        Assert.Equal("", error);

        // The expected board comes from calling the generator directly, so this checks how the
        // command reads the file and hands on its options. Rows and columns differ, which would
        // expose a swap.
        var expected = BoardCreator.CreateBoard(WordPool.Parse(Pools.Kitchen), new BoardCreateConfig(7, 9, 8, 4, 6), new Game.Random(-31));
        Assert.Equal(expected.ToJson().ToString() + Environment.NewLine, output);
        var json = JObject.Parse(output)!;
        Assert.Equal(7, json["row_size"].AsInt());
        Assert.Equal(9, json["column_size"].AsInt());
        Assert.All(json["used_words"].AsArray(), w => Assert.InRange(WordPool.LengthKey(w.AsString()!), 4, 6));
    }

    [Fact]
    public void Options_may_come_in_any_order_and_indent_gives_the_indented_form()
    {
        var plain = Run(Args()).Out;
        var reordered = Run("--seed", "-31", "--max", "6", "--min", "4", "--count", "8", "--cols", "9", "--rows", "7", "--indent", "--words", _words);
        Assert.Equal(0, reordered.Code);
        // The indented form is derived from the plain output, so the two runs must hold the same
        // data in the same member order.
        Assert.Equal(JObject.Parse(plain)!.ToFormatString() + Environment.NewLine, reordered.Out);
    }

    [Fact]
    public void A_word_file_with_windows_line_ends_gives_the_same_board()
    {
        // The plain run must come first, because the next line overwrites the file it reads.
        var plain = Run(Args()).Out;
        File.WriteAllText(_words, Pools.Kitchen.ReplaceLineEndings("\r\n"));
        Assert.Equal(plain, Run(Args()).Out);
    }

    [Fact]
    public void A_missing_word_file_is_reported()
    {
        // The folder exists and only the file does not. The arguments are well formed, so the code
        // is 1 and no usage is printed.
        var missing = Path.Combine(_directory, "none.txt");
        var (code, output, error) = Run("--words", missing, "--rows", "6", "--cols", "6", "--count", "6", "--min", "3", "--max", "6", "--seed", "1");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"board: file not found: {missing}" + Environment.NewLine, error);
    }

    /// <summary>
    /// Several rows have more than one fault; the message given is the one expected first. For
    /// example, the doubled --words is reported although --rows and others are missing too. The
    /// named files need not exist, as these errors end the command with code 2 before a file
    /// matters.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { [], "Option '--words' is required." },
        { ["--words", "w.txt", "--rows", "6", "--cols", "6", "--count", "6", "--min", "3", "--max", "6"], "Option '--seed' is required." },
        { ["--words", "w.txt", "--cols", "6", "--count", "6", "--min", "3", "--max", "6", "--seed", "1"], "Option '--rows' is required." },
        { ["--words"], "Required argument missing for option: '--words'." },
        { ["--words", "", "--rows", "6", "--cols", "6", "--count", "6", "--min", "3", "--max", "6", "--seed", "1"], "--words needs a file name" },
        { ["--words", "a.txt", "--words", "b.txt"], "Option '--words' expects a single argument but 2 were provided." },
        { ["--size", "6"], "Unrecognized command or argument '--size'." },
        { ["words.txt"], "Unrecognized command or argument 'words.txt'." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_or_missing_arguments_are_reported_with_the_usage(string[] args, string message)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Only the start of the usage is pinned, so the option descriptions below it can change
        // without breaking the test.
        Assert.StartsWith($"WordSearch board: {message}" + Environment.NewLine + "Usage:" + Environment.NewLine + "  WordSearch board [options]", error);
    }

    /// <summary>
    /// Each row spoils one option of an otherwise valid line. 2147483648 is one more than the
    /// largest int, so it is reported as no whole number instead of as out of range.
    /// </summary>
    [Theory]
    [InlineData("rows", "six", "--rows needs a whole number, got 'six'")]
    [InlineData("count", "1.5", "--count needs a whole number, got '1.5'")]
    [InlineData("seed", "2147483648", "--seed needs a whole number, got '2147483648'")]
    [InlineData("rows", "0", "--rows must be from 1 to 30, got 0")]
    [InlineData("cols", "31", "--cols must be from 1 to 30, got 31")]
    [InlineData("rows", "200", "--rows must be from 1 to 30, got 200")]
    [InlineData("count", "-5", "--count must be from 0 to 100, got -5")]
    [InlineData("count", "100000", "--count must be from 0 to 100, got 100000")]
    [InlineData("min", "-2", "--min must be from 1 to 30, got -2")]
    [InlineData("max", "31", "--max must be from 1 to 30, got 31")]
    [InlineData("min", "7", "--min (7) is greater than --max (6)")]
    public void Values_of_the_wrong_type_or_out_of_range_are_refused_before_any_work(string option, string value, string message)
    {
        // Any name not listed here is treated as the seed, so a row for a new option needs its own
        // arm.
        string[] args = option switch
        {
            "rows" => Args(rows: value),
            "cols" => Args(cols: value),
            "count" => Args(count: value),
            "min" => Args(min: value),
            "max" => Args(max: value),
            _ => Args(seed: value),
        };
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith($"WordSearch board: {message}" + Environment.NewLine + "Usage:", error);
    }

    [Fact]
    public void The_extreme_values_of_each_range_are_accepted()
    {
        // Between them the two runs use both ends of the rows, cols, count, min and seed ranges,
        // and the second shows that min may equal max. Only the exit code is checked, not what the
        // boards hold.
        Assert.Equal(0, Run(Args(rows: "1", cols: "30", count: "0", min: "1", max: "30", seed: "-2147483648")).Code);
        Assert.Equal(0, Run(Args(rows: "30", cols: "1", count: "100", min: "30", max: "30", seed: "2147483647")).Code);
    }

    /// <summary>
    /// Each file breaks one rule. The huge one is a single byte over the limit and consists of zero
    /// bytes, so its size must be judged before its content or the control character message would
    /// appear. The many words take under 150,000 bytes, so the word limit is reached and not the
    /// byte limit. The messages spell out both limits and must change with the constants.
    /// </summary>
    public static TheoryData<string, byte[], string> UnfitWordFiles => new()
    {
        { "binary.txt", [0x61, 0x70, 0x70, 0x6C, 0x65, 0x0A, 0x00, 0x01, 0x02, 0x0A], "is not a text file (it holds the control character U+0000)" },
        { "latin1.txt", Encoding.Latin1.GetBytes("caf\u00e9\nna\u00efve\n"), "is not UTF-8 text" },
        { "huge.txt", new byte[BoardCommand.MaxFileBytes + 1], "bytes; a word file may have at most 1048576" },
        { "many.txt", Encoding.UTF8.GetBytes(string.Join('\n', Enumerable.Range(0, BoardCommand.MaxWords + 1).Select(i => "w" + i))), "holds 20001 words; at most 20000 are accepted" },
    };

    [Theory]
    [MemberData(nameof(UnfitWordFiles))]
    public void A_word_file_that_is_not_a_text_word_list_is_refused(string name, byte[] content, string message)
    {
        string path = Path.Combine(_directory, name);
        File.WriteAllBytes(path, content);
        var (code, output, error) = Run(Args(words: path));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith($"board: {path} ", error);
        Assert.Contains(message, error);
        // The whole error must be one line, with neither usage nor stack trace after it.
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void A_device_or_a_fifo_as_the_word_file_ends_in_one_line_within_seconds()
    {
        // Needs a Unix system with mkfifo and /dev/zero. The FIFO has no writer, so opening or
        // reading it would block without a time limit; /dev/zero never ends, so only a cap on the
        // bytes actually read can stop it.
        string fifo = Path.Combine(_directory, "fifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!) mkfifo.WaitForExit(5000);
        foreach (var (path, expected) in new[]
                 {
                     ("/dev/zero", $"board: /dev/zero is larger than {BoardCommand.MaxFileBytes} bytes"),
                     (fifo, $"board: {fifo}: nothing to read within {BoundedInput.ReadSeconds} s"),
                 })
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var (code, output, error) = Run(Args(words: path));
            // The clock restarts for each path. BoundedInput.ReadSeconds has to stay well below
            // these 5 seconds, since the FIFO case waits that long before it gives up.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), path + " took " + clock.Elapsed);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.StartsWith(expected, error);
            Assert.Single(error.Trim().Split('\n'));
        }
    }

    [Fact]
    public void A_folder_given_as_the_word_file_is_reported()
    {
        // A folder exists but cannot be read as a file, so it gets its own message instead of the
        // one for a missing file.
        var (code, _, error) = Run(Args(words: _directory));
        Assert.Equal(1, code);
        Assert.Equal($"board: {_directory} is a folder, not a word file" + Environment.NewLine, error);
    }

    [Fact]
    public void A_word_file_with_a_byte_order_mark_gives_the_same_board()
    {
        var plain = Run(Args()).Out;
        // A mark that was not removed would become part of the first word and could change the
        // board.
        File.WriteAllBytes(_words, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Pools.Kitchen)]);
        Assert.Equal(plain, Run(Args()).Out);
    }
}
