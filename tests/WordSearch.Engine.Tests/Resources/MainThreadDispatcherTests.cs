/*
 * Checks the queue that carries actions from other threads to the main thread. Post stores an
 * action without running it; Drain runs what was waiting when it began, on the calling thread, and
 * returns how many it took. The thread that drained last counts as the main thread. That state is
 * static, so a test that drains elsewhere has to take the role back.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class MainThreadDispatcherTests : EngineSandbox
{
    [Fact]
    public void Actions_posted_from_many_threads_run_at_the_drain_in_each_threads_order()
    {
        const int threads = 4, perThread = 250;
        var ran = new List<(int Thread, int Index, bool OnMain)>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // The closures share the loop variable and run after the loop has ended; without
                // this copy each would record 250.
                int index = i;
                MainThreadDispatcher.Post(() => ran.Add((t, index, MainThreadDispatcher.IsMainThread)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(ran);

        Assert.Equal(threads * perThread, MainThreadDispatcher.Drain());
        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.True(r.OnMain));
        // Order holds within one thread; how the threads interleave is left open.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        var ran = new List<int>();
        MainThreadDispatcher.Post(() => ran.Add(1));
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("callback failed"));
        MainThreadDispatcher.Post(() => ran.Add(3));

        // The action that threw is counted too.
        Assert.Equal(3, MainThreadDispatcher.Drain());
        Assert.Equal([1, 3], ran);
        Assert.Contains("callback failed", Assert.Single(LinesOf(LogLevel.Error)));
    }

    [Fact]
    public void An_action_posted_while_draining_waits_for_the_next_drain()
    {
        int runs = 0;
        // Posts itself again on every run, so a drain that went on until the queue was empty would
        // not return.
        void Again()
        {
            runs++;
            MainThreadDispatcher.Post(Again);
        }
        MainThreadDispatcher.Post(Again);

        Assert.Equal(1, MainThreadDispatcher.Drain());
        Assert.Equal(1, runs);
        Assert.Equal(1, MainThreadDispatcher.PendingCount);
        Assert.Equal(1, MainThreadDispatcher.Drain());
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_thread_that_drains_is_the_main_thread()
    {
        Assert.True(MainThreadDispatcher.IsMainThread);
        bool? workerBefore = null, insideAction = null, testThreadAfter = null;
        MainThreadDispatcher.Post(() => insideAction = MainThreadDispatcher.IsMainThread);
        var worker = new Thread(() =>
        {
            workerBefore = MainThreadDispatcher.IsMainThread;
            MainThreadDispatcher.Drain();
        });
        worker.Start();
        worker.Join();
        testThreadAfter = MainThreadDispatcher.IsMainThread;

        Assert.Equal((false, true, false), (workerBefore, insideAction, testThreadAfter));
        // The queue is empty by now, but draining still gives the main role back to the test
        // thread.
        MainThreadDispatcher.Drain();
        Assert.True(MainThreadDispatcher.IsMainThread);
    }
}
