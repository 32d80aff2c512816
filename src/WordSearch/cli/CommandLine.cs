using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using WordSearch.Engine;

namespace Game.Cli;

/// <summary>
/// The program's command line: the game's window options on the root command and the tool
/// subcommands (board, level, daily, json, config, completion), each with its help (-h, --help).
/// Exit status: 0 done (and after help or the version), 1 the work itself failed, 2 the
/// arguments were wrong (one line saying what, then the command's usage on standard error).
/// </summary>
public static class CommandLine
{
    public const string ProgramName = "WordSearch";

    /// <summary>Width at which help text is wrapped (the README holds the same text).</summary>
    public const int HelpWidth = 80;

    public const int ExitDone = 0, ExitFailed = 1, ExitUsage = 2;

    /// <summary>No response files: "@name" is a file name like any other, as it always was here.</summary>
    private static ParserConfiguration ParserConfiguration => new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses <paramref name="args"/> and runs what they ask for; returns the exit status.</summary>
    public static int Run(IReadOnlyList<string> args, CliIo io, Func<GameStart, int> runGame)
    {
        var root = Create(io, runGame);
        var result = root.Parse(args, ParserConfiguration);
        if (result.Action is ParseErrorAction)
        {
            var command = result.CommandResult.Command;
            io.Error.WriteLine($"{PathOf(command)}: {FirstError(result)}");
            io.Error.Write(UsageText(root, command));
            io.Error.WriteLine($"See '{PathOf(command)} --help' for the options.");
            return ExitUsage;
        }
        return result.Invoke(new InvocationConfiguration
        {
            Output = io.Out,
            Error = io.Error,
            // The window host handles SIGINT and SIGTERM itself (it closes the window the ordinary way).
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>
    /// The error to show, on one line: of the words that match nothing, the first on the command
    /// line (it is what the user mistyped); else the parser's first error.
    /// </summary>
    private static string FirstError(ParseResult result)
    {
        var errors = result.Errors.Select(e => e.Message).ToList();
        var tokens = result.Tokens.Select(t => t.Value).ToList();
        string message = errors
            .Select(e => (Error: e, At: tokens.FindIndex(t => e == CliOptions.Unrecognized(t))))
            .Where(e => e.At >= 0)
            .OrderBy(e => e.At)
            .Select(e => e.Error)
            .FirstOrDefault() ?? errors[0];
        return string.Join(' ', message.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>The whole command tree; the game's action calls <paramref name="runGame"/>.</summary>
    public static Command Create(CliIo io, Func<GameStart, int> runGame)
    {
        var root = new Command(ProgramName,
            "Word Search: starts the game in its window. The commands are developer and content tools that run without a window.");
        var help = new HelpOption();
        if (help.Action is HelpAction helpAction)
            helpAction.MaxWidth = HelpWidth;
        root.Options.Add(help);
        root.Options.Add(new VersionOption { Action = new VersionAction(io) });
        root.Subcommands.Add(BoardCommand.Create(io));
        root.Subcommands.Add(LevelCommand.Create(io));
        root.Subcommands.Add(DailyCommand.Create(io));
        root.Subcommands.Add(ThemeBoardCommand.Create(io));
        root.Subcommands.Add(MakeCommand.Create(io));
        root.Subcommands.Add(PdfCommand.Create(io));
        root.Subcommands.Add(JsonCommand.Create(io));
        root.Subcommands.Add(ConfigCommand.Create(io));
        root.Subcommands.Add(ProgressCommands.CreateExport(io));
        root.Subcommands.Add(ProgressCommands.CreateImport(io));
        root.Subcommands.Add(CompletionCommand.Create(root, io));
        GameCommand.AddTo(root, runGame);
        return root;
    }

    /// <summary>The help text of <paramref name="command"/> (a command of <paramref name="root"/>'s tree), as --help writes it.</summary>
    public static string HelpText(Command root, Command command)
    {
        var words = PathOf(command).Split(' ').Skip(1).Append("--help").ToArray();
        var writer = new StringWriter();
        root.Parse(words, ParserConfiguration).Invoke(new InvocationConfiguration { Output = writer, Error = writer, ProcessTerminationTimeout = null });
        return writer.ToString();
    }

    /// <summary>The "Usage:" section of a command's help text.</summary>
    public static string UsageText(Command root, Command command)
    {
        var lines = HelpText(root, command).ReplaceLineEndings("\n").Split('\n');
        return string.Join(Environment.NewLine,
            lines.SkipWhile(l => l != "Usage:").TakeWhile(l => l.Length > 0)) + Environment.NewLine;
    }

    /// <summary>Every command of the tree, the root first, each before its subcommands.</summary>
    public static IEnumerable<Command> AllCommands(Command root)
    {
        yield return root;
        foreach (var sub in root.Subcommands)
        {
            foreach (var c in AllCommands(sub))
                yield return c;
        }
    }

    /// <summary>The words that name a command: "WordSearch config decrypt".</summary>
    public static string PathOf(Command command)
    {
        var names = new List<string>();
        for (Command? c = command; c is not null; c = c.Parents.OfType<Command>().FirstOrDefault())
            names.Insert(0, c.Name);
        return string.Join(' ', names);
    }

    /// <summary>Largest input the json and config tools read, in bytes (characters from standard input).</summary>
    public const int MaxInputBytes = 16 << 20;

    /// <summary>
    /// Reads a file, or the standard input for null or "-", at most <see cref="MaxInputBytes"/>
    /// whatever length it reports (<see cref="BoundedInput"/>). A UTF-8 byte-order mark is
    /// dropped from either. The error is one line starting with <paramref name="tool"/>.
    /// </summary>
    internal static bool TryReadInput(string tool, string? path, TextReader stdin, out string text, out string? error) =>
        BoundedInput.TryReadText(tool, path, stdin, MaxInputBytes, out text, out error);

    /// <summary>--version: the game's version from the packaged configuration.</summary>
    private sealed class VersionAction(CliIo io) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            if (!ConfigCommand.TryReadPackagedVersion(out string version, out string? error))
            {
                io.Error.WriteLine($"{ProgramName}: {error}");
                return ExitFailed;
            }
            io.Out.WriteLine(version);
            return ExitDone;
        }
    }
}
