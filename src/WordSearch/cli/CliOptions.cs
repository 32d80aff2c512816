using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Game.Cli;

/// <summary>The streams a command reads and writes.</summary>
public sealed record CliIo(TextReader In, TextWriter Out, TextWriter Error)
{
    public static CliIo Console => new(System.Console.In, System.Console.Out, System.Console.Error);
}

/// <summary>
/// Option and argument definitions shared by the commands: whole numbers with their range, file
/// and folder names that may not be empty. Each check lives in the definition, so a bad value is
/// a parse error (one line and the usage, exit status 2) before any work starts.
/// </summary>
internal static class CliOptions
{
    /// <summary>Help name of a file value; the bash completion completes file names for it.</summary>
    public const string FileHelpName = "FILE";

    /// <summary>Help name of a folder value; the bash completion completes folder names for it.</summary>
    public const string FolderHelpName = "DIR";

    /// <summary>An option holding a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Int(string name, string helpName, int min, int max, string description, bool required = false)
    {
        var option = new Option<int>(name)
        {
            HelpName = helpName,
            Description = description,
            Required = required,
        };
        option.CustomParser = result => ParseInt(result, name, min, max);
        return option;
    }

    /// <summary>Like <see cref="Int"/>, null when the option is not given.</summary>
    public static Option<int?> OptionalInt(string name, string helpName, int min, int max, string description)
    {
        var option = new Option<int?>(name) { HelpName = helpName, Description = description };
        option.CustomParser = result => ParseInt(result, name, min, max);
        return option;
    }

    /// <summary>An argument holding a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Argument<int> IntArgument(string name, int min, int max, string description)
    {
        var argument = new Argument<int>(name) { Description = description };
        argument.CustomParser = result => ParseInt(result, name, min, max);
        return argument;
    }

    /// <summary>An option holding a text that is not empty or blank (a file, a folder, a name).</summary>
    public static Option<string?> Text(string name, string helpName, string description, bool required = false)
    {
        var option = new Option<string?>(name) { HelpName = helpName, Description = description, Required = required };
        option.Validators.Add(result => RejectBlank(result, $"{name} needs {Article(helpName)}"));
        return option;
    }

    /// <summary>
    /// Lets the option be given more than once, the last value winning (every value is checked),
    /// as scripts that add an option to a fixed command line expect.
    /// </summary>
    public static T LastWins<T>(T option) where T : Option
    {
        option.Arity = ArgumentArity.OneOrMore;
        option.AllowMultipleArgumentsPerToken = false;
        if (option is Option<string?> text)
            text.CustomParser = result => result.Tokens.Count > 0 ? result.Tokens[^1].Value : null;
        return option;
    }

    /// <summary>An optional file argument: a file name, or "-" (or nothing) for the standard input.</summary>
    public static Argument<string?> InputFile(string description)
    {
        var argument = new Argument<string?>(FileHelpName)
        {
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
        };
        argument.Validators.Add(result =>
        {
            RejectBlank(result, "the file name is empty");
            // An unknown option lands here when the argument is still free; "./-x" names such a file.
            foreach (var token in result.Tokens)
            {
                if (token.Value.StartsWith('-') && token.Value != "-")
                    result.AddError(Unrecognized(token.Value));
            }
        });
        return argument;
    }

    /// <summary>A switch (an option without a value).</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>The (last) whole number given to an option, when it was given one that parses.</summary>
    public static bool TryGetInt(OptionResult? result, out int value)
    {
        value = 0;
        return result is { Tokens.Count: > 0 } &&
               int.TryParse(result.Tokens[^1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The parser's message for a word that matches nothing.</summary>
    public static string Unrecognized(string token) => $"Unrecognized command or argument '{token}'.";

    /// <summary>Checks every value given (an option given again wins with its last one) and returns the last.</summary>
    private static int ParseInt(ArgumentResult result, string name, int min, int max)
    {
        int last = 0;
        foreach (var token in result.Tokens)
        {
            string text = token.Value;
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                // The parser hands an unknown option to an argument that is still free: say so.
                result.AddError(result.Parent is CommandResult && text.StartsWith('-')
                    ? Unrecognized(text)
                    : $"{name} needs a whole number, got '{text}'");
                return 0;
            }
            if (value < min || value > max)
            {
                result.AddError(max == int.MaxValue
                    ? string.Format(CultureInfo.InvariantCulture, "{0} must be at least {1}, got {2}", name, min, value)
                    : string.Format(CultureInfo.InvariantCulture, "{0} must be from {1} to {2}, got {3}", name, min, max, value));
                return 0;
            }
            last = value;
        }
        return last;
    }

    private static void RejectBlank(SymbolResult result, string message)
    {
        foreach (var token in result.Tokens)
        {
            if (string.IsNullOrWhiteSpace(token.Value))
            {
                result.AddError(message);
                return;
            }
        }
    }

    private static string Article(string helpName) => helpName switch
    {
        FileHelpName => "a file name",
        FolderHelpName => "a folder",
        "URL" => "an address",
        _ => "a " + helpName.ToLowerInvariant(),
    };
}
