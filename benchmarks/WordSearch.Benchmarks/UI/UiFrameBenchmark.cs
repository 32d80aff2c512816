using System.Numerics;
using BenchmarkDotNet.Attributes;
using WordSearch.Engine;

namespace WordSearch.Benchmarks.UI;

/// <summary>
/// A screen of 150 text labels (in a vertical layout) and 200 sliced images (in a grid layout):
/// an idle frame (nothing changed), a redraw of the whole draw list after a colour change, and a
/// frame after a screen resize (layout, line breaking and drawing all redone); with the pointer
/// resting over an image (a raycast every frame) or away from the window.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    [Params(false, true)]
    public bool Pointer { get; set; }

    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private Image _probe = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(width: 1080, height: 1920);
        _ui = UiSystem.Install(_host.World);
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var sprite = ShapeArt.RoundedRect(64, 20);

        var labels = new Node("Labels", root) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0, 0.5f), SizeDelta = Vector2.Zero };
        var v = labels.AddComponent<VerticalLayoutGroup>();
        v.Padding = RectOffset.All(10);
        v.Spacing = 2;
        v.ChildForceExpandHeight = false;
        for (int i = 0; i < 150; i++)
        {
            var t = new Node("Label" + i, labels).AddComponent<Text>();
            t.FontSize = 10;
            t.Value = $"Label number {i} with a few words";
            t.Color = Color.White;
        }

        var images = new Node("Images", root) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0.5f), SizeDelta = Vector2.Zero };
        var g = images.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(48, 48);
        g.Spacing = new Vector2(4, 4);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 10;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 200; i++)
        {
            var img = new Node("Image" + i, images).AddComponent<Image>();
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
            img.Color = new Color(i / 200f, 0.5f, 1 - i / 200f);
            if (i == 0) _probe = img;
        }
        if (Pointer) _host.PointerMove(900, 980);
        _host.Step(3);
        if (Pointer && _ui.Raycast(new Vector2(900, 980)) == null) throw new InvalidOperationException("the pointer is over nothing");
        if (_ui.DrawList.Commands.Count < 150) throw new InvalidOperationException("the screen did not draw");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole frame of the world in which nothing changed.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrame()
    {
        _host.Step();
        return _ui.DrawList.VertexCount;
    }

    /// <summary>One image changes colour: the draw list of the screen is filled again.</summary>
    [Benchmark]
    public int Redraw()
    {
        _flip = !_flip;
        _probe.Color = _flip ? Color.Red : Color.Blue;
        _host.Step();
        return _ui.DrawList.VertexCount;
    }

    /// <summary>The screen changes size: every layout group, label and image is laid out and drawn again.</summary>
    [Benchmark]
    public int Relayout()
    {
        _flip = !_flip;
        _host.Resize(_flip ? 1080 : 1000, 1920);
        _host.Step();
        return _ui.DrawList.VertexCount;
    }
}
