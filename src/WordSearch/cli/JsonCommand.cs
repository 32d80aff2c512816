using System.CommandLine;
using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>json [--indent] [FILE]</c>: reads a JSON text (the file, or standard input without FILE or
/// with "-") through the document model and writes it back, compact or indented, on standard
/// output. Exit status: 0 done, 1 the text does not parse or the file cannot be read (missing, a
/// folder, beyond <see cref="CommandLine.MaxInputBytes"/>, or nothing to read in time), 2 bad arguments.
/// </summary>
public static class JsonCommand
{
    public static Command Create(CliIo io)
    {
        var file = CliOptions.InputFile("JSON file to read; standard input when missing or \"-\"");
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");
        var command = new Command("json", "Read JSON (a file or standard input) and write it back") { file, indent };
        command.SetAction(parse => Run(parse.GetValue(file), parse.GetValue(indent), io));
        return command;
    }

    public static int Run(string? path, bool indent, CliIo io)
    {
        if (!CommandLine.TryReadInput("json", path, io.In, out string text, out string? error))
        {
            io.Error.WriteLine(error);
            return 1;
        }

        JToken? document;
        try
        {
            document = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            string where = e.Offset >= 0 ? " at " + BoundedInput.Where(text, e.Offset) : "";
            io.Error.WriteLine($"json: {BoundedInput.NameOf(path)}: not JSON{where} ({WordSearch.Engine.Log.Escape(e.Message)})");
            return 1;
        }
        if (document is null)
        {
            io.Error.WriteLine("json: the input holds no JSON value");
            return 1;
        }

        io.Out.WriteLine(indent ? document.ToFormatString() : document.ToString());
        return 0;
    }
}
