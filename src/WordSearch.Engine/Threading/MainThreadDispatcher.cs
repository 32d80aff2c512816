namespace WordSearch.Engine;

/// <summary>
/// Hands work from any thread over to the main thread. Background work (asset decoding, file
/// reads, service replies) posts its completion here; the frame loop calls <see cref="Drain"/>
/// once per frame and the posted actions run there, in the order they were posted.
/// </summary>
public static class MainThreadDispatcher
{
    // A plain queue under a lock: posts are few (a handful a second at most), and the
    // concurrent collections would load an assembly of their own at start for it.
    private static readonly Queue<(int generation, Action action)> _queue = new();
    private static int _generation;
    private static int _mainThreadId;

    /// <summary>Number of actions waiting for the next <see cref="Drain"/>.</summary>
    public static int PendingCount
    {
        get
        {
            lock (_queue) return _queue.Count;
        }
    }

    /// <summary>
    /// True on the main thread: the thread that runs the frame loop, that is the one that last
    /// called <see cref="Drain"/> or <see cref="BindToCurrentThread"/>.
    /// </summary>
    public static bool IsMainThread
    {
        get
        {
            int id = Volatile.Read(ref _mainThreadId);
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Makes the calling thread the main thread (the frame loop does this at start-up).</summary>
    public static void BindToCurrentThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>
    /// The current world's generation. A new world (<see cref="App.Reset"/>) starts a new one;
    /// work begun for an older world can post with <see cref="PostFor"/> and is then dropped
    /// instead of running against the new world.
    /// </summary>
    public static int Generation => Volatile.Read(ref _generation);

    /// <summary>Starts a new generation: queued and later posts of older generations are dropped.</summary>
    public static void NewGeneration() => Interlocked.Increment(ref _generation);

    /// <summary>Queues an action to run on the main thread at the next <see cref="Drain"/>. Safe from any thread.</summary>
    public static void Post(Action action) => PostFor(Generation, action);

    /// <summary>
    /// Queues an action on behalf of work that began in <paramref name="generation"/> (read
    /// <see cref="Generation"/> when the work starts); it is dropped if a new world has started since.
    /// </summary>
    public static void PostFor(int generation, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_queue) _queue.Enqueue((generation, action));
    }

    /// <summary>
    /// Runs the actions queued so far on the calling thread, which thereby is the main thread
    /// (only the frame loop drains). Actions posted while draining wait for the next call, so a
    /// callback that posts itself cannot stall a frame. An action that throws is logged and the
    /// rest still run. Returns the number of actions run.
    /// </summary>
    public static int Drain()
    {
        BindToCurrentThread();
        int count = PendingCount;
        int ran = 0;
        int current = Generation;
        for (int i = 0; i < count && TryDequeue(out var entry); i++)
        {
            var (generation, action) = entry;
            if (generation != current) continue; // begun for a world that is gone
            ran++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "posted main-thread action");
            }
        }
        return ran;
    }

    private static bool TryDequeue(out (int generation, Action action) entry)
    {
        lock (_queue) return _queue.TryDequeue(out entry);
    }

    /// <summary>Drops every queued action and forgets the main thread (tests).</summary>
    internal static void Reset()
    {
        lock (_queue) _queue.Clear();
        Volatile.Write(ref _mainThreadId, 0);
    }
}
