/*
 * Runs the theme-board command through CliRun and compares what it prints with the board that
 * GameController.DrawThemeBoard gives for the same theme, difficulty and seed. Run adds the
 * command name and hands back exit code, output and error text, while Catalogue supplies the
 * controller that the two board tests draw from. The refusal test needs no controller: it checks
 * the exit code, the empty output and the start of the error message.
 */
using Game;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.GameFlow;

public sealed class ThemeBoardCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var run = CliRun.Of(["theme-board", .. args]);
        return (run.Code, run.Out, run.Err);
    }

    /// <summary>
    /// Built on first use and then shared by the board tests, so the content is loaded once. Tests
    /// may draw from it but must not change it, or one test's result would depend on another's.
    /// </summary>
    private static readonly Lazy<GameController> Catalogue = new(() =>
    {
        var gc = new GameController();
        gc.SetupFromContent();
        gc.InitThemes();
        return gc;
    });

    [Theory]
    [InlineData("Animals", "easy", Difficulty.Easy, 1)]
    [InlineData("Fruit", "medium", Difficulty.Medium, 99)]
    [InlineData("Countries", "hard", Difficulty.Hard, -7)]
    public void Prints_the_clean_board_the_game_shows_for_the_first_seed(string theme, string name, Difficulty difficulty, int seed)
    {
        var gc = Catalogue.Value;
        var draw = gc.DrawThemeBoard(gc.ThemesMap[theme], difficulty, seed);

        var (code, output, error) = Run("--theme", theme, "--difficulty", name, "--seed", seed.ToString());

        Assert.Equal((0, ""), (code, error));
        // The comparison is exact to the last character, so the expected text ends with the
        // platform's own line ending.
        Assert.Equal(draw.Board.ToJson().ToString() + Environment.NewLine, output);
        Assert.True(draw.IsClean);
        Assert.Equal(GameController.GetThemeBoardConfig(difficulty).BoardRowSize, draw.Board.RowSize);
    }

    [Fact]
    public void A_seed_whose_raw_board_is_unclean_prints_a_later_seeds_board()
    {
        // Some first seed of the sample shows a flaw raw; the command prints the board of a later seed.
        var gc = Catalogue.Value;
        var theme = gc.ThemesMap["Animals"];
        var config = GameController.GetThemeBoardConfig(Difficulty.Hard);
        // Takes the lowest seed from 1 to 400 whose raw board fails IsClean. First throws when
        // there is none, so the test fails here instead of passing without having met an unclean
        // board.
        int seed = Enumerable.Range(1, 400).First(s =>
            !CleanBoard.IsClean(BoardCreator.CreateBoard(theme.words, config, new Game.Random(s)), gc.BlockedStrings));
        var draw = gc.DrawThemeBoard(theme, Difficulty.Hard, seed);
        var raw = BoardCreator.CreateBoard(theme.words, config, new Game.Random(seed));

        var (code, output, _) = Run("--theme", "Animals", "--difficulty", "hard", "--seed", seed.ToString());

        Assert.Equal(0, code);
        Assert.True(draw.Seed != seed && draw.IsClean);
        Assert.NotEqual(raw.ToJson().ToString() + Environment.NewLine, output);
        Assert.Equal(draw.Board.ToJson().ToString() + Environment.NewLine, output);
    }

    /// <summary>
    /// Exit code 1 goes with well-formed arguments that name an unknown theme, 2 with arguments
    /// refused earlier: a bad difficulty, a missing option, a seed that is no number. Messages are
    /// matched by their start, so the theme list may grow after its first name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--theme", "Nope", "--difficulty", "easy", "--seed", "1" }, 1, "theme-board: there is no theme Nope (themes: Animals, ")]
    [InlineData(new[] { "--theme", "Animals", "--difficulty", "extreme", "--seed", "1" }, 2, "WordSearch theme-board: Argument 'extreme' not recognized.")]
    [InlineData(new[] { "--theme", "Animals", "--seed", "1" }, 2, "WordSearch theme-board: Option '--difficulty' is required.")]
    [InlineData(new[] { "--theme", "Animals", "--difficulty", "easy", "--seed", "x" }, 2, "WordSearch theme-board: --seed needs a whole number, got 'x'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, int code, string message)
    {
        var (actual, output, error) = Run(args);
        Assert.Equal(code, actual);
        Assert.Equal("", output);
        Assert.StartsWith(message, error);
    }
}
