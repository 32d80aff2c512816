using VPlugin.Data.Json;

namespace Game.Cli;

/// <summary>
/// <c>json [--indent] [FILE]</c>: reads a JSON text (the file, or standard input without FILE)
/// through the document model and writes it back, compact or indented, on standard output.
/// Exit codes: 0 done, 1 the text does not parse or the file cannot be read, 2 bad arguments.
/// </summary>
public static class JsonCommand
{
    private const string Usage = "usage: json [--indent] [FILE]";

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        bool indent = false;
        string? path = null;
        foreach (string arg in args)
        {
            if (arg == "--indent")
            {
                indent = true;
            }
            else if (arg == "-h" || arg == "--help")
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            else if (arg.StartsWith('-') && arg != "-")
            {
                stderr.WriteLine($"json: unknown option '{arg}'");
                stderr.WriteLine(Usage);
                return 2;
            }
            else if (path is null)
            {
                path = arg;
            }
            else
            {
                stderr.WriteLine("json: more than one file given");
                stderr.WriteLine(Usage);
                return 2;
            }
        }

        string text;
        if (path is null || path == "-")
        {
            text = stdin.ReadToEnd();
        }
        else
        {
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine(e is FileNotFoundException or DirectoryNotFoundException
                    ? $"json: file not found: {path}"
                    : $"json: cannot read {path}: {e.Message}");
                return 1;
            }
        }

        JToken? document;
        try
        {
            document = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        if (document is null)
        {
            stderr.WriteLine("json: the input holds no JSON value");
            return 1;
        }

        stdout.WriteLine(indent ? document.ToFormatString() : document.ToString());
        return 0;
    }
}
