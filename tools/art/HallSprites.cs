using static WordSearch.Art.Shapes;

namespace WordSearch.Art;

/// <summary>
/// The main menu's and the daily bonus calendar's pictures. Button icons are white so the layout
/// tints them; the badges (red dot, claimed check) and the calendar carry their own colours.
/// </summary>
public static class HallSprites
{
    private static readonly Rgba Red = Rgba.Hex("#FA5252");
    private static readonly Rgba Green = Rgba.Hex("#2FB774");

    public static IEnumerable<SpriteFile> All() =>
    [
        Gear(), Podium(), Share(), Themes(), Pencil(), PlayArrow(), Calendar(), RedDot(), Check(), Video(), Ring(), Close(), Tile(),
    ];

    /// <summary>A cog wheel with eight teeth and a hole: the settings button.</summary>
    public static SpriteFile Gear()
    {
        var r = new Raster(96, 96);
        var teeth = new List<Sdf> { Circle(48, 48, 30) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            float cx = 48 + MathF.Cos(a) * 33, cy = 48 + MathF.Sin(a) * 33;
            teeth.Add(Capsule(48 + MathF.Cos(a) * 26, 48 + MathF.Sin(a) * 26, cx, cy, 8));
        }
        r.Fill(Subtract(Union(teeth.ToArray()), Circle(48, 48, 13)), Rgba.White);
        return new SpriteFile("hall_gear", r);
    }

    /// <summary>Three podium steps with a star over the highest: the leaderboard button.</summary>
    public static SpriteFile Podium()
    {
        var r = new Raster(96, 96);
        var steps = Union(RoundBox(48, 62, 13, 24, 4), RoundBox(22, 70, 12, 16, 4), RoundBox(74, 74, 12, 12, 4));
        r.Fill(steps, Rgba.White);
        r.Fill(Star(48, 20, 14, 6), Rgba.White);
        return new SpriteFile("hall_rank", r);
    }

    /// <summary>Three dots joined by two lines: the share button.</summary>
    public static SpriteFile Share()
    {
        var r = new Raster(96, 96);
        var lines = Union(Capsule(28, 48, 68, 24, 4.5f), Capsule(28, 48, 68, 72, 4.5f));
        var dots = Union(Circle(28, 48, 13), Circle(68, 24, 13), Circle(68, 72, 13));
        r.Fill(Union(lines, dots), Rgba.White);
        return new SpriteFile("hall_share", r);
    }

    /// <summary>Four rounded squares in a grid: the theme-mode button.</summary>
    public static SpriteFile Themes()
    {
        var r = new Raster(96, 96);
        r.Fill(Union(RoundBox(30, 30, 16, 16, 6), RoundBox(66, 30, 16, 16, 6), RoundBox(30, 66, 16, 16, 6)), Rgba.White);
        r.Fill(Outline(RoundBox(66, 66, 13, 13, 5), 3.5f), Rgba.White);
        return new SpriteFile("hall_themes", r);
    }

    /// <summary>A pencil writing on a line: the puzzle maker's button.</summary>
    public static SpriteFile Pencil()
    {
        var r = new Raster(96, 96);
        var body = Capsule(70, 22, 36, 56, 10);
        var tip = Polygon(29, 49, 43, 63, 20, 72);
        r.Fill(Subtract(Union(body, tip), Capsule(62, 30, 56, 36, 1.5f)), Rgba.White);
        r.Fill(Capsule(22, 82, 76, 82, 3.5f), Rgba.White);
        return new SpriteFile("hall_maker", r);
    }

    /// <summary>A rounded play triangle.</summary>
    public static SpriteFile PlayArrow()
    {
        var r = new Raster(96, 96);
        r.Fill(Grow(Polygon(30, 20, 78, 48, 30, 76), -1), Rgba.White, soft: 1f);
        r.Fill(Grow(Polygon(34, 28, 70, 48, 34, 68), 5), Rgba.White);
        return new SpriteFile("hall_play", r);
    }

