/*
 * Arranges UI nodes in rows, columns and grids, and sizes nodes to fit their content. Sizes flow
 * up and rectangles flow down: a group asks LayoutUtility for the sizes of its children, which
 * reads their ILayoutElement components and so reaches nested groups, and then the Set methods
 * write anchors, sizes and positions from the group's own rectangle. The width step has to come
 * before the height step, because some heights depend on the final width. Enabled groups and
 * fitters register with the world's UiSystem as controllers, and property changes mark its layout
 * dirty rather than moving anything at once.
 */
using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Sizes a node reports to the layout groups that arrange it: minimum, preferred and flexible
/// width and height (a negative value means "no opinion"). When several components of a node
/// report, the highest <see cref="LayoutPriority"/> wins, and among equals the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>
/// Sets rectangles during the layout pass: first every controller's widths (parents before
/// children), then every controller's heights.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the sizes a node reports to layout groups, or takes it out of their layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that a LayoutGroup reports, so by default a LayoutElement overrides a group
    /// on the same node.
    /// </summary>
    private int _priority = 1;

    /// <summary>Layout groups skip the node.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _priority; set => Set(ref _priority, value); }

    /// <summary>
    /// Marks the layout dirty only when the value really changes, so assigning the same number
    /// again costs no pass. The null check lets properties be set while the component has no node;
    /// OnEnable marks the layout dirty later.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Node != null) UiSystem.Install(Node.World).MarkLayoutDirty();
    }

    /// <summary>
    /// LayoutUtility skips components that are not active and enabled, so switching this one on or
    /// off changes the node's sizes even though no property changed.
    /// </summary>
    protected internal override void OnEnable() => UiSystem.Install(Node.World).MarkLayoutDirty();
    protected internal override void OnDisable() => UiSystem.Install(Node.World).MarkLayoutDirty();
}

/// <summary>Reads the layout sizes of a node (see <see cref="ILayoutElement"/>).</summary>
public static class LayoutUtility
{
    private enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    /// <summary>
    /// Zero is the answer when no active component of the node has an opinion, so callers never see
    /// the negative marker.
    /// </summary>
    public static float GetMinWidth(Node n) => Get(n, Prop.MinW, 0);
    public static float GetMinHeight(Node n) => Get(n, Prop.MinH, 0);
    /// <summary>
    /// The preferred size is never below the minimum: a minimum of 50 with a preferred 30 gives 50,
    /// and a node that reports only a minimum of 50 also prefers 50. The groups rely on this order
    /// when they interpolate between the two.
    /// </summary>
    public static float GetPreferredWidth(Node n) => MathF.Max(GetMinWidth(n), Get(n, Prop.PrefW, 0));
    public static float GetPreferredHeight(Node n) => MathF.Max(GetMinHeight(n), Get(n, Prop.PrefH, 0));
    public static float GetFlexibleWidth(Node n) => Get(n, Prop.FlexW, 0);
    public static float GetFlexibleHeight(Node n) => Get(n, Prop.FlexH, 0);

    /// <summary>
    /// Axis 0 is the width and any other value the height, the same numbering as the X and Y of a
    /// Vector2 index.
    /// </summary>
    public static float GetMinSize(Node n, int axis) => axis == 0 ? GetMinWidth(n) : GetMinHeight(n);
    public static float GetPreferredSize(Node n, int axis) => axis == 0 ? GetPreferredWidth(n) : GetPreferredHeight(n);
    public static float GetFlexibleSize(Node n, int axis) => axis == 0 ? GetFlexibleWidth(n) : GetFlexibleHeight(n);

    /// <summary>True when a layout element of the node asks layout groups to skip it.</summary>
    public static bool IgnoresLayout(Node n)
    {
        var list = n.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutElement e && e.IsActiveAndEnabled && e.IgnoreLayout) return true;
        return false;
    }

    /// <summary>
    /// Finds the winning value in one walk over the components. For example, a group of priority 0
    /// reporting 120 loses to an element of priority 1 reporting 80, although 80 is smaller; if
    /// that element reports -1 instead, the 120 stands.
    /// </summary>
    private static float Get(Node n, Prop p, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        var list = n.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            // Tested before the size is read, because reading a size from a layout group can make
            // it compute the sizes of its whole subtree.
            if (priority < best) continue;
            float v = p switch
            {
                Prop.MinW => e.MinWidth,
                Prop.PrefW => e.PreferredWidth,
                Prop.FlexW => e.FlexibleWidth,
                Prop.MinH => e.MinHeight,
                Prop.PrefH => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Has to come before the priority is recorded: a component without an opinion must not
            // raise the bar and shut out a lower priority that has one.
            if (v < 0) continue;
            if (priority > best) { value = v; best = priority; }
            else if (v > value) value = v;
        }
        return value;
    }
}

