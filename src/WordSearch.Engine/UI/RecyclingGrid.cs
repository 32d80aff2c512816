using System.Numerics;

namespace WordSearch.Engine;

/// <summary>One cell of a <see cref="RecyclingGrid"/>: a node built from the cell template, showing one item.</summary>
public class CellViewsHolder
{
    /// <summary>The cell's node (a child of the grid's content).</summary>
    public Node Root { get; internal set; } = null!;

    /// <summary>The item the cell shows; it changes when the cell is reused.</summary>
    public int ItemIndex { get; internal set; } = -1;
}

/// <summary>
/// A grid of many items in a scroll view that only keeps cells for the items in view (plus
/// <see cref="ExtraLines"/> rows or columns on each side): cells that scroll out are parked and
/// reused for the items that scroll in, and each reuse binds the cell to its new item through
/// <see cref="UpdateCellViewsHolder"/> (and the <see cref="CellBound"/> event).
/// The grid scrolls vertically (rows of <see cref="ConstraintCount"/> cells) unless its scroll
/// view is horizontal only (columns of <see cref="ConstraintCount"/> cells). Positions along the
/// scroll axis are measured from the start (top or left); <see cref="NormalizedPosition"/> is 0 at
/// the first items and 1 at the last.
/// </summary>
public class RecyclingGrid : Component, IInitializePotentialDragHandler
{
    private readonly List<CellViewsHolder> _visible = new();
    private readonly List<CellViewsHolder> _pool = new();
    private ScrollRect? _scroll;
    private int _itemCount;
    private bool _initialized;
    private float _lastNormalized = float.NaN;
    private Vector2 _lastViewport;
    private bool _animating;
    private float _animFrom, _animTo, _animTime, _animDuration;
    private Action? _animDone;

    /// <summary>Builds one cell; each cell is built once and reused.</summary>
    public Template? CellTemplate { get; set; }

    /// <summary>The size of a cell; zero takes it from the first cell built (its size times its scale).</summary>
    public Vector2 CellSize { get; set; }

    public Vector2 Spacing { get; set; }
    public RectOffset Padding { get; set; }

    /// <summary>Cells per row (vertical grid) or per column (horizontal grid).</summary>
    public int ConstraintCount { get; set; } = 1;

    /// <summary>Rows (or columns) kept beyond each edge of the viewport.</summary>
    public int ExtraLines { get; set; } = 1;

    /// <summary>Where the block of cells sits across the scroll axis: 0 left/top, 0.5 centred, 1 right/bottom.</summary>
    public float CrossAxisAlignment { get; set; } = 0.5f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> when it changes.</summary>
    public UiEvent<float> OnScrollPositionChanged { get; } = new();

    /// <summary>Raised after a cell was bound to an item.</summary>
    public event Action<CellViewsHolder>? CellBound;

    public ScrollRect ScrollRect => _scroll ??= Node.GetOrAddComponent<ScrollRect>();

    public bool IsHorizontal => ScrollRect.Horizontal && !ScrollRect.Vertical;

    public int ItemCount => _itemCount;

    /// <summary>The cells in view (and the extra lines), in item order.</summary>
    public IReadOnlyList<CellViewsHolder> VisibleCells => _visible;

    /// <summary>How many cell nodes exist (in view and parked).</summary>
    public int CellCount => _visible.Count + _pool.Count;

    public bool IsInitialized => _initialized;
    public bool IsAnimating => _animating;

    protected internal override void Start() => Initialize();

