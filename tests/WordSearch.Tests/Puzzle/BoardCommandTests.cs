using Game;
using Game.Cli;
using VPlugin.Data.Json;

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

    public void Dispose() => Directory.Delete(_directory, true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = BoardCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string[] Args(string rows = "7", string cols = "9", string count = "8", string min = "4", string max = "6", string seed = "-31") =>
        ["--words", _words, "--rows", rows, "--cols", cols, "--count", count, "--min", min, "--max", max, "--seed", seed];

    [Fact]
    public void Prints_the_board_of_the_word_file_seed_and_configuration()
    {
        var (code, output, error) = Run(Args());
        Assert.Equal(0, code);
        Assert.Equal("", error);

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
        Assert.Equal(JObject.Parse(plain)!.ToFormatString() + Environment.NewLine, reordered.Out);
    }

    [Fact]
    public void A_word_file_with_windows_line_ends_gives_the_same_board()
    {
        var plain = Run(Args()).Out;
        File.WriteAllText(_words, Pools.Kitchen.ReplaceLineEndings("\r\n"));
        Assert.Equal(plain, Run(Args()).Out);
    }

    [Fact]
    public void A_missing_word_file_is_reported()
    {
        var missing = Path.Combine(_directory, "none.txt");
        var (code, output, error) = Run("--words", missing, "--rows", "6", "--cols", "6", "--count", "6", "--min", "3", "--max", "6", "--seed", "1");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal($"board: file not found: {missing}" + Environment.NewLine, error);
    }

    public static TheoryData<string[], string> BadArguments => new()
    {
        { [], "missing --words" },
        { ["--words", "w.txt", "--rows", "6", "--cols", "6", "--count", "6", "--min", "3", "--max", "6"], "missing --seed" },
        { ["--words", "w.txt", "--cols", "6", "--count", "6", "--min", "3", "--max", "6", "--seed", "1"], "missing --rows" },
        { ["--words", "w.txt", "--rows", "six"], "--rows needs a whole number, got 'six'" },
        { ["--words", "w.txt", "--seed", "2147483648"], "--seed needs a whole number, got '2147483648'" },
        { ["--words", "w.txt", "--count", "1.5"], "--count needs a whole number, got '1.5'" },
        { ["--words", "w.txt", "--rows", "-1"], "--rows must be between 0 and 1000, got -1" },
        { ["--words", "w.txt", "--cols", "1001"], "--cols must be between 0 and 1000, got 1001" },
        { ["--words"], "--words needs a value" },
        { ["--words", "w.txt", "--min", "3", "--min", "4"], "--min given more than once" },
        { ["--words", "a.txt", "--words", "b.txt"], "--words given more than once" },
        { ["--size", "6"], "unknown option '--size'" },
        { ["words.txt"], "unexpected argument 'words.txt'" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_or_missing_arguments_are_reported_with_the_usage(string[] args, string message)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith($"board: {message}" + Environment.NewLine + "usage: board --words FILE", error);
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: board --words FILE --rows R --cols C --count N --min A --max B --seed S [--indent]", output);
    }
}
