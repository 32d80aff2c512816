using System.Globalization;

namespace Game.Cli;

/// <summary>
/// <c>board --words FILE --rows R --cols C --count N --min A --max B --seed S [--indent]</c>:
/// builds the word pool of a word file (one word or phrase per line), generates the board for
/// that seed and configuration, and writes the board's JSON on standard output.
/// Exit codes: 0 done, 1 the word file cannot be read, 2 bad or missing arguments.
/// </summary>
public static class BoardCommand
{
    private const string Usage = "usage: board --words FILE --rows R --cols C --count N --min A --max B --seed S [--indent]";

    /// <summary>Largest number of rows or columns accepted.</summary>
    public const int MaxSize = 1000;

    private static readonly string[] NumberOptions = ["--rows", "--cols", "--count", "--min", "--max", "--seed"];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? wordsPath = null;
        var indent = false;
        var numbers = new Dictionary<string, int>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "-h" || arg == "--help")
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            if (arg == "--indent")
            {
                indent = true;
                continue;
            }
            if (arg != "--words" && Array.IndexOf(NumberOptions, arg) < 0)
            {
                return Fail(stderr, arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
            if (i + 1 >= args.Length) return Fail(stderr, $"{arg} needs a value");
            var value = args[++i];
            if (arg == "--words")
            {
                if (wordsPath is not null) return Fail(stderr, "--words given more than once");
                wordsPath = value;
                continue;
            }
            if (numbers.ContainsKey(arg)) return Fail(stderr, $"{arg} given more than once");
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                return Fail(stderr, $"{arg} needs a whole number, got '{value}'");
            if ((arg == "--rows" || arg == "--cols") && number is < 0 or > MaxSize)
                return Fail(stderr, $"{arg} must be between 0 and {MaxSize}, got {number}");
            numbers[arg] = number;
        }

        if (wordsPath is null) return Fail(stderr, "missing --words");
        foreach (var option in NumberOptions)
        {
            if (!numbers.ContainsKey(option)) return Fail(stderr, $"missing {option}");
        }

        string text;
        try
        {
            text = File.ReadAllText(wordsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine(e is FileNotFoundException or DirectoryNotFoundException
                ? $"board: file not found: {wordsPath}"
                : $"board: cannot read {wordsPath}: {e.Message}");
            return 1;
        }

        var config = new BoardCreateConfig(numbers["--rows"], numbers["--cols"], numbers["--count"], numbers["--min"], numbers["--max"]);
        var board = BoardCreator.CreateBoard(WordPool.Parse(text), config, new Random(numbers["--seed"]));
        var json = board.ToJson();
        stdout.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return 0;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"board: {message}");
        stderr.WriteLine(Usage);
        return 2;
    }
}
