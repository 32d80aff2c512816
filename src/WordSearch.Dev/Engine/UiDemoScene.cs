/*
 * Registers a scene under a fixed name and builds its node tree when the world runs the registered
 * callback. Everything hangs from one root canvas, so positions and sizes are in design units. The
 * handle at the end carries a drag component that turns pointer movement back into those units and
 * moves its own node. The trace flag given at registration travels through the callback to that
 * component.
 */
using System.Numerics;

using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>
/// A scene built from the UI toolkit, drawn through the window renderer: a canvas scaled from a
/// 600 x 900 design, a nine-sliced panel with text, a radial fill, an image with the grey
/// material, a masked bar and a handle that can be dragged through the event system. With
/// tracing on, the handle writes the pointer events it receives to standard output.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";
    public static readonly Vector2 Design = new(600, 900);

    /// <summary>Where the handle starts: its centre, in design units from the canvas centre.</summary>
    public static readonly Vector2 HandleStart = new(0, -220);
    public const float HandleSize = 120;

    public static void Register(World world, bool trace = false)
    {
        // The lambda captures trace, so the choice made at registration holds for each later build
        // of the scene.
        world.RegisterScene(Name, w => Build(w, trace));
    }

    private static void Build(World w, bool trace)
    {
        var root = WindowCanvas.Root(w, Design);

        var background = WindowCanvas.Stretch(new Node("Background", root)).AddComponent<Image>();
        background.Color = DemoScene.Layout.Background;
        // The background stretches over the whole canvas, so it is kept out of pointer hits, as
        // are the texts and the bar.
        background.RaycastTarget = false;

        // Both anchors and the pivot sit at the middle of the top edge, so the panel hangs 40
        // units below it and keeps its 520 by 150 size whatever the canvas height.
        var panelNode = new Node("Panel", root)
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -40), SizeDelta = new Vector2(520, 150),
        };
        var panel = panelNode.AddComponent<Image>();
        // The 16-unit border marks the corners that slicing leaves unstretched; it exceeds the
        // corner radius of 14, so the curves stay within it.
        panel.Sprite = new Sprite("ui-demo-panel", DemoArt.RoundedPanel(48, 14, 4), border: new SpriteBorder(16, 16, 16, 16));
        panel.Type = ImageType.Sliced;
        panel.Color = DemoScene.Layout.PanelTint;

        // Title and detail fill the same inset area of the panel and stay apart only through their
        // upper and lower alignment, so longer text or larger fonts can make them meet.
        var title = WindowCanvas.Stretch(new Node("Title", panelNode), 24).AddComponent<Text>();
        title.Value = "UI toolkit through the window renderer";
        title.FontSize = 26;
        title.Alignment = TextAnchor.UpperLeft;
        title.Color = Color.White;
        title.RaycastTarget = false;
        var detail = WindowCanvas.Stretch(new Node("Detail", panelNode), 24).AddComponent<Text>();
        detail.Value = "Sliced panel, best-fit text, radial fill, grey image, mask";
        detail.FontSize = 18;
        detail.Alignment = TextAnchor.LowerLeft;
        detail.Color = Color.FromBytes(220, 230, 255);
        detail.RaycastTarget = false;

        var radial = Place(new Node("Radial", root), new Vector2(-150, 120), new Vector2(160, 160)).AddComponent<Image>();
        radial.Sprite = new Sprite("ui-demo-disc", DemoArt.Disc(64));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2; // top
        radial.FillClockwise = true;
        radial.FillAmount = DemoScene.Layout.RadialAmount;
        radial.Color = DemoScene.Layout.Fill;

        var grey = Place(new Node("Grey", root), new Vector2(120, 120), new Vector2(160, 160)).AddComponent<Image>();
        grey.Sprite = new Sprite("ui-demo-quadrants", DemoArt.Quadrants(64));
        grey.Grey = true;

        var mask = Place(new Node("Mask", root), new Vector2(0, -40), new Vector2(300, 40));
        mask.AddComponent<RectMask>();
        // The bar is 900 wide inside a 300 wide mask, so 300 units are cut off at each end, while
        // its height of 24 fits within the mask's 40.
        var bar = Place(new Node("Bar", mask), Vector2.Zero, new Vector2(900, 24)).AddComponent<Image>();
        bar.Color = Color.FromBytes(255, 0, 128);
        bar.RaycastTarget = false;

        var handleNode = Place(new Node("Handle", root), HandleStart, new Vector2(HandleSize, HandleSize));
        var handle = handleNode.AddComponent<Image>();
        handle.Color = DemoScene.Layout.Fill;
        var label = WindowCanvas.Stretch(new Node("Label", handleNode), 8).AddComponent<Text>();
        label.Value = "drag";
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.Black;
        // The label covers most of the handle, so it must not take the pointer; the handle's own
        // image does, and the probe sits on that node.
        label.RaycastTarget = false;
        handleNode.AddComponent<DragProbe>().Trace = trace;
    }

    /// <summary>
    /// Gives a node a fixed size around a centre measured from its parent's centre. Anchors and
    /// pivot coincide at the middle, so the size does not follow the parent. Returns the node so
    /// that a component can be added in the same expression.
    /// </summary>
    private static Node Place(Node n, Vector2 centre, Vector2 size)
    {
        n.AnchorMin = n.AnchorMax = n.Pivot = new Vector2(0.5f, 0.5f);
        n.AnchoredPosition = centre;
        n.SizeDelta = size;
        return n;
    }

    /// <summary>Follows drags and reports the pointer events it receives.</summary>
    internal sealed class DragProbe : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public bool Trace { get; set; }

        public void OnPointerDown(PointerEventData e) => Write("ui down", e);
        public void OnPointerUp(PointerEventData e) => Write("ui up", e);
        public void OnBeginDrag(PointerEventData e) => Write("ui begin drag", e);
        public void OnEndDrag(PointerEventData e) => Write("ui end drag", e);

        public void OnDrag(PointerEventData e)
        {
            // Pointer deltas are in screen pixels but the position is in design units, so the
            // delta is divided by the root canvas scale: at scale 2, a 10 pixel move shifts the
            // node by 5 units. Without a canvas above, the scale counts as 1.
            float scale = Node.GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
            Node.AnchoredPosition += e.Delta / scale;
            Write("ui drag", e);
        }

        private void Write(string what, PointerEventData e)
        {
            // Prints the event name and the position rounded to whole numbers, such as "ui drag
            // 300 450". The invariant culture keeps the lines the same on every machine.
            if (Trace) Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} {e.Position.X:0} {e.Position.Y:0}"));
        }
    }
}
