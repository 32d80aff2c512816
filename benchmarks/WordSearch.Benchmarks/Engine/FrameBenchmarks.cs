/*
 * Times World.Step and its allocations on a tree that Setup builds once and all measured steps
 * share.
 */
using BenchmarkDotNet.Attributes;
using WordSearch.Engine;

namespace WordSearch.Benchmarks.Engine;

/// <summary>One frame step of a world holding 2,000 idle components spread over a node tree.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;

    private sealed class Idle : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private sealed class Passive : Component { }

    [Params(2000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _world = App.Reset();
        // Each root carries 10 nodes with 2 components, so 2000 / 20 = 100 roots give exactly
        // 2,000.
        for (int i = 0; i < Components / 20; i++)
        {
            var root = new Node("root" + i, _world);
            for (int j = 0; j < 10; j++)
            {
                var n = new Node("n" + j, root);
                n.AddComponent<Idle>();
                n.AddComponent<Passive>();
            }
        }
        // Keeps the first step after building the tree out of the measured ones.
        _world.Step(1 / 60f);
    }

    [Benchmark]
    public void Step() => _world.Step(1 / 60f);
}
