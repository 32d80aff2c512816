/*
 * Checks the "level" command by running it through CliRun and comparing exit code, output and
 * error text with what a GameController set up from the same content gives. Run puts the command
 * name before the arguments, and Catalogue supplies the expected boards and level range.
 */
using Game;
using Game.Cli;
using VPlugin.Data.Json;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.GameFlow;

public sealed class LevelCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var run = CliRun.Of(["level", .. args]);
        return (run.Code, run.Out, run.Err);
    }

    private static GameController Catalogue()
    {
        var gc = new GameController();
        gc.SetupFromContent();
        gc.InitThemes();
        gc.InitSections();
        return gc;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(57)]
    public void Prints_the_board_the_game_shows_for_the_level(int index)
    {
        var gc = Catalogue();
        var expected = gc.GetBoardByLevel(gc.LevelsMap[index]).ToJson().ToString();

        var (code, output, error) = Run(index.ToString());

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(expected + Environment.NewLine, output);
    }

    [Fact]
    public void Indent_writes_the_same_document_on_several_lines()
    {
        // The 2 is the level, not an indent width: the second call asks for the same level without
        // the switch, and parsing the indented text and printing it again must give the compact
        // form.
        var (code, output, _) = Run("--indent", "2");
        var (_, compact, _) = Run("2");

        Assert.Equal(0, code);
        Assert.True(output.Split('\n').Length > 5);
        Assert.Equal(compact.Trim(), JObject.Parse(output)!.ToString());
    }

    [Theory]
    [InlineData(new string[0], 2, "WordSearch level: Required argument missing for command: 'level'.")]
    [InlineData(new[] { "abc" }, 2, "WordSearch level: N needs a whole number, got 'abc'")]
    [InlineData(new[] { "1", "2" }, 2, "WordSearch level: Unrecognized command or argument '2'.")]
    [InlineData(new[] { "--wide", "1" }, 2, "WordSearch level: Unrecognized command or argument '--wide'.")]
    [InlineData(new[] { "0" }, 2, "WordSearch level: N must be at least 1, got 0")]
    [InlineData(new[] { "-3" }, 2, "WordSearch level: N must be at least 1, got -3")]
    [InlineData(new[] { "100000" }, 1, "level: there is no level 100000 (levels 1 to ")]
    public void A_bad_level_number_is_refused_with_a_reason(string[] args, int code, string message)
    {
        // Code 2 stands for arguments that fail before the catalogue matters, and comes with the
        // usage text. Code 1 is a well-formed number that has no level. The messages are compared
        // by their start because the highest level depends on the content.
        var (actual, output, error) = Run(args);
        Assert.Equal(code, actual);
        Assert.Equal("", output);
        Assert.StartsWith(message, error);
        if (code == 2)
            Assert.Contains("Usage:" + Environment.NewLine + "  WordSearch level <N> [options]", error);
    }

    [Fact]
    public void The_end_marker_is_not_a_level()
    {
        var gc = Catalogue();
        // The marker has an index in the catalogue but no board to print, so the last valid level
        // is one below it.
        var (code, _, error) = Run(gc.MaxLevelIndex.ToString());
        Assert.Equal(1, code);
        Assert.Contains($"there is no level {gc.MaxLevelIndex} (levels 1 to {gc.MaxLevelIndex - 1})", error);
    }
}