    /// <summary>
    /// Prepares the viewport and content (a "ViewPort" child with a mask and a "Content" child under
    /// it are created when the scroll view has none); does nothing the second time. Runs at the
    /// latest on the first frame or the first <see cref="ResetItems"/>.
    /// </summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        var sr = ScrollRect;
        if (sr.Viewport == Node && Node.Find("ViewPort") is { } existing) sr.Viewport = existing;
        if (sr.Viewport == Node)
        {
            var vp = new Node("ViewPort", Node);
            vp.Stretch();
            vp.AddComponent<RectMask>();
            var hit = vp.AddComponent<Image>();
            hit.Color = Color.Clear; // catches drags between cells
            sr.Viewport = vp;
        }
        if (sr.Content == null)
        {
            var content = sr.Viewport.Find("Content") ?? new Node("Content", sr.Viewport);
            sr.Content = content;
        }
        sr.OnValueChanged.AddListener(_ => Refresh());
        if (Node.GetComponent<ScrollBarIndicator>() == null) Node.AddComponent<ScrollBarIndicator>();
    }

    /// <summary>The distance from one line of cells to the next, in canvas units.</summary>
    public float LineStride => Stride;

    /// <summary>The largest scroll offset (0 when everything fits).</summary>
    public float MaxScrollOffset => MaxOffset;

    /// <summary>Scrolls by whole lines (negative: back towards the first items), clamped to the content; true when it moved.</summary>
    public bool ScrollLines(float lines)
    {
        StopAnimation();
        ScrollRect.StopMovement();
        float before = ScrollOffset;
        ScrollOffset = Math.Clamp(before + lines * Stride, 0, MaxOffset);
        return ScrollOffset != before;
    }

    /// <summary>Scrolls to an offset (clamped), as Home, End and the page keys do.</summary>
    public void ScrollToOffset(float offset)
    {
        StopAnimation();
        ScrollRect.StopMovement();
        ScrollOffset = Math.Clamp(offset, 0, MaxOffset);
    }

    /// <summary>Shows <paramref name="count"/> items: the content is resized and every visible cell is bound again.</summary>
    public void ResetItems(int count)
    {
        Initialize();
        _itemCount = Math.Max(0, count);
        foreach (var h in _visible) Park(h);
        _visible.Clear();
        UpdateContentSize();
        ClampOffset();
        Refresh();
    }

    /// <summary>The cell showing an item, or null when the item is not in view.</summary>
    public CellViewsHolder? GetCellViewsHolderIfVisible(int itemIndex)
    {
        foreach (var h in _visible) if (h.ItemIndex == itemIndex) return h;
        return null;
    }

    /// <summary>Called when a cell is bound to an item (the cell came into view or the items were reset).</summary>
    protected virtual void UpdateCellViewsHolder(CellViewsHolder holder) => CellBound?.Invoke(holder);

    /// <summary>Makes the holder object for a new cell; override to use a derived holder.</summary>
    protected virtual CellViewsHolder CreateViewsHolder() => new();

    // ---- geometry ----

    private int Axis => IsHorizontal ? 0 : 1;
    private int Lines => ConstraintCount <= 0 ? 0 : (_itemCount + ConstraintCount - 1) / ConstraintCount;
    private Vector2 Cell => CellSize;
    private float CellLength => Cell[Axis];
    private float Stride => CellLength + Spacing[Axis];
    private float PadStart => IsHorizontal ? Padding.Left : Padding.Top;
    private float PadEnd => IsHorizontal ? Padding.Right : Padding.Bottom;

    /// <summary>The length of the content along the scroll axis.</summary>
    public float ContentLength => Lines == 0 ? PadStart + PadEnd : PadStart + PadEnd + Lines * CellLength + (Lines - 1) * Spacing[Axis];

    public float ViewportLength => ScrollRect.Viewport.Size[Axis];

    /// <summary>How far the content is scrolled from its start, in canvas units.</summary>
    public float ScrollOffset
    {
        get
        {
            var c = ScrollRect.Content;
            if (c == null) return 0;
            return IsHorizontal ? -c.AnchoredPosition.X : c.AnchoredPosition.Y;
        }
        set
        {
            var c = ScrollRect.Content;
            if (c == null) return;
            var ap = c.AnchoredPosition;
            if (IsHorizontal) ap.X = -value; else ap.Y = value;
            if (ap != c.AnchoredPosition) c.AnchoredPosition = ap;
            Refresh();
        }
    }

    private float MaxOffset => MathF.Max(0, ContentLength - ViewportLength);

    /// <summary>0 at the first items, 1 at the last (0 when everything fits).</summary>
    public float NormalizedPosition
    {
        get { float m = MaxOffset; return m <= 0 ? 0 : Mathf.Clamp01(ScrollOffset / m); }
        set { StopAnimation(); ScrollRect.StopMovement(); ScrollOffset = Mathf.Clamp01(value) * MaxOffset; }
    }

    /// <summary>The scroll offset that puts an item's point (<paramref name="itemPivot"/> along the axis) at a point of the viewport (<paramref name="viewportPivot"/>).</summary>
    public float OffsetOfItem(int itemIndex, float viewportPivot = 0, float itemPivot = 0)
    {
        int line = ConstraintCount <= 0 ? 0 : Math.Clamp(itemIndex, 0, Math.Max(0, _itemCount - 1)) / ConstraintCount;
        float start = PadStart + line * Stride;
        return Math.Clamp(start + itemPivot * CellLength - viewportPivot * ViewportLength, 0, MaxOffset);
    }

    /// <summary>Jumps so the item's start is at the viewport's start (or the given pivots meet).</summary>
    public void ScrollTo(int itemIndex, float viewportPivot = 0, float itemPivot = 0)
    {
        StopAnimation();
        ScrollRect.StopMovement();
        ScrollOffset = OffsetOfItem(itemIndex, viewportPivot, itemPivot);
    }

    /// <summary>
    /// Scrolls smoothly to an item over <paramref name="duration"/> seconds of real time, replacing
    /// any running scroll animation; a press on the grid stops it.
    /// </summary>
    public void SmoothScrollTo(int itemIndex, float duration, float viewportPivot = 0, float itemPivot = 0, Action? onDone = null)
    {
        Initialize();
        ScrollRect.StopMovement();
        _animFrom = ScrollOffset;
        _animTo = OffsetOfItem(itemIndex, viewportPivot, itemPivot);
        _animTime = 0;
        _animDuration = MathF.Max(0, duration);
        _animDone = onDone;
        _animating = true;
        if (_animDuration == 0) FinishAnimation();
    }

    public void StopAnimation()
    {
        _animating = false;
        _animDone = null;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => StopAnimation();

    private void FinishAnimation()
    {
        _animating = false;
        ScrollOffset = _animTo;
        var done = _animDone;
        _animDone = null;
        done?.Invoke();
    }

    protected internal override void LateUpdate()
    {
        if (!_initialized) return;
        if (_animating)
        {
            ScrollRect.StopMovement();
            _animTime += Node.World.Time.UnscaledDeltaTime;
            if (_animTime >= _animDuration) FinishAnimation();
            else
            {
                float t = Easing.Evaluate(Ease.OutCubic, _animTime / _animDuration);
                ScrollOffset = _animFrom + (_animTo - _animFrom) * t;
            }
        }
        var vp = ScrollRect.Viewport.Size;
        if (vp != _lastViewport)
        {
            _lastViewport = vp;
            UpdateContentSize();
            Refresh();
        }
    }

    private void UpdateContentSize()
    {
        var content = ScrollRect.Content;
        if (content == null) return;
        EnsureCellSize();
        if (IsHorizontal)
        {
            SetIfChanged(content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), new Vector2(ContentLength, 0));
        }
        else
        {
            SetIfChanged(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, ContentLength));
        }
        PlaceAll();
    }

    private static void SetIfChanged(Node n, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size)
    {
        if (n.AnchorMin != amin) n.AnchorMin = amin;
        if (n.AnchorMax != amax) n.AnchorMax = amax;
        if (n.Pivot != pivot) n.Pivot = pivot;
        if (n.SizeDelta != size) n.SizeDelta = size;
    }

    private void ClampOffset()
    {
        float o = ScrollOffset;
        float c = Math.Clamp(o, 0, MaxOffset);
        if (c != o) ScrollOffset = c;
    }

    private void EnsureCellSize()
    {
        if (CellSize.X > 0 && CellSize.Y > 0) return;
        if (CellTemplate == null) return;
        // take the size from a first cell, which then joins the pool
        var h = NewCell();
        if (h == null) return;
        var s = h.Root.LocalScale;
        CellSize = h.Root.Size * new Vector2(s.X, s.Y);
        Park(h);
    }

    /// <summary>Brings the cells in line with the scroll position: parks the cells that left the view, binds the ones that entered.</summary>
    public void Refresh()
    {
        // one wheel notch moves the list by one line of cells
        if (Stride > 0 && _scroll != null) _scroll.ScrollSensitivity = Stride;
        if (!_initialized || ScrollRect.Content == null) return;
        EnsureCellSize();
        int first = 0, last = -1;
        if (_itemCount > 0 && ConstraintCount > 0 && Stride > 0)
        {
            float offset = ScrollOffset;
            int firstLine = (int)MathF.Floor((offset - PadStart) / Stride) - ExtraLines;
            int lastLine = (int)MathF.Floor((offset + ViewportLength - PadStart) / Stride) + ExtraLines;
            firstLine = Math.Max(0, firstLine);
            lastLine = Math.Min(Lines - 1, lastLine);
            first = firstLine * ConstraintCount;
            last = Math.Min(_itemCount - 1, (lastLine + 1) * ConstraintCount - 1);
        }
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var h = _visible[i];
            if (h.ItemIndex < first || h.ItemIndex > last) { _visible.RemoveAt(i); Park(h); }
        }
        for (int item = first; item <= last; item++)
        {
            if (IndexOfVisible(item) >= 0) continue;
            var h = _pool.Count > 0 ? Unpark() : NewCell();
            if (h == null) break;
            h.ItemIndex = item;
            int at = 0;
            while (at < _visible.Count && _visible[at].ItemIndex < item) at++;
            _visible.Insert(at, h);
            Place(h);
            try { UpdateCellViewsHolder(h); }
            catch (Exception e) { Log.Exception(e, "binding a grid cell"); }
        }
        float n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            _lastNormalized = n;
            OnScrollPositionChanged.Invoke(n);
        }
    }

    private int IndexOfVisible(int item)
    {
        for (int i = 0; i < _visible.Count; i++) if (_visible[i].ItemIndex == item) return i;
        return -1;
    }

    private CellViewsHolder? NewCell()
    {
        if (CellTemplate == null || ScrollRect.Content == null) return null;
        var node = Node.World.Instantiate(CellTemplate, ScrollRect.Content);
        var h = CreateViewsHolder();
        h.Root = node;
        return h;
    }

    private CellViewsHolder Unpark()
    {
        var h = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        h.Root.SetActive(true);
        return h;
    }

    private void Park(CellViewsHolder h)
    {
        h.ItemIndex = -1;
        if (!h.Root.IsDestroyed) h.Root.SetActive(false);
        _pool.Add(h);
    }

    private void PlaceAll()
    {
        foreach (var h in _visible) Place(h);
    }

    private void Place(CellViewsHolder h)
    {
        var n = h.Root;
        var content = ScrollRect.Content!;
        int line = h.ItemIndex / ConstraintCount;
        int slot = h.ItemIndex % ConstraintCount;
        var cell = Cell;
        var scale = new Vector2(n.LocalScale.X, n.LocalScale.Y);
        var up = new Vector2(0, 1);
        if (n.AnchorMin != up) n.AnchorMin = up;
        if (n.AnchorMax != up) n.AnchorMax = up;
        var unscaled = new Vector2(scale.X == 0 ? cell.X : cell.X / scale.X, scale.Y == 0 ? cell.Y : cell.Y / scale.Y);
        if (n.SizeDelta != unscaled) n.SizeDelta = unscaled;
        // top-left corner of the cell, from the content's top-left corner (y downwards)
        float x, y;
        int cross = 1 - Axis;
        float crossSize = content.Size[cross] - (IsHorizontal ? Padding.Vertical : Padding.Horizontal);
        float block = ConstraintCount * cell[cross] + (ConstraintCount - 1) * Spacing[cross];
        float crossStart = (IsHorizontal ? Padding.Top : Padding.Left) + MathF.Max(0, crossSize - block) * CrossAxisAlignment;
        float crossPos = crossStart + slot * (cell[cross] + Spacing[cross]);
        float mainPos = PadStart + line * Stride;
        if (IsHorizontal) { x = mainPos; y = crossPos; }
        else { x = crossPos; y = mainPos; }
        var pos = new Vector2(x + cell.X * n.Pivot.X, -y - cell.Y * (1 - n.Pivot.Y));
        if (n.AnchoredPosition != pos) n.AnchoredPosition = pos;
    }
}

