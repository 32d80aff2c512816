using System.Numerics;

namespace WordSearch.Engine;

/// <summary>
/// Pixel and coordinate conversions of the window renderer, kept apart from the GPU so they can
/// be checked on their own. The renderer draws with premultiplied alpha throughout: textures are
/// premultiplied when uploaded, vertex colours when batched, and FontStashSharp's glyph atlas is
/// premultiplied already.
/// </summary>
internal static class PixelOps
{
    /// <summary>Luminance weights of the grey material (Rec. 601).</summary>
    public const float LumR = 0.299f, LumG = 0.587f, LumB = 0.114f;

    /// <summary>Copies straight-alpha RGBA8 into <paramref name="dst"/> premultiplied, optionally greyed first.</summary>
    public static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst, bool grey)
    {
        if (dst.Length < src.Length) throw new ArgumentException("destination too small", nameof(dst));
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            int r = src[i], g = src[i + 1], b = src[i + 2], a = src[i + 3];
            if (grey)
            {
                int l = (int)MathF.Round(r * LumR + g * LumG + b * LumB);
                r = g = b = Math.Min(l, 255);
            }
            dst[i] = (byte)((r * a + 127) / 255);
            dst[i + 1] = (byte)((g * a + 127) / 255);
            dst[i + 2] = (byte)((b * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>A vertex colour as the premultiplied bytes the batch carries; the grey material turns it to its luminance.</summary>
    public static (byte r, byte g, byte b, byte a) VertexColor(Color c, bool grey)
    {
        float r = Clamp01(c.R), g = Clamp01(c.G), b = Clamp01(c.B), a = Clamp01(c.A);
        if (grey) r = g = b = Clamp01(r * LumR + g * LumG + b * LumB);
        return (ToByte(r * a), ToByte(g * a), ToByte(b * a), ToByte(a));
    }

    /// <summary>
    /// A clip rectangle in screen pixels (origin lower-left) as a scissor rectangle (origin
    /// top-left) of whole pixels: a pixel is inside when its centre is. Empty when nothing is left.
    /// </summary>
    public static (int x, int y, int w, int h) ToScissor(Rect clip, int screenWidth, int screenHeight)
    {
        int x0 = Math.Clamp(RoundEdge(clip.XMin), 0, screenWidth);
        int x1 = Math.Clamp(RoundEdge(clip.XMax), 0, screenWidth);
        int y0 = Math.Clamp(RoundEdge(clip.YMin), 0, screenHeight);
        int y1 = Math.Clamp(RoundEdge(clip.YMax), 0, screenHeight);
        if (x1 <= x0 || y1 <= y0 || clip.Width <= 0 || clip.Height <= 0) return (0, 0, 0, 0);
        return (x0, screenHeight - y1, x1 - x0, y1 - y0);
    }

    /// <summary>The clip in force after a push: the new rectangle within the enclosing one.</summary>
    public static Rect Nest(Rect? outer, Rect inner) => outer is { } o ? o.Intersect(inner) : inner;

    /// <summary>
    /// How a text run is rasterised: the uniform scale of its transform is folded into the glyph
    /// size so glyphs are drawn at the pixel size they appear at, and the remaining transform is
    /// snapped to whole pixels when it is a plain translation (with the y flip), so text stays crisp.
    /// </summary>
    public static (float pixelSize, Matrix3x2 glyphToScreen) TextRaster(float fontSize, Matrix3x2 transform)
    {
        float det = transform.M11 * transform.M22 - transform.M12 * transform.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        if (!(scale > 1e-6f) || !(fontSize > 0)) return (Math.Max(fontSize, 1f), transform);
        float size = fontSize * scale;
        // Near-1 scales and sub-pixel size changes keep the requested size, so animations reuse glyphs.
        size = MathF.Abs(scale - 1f) < 0.01f ? fontSize : MathF.Max(1f, MathF.Round(size));
        float k = fontSize / size; // glyph pixels to text units
        var m = Matrix3x2.CreateScale(k) * transform;
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f &&
                           MathF.Abs(MathF.Abs(m.M11) - 1f) < 1e-3f && MathF.Abs(MathF.Abs(m.M22) - 1f) < 1e-3f;
        if (axisAligned)
        {
            m.M11 = MathF.Sign(m.M11);
            m.M22 = MathF.Sign(m.M22);
            m.M31 = MathF.Round(m.M31);
            m.M32 = MathF.Round(m.M32);
        }
        return (size, m);
    }

    private static int RoundEdge(float v) => (int)MathF.Ceiling(v - 0.5f);
    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);
    private static byte ToByte(float v) => (byte)MathF.Round(Clamp01(v) * 255f);
}
