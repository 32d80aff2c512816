using BenchmarkDotNet.Attributes;
using Game;

namespace WordSearch.Benchmarks.Puzzle;

/// <summary>
/// The game's side of the peers benchmark: one board per invocation of each case of
/// <see cref="PeerCases"/>, hiding every word of the case (the game places them all; the peer
/// gives up on some). Each invocation takes the next seed of a fixed run, so the figure is an
/// average over many boards.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PeerBoardBenchmarks
{
    private const int SeedRun = 1024;

    private OrderedDictionary<int, OrderedSet<string>> _pool = null!;
    private BoardCreateConfig _config;
    private int _seed;

    public static IEnumerable<string> Cases => PeerCases.Names;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    [GlobalSetup]
    public void Setup() => (_pool, _config) = PeerCases.Get(Case).ForGame();

    [Benchmark]
    public Board CreateBoard()
    {
        _seed = (_seed + 1) % SeedRun;
        return BoardCreator.CreateBoard(_pool, _config, new Game.Random(_seed));
    }
}
