namespace Game.Cli;

public static class LevelCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("level: not available in this build");
        return 2;
    }
}
