using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// A drawing surface. A root canvas (one with no canvas above it) covers the screen: its node is
/// sized to the screen divided by <see cref="ScaleFactor"/> and scaled by it, so one canvas unit is
/// <see cref="ScaleFactor"/> pixels. Root canvases draw in the order of <see cref="SortingLayer"/>,
/// then <see cref="SortingOrder"/>, then hierarchy order; a nested canvas draws with its parent
/// unless it sets <see cref="OverrideSorting"/>, in which case it takes its own place in that order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private int _sortingLayer;
    private bool _overrideSorting;
    private UiSystem? _ui;

    internal UiSystem Ui => _ui ??= UiSystem.Install(Node.World);

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; Dirty(); }
    }

    /// <summary>A coarser order than <see cref="SortingOrder"/>: higher layers draw above lower ones.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set { if (_sortingLayer == value) return; _sortingLayer = value; Dirty(); }
    }

    /// <summary>For a nested canvas: draw in its own sorting order rather than with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; Dirty(); }
    }

    private void Dirty()
    {
        if (Node != null) Ui.MarkVisualDirty();
    }

    /// <summary>Pixels per canvas unit (set by a <see cref="CanvasScaler"/>; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1;

    /// <summary>The nearest active canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                var list = n.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The topmost canvas of this canvas's hierarchy.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws in its own slot of the sorting order.</summary>
    internal bool IsSortingRoot => _overrideSorting || ParentCanvas == null;

    /// <summary>The order in which canvases are sorted: layer, then order.</summary>
    internal int EffectiveLayer => _sortingLayer;

    protected internal override void OnEnable() => Ui.AddCanvas(this);
    protected internal override void OnDisable() => Ui.RemoveCanvas(this);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's size, scaled to the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) on a logarithmic scale.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is never smaller than the reference resolution (it grows along one axis).</summary>
    Expand,
    /// <summary>The canvas is never larger than the reference resolution (it shrinks along one axis).</summary>
    Shrink,
}

/// <summary>
/// Sizes a root canvas from a reference (design) resolution: the canvas is laid out in design units
/// and scaled to the screen. Portrait 1080 x 1920 by default.
/// </summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080, 1920);
    private ScreenMatchMode _match = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1;

    public CanvasScaleMode UiScaleMode { get => _mode; set { _mode = value; Changed(); } }
    public Vector2 ReferenceResolution { get => _reference; set { _reference = value; Changed(); } }
    public ScreenMatchMode ScreenMatchMode { get => _match; set { _match = value; Changed(); } }

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Mathf.Clamp01(value); Changed(); } }

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = MathF.Max(0.01f, value); Changed(); } }

    private void Changed()
    {
        if (Node != null) UiSystem.Install(Node.World).MarkLayoutDirty();
    }

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (screen.X <= 0 || screen.Y <= 0 || _reference.X <= 0 || _reference.Y <= 0) return 1;
        float sx = screen.X / _reference.X, sy = screen.Y / _reference.Y;
        switch (_match)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float lw = MathF.Log2(sx), lh = MathF.Log2(sy);
                return MathF.Pow(2, lw + (lh - lw) * _matchWidthOrHeight);
        }
    }

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies the alpha of every graphic below (and of nested
/// groups), <see cref="Interactable"/> false disables the selectables below, and
/// <see cref="BlocksRaycasts"/> false lets pointer events pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    private float _alpha = 1;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set { value = Mathf.Clamp01(value); if (_alpha == value) return; _alpha = value; Dirty(); }
    }

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Dirty(); }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; Dirty(); }
    }

    /// <summary>Ignore the groups above: this group's values start afresh.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; Dirty(); }
    }

    private void Dirty()
    {
        if (Node != null) UiSystem.Install(Node.World).MarkVisualDirty();
    }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    /// <summary>Whether the groups at and above a node allow interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var list = n.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g._interactable) return false;
                    if (g._ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Lets the graphics of its canvas receive pointer events; disable it to make a canvas ignore the pointer.</summary>
public sealed class GraphicRaycaster : Component
{
    protected internal override void OnEnable() => UiSystem.Install(Node.World).MarkVisualDirty();
    protected internal override void OnDisable() => UiSystem.Install(Node.World).MarkVisualDirty();
}

/// <summary>
/// Clips the drawing of its subtree to its rectangle (on screen, the axis-aligned bounds), and
/// pointer events outside it do not reach the clipped graphics.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void OnEnable() => UiSystem.Install(Node.World).MarkVisualDirty();
    protected internal override void OnDisable() => UiSystem.Install(Node.World).MarkVisualDirty();

    /// <summary>The clip rectangle in screen pixels as of the last drawn frame.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The mask's rectangle in the local space of its root canvas (the bounds of its corners).</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Node.GetComponentInParent<Canvas>()?.RootCanvas;
            Span<Vector3> c = stackalloc Vector3[4];
            Node.GetWorldCorners(c);
            if (canvas != null)
                for (int i = 0; i < 4; i++) c[i] = canvas.Node.InverseTransformPoint(c[i]);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }
}
