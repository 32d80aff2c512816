using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// A frame system: engine services (input dispatch, layout, drawing) that run at fixed points of
/// every frame. Lower <see cref="Order"/> runs first within its phase.
/// </summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    int Order { get; }
    void Run(World world);
}

public enum FramePhase
{
    /// <summary>After time and the main-thread queue, before Start/Update (input events go here).</summary>
    EarlyUpdate,
    /// <summary>After LateUpdate (layout, drawing lists).</summary>
    PostLateUpdate,
}

/// <summary>
/// Everything alive in one running game: root nodes, the per-frame lists of components, routines,
/// tweens and animation players, time, and the loaded scene. <see cref="App.World"/> is the current one.
/// </summary>
public sealed class World
{
    private readonly List<Node> _roots = new();
    private readonly HashSet<Node> _persistent = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _deferredAwake = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<string, Action<World>> _scenes = new();
    private readonly List<string> _sceneOrder = new();
    private int _updatersHoles, _lateHoles;
    private int _buildDepth;
    private string? _pendingScene;
    private bool _inFrame;

    public World()
    {
        Time = new TimeState();
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Input = new InputState();
    }

    public TimeState Time { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }

    /// <summary>Size of the screen in pixels; the rectangle that root nodes lay out against.</summary>
    public Vector2 RootSize
    {
        get => _rootSize;
        set { if (_rootSize == value) return; _rootSize = value; LayoutVersion++; }
    }

    private Vector2 _rootSize = new(1080, 1920);

    /// <summary>The safe area of the screen in pixels (origin lower-left); the whole screen on the desktop.</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, RootSize.X, RootSize.Y);

    /// <summary>Bumped on any layout change of any node, so caches can tell that nothing moved.</summary>
    public int LayoutVersion { get; internal set; }

    public string? CurrentScene { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Exceptions escaping a component hook, after they were logged.</summary>
    public event Action<Exception>? UnhandledException;

    public IReadOnlyList<Node> Roots => _roots;
    internal List<Node> RootList => _roots;
    internal int RootIndexOf(Node n) => _roots.IndexOf(n);
    internal void AddRoot(Node n) => _roots.Add(n);
    internal void RemoveRoot(Node n) => _roots.Remove(n);

    // ---------------- systems and scenes ----------------

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Registers a scene: a function that builds its root nodes.</summary>
    public void RegisterScene(string name, Action<World> build)
    {
        if (!_scenes.ContainsKey(name)) _sceneOrder.Add(name);
        _scenes[name] = build;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>The names of the registered scenes, in the order they were first registered.</summary>
    public IReadOnlyList<string> SceneNames => _sceneOrder;

    /// <summary>
    /// Loads a scene by name: every root that was not kept alive is destroyed, then the scene is
    /// built afresh. Inside a frame the load happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); return; }
        if (_inFrame) { _pendingScene = name; return; }
        DoLoadScene(name);
    }

    private void DoLoadScene(string name)
    {
        foreach (var r in _roots.ToArray())
            if (!_persistent.Contains(r)) DestroyNode(r);
        CurrentScene = name;
        using (BeginBuild()) Guard(() => _scenes[name](this));
    }

    /// <summary>Keeps a root node (and its subtree) alive across scene loads.</summary>
    public void KeepAlive(Node node)
    {
        if (node.Parent != null) node.SetParent(null, true);
        _persistent.Add(node);
    }

    public bool IsKeptAlive(Node node) => _persistent.Contains(node);

    /// <summary>Finds a node by a path from a root ("Canvas/Panel/Title").</summary>
    public Node? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
            if (r.Name == parts[0] && !r.IsDestroyed)
            {
                if (parts.Length == 1) return r;
                var f = r.Find(parts[1]);
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>First node of that name anywhere (depth first over the roots).</summary>
    public Node? FindDeep(string name)
    {
        foreach (var r in _roots) { var f = r.FindDeep(name); if (f != null) return f; }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) { var c = r.GetComponentInChildren<T>(includeInactive); if (c != null) return c; }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    // ---------------- building ----------------

    /// <summary>
    /// While a build scope is open, new components wait with Awake/OnEnable until the outermost
    /// scope closes, so a component's Awake can see the whole tree built with it.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly World _world;
        internal BuildScope(World w) => _world = w;
        public void Dispose() => _world.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake in creation order; components made during these Awakes join the same pass.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var c = _deferredAwake[i];
            c.AwakePending = false;
            if (!c.IsDestroyed && c.Node.ActiveInHierarchy) Activate(c);
        }
        _deferredAwake.Clear();
    }