/// <summary>Runs layout passes on demand.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the world of <paramref name="node"/> now, so positions are valid at once.</summary>
    public static void ForceRebuildLayoutImmediate(Node node) => UiSystem.Install(node.World).ForceLayout();

    /// <summary>Asks for a layout pass at the end of the frame.</summary>
    public static void MarkLayoutForRebuild(Node node) => UiSystem.Install(node.World).MarkLayoutDirty();
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own node to the minimum or preferred size of its content (text, a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontal, _vertical;

    /// <summary>
    /// Unlike the setters of LayoutElement, this one marks the layout dirty even when the mode
    /// stays the same.
    /// </summary>
    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; Dirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; Dirty(); } }

    private void Dirty()
    {
        if (Node != null) UiSystem.Install(Node.World).MarkLayoutDirty();
    }

    /// <summary>
    /// Registered as a controller only while enabled. Disabling the fitter leaves the node at the
    /// size it was last given.
    /// </summary>
    protected internal override void OnEnable() => UiSystem.Install(Node.World).AddController(this);
    protected internal override void OnDisable() => UiSystem.Install(Node.World).RemoveController(this);

    public void SetLayoutHorizontal() => Fit(0, _horizontal);
    public void SetLayoutVertical() => Fit(1, _vertical);

    /// <summary>
    /// Reads the wanted size through LayoutUtility, so a text or layout group on the same node
    /// supplies it. Differences up to 0.0001 are ignored, so rounding noise does not cause another
    /// write of the size.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        if (MathF.Abs(Node.Size[axis] - size) > 1e-4f) Node.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>
