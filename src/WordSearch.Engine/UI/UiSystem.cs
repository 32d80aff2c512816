/*
 * Drives one frame of the UI from canvases and layout controllers that register themselves here.
 * Refresh first lets RunLayout size root canvases and run the controllers, then lets Rebuild sort
 * the sorting roots and walk each node tree, handing graphics to the shared painter. The same walk
 * records raycast entries, so hit tests answer from the last rebuild and not from the live tree.
 * Dirty flags and the world's layout version decide which of the two stages runs. Layout must come
 * before drawing, because frames are computed from the anchors, sizes and scales that layout
 * writes.
 */
using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// The frame system of the canvases (after LateUpdate): it runs the layout pass (root canvas
/// sizing, layout groups, size fitters) when any layout changed, then fills <see cref="DrawList"/>
/// with every active canvas in sorting order, and keeps the list of raycast targets the
/// <see cref="EventSystem"/> hits. A frame in which nothing changed does neither.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sortingRoots = new();
    private readonly List<ILayoutController> _controllers = new();
    /// <summary>
    /// Sorted snapshot of the controllers, refilled on each pass, so that registering or removing a
    /// controller while the pass runs does not disturb its loops.
    /// </summary>
    private readonly List<(ILayoutController Controller, int Key)> _ordered = new();
    private readonly List<RaycastEntry> _raycastables = new();
    /// <summary>
    /// Scratch ancestor chains, reused to avoid allocating. CompareHierarchy overwrites both and
    /// DrawSortingRoot overwrites the first, so neither may be relied on across a call to those
    /// methods.
    /// </summary>
    private readonly List<Node> _chainA = new(), _chainB = new();
    private readonly UiPainter _painter;
    /// <summary>
    /// Both flags start true, so the first Refresh lays out and draws even if nothing has been
    /// marked.
    /// </summary>
    private bool _layoutDirty = true;
    private bool _visualDirty = true;
    /// <summary>
    /// The world's layout version as seen at the end of the last pass and of the last rebuild. A
    /// difference reveals a change that nobody reported through the Mark methods.
    /// </summary>
    private int _layoutVersionAfterPass = -1;
    private int _drawnLayoutVersion = -1;
    private bool _refreshing;

    private UiSystem(World world)
    {
        World = world;
        DrawList = new DrawList();
        _painter = new UiPainter(DrawList);
        Events = new EventSystem(this);
    }

    /// <summary>Installs the UI systems (this one and the event system) in a world, once; returns the system.</summary>
    public static UiSystem Install(World world)
    {
        // Looking for an installed system first makes repeated calls harmless: they return the
        // same instance and do not register the event system again.
        var s = world.GetSystem<UiSystem>();
        if (s != null) return s;
        s = new UiSystem(world);
        world.AddSystem(s);
        world.AddSystem(s.Events);
        KeyboardFocus.Install(world);
        return s;
    }

    public World World { get; }
    public FramePhase Phase => FramePhase.PostLateUpdate;
    public int Order => 0;

    /// <summary>What the canvases draw; rebuilt only when something changed (see <see cref="DrawList.Version"/>).</summary>
    public DrawList DrawList { get; }

    public EventSystem Events { get; }

    /// <summary>How many layout passes and draw-list rebuilds have run (for diagnostics).</summary>
    public int LayoutPassCount { get; private set; }
    public int RebuildCount { get; private set; }

    internal int LayoutPass { get; private set; }
    internal bool InLayoutPass { get; private set; }

    public void Run(World world) => Refresh();

    /// <summary>Runs the layout pass and rebuilds the draw list now when anything changed.</summary>
    public void Refresh()
    {
        // A call made from inside a layout or draw callback returns at once, since a nested run
        // would clear the lists that the outer one is still filling.
        if (_refreshing) return;
        _refreshing = true;
        try
        {
            // The layout pass may itself raise the layout version, so the drawing test has to come
            // after it to see the new value.
            if (_layoutDirty || World.LayoutVersion != _layoutVersionAfterPass) RunLayout();
            if (_visualDirty || World.LayoutVersion != _drawnLayoutVersion) Rebuild();
        }
        finally { _refreshing = false; }
    }

    /// <summary>Lays everything out at once (so positions are valid before the frame ends).</summary>
    public void ForceLayout() => RunLayout();

    public void MarkVisualDirty() => _visualDirty = true;

    public void MarkLayoutDirty()
    {
        // New layout moves or resizes what is drawn, so a layout change also requests a rebuild.
        _layoutDirty = true;
        _visualDirty = true;
    }

    internal void AddCanvas(Canvas c)
    {
        // The check keeps a canvas that registers twice from being drawn twice.
        if (!_canvases.Contains(c)) _canvases.Add(c);
        MarkLayoutDirty();
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        MarkLayoutDirty();
    }

    internal void AddController(ILayoutController c)
    {
        if (!_controllers.Contains(c)) _controllers.Add(c);
        MarkLayoutDirty();
    }

    internal void RemoveController(ILayoutController c)
    {
        _controllers.Remove(c);
        MarkLayoutDirty();
    }

    // ---------------- layout ----------------

    private void RunLayout()
    {
        InLayoutPass = true;
        LayoutPass++;
        LayoutPassCount++;
        try
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                // Only canvases without a parent canvas are fitted to the screen. This happens
                // before the controllers run, so they work from the final root size.
                var c = _canvases[i];
                if (c.IsActiveAndEnabled && c.ParentCanvas == null) FitRootCanvas(c);
            }
            SortControllers();
            // Widths first (top-down), then heights, so a height may depend on a width just set.
            for (int i = 0; i < _ordered.Count; i++) Guard(_ordered[i].Controller, horizontal: true);
            for (int i = 0; i < _ordered.Count; i++) Guard(_ordered[i].Controller, horizontal: false);
        }
        finally
        {
            InLayoutPass = false;
            _layoutDirty = false;
            // Taking the version after the controllers have run counts their own writes as
            // settled. Otherwise each pass would trigger another one on the next frame. Being in
            // the finally block, this also happens when the pass throws.
            _layoutVersionAfterPass = World.LayoutVersion;
        }
    }

    private static void Guard(ILayoutController c, bool horizontal)
    {
        // Exceptions are caught per call, so one failing controller is logged and the rest still
        // get their turn.
        try
        {
            if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        catch (Exception e) { Log.Exception(e, "layout"); }
    }

    private void SortControllers()
    {
        // parents before children; on one node the size fitter before the group that lays out its children
        _ordered.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            // Doubling the depth leaves room for two ranks per level: at depth 1 a size fitter
            // gets 2 and another controller 3, while at depth 2 they get 4 and 5. A controller
            // that is not a component has no depth and gets 0.
            int key = c is Component comp ? Depth(comp.Node) * 2 + (c is ContentSizeFitter ? 0 : 1) : 0;
            _ordered.Add((c, key));
        }
        for (int i = 1; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            int j = i - 1;
            // The strict comparison moves only larger keys, so controllers with equal keys keep
            // their registration order.
            while (j >= 0 && _ordered[j].Key > c.Key) { _ordered[j + 1] = _ordered[j]; j--; }
            _ordered[j + 1] = c;
        }
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void FitRootCanvas(Canvas canvas)
    {
        var screen = World.RootSize;
        var scaler = canvas.Node.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(screen) : 1f;
        // The scale is a divisor below, so zero, negative or NaN results fall back to 1.
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        canvas.ScaleFactor = scale;
        var n = canvas.Node;
        // The canvas is sized in its own units and scaled back up: a 1000 x 500 screen at scale 2
        // gives a 500 x 250 canvas. Each property below is written only when it differs, which
        // leaves a settled canvas untouched.
        var size = screen / scale;
        var half = new Vector2(0.5f, 0.5f);
        if (n.AnchorMin != half) n.AnchorMin = half;
        if (n.AnchorMax != half) n.AnchorMax = half;
        if (n.Pivot != half) n.Pivot = half;
        if (n.SizeDelta != size) n.SizeDelta = size;
        if (n.LocalEulerAngles != Vector3.Zero) n.LocalEulerAngles = Vector3.Zero;
        if (n.Parent == null)
        {
            var s = new Vector3(scale, scale, 1);
            if (n.LocalScale != s) n.LocalScale = s;
            if (n.AnchoredPosition != Vector2.Zero) n.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            // under a plain node: undo the parents' scale and sit at the screen centre
            var ps = n.Parent.LossyScale;
            // Dividing by the parent's scale makes the product equal the wanted scale: under a
            // parent of 4, a scale of 2 becomes 0.5. A zero parent scale is replaced by 1 to avoid
            // dividing by zero.
            var s = new Vector3(scale / (ps.X == 0 ? 1 : ps.X), scale / (ps.Y == 0 ? 1 : ps.Y), 1);
            if (n.LocalScale != s) n.LocalScale = s;
            var centre = new Vector3(screen * 0.5f, 0);
            // The tolerance is a squared distance, so offsets up to 0.001 count as rounding and do
            // not cause a write.
            if (Vector3.DistanceSquared(n.Position, centre) > 1e-6f) n.Position = centre;
        }
    }

    // ---------------- drawing ----------------

    /// <summary>Where a node is: its matrix to screen pixels and its rectangle in its own space.</summary>
    internal struct Frame
    {
        public Matrix4x4 World;
        public Rect Rect;
    }

    /// <summary>
    /// Starting frame of every walk: local space equals screen pixels, with the origin at a corner
    /// of the screen.
    /// </summary>
    internal static Frame RootFrame(Vector2 screen) => new() { World = Matrix4x4.Identity, Rect = new Rect(0, 0, screen.X, screen.Y) };

    internal static Frame ChildFrame(Node n, in Frame parent)
    {
        var pr = parent.Rect;
        var amin = n.AnchorMin;
        var amax = n.AnchorMax;
        var pivot = n.Pivot;
        // The anchors span a share of the parent, and SizeDelta is added to it. With both anchors
        // at 0.5 the share is zero and the size is SizeDelta alone; with anchors 0 and 1 in a
        // parent 1000 wide, a SizeDelta of -20 gives 980.
        var size = new Vector2(pr.Width * (amax.X - amin.X), pr.Height * (amax.Y - amin.Y)) + n.SizeDelta;
        // The node's own origin is its pivot, so a 200 x 100 node with a centred pivot has the
        // rectangle (-100, -50, 200, 100).
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        // The pivot picks the reference point between the two anchors, and AnchoredPosition is the
        // offset from there to the pivot.
        var a = Vector2.Lerp(amin, amax, pivot);
        var pos = new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y) + n.AnchoredPosition;
        var s = n.LocalScale;
        var e = n.LocalEulerAngles;
        Matrix4x4 m;
        if (e == Vector3.Zero)
        {
            // Without rotation the matrix is just scale and translation, so it is written out
            // directly and the trigonometry is skipped.
            m = new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, pos.X, pos.Y, n.LocalZ, 1);
        }
        else
        {
            m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(e.Y * Mathf.Deg2Rad, e.X * Mathf.Deg2Rad, e.Z * Mathf.Deg2Rad);
            m.M41 = pos.X; m.M42 = pos.Y; m.M43 = n.LocalZ;
        }
        // System.Numerics transforms row vectors, so the local matrix stands on the left and is
        // applied before the parent's.
        return new Frame { World = m * parent.World, Rect = rect };
    }

    /// <summary>
    /// Drops the depth terms and keeps the x and y parts, with the translation taken from the
    /// fourth row.
    /// </summary>
    internal static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>
    /// Encloses all four transformed corners, because rotation can make any of them the extreme
    /// one. The box may be larger than the node: a 100 x 100 square turned by 45 degrees gives
    /// about 141 x 141.
    /// </summary>
    internal static Rect Bounds(in Frame f)
    {
        var m = Flat(f.World);
        var r = f.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The inherited state a subtree is drawn with.</summary>
    private struct DrawState
    {
        public float Alpha;
        public bool Blocks;
        public bool Raycasting;
        public bool HasClip;
        public Rect Clip;
    }

    /// <summary>
    /// What a hit test needs, copied at drawing time. Inverse takes a screen point into the
    /// graphic's own space, where Rect applies, while Clip stays in screen pixels.
    /// </summary>
    internal struct RaycastEntry
    {
        public Graphic Graphic;
        public Matrix3x2 Inverse;
        public Rect Rect;
        public bool HasClip;
        public Rect Clip;
    }

    private void Rebuild()
    {
        DrawList.Clear();
        // Entries are added again in drawing order during the walk, so a later entry lies on top
        // of an earlier one.
        _raycastables.Clear();
        RebuildCount++;
        _sortingRoots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingRoot) _sortingRoots.Add(c);
        }
        // stable insertion sort: layer, order, then hierarchy order
        for (int i = 1; i < _sortingRoots.Count; i++)
        {
            var c = _sortingRoots[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_sortingRoots[j], c) > 0) { _sortingRoots[j + 1] = _sortingRoots[j]; j--; }
            _sortingRoots[j + 1] = c;
        }
        for (int i = 0; i < _sortingRoots.Count; i++) DrawSortingRoot(_sortingRoots[i]);
        _visualDirty = false;
        _drawnLayoutVersion = World.LayoutVersion;
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.EffectiveLayer != b.EffectiveLayer) return a.EffectiveLayer.CompareTo(b.EffectiveLayer);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return CompareHierarchy(a.Node, b.Node);
    }

    /// <summary>Depth-first order of two nodes: an ancestor comes before its descendants.</summary>
    internal int CompareHierarchy(Node a, Node b)
    {
        if (a == b) return 0;
        Chain(a, _chainA);
        Chain(b, _chainB);
        int n = Math.Min(_chainA.Count, _chainB.Count);
        // The chains run from the root down, so the first differing pair are siblings, or two root
        // nodes, and their list positions decide.
        for (int i = 0; i < n; i++)
        {
            var x = _chainA[i];
            var y = _chainB[i];
            if (x == y) continue;
            var siblings = x.Parent?.ChildList ?? World.RootList;
            return siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
        }
        // No difference was found, so one node is an ancestor of the other, and the shorter chain
        // belongs to the ancestor.
        return _chainA.Count.CompareTo(_chainB.Count);
    }

    private static void Chain(Node n, List<Node> into)
    {
        into.Clear();
        for (var p = n; p != null; p = p.Parent) into.Add(p);
        into.Reverse();
    }

    private void DrawSortingRoot(Canvas canvas)
    {
        // The state above the canvas's node: matrices, groups and masks of its ancestors.
        Chain(canvas.Node, _chainA);
        var frame = RootFrame(World.RootSize);
        var st = new DrawState { Alpha = 1, Blocks = true, Raycasting = true };
        // Stops before the canvas's own node, because Walk computes that node's frame and applies
        // its components itself. Including it here would apply its group alpha twice.
        for (int i = 0; i < _chainA.Count - 1; i++)
        {
            var n = _chainA[i];
            frame = ChildFrame(n, frame);
            Apply(n, ref st, frame, out _);
        }
        if (st.HasClip && st.Clip.Width <= 0) return;
        Walk(canvas.Node, frame, st, canvas);
    }

    /// <summary>Applies a node's canvas group, raycaster and mask to the inherited state; true when a clip was pushed.</summary>
    private static void Apply(Node n, ref DrawState st, in Frame f, out RectMask? mask)
    {
        // Only updates the state and reports an active mask through the out parameter; pushing the
        // clip is left to Walk.
        mask = null;
        var list = n.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    // Alpha multiplies down the tree, so 0.5 inside 0.5 draws at 0.25. A group
                    // that ignores its parents starts afresh and draws at 0.5.
                    if (g.IgnoreParentGroups) { st.Alpha = g.Alpha; st.Blocks = g.BlocksRaycasts; }
                    else { st.Alpha *= g.Alpha; st.Blocks &= g.BlocksRaycasts; }
                    break;
                case GraphicRaycaster r:
                    // Replaces the inherited value: a disabled raycaster turns hits off for its
                    // subtree, and an enabled one further down turns them on again.
                    st.Raycasting = r.IsActiveAndEnabled;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    var b = Bounds(f);
                    // Nested masks can only narrow the visible area, since each is intersected
                    // with the clip above it.
                    st.Clip = st.HasClip ? st.Clip.Intersect(b) : b;
                    st.HasClip = true;
                    m.ScreenRect = st.Clip;
                    mask = m;
                    break;
            }
        }
    }

    /// <summary>
    /// The state is passed by value, so what a node changes reaches its descendants but not its
    /// siblings.
    /// </summary>
    private void Walk(Node node, in Frame parent, DrawState st, Canvas root)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var list = node.ComponentList;
        if (node != root.Node)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.OverrideSorting && c.IsActiveAndEnabled) return; // drawn in its own slot
        }
        var frame = ChildFrame(node, parent);
        Apply(node, ref st, frame, out var mask);
        if (mask != null)
        {
            // Returning before PushClip keeps pushes and pops paired.
            if (st.Clip.Width <= 0 || st.Clip.Height <= 0) return; // nothing below can be seen or hit
            DrawList.PushClip(st.Clip);
        }
        bool boundsKnown = false;
        Rect bounds = default;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (!boundsKnown) { bounds = Bounds(frame); boundsKnown = true; }
            Emit(g, frame, bounds, st);
        }
        var children = node.ChildList;
        // Children come after the node's own graphics and therefore cover them, with later
        // siblings over earlier ones. The clip is popped only after the whole subtree.
        for (int i = 0; i < children.Count; i++) Walk(children[i], frame, st, root);
        if (mask != null) DrawList.PopClip();
    }

    private void Emit(Graphic g, in Frame frame, Rect bounds, in DrawState st)
    {
        g.ScreenRect = bounds;
        // Graphics that may draw outside their rectangle, such as a label with overflow, are
        // populated even when that rectangle misses the clip.
        bool inClip = !st.HasClip || bounds.Overlaps(st.Clip) || (!g.CanCullByRect);
        float alpha = st.Alpha * g.Color.A * g.Tint.A;
        if (inClip && alpha > 0)
        {
            var m = Flat(frame.World);
            _painter.Matrix = m;
            _painter.Rect = frame.Rect;
            _painter.GroupAlpha = st.Alpha;
            _painter.Grey = g.Grey;
            // A graphic that throws is logged, and the walk goes on, so the clips pushed above it
            // are still popped.
            try { g.OnPopulate(_painter); }
            catch (Exception e) { Log.Exception(e, $"drawing {g}"); }
            g.DrawnStamp = RebuildCount;
        }
        // This test does not look at alpha, so a fully transparent graphic can still receive hits.
        if (g.RaycastTarget && st.Blocks && st.Raycasting && (!st.HasClip || bounds.Overlaps(st.Clip)))
        {
            // A matrix that cannot be inverted, as with a zero scale, has no area to hit and gets
            // no entry.
            if (Matrix3x2.Invert(Flat(frame.World), out var inv))
                _raycastables.Add(new RaycastEntry { Graphic = g, Inverse = inv, Rect = frame.Rect, HasClip = st.HasClip, Clip = st.Clip });
        }
    }

    // ---------------- raycasts ----------------

    /// <summary>The topmost raycast target under a screen point, as of the last drawn frame.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Runs backwards because the last entry was drawn on top.
        for (int i = _raycastables.Count - 1; i >= 0; i--)
            if (Hits(_raycastables[i], screen)) return _raycastables[i].Graphic;
        return null;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int i = _raycastables.Count - 1; i >= 0; i--)
            if (Hits(_raycastables[i], screen)) results.Add(_raycastables[i].Graphic);
    }

    private static bool Hits(in RaycastEntry e, Vector2 screen)
    {
        if (e.HasClip && !e.Clip.Contains(screen)) return false;
        var local = Vector2.Transform(screen, e.Inverse);
        // The rectangle test is made in local space, so rotated and scaled graphics are hit by
        // their true shape and not by their screen bounds. The graphic itself has the last word.
        return e.Rect.Contains(local) && e.Graphic.IsRaycastLocationValid(local);
    }
}
