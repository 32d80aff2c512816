using static WordSearch.Art.Shapes;

namespace WordSearch.Art;

/// <summary>
/// The game's own icon: a rounded tile of letter cells with one found word stroked across it, drawn
/// at the sizes a desktop asks for (the window's icon and the hicolor theme's sizes).
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static void Save(string content)
    {
        var folder = Path.Combine(content, "Icon");
        Directory.CreateDirectory(folder);
        foreach (int size in Sizes) Draw(size).SavePng(Path.Combine(folder, $"wordsearch-{size}.png"));
    }

    /// <summary>The icon at <paramref name="size"/> pixels; shapes are laid out on a 256-unit square and scaled.</summary>
    public static Raster Draw(int size)
    {
        float k = size / 256f;
        Sdf S(Sdf shape) => (x, y) => shape(x / k, y / k) * k;
        var r = new Raster(size, size);
        var top = Rgba.Hex("#5C7CFA");
        var bottom = Rgba.Hex("#7048E8");
        r.Fill(S(RoundBox(128, 128, 120, 120, 46)), (_, y) => Rgba.Lerp(top, bottom, Raster.SmoothStep(0, size, y)));
        // A 4 x 4 grid of letter cells.
        var cells = new List<Sdf>();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                cells.Add(RoundBox(62 + col * 44, 62 + row * 44, 17, 17, 7));
        r.Fill(S(Union(cells.ToArray())), Rgba.White.WithAlpha(0.9f), Math.Max(0.6f, k));
        // A found word along the diagonal, as the game strokes it.
        r.Fill(S(Capsule(62, 62, 194, 194, 27)), Rgba.Hex("#FFB020").WithAlpha(0.85f), Math.Max(0.6f, k));
        // The letter dots on top of the stroke, so the cells read through it.
        var dots = new List<Sdf>();
        for (int i = 0; i < 4; i++) dots.Add(Circle(62 + i * 44, 62 + i * 44, 8));
        r.Fill(S(Union(dots.ToArray())), Rgba.Hex("#2E3A66"), Math.Max(0.6f, k));
        return r;
    }
}
