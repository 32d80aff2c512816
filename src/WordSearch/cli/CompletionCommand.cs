using System.CommandLine;
using System.CommandLine.Completions;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Cli;

/// <summary>
/// <c>completion bash</c>: prints a bash completion script for the whole command tree (commands,
/// options, file and folder names where a FILE or DIR is expected, scene names). Enable it with
/// <c>source &lt;(WordSearch completion bash)</c>.
/// </summary>
public static partial class CompletionCommand
{
    public const string FunctionName = "_wordsearch";

    /// <summary>The names the program is called by: the built program and the installed launcher.</summary>
    public static readonly string[] ProgramNames = [CommandLine.ProgramName, "wordsearch"];

    public static Command Create(Command root, CliIo io)
    {
        var shell = new Argument<string>("SHELL") { Description = "The shell to write the script for: bash" };
        shell.AcceptOnlyFromAmong("bash");
        var command = new Command("completion", "Print a shell completion script (enable it with: source <(WordSearch completion bash))")
        {
            shell,
        };
        command.SetAction(_ =>
        {
            io.Out.Write(BashScript(root));
            return CommandLine.ExitDone;
        });
        return command;
    }

    /// <summary>The bash script: one function that completes the word under the cursor, and its registration.</summary>
    public static string BashScript(Command root)
    {
        var commands = CommandLine.AllCommands(root).Select(c => (Command: c, Key: Key(root, c))).ToList();
        var s = new StringBuilder();
        s.Append("# bash completion for ").Append(CommandLine.ProgramName).Append('\n');
        s.Append("# enable it with: source <(").Append(CommandLine.ProgramName).Append(" completion bash)\n");
        s.Append(FunctionName).Append("()\n{\n");
        s.Append("    local cur=\"${COMP_WORDS[COMP_CWORD]}\" prev=\"\" path=\"\" word i skip=0 opts=\"\" cmds=\"\" words=\"\" files=\"\"\n");
        s.Append("    (( COMP_CWORD > 0 )) && prev=\"${COMP_WORDS[COMP_CWORD-1]}\"\n");
        s.Append("    COMPREPLY=()\n");

        // Walk the words before the cursor: subcommand names move down the tree, an option that
        // takes a value skips that value.
        s.Append("    for (( i = 1; i < COMP_CWORD; i++ )); do\n");
        s.Append("        word=\"${COMP_WORDS[i]}\"\n");
        s.Append("        if (( skip )); then skip=0; continue; fi\n");
        s.Append("        case \"$path|$word\" in\n");
        foreach (var (command, key) in commands)
        {
            foreach (var sub in command.Subcommands)
                s.Append("            ").Append(Quote(key + "|" + sub.Name)).Append(") path=").Append(Quote(Key(root, sub))).Append(" ;;\n");
        }
        var valued = commands.SelectMany(c => ValueOptions(c.Command).SelectMany(o => Names(o).Select(n => Quote(c.Key + "|" + n)))).ToList();
        if (valued.Count > 0)
            s.Append("            ").Append(string.Join('|', valued)).Append(") skip=1 ;;\n");
        s.Append("        esac\n");
        s.Append("    done\n");

        // The value of an option (options completed alike share one branch; ":" completes nothing).
        var branches = new List<(string Action, List<string> Patterns)>();
        foreach (var (command, key) in commands)
        {
            foreach (var option in ValueOptions(command))
            {
                string action = Complete(option.HelpName, Completions(option));
                var branch = branches.FirstOrDefault(b => b.Action == action);
                if (branch.Patterns is null)
                    branches.Add(branch = (action, new List<string>()));
                branch.Patterns.AddRange(Names(option).Select(n => Quote(key + "|" + n)));
            }
        }
        s.Append("    case \"$path|$prev\" in\n");
        foreach (var (action, patterns) in branches)
        {
            s.Append("        ").Append(string.Join('|', patterns)).Append(")\n");
            s.Append("            ").Append(action).Append('\n');
            s.Append("            return ;;\n");
        }
        s.Append("    esac\n");

        // Options, subcommands and arguments of the command reached.
        s.Append("    case \"$path\" in\n");
        foreach (var (command, key) in commands)
        {
            var options = Visible(command).SelectMany(Names);
            var argumentWords = command.Arguments.SelectMany(a => Completions(a));
            bool takesFile = command.Arguments.Any(a => a.Name == CliOptions.FileHelpName);
            s.Append("        ").Append(Quote(key)).Append(")\n");
            s.Append("            opts=").Append(Quote(string.Join(' ', options)))
             .Append(" cmds=").Append(Quote(string.Join(' ', command.Subcommands.Select(c => c.Name))))
             .Append(" words=").Append(Quote(string.Join(' ', argumentWords)))
             .Append(" files=").Append(takesFile ? "1" : "\"\"").Append(" ;;\n");
        }
        s.Append("    esac\n");
        s.Append("    if [[ $cur == -* ]]; then\n");
        s.Append("        mapfile -t COMPREPLY < <(compgen -W \"$opts\" -- \"$cur\")\n");
        s.Append("        return\n");
        s.Append("    fi\n");
        s.Append("    mapfile -t COMPREPLY < <(compgen -W \"$cmds $words\" -- \"$cur\")\n");
        s.Append("    if [[ -n $files ]]; then\n");
        s.Append("        mapfile -t -O \"${#COMPREPLY[@]}\" COMPREPLY < <(compgen -f -- \"$cur\")\n");
        s.Append("    fi\n");
        s.Append("}\n");
        s.Append("complete -o filenames -F ").Append(FunctionName).Append(' ').Append(string.Join(' ', ProgramNames)).Append('\n');
        return s.ToString();
    }

