/*
 * Fills texture pixel buffers by computation, four bytes per pixel in red, green, blue, alpha
 * order. Both methods write straight into the pixel array and then call MarkChanged before
 * returning the texture. The pattern is settled first on a grid of modules and only then enlarged
 * to pixels.
 */
using WordSearch.Engine;

namespace WordSearch.Dev;

/// <summary>Pictures drawn in code for the widget gallery beside <see cref="ShapeArt"/>'s shapes: a gradient and a code-like pattern.</summary>
public static class GalleryArt
{
    /// <summary>A vertical gradient, <paramref name="top"/> in the first row.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 256, string name = "gradient")
    {
        var tex = new Texture2D(name, 1, height);
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lets the last row reach the bottom colour exactly: with 256
            // rows, y = 255 gives 1.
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
        // The light margin is two modules on each side, so the defaults give 25 + 4 = 29 modules
        // and 232 pixels.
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
            // Running from -1 to 7 also clears a one-module light border around the 7 by 7 square.
            // It overwrites the random modules, so the finders must come after the fill.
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
                // Division comes before the subtraction, so pixels 0 to 15 give -2 or -1 and stay
                // light, and pixel 16 starts module 0.
                int mx = pxl / modulePixels - quiet, my = py / modulePixels - quiet;
                bool dark = mx >= 0 && my >= 0 && mx < modules && my < modules && on[mx, my];
                int i = (py * size + pxl) * 4;
                byte v = dark ? (byte)24 : (byte)255;
                tex.Pixels[i] = v; tex.Pixels[i + 1] = v; tex.Pixels[i + 2] = dark ? (byte)48 : v; tex.Pixels[i + 3] = 255;
            }
        tex.MarkChanged();
        return tex;
    }
}
