using StbImageWriteSharp;

namespace WordSearch.Art;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>A straight (not premultiplied) colour with channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Hex(string hex, float a = 1f)
    {
        var s = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Rgba(C(0), C(2), C(4), a);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// An RGBA picture painted with shapes given as distance functions. Each paint covers a pixel by
/// the shape's distance at the pixel's centre, so edges are antialiased over about one pixel
/// (or blurred over <c>soft</c> pixels), and is composited over what is there.
/// Coordinates: x to the right, y downwards from the top-left corner, in pixels.
/// </summary>
public sealed class Raster
{
    // premultiplied r, g, b, a per pixel
    private readonly float[] _px;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Sdf shape, Rgba color, float soft = 1f) => Fill(shape, (_, _) => color, soft);

    /// <summary>Paints a shape with a colour that depends on the position.</summary>
    public void Fill(Sdf shape, Func<float, float, Rgba> paint, float soft = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float d = shape(cx, cy);
                float cover = soft <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : 1f - SmoothStep(-soft, soft, d);
                if (cover <= 0) continue;
                var c = paint(cx, cy);
                Over((y * Width + x) * 4, c, c.A * cover);
            }
    }

    private void Over(int i, Rgba c, float a)
    {
        float k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Straight-alpha RGBA bytes, row 0 at the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0) continue; // transparent pixels stay (0, 0, 0, 0)
            for (int c = 0; c < 3; c++) bytes[i + c] = ToByte(_px[i + c] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void SavePng(string path)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(ToBytes(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}

/// <summary>Distance functions of simple shapes and their combinations.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => Len(x - cx, y - cy) - r;

    /// <summary>A segment from a to b thickened by r (a capsule).</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(px - dx * h, py - dy * h) - r;
    };

    /// <summary>A box centred at (cx, cy) with half sizes hw and hh and corners rounded by r.</summary>
    public static Sdf RoundBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, ...).</summary>
    public static Sdf Polygon(params float[] pts)
    {
        int n = pts.Length / 2;
        return (x, y) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = pts[2 * i], yi = pts[2 * i + 1], xj = pts[2 * j], yj = pts[2 * j + 1];
                float ex = xj - xi, ey = yj - yi, wx = x - xi, wy = y - yi;
                float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                d = MathF.Min(d, Len(wx - ex * h, wy - ey * h));
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside ? -d : d;
        };
    }

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>Grows (positive k) or shrinks a shape.</summary>
    public static Sdf Grow(Sdf a, float k) => (x, y) => a(x, y) - k;

    /// <summary>The band of half-width t around a shape's edge.</summary>
    public static Sdf Outline(Sdf a, float t) => (x, y) => MathF.Abs(a(x, y)) - t;

    public static Sdf Move(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}
