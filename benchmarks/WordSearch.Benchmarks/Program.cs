using BenchmarkDotNet.Running;

namespace WordSearch.Benchmarks;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // the services load test is its own HTTP client loop, not a BenchmarkDotNet benchmark
        if (args.Length > 0 && args[0] == "services-load")
            return await Services.LoginLoadTest.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
