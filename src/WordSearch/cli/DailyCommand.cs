using System.CommandLine;
using System.Globalization;
using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>daily [--date YYYY-MM-DD] [--indent]</c>: builds the daily puzzle of the date (today's by
/// default) from the packaged content, exactly as the game shows it, and writes the board's JSON
/// on standard output. Exit status: 0 done, 1 the content cannot be read, 2 bad arguments.
/// </summary>
public static class DailyCommand
{
    public static Command Create(CliIo io)
    {
        var date = new Option<DateOnly?>("--date")
        {
            HelpName = "YYYY-MM-DD",
            Description = "Date of the puzzle (the local date of today when missing)",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (DateOnly.TryParseExact(text, DailyPuzzle.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    return day;
                result.AddError($"--date needs a date written YYYY-MM-DD, not '{text}'");
                return null;
            },
        };
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");
        var command = new Command("daily", "Print the daily puzzle of a date as JSON") { date, indent };
        command.SetAction(parse => Run(parse.GetValue(date) ?? DailyRecord.Today, parse.GetValue(indent), io));
        return command;
    }

    public static int Run(DateOnly date, bool indent, CliIo io)
    {
        Board board;
        try
        {
            var controller = new GameController();
            controller.SetupFromContent();
            controller.InitThemes();
            board = controller.GetDailyBoard(date);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException)
        {
            io.Error.WriteLine("daily: " + e.Message);
            return 1;
        }
        var json = board.ToJson();
        io.Out.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return 0;
    }
}
