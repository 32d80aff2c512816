using System.Collections;

namespace WordSearch.Engine;

/// <summary>
/// Something a routine can wait on. A routine that yields it resumes on the first frame on which
/// <see cref="KeepWaiting"/> is false (checked once per frame, starting with the next frame).
/// </summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when the routine starts waiting on it.</summary>
    protected internal virtual void Begin(World world) { }
}

/// <summary>Waits a number of scaled (game) seconds; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    private World? _world;
    private double _until;
    public float Seconds { get; } = seconds;
    protected internal override void Begin(World world) { _world = world; _until = world.Time.Time + Seconds; }
    public override bool KeepWaiting => _world != null && _world.Time.Time < _until - 1e-9;
}

/// <summary>
/// Waits a number of real seconds, regardless of the time scale. It measures the real clock
/// (<see cref="TimeState.RealtimeSinceStartup"/>), so a long frame, which game time counts as
/// only <see cref="TimeState.MaximumDeltaTime"/>, does not make it late.
/// </summary>
public sealed class WaitForSecondsRealtime(float seconds) : WaitInstruction
{
    private World? _world;
    private double _until;
    public float Seconds { get; } = seconds;
    protected internal override void Begin(World world) { _world = world; _until = world.Time.RealtimeSinceStartup + Seconds; }
    public override bool KeepWaiting => _world != null && _world.Time.RealtimeSinceStartup < _until - 1e-9;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>
/// A running per-frame routine, owned by a component. Yield <c>null</c> to wait one frame, a
/// <see cref="WaitInstruction"/> to wait for it, another <see cref="IEnumerator"/> to run it as a
/// sub-routine, or a <see cref="Routine"/> to wait for that routine to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    internal int ResumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Runs the routine until it waits again or ends. Returns false when it has ended.</summary>
    internal bool MoveNext(World world)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Report(e);
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!more) { _stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Waiting = null;
                    ResumeFrame = world.Time.FrameCount + 1;
                    return true;
                case IEnumerator sub:
                    _stack.Push(sub);
                    continue;
                case WaitInstruction w:
                    w.Begin(world);
                    Waiting = w;
                    ResumeFrame = world.Time.FrameCount + 1;
                    return true;
                case Routine r:
                    Waiting = r;
                    ResumeFrame = world.Time.FrameCount + 1;
                    return true;
                default:
                    // any other value waits one frame
                    Waiting = null;
                    ResumeFrame = world.Time.FrameCount + 1;
                    return true;
            }
        }
        if (IsRunning) Stop();
        return false;
    }

    internal bool Ready(World world)
    {
        if (world.Time.FrameCount < ResumeFrame) return false;
        return Waiting switch
        {
            null => true,
            WaitInstruction w => !w.KeepWaiting,
            Routine r => !r.IsRunning,
            _ => true,
        };
    }
}

/// <summary>Steps every running routine of a world once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy)
        {
            Log.Error($"routine could not start: node '{owner.Node?.Name}' is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        if (routine.MoveNext(_world)) _running.Add(routine);
        return routine;
    }

    internal void Step()
    {
        if (_running.Count == 0) return;
        _batch.AddRange(_running);
        _running.Clear();
        foreach (var r in _batch)
        {
            if (!r.IsRunning) continue;
            if (!r.Ready(_world)) { _running.Add(r); continue; }
            if (r.MoveNext(_world)) _running.Add(r);
        }
        _batch.Clear();
    }
}
