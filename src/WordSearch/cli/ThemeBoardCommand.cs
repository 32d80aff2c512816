using System.CommandLine;
using System.Globalization;
using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>theme-board --theme NAME --difficulty easy|medium|hard --seed N [--indent]</c>: the theme
/// board the game shows for that theme, difficulty and first seed, from the packaged content:
/// the generator's board, drawn again with the next seed up while it shows a blocked string or a
/// listed word twice (at most 64 boards). Writes its JSON form on standard output; <c>board</c>
/// stays the raw generator. Exit status: 0 done, 1 no such theme or the content cannot be read,
/// 2 bad arguments.
/// </summary>
public static class ThemeBoardCommand
{
    public static Command Create(CliIo io)
    {
        var theme = CliOptions.Text("--theme", "NAME", "Theme name, as in the theme list (Animals, ...)", required: true);
        var difficulty = new Option<string>("--difficulty")
        {
            HelpName = "D",
            Description = "Difficulty: easy (6 x 6), medium (9 x 9) or hard (11 x 11)",
            Required = true,
        };
        difficulty.AcceptOnlyFromAmong("easy", "medium", "hard");
        var seed = CliOptions.Int("--seed", "N", int.MinValue, int.MaxValue,
            "First seed; the next ones up follow while a board is not clean", required: true);
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");
        var command = new Command("theme-board", "Print the theme board the game shows for a first seed as JSON")
        {
            theme, difficulty, seed, indent,
        };
        command.SetAction(parse => Run(parse.GetValue(theme)!, ParseDifficulty(parse.GetValue(difficulty)!),
            parse.GetValue(seed), parse.GetValue(indent), io));
        return command;
    }

    private static Difficulty ParseDifficulty(string name) => name switch
    {
        "easy" => Difficulty.Easy,
        "medium" => Difficulty.Medium,
        _ => Difficulty.Hard,
    };

    public static int Run(string themeName, Difficulty difficulty, int seed, bool indent, CliIo io)
    {
        if (!TryDraw(themeName, difficulty, seed, out var draw, out string error))
        {
            io.Error.WriteLine("theme-board: " + error);
            return CommandLine.ExitFailed;
        }
        if (!draw!.IsClean)
            io.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"theme-board: no clean board in {draw.Draws} draws; the one of seed {draw.Seed} has {draw.Flaws.Count} flaw(s)"));
        var json = draw.Board.ToJson();
        io.Out.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return CommandLine.ExitDone;
    }

    internal static Difficulty ParseDifficultyName(string name) => ParseDifficulty(name);

    /// <summary>The theme board of the packaged content for a first seed; false with a one-line reason.</summary>
    internal static bool TryDraw(string themeName, Difficulty difficulty, int seed, out CleanDraw? draw, out string error)
    {
        draw = null;
        try
        {
            var controller = new GameController();
            controller.SetupFromContent();
            controller.InitThemes();
            if (!controller.ThemesMap.TryGetValue(themeName, out var theme))
            {
                error = "there is no theme " + themeName + " (themes: " +
                        string.Join(", ", controller.ThemesMap.Keys.Order(StringComparer.Ordinal)) + ")";
                return false;
            }
            draw = controller.DrawThemeBoard(theme, difficulty, seed);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or ContentException)
        {
            error = e.Message;
            return false;
        }
        error = "";
        return true;
    }
}
