/*
 * Covers the pool beneath the stack: how instances are created, parked, reused, skipped and
 * forgotten. Closing or despawning with false parks an instance inactive under the stack's node,
 * and the next request for the same screen takes the one parked first. The tests follow node
 * identity together with the instance number in the log, where a higher number means that a new
 * instance was built. Spawn and Despawn use the same pool without touching the pages.
 */
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.ScreenStack;

public class PoolTests : IDisposable
{
    private readonly StackFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_parked_screen_is_reused_first_parked_first_reused_and_told_it_is_spawned_and_shown_again()
    {
        var screen = _f.Screen("Screen");
        var lower = _f.Stack.Cover(screen);
        // The first instance is still in use, so the same screen gets a second one: a is Screen#1
        // and b is Screen#2.
        var upper = _f.Stack.Overlay([screen]);
        var a = lower.Items[0].Instance;
        var b = upper.Items[0].Instance;
        // Closes the upper group first, so b is parked before a and is also the first to come
        // back.
        _f.Stack.Back(false);
        _f.Stack.Back(false);
        // parked inactive under the stack's node, the group nodes are gone
        Assert.All(new[] { a, b }, n =>
        {
            Assert.False(n.ActiveSelf);
            Assert.Same(_f.Stack.Node, n.Parent);
        });
        Assert.True(lower.groupNode!.IsDestroyed);
        Assert.Equal(new[] { b, a }, _f.Stack.GetList(StackFixture.T(screen))!.Despawned);
        _f.ClearLog();

        var again = _f.Stack.Cover(screen, false, 1);
        var next = _f.Stack.Overlay([screen], 2);

        Assert.Same(b, again.Items[0].Instance);
        Assert.Same(a, next.Items[0].Instance);
        // There is no Awake in this list: a reused instance is only enabled and told it is spawned
        // again, before its group is announced and shown.
        Assert.Equal(new[]
        {
            "Screen#2 Enable", "Screen#2 Spawned", "GroupCreated(1 items)", "Screen#2 Show[1]", "Screen#2 ShowArgs[1]",
            "Screen#2 Pause(overlay)",
            "Screen#1 Enable", "Screen#1 Spawned", "GroupCreated(1 items)", "Screen#1 Show[2]", "Screen#1 ShowArgs[2]",
        }, _f.All);
        Assert.Same(again.groupNode, b.Parent);
        Assert.True(b.ActiveSelf);
        Assert.Empty(_f.Stack.GetList(StackFixture.T(screen))!.Despawned);
    }

    [Fact]
    public void A_parked_instance_destroyed_by_other_code_is_skipped_with_the_error_and_the_next_one_is_used()
    {
        var screen = _f.Screen("Screen");
        var first = _f.Stack.Cover(screen).Items[0].Instance;
        var second = _f.Stack.Overlay([screen]).Items[0].Instance;
        _f.Stack.Back(false);
        _f.Stack.Back(false);
        // second was parked first and so is next in line. The pool has to report it, drop it and
        // go on to first.
        second.Destroy();

        var reused = _f.Stack.Cover(screen).Items[0].Instance;
        var made = _f.Stack.Overlay([screen]).Items[0].Instance;

        Assert.Same(first, reused);
        Assert.Equal(new[] { "生成物体:" + screen + "时出错，回收池中的一个实例为空，你是否手动的销毁了该物体" }, _f.Errors);
        Assert.NotSame(second, made);
        Assert.False(made.IsDestroyed);
        // Number 3 proves that a new instance was built once the pool had run empty.
        Assert.Contains("Screen#3 Awake", _f.All);
    }