/// <summary>
/// Snaps a <see cref="RecyclingGrid"/> to its items: once a drag has ended and the content moves
/// slower than <see cref="SnapWhenSpeedBelow"/>, the grid scrolls to the item whose point
/// (<see cref="ItemSnapPivot"/>) is nearest to the viewport's point (<see cref="ViewportSnapPivot"/>).
/// With pages as large as the viewport this settles on whole pages.
/// </summary>
public sealed class PageSnapper : Component, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    private RecyclingGrid? _grid;
    private bool _pending;

    public RecyclingGrid Grid { get => _grid ??= Node.GetComponent<RecyclingGrid>() ?? throw new InvalidOperationException("a page snapper needs a recycling grid on its node"); set => _grid = value; }

    /// <summary>Canvas units per second below which the snap starts.</summary>
    public float SnapWhenSpeedBelow { get; set; } = 300;

    /// <summary>Seconds of the snapping scroll.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    public float ViewportSnapPivot { get; set; } = 0.5f;
    public float ItemSnapPivot { get; set; } = 0.5f;

    /// <summary>True while a release waits to snap.</summary>
    public bool IsWaitingToSnap => _pending;

    public void OnBeginDrag(PointerEventData e)
    {
        _pending = false;
        Grid.StopAnimation();
    }

    public void OnEndDrag(PointerEventData e) => _pending = true;

    public void OnScroll(PointerEventData e) => _pending = true;

    protected internal override void LateUpdate()
    {
        if (!_pending) return;
        var grid = Grid;
        var sr = grid.ScrollRect;
        if (sr.IsDragging) return;
        float speed = MathF.Abs(sr.Velocity[grid.IsHorizontal ? 0 : 1]);
        if (speed >= SnapWhenSpeedBelow) return;
        _pending = false;
        int target = NearestItem();
        if (target >= 0) grid.SmoothScrollTo(target, SnapDuration, ViewportSnapPivot, ItemSnapPivot);
    }

    /// <summary>The first item of the line nearest to the snap point.</summary>
    public int NearestItem()
    {
        var grid = Grid;
        if (grid.ItemCount == 0) return -1;
        int best = -1;
        float bestDistance = float.MaxValue;
        int lineCount = (grid.ItemCount + grid.ConstraintCount - 1) / grid.ConstraintCount;
        float offset = grid.ScrollOffset;
        for (int line = 0; line < lineCount; line++)
        {
            int item = line * grid.ConstraintCount;
            float d = MathF.Abs(grid.OffsetOfItem(item, ViewportSnapPivot, ItemSnapPivot) - offset);
            if (d < bestDistance) { bestDistance = d; best = item; }
        }
        return best;
    }
}
