/*
 * Builds white RGBA textures on the CPU and wraps them in sprites, so one shape can be tinted to
 * any colour. The public methods share one path: measure how far a pixel's centre lies from the
 * shape's edge, turn that into an opacity with Coverage, and store it with Put. The rectangles
 * also get a slicing border, while the disc and the ring do not. No state is kept between calls,
 * so a repeated call builds a new texture.
 */
namespace WordSearch.Engine;

/// <summary>White shapes drawn in code, for tinting: rounded rectangles and outlines, discs and rings.</summary>
public static class ShapeArt
{
    /// <summary>A white rounded square of <paramref name="size"/> pixels, sliced so its corners keep their radius.</summary>
    public static Sprite RoundedRect(int size = 64, int radius = 24, string name = "rounded")
    {
        var tex = new Texture2D(name, size, size);
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance outside the inner rectangle whose corners are the circle centres
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                // Clamping needs radius to be at most half of size, otherwise the lower bound
                // passes the upper one and Math.Clamp throws. With 64 and 24 the range is 24 to
                // 40, and a pixel inside it on both axes gets d = 0.
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Put(px, (y * size + x) * 4, Coverage(radius - d));
            }
        tex.MarkChanged();
        // The two extra pixels keep the whole curve and its soft edge out of the stretched middle:
        // radius 24 gives borders of 26, leaving 12 of 64 pixels to stretch.
        int b = radius + 2;
        return new Sprite(name, tex, border: new SpriteBorder(b, b, b, b));
    }

    /// <summary>A rounded outline (a frame of <paramref name="thickness"/> pixels), sliced.</summary>
    public static Sprite RoundedOutline(int size = 64, int radius = 24, float thickness = 3, string name = "outline")
    {
        var tex = new Texture2D(name, size, size);
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The smaller of two coverages keeps the overlap of "inside the outer edge" and
                // "outside the inner edge". With radius 24 and thickness 3 that is the band where
                // d runs from 21 to 24.
                Put(px, (y * size + x) * 4, MathF.Min(Coverage(radius - d), Coverage(d - (radius - thickness))));
            }
        tex.MarkChanged();
        int b = radius + 2;
        return new Sprite(name, tex, border: new SpriteBorder(b, b, b, b));
    }

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Circle(int size = 128, string name = "circle")
    {
        var tex = new Texture2D(name, size, size);
        var px = tex.Pixels;
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Pulling the edge in by one pixel lets the fade finish inside the texture: at
                // size 128 the edge is at 63, and the outermost pixel centres, at about 63.5, get
                // 0.
                Put(px, (y * size + x) * 4, Coverage(r - 1 - d));
            }
        tex.MarkChanged();
        return new Sprite(name, tex);
    }

    /// <summary>A white ring (for radial fills).</summary>
    public static Sprite Ring(int size = 160, float thickness = 18, string name = "ring")
    {
        var tex = new Texture2D(name, size, size);
        var px = tex.Pixels;
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // By default the band runs from 61 to 79 pixels from the centre.
                Put(px, (y * size + x) * 4, MathF.Min(Coverage(r - 1 - d), Coverage(d - (r - 1 - thickness))));
            }
        tex.MarkChanged();
        return new Sprite(name, tex);
    }

    /// <summary>
    /// Positive distances are inside the shape. The edge itself gives 0.5, and half a pixel either
    /// way reaches 1 or 0, so the fade is one pixel wide.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static void Put(byte[] px, int i, float alpha)
    {
        // The colour stays white even at alpha 0, so filtering between neighbouring pixels brings
        // no dark fringe into the edge.
        px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(alpha * 255);
    }
}
