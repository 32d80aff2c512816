namespace Game.Cli;

public static class JsonCommand
{
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("json: not available in this build");
        return 2;
    }
}
