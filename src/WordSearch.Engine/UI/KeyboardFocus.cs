using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Keyboard navigation of the UI: Tab (Shift+Tab backwards) moves a visible focus ring over the
/// buttons and toggles the player can reach now, Enter or Space presses the focused one. A
/// control counts as reachable when it is active, interactable and the topmost raycast target at
/// its centre belongs to it, so a dialog's blocker keeps the screen under it out of the order.
/// The order is the reading order of the controls on screen (rows top to bottom, then left to
/// right). The next pointer move or press hides the ring. An early frame system, after the UI
/// events; nothing is allocated on a frame without a navigation key.
/// </summary>
public sealed class KeyboardFocus : IFrameSystem
{
    private const int RingSortingOrder = 32000;

    private readonly UiSystem _ui;
    private readonly List<Selectable> _candidates = new();
    private Node? _ring;
    private readonly Node?[] _bars = new Node?[4];
    private Vector2 _lastPointer;
    private bool _hadPointer;
    private int _handledFrame = -1;

    private KeyboardFocus(UiSystem ui) => _ui = ui;

    /// <summary>Installs the system in a world, once (with the UI systems it builds on); returns it.</summary>
    public static KeyboardFocus Install(World world)
    {
        var s = world.GetSystem<KeyboardFocus>();
        if (s != null) return s;
        s = new KeyboardFocus(UiSystem.Install(world));
        world.AddSystem(s);
        return s;
    }

    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => 10;

    /// <summary>The control the ring is on, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True in a frame in which a navigation key was used here (other key handlers leave it alone).</summary>
    public bool HandledKeyThisFrame => _handledFrame == _ui.World.Time.FrameCount;

    public Color RingColor { get; set; } = new(0.16f, 0.42f, 1f, 1f);
    public float RingWidth { get; set; } = 4f;

    public void Clear()
    {
        Focused = null;
        if (_ring is { IsDestroyed: false }) _ring.SetActive(false);
    }

    public void Run(World world)
    {
        var input = world.Input;
        if (input.HasPointer)
        {
            var p = input.PointerPosition;
            bool moved = _hadPointer && p != _lastPointer;
            _lastPointer = p;
            _hadPointer = true;
            if (Focused != null && (moved || input.GetMouseButtonDown(0))) Clear();
        }
        if (Focused != null && !IsReachable(Focused)) Clear();
        if (TextFieldHasFocus()) return;

        if (input.GetKeyDownCount(Key.Tab) is > 0 and var tabs)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            for (int i = 0; i < tabs; i++) Move(back ? -1 : 1);
            _handledFrame = world.Time.FrameCount;
        }
        else if (Focused != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            _handledFrame = world.Time.FrameCount;
            Press(Focused);
            if (Focused != null && !IsReachable(Focused)) Clear();
        }
        if (Focused != null) PlaceRing(Focused);
    }

    /// <summary>The controls Tab visits now, in order (filled on each call).</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _ui.Refresh();
        _candidates.Clear();
        foreach (var s in _ui.World.FindComponents<Selectable>())
            if (s is Button or Toggle && IsReachable(s)) _candidates.Add(s);
        _candidates.Sort(ReadingOrder);
        return _candidates;
    }

    private void Move(int step)
    {
        var list = Candidates();
        if (list.Count == 0) { Clear(); return; }
        int at = Focused == null ? -1 : IndexOf(list, Focused);
        int next = at < 0 ? (step > 0 ? 0 : list.Count - 1) : ((at + step) % list.Count + list.Count) % list.Count;
        Focused = list[next];
    }

    private static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    private bool TextFieldHasFocus() => _ui.Events.CurrentSelected?.GetComponent<InputField>() is { } f && f.IsFocused;

    private bool IsReachable(Selectable s)
    {
        if (s.IsDestroyed || !s.Node.ActiveInHierarchy || !s.Enabled || !s.IsInteractable()) return false;
        var r = s.Node.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var hit = _ui.Raycast(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (ReferenceEquals(n, s.Node)) return true;
        return false;
    }

    /// <summary>Rows from the top of the screen down (a control half a height lower starts a new row), then left to right.</summary>
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        Rect ra = a.Node.WorldRect, rb = b.Node.WorldRect;
        float ya = ra.Y + ra.Height / 2, yb = rb.Y + rb.Height / 2;
        if (MathF.Abs(ya - yb) > MathF.Min(ra.Height, rb.Height) / 2) return yb.CompareTo(ya);
        return (ra.X + ra.Width / 2).CompareTo(rb.X + rb.Width / 2);
    }

    private void PlaceRing(Selectable s)
    {
        if (_ring == null || _ring.IsDestroyed) BuildRing();
        var ring = _ring!;
        if (!ring.ActiveSelf) ring.SetActive(true);
        var r = s.Node.WorldRect;
        float w = RingWidth, gap = RingWidth;
        float x0 = r.X - gap - w, y0 = r.Y - gap - w, x1 = r.X + r.Width + gap + w, y1 = r.Y + r.Height + gap + w;
        Place(_bars[0]!, x0, y0, x1 - x0, w);          // bottom
        Place(_bars[1]!, x0, y1 - w, x1 - x0, w);      // top
        Place(_bars[2]!, x0, y0, w, y1 - y0);          // left
        Place(_bars[3]!, x1 - w, y0, w, y1 - y0);      // right
    }

    private static void Place(Node bar, float x, float y, float w, float h)
    {
        var pos = new Vector2(x, y);
        var size = new Vector2(w, h);
        if (bar.AnchoredPosition != pos) bar.AnchoredPosition = pos;
        if (bar.SizeDelta != size) bar.SizeDelta = size;
    }

    private void BuildRing()
    {
        var world = _ui.World;
        var ring = new Node("KeyboardFocusRing", world);
        var canvas = ring.AddComponent<Canvas>();
        canvas.SortingOrder = RingSortingOrder;
        for (int i = 0; i < 4; i++)
        {
            var bar = new Node("Bar", ring) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
            var image = bar.AddComponent<Image>();
            image.Color = RingColor;
            image.RaycastTarget = false;
            _bars[i] = bar;
        }
        world.KeepAlive(ring);
        _ring = ring;
    }
}
