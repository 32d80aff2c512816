/*
 * Draws the gallery's pictures pixel by pixel into new textures. The shape methods measure how far
 * a pixel's centre lies from an edge, turn that into an alpha through Coverage and store it with
 * Put as white, so the image showing the sprite can supply the colour. Gradient and CodePattern
 * write finished colours instead and return the bare texture. Every method fills the four-byte
 * pixels row by row and calls MarkChanged after the last write.
 */
namespace WordSearch.Engine;

/// <summary>Pictures drawn in code for the widget gallery: rounded rectangles, circles, rings, gradients, a code-like pattern.</summary>
public static class GalleryArt
{
    /// <summary>A white rounded square of <paramref name="size"/> pixels, sliced so its corners keep their radius.</summary>
    public static Sprite RoundedRect(int size = 64, int radius = 24, string name = "rounded")
    {
        // The radius may be at most half the size, since Math.Clamp throws when its lower bound
        // exceeds the upper.
        var tex = new Texture2D(name, size, size);
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance outside the inner rectangle whose corners are the circle centres
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                // Along a straight side the clamp changes one axis alone: the outermost pixel gets
                // d = 23.5 for radius 24 and is fully opaque. At the very corner d is about 33.2,
                // so the pixel stays transparent.
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Put(px, (y * size + x) * 4, Coverage(radius - d));
            }
        tex.MarkChanged();
        // Two pixels beyond the radius keep the whole curve and its soft edge inside the corner
        // slices. Both borders must fit, so 2 * (radius + 2) may not exceed the size.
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
                // The smaller of two coverages keeps what is inside the outer edge and outside the
                // inner one. With radius 20 and thickness 3, the side pixels at d = 19.5, 18.5 and
                // 17.5 are opaque and the one at 16.5 is clear.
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
                // The disc's radius is one pixel short of half the size, which leaves a
                // transparent rim so the soft edge is not cut off by the texture's border.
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
                // At the default size the band lies between radii 61 and 79: the outer edge has
                // the same one-pixel rim as Circle, and the thickness is taken inwards.
                Put(px, (y * size + x) * 4, MathF.Min(Coverage(r - 1 - d), Coverage(d - (r - 1 - thickness))));
            }
        tex.MarkChanged();
        return new Sprite(name, tex);
    }

    /// <summary>A vertical gradient, <paramref name="top"/> in the first row.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 256, string name = "gradient")
    {
        var tex = new Texture2D(name, 1, height);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour; it also means
            // the height must be at least 2.
            var (r, g, b, a) = Color.Lerp(top, bottom, y / (float)(height - 1)).ToBytes();
            int i = y * 4;
            tex.Pixels[i] = r; tex.Pixels[i + 1] = g; tex.Pixels[i + 2] = b; tex.Pixels[i + 3] = a;
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A square pattern in the style of a two-dimensional code: three finder squares and seeded modules.</summary>
    public static Texture2D CodePattern(int modules = 25, int modulePixels = 8, int seed = 7, string name = "pattern")
    {
        int quiet = 2;
        // Two light modules on every side: 25 + 4 = 29 modules of 8 pixels give a texture 232
        // pixels square.
        int n = modules + quiet * 2;
        int size = n * modulePixels;
        var tex = new Texture2D(name, size, size);
        var rng = new System.Random(seed);
        var on = new bool[modules, modules];
        for (int y = 0; y < modules; y++)
            for (int x = 0; x < modules; x++)
                on[x, y] = rng.Next(100) < 45;
        void Finder(int fx, int fy)
        {
            // Goes one module beyond the 7 x 7 square to clear a light border around it, skipping
            // what falls off the grid. It overwrites random modules, so the finders have to be
            // drawn after them.
            for (int y = -1; y <= 7; y++)
                for (int x = -1; x <= 7; x++)
                {
                    int mx = fx + x, my = fy + y;
                    if (mx < 0 || my < 0 || mx >= modules || my >= modules) continue;
                    bool ring = x is 0 or 6 || y is 0 or 6;
                    bool core = x is >= 2 and <= 4 && y is >= 2 and <= 4;
                    on[mx, my] = x >= 0 && y >= 0 && x <= 6 && y <= 6 && (ring || core);
                }
        }
        Finder(0, 0);
        Finder(modules - 7, 0);
        Finder(0, modules - 7);
        for (int py = 0; py < size; py++)
            for (int pxl = 0; pxl < size; pxl++)
            {
                // Whole-number division maps a pixel to its module: with 8-pixel modules, pixels 0
                // to 15 give -2 and -1, the light margin, and pixel 16 starts module 0.
                int mx = pxl / modulePixels - quiet, my = py / modulePixels - quiet;
                bool dark = mx >= 0 && my >= 0 && mx < modules && my < modules && on[mx, my];
                int i = (py * size + pxl) * 4;
                byte v = dark ? (byte)24 : (byte)255;
                tex.Pixels[i] = v; tex.Pixels[i + 1] = v; tex.Pixels[i + 2] = dark ? (byte)48 : v; tex.Pixels[i + 3] = 255;
            }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Spreads the edge over one pixel: half a pixel inside gives 1, on the edge 0.5, half a pixel
    /// outside 0.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static void Put(byte[] px, int i, float alpha)
    {
        // The colour stays white even where alpha is 0, so blending between neighbouring pixels
        // does not darken the edge.
        px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(alpha * 255);
    }
}
