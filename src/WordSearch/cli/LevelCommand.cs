using System.Globalization;
using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>level N [--indent]</c>: builds the board of level N from the packaged content, the way the
/// game does when the level starts, and writes its JSON form on standard output.
/// Exit codes: 0 done, 1 no such level or the content cannot be read, 2 bad arguments.
/// </summary>
public static class LevelCommand
{
    private const string Usage = "usage: level N [--indent]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        bool indent = false;
        string? number = null;
        foreach (var arg in args)
        {
            if (arg == "--indent")
            {
                indent = true;
            }
            else if (arg is "-h" or "--help")
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            else if (arg.StartsWith('-') && !IsInteger(arg))
            {
                stderr.WriteLine($"level: unknown option '{arg}'");
                stderr.WriteLine(Usage);
                return 2;
            }
            else if (number is null)
            {
                number = arg;
            }
            else
            {
                stderr.WriteLine("level: more than one level number given");
                stderr.WriteLine(Usage);
                return 2;
            }
        }
        if (number is null)
        {
            stderr.WriteLine("level: no level number given");
            stderr.WriteLine(Usage);
            return 2;
        }
        if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
        {
            stderr.WriteLine($"level: '{number}' is not a level number");
            stderr.WriteLine(Usage);
            return 2;
        }

        Board board;
        try
        {
            var controller = new GameController();
            controller.SetupFromContent();
            controller.InitThemes();
            controller.InitSections();
            if (!controller.LevelsMap.TryGetValue(index, out var level) || level == controller.MaxLevel)
            {
                var numbers = controller.LevelsMap.Keys.Where(k => k != controller.MaxLevelIndex).ToList();
                stderr.WriteLine(numbers.Count > 0
                    ? $"level: there is no level {index} (levels {numbers.Min()} to {numbers.Max()})"
                    : $"level: there is no level {index} (the content has no levels)");
                return 1;
            }
            board = controller.GetBoardByLevel(level);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException)
        {
            stderr.WriteLine("level: " + e.Message);
            return 1;
        }

        var json = board.ToJson();
        stdout.WriteLine(indent ? json.ToFormatString() : json.ToString());
        return 0;
    }

    private static bool IsInteger(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
}
