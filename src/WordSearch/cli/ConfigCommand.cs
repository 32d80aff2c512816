namespace Game.Cli;

public static class ConfigCommand
{
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("config: not available in this build");
        return 2;
    }
}