    /// <summary>A desk calendar with red rings and a check on its page: the daily bonus button.</summary>
    public static SpriteFile Calendar()
    {
        var r = new Raster(112, 112);
        var page = RoundBox(56, 62, 42, 38, 12);
        r.Fill(Move(Grow(page, 2), 0, 4), new Rgba(0.1f, 0.12f, 0.3f, 0.18f), soft: 4f);
        r.Fill(page, Rgba.White);
        r.Fill(Intersect(page, (x, y) => y - 44), Red);
        r.Fill(Intersect(page, (x, y) => y - 44), (x, y) => Rgba.Lerp(Rgba.Hex("#FF8787"), Red, Raster.SmoothStep(24, 44, y)));
        foreach (float cx in new[] { 36f, 76f })
        {
            r.Fill(Capsule(cx, 14, cx, 32, 6.5f), Rgba.Hex("#495057"));
            r.Fill(Capsule(cx, 16, cx, 30, 3.5f), Rgba.Hex("#ADB5BD"));
        }
        r.Fill(Union(Capsule(38, 72, 51, 84, 5.5f), Capsule(51, 84, 76, 58, 5.5f)), Green);
        return new SpriteFile("hall_calendar", r);
    }

    /// <summary>The attention dot: red with a white rim.</summary>
    public static SpriteFile RedDot()
    {
        var r = new Raster(48, 48);
        r.Fill(Circle(24, 24, 22), Rgba.White);
        r.Fill(Circle(24, 24, 17), (x, y) => Rgba.Lerp(Rgba.Hex("#FF6B6B"), Rgba.Hex("#E03131"), Raster.SmoothStep(8, 40, y)));
        return new SpriteFile("hall_red_dot", r);
    }

    /// <summary>The claimed mark of a calendar day: a green disc with a white tick.</summary>
    public static SpriteFile Check()
    {
        var r = new Raster(96, 96);
        r.Fill(Circle(48, 48, 44), Rgba.White);
        r.Fill(Circle(48, 48, 38), (x, y) => Rgba.Lerp(Rgba.Hex("#51CF66"), Green, Raster.SmoothStep(10, 86, y)));
        r.Fill(Union(Capsule(29, 50, 43, 64, 6.5f), Capsule(43, 64, 68, 36, 6.5f)), Rgba.White);
        return new SpriteFile("daily_check", r);
    }

    /// <summary>A film camera: the sign of a rewarded video on a button.</summary>
    public static SpriteFile Video()
    {
        var r = new Raster(96, 96);
        var body = RoundBox(40, 50, 28, 22, 8);
        var lens = Polygon(66, 42, 88, 28, 88, 72, 66, 58);
        r.Fill(Union(body, Grow(lens, 2)), Rgba.White);
        r.Fill(Grow(Polygon(32, 38, 50, 50, 32, 62), 1.5f), new Rgba(0, 0, 0, 0.28f));
        return new SpriteFile("daily_video", r);
    }

    /// <summary>The frame of the current calendar day: a thick rounded outline, sliced.</summary>
    public static SpriteFile Ring()
    {
        var r = new Raster(96, 96);
        r.Fill(Outline(RoundBox(48, 48, 41, 41, 28), 5f), Rgba.White);
        r.Fill(Outline(RoundBox(48, 48, 41, 41, 28), 9f), Rgba.White.WithAlpha(0.22f), soft: 3f);
        return new SpriteFile("daily_ring", r, [38, 38, 38, 38]);
    }

    /// <summary>A cross in a disc: the close button of the calendar.</summary>
    public static SpriteFile Close()
    {
        var r = new Raster(80, 80);
        r.Fill(Union(Capsule(26, 26, 54, 54, 5.5f), Capsule(54, 26, 26, 54, 5.5f)), Rgba.White);
        return new SpriteFile("daily_close", r);
    }

    /// <summary>A calendar day tile: a rounded square, lighter at the top, sliced.</summary>
    public static SpriteFile Tile()
    {
        var r = new Raster(96, 96);
        r.Fill(RoundBox(48, 48, 47, 47, 24), (x, y) => Rgba.Lerp(Rgba.White, Rgba.Hex("#EEF1FB"), Raster.SmoothStep(20, 90, y)));
        return new SpriteFile("daily_tile", r, [30, 30, 30, 30]);
    }

    private static Sdf Star(float cx, float cy, float outer, float inner)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            pts[2 * i] = cx + MathF.Cos(a) * rad;
            pts[2 * i + 1] = cy + MathF.Sin(a) * rad;
        }
        return Grow(Polygon(pts), 1.5f);
    }
}