/// Base of the layout groups: arranges the active children of its node (those not ignoring
/// layout) inside its rectangle minus <see cref="Padding"/>, and reports the size its children
/// need. Children are anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Results of the last size calculation, with widths in X and heights in Y. The row, column and
    /// grid groups store them with the padding included.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    /// <summary>
    /// The layout pass in which the widths and the heights were last computed; compared with the
    /// current pass to decide whether the stored totals still hold.
    /// </summary>
    private int _hPass = -1, _vPass = -1;
    private UiSystem? _ui;

    /// <summary>The children being laid out (active, not ignoring layout), in order.</summary>
    protected readonly List<Node> RectChildren = new();

    /// <summary>
    /// Looked up on first use and then kept. It needs Node to be set, which is why Dirty checks
    /// Node before touching it.
    /// </summary>
    internal UiSystem Ui => _ui ??= UiSystem.Install(Node.World);

    public RectOffset Padding { get => _padding; set { _padding = value; Dirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Dirty(); } }

    protected void Dirty()
    {
        if (Node != null) Ui.MarkLayoutDirty();
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Dirty();
    }

    protected internal override void OnEnable() => Ui.AddController(this);
    protected internal override void OnDisable() => Ui.RemoveController(this);

    /// <summary>
    /// Reading a size may trigger the calculation. A parent group that asks for a child's width
    /// therefore makes a nested group compute its own first, down to the leaves, without any
    /// separate ordering of the groups.
    /// </summary>
    public float MinWidth { get { EnsureHorizontal(); return _totalMin.X; } }
    public float PreferredWidth { get { EnsureHorizontal(); return _totalPreferred.X; } }
    public float FlexibleWidth { get { EnsureHorizontal(); return _totalFlexible.X; } }
    public float MinHeight { get { EnsureVertical(); return _totalMin.Y; } }
    public float PreferredHeight { get { EnsureVertical(); return _totalPreferred.Y; } }
    public float FlexibleHeight { get { EnsureVertical(); return _totalFlexible.Y; } }
    public virtual int LayoutPriority => 0;

    // Inputs are computed once per layout pass (children first, on demand); outside a pass, every time.
    private void EnsureHorizontal()
    {
        // Within one pass the totals and the child list are computed only once, so a child that is
        // added or activated after this point is not laid out until the list is collected again.
        if (Ui.InLayoutPass && _hPass == Ui.LayoutPass) return;
        _hPass = Ui.LayoutPass;
        CollectChildren();
        CalculateLayoutInputHorizontal();
    }

    private void EnsureVertical()
    {
        if (Ui.InLayoutPass && _vPass == Ui.LayoutPass) return;
        // The child list is filled only by the horizontal step, so it must have run before heights
        // are computed. If it already ran in this pass, the call returns at once.
        EnsureHorizontal();
        _vPass = Ui.LayoutPass;
        CalculateLayoutInputVertical();
    }

    private void CollectChildren()
    {
        RectChildren.Clear();
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Tests the child's own active flag, not the state of its ancestors.
            if (c.ActiveSelf && !c.IsDestroyed && !LayoutUtility.IgnoresLayout(c)) RectChildren.Add(c);
        }
    }

    protected abstract void CalculateLayoutInputHorizontal();
    protected abstract void CalculateLayoutInputVertical();
    protected abstract void SetChildrenHorizontal();
    protected abstract void SetChildrenVertical();

    /// <summary>
    /// The sizes are ensured here as well, since nobody may have asked for them yet: a group
    /// without a parent group is never queried from above. Parents go first in the pass, so this
    /// node's width is already settled when the children are placed.
    /// </summary>
    public void SetLayoutHorizontal()
    {
        EnsureHorizontal();
        SetChildrenHorizontal();
    }

    public void SetLayoutVertical()
    {
        EnsureVertical();
        SetChildrenVertical();
    }

    /// <summary>Lays out the children now (and the rest of the world's layout with them).</summary>
    public void Rebuild() => Ui.ForceLayout();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>0, 0.5 or 1 along the axis: for x from the left, for y from the top.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.FromTop();

    /// <summary>Where content of the given size starts along the axis (from the left or the top), given the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // The argument excludes padding because it is added here; a total from
        // GetTotalPreferredSize already contains it and must have it subtracted first. With width
        // 300, padding 10 on each side, content 100 and centre alignment, the surplus is 180 and
        // the start is 10 + 90 = 100. Content larger than the space gives a negative surplus, so
        // centred content sticks out evenly on both sides.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = Node.Size[axis];
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at a distance from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos, float size)
    {
        // The anchors must be brought together first: SizeDelta is used as the child's size here,
        // which holds only when both anchors sit at the same point.
        AnchorTopLeft(child);
        var sd = child.SizeDelta;
        if (sd[axis] != size)
        {
            sd[axis] = size;
            child.SizeDelta = sd;
        }
        PlaceAlongAxis(child, axis, pos, size);
    }

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos)
    {
        AnchorTopLeft(child);
        PlaceAlongAxis(child, axis, pos, child.SizeDelta[axis]);
    }

    private static void PlaceAlongAxis(Node child, int axis, float pos, float size)
    {
        var scale = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
        var ap = child.AnchoredPosition;
        // The anchored position refers to the pivot, so the distance from the edge to the pivot is
        // added. Distances from the top are negated because y grows upwards. A child of size 40
        // with a centred pivot and scale 1, placed at 10, gets x = 30 or y = -30.
        float v = axis == 0 ? pos + size * child.Pivot.X * scale : -pos - size * (1f - child.Pivot.Y) * scale;
        // Compared exactly and written only on a difference, so laying out an unchanged child
        // again does not touch its position.
        if (ap[axis] != v)
        {
            ap[axis] = v;
            child.AnchoredPosition = ap;
        }
    }

    private static void AnchorTopLeft(Node child)
    {
        var up = new Vector2(0, 1);
        if (child.AnchorMin != up) child.AnchorMin = up;
        if (child.AnchorMax != up) child.AnchorMax = up;
    }
}

