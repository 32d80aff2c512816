using System.Numerics;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.ScreenStack;

/// <summary>The stack under test: a name-based stack that reports each group it makes.</summary>
public sealed class TestStack : UIMod<TestStack>
{
    public Action<UIGroup>? GroupCreated;

    protected override void OnUIGroupCreated(UIGroup group) => GroupCreated?.Invoke(group);
}

/// <summary>A screen behaviour that writes every callback it receives, and its component lifecycle, to a shared log.</summary>
public sealed class Recorder : UIBehaviour
{
    public string Label = "";
    public List<string> Sink = null!;

    /// <summary>Run after OnUIShow has been logged (a screen that calls the stack when it is shown).</summary>
    public Action<Recorder, object[]>? WhenShown;

    /// <summary>Run after OnUIClose has been logged.</summary>
    public Action<Recorder>? WhenClosed;

    private void Add(string what) => Sink.Add(Label + " " + what);

    internal static string Args(object[] args) => "[" + string.Join(",", args.Select(a => a?.ToString() ?? "null")) + "]";

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("Enable");
    protected override void OnDisable() => Add("Disable");
    protected override void OnDestroy() => Add("Destroy");

    public override void OnUISpawned() => Add("Spawned");
    public override void OnUIDespawn() => Add("Despawn");

    public override void OnUIShow(object[] args)
    {
        Add("Show" + Args(args));
        WhenShown?.Invoke(this, args);
    }

    public override void OnUIShowArgs(object[] args) => Add("ShowArgs" + Args(args));

    public override void OnUIClose()
    {
        Add("Close");
        WhenClosed?.Invoke(this);
    }

    public override void OnUIPause(bool cover) => Add(cover ? "Pause(cover)" : "Pause(overlay)");
    public override void OnUIResume(bool fromCover) => Add(fromCover ? "Resume(cover)" : "Resume(overlay)");
}

/// <summary>
/// A headless world with a stack on a root canvas and screen templates registered by name. Each
/// template's root carries a <see cref="Recorder"/> labelled with the screen's short name and the
/// instance's number ("Dialog#2"); all of them log into <see cref="All"/>.
/// </summary>
public sealed class StackFixture : IDisposable
{
    public const string Prefix = "UI/ScreenStackTest/";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _made = new();

    public StackFixture(int baseOrder = 0, int sortingLayer = 0)
    {
        Log.Logged += OnLog;
        Host = new HeadlessHost();
        Stack = AddStack<TestStack>("Stack", baseOrder, sortingLayer);
        Stack.GroupCreated = g => All.Add($"GroupCreated({g.Items.Count} items)");
    }

    public HeadlessHost Host { get; }
    public TestStack Stack { get; }

    /// <summary>Every logged callback and lifecycle call, in order.</summary>
    public List<string> All { get; } = new();

    /// <summary>The error lines written to the log.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The stack callbacks only (no component lifecycle, no group reports).</summary>
    public List<string> Calls => All.Where(IsStackCall).ToList();

    /// <summary>A further stack of type T on a root canvas of its own.</summary>
    public T AddStack<T>(string name, int baseOrder = 0, int sortingLayer = 0) where T : UIStack, new()
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = baseOrder;
        canvas.SortingLayer = sortingLayer;
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Registers a screen under <see cref="Prefix"/> + <paramref name="name"/> and returns that
    /// resource name. The root is stretched over its parent; <paramref name="build"/> may add to it.
    /// </summary>
    public string Screen(string name, Action<Node, Recorder>? build = null, Action<Recorder>? setUp = null)
    {
        string path = Prefix + name;
        Resources.Register(path, TemplateOf(path, name, build, setUp));
        _names.Add(path);
        return path;
    }

    /// <summary>The registered template of a screen name.</summary>
    public static Template T(string path) => UIMod.LoadTemplate(path)!;

    internal Template TemplateOf(string path, string label, Action<Node, Recorder>? build, Action<Recorder>? setUp) =>
        Template.FromFunc(path, world =>
        {
            var root = new Node(label, world);
            root.Stretch();
            var rec = root.AddComponent<Recorder>();
            _made[label] = _made.GetValueOrDefault(label) + 1;
            rec.Label = label + "#" + _made[label];
            rec.Sink = All;
            setUp?.Invoke(rec);
            build?.Invoke(root, rec);
            return root;
        });

    public void ClearLog() => All.Clear();

    private static bool IsStackCall(string line)
    {
        string what = line[(line.IndexOf(' ') + 1)..];
        return !(what is "Awake" or "Enable" or "Disable" or "Destroy" || line.StartsWith("GroupCreated"));
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors.Add(text);
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var n in _names) Resources.Unregister(n);
        Log.Logged -= OnLog;
    }

    /// <summary>A node with a plain image, centred, of the given size (a click target).</summary>
    public static Image Box(Node parent, string name, float w, float h)
    {
        var n = new Node(name, parent) { SizeDelta = new Vector2(w, h) };
        return n.AddComponent<Image>();
    }
}
