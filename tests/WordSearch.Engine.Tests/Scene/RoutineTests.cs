/*
 * Checks how routines owned by a component start, wait, resume and end. Each test gets a host with
 * 0.1 s frames and an owner from Make, starts an iterator, steps frames and looks at a log or a
 * tick counter. A routine runs up to its first yield inside StartRoutine, so the first entries are
 * there before any frame is stepped.
 */
using System.Collections;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Scene;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The caller takes over the host and must dispose it, which each test does with a using
    /// variable.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var owner = new Node("owner").AddComponent<Host>();
        return (host, owner);
    }

    /// <summary>
    /// One entry means the routine is still waiting and two mean it has resumed; the tests read the
    /// log that way.
    /// </summary>
    private static IEnumerator Waiter(object wait, List<string> log)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    [Theory]
    [InlineData(1f, true, 5)]   // scaled wait at scale 1: 0.5 s of 0.1 s frames
    [InlineData(0f, true, -1)]  // scaled wait frozen at scale 0
    [InlineData(0f, false, 5)]  // real-time wait ignores scale 0
    [InlineData(1f, false, 5)]
    public void Second_waits_follow_the_time_scale_unless_real_time(float scale, bool scaled, int expectedFrame)
    {
        var (host, owner) = Make();
        using var _ = host;
        host.World.Time.TimeScale = scale;
        var log = new List<string>();
        owner.StartRoutine(Waiter(scaled ? new WaitForSeconds(0.5f) : new WaitForSecondsRealtime(0.5f), log));
        Assert.Equal(new[] { "before" }, log);
        int resumed = -1;
        // Twenty frames are 2 s, four times the wait, so a result still at -1 means that the
        // routine is frozen rather than late.
        for (int f = 1; f <= 20 && resumed < 0; f++)
        {
            host.Step();
            if (log.Count == 2) resumed = f;
        }
        Assert.Equal(expectedFrame, resumed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_real_time_wait_counts_a_long_frame_in_full(float scale)
    {
        var (host, owner) = Make();
        using var _ = host;
        host.World.Time.TimeScale = scale;
        var log = new List<string>();
        owner.StartRoutine(Waiter(new WaitForSecondsRealtime(1f), log));

        // one frame of two seconds: game time counts a third of a second of it, the real clock two
        host.World.Step(2f);
        Assert.Equal(new[] { "before", "after" }, log);
        // The unscaled delta is capped too, so a wait that added it up would still be pending
        // after this frame.
        Assert.Equal(host.World.Time.MaximumDeltaTime, host.World.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Null_waits_one_frame_and_nested_routines_run_inline()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); yield return null; log.Add("outer3"); }
        owner.StartRoutine(Outer());
        // The inner iterator starts within the same call, with no frame lost between the two.
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        host.Step();
        // When Inner ends, Outer carries on in that same frame up to its own null.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        host.Step();
        Assert.Equal("outer3", log[^1]);
    }

    [Fact]
    public void Routines_end_when_the_node_is_deactivated_or_destroyed_and_can_be_stopped_by_handle()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        // Adds one tick per frame for as long as it lives, so an unchanged count proves that it
        // has ended.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var r1 = owner.StartRoutine(Forever());
        host.Step(2);
        owner.Node.SetActive(false);
        // Reactivating the node does not revive the routine; deactivation ended it for good.
        owner.Node.SetActive(true);
        int at = ticks;
        host.Step(3);
        Assert.Equal(at, ticks);
        Assert.False(r1.IsRunning);

        var r2 = owner.StartRoutine(Forever());
        host.Step();
        owner.StopRoutine(r2);
        at = ticks;
        host.Step(2);
        Assert.Equal(at, ticks);

        var r3 = owner.StartRoutine(Forever());
        // Destroying the owner's node ends the routine without a call to StopRoutine.
        owner.Node.Destroy();
        at = ticks;
        host.Step(2);
        Assert.Equal(at, ticks);
        Assert.False(r3.IsRunning);
    }

    [Fact]
    public void Wait_until_and_waiting_for_another_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool flag = false;
        var log = new List<string>();
        var first = owner.StartRoutine(Waiter(new WaitUntil(() => flag), log));
        // Yielding the handle of a running routine waits for that routine to finish instead of
        // running it a second time.
        IEnumerator Second() { yield return first; log.Add("second"); }
        owner.StartRoutine(Second());
        host.Step(3);
        Assert.Equal(new[] { "before" }, log);
        // The condition is checked again as frames pass, so one step after the change is enough.
        flag = true;
        host.Step();
        // the waiting routine goes on in the frame in which the awaited one ends
        Assert.Equal(new[] { "before", "after", "second" }, log);
    }

    [Fact]
    public void Starting_on_an_inactive_node_runs_nothing()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.Node.SetActive(false);
        var log = new List<string>();
        // The null wait is never reached: the iterator body does not begin, so not even "before"
        // is logged, yet a handle still comes back.
        var r = owner.StartRoutine(Waiter(null!, log));
        Assert.False(r.IsRunning);
        Assert.Empty(log);
    }
}