/// <summary>Lays children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true;
    private bool _reverse;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>The group sets its children's widths (from their layout sizes) rather than only placing them.</summary>
    public bool ChildControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool ChildControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    /// <summary>Children share the spare width as if each were at least 1 flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }
    public bool ChildForceExpandHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    /// <summary>Lay the children out from the last to the first.</summary>
    public bool ReverseArrangement { get => _reverse; set => Set(ref _reverse, value); }

    /// <summary>
    /// Computes what the group itself needs along one axis. Along its direction the children add
    /// up: three children of 50 with spacing 10 and padding 20 in total need 20 + 3 × 60 - 10 =
    /// 190. Across it the largest child decides: 50 + 20 = 70.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the group's direction: the height of a row (false, axis
        // 1) or the width of a column (true, axis 0).
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            GetChildSizes(RectChildren[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added spacing after each child, so the one after the last is taken off again.
        // An empty group has added none and needs only its padding.
        if (!alongOther && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children using the totals that CalcAlongAxis stored for the same axis, so those
    /// must be up to date; SetLayoutHorizontal and SetLayoutVertical see to that.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = Node.Size[axis];
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int k = 0; k < count; k++)
            {
                var child = RectChildren[_reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // A flexible child may fill the whole inner space, any other stops at its
                // preferred size. With 200 inside, a minimum of 50 and a preferred 120, the slot
                // is 200 or 120. The minimum wins even when it does not fit, and the child then
                // overflows.
                float max = flexible > 0 ? size : preferred;
                float required = inner < min ? min : inner > max ? max : inner;
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
        }
        else
        {
            float pos = axis == 0 ? Padding.Left : Padding.Top;
            float flexMultiplier = 0;
            // Positive when there is more room than the children prefer. Without flexible children
            // the whole block is moved by the alignment; otherwise the surplus is divided by
            // flexible weight, so 100 spare and weights 1 and 3 give 25 and 75.
            float surplus = size - GetTotalPreferredSize(axis);
            if (surplus > 0)
            {
                if (GetTotalFlexibleSize(axis) == 0)
                    pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
                else
                    flexMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
            // Below the preferred total the children shrink together: with a minimum total of 100,
            // a preferred total of 200 and a size of 150 the factor is 0.5, so each child is
            // halfway between its two sizes. Under the minimum total it stays 0 and the children
            // overflow. The test avoids dividing by zero when both totals are equal.
            float minMaxLerp = 0;
            if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
                minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
            for (int k = 0; k < count; k++)
            {
                var child = RectChildren[_reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexMultiplier;
                if (control) SetChildAlongAxis(child, axis, pos, childSize);
                else SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
                float scale = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                // The next child starts after the scaled size, matching the scale used in placing:
                // size 100 at scale 0.5 advances by 50 plus spacing.
                pos += childSize * scale + _spacing;
            }
        }
    }

    private static void GetChildSizes(Node child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // A child whose size the group does not control counts with its current size as both
        // minimum and preferred, so it can neither shrink nor stretch.
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Also applies to uncontrolled children: their slot grows while their size stays. A weight
        // already above 1 is kept, so such a child still gets a larger share.
        if (expand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The flag gives the direction, false for a row. The calculating and the placing calls must
    /// pass the same value, or the stored totals would be sums where the placing expects maxima.
    /// </summary>
    protected override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0, false);
    protected override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    protected override void SetChildrenHorizontal() => SetChildrenAlongAxis(0, false);
    protected override void SetChildrenVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0, true);
    protected override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    protected override void SetChildrenHorizontal() => SetChildrenAlongAxis(0, true);
    protected override void SetChildrenVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The order of the values matters: SetChildrenVertical takes the right side from the remainder by
/// 2 and the lower side from the quotient.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays children out in cells of one size: rows filled left to right from the top by default.
/// A fixed column (or row) count fixes the shape; otherwise as many columns fit as the width allows.
/// The block of cells is placed in the rectangle by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public GridCorner StartCorner { get => _startCorner; set => Set(ref _startCorner, value); }
    public GridAxis StartAxis { get => _startAxis; set => Set(ref _startAxis, value); }
    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the grid calculations divide by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    protected override void CalculateLayoutInputHorizontal()
    {
        int minColumns, preferredColumns;
        int n = RectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column counts a cell plus spacing, less the spacing after the last: 4 columns of
        // 100 with spacing 10 need 430 plus padding. The flexible size of -1 means no opinion, so
        // the grid asks for no share of spare room.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    protected override void CalculateLayoutInputVertical()
    {
        int minRows;
        int n = RectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // The number of rows depends on the actual width, so the width must have been set
            // before this runs. At width 450 without padding, cells of 100 with spacing 10 fit 4
            // times (460 / 110, rounded down), so 10 children need 3 rows. The added 0.001 keeps
            // an exact fit from losing a column to rounding.
            float width = Node.Size.X;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    protected override void SetChildrenHorizontal()
    {
        // sizes only; positions are set with the heights, when the whole rectangle is known
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var c = RectChildren[i];
            var up = new Vector2(0, 1);
            if (c.AnchorMin != up) c.AnchorMin = up;
            if (c.AnchorMax != up) c.AnchorMax = up;
            if (c.SizeDelta != _cellSize) c.SizeDelta = _cellSize;
        }
    }

    protected override void SetChildrenVertical()
    {
        int n = RectChildren.Count;
        var size = Node.Size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Division rounded up in whole numbers: 10 children in 4 columns make 2 full rows and
            // one more for the remaining 2.
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell that takes no space would mean dividing by zero, so the count becomes
            // practically unlimited and is cut down to the number of children below.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // 1 means filling starts at the right, or for cornerY at the bottom; 0 means the left or
        // the top.
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts the columns and rows really used, so that alignment applies to the visible
            // block: 3 children where 5 columns fit make a block 3 wide, not 5. The lower bound of
            // 1 keeps the range valid for an empty grid.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // The main axis fills first: with 4 cells per row, index 5 lands in column 1 of row 1.
            // With a vertical start axis the two roles swap.
            if (_startAxis == GridAxis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors within the used block rather than the full capacity, so with 4 used columns
            // the first child goes to column 3 and the block keeps its aligned place.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Both coordinates are written in the height step, since a cell's column can depend on
            // the number of rows, which may come from the height.
            SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
