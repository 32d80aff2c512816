using System.CommandLine;
using System.Globalization;
using System.Text;

namespace Game.Cli;

/// <summary>
/// <c>board --words FILE --rows N --cols N --count N --min N --max N --seed N [--indent]</c>:
/// builds the word pool of a word file (one word or phrase per line), generates the board for
/// that seed and configuration, and writes the board's JSON on standard output.
/// Exit status: 0 done, 1 the word file cannot be read or is not a word list, 2 bad arguments.
/// </summary>
public static class BoardCommand
{
    /// <summary>Largest number of rows or columns (the game's boards have at most 11).</summary>
    public const int MaxSize = 30;

    /// <summary>Largest number of words to hide.</summary>
    public const int MaxCount = 100;

    /// <summary>Largest word length admitted by --min and --max.</summary>
    public const int MaxLength = MaxSize;

    /// <summary>Largest word file read, in bytes; a theme's word file is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Largest number of distinct words in the pool.</summary>
    public const int MaxWords = 20_000;

    public static Command Create(CliIo io)
    {
        var words = CliOptions.Text("--words", CliOptions.FileHelpName, "Word file: one word or phrase per line (UTF-8 text)", required: true);
        var rows = CliOptions.Int("--rows", "N", 1, MaxSize, $"Rows of the board (1 to {MaxSize})", required: true);
        var cols = CliOptions.Int("--cols", "N", 1, MaxSize, $"Columns of the board (1 to {MaxSize})", required: true);
        var count = CliOptions.Int("--count", "N", 0, MaxCount,
            $"Number of words to hide (0 to {MaxCount}; 0 hides every word that fits)", required: true);
        var min = CliOptions.Int("--min", "N", 1, MaxLength, $"Shortest word length in letters (1 to {MaxLength})", required: true);
        var max = CliOptions.Int("--max", "N", 1, MaxLength, $"Longest word length in letters (--min to {MaxLength})", required: true);
        var seed = CliOptions.Int("--seed", "N", int.MinValue, int.MaxValue, "Seed of the random sequence (any 32-bit whole number)", required: true);
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");

        var command = new Command("board", "Build a board from a word file and print it as JSON")
        {
            words, rows, cols, count, min, max, seed, indent,
        };
        command.Validators.Add(result =>
        {
            // Only when both are whole numbers: a value that does not parse has its own error.
            if (CliOptions.TryGetInt(result.GetResult(min), out int a) && CliOptions.TryGetInt(result.GetResult(max), out int b) && a > b)
                result.AddError(string.Format(CultureInfo.InvariantCulture, "--min ({0}) is greater than --max ({1})", a, b));
        });
        command.SetAction(parse => Run(
            parse.GetValue(words)!,
            new BoardCreateConfig(parse.GetValue(rows), parse.GetValue(cols), parse.GetValue(count), parse.GetValue(min), parse.GetValue(max)),
            parse.GetValue(seed),
            parse.GetValue(indent),
            io));
        return command;
    }

    /// <summary>Generates the board and writes it; 1 with a one-line message when the word file is unfit.</summary>
    public static int Run(string wordsPath, BoardCreateConfig config, int seed, bool indent, CliIo io)
    {
        if (!TryReadWordFile(wordsPath, out string text, out string? error))
        {
            io.Error.WriteLine("board: " + error);
            return 1;
        }
        var pool = WordPool.Parse(text);
        int distinct = pool.Values.Sum(set => set.Count);
        if (distinct > MaxWords)
        {
            io.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "board: {0} holds {1} words; at most {2} are accepted", wordsPath, distinct, MaxWords));
            return 1;
        }
        var board = BoardCreator.CreateBoard(pool, config, new Random(seed));
        var json = board.ToJson();
        io.Out.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return 0;
    }

    /// <summary>
    /// Reads a word file: at most <see cref="MaxFileBytes"/> of UTF-8 text (a byte-order mark is
    /// allowed), without control characters other than tabs and line ends. The limit is counted
    /// as the file is read, and a FIFO gets <see cref="BoundedInput.ReadSeconds"/>.
    /// </summary>
    internal static bool TryReadWordFile(string path, out string text, out string? error)
    {
        text = "";
        if (Directory.Exists(path))
        {
            error = $"{path} is a folder, not a word file";
            return false;
        }
        if (!BoundedInput.TryReadFile("board", path, MaxFileBytes, out byte[] bytes, out error))
        {
            // the caller puts the tool's name in front
            error = error!["board: ".Length..];
            if (error.EndsWith($"is larger than {MaxFileBytes} bytes", StringComparison.Ordinal))
                error = string.Format(CultureInfo.InvariantCulture, "{0} is larger than {1} bytes; a word file may have at most {1}", path, MaxFileBytes);
            return false;
        }

        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
        }
        catch (DecoderFallbackException)
        {
            error = $"{path} is not UTF-8 text";
            return false;
        }
        foreach (char c in text)
        {
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
            {
                error = $"{path} is not a text file (it holds the control character U+{(int)c:X4})";
                return false;
            }
        }
        error = null;
        return true;
    }
}
