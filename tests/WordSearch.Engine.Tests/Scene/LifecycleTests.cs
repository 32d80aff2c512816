/*
 * Pins down when component hooks run and in what order, through activation, frames, destruction,
 * pausing, quitting and scene loads. Most tests attach probes to nodes, drive a headless host, and
 * compare the shared static journal with an exact list of entries. Because the journal outlives a
 * test, the constructor replaces it before each one, and tests that care only about later events
 * clear it after their setup. Small helper components cover what a probe cannot: throwing,
 * destroying another node, spawning one, or asking for a scene during a frame.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>Records every hook it receives into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so that probes on different nodes write into one sequence and their relative
        /// order can be compared.
        /// </summary>
        public static List<string> Journal = new();
        public string Tag = "";
        private void W(string s) => Journal.Add($"{Tag}.{s}");
        protected internal override void Awake() => W("Awake");
        protected internal override void OnEnable() => W("OnEnable");
        protected internal override void Start() => W("Start");
        protected internal override void Update() => W("Update");
        protected internal override void LateUpdate() => W("LateUpdate");
        protected internal override void OnDisable() => W("OnDisable");
        protected internal override void OnDestroy() => W("OnDestroy");
        protected internal override void OnApplicationPause(bool p) => W(p ? "Pause" : "Resume");
        protected internal override void OnApplicationQuit() => W("Quit");
    }

    /// <summary>
    /// The tag is set before the component is attached, because on an active node Awake and
    /// OnEnable run inside AddComponent and would otherwise be logged without a name.
    /// </summary>
    private static Probe Add(Node n, string tag)
    {
        var p = new Probe { Tag = tag };
        n.AddComponent(p);
        return p;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal = new List<string>();

    [Fact]
    public void Hooks_run_in_order_over_a_components_life()
    {
        using var host = new HeadlessHost();
        var node = new Node("a");
        Add(node, "a");
        host.Step();
        node.SetActive(false);
        node.SetActive(true);
        host.Step();
        node.Destroy();
        host.Step();

        // The second row has no Awake or Start: switching a node off and on repeats only OnEnable,
        // and the next frame goes straight to Update.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnDestroy",
        }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_notifies_the_subtree_parent_first_and_skips_inactive_children()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var child = new Node("child", root);
        var grand = new Node("grand", child);
        var off = new Node("off", root);
        Add(root, "root"); Add(child, "child"); Add(grand, "grand"); Add(off, "off");
        off.SetActive(false);
        // Drops the setup entries, among them the OnDisable that switching "off" has just caused.
        Probe.Journal.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "grand.OnDisable" }, Probe.Journal);
        // Deactivation reaches descendants through the hierarchy only; grand keeps its own flag,
        // which is why it comes back when root does.
        Assert.False(grand.ActiveInHierarchy);
        Assert.True(grand.ActiveSelf);

        Probe.Journal.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable", "grand.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Awake_waits_until_the_node_is_first_active_and_start_runs_once()
    {
        using var host = new HeadlessHost();
        var n = new Node("n");
        n.SetActive(false);
        Add(n, "n");
        host.Step();
        // Even a full frame does not wake a component whose node has never been active.
        Assert.Empty(Probe.Journal);

        n.SetActive(true);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, Probe.Journal);
        host.Step();
        // Switching off and on after the first Start would expose a second one in the next frame.
        n.SetActive(false); n.SetActive(true);
        host.Step();
        Assert.Single(Probe.Journal, s => s == "n.Start");
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_starts_only_when_enabled()
    {
        using var host = new HeadlessHost();
        var n = new Node("n");
        var p = Add(n, "n");
        // Add has already run Awake and OnEnable, so disabling logs OnDisable, while Start is
        // still pending.
        p.Enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.OnDisable" }, Probe.Journal);
        p.Enabled = true;
        host.Step();
        // The pending Start survives two skipped frames and runs in the first enabled one, just
        // ahead of Update.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.OnDisable", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void A_build_scope_defers_awake_until_the_whole_tree_exists()
    {
        using var host = new HeadlessHost();
        // Starts at -1 so that an Awake that never ran can be told from one that saw no children.
        int childrenSeenInAwake = -1;
        var template = Template.FromFunc("t", w =>
        {
            var root = new Node("root", w);
            // The component is added before the children on purpose: an immediate Awake would
            // count 0 instead of 2.
            root.AddComponent(new CountChildren(c => childrenSeenInAwake = c));
            new Node("a", root); new Node("b", root);
            return root;
        });
        var parent = new Node("parent");
        var one = host.World.Instantiate(template, parent);
        var two = host.World.Instantiate(template, parent);

        Assert.Equal(2, childrenSeenInAwake);
        Assert.NotSame(one, two);
        Assert.Same(parent, one.Parent);
        Assert.Equal(2, parent.ChildCount);
        // Renaming a child in one copy must leave the other untouched, which shows that the two
        // instances do not share nodes.
        one.Find("a")!.Name = "changed";
        Assert.NotNull(two.Find("a"));
    }

    private sealed class CountChildren(Action<int> seen) : Component
    {
        protected internal override void Awake() => seen(Node.ChildCount);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_components_only()
    {
        using var host = new HeadlessHost();
        Add(new Node("on"), "on");
        var off = new Node("off");
        Add(off, "off");
        off.SetActive(false);
        Probe.Journal.Clear();

        host.Pause();
        host.Pause(); // a second pause is not sent again
        host.Resume();
        host.Quit();
        // Quitting also tears the world down. The inactive probe gets no Quit and no second
        // OnDisable, but it was awake once, so it still receives OnDestroy.
        Assert.Equal(new[] { "on.Pause", "on.Resume", "on.Quit", "on.OnDisable", "on.OnDestroy", "off.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        // Subscribing collects the exception, so the test can check that it was reported exactly
        // once.
        host.World.UnhandledException += errors.Add;
        new Node("bad").AddComponent(new Throwing());
        Add(new Node("good"), "good");
        host.Step();
        Assert.Single(errors);
        Assert.Contains("good.Update", Probe.Journal);
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Components_destroyed_or_disabled_during_update_are_skipped_that_frame()
    {
        using var host = new HeadlessHost();
        var killer = new Node("killer");
        var victim = new Node("victim");
        // The killer is attached before the victim because the test needs its Update to come first
        // in the frame; otherwise the victim would already have logged its own.
        killer.AddComponent(new Killer(victim));
        Add(victim, "victim");
        host.Step();
        Probe.Journal.Clear();
        host.Step();
        Assert.DoesNotContain("victim.Update", Probe.Journal);
    }

    private sealed class Killer(Node victim) : Component
    {
        /// <summary>
        /// Waits for the second frame, so the victim has had a normal first frame and the journal
        /// has been cleared before the kill.
        /// </summary>
        private int _frames;
        protected internal override void Update() { if (++_frames == 2) victim.Destroy(); }
    }

    /// <summary>Adds a probe to a new node from one of its own hooks.</summary>
    private sealed class Spawner(string hook) : Component
    {
        /// <summary>
        /// Start runs once and needs no guard, whereas Update empties the captured hook name after
        /// spawning, or each frame would add another probe.
        /// </summary>
        protected internal override void Start() { if (hook == "Start") Add(new Node("made"), "made"); }
        protected internal override void Update() { if (hook == "Update") { Add(new Node("made"), "made"); hook = ""; } }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void A_component_made_by_another_hook_starts_before_its_first_update(string hook)
    {
        using var host = new HeadlessHost();
        new Node("spawner").AddComponent(new Spawner(hook));
        host.Step(2);

        var journal = Probe.Journal;
        int start = journal.IndexOf("made.Start");
        // IndexOf gives -1 for a missing entry, which would pass the comparisons below, so the
        // presence of Start is checked first.
        Assert.True(start >= 0, string.Join(", ", journal));
        Assert.True(start < journal.IndexOf("made.Update"), string.Join(", ", journal));
        Assert.True(start < journal.IndexOf("made.LateUpdate"), string.Join(", ", journal));
        // made in a Start, it takes part in the same frame
        if (hook == "Start") Assert.Equal(new[] { "made.Awake", "made.OnEnable", "made.Start", "made.Update", "made.LateUpdate" }, journal.Take(5));
    }

    [Fact]
    public void Destroying_runs_on_disable_over_the_subtree_then_on_destroy_parent_first()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var child = new Node("child", root);
        var grand = new Node("grand", child);
        var sibling = new Node("sibling", root);
        Add(root, "root"); Add(child, "child"); Add(grand, "grand"); Add(sibling, "sibling");
        Probe.Journal.Clear();

        root.Destroy();

        // Two full depth-first passes: every OnDisable in the subtree comes before the first
        // OnDestroy. No frame is stepped, so both happen inside Destroy.
        Assert.Equal(new[]
        {
            "root.OnDisable", "child.OnDisable", "grand.OnDisable", "sibling.OnDisable",
            "root.OnDestroy", "child.OnDestroy", "grand.OnDestroy", "sibling.OnDestroy",
        }, Probe.Journal);
    }

    private sealed class Single : Singleton<Single> { }

    [Fact]
    public void Singleton_slot_is_cleared_only_by_its_own_instance()
    {
        using var host = new HeadlessHost();
        var first = new Node("1").AddComponent<Single>();
        Assert.Same(first, Single.Ins);
        // A newer instance takes over the slot while the first is still alive, so destroying the
        // first must not clear it.
        var second = new Node("2").AddComponent<Single>();
        Assert.Same(second, Single.Ins);
        first.Node.Destroy();
        Assert.Same(second, Single.Ins);
        second.Node.Destroy();
        Assert.Null(Single.Ins);
    }

    [Fact]
    public void Loading_a_scene_destroys_roots_except_kept_ones_and_builds_afresh()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        // The build number goes into the tag, so hooks of the old menu and the new one can be told
        // apart.
        host.World.RegisterScene("Menu", w => { builds++; Add(new Node("menuRoot", w), "menu" + builds); });
        host.World.LoadScene("Menu");
        var kept = new Node("kept");
        Add(kept, "kept");
        App.DontDestroyOnLoad(kept);
        var loose = new Node("loose");
        Probe.Journal.Clear();

        host.World.LoadScene("Menu");
        Assert.Equal(2, builds);
        Assert.True(loose.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Outside a frame the load happens at once: the old root is torn down completely before
        // the new one is built, and the kept node hears nothing.
        Assert.Equal(new[] { "menu1.OnDisable", "menu1.OnDestroy", "menu2.Awake", "menu2.OnEnable" }, Probe.Journal);
        // Names are sorted because the order of the roots is not under test.
        Assert.Equal(new[] { "kept", "menuRoot" }, host.World.Roots.Select(r => r.Name).OrderBy(s => s));
    }

    [Fact]
    public void A_scene_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        using var host = new HeadlessHost();
        host.World.RegisterScene("Menu", w => new Node("fresh", w));
        var asker = new Node("asker");
        asker.AddComponent(new SceneAsker());
        host.Step();
        Assert.True(asker.IsDestroyed);
        Assert.NotNull(host.Find("fresh"));
    }

    private sealed class SceneAsker : Component
    {
        protected internal override void Update()
        {
            // During a frame this only records the request; the asker must still be alive on the
            // next line and is gone once Step returns.
            App.LoadScene("Menu");
            Assert.False(Node.IsDestroyed);
        }
    }
}
