namespace Game.Cli;

public static class BoardCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("board: not available in this build");
        return 2;
    }
}
