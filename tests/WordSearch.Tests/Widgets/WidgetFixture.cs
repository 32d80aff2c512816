using System.Numerics;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

/// <summary>
/// A headless 1080 x 1920 world with a root canvas at design size (one canvas unit is one pixel),
/// the log's errors and warnings collected, and helpers to place widgets and point at them.
/// Templates registered through <see cref="Register"/> are removed again on dispose.
/// </summary>
public sealed class WidgetFixture : IDisposable
{
    private readonly List<string> _registered = new();

    public WidgetFixture(float frameTime = 1f / 64f)
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
        Host = new HeadlessHost(frameTime);
        Host.World.UnhandledException += Exceptions.Add;
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        Root = root;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>The root canvas's node.</summary>
    public Node Root { get; }

    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<Exception> Exceptions { get; } = new();

    /// <summary>A node with a plain image centred at (x, y) from the canvas centre.</summary>
    public Node Box(string name, float x = 0, float y = 0, float w = 200, float h = 100, Node? parent = null)
    {
        var n = new Node(name, parent ?? Root) { AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(w, h) };
        n.AddComponent<Image>();
        return n;
    }

    /// <summary>The screen point at the centre of a node.</summary>
    public static Vector2 CentreOf(Node n) => n.WorldRect.Center;

    public void MoveTo(Node n)
    {
        var p = CentreOf(n);
        Host.PointerMove(p.X, p.Y);
    }

    public void MoveTo(Vector2 p) => Host.PointerMove(p.X, p.Y);

    public void Down(Node n)
    {
        var p = CentreOf(n);
        Host.PointerDown(p.X, p.Y);
    }

    public void Up(Node n)
    {
        var p = CentreOf(n);
        Host.PointerUp(p.X, p.Y);
    }

    /// <summary>A press and release on the centre of a node.</summary>
    public void Tap(Node n)
    {
        var p = CentreOf(n);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>Steps whole frames covering at least <paramref name="seconds"/>.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Registers a template by name for the length of the test.</summary>
    public void Register(string name, Template template)
    {
        Resources.Register(name, template);
        _registered.Add(name);
    }

    /// <summary>A stack of type T on a root canvas of its own.</summary>
    public T AddStack<T>(string name, int order = 0) where T : Component, new()
    {
        var node = new Node(name);
        node.AddComponent<Canvas>().SortingOrder = order;
        node.AddComponent<CanvasScaler>();
        return node.AddComponent<T>();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors.Add(text);
        else if (level == LogLevel.Warning) Warnings.Add(text);
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var n in _registered) Resources.Unregister(n);
        Log.Logged -= OnLog;
    }
}
