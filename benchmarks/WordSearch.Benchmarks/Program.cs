using BenchmarkDotNet.Running;

namespace WordSearch.Benchmarks;

public static class Program
{
    /// <summary>
    /// "figures": every speed and memory figure in one run beside its baseline (see
    /// <see cref="Figures.Figures"/>); "scene-figures": its headless scene part, in a process of
    /// its own; "services-load": the services server's login load test (its own HTTP client
    /// loop); anything else goes to BenchmarkDotNet.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "figures") return Figures.Figures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "scene-figures") return Figures.SceneFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "lists") return Figures.ListFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "menu") return Figures.MenuFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return Figures.Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "json") return Figures.JsonFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "peers") return Figures.PeerFigures.Run(args[1..]);
        if (args.Length > 0 && args[0] == "services-load") return await Services.LoginLoadTest.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
