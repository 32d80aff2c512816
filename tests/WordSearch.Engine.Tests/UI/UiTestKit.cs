using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

/// <summary>A headless world with a scaled root canvas, and helpers to build widgets on it.</summary>
internal sealed class UiTestKit : IDisposable
{
    public UiTestKit(int width = 1080, int height = 1920, Vector2? reference = null)
    {
        Host = new HeadlessHost(width: width, height: height);
        Ui = UiSystem.Install(Host.World);
        var root = new Node("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.ReferenceResolution = reference ?? new Vector2(1080, 1920);
        Ui.ForceLayout();
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public Node Root => Canvas.Node;
    public World World => Host.World;

    /// <summary>A node with an image, placed by its centre (anchored at the parent's centre).</summary>
    public Image Box(string name, Node? parent, float x, float y, float w, float h)
    {
        var n = new Node(name, parent ?? Root) { AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(w, h) };
        return n.AddComponent<Image>();
    }

    public Node Node(string name, Node? parent = null) => new(name, parent ?? Root);

    /// <summary>Runs the layout pass and redraws.</summary>
    public void Refresh() => Ui.Refresh();

    public void Dispose() => Host.Dispose();
}
