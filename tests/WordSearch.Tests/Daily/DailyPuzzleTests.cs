/*
 * Checks the daily puzzle as a function of the date: the board, its size and its theme. The tests
 * share one lazily built catalogue and compare whole boards through their JSON text. The command
 * line is run inside the test process with string writers as its output, so its text can be set
 * against the board taken directly from the catalogue.
 */
using Game;
using Game.Cli;

namespace WordSearch.Tests.Daily;

/// <summary>The daily board of a date, from the shipped content: what the game shows and <c>daily --date</c> prints.</summary>
public sealed class DailyPuzzleTests
{
    /// <summary>
    /// Built on first use and then shared, so the content is loaded once for these tests. The
    /// themes are initialised after the content is set up.
    /// </summary>
    private static readonly Lazy<GameController> Catalogue = new(() =>
    {
        var controller = new GameController();
        controller.SetupFromContent();
        controller.InitThemes();
        return controller;
    });

    [Fact]
    public void A_date_gives_the_same_board_every_time_and_other_dates_give_other_boards()
    {
        var day = new DateOnly(2027, 1, 4);
        string first = Catalogue.Value.GetDailyBoard(day).ToJson().ToString();
        Assert.Equal(first, Catalogue.Value.GetDailyBoard(day).ToJson().ToString());
        // a fresh catalogue (another run) gives the same board
        var other = new GameController();
        other.SetupFromContent();
        other.InitThemes();
        Assert.Equal(first, other.GetDailyBoard(day).ToJson().ToString());

        // Fourteen dates in a row; the distinct count equals the full count only if no two boards
        // match.
        var boards = Enumerable.Range(0, 14).Select(i => Catalogue.Value.GetDailyBoard(day.AddDays(i)).ToJson().ToString()).ToList();
        Assert.Equal(boards.Count, boards.Distinct().Count());
    }

    [Fact]
    public void The_command_prints_the_board_the_game_shows_and_refuses_a_date_that_is_not_one()
    {
        var run = CommandLineRun("daily", "--date", "2027-02-28");
        Assert.Equal(0, run.Code);
        // Equality covers the entire output, so an extra line or a missing final newline fails.
        Assert.Equal(Catalogue.Value.GetDailyBoard(new DateOnly(2027, 2, 28)).ToJson().ToString() + Environment.NewLine, run.Out);

        // A day that does not exist, another date order, a month without its leading zero, and an
        // empty value: each must end with exit code 2 and an error naming the option.
        foreach (var bad in (string[])["2027-02-30", "28.02.2027", "2027-2-28", ""])
        {
            var refused = CommandLineRun("daily", "--date", bad);
            Assert.Equal(2, refused.Code);
            Assert.Contains("--date", refused.Err);
        }
    }

    [Fact]
    public void The_size_grows_from_9_on_monday_to_13_on_sunday()
    {
        var monday = new DateOnly(2027, 1, 4);
        // Guards the indexes below: with a Monday start, sizes[0] is Monday and sizes[6] is
        // Sunday.
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
        var sizes = Enumerable.Range(0, 7).Select(i => DailyPuzzle.SizeOf(monday.AddDays(i))).ToList();
        Assert.Equal(9, sizes[0]);
        Assert.Equal(13, sizes[6]);
        // Equal to its own sorted copy means the size never shrinks during the week; equal
        // neighbours are allowed.
        Assert.Equal(sizes.Order(), sizes);
        var board = Catalogue.Value.GetDailyBoard(monday.AddDays(6));
        Assert.Equal((13, 13), (board.RowSize, board.ColumnSize));
    }

    [Fact]
    public void Each_cycle_of_as_many_days_as_themes_uses_every_theme_once()
    {
        var themes = Catalogue.Value.Themes;
        // At least one theme has an unlock cost, so the cycles below prove that such themes take
        // their turn as well.
        Assert.Contains(themes, t => t.UnlockCost > 0);
        // Cycle -1 covers dates before the epoch: with 20 themes it would start 20 days earlier,
        // where the day offset is negative.
        for (int cycle = -1; cycle <= 1; cycle++)
        {
            var start = DailyPuzzle.Epoch.AddDays(cycle * themes.Count);
            var used = Enumerable.Range(0, themes.Count).Select(i => Catalogue.Value.GetDailyTheme(start.AddDays(i)).Name).ToList();
            // Comparing sorted names, with as many days as themes, shows both a missing theme and
            // a repeated one.
            Assert.Equal(themes.Select(t => t.Name).Order(StringComparer.Ordinal), used.Order(StringComparer.Ordinal));
        }
        // the order is not the same in two cycles
        var a = Enumerable.Range(0, themes.Count).Select(i => Catalogue.Value.GetDailyTheme(DailyPuzzle.Epoch.AddDays(i)).Name);
        var b = Enumerable.Range(0, themes.Count).Select(i => Catalogue.Value.GetDailyTheme(DailyPuzzle.Epoch.AddDays(themes.Count + i)).Name);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Every_board_of_a_year_is_clean()
    {
        var start = new DateOnly(2027, 1, 1);
        // 2027 is not a leap year, so 365 days end on 31 December.
        for (int i = 0; i < 365; i++)
        {
            var date = start.AddDays(i);
            var board = Catalogue.Value.GetDailyBoard(date);
            Assert.True(board.UsedWords.Count == DailyPuzzle.ConfigOf(date).WordCount, $"{date}: {board.UsedWords.Count} words");
            var flaws = CleanBoard.FindFlaws(board, Catalogue.Value.BlockedStrings);
            Assert.True(flaws.Count == 0, $"{date}: {string.Join(", ", flaws)}");
        }
    }

    /// <summary>
    /// Standard input is empty and the callback returns 0 whatever it is given; the exit code and
    /// both texts come back for the assertions.
    /// </summary>
    private static (int Code, string Out, string Err) CommandLineRun(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run(args, new CliIo(new StringReader(""), stdout, stderr), _ => 0);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
