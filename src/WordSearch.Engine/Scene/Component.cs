using System.Collections;
using System.Reflection;

namespace WordSearch.Engine;

/// <summary>
/// A behaviour attached to a <see cref="Node"/>. The world calls the lifecycle hooks:
/// <see cref="Awake"/> when the component first becomes active in the hierarchy,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it becomes active and enabled or stops being so,
/// <see cref="Start"/> once before its first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> when destroyed (only if it was awoken),
/// and the application hooks <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool AwakePending;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal List<Routine>? Routines;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>True once the component (or its node) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component takes part in the frame. Changing it sends OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) { _enabled = value; return; }
            _enabled = value;
            Node.World.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Node.ActiveInHierarchy;

    public string Name => Node.Name;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    /// <summary>
    /// Starts a per-frame routine owned by this component. The routine runs at once up to its first
    /// wait, then resumes on later frames. It ends when this component's node is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Node.World.Routines.Start(this, routine);

    /// <summary>Stops one routine started by this component. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Destroys this component (not its node).</summary>
    public void Destroy() => Node.World.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name}({(IsDestroyed ? "destroyed" : Node.Name)})";

    // Which hooks a component type overrides, so idle types cost nothing per frame.
    // (Guarded by a lock: worlds are built on the main thread, tests may build them in parallel.)
    private static readonly Dictionary<Type, (bool update, bool late)> HookCache = new();

    internal (bool update, bool late) Hooks
    {
        get
        {
            var type = GetType();
            lock (HookCache)
            {
                if (!HookCache.TryGetValue(type, out var hooks))
                    HookCache[type] = hooks = (Overrides(type, nameof(Update)), Overrides(type, nameof(LateUpdate)));
                return hooks;
            }

            static bool Overrides(Type t, string name)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                return m != null && m.DeclaringType != typeof(Component);
            }
        }
    }
}