    private static string Complete(string? helpName, IReadOnlyList<string> words) => helpName switch
    {
        CliOptions.FileHelpName => "mapfile -t COMPREPLY < <(compgen -f -- \"$cur\")",
        CliOptions.FolderHelpName => "mapfile -t COMPREPLY < <(compgen -d -- \"$cur\")",
        _ when words.Count > 0 => $"mapfile -t COMPREPLY < <(compgen -W {Quote(string.Join(' ', words))} -- \"$cur\")",
        _ => ":",
    };

    /// <summary>The options that apply to a command: its own and the recursive ones of its parents.</summary>
    private static IEnumerable<Option> Visible(Command command)
    {
        var seen = new List<Option>(command.Options.Where(o => !o.Hidden));
        for (var parent = command.Parents.OfType<Command>().FirstOrDefault(); parent is not null; parent = parent.Parents.OfType<Command>().FirstOrDefault())
            seen.AddRange(parent.Options.Where(o => o.Recursive && !o.Hidden && !seen.Contains(o)));
        return seen;
    }

    private static IEnumerable<Option> ValueOptions(Command command) =>
        command.Options.Where(o => !o.Hidden && o.ValueType != typeof(bool) && o.Arity.MaximumNumberOfValues > 0);

    /// <summary>The name and the aliases that a shell user types (no "/?" and the like).</summary>
    private static IEnumerable<string> Names(Option option) =>
        new[] { option.Name }.Concat(option.Aliases).Where(n => TypedName().IsMatch(n)).Distinct();

    private static IReadOnlyList<string> Completions(Option option) =>
        option.ValueType == typeof(bool) ? [] : option.GetCompletions(CompletionContext.Empty).Select(i => i.Label).Where(SafeWord).ToList();

    private static IReadOnlyList<string> Completions(Argument argument) =>
        argument.GetCompletions(CompletionContext.Empty).Select(i => i.Label).Where(SafeWord).ToList();

    /// <summary>The path of a command below the root, as the script names it: "", "board", "config decrypt".</summary>
    private static string Key(Command root, Command command) =>
        command == root ? "" : CommandLine.PathOf(command)[(CommandLine.PathOf(root).Length + 1)..];

    private static bool SafeWord(string word) => SafeWordPattern().IsMatch(word);

    private static string Quote(string text) => "\"" + text + "\"";

    [GeneratedRegex("^--?[a-z][a-z0-9-]*$")]
    private static partial Regex TypedName();

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex SafeWordPattern();
}
