using Game.Cli;
using WordSearch.Engine;

namespace WordSearch.Tests.Cli;

/// <summary>One run of the program's command line in this process, with its streams captured.</summary>
internal sealed record CliRun(int Code, string Out, string Err, GameStart? Start)
{
    /// <summary>The window host's options the game was started with; null when it was not started.</summary>
    public DesktopHostOptions? Game => Start?.Host;

    /// <summary>Runs <paramref name="args"/> with an empty standard input; the game itself is not started.</summary>
    public static CliRun Of(params string[] args) => WithInput("", args);

    public static CliRun WithInput(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        GameStart? game = null;
        int code = CommandLine.Run(args, new CliIo(new StringReader(stdin), stdout, stderr), start =>
        {
            game = start;
            return 0;
        });
        return new CliRun(code, stdout.ToString(), stderr.ToString(), game);
    }

    /// <summary>The first line written on standard error.</summary>
    public string ErrLine => Err.Split(Environment.NewLine)[0];
}