    /// <summary>Instantiates a template under a parent (null: as a root).</summary>
    public Node Instantiate(Template template, Node? parent = null)
    {
        using (BeginBuild())
        {
            var node = template.Build(this);
            if (parent != null) node.SetParent(parent, false);
            return node;
        }
    }

    // ---------------- lifecycle ----------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.Node.ActiveInHierarchy) return;
        if (_buildDepth > 0) { c.AwakePending = true; _deferredAwake.Add(c); return; }
        Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c.Awake);
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        RefreshComponentState(c);
    }

    /// <summary>Brings a component's enabled state and frame registration in line with its flags.</summary>
    internal void RefreshComponentState(Component c)
    {
        bool should = c.Awoken && !c.IsDestroyed && c.Enabled && c.Node.ActiveInHierarchy;
        if (should == c.EnabledCalled) return;
        if (should)
        {
            c.EnabledCalled = true;
            Register(c);
            Guard(c.OnEnable);
        }
        else
        {
            c.EnabledCalled = false;
            Unregister(c);
            Guard(c.OnDisable);
        }
    }

    private void Register(Component c)
    {
        var (upd, late) = c.Hooks;
        if (upd && c.UpdateSlot < 0) { c.UpdateSlot = _updaters.Count; _updaters.Add(c); }
        if (late && c.LateUpdateSlot < 0) { c.LateUpdateSlot = _lateUpdaters.Count; _lateUpdaters.Add(c); }
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
    }

    private void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) { _updaters[c.UpdateSlot] = null; c.UpdateSlot = -1; _updatersHoles++; }
        if (c.LateUpdateSlot >= 0) { _lateUpdaters[c.LateUpdateSlot] = null; c.LateUpdateSlot = -1; _lateHoles++; }
    }

    internal void OnHierarchyActiveChanged(Node node, bool active)
    {
        // Parent first, components in order; each node is checked again, since a hook may change things.
        Walk(node, active);

        void Walk(Node n, bool act)
        {
            if (n.IsDestroyed) return;
            if (!act)
            {
                // Routines end when their node leaves the active hierarchy.
                foreach (var c in n.ComponentList.ToArray()) c.StopAllRoutines();
            }
            foreach (var c in n.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (act)
                {
                    if (!n.ActiveInHierarchy) break;
                    if (_buildDepth > 0 && !c.Awoken) { if (!c.AwakePending) { c.AwakePending = true; _deferredAwake.Add(c); } }
                    else Activate(c);
                }
                else RefreshComponentState(c);
            }
            foreach (var ch in n.ChildList.ToArray())
                if (ch.ActiveSelf) Walk(ch, act);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.EnabledCalled) { c.EnabledCalled = false; Unregister(c); Guard(c.OnDisable); }
        c.IsDestroyed = true;
        Unregister(c);
        if (c.Awoken) Guard(c.OnDestroy);
        c.Node.RemoveComponentEntry(c);
        Tweens.OnTargetDestroyed(c);
    }

    internal void DestroyNode(Node node)
    {
        if (node.IsDestroyed) return;
        // Disable the subtree first (OnDisable in hierarchy order), then destroy it parent first:
        // a node's OnDestroy runs while its children still stand, then the children's, depth first.
        if (node.ActiveInHierarchy) DisableTree(node);
        DestroyTree(node);
        node.DetachForDestroy();
        _persistent.Remove(node);
    }

    private void DisableTree(Node n)
    {
        foreach (var c in n.ComponentList.ToArray())
        {
            c.StopAllRoutines();
            if (c.IsDestroyed || !c.EnabledCalled) continue;
            c.EnabledCalled = false;
            Unregister(c);
            Guard(c.OnDisable);
        }
        foreach (var ch in n.ChildList.ToArray())
            if (ch.ActiveSelf && !ch.IsDestroyed) DisableTree(ch);
    }

    private void DestroyTree(Node n)
    {
        foreach (var c in n.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.StopAllRoutines();
            if (c.EnabledCalled) { c.EnabledCalled = false; Unregister(c); }
            c.IsDestroyed = true;
            Unregister(c);
            if (c.Awoken) Guard(c.OnDestroy);
            Tweens.OnTargetDestroyed(c);
        }
        foreach (var ch in n.ChildList.ToArray()) DestroyTree(ch);
        n.IsDestroyed = true;
        Tweens.OnTargetDestroyed(n);
    }

    // ---------------- the frame ----------------

    /// <summary>
    /// Runs one frame: time, the main-thread queue, early systems (input), Start, Update, routines,
    /// tweens, LateUpdate, late systems (layout, drawing), then a pending scene load.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        _inFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            MainThreadDispatcher.Drain();
            RunSystems(FramePhase.EarlyUpdate);
            RunStarts();
            for (int i = 0, n = _updaters.Count; i < n; i++)
            {
                var c = _updaters[i];
                // a component made during this frame's Start or Update starts before its first Update
                if (c == null || !c.Started) continue;
                try { c.Update(); }
                catch (Exception e) { Report(e); }
            }
            Routines.Step();
            Tweens.Step();
            for (int i = 0, n = _lateUpdaters.Count; i < n; i++)
            {
                var c = _lateUpdaters[i];
                if (c == null || !c.Started) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { Report(e); }
            }
            Compact();
            RunSystems(FramePhase.PostLateUpdate);
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingScene != null)
        {
            var s = _pendingScene;
            _pendingScene = null;
            DoLoadScene(s);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(this); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>
    /// Runs the pending Start calls. Components made or enabled inside a Start are started in the
    /// same pass, so they too have started before the frame's Update.
    /// </summary>
    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // re-queued when enabled again
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Report(e); }
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Runs pending Start calls now (used before the first frame and by tests).</summary>
    public void FlushStarts() => RunStarts();

    private void Compact()
    {
        if (_updatersHoles > 0) { CompactList(_updaters, true); _updatersHoles = 0; }
        if (_lateHoles > 0) { CompactList(_lateUpdaters, false); _lateHoles = 0; }
    }

    private static void CompactList(List<Component?> list, bool update)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (update) c.UpdateSlot = w; else c.LateUpdateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Sends the application pause (true) or resume (false) to every active component.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in ActiveComponents()) Guard(() => c.OnApplicationPause(paused));
    }

    /// <summary>Sends application quit to every active component, then destroys every node.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in ActiveComponents()) Guard(c.OnApplicationQuit);
        foreach (var r in _roots.ToArray()) DestroyNode(r);
    }

    private List<Component> ActiveComponents()
    {
        var list = new List<Component>();
        foreach (var r in _roots.ToArray())
            foreach (var n in r.DescendantsAndSelf())
                foreach (var c in n.ComponentList)
                    if (c.EnabledCalled && !c.IsDestroyed) list.Add(c);
        return list;
    }

    internal void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Report(e); }
    }

    internal void Report(Exception e)
    {
        Log.Exception(e, "frame");
        UnhandledException?.Invoke(e);
    }

    internal int UpdaterCount => _updaters.Count;
}
