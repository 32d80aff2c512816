using System.Numerics;

namespace WordSearch.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part of the sprite is drawn (see <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>).</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or a plain colour without one) over its node's rectangle: stretched, nine-sliced,
/// or partly filled (horizontal, vertical or a radial sweep). One sprite pixel is one canvas unit.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            // layout sizes follow the sprite's size and borders; a same-sized sprite only redraws
            bool sameSize = _sprite != null && value != null && _sprite.Width == value.Width && _sprite.Height == value.Height && _sprite.Border == value.Border;
            _sprite = value;
            if (sameSize) SetVerticesDirty(); else SetLayoutDirty();
        }
    }
    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetLayoutDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>0 draws nothing, 1 the whole sprite.</summary>
    public float FillAmount { get => _fillAmount; set { value = Mathf.Clamp01(value); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); } }

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Sliced borders are drawn at their pixel size divided by this.</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { value = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier == value) return; _pixelsPerUnitMultiplier = value; SetVerticesDirty(); } }

    /// <summary>Sizes the node to the sprite's pixel size (the anchors collapse to the lower one).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Node.AnchorMax = Node.AnchorMin;
        Node.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    // ---- layout sizes: the sprite's size ----

    public float MinWidth => _type == ImageType.Sliced && _sprite != null ? (_sprite.Border.Left + _sprite.Border.Right) / _pixelsPerUnitMultiplier : 0;
    public float PreferredWidth => _sprite == null ? 0 : _type == ImageType.Sliced ? MinWidth : _sprite.Width;
    public float FlexibleWidth => -1;
    public float MinHeight => _type == ImageType.Sliced && _sprite != null ? (_sprite.Border.Bottom + _sprite.Border.Top) / _pixelsPerUnitMultiplier : 0;
    public float PreferredHeight => _sprite == null ? 0 : _type == ImageType.Sliced ? MinHeight : _sprite.Height;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    // ---- drawing ----

    protected internal override void OnPopulate(UiPainter p)
    {
        var color = DrawColor;
        var rect = p.Rect;
        var tex = _sprite?.Texture;
        GetUv(out var uvMin, out var uvMax);
        switch (_type)
        {
            case ImageType.Sliced when _sprite != null && !_sprite.Border.IsNone:
                DrawSliced(p, rect, color);
                break;
            case ImageType.Filled:
                if (_preserveAspect) rect = Aspect(rect, p.Rect, Node.Pivot);
                DrawFilled(p, tex, rect, uvMin, uvMax, color);
                break;
            default:
                if (_preserveAspect) rect = Aspect(rect, p.Rect, Node.Pivot);
                p.AddQuad(tex, rect, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>The sprite's texture rectangle: uvMin at its top-left, uvMax at its bottom-right.</summary>
    private void GetUv(out Vector2 uvMin, out Vector2 uvMax)
    {
        if (_sprite == null) { uvMin = Vector2.Zero; uvMax = Vector2.One; return; }
        var t = _sprite.Texture;
        var r = _sprite.Rect;
        uvMin = new Vector2(r.X / (float)t.Width, r.Y / (float)t.Height);
        uvMax = new Vector2((r.X + r.Width) / (float)t.Width, (r.Y + r.Height) / (float)t.Height);
    }

    private Rect Aspect(Rect r, Rect full, Vector2 pivot)
    {
        if (_sprite == null || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = _sprite.Width / (float)_sprite.Height;
        float rectRatio = r.Width / r.Height;
        if (rectRatio > spriteRatio)
        {
            float w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / spriteRatio;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void DrawSliced(UiPainter p, Rect rect, Color color)
    {
        var s = _sprite!;
        var tex = s.Texture;
        var b = s.Border;
        float m = _pixelsPerUnitMultiplier;
        // borders in canvas units, shrunk proportionally when the rectangle is smaller than both together
        float l = b.Left / m, r = b.Right / m, bo = b.Bottom / m, t = b.Top / m;
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (bo + t > rect.Height && bo + t > 0) { float k = rect.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax };
        float tw = tex.Width, th = tex.Height;
        var sr = s.Rect;
        // texture coordinates: u from the left; v from the top row, so the bottom of the sprite is the larger v
        Span<float> us = stackalloc float[] { sr.X / tw, (sr.X + b.Left) / tw, (sr.X + sr.Width - b.Right) / tw, (sr.X + sr.Width) / tw };
        Span<float> vs = stackalloc float[] { (sr.Y + sr.Height) / th, (sr.Y + sr.Height - b.Bottom) / th, (sr.Y + b.Top) / th, sr.Y / th };
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                var local = Rect.MinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                p.AddQuad(tex, local, new Vector2(us[xi], vs[yi + 1]), new Vector2(us[xi + 1], vs[yi]), color);
            }
        }
    }

    private void DrawFilled(UiPainter p, Texture2D? tex, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (_fillAmount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = rect.Width * _fillAmount;
                    float du = (uvMax.X - uvMin.X) * _fillAmount;
                    if (_fillOrigin == 1)
                        p.AddQuad(tex, new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Vector2(uvMax.X - du, uvMin.Y), uvMax, color);
                    else
                        p.AddQuad(tex, new Rect(rect.X, rect.Y, w, rect.Height), uvMin, new Vector2(uvMin.X + du, uvMax.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = rect.Height * _fillAmount;
                    float dv = (uvMax.Y - uvMin.Y) * _fillAmount;
                    if (_fillOrigin == 1)
                        p.AddQuad(tex, new Rect(rect.X, rect.YMax - h, rect.Width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), color);
                    else
                        p.AddQuad(tex, new Rect(rect.X, rect.Y, rect.Width, h), new Vector2(uvMin.X, uvMax.Y - dv), uvMax, color);
                    break;
                }
            default:
                DrawRadial(p, tex, rect, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// A sweep of <see cref="FillAmount"/> x 360 degrees around the centre, with angles measured as
    /// if the rectangle were a square, drawn as a triangle fan from the centre.
    /// </summary>
    private void DrawRadial(UiPainter p, Texture2D? tex, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (_fillAmount >= 1)
        {
            p.AddQuad(tex, rect, uvMin, uvMax, color);
            return;
        }
        float start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = _fillAmount * 360f * (_fillClockwise ? -1 : 1);
        // rim points in the unit square [-1, 1]^2: the start ray, the corners passed, the end ray
        Span<Vector2> rim = stackalloc Vector2[7];
        int count = 0;
        rim[count++] = OnSquare(start);
        float dir = MathF.Sign(sweep);
        // corners lie at 45 + 90k degrees
        float first = dir > 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f;
        for (float a = first; dir > 0 ? a < start + sweep : a > start + sweep; a += 90f * dir)
            rim[count++] = OnSquare(a);
        rim[count++] = OnSquare(start + sweep);
        Span<Vector2> pts = stackalloc Vector2[count];
        Span<Vector2> uvs = stackalloc Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var q = rim[i] * 0.5f + new Vector2(0.5f, 0.5f); // 0..1 from the lower-left corner
            pts[i] = new Vector2(rect.X + rect.Width * q.X, rect.Y + rect.Height * q.Y);
            uvs[i] = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * q.X, uvMax.Y + (uvMin.Y - uvMax.Y) * q.Y);
        }
        p.AddFan(tex, rect.Center, (uvMin + uvMax) * 0.5f, pts, uvs, color);
    }

    /// <summary>Where a ray from the centre at an angle (degrees, counter-clockwise from +x) leaves the square [-1, 1]^2.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }
}

/// <summary>Draws a texture (a QR code, a downloaded picture) over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture to show, in 0..1 units from its lower-left corner.</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    /// <summary>Sizes the node to the texture's pixel size (times the uv rectangle).</summary>
    public void SetNativeSize()
    {
        if (_texture == null) return;
        Node.AnchorMax = Node.AnchorMin;
        Node.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected internal override void OnPopulate(UiPainter p)
    {
        // uv rect measured from the bottom; texture rows from the top
        var uvMin = new Vector2(_uvRect.XMin, 1 - _uvRect.YMax);
        var uvMax = new Vector2(_uvRect.XMax, 1 - _uvRect.YMin);
        p.AddQuad(_texture, p.Rect, uvMin, uvMax, DrawColor);
    }
}
