using System.Collections.Concurrent;

namespace WordSearch.Engine;

/// <summary>Queue of work handed to the main thread (placeholder until the full dispatcher lands).</summary>
public static class MainThreadDispatcher
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    public static void Post(Action a) => Queue.Enqueue(a);
    public static void Drain()
    {
        while (Queue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Exception(e, "main thread"); }
        }
    }
}
