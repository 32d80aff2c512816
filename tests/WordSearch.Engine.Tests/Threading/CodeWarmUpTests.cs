/*
 * Checks that code prepared by CodeWarmUp needs no further JIT compiling when it first runs, and
 * that Start carries its follow-up work on the thread it returns. The first test compares the
 * runtime's compiled-method count around a call to Sample; the second joins the worker, then
 * inspects the thread id and the collected log lines.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Threading;

public sealed class CodeWarmUpTests
{
    private struct Cell
    {
        public int Row, Col;
    }

    // Code whose first run would compile generic code over a struct of its own: a generic
    // method of its own, called closed, and a lambda's closure.
    private static class Sample
    {
        public static int Run(int n)
        {
            var picked = Pick(new Cell { Row = n }, new Cell { Col = n });
            Func<int> sum = () => picked.Row + n;
            // With n = 3 the closure gives 3 + 3, and Twice returns the first cell, whose Col is
            // 0, so Run yields 6.
            return sum() + Twice(picked).Col;
        }

        private static T Pick<T>(T first, T second) => first;

        private static T Twice<T>(T value) where T : struct => Pick(value, value);
    }

    [Fact]
    public void Prepared_code_and_the_closed_generic_code_it_calls_compile_nothing_more_when_first_run()
    {
        int prepared = CodeWarmUp.Prepare([typeof(Sample)]);

        // Read after Prepare and limited to this thread, so compilation elsewhere in the process
        // cannot disturb the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Sample.Run(3);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(6, result);
        Assert.True(prepared >= 4, $"{prepared} methods prepared");
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void The_work_after_the_code_runs_on_the_worker_and_what_it_throws_is_logged()
    {
        var lines = new List<string>();
        void Collect(LogLevel level, string text)
        {
            // The handler is called from the worker while the list belongs to the test thread,
            // hence the lock on both sides.
            lock (lines) lines.Add(level + " " + text);
        }
        Log.Logged += Collect;
        try
        {
            int ranOn = -1;
            var thread = CodeWarmUp.Start("warm-up test", [typeof(Sample)], () =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                throw new InvalidOperationException("made-up fault");
            });
            // Joining first guarantees that ranOn has been written before it is read.
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)));

            Assert.Equal(thread.ManagedThreadId, ranOn);
            lock (lines) Assert.Contains("Warning warm-up test: InvalidOperationException: made-up fault", lines);
        }
        finally
        {
            Log.Logged -= Collect;
        }
    }
}
