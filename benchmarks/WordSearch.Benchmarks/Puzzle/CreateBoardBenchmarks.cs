using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Game;

namespace WordSearch.Benchmarks.Puzzle;

/// <summary>
/// One board of the theme mode per invocation, for each difficulty, from a pool of about sixty
/// words. Each invocation uses the next seed of a fixed run of seeds, so the figures are an
/// average over many different boards rather than one lucky or unlucky board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CreateBoardBenchmarks
{

    private const int SeedRun = 1024;

    private OrderedDictionary<int, OrderedSet<string>> _pool = null!;
    private BoardCreateConfig _config;
    private int _seed;

    [Params(Difficulty.Easy, Difficulty.Medium, Difficulty.Hard)]
    public Difficulty Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pool = WordSearch.Tests.Puzzle.Pools.KitchenPool();
        _config = Level switch
        {
            Difficulty.Easy => new BoardCreateConfig(6, 6, 6, 3, 6),
            Difficulty.Medium => new BoardCreateConfig(9, 9, 9, 3, 9),
            _ => new BoardCreateConfig(11, 11, 12, 3, 10),
        };
    }

    [Benchmark]
    public Board CreateBoard()
    {
        _seed = (_seed + 1) % SeedRun;
        return BoardCreator.CreateBoard(_pool, _config, new Game.Random(_seed));
    }
}
