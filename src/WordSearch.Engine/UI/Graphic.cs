using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Base of everything a canvas draws (images, raw images, text). A graphic has a colour, an
/// optional grey look, a tint that selectables use for their transitions, and takes part in
/// raycasts when <see cref="RaycastTarget"/> is set. Property changes mark the canvas for a
/// redraw; nothing is recomputed while nothing changes.
/// </summary>
public abstract class Graphic : Component, IHasAlpha, IHasColor
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private bool _raycastTarget = true;
    private bool _grey;
    private UiSystem? _ui;

    /// <summary>The system that draws this graphic (installed on first use).</summary>
    internal UiSystem Ui => _ui ??= UiSystem.Install(Node.World);

    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>A colour multiplied onto <see cref="Color"/> (button transitions use it).</summary>
    public Color Tint
    {
        get => _tint;
        set { if (_tint == value) return; _tint = value; SetVerticesDirty(); }
    }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; SetVerticesDirty(); }
    }

    /// <summary>Draw in shades of grey (the grey material).</summary>
    public bool Grey
    {
        get => _grey;
        set { if (_grey == value) return; _grey = value; SetVerticesDirty(); }
    }

    /// <summary>The nearest canvas at or above this graphic's node, or null when it is on none.</summary>
    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    internal int DrawnStamp = -1;

    /// <summary>True when the last drawn frame drew this graphic (active, on a canvas, not culled or transparent).</summary>
    public bool WasDrawn => DrawnStamp == Ui.RebuildCount;

    /// <summary>Whether the graphic never draws outside its rectangle, so a mask may skip it when the rectangle is outside.</summary>
    internal virtual bool CanCullByRect => true;

    /// <summary>The screen bounds of the graphic's rectangle as of the last drawn frame.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Asks for a redraw of the canvases (geometry or colour changed).</summary>
    public void SetVerticesDirty()
    {
        if (Node != null) Ui.MarkVisualDirty();
    }

    /// <summary>Asks for a new layout pass (a preferred size changed) and a redraw.</summary>
    public void SetLayoutDirty()
    {
        if (Node != null) Ui.MarkLayoutDirty();
    }

    protected internal override void OnEnable() => SetLayoutDirty();
    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>The colour to draw with: colour times tint (the painter adds the group alpha).</summary>
    protected Color DrawColor => _tint == Color.White ? _color : _color * _tint;

    /// <summary>Emits the graphic's triangles and text runs through the painter.</summary>
    protected internal abstract void OnPopulate(UiPainter painter);

    /// <summary>Whether a point in local coordinates (inside the rectangle) hits; true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;
}

/// <summary>
/// Turns a graphic's local geometry into draw-list entries: holds the node's local rectangle, its
/// matrix to screen pixels and the alpha inherited from canvas groups while a graphic populates.
/// </summary>
public sealed class UiPainter
{
    internal UiPainter(DrawList list) => DrawList = list;

    public DrawList DrawList { get; }

    /// <summary>Local space (origin at the pivot, y up) to screen pixels.</summary>
    public Matrix3x2 Matrix { get; internal set; }

    /// <summary>The node's rectangle in its local space.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The product of the alphas of the canvas groups above.</summary>
    public float GroupAlpha { get; internal set; } = 1;

    public bool Grey { get; internal set; }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>The colour with the group alpha applied.</summary>
    public Color Final(Color c) => GroupAlpha >= 1 ? c : new Color(c.R, c.G, c.B, c.A * GroupAlpha);

    /// <summary>A local rectangle as a textured quad; uvMin is the top-left texture corner, uvMax the bottom-right.</summary>
    public void AddQuad(Texture2D? texture, Rect local, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var c = Final(color);
        DrawList.AddQuad(texture,
            ToScreen(new Vector2(local.XMin, local.YMin)), ToScreen(new Vector2(local.XMin, local.YMax)),
            ToScreen(new Vector2(local.XMax, local.YMax)), ToScreen(new Vector2(local.XMax, local.YMin)),
            uvMin, uvMax, c, Grey);
    }

    /// <summary>A triangle fan around <paramref name="center"/> through <paramref name="rim"/> (local points with their uvs).</summary>
    public void AddFan(Texture2D? texture, Vector2 center, Vector2 centerUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUv, Color color)
    {
        if (rim.Length < 2) return;
        var c = Final(color);
        var v = DrawList.AddTriangles(texture, (rim.Length - 1) * 3, Grey);
        var sc = ToScreen(center);
        for (int i = 0; i < rim.Length - 1; i++)
        {
            v[i * 3] = new DrawVertex(sc, centerUv, c);
            v[i * 3 + 1] = new DrawVertex(ToScreen(rim[i]), rimUv[i], c);
            v[i * 3 + 2] = new DrawVertex(ToScreen(rim[i + 1]), rimUv[i + 1], c);
        }
    }

    /// <summary>One line of text whose top-left corner is at <paramref name="localTopLeft"/>.</summary>
    public void AddText(Font font, float size, string text, Vector2 localTopLeft, Color color)
    {
        // text space: x right, y down from the line's top-left corner
        var t = new Matrix3x2(1, 0, 0, -1, localTopLeft.X, localTopLeft.Y) * Matrix;
        DrawList.AddText(font, size, text, t, Final(color));
    }
}
