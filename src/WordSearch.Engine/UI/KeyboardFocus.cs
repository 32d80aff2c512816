using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Keyboard navigation of the UI: Tab (Shift+Tab backwards) moves a visible focus ring over the
/// buttons and toggles the player can reach now, Enter or Space presses the focused one. A
/// control counts as reachable when it is active, interactable and the topmost raycast target at
/// its centre belongs to it, so a dialog's blocker keeps the screen under it out of the order.
/// The order is the reading order of the controls on screen (rows top to bottom, then left to
/// right). The next pointer move or press hides the ring. In a text field, Tab and Shift+Tab move
/// to the next and previous text field and Enter to the next one (Enter in the last submits). In a recycling grid of tiles the ring
/// is kept in view: Tab past the last tile in view scrolls the list a line and goes on to the
/// next tile, the arrow keys move it to the neighbouring tile, and Page Up, Page Down, Home and
/// End scroll the list (the focused one, or the one under the pointer). An early frame system,
/// after the UI events; nothing is allocated on a frame without a navigation key.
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
        if (_ui.Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } field)
        {
            BetweenFields(world, field);
            return;
        }

        if (input.GetKeyDownCount(Key.Tab) is > 0 and var tabs)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            for (int i = 0; i < tabs; i++) Move(back ? -1 : 1);
            _handledFrame = world.Time.FrameCount;
        }
        else if (Focused?.Node.GetComponentInParent<RecyclingGrid>() is { } grid && ArrowStep(input) is var (dx, dy) && (dx != 0 || dy != 0))
        {
            // the arrows move the ring through a grid of tiles, scrolling it a line at the edge
            _handledFrame = world.Time.FrameCount;
            MoveInGrid(grid, dx, dy);
        }
        else if (PageKey(input) is { } key && ListToScroll() is { } list)
        {
            _handledFrame = world.Time.FrameCount;
            float offset = key switch
            {
                Key.Home => 0,
                Key.End => list.MaxScrollOffset,
                Key.PageUp => list.ScrollOffset - list.ViewportLength,
                _ => list.ScrollOffset + list.ViewportLength,
            };
            list.ScrollToOffset(offset);
            if (Focused != null && !IsReachable(Focused)) Clear();
        }
        else if (Focused != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            _handledFrame = world.Time.FrameCount;
            Press(Focused);
            if (Focused != null && !IsReachable(Focused)) Clear();
        }
        if (Focused != null) PlaceRing(Focused);
    }

    // In a text field: Tab and Shift+Tab go to the next and the previous field of the screen (round
    // the end), and Enter goes to the next one, so only Enter in the last field submits.
    private void BetweenFields(World world, InputField field)
    {
        var input = world.Input;
        int tabs = input.GetKeyDownCount(Key.Tab);
        bool enter = input.GetKeyDown(Key.Enter) && !input.IsKeyUsed(Key.Enter);
        if (tabs == 0 && !enter) return;
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var fields = new List<InputField>();
        foreach (var f in world.FindComponents<InputField>())
            if (ReferenceEquals(f, field) || IsReachable(f)) fields.Add(f);
        fields.Sort(ReadingOrder);
        int at = fields.IndexOf(field);
        if (at < 0 || fields.Count < 2 && tabs == 0) return;
        int next;
        if (tabs > 0)
        {
            next = ((at + (back ? -tabs : tabs)) % fields.Count + fields.Count) % fields.Count;
            input.UseKey(Key.Tab);
        }
        else
        {
            if (back || at + 1 >= fields.Count) return;
            next = at + 1;
            input.UseKey(Key.Enter);
        }
        _handledFrame = world.Time.FrameCount;
        if (next == at) return;
        field.DeactivateInputField();
        fields[next].ActivateInputField();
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
        // Leaving a list that has more tiles beyond its edge: the list moves on a line and the
        // ring goes to the tile after the focused one, so Tab reaches every tile of a long list.
        if (at >= 0 && Focused!.Node.GetComponentInParent<RecyclingGrid>() is { } grid && !InGrid(list[next], grid)
            && (step > 0 ? grid.ScrollOffset < grid.MaxScrollOffset - 0.5f : grid.ScrollOffset > 0.5f))
        {
            var from = Centre(Focused);
            float before = grid.ScrollOffset;
            grid.ScrollLines(step);
            from.Y += (grid.ScrollOffset - before) * ScaleOf(grid.Node);
            list = Candidates();
            int same = IndexAt(list, from);
            next = same >= 0 ? Math.Clamp(same + step, 0, list.Count - 1) : FirstAfter(list, from, step);
            if (next < 0) { Clear(); return; }
        }
        Focused = list[next];
        if (Focused.Node.GetComponentInParent<RecyclingGrid>() is { } shown) ScrollIntoView(shown, Focused);
        LogFocus();
    }

    // One line per move of the ring (a key press, never an idle frame): the control's first label.
    private void LogFocus()
    {
        if (Focused == null) return;
        var label = Focused.Node.GetComponentInChildren<Text>()?.Value;
        Log.Info("[Focus] " + Focused.Node.Name + (string.IsNullOrEmpty(label) ? "" : ": " + label));
    }

    private void MoveInGrid(RecyclingGrid grid, int dx, int dy)
    {
        var from = Centre(Focused!);
        var best = Nearest(Candidates(), grid, from, dx, dy);
        // at the list's edge: one line more comes into view, and the focused tile moves with it
        if (best == null && dy != 0 && grid.ScrollLines(-dy))
            best = Nearest(Candidates(), grid, Centre(Focused!), dx, dy);
        if (best == null) return;
        Focused = best;
        ScrollIntoView(grid, best);
        LogFocus();
    }

    // The nearest tile of the grid from a point in a direction (dy > 0 is up on screen).
    private Selectable? Nearest(IReadOnlyList<Selectable> list, RecyclingGrid grid, Vector2 from, int dx, int dy)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, Focused) || !InGrid(s, grid)) continue;
            var d = Centre(s) - from;
            float along = dx != 0 ? d.X * dx : d.Y * dy;
            float across = dx != 0 ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along <= 1) continue;
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    // Scrolls the grid so the tile is wholly in its viewport.
    private static void ScrollIntoView(RecyclingGrid grid, Selectable s)
    {
        var view = grid.ScrollRect.Viewport.WorldRect;
        var r = s.Node.WorldRect;
        float scale = ScaleOf(grid.Node);
        if (scale <= 0) return;
        if (r.Y < view.Y) grid.ScrollToOffset(grid.ScrollOffset + (view.Y - r.Y) / scale);
        else if (r.Y + r.Height > view.Y + view.Height) grid.ScrollToOffset(grid.ScrollOffset - (r.Y + r.Height - view.Y - view.Height) / scale);
    }

    private static bool InGrid(Selectable s, RecyclingGrid grid) => ReferenceEquals(s.Node.GetComponentInParent<RecyclingGrid>(), grid);

    private static Vector2 Centre(Selectable s)
    {
        var r = s.Node.WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    // Screen pixels per canvas unit at the node.
    private static float ScaleOf(Node node)
    {
        var size = node.Size;
        var r = node.WorldRect;
        return size.Y > 0 ? r.Height / size.Y : 1;
    }

    private static int IndexAt(IReadOnlyList<Selectable> list, Vector2 point)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Node.WorldRect.Contains(point)) return i;
        return -1;
    }

    // The first control after (or, backwards, before) a point in reading order.
    private static int FirstAfter(IReadOnlyList<Selectable> list, Vector2 point, int step)
    {
        if (step > 0)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = Centre(list[i]);
                if (c.Y < point.Y - 1 || (MathF.Abs(c.Y - point.Y) <= 1 && c.X > point.X)) return i;
            }
            return list.Count > 0 ? 0 : -1;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = Centre(list[i]);
            if (c.Y > point.Y + 1 || (MathF.Abs(c.Y - point.Y) <= 1 && c.X < point.X)) return i;
        }
        return list.Count - 1;
    }

    private static (int, int)? ArrowStep(InputState input)
    {
        int dx = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        int dy = (input.GetKeyDown(Key.Up) ? 1 : 0) - (input.GetKeyDown(Key.Down) ? 1 : 0);
        return dx == 0 && dy == 0 ? null : (dx, dy);
    }

    private static Key? PageKey(InputState input) =>
        input.GetKeyDown(Key.PageDown) ? Key.PageDown
        : input.GetKeyDown(Key.PageUp) ? Key.PageUp
        : input.GetKeyDown(Key.Home) ? Key.Home
        : input.GetKeyDown(Key.End) ? Key.End
        : null;

    // The list the page keys scroll: the focused tile's, else the one under the pointer, else the first shown.
    private RecyclingGrid? ListToScroll()
    {
        if (Focused?.Node.GetComponentInParent<RecyclingGrid>() is { } focused) return focused;
        var input = _ui.World.Input;
        RecyclingGrid? first = null;
        foreach (var grid in _ui.World.FindComponents<RecyclingGrid>())
        {
            if (!grid.Node.ActiveInHierarchy || !grid.IsInitialized || grid.IsHorizontal) continue;
            if (input.HasPointer && grid.ScrollRect.Viewport.ContainsScreenPoint(input.PointerPosition)) return grid;
            first ??= grid;
        }
        return first;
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
