using System.CommandLine;
using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>level N [--indent]</c>: builds the board of level N from the packaged content, the way the
/// game does when the level starts, and writes its JSON form on standard output.
/// Exit status: 0 done, 1 no such level or the content cannot be read, 2 bad arguments.
/// </summary>
public static class LevelCommand
{
    public static Command Create(CliIo io)
    {
        var number = CliOptions.IntArgument("N", 1, int.MaxValue, "Level number, counted from 1");
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");
        var command = new Command("level", "Print the board of level N of the shipped content as JSON") { number, indent };
        command.SetAction(parse => Run(parse.GetValue(number), parse.GetValue(indent), io));
        return command;
    }

    public static int Run(int index, bool indent, CliIo io)
    {
        if (!TryGetBoard(index, out var board, out string error))
        {
            io.Error.WriteLine("level: " + error);
            return 1;
        }
        var json = board!.ToJson();
        io.Out.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return 0;
    }

    /// <summary>The board of level <paramref name="index"/> of the packaged content; false with a one-line reason.</summary>
    internal static bool TryGetBoard(int index, out Board? board, out string error)
    {
        board = null;
        try
        {
            var controller = new GameController();
            controller.SetupFromContent();
            controller.InitThemes();
            controller.InitSections();
            if (!controller.LevelsMap.TryGetValue(index, out var level) || level == controller.MaxLevel)
            {
                var numbers = controller.LevelsMap.Keys.Where(k => k != controller.MaxLevelIndex).ToList();
                error = numbers.Count > 0
                    ? $"there is no level {index} (levels {numbers.Min()} to {numbers.Max()})"
                    : $"there is no level {index} (the content has no levels)";
                return false;
            }
            board = controller.GetBoardByLevel(level);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException)
        {
            error = e.Message;
            return false;
        }
        error = "";
        return true;
    }
}