    [Fact]
    public void Spawning_by_name_hands_out_an_active_instance_outside_the_pages_and_despawning_parks_it()
    {
        var tip = _f.Screen("Tip");

        var n = _f.Stack.Spawn(tip);

        // Only Spawned is sent; Show belongs to groups on the stack, and this instance joins no
        // group.
        Assert.Equal(new[] { "Tip#1 Spawned" }, _f.Calls);
        Assert.Empty(_f.Stack.Pages);
        Assert.Same(_f.Stack.Node, n.Parent);
        Assert.True(n.ActiveInHierarchy);
        Assert.Null(n.GetComponent<Canvas>());
        Assert.True(_f.Stack.IsSpawned(n));

        _f.ClearLog();
        _f.Stack.Despawn(n, false);
        Assert.Equal(new[] { "Tip#1 Despawn", "Tip#1 Disable" }, _f.All);
        Assert.False(_f.Stack.IsSpawned(n));

        Assert.Same(n, _f.Stack.Spawn(tip));
    }

    [Fact]
    public void A_despawned_instance_keeps_its_place_on_screen_when_it_is_parked()
    {
        var tip = _f.Screen("Tip");
        var n = _f.Stack.Spawn(tip);
        // The holder is offset from the stack's node, so parking that kept only the local position
        // would move the tip and fail the last check.
        var holder = new Node("Holder", _f.Stack.Node) { AnchoredPosition = new System.Numerics.Vector2(100, 50) };
        n.SetParent(holder, false);
        var placeOnScreen = n.Position;

        _f.Stack.Despawn(n, false);

        Assert.Same(_f.Stack.Node, n.Parent);
        Assert.Equal(placeOnScreen, n.Position);
    }

    /// <summary>
    /// The strings choose the case in the switch below; "null" has no case there and leaves target
    /// null.
    /// </summary>
    public static TheoryData<string> Strangers => new() { "null", "foreign node", "other pool's instance", "already despawned" };

    [Theory]
    [MemberData(nameof(Strangers))]
    public void Despawning_something_the_pool_does_not_hold_is_ignored(string what)
    {
        var tip = _f.Screen("Tip");
        var other = _f.AddStack<DiamondPool>("Other");
        Node? target = null;
        switch (what)
        {
            case "foreign node": target = new Node("Stranger"); break;
            case "other pool's instance": target = other.Spawn(tip); break;
            case "already despawned":
                target = _f.Stack.Spawn(tip);
                _f.Stack.Despawn(target, false);
                break;
        }
        // Parent and active state are noted after the set-up, so the checks compare against the
        // moment just before the ignored call.
        var parent = target?.Parent;
        bool active = target?.ActiveSelf ?? false;
        _f.ClearLog();

        // Asks for destruction, so a node accepted by mistake would show up as destroyed.
        _f.Stack.Despawn(target, true);

        Assert.Empty(_f.All);
        Assert.Empty(_f.Errors);
        if (target != null)
        {
            Assert.False(target.IsDestroyed);
            Assert.Same(parent, target.Parent);
            Assert.Equal(active, target.ActiveSelf);
        }
        // A second entry for the same node would let the pool hand it out twice.
        if (what == "already despawned") Assert.Single(_f.Stack.GetList(StackFixture.T(tip))!.Despawned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cleaning_forgets_every_instance_and_destroys_them_when_asked(bool destroy)
    {
        var tip = _f.Screen("Tip");
        var used = _f.Stack.Spawn(tip);
        var parked = _f.Stack.Spawn(tip);
        // Leaves one instance in use and one parked, so that Clean is checked on both kinds.
        _f.Stack.Despawn(parked, false);
        _f.ClearLog();

        _f.Stack.Clean(destroy);

        Assert.Equal(destroy, used.IsDestroyed);
        Assert.Equal(destroy, parked.IsDestroyed);
        Assert.Null(_f.Stack.GetList(StackFixture.T(tip)));
        Assert.False(_f.Stack.IsSpawned(used));
        // Cleaning is not despawning: the screens get no Despawn callback, even when they are
        // destroyed.
        Assert.DoesNotContain(_f.Calls, l => l.EndsWith("Despawn"));

        // nothing is reused after a clean, and the forgotten instance can no longer be given back
        var fresh = _f.Stack.Spawn(tip);
        Assert.NotSame(parked, fresh);
        Assert.NotSame(used, fresh);
        _f.Stack.Despawn(used, true);
        // Despawn asked for destruction but was ignored, so the state is still the one Clean left
        // behind.
        Assert.Equal(destroy, used.IsDestroyed);
    }
}
