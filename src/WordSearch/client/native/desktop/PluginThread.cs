using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// The desktop plug-in's own thread: work is queued with a delay and runs on this thread when
/// due, in order of due time (in order of queueing for the same time), as the platform side's
/// threads answer on a phone. An item that raises is logged and the thread goes on.
/// </summary>
internal sealed class PluginThread : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Seq)> _queue = new();
    private readonly Thread _thread;
    private long _seq;
    private bool _stopped;

    public PluginThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the plug-in thread after <paramref name="delay"/>.</summary>
    public void Post(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long due = Environment.TickCount64 + (long)Math.Max(0, delay.TotalMilliseconds);
        lock (_gate)
        {
            if (_stopped)
                return;
            _queue.Enqueue(work, (due, _seq++));
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped)
                        return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        long wait = key.Due - Environment.TickCount64;
                        if (wait <= 0)
                        {
                            work = _queue.Dequeue();
                            break;
                        }
                        Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[DesktopPlugin] plug-in thread");
            }
        }
    }

    /// <summary>Drops the queued work and ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
