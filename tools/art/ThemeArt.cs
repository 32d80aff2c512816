/*
 * Draws the pictures for the theme screens and writes them to disk through Save, with theme icons
 * going to one folder and interface sprites to another. A shape is a function of (x, y) that is
 * negative inside; MoreShapes adds builders for such shapes, and Raster.Fill colours the pixels
 * they cover. Icon prepares a tile and hands it to an emblem method, while the marks and tutorial
 * pages make their own rasters. Later fills cover earlier ones, so every method draws from back to
 * front. Rasters are not shared between sprites; the only common state is a few read-only colours
 * and letter rows.
 */
using static WordSearch.Art.Shapes;
using static WordSearch.Art.MoreShapes;

namespace WordSearch.Art;

/// <summary>Shapes the theme pictures need beyond <see cref="Shapes"/>.</summary>
internal static class MoreShapes
{
    /// <summary>An ellipse (the distance is exact on the axes and close enough elsewhere for antialiasing).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
        (Len((x - cx) / rx, (y - cy) / ry) - 1f) * MathF.Min(rx, ry);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) around (cx, cy).</summary>
    public static Sdf Rotate(Sdf s, float cx, float cy, float degrees)
    {
        // The cosine and sine are worked out once here and captured, because the returned function
        // runs for many points while the angle stays fixed.
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), sn = MathF.Sin(a);
        return (x, y) =>
        {
            // The shape itself is not moved; the query point is turned back by the angle and the
            // shape is asked there. For 90 degrees, a point 10 below the centre reads the shape 10
            // to the right of it, so what was on the right appears below, which is clockwise on
            // screen.
            float dx = x - cx, dy = y - cy;
            return s(cx + dx * c + dy * sn, cy - dx * sn + dy * c);
        };
    }

    /// <summary>Everything above the line y = <paramref name="y0"/> (smaller y).</summary>
    public static Sdf Above(float y0) => (_, y) => y - y0;

    /// <summary>Everything below the line y = <paramref name="y0"/>.</summary>
    public static Sdf Below(float y0) => (_, y) => y0 - y;

    /// <summary>A polyline of capsules through the points (x0, y0, x1, y1, ...).</summary>
    public static Sdf Polyline(float r, params float[] pts)
    {
        var parts = new List<Sdf>();
        // Each step moves on by one point and joins it to the next, so neighbours share an end and
        // the round caps close the corners. Six numbers give i = 0 and 2, two capsules; the bound
        // i + 3 stops before a missing coordinate, and an odd number left at the end is ignored.
        for (int i = 0; i + 3 < pts.Length; i += 2) parts.Add(Capsule(pts[i], pts[i + 1], pts[i + 2], pts[i + 3], r));
        return Union([.. parts]);
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points)
    {
        // A star has two corners per tip, outer and inner, and two coordinates per corner. Five
        // tips give 10 corners and 20 numbers.
        var p = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // Starting at minus a quarter turn puts the first corner straight up, since y grows
            // downward. Corners then follow every 180 / points degrees, 36 for five tips.
            // Star(128, 46, 22, 9, 5) therefore begins at (128, 24).
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            p[2 * i] = cx + r * MathF.Cos(a);
            p[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Polygon(p);
    }
}

/// <summary>
/// The pictures of the theme screens: one icon per theme for the "Theme" atlas (a rounded tile in
/// the theme's colour with a drawn emblem, named after the theme), the marks and buttons of the
/// theme list and its dialogs, and the two pictures of the how-to-play pages.
/// </summary>
public static partial class ThemeArt
{
    /// <summary>
    /// Side of an icon in pixels. The emblems use fixed coordinates centred on 128, so changing
    /// this alone would not scale them.
    /// </summary>
    private const int S = 256;
    private static readonly Rgba Ink = Rgba.Hex("#2E3A66");
    private static readonly Rgba Gold = Rgba.Hex("#FFD43B");
    private static readonly Rgba Cherry = Rgba.Hex("#FA5252");

    /// <summary>Writes the icons into the "Theme" atlas folder and the other pictures into the "UI" folder.</summary>
    public static void Save(string content)
    {
        // Both folders are created if missing and left as they are if present. The names of the
        // files come from the sprites, so files from entries that have since been removed from the
        // lists are not deleted here.
        var atlas = Path.Combine(content, "Theme");
        Directory.CreateDirectory(atlas);
        // Icons builds its whole list before the loop starts, so an exception while drawing any
        // icon leaves this folder without new files.
        foreach (var icon in Icons()) icon.Save(atlas);
        var ui = Path.Combine(content, "UI");
        Directory.CreateDirectory(ui);
        // The interface sprites are drawn only after the icons have been saved. A failure here,
        // such as a letter without a glyph, comes before any interface sprite is saved but after
        // the icons are on disk.
        foreach (var sprite in UiSprites()) sprite.Save(ui);
    }

    /// <summary>The theme icons, one per theme of the shipped theme list.</summary>
    public static IEnumerable<SpriteFile> Icons() =>
    [
        Icon("Animals", "#F2B36B", "#C97A2E", Animals),
        Icon("Fruit", "#FF8A8A", "#E03131", Fruit),
        Icon("Sports", "#74C0FC", "#1C7ED6", Sports),
        Icon("Kitchen", "#FFD866", "#F08C00", Kitchen),
        Icon("Weather", "#7FDBFF", "#2AA3D8", Weather),
        Icon("School", "#A68BFF", "#6741D9", School),
        Icon("Ocean", "#4DA3FF", "#1450A8", Ocean),
        Icon("Music", "#F78CB4", "#C2255C", Music),
        Icon("Vegetables", "#69DB7C", "#2B8A3E", Vegetables),
        Icon("Birds", "#63E6BE", "#0B9A74", Birds),
        Icon("Clothing", "#E599F7", "#AE3EC9", Clothing),
        Icon("Transport", "#8FA2FF", "#3B5BDB", Transport),
        Icon("Garden", "#B8E986", "#5C940D", Garden),
        Icon("Toys", "#FFAA7A", "#E8590C", Toys),
        Icon("Space", "#5C6AC4", "#1F2466", Space),
        Icon("Body", "#FF9AA8", "#E8475F", Body),
        Icon("Farm", "#E5A06A", "#A0522D", Farm),
        Icon("Bugs", "#8CE0A0", "#2F9E44", Bugs),
        Icon("House", "#7EC8E3", "#2C7DA0", House),
        Icon("Jobs", "#9AA5B8", "#56627F", Jobs),
        Icon("Beach", "#5FE0D2", "#12A594", Beach),
        Icon("Desserts", "#FFB3D1", "#E64980", Desserts),
        Icon("Camping", "#5E7CE2", "#283C8C", Camping),
        Icon("Party", "#C08CFF", "#7B2FD0", Party),
        Icon("Fantasy", "#D59CFF", "#8E44C9", Fantasy),
        Icon("Science", "#4FD1E8", "#0C7D96", Science),
        Icon("Trees", "#8CD98C", "#2B8A3E", Trees),
        Icon("Fish", "#7CC7FF", "#1971C2", Fish),
        Icon("Colors", "#FFC9DE", "#D6336C", Colors),
        Icon("Games", "#FFB870", "#D9480F", Games),
        Icon("Dogs", "#E9C46A", "#B07D1A", Dogs),
        Icon("Reptiles", "#A9E34B", "#5C940D", Reptiles),
        Icon("Tools", "#A5B4C8", "#495970", Tools),
        Icon("Rocks", "#B197FC", "#5F3DC4", Rocks),
        Icon("Flavors", "#FFA94D", "#C2410C", Flavors),
        Icon("Buildings", "#91A7FF", "#364FC7", Buildings),
        Icon("Dishes", "#FFD8A8", "#E67700", Dishes),
        Icon("Instruments", "#E599F7", "#9C36B5", Instruments),
        Icon("Countries", "#66D9E8", "#0B7285", Countries),
        Icon("Fabrics", "#FCC2D7", "#C2255C", Fabrics),
        .. MoreIcons(),
    ];

    /// <summary>The marks and buttons of the theme list, the unlock dialog and the tutorial.</summary>
    public static IEnumerable<SpriteFile> UiSprites() =>
    [
        Lock(), Unlock(), Back(), Close(), Video(), TutorialFind(), TutorialDrag(),
    ];

    // ---------------- icons ----------------

    private delegate void Emblem(Raster r, Rgba tile, Rgba deep);

    /// <summary>
    /// Makes one finished icon: tile gradient, soft light, then emblem, all on a fresh raster. The
    /// emblem receives the two parsed tile colours, so it can tint shadows and details to match.
    /// Both colour strings go through Rgba.Hex, and the name is passed on unchanged to the
    /// SpriteFile.
    /// </summary>
    private static SpriteFile Icon(string name, string top, string bottom, Emblem emblem)
    {
        var r = new Raster(S, S);
        var a = Rgba.Hex(top);
        var b = Rgba.Hex(bottom);
        // Half sizes of 124 around 128 make the tile run from 4 to 252, leaving a margin of 4
        // pixels. Beach repeats these numbers to clip its sand, so the two must stay equal.
        var tile = RoundBox(128, 128, 124, 124, 52);
        // The blend follows y for four fifths and x for one fifth, which tilts the gradient. The
        // top-left corner reads 0, the top-right about 51 of 256 and the bottom-right 256, where
        // the second colour is reached.
        r.Fill(tile, (x, y) => Rgba.Lerp(a, b, Raster.SmoothStep(0, S, y * 0.8f + x * 0.2f)));
        // a soft light from the top-left and a glossy band across the upper half
        r.Fill(tile, (x, y) => Rgba.White.WithAlpha(0.14f * (1 - Raster.SmoothStep(60, 190, Len(x - 60, y - 30)))));
        // The emblem comes after the light, so the highlight brightens the tile and does not wash
        // over the drawing.
        emblem(r, a, b);
        return new SpriteFile(name, r);
    }

    /// <summary>Paints the shape in white over a soft drop shadow in the tile's deep colour.</summary>
    private static void Paint(Raster r, Sdf shape, Rgba deep, Rgba? color = null)
    {
        // The shadow is the same shape moved 7 pixels down, in the deep colour darkened to 60
        // percent, with a soft edge. It must come first or it would tint the shape. It also falls
        // on anything drawn earlier, so parts meant to look like one piece should be joined with
        // Union and painted in one call.
        r.Fill(Move(shape, 0, 7), new Rgba(deep.R * 0.6f, deep.G * 0.6f, deep.B * 0.6f, 0.35f), soft: 5f);
        // With no colour given the shape is white, which is why many emblems pass only the deep
        // colour.
        r.Fill(shape, color ?? Rgba.White);
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. A factor of 0.55 darkens, while 1 returns
    /// the same colour, which callers then make translucent with WithAlpha. Nothing is clamped
    /// here, so factors over 1 could leave the normal range.
    /// </summary>
    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void Animals(Raster r, Rgba tile, Rgba deep)
    {
        var pad = Union(MoreShapes.Ellipse(128, 166, 50, 40), MoreShapes.Ellipse(128, 146, 34, 30));
        // The outer toes turn around their own centres by opposite angles, so the paw stays
        // symmetrical. Its toes do not touch the pad, yet one Paint call covers them all because a
        // union may have separate pieces.
        var toes = Union(
            MoreShapes.Rotate(MoreShapes.Ellipse(70, 116, 19, 25), 70, 116, -25),
            MoreShapes.Ellipse(106, 80, 20, 27),
            MoreShapes.Ellipse(150, 80, 20, 27),
            MoreShapes.Rotate(MoreShapes.Ellipse(186, 116, 19, 25), 186, 116, 25));
        Paint(r, Union(pad, toes), deep);
    }

    private static void Fruit(Raster r, Rgba tile, Rgba deep)
    {
        // The small circle taken from the top makes the dip where the stem sits. It is part of the
        // shape, so the shadow has the same dip.
        var body = Subtract(Union(Circle(104, 146, 56), Circle(152, 146, 56), MoreShapes.Ellipse(128, 176, 56, 34)), Circle(128, 84, 16));
        Paint(r, body, deep);
        r.Fill(Capsule(128, 98, 138, 58, 6.5f), Rgba.Hex("#8D5A2B"));
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(166, 66, 26, 12), 166, 66, -28), Rgba.Hex("#51CF66"));
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(90, 132, 9, 18), 90, 132, 25), Shade(tile, 1f).WithAlpha(0.25f));
    }

    private static void Sports(Raster r, Rgba tile, Rgba deep)
    {
        var ball = Circle(128, 128, 82);
        Paint(r, ball, deep, Rgba.Hex("#FF922B"));
        var line = Shade(Rgba.Hex("#FF922B"), 0.55f);
        // The side seams are rings centred 108 pixels left and right of the ball. With radius 84
        // they cross the middle line at x 104 and 152. Most of each ring lies outside the ball, so
        // the seams are intersected with it before they are filled.
        var seams = Union(
            Capsule(128, 46, 128, 210, 4.5f),
            Capsule(46, 128, 210, 128, 4.5f),
            Outline(Circle(20, 128, 84), 4.5f),
            Outline(Circle(236, 128, 84), 4.5f));
        r.Fill(Intersect(seams, ball), line);
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(92, 82, 22, 10), 92, 82, -40), Rgba.White.WithAlpha(0.35f));
    }

    private static void Kitchen(Raster r, Rgba tile, Rgba deep)
    {
        var body = RoundBox(128, 158, 70, 48, 20);
        var rim = Capsule(56, 112, 200, 112, 10);
        // The lid is the top of an ellipse cut at y = 106. The rim covers y 102 to 122, so the
        // flat cut never shows.
        var lid = Intersect(Ellipse(128, 110, 64, 30), Above(106));
        var knob = Circle(128, 76, 10);
        var handles = Union(Capsule(34, 134, 62, 134, 9), Capsule(194, 134, 222, 134, 9));
        Paint(r, Union(body, rim, lid, knob, handles), deep);
        r.Fill(Capsule(82, 178, 174, 178, 4), Shade(deep, 1f).WithAlpha(0.35f));
        var steam = Rgba.White.WithAlpha(0.8f);
        r.Fill(Polyline(4, 100, 60, 92, 48, 100, 36, 92, 24), steam);
        r.Fill(Polyline(4, 156, 60, 164, 48, 156, 36, 164, 24), steam);
    }

    private static void Weather(Raster r, Rgba tile, Rgba deep)
    {
        var sun = Rgba.Hex("#FFE066");
        var rays = new List<Sdf>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Rays start 54 pixels from the sun's centre and have a cap radius of 6, so they begin
            // at 48 and leave a gap of 8 around the disc of radius 40. Eight steps of 45 degrees
            // close the circle.
            rays.Add(Capsule(158 + 54 * MathF.Cos(a), 96 + 54 * MathF.Sin(a), 158 + 70 * MathF.Cos(a), 96 + 70 * MathF.Sin(a), 6));
        }
        r.Fill(Union([.. rays]), sun);
        Paint(r, Circle(158, 96, 40), deep, sun);
        // The cloud is painted after the sun so that it covers the lower left of it. The rounded
        // box fills the gaps between the three puffs and gives a flat base.
        var cloud = Union(Circle(94, 160, 34), Circle(136, 138, 44), Circle(178, 166, 30), RoundBox(134, 178, 78, 24, 24));
        Paint(r, cloud, deep);
    }

    private static void School(Raster r, Rgba tile, Rgba deep)
    {
        var baseCap = Union(Polygon(78, 118, 178, 118, 174, 176, 82, 176), MoreShapes.Ellipse(128, 176, 46, 16));
        Paint(r, baseCap, deep, Rgba.Hex("#E5DBFF"));
        var board = Grow(Polygon(128, 60, 222, 102, 128, 144, 34, 102), 3);
        // The board goes over the cap, then the gold button, cord and tassel over the board. The
        // cord starts at the button's centre (128, 102), so both need to move together.
        Paint(r, board, deep);
        r.Fill(Circle(128, 102, 8), Gold);
        r.Fill(MoreShapes.Polyline(4, 128, 102, 190, 124, 190, 170), Gold);
        r.Fill(RoundBox(190, 180, 9, 16, 4), Gold);
    }

    private static void Ocean(Raster r, Rgba tile, Rgba deep)
    {
        var body = MoreShapes.Ellipse(116, 130, 66, 42);
        var tail = Grow(Polygon(170, 130, 214, 92, 204, 130, 214, 168), 3);
        var fin = Polygon(100, 92, 136, 62, 146, 96);
        Paint(r, Union(body, tail, fin), deep);
        // The gill is a ring around (58, 130) with radius 50, clipped to the body. Only its right
        // side, crossing the middle at x = 108, lies inside; the left side at x = 8 is dropped.
        r.Fill(Intersect(Outline(Circle(58, 130, 50), 4.5f), body), Shade(deep, 1f).WithAlpha(0.55f));
        r.Fill(Circle(84, 120, 9), Ink);
        r.Fill(Circle(87, 117, 3), Rgba.White);
        r.Fill(Outline(Circle(54, 70, 10), 3.5f), Rgba.White.WithAlpha(0.85f));
        r.Fill(Outline(Circle(40, 42, 6), 3f), Rgba.White.WithAlpha(0.7f));
        r.Fill(MoreShapes.Polyline(5, 40, 212, 70, 198, 100, 212, 130, 198, 160, 212, 190, 198, 216, 212), Rgba.White.WithAlpha(0.6f));
    }

    private static void Music(Raster r, Rgba tile, Rgba deep)
    {
        var heads = Union(
            MoreShapes.Rotate(MoreShapes.Ellipse(88, 184, 30, 21), 88, 184, -22),
            MoreShapes.Rotate(MoreShapes.Ellipse(178, 164, 30, 21), 178, 164, -22));
        var stems = Union(Capsule(112, 178, 112, 66, 7.5f), Capsule(202, 158, 202, 46, 7.5f));
        // The slanted beam runs from x 105 to 209, matching the outer edges of the stems at 112 -
        // 7.5 and 202 + 7.5, so no stem sticks out at the side.
        var beam = Polygon(105, 56, 209, 34, 209, 72, 105, 94);
        Paint(r, Union(heads, stems, beam), deep);
    }

    private static void Vegetables(Raster r, Rgba tile, Rgba deep)
    {
        // The side leaves turn around points near their lower ends, not around their centres, so
        // they fan out from the top of the carrot. The carrot is painted afterwards and hides
        // where they begin.
        var leaves = Union(
            MoreShapes.Ellipse(128, 62, 11, 32),
            MoreShapes.Rotate(MoreShapes.Ellipse(104, 70, 10, 28), 112, 96, -32),
            MoreShapes.Rotate(MoreShapes.Ellipse(152, 70, 10, 28), 144, 96, 32));
        Paint(r, leaves, deep, Rgba.Hex("#EBFBEE"));
        var carrot = Union(Grow(Polygon(92, 104, 164, 104, 132, 214, 124, 214), 4), MoreShapes.Ellipse(128, 106, 40, 18));
        Paint(r, carrot, deep, Rgba.Hex("#FF922B"));
        var lines = Union(Capsule(104, 132, 124, 132, 3.5f), Capsule(134, 156, 150, 156, 3.5f), Capsule(112, 180, 126, 180, 3.5f));
        r.Fill(lines, Rgba.Hex("#D9480F"));
    }

    private static void Birds(Raster r, Rgba tile, Rgba deep)
    {
        var body = MoreShapes.Ellipse(122, 148, 62, 46);
        var head = Circle(170, 102, 34);
        var tail = Grow(Polygon(72, 138, 28, 112, 40, 166), 3);
        // Body, head and tail are one union and share a shadow. The beak, wing, eye and legs are
        // flat fills over it, and the small white dot must follow the dark eye or it would be
        // hidden.
        Paint(r, Union(body, head, tail), deep);
        r.Fill(Grow(Polygon(198, 92, 232, 104, 198, 118), 2), Gold);
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(112, 142, 40, 22), 112, 142, -18), Rgba.Hex("#C3FAE8"));
        r.Fill(Circle(178, 96, 7), Ink);
        r.Fill(Circle(180, 94, 2.5f), Rgba.White);
        r.Fill(Union(Capsule(112, 192, 106, 214, 4), Capsule(138, 192, 144, 214, 4)), Gold);
    }

    private static void Clothing(Raster r, Rgba tile, Rgba deep)
    {
        var shirt = Grow(Polygon(98, 58, 158, 58, 218, 94, 196, 134, 174, 122, 174, 206, 82, 206, 82, 122, 60, 134, 38, 94), 5);
        var body = Subtract(shirt, MoreShapes.Ellipse(128, 56, 24, 18));
        Paint(r, body, deep);
        // The collar trim is clipped with the uncut shirt, not with the body that has the neck
        // removed, so both sides of the line around the neckline remain while anything above the
        // cloth is dropped.
        r.Fill(Intersect(Outline(MoreShapes.Ellipse(128, 56, 24, 18), 4f), shirt), Shade(deep, 1f).WithAlpha(0.5f));
        r.Fill(Star(128, 146, 22, 9, 5), Rgba.Hex("#FFE066"));
    }

    /// <summary>
    /// A plain forward to MoreShapes.Star. As a member of the class it is what the short name Star
    /// means in both parts of ThemeArt, ahead of the statically imported method.
    /// </summary>
    private static Sdf Star(float cx, float cy, float outer, float inner, int points) => MoreShapes.Star(cx, cy, outer, inner, points);

    private static void Transport(Raster r, Rgba tile, Rgba deep)
    {
        var body = RoundBox(128, 150, 98, 32, 18);
        var cabin = Grow(Polygon(74, 122, 96, 80, 162, 80, 188, 122), 6);
        Paint(r, Union(body, cabin), deep, Rgba.Hex("#FF6B6B"));
        var glass = Rgba.Hex("#D0EBFF");
        r.Fill(Grow(Polygon(92, 118, 106, 90, 124, 90, 124, 118), 2), glass);
        r.Fill(Grow(Polygon(134, 118, 134, 90, 154, 90, 170, 118), 2), glass);
        // The wheels are filled after the body, so they cover its lower edge. Each one is a dark
        // disc with a lighter hub at the same centre.
        foreach (float cx in new[] { 80f, 176f })
        {
            r.Fill(Circle(cx, 184, 26), Ink);
            r.Fill(Circle(cx, 184, 10), Rgba.Hex("#DEE2E6"));
        }
        r.Fill(Circle(222, 146, 7), Gold);
        r.Fill(Capsule(120, 138, 136, 138, 3), Rgba.White.WithAlpha(0.7f));
    }

    private static void Garden(Raster r, Rgba tile, Rgba deep)
    {
        var stem = Capsule(128, 128, 128, 216, 7);
        var leaves = Union(
            MoreShapes.Rotate(MoreShapes.Ellipse(100, 184, 28, 12), 100, 184, -32),
            MoreShapes.Rotate(MoreShapes.Ellipse(156, 170, 28, 12), 156, 170, 32));
        Paint(r, Union(stem, leaves), deep, Rgba.Hex("#2F9E44"));
        var petals = new List<Sdf>();
        for (int i = 0; i < 6; i++)
        {
            // Six petals stand 60 degrees apart, the first straight up at (128, 62). Their centres
            // are 36 pixels from the middle and also 36 from each other, less than twice the
            // radius of 26, so neighbours overlap. They leave a hole of radius 10, which the gold
            // disc covers.
            float a = i * MathF.PI / 3 - MathF.PI / 2;
            petals.Add(Circle(128 + 36 * MathF.Cos(a), 98 + 36 * MathF.Sin(a), 26));
        }
        Paint(r, Union([.. petals]), deep, Rgba.Hex("#FFF0F6"));
        r.Fill(Circle(128, 98, 22), Gold);
        r.Fill(Circle(122, 92, 6), Rgba.White.WithAlpha(0.6f));
    }

    private static void Toys(Raster r, Rgba tile, Rgba deep)
    {
        var fur = Rgba.Hex("#FFF4E6");
        var ears = Union(Circle(70, 76, 30), Circle(186, 76, 30));
        Paint(r, Union(ears, Circle(128, 138, 80)), deep, fur);
        r.Fill(Union(Circle(70, 76, 15), Circle(186, 76, 15)), Rgba.Hex("#FFC9A3"));
        r.Fill(MoreShapes.Ellipse(128, 168, 38, 28), Rgba.Hex("#FFD8B5"));
        r.Fill(MoreShapes.Ellipse(128, 154, 13, 10), Ink);
        r.Fill(Union(Circle(98, 120, 9), Circle(158, 120, 9)), Ink);
        r.Fill(MoreShapes.Polyline(3.5f, 128, 162, 128, 176), Ink);
        // The mouth is two ring pieces that meet at x = 128, where the line from the nose comes
        // down. Keeping only y over 174 leaves the lower curves.
        r.Fill(Intersect(Outline(Circle(118, 170, 10), 3.5f), Below(174)), Ink);
        r.Fill(Intersect(Outline(Circle(138, 170, 10), 3.5f), Below(174)), Ink);
    }

    private static void Space(Raster r, Rgba tile, Rgba deep)
    {
        // An ellipse measures distance in units of its shorter radius, so along the long axis its
        // value grows by just 24 / 96, a quarter, per pixel. The outline is therefore wider at the
        // tips, and the rounded box keeps it within x 12 to 244.
        var ring = Intersect(MoreShapes.Rotate(Outline(MoreShapes.Ellipse(128, 132, 96, 24), 7), 128, 132, -18), RoundBox(128, 128, 116, 116, 48));
        // This half plane turns by the same angle around the same centre as the ring, so the cut
        // runs along the ring's long axis. If one angle changes, the other has to follow.
        var front = MoreShapes.Rotate(Below(132), 128, 132, -18);
        // The ring is drawn in three steps: the full ring, then the planet over it, then only the
        // front half again. That makes it pass behind the planet at the top and in front at the
        // bottom.
        r.Fill(ring, Rgba.Hex("#FFE066").WithAlpha(0.9f));
        var planet = Circle(128, 132, 58);
        Paint(r, planet, deep, Rgba.Hex("#FFA8A8"));
        r.Fill(Intersect(planet, Union(Capsule(60, 112, 200, 112, 7), Capsule(60, 150, 200, 150, 5))), Rgba.Hex("#FF8787"));
        r.Fill(Intersect(ring, front), Rgba.Hex("#FFE066"));
        r.Fill(MoreShapes.Star(56, 52, 12, 4, 4), Rgba.White);
        r.Fill(MoreShapes.Star(206, 58, 8, 3, 4), Rgba.White);
        r.Fill(MoreShapes.Star(200, 208, 10, 3.5f, 4), Rgba.White);
        r.Fill(Circle(50, 196, 3.5f), Rgba.White.WithAlpha(0.8f));
    }

    private static void Body(Raster r, Rgba tile, Rgba deep)
    {
        // Two circles form the lobes and the polygon fills the point and the notch between them.
        // The pulse line is laid over the heart and starts and ends beyond its edges on purpose of
        // its coordinates, x 50 to 206.
        var heart = Union(Circle(94, 100, 42), Circle(162, 100, 42), Polygon(56, 116, 128, 206, 200, 116, 128, 96));
        Paint(r, heart, deep);
        r.Fill(MoreShapes.Polyline(6, 50, 134, 92, 134, 106, 104, 126, 164, 146, 116, 158, 134, 206, 134), Rgba.Hex("#E8475F"));
    }

    private static void Farm(Raster r, Rgba tile, Rgba deep)
    {
        var barn = Grow(Polygon(56, 112, 128, 58, 200, 112, 200, 206, 56, 206), 4);
        Paint(r, barn, deep);
        var red = Rgba.Hex("#C92A2A");
        r.Fill(RoundBox(128, 170, 36, 36, 4), red);
        // The crossed boards end at the corners of the door and their caps would stick out, so
        // they are clipped to the same box. The white frame follows and covers the joins.
        r.Fill(Intersect(Union(Capsule(96, 138, 160, 202, 4.5f), Capsule(160, 138, 96, 202, 4.5f)), RoundBox(128, 170, 36, 36, 4)), Rgba.White);
        r.Fill(Outline(RoundBox(128, 170, 33, 33, 3), 3f), Rgba.White);
        r.Fill(Circle(128, 108, 14), red);
        r.Fill(MoreShapes.Polyline(5, 40, 118, 128, 50, 216, 118), red);
    }

    private static void Bugs(Raster r, Rgba tile, Rgba deep)
    {
        r.Fill(Union(MoreShapes.Polyline(4, 116, 70, 104, 44, 90, 38), MoreShapes.Polyline(4, 140, 70, 152, 44, 166, 38)), Ink);
        r.Fill(Union(Circle(90, 38, 7), Circle(166, 38, 7)), Ink);
        // The head covers the lower ends of the feelers, and the shell painted next overlaps the
        // head. The eyes at y = 78 stay visible because the shell begins at 146 - 70 = 76 only on
        // the middle line and curves away, and they are filled last.
        Paint(r, Circle(128, 88, 34), deep, Ink);
        var shell = Circle(128, 146, 70);
        Paint(r, shell, deep, Cherry);
        // The wing line runs from y 70 to 220, longer than the shell, and is clipped to it so that
        // it ends exactly on the curve.
        r.Fill(Intersect(Capsule(128, 70, 128, 220, 3.5f), shell), Ink);
        foreach (var (x, y, s) in new[] { (96f, 120f, 13f), (160f, 120f, 13f), (88f, 168f, 11f), (168f, 168f, 11f), (112f, 196f, 8f), (144f, 196f, 8f) })
            r.Fill(Circle(x, y, s), Ink);
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(98, 100, 14, 7), 98, 100, -35), Rgba.White.WithAlpha(0.45f));
        r.Fill(Union(Circle(116, 78, 5), Circle(140, 78, 5)), Rgba.White);
    }

    private static void House(Raster r, Rgba tile, Rgba deep)
    {
        var walls = RoundBox(128, 160, 66, 54, 6);
        var roof = Grow(Polygon(40, 118, 128, 46, 216, 118), 6);
        var chimney = RoundBox(178, 70, 13, 26, 3);
        // The chimney is painted together with the walls and before the roof, so the roof's slope
        // hides its lower end and the cut looks right at any slope.
        Paint(r, Union(walls, chimney), deep);
        Paint(r, roof, deep, Rgba.Hex("#FF6B6B"));
        r.Fill(RoundBox(128, 186, 20, 28, 6), Rgba.Hex("#8D5A2B"));
        r.Fill(Circle(136, 188, 3), Gold);
        var glass = Rgba.Hex("#74C0FC");
        r.Fill(RoundBox(88, 150, 16, 16, 3), glass);
        r.Fill(RoundBox(168, 150, 16, 16, 3), glass);
    }

    private static void Jobs(Raster r, Rgba tile, Rgba deep)
    {
        // The handle is the upper part of a rounded outline, cut at y = 96. The case starts at y =
        // 90 and closes over the cut ends.
        var handle = Intersect(Outline(RoundBox(128, 86, 34, 26, 12), 8), Above(96));
        var body = RoundBox(128, 150, 92, 60, 16);
        Paint(r, Union(handle, body), deep, Rgba.Hex("#C07A45"));
        r.Fill(Capsule(44, 138, 212, 138, 4), Rgba.Hex("#8D5A2B"));
        r.Fill(RoundBox(128, 138, 16, 12, 4), Gold);
    }

    private static void Beach(Raster r, Rgba tile, Rgba deep)
    {
        // The sand ellipse reaches y = 272, beyond the raster, so it is clipped to the tile's own
        // rounded box to keep the corners clear.
        r.Fill(Intersect(MoreShapes.Ellipse(128, 236, 130, 36), RoundBox(128, 128, 124, 124, 52)), Rgba.Hex("#FFE8A3"));
        r.Fill(Capsule(128, 104, 128, 208, 6), Rgba.White);
        // The dome ends at y = 130, and three circles of radius 30 cut scallops from its edge.
        // They span x 38 to 98, 98 to 158 and 158 to 218, which is the full width of the canopy.
        var dome = Subtract(Intersect(Circle(128, 136, 90), Above(130)),
            Union(Circle(68, 138, 30), Circle(128, 140, 30), Circle(188, 138, 30)));
        Paint(r, dome, deep);
        var stripe = Union(Polygon(128, 40, 98, 40, 98, 140, 128, 140), Polygon(38, 40, 60, 40, 60, 140, 38, 140),
            Polygon(158, 40, 196, 40, 196, 140, 158, 140));
        // The stripes are simple upright polygons, and clipping them to the dome gives them its
        // curved top and scalloped edge.
        r.Fill(Intersect(dome, stripe), Rgba.Hex("#FF6B6B"));
        r.Fill(Circle(128, 44, 6), Rgba.White);
    }

    private static void Desserts(Raster r, Rgba tile, Rgba deep)
    {
        var wrapper = Grow(Polygon(76, 142, 180, 142, 164, 210, 92, 210), 4);
        Paint(r, wrapper, deep, Rgba.Hex("#FFE066"));
        r.Fill(Intersect(Union(Capsule(104, 142, 110, 214, 3.5f), Capsule(128, 142, 128, 214, 3.5f), Capsule(152, 142, 146, 214, 3.5f)), wrapper), Rgba.Hex("#F59F00"));
        // The cream comes after the wrapper and its pleats and hides their upper ends. The cherry
        // is painted over its own stalk's foot for the same reason.
        var cream = Union(Circle(94, 130, 30), Circle(162, 130, 30), Circle(128, 104, 40), MoreShapes.Ellipse(128, 140, 66, 18));
        Paint(r, cream, deep);
        r.Fill(Capsule(128, 64, 140, 44, 3.5f), Rgba.Hex("#2F9E44"));
        Paint(r, Circle(128, 66, 15), deep, Cherry);
        r.Fill(Circle(123, 61, 4), Rgba.White.WithAlpha(0.7f));
        foreach (var (x, y, c) in new[] { (100f, 120f, "#74C0FC"), (150f, 110f, "#69DB7C"), (128f, 136f, "#FF8787"), (166f, 134f, "#FFD43B") })
            r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(x, y, 6, 2.5f), x, y, 30), Rgba.Hex(c));
    }

    private static void Camping(Raster r, Rgba tile, Rgba deep)
    {
        // The moon is a disc with a second, slightly smaller disc taken away up and to the right,
        // which leaves a crescent on the lower left.
        r.Fill(Subtract(Circle(196, 62, 24), Circle(208, 54, 22)), Rgba.Hex("#FFE066"));
        r.Fill(MoreShapes.Star(58, 56, 8, 3, 4), Rgba.White);
        r.Fill(MoreShapes.Star(92, 34, 5, 2, 4), Rgba.White);
        var tent = Grow(Polygon(40, 200, 128, 62, 216, 200), 4);
        Paint(r, tent, deep, Rgba.Hex("#FF922B"));
        r.Fill(Polygon(128, 100, 166, 204, 90, 204), Rgba.Hex("#7A3D0A"));
        // The light flap covers the right part of the dark opening and shares its top point (128,
        // 100). The ground line is drawn last, over the bottom edges of both.
        r.Fill(Polygon(128, 100, 150, 204, 128, 204), Rgba.Hex("#FFC078"));
        r.Fill(Capsule(24, 206, 232, 206, 5), Rgba.White);
    }

    private static void Party(Raster r, Rgba tile, Rgba deep)
    {
        var strings = MoreShapes.Polyline(2.5f, 84, 132, 112, 214);
        r.Fill(Union(strings, MoreShapes.Polyline(2.5f, 172, 120, 130, 214), MoreShapes.Polyline(2.5f, 128, 150, 122, 214)), Rgba.White.WithAlpha(0.9f));
        // The strings are already drawn, so the balloons hide their upper ends. The middle balloon
        // comes last in the list and therefore overlaps its neighbours. Knot and highlight are
        // placed relative to (x, y), so a balloon moves as a whole, but its string has separate
        // coordinates.
        foreach (var (x, y, c) in new[] { (84f, 92f, "#FF8787"), (172f, 80f, "#FFD43B"), (128f, 110f, "#74C0FC") })
        {
            var balloon = MoreShapes.Ellipse(x, y, 36, 44);
            Paint(r, Union(balloon, Polygon(x - 7, y + 48, x + 7, y + 48, x, y + 40)), deep, Rgba.Hex(c));
            r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(x - 14, y - 16, 7, 13), x - 14, y - 16, 25), Rgba.White.WithAlpha(0.55f));
        }
    }

    private static void Fantasy(Raster r, Rgba tile, Rgba deep)
    {
        var crenel = Union(RoundBox(92, 110, 8, 8, 1), RoundBox(128, 110, 8, 8, 1), RoundBox(164, 110, 8, 8, 1));
        var wall = Union(RoundBox(128, 164, 52, 46, 3), crenel);
        var towers = Union(RoundBox(66, 150, 24, 60, 3), RoundBox(190, 150, 24, 60, 3));
        Paint(r, Union(wall, towers), deep);
        var roof = Rgba.Hex("#F783AC");
        Paint(r, Union(Grow(Polygon(38, 94, 94, 94, 66, 40), 3), Grow(Polygon(162, 94, 218, 94, 190, 40), 3)), deep, roof);
        r.Fill(Union(Capsule(66, 40, 66, 22, 2.5f), Capsule(190, 40, 190, 22, 2.5f)), Rgba.White);
        r.Fill(Union(Polygon(66, 22, 86, 28, 66, 34), Polygon(190, 22, 210, 28, 190, 34)), Gold);
        // An arched door made from a box and a circle of the same half width, 18. The circle's
        // centre lies just under the top of the box, so the sides run into the arch without a
        // step.
        var door = Union(RoundBox(128, 192, 18, 18, 2), Circle(128, 176, 18));
        r.Fill(door, Rgba.Hex("#6741D9"));
        r.Fill(Union(RoundBox(66, 130, 6, 11, 5), RoundBox(190, 130, 6, 11, 5)), Rgba.Hex("#6741D9"));
    }

    private static void Trees(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, RoundBox(128, 186, 14, 34, 5), deep, Rgba.Hex("#8D5A2B"));
        // Four overlapping circles make the crown. It is painted after the trunk, so it hides the
        // trunk's top, and as one union it has no shadows between the circles.
        var crown = Union(Circle(128, 92, 48), Circle(86, 126, 38), Circle(170, 126, 38), Circle(128, 140, 40));
        Paint(r, crown, deep, Rgba.Hex("#40C057"));
        r.Fill(Circle(108, 80, 12), Rgba.White.WithAlpha(0.35f));
        foreach (var (x, y) in new[] { (96f, 118f), (156f, 104f), (140f, 150f) })
            r.Fill(Circle(x, y, 8), Cherry);
    }

    private static void Fish(Raster r, Rgba tile, Rgba deep)
    {
        // Cutting the circle at y = 78 makes the opening. The water uses the same centre with a
        // radius 6 smaller, which leaves a rim of glass, and the white capsule covers the cut
        // edge.
        var bowl = Intersect(Circle(128, 138, 82), Below(78));
        Paint(r, bowl, deep, Rgba.Hex("#D0EBFF"));
        r.Fill(Intersect(Circle(128, 138, 76), Below(112)), Rgba.Hex("#74C0FC"));
        r.Fill(Capsule(70, 78, 186, 78, 6), Rgba.White);
        var fish = Union(MoreShapes.Ellipse(120, 150, 34, 22), Grow(Polygon(150, 150, 178, 128, 178, 172), 2));
        r.Fill(fish, Rgba.Hex("#FF922B"));
        r.Fill(Circle(104, 144, 5), Ink);
        r.Fill(Outline(Circle(80, 104, 7), 2.5f), Rgba.White.WithAlpha(0.8f));
        r.Fill(Outline(Circle(92, 88, 4), 2f), Rgba.White.WithAlpha(0.7f));
    }

    private static void Colors(Raster r, Rgba tile, Rgba deep)
    {
        // The thumb hole is subtracted, not painted, so the tile shows through it and the shadow
        // has the hole as well.
        var palette = Subtract(MoreShapes.Ellipse(128, 132, 92, 76), Circle(170, 170, 18));
        Paint(r, palette, deep, Rgba.Hex("#FFF4E6"));
        foreach (var (x, y, c) in new[] { (84f, 110f, "#FA5252"), (118f, 84f, "#FFD43B"), (158f, 90f, "#40C057"), (184f, 122f, "#339AF0"), (92f, 154f, "#BE4BDB") })
            r.Fill(Circle(x, y, 16), Rgba.Hex(c));
    }

    private static void Games(Raster r, Rgba tile, Rgba deep)
    {
        var back = MoreShapes.Rotate(RoundBox(156, 110, 46, 46, 12), 156, 110, 18);
        Paint(r, back, deep, Rgba.Hex("#FFF4E6"));
        foreach (var (x, y) in new[] { (140f, 90f), (172f, 130f), (156f, 110f) })
            r.Fill(Circle(x, y, 7), Ink);
        // The second die is painted after the first and its spots, so it covers the corner of the
        // one behind. The spots are set by hand in raster coordinates and do not turn with either
        // box, so a new angle needs new spots.
        var front = MoreShapes.Rotate(RoundBox(100, 158, 48, 48, 12), 100, 158, -12);
        Paint(r, front, deep);
        foreach (var (x, y) in new[] { (78f, 134f), (122f, 134f), (78f, 180f), (122f, 180f), (100f, 157f) })
            r.Fill(Circle(x, y, 8), Cherry);
    }

    private static void Dogs(Raster r, Rgba tile, Rgba deep)
    {
        var ears = Union(MoreShapes.Rotate(MoreShapes.Ellipse(70, 118, 22, 46), 70, 118, 18), MoreShapes.Rotate(MoreShapes.Ellipse(186, 118, 22, 46), 186, 118, -18));
        // The ears come first so that the head covers their inner edges, and the muzzle, nose,
        // eyes and tongue are then laid on the head in flat colour.
        Paint(r, ears, deep, Rgba.Hex("#8D5A2B"));
        Paint(r, Circle(128, 132, 62), deep, Rgba.Hex("#FFE8CC"));
        r.Fill(MoreShapes.Ellipse(128, 164, 34, 26), Rgba.White);
        r.Fill(MoreShapes.Ellipse(128, 150, 14, 10), Ink);
        r.Fill(Union(Circle(104, 118, 8), Circle(152, 118, 8)), Ink);
        r.Fill(MoreShapes.Ellipse(128, 186, 10, 12), Cherry);
    }

    private static void Reptiles(Raster r, Rgba tile, Rgba deep)
    {
        var shell = Intersect(MoreShapes.Ellipse(124, 162, 78, 74), Above(162));
        var head = Circle(206, 148, 22);
        var legs = Union(RoundBox(78, 176, 13, 20, 6), RoundBox(170, 176, 13, 20, 6));
        // Head, legs and tail go under the shell, which hides where they join it. The shell's flat
        // bottom at y = 162 is covered later by the dark band at y = 164.
        Paint(r, Union(head, legs, Capsule(36, 160, 56, 160, 6)), deep, Rgba.Hex("#8CE99A"));
        Paint(r, shell, deep, Rgba.Hex("#2F9E44"));
        r.Fill(Intersect(Union(Outline(Circle(124, 136, 26), 3.5f), Capsule(124, 88, 124, 110, 3.5f), Capsule(66, 132, 98, 136, 3.5f),
            Capsule(182, 132, 150, 136, 3.5f), Capsule(104, 158, 96, 162, 3.5f), Capsule(144, 158, 152, 162, 3.5f)), shell), Rgba.Hex("#B2F2BB"));
        r.Fill(Capsule(48, 164, 200, 164, 5), Rgba.Hex("#2B8A3E"));
        r.Fill(Circle(214, 142, 4.5f), Ink);
    }

    private static void Tools(Raster r, Rgba tile, Rgba deep)
    {
        var handle = MoreShapes.Rotate(RoundBox(128, 150, 10, 64, 5), 128, 128, 40);
        Paint(r, handle, deep, Rgba.Hex("#C07A45"));
        // The hammer's head and handle both turn by 40 degrees around (128, 128), although neither
        // is centred there. The shared pivot keeps them joined. The wrench uses the same pivot
        // with -40, so the tools cross.
        var head = MoreShapes.Rotate(Union(RoundBox(128, 80, 44, 16, 4), Polygon(84, 72, 66, 80, 84, 88)), 128, 128, 40);
        Paint(r, head, deep);
        var wrench = MoreShapes.Rotate(Union(RoundBox(128, 140, 10, 58, 5), Subtract(Circle(128, 70, 22), RoundBox(128, 56, 9, 14, 1))), 128, 128, -40);
        Paint(r, wrench, deep, Rgba.Hex("#DEE2E6"));
    }

    private static void Rocks(Raster r, Rgba tile, Rgba deep)
    {
        var gem = Grow(Polygon(72, 98, 100, 64, 156, 64, 184, 98, 128, 200), 3);
        Paint(r, gem, deep, Rgba.Hex("#E5DBFF"));
        var facet = Rgba.Hex("#9775FA");
        // The facets go from wide to narrow, each drawn over the one before: the whole lower part,
        // then the middle wedge, then the white edges. All meet at the bottom point (128, 200).
        r.Fill(Polygon(72, 98, 184, 98, 128, 200), Rgba.Hex("#B197FC"));
        r.Fill(Polygon(100, 98, 156, 98, 128, 200), facet);
        r.Fill(Union(Capsule(72, 98, 184, 98, 2), Capsule(100, 64, 112, 98, 2), Capsule(156, 64, 144, 98, 2)), Rgba.White.WithAlpha(0.7f));
        r.Fill(MoreShapes.Star(188, 60, 12, 4, 4), Rgba.White);
    }

    private static void Flavors(Raster r, Rgba tile, Rgba deep)
    {
        var chili = MoreShapes.Rotate(Union(MoreShapes.Ellipse(120, 140, 30, 70), Circle(120, 204, 18)), 120, 140, -30);
        Paint(r, chili, deep, Rgba.Hex("#FA5252"));
        // The highlight turns around the chili's pivot (120, 140), not its own centre, so it keeps
        // its place on the pod.
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(112, 110, 8, 30), 120, 140, -30), Rgba.White.WithAlpha(0.35f));
        r.Fill(MoreShapes.Polyline(6, 156, 78, 164, 58, 184, 48), Rgba.Hex("#2F9E44"));
        r.Fill(MoreShapes.Rotate(MoreShapes.Ellipse(154, 80, 20, 11), 154, 80, -30), Rgba.Hex("#40C057"));
    }

    private static void Buildings(Raster r, Rgba tile, Rgba deep)
    {
        var towers = Union(RoundBox(88, 152, 28, 62, 4), RoundBox(150, 122, 30, 92, 4), RoundBox(200, 170, 20, 44, 4));
        Paint(r, towers, deep);
        var glass = Rgba.Hex("#74C0FC");
        // The windows sit at x 138 and 162 and from y 56 to 56 + 5 * 26 = 186, inside the tower
        // that spans x 120 to 180 and y 30 to 214. More rows would run off the bottom.
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 2; col++)
                r.Fill(RoundBox(138 + col * 24, 56 + row * 26, 7, 8, 2), glass);
        for (int row = 0; row < 4; row++)
            r.Fill(RoundBox(88, 110 + row * 24, 14, 6, 2), Rgba.Hex("#FFD43B"));
        r.Fill(Capsule(150, 30, 150, 14, 3), Rgba.White);
    }

    private static void Dishes(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Circle(128, 132, 70), deep);
        r.Fill(Outline(Circle(128, 132, 52), 3f), Shade(deep, 1f).WithAlpha(0.25f));
        r.Fill(Union(MoreShapes.Ellipse(116, 126, 22, 16), MoreShapes.Ellipse(146, 140, 20, 14)), Rgba.Hex("#FF922B"));
        r.Fill(Union(Circle(118, 150, 8), Circle(134, 118, 7)), Rgba.Hex("#51CF66"));
        var fork = Union(RoundBox(34, 160, 5, 42, 3), RoundBox(34, 98, 12, 16, 4));
        var knife = Union(RoundBox(222, 160, 5, 42, 3), MoreShapes.Ellipse(222, 96, 9, 24));
        Paint(r, Union(fork, knife), deep, Rgba.Hex("#DEE2E6"));
    }

    private static void Instruments(Raster r, Rgba tile, Rgba deep)
    {
        var body = Union(Circle(106, 168, 46), Circle(136, 118, 34));
        // The neck turns around its own centre by 32 degrees. The sound hole, peg head and bridge
        // are filled over the union, and the strings come last because they cross all of them.
        var neck = MoreShapes.Rotate(RoundBox(170, 78, 10, 56, 4), 170, 78, 32);
        Paint(r, Union(body, neck), deep, Rgba.Hex("#E8590C"));
        r.Fill(Circle(116, 150, 14), Rgba.Hex("#5C2A0A"));
        r.Fill(MoreShapes.Rotate(RoundBox(200, 32, 16, 14, 5), 200, 32, 32), Rgba.Hex("#5C2A0A"));
        r.Fill(MoreShapes.Rotate(RoundBox(96, 178, 16, 4, 2), 96, 178, 32), Rgba.Hex("#5C2A0A"));
        r.Fill(Union(Capsule(92, 186, 206, 26, 1.2f), Capsule(100, 190, 212, 32, 1.2f)), Rgba.White.WithAlpha(0.9f));
    }

    private static void Countries(Raster r, Rgba tile, Rgba deep)
    {
        var globe = Circle(128, 124, 72);
        Paint(r, globe, deep, Rgba.Hex("#4DABF7"));
        var land = Union(MoreShapes.Ellipse(100, 100, 30, 22), MoreShapes.Ellipse(112, 150, 18, 30), MoreShapes.Ellipse(166, 114, 24, 36));
        r.Fill(Intersect(land, globe), Rgba.Hex("#69DB7C"));
        // The curved line is an ellipse as tall as the globe but only 30 wide on each side, which
        // suggests a round surface. It and the land are clipped to the globe so nothing passes its
        // edge.
        r.Fill(Intersect(Union(Outline(MoreShapes.Ellipse(128, 124, 30, 72), 2f), Capsule(56, 124, 200, 124, 2f)), globe), Rgba.White.WithAlpha(0.5f));
        Paint(r, Union(RoundBox(128, 210, 36, 8, 4), RoundBox(128, 200, 6, 10, 2)), deep, Rgba.Hex("#C07A45"));
    }

    private static void Fabrics(Raster r, Rgba tile, Rgba deep)
    {
        var spool = Union(RoundBox(128, 64, 56, 10, 4), RoundBox(128, 196, 56, 10, 4));
        Paint(r, spool, deep, Rgba.Hex("#C07A45"));
        var thread = RoundBox(128, 130, 44, 56, 6);
        Paint(r, thread, deep, Rgba.Hex("#FF8787"));
        for (int i = 0; i < 8; i++)
            r.Fill(Intersect(Capsule(80, 84 + i * 14, 176, 90 + i * 14, 1.6f), thread), Rgba.Hex("#E03131"));
        r.Fill(MoreShapes.Polyline(3.5f, 172, 170, 200, 190, 214, 220), Rgba.Hex("#FF8787"));
        r.Fill(Capsule(190, 40, 220, 120, 3), Rgba.Hex("#DEE2E6"));
    }

    private static void Science(Raster r, Rgba tile, Rgba deep)
    {
        var rings = new List<Sdf>();
        // Three turns of 60 degrees are enough, because an ellipse turned by 180 degrees looks the
        // same.
        foreach (float a in new[] { 0f, 60f, 120f })
            rings.Add(MoreShapes.Rotate(Outline(MoreShapes.Ellipse(128, 128, 96, 34), 6), 128, 128, a));
        Paint(r, Union([.. rings]), deep);
        Paint(r, Circle(128, 128, 20), deep, Gold);
        r.Fill(Circle(122, 122, 6), Rgba.White.WithAlpha(0.6f));
        foreach (float a in new[] { 0f, 60f, 120f })
        {
            float rad = a * MathF.PI / 180f;
            // The dots sit on the tips of the rings: 96 is the rings' long radius, and the angles
            // follow the same clockwise direction as Rotate. For 60 degrees the dot is at about
            // (176, 211).
            r.Fill(Circle(128 + 96 * MathF.Cos(rad), 128 + 96 * MathF.Sin(rad), 10), Rgba.Hex("#FF6B6B"));
        }
    }

    // ---------------- marks and buttons ----------------

    /// <summary>The padlock on a locked tile: a white padlock on a navy disc with a white rim.</summary>
    public static SpriteFile Lock() => Padlock("themes_lock", Ink, open: false);

    /// <summary>The open padlock of a tile that has just been unlocked, on a green disc.</summary>
    public static SpriteFile Unlock() => Padlock("themes_unlock", Rgba.Hex("#2FB774"), open: true);

    /// <summary>
    /// Draws both padlocks on a 96 pixel raster. The open flag changes only the shackle; body,
    /// keyhole and disc are the same, so the two sprites line up when one replaces the other.
    /// </summary>
    private static SpriteFile Padlock(string name, Rgba disc, bool open)
    {
        var r = new Raster(96, 96);
        r.Fill(Move(Circle(48, 48, 44), 0, 3), new Rgba(0.1f, 0.12f, 0.25f, 0.3f), soft: 4f);
        // The white disc has radius 45 and the coloured one 39, so a rim 6 pixels wide remains.
        r.Fill(Circle(48, 48, 45), Rgba.White);
        r.Fill(Circle(48, 48, 39), disc);
        // An open shackle moves 8 pixels to the right, so its right leg at 67.5 stands over the
        // body's right edge at 67. The curve is cut at y = 46, and the legs added below carry it
        // to 48, inside the body that begins at 43.
        var shackle = Intersect(Outline(RoundBox(open ? 56 : 48, 40, 12, 16, 12), 4.5f), Above(46));
        if (open) shackle = Union(shackle, Capsule(43.5f, 30, 43.5f, 40, 0.1f));
        r.Fill(Union(shackle, Capsule(open ? 67.5f : 35.5f, 38, open ? 67.5f : 35.5f, 48, 4.5f), Capsule(open ? 44.5f : 60.5f, 38, open ? 44.5f : 60.5f, 48, 4.5f)), Rgba.White);
        r.Fill(RoundBox(48, 58, 19, 15, 5), Rgba.White);
        // The keyhole uses the disc's colour, so it looks like a hole through the white body.
        r.Fill(Union(Circle(48, 55, 4.5f), Capsule(48, 55, 48, 64, 2.2f)), disc);
        return new SpriteFile(name, r);
    }

    /// <summary>The back button's arrow: navy on a white disc.</summary>
    public static SpriteFile Back()
    {
        var r = new Raster(96, 96);
        // Two strokes meet at the left point (36, 48), and a level stroke makes the shaft. Only
        // the arrow is drawn in this sprite, without any backing shape.
        r.Fill(MoreShapes.Polyline(5.5f, 54, 30, 36, 48, 54, 66), Ink);
        r.Fill(Capsule(38, 48, 64, 48, 5.5f), Ink);
        return new SpriteFile("themes_back", r);
    }

    /// <summary>A dialog's close cross (navy).</summary>
    public static SpriteFile Close()
    {
        var r = new Raster(64, 64);
        r.Fill(Union(Capsule(20, 20, 44, 44, 4.5f), Capsule(44, 20, 20, 44, 4.5f)), Ink);
        return new SpriteFile("themes_close", r);
    }

    /// <summary>The watch-a-video mark: a white play triangle in a rounded screen.</summary>
    public static SpriteFile Video()
    {
        var r = new Raster(96, 96);
        r.Fill(Outline(RoundBox(48, 48, 38, 28, 12), 5), Rgba.White);
        // Growing the triangle by 2.5 rounds its corners to match the screen's frame.
        r.Fill(Grow(Polygon(40, 34, 62, 48, 40, 62), 2.5f), Rgba.White);
        return new SpriteFile("themes_video", r);
    }

    // ---------------- how-to-play pictures ----------------

    private static readonly string[] FindRows = ["WOLFX", "ATHNY", "KEIZL", "EVAMH", "NFTYE"];
    /// <summary>
    /// Row 1 holds MINT in columns 1 to 4, and row 3 starts with FLY. TutorialDrag refers to these
    /// cells by number, so moving a word means changing its stroke or ring as well. Each letter
    /// needs a case in Glyph, and each row must keep to the five cells that GridPicture draws.
    /// </summary>
    private static readonly string[] DragRows = ["HATEK", "LMINT", "YEXAZ", "FLYWO", "KNETV"];

    /// <summary>
    /// The first page: a letter grid with three found words marked, across (WOLF), down (WAKE)
    /// and diagonally (TIME).
    /// </summary>
    public static SpriteFile TutorialFind()
    {
        var (r, cell, ox, oy) = GridPicture();
        // Cells are given as row then column, counted from 0: the strokes cover row 0, column 0
        // and the diagonal from (1, 1) to (4, 4). They come before the letters so that the text
        // stays clear, and the first two overlap on the shared W.
        Stroke(r, cell, ox, oy, 0, 0, 0, 3, Rgba.Hex("#FFA8A8"));
        Stroke(r, cell, ox, oy, 0, 0, 3, 0, Rgba.Hex("#8CE99A"));
        Stroke(r, cell, ox, oy, 1, 1, 4, 4, Rgba.Hex("#91A7FF"));
        Letters(r, cell, ox, oy, FindRows);
        return new SpriteFile("tutorial_page1", r);
    }

    /// <summary>
    /// The second page: a finger dragging a stroke from the first to the last letter of MINT, and
    /// the hint ring around the first letter of FLY.
    /// </summary>
    public static SpriteFile TutorialDrag()
    {
        var (r, cell, ox, oy) = GridPicture();
        Stroke(r, cell, ox, oy, 1, 1, 1, 4, Rgba.Hex("#FFD43B"));
        var (hx, hy) = Centre(cell, ox, oy, 3, 0);
        // The ring has radius 0.42 * 104, about 44, so it lies outside the pale dot of the cell,
        // whose radius is about 37.
        r.Fill(Outline(Circle(hx, hy, cell * 0.42f), 6f), Rgba.Hex("#F59F00"));
        Letters(r, cell, ox, oy, DragRows);
        var (fx, fy) = Centre(cell, ox, oy, 1, 4);
        // The hand is drawn last, over the letters. Cell (1, 4) has its centre at (528, 216), and
        // the small offset puts the top of the finger's outline close to that height.
        Hand(r, fx + 6, fy + 10);
        return new SpriteFile("tutorial_page2", r);
    }

    /// <summary>
    /// Sets up the card and the empty grid that both tutorial pages share. It returns the raster
    /// with the cell size and the grid's top-left corner, and the callers pass these on to Centre,
    /// Stroke and Letters so that everything lines up.
    /// </summary>
    private static (Raster r, float cell, float ox, float oy) GridPicture()
    {
        const int w = 640, h = 640;
        var r = new Raster(w, h);
        var card = RoundBox(w / 2f, h / 2f, 300, 300, 44);
        r.Fill(Move(card, 0, 10), new Rgba(0.16f, 0.2f, 0.45f, 0.18f), soft: 14f);
        r.Fill(card, Rgba.White);
        // Five cells of 104 make 520 pixels, so the grid starts at (640 - 520) / 2 = 60 on both
        // axes and lies inside the card, which runs from 20 to 620.
        float cell = 104, ox = (w - 5 * cell) / 2, oy = (h - 5 * cell) / 2;
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 5; col++)
            {
                var (cx, cy) = Centre(cell, ox, oy, row, col);
                r.Fill(Circle(cx, cy, cell * 0.36f), Rgba.Hex("#F1F4FD"));
            }
        return (r, cell, ox, oy);
    }

    /// <summary>
    /// Takes row before column but returns x before y. Adding 0.5 gives the middle of the cell: row
    /// 1, column 4 becomes (60 + 4.5 * 104, 60 + 1.5 * 104) = (528, 216).
    /// </summary>
    private static (float x, float y) Centre(float cell, float ox, float oy, int row, int col) =>
        (ox + (col + 0.5f) * cell, oy + (row + 0.5f) * cell);

    private static void Stroke(Raster r, float cell, float ox, float oy, int r0, int c0, int r1, int c1, Rgba color)
    {
        var (ax, ay) = Centre(cell, ox, oy, r0, c0);
        var (bx, by) = Centre(cell, ox, oy, r1, c1);
        // The radius of 0.4 cells is a little more than the dots' 0.36, so a stroke covers the
        // dots under it. Some transparency lets overlapping strokes show through each other.
        r.Fill(Capsule(ax, ay, bx, by, cell * 0.4f), color.WithAlpha(0.85f));
    }

    private static void Letters(Raster r, float cell, float ox, float oy, string[] rows)
    {
        // The letters are gathered into one shape and filled once. Their height is 0.46 of a cell,
        // about 48 pixels.
        var glyphs = new List<Sdf>();
        for (int row = 0; row < rows.Length; row++)
            for (int col = 0; col < rows[row].Length; col++)
            {
                var (cx, cy) = Centre(cell, ox, oy, row, col);
                glyphs.Add(Glyph(rows[row][col], cx, cy, cell * 0.46f, 5.5f));
            }
        r.Fill(Union([.. glyphs]), Ink);
    }

    /// <summary>
    /// A capital letter drawn with strokes in a box of height <paramref name="size"/> centred at
    /// (cx, cy). Only the letters of the tutorial grids are known.
    /// </summary>
    private static Sdf Glyph(char c, float cx, float cy, float size, float weight)
    {
        // Letters are described in a unit box, with u from 0 at the left to 1 at the right and v
        // from 0 at the top to 1 at the bottom. The box is 0.8 times as wide as it is high. The
        // weight is a stroke's radius, so strokes reach beyond the box by that much.
        float w = size * 0.8f, h = size;
        float X(float u) => cx + (u - 0.5f) * w;
        float Y(float v) => cy + (v - 0.5f) * h;
        Sdf Line(float u0, float v0, float u1, float v1) => Capsule(X(u0), Y(v0), X(u1), Y(v1), weight);
        // Matching is by exact capital letter, so a lower-case one throws like any other unknown
        // character. W uses u from -0.1 to 1.1 to be wider than the rest, and O is an outlined
        // ellipse in place of strokes.
        return c switch
        {
            'A' => Union(Line(0, 1, 0.5f, 0), Line(0.5f, 0, 1, 1), Line(0.2f, 0.62f, 0.8f, 0.62f)),
            'E' => Union(Line(0.1f, 0, 0.1f, 1), Line(0.1f, 0, 0.9f, 0), Line(0.1f, 0.5f, 0.75f, 0.5f), Line(0.1f, 1, 0.9f, 1)),
            'F' => Union(Line(0.1f, 0, 0.1f, 1), Line(0.1f, 0, 0.9f, 0), Line(0.1f, 0.5f, 0.75f, 0.5f)),
            'H' => Union(Line(0.05f, 0, 0.05f, 1), Line(0.95f, 0, 0.95f, 1), Line(0.05f, 0.5f, 0.95f, 0.5f)),
            'I' => Union(Line(0.5f, 0, 0.5f, 1), Line(0.25f, 0, 0.75f, 0), Line(0.25f, 1, 0.75f, 1)),
            'K' => Union(Line(0.1f, 0, 0.1f, 1), Line(0.9f, 0, 0.1f, 0.55f), Line(0.35f, 0.38f, 0.95f, 1)),
            'L' => Union(Line(0.1f, 0, 0.1f, 1), Line(0.1f, 1, 0.9f, 1)),
            'M' => Union(Line(0, 1, 0.05f, 0), Line(0.05f, 0, 0.5f, 0.65f), Line(0.5f, 0.65f, 0.95f, 0), Line(0.95f, 0, 1, 1)),
            'N' => Union(Line(0.05f, 1, 0.05f, 0), Line(0.05f, 0, 0.95f, 1), Line(0.95f, 1, 0.95f, 0)),
            'O' => Outline(MoreShapes.Ellipse(cx, cy, w * 0.5f, h * 0.5f), weight),
            'T' => Union(Line(0, 0, 1, 0), Line(0.5f, 0, 0.5f, 1)),
            'V' => Union(Line(0, 0, 0.5f, 1), Line(0.5f, 1, 1, 0)),
            'W' => Union(Line(-0.1f, 0, 0.15f, 1), Line(0.15f, 1, 0.5f, 0.3f), Line(0.5f, 0.3f, 0.85f, 1), Line(0.85f, 1, 1.1f, 0)),
            'X' => Union(Line(0.05f, 0, 0.95f, 1), Line(0.95f, 0, 0.05f, 1)),
            'Y' => Union(Line(0, 0, 0.5f, 0.5f), Line(1, 0, 0.5f, 0.5f), Line(0.5f, 0.5f, 0.5f, 1)),
            'Z' => Union(Line(0.05f, 0, 0.95f, 0), Line(0.95f, 0, 0.05f, 1), Line(0.05f, 1, 0.95f, 1)),
            _ => throw new ArgumentException("no glyph for " + c, nameof(c)),
        };
    }

    /// <summary>A white hand with a navy outline whose index fingertip is at (tx, ty).</summary>
    private static void Hand(Raster r, float tx, float ty)
    {
        // Moves the drawing's origin so that the index finger is centred on tx. Its cap has its
        // centre at ty + 12 and a radius of 17, so the white finger begins 5 pixels above ty.
        float ox = tx - 62, oy = ty - 12;
        var index = Capsule(ox + 62, oy + 24, ox + 62, oy + 112, 17);
        var palm = RoundBox(ox + 86, oy + 142, 44, 42, 26);
        var thumb = Capsule(ox + 44, oy + 156, ox + 66, oy + 128, 14);
        // Finger, palm and thumb become one shape first, so the outline runs around the whole hand
        // and not between its parts.
        var hand = Union(index, palm, thumb);
        r.Fill(Move(Grow(hand, 2), 7, 8), new Rgba(0.1f, 0.12f, 0.25f, 0.25f), soft: 7f);
        // The same shape is filled in navy, grown by 5, and then in white at its true size, which
        // leaves an outline 5 pixels wide. The shadow has to come before both, and the three short
        // lines that mark the folded fingers after them.
        r.Fill(Grow(hand, 5), Ink);
        r.Fill(hand, Rgba.White);
        r.Fill(Capsule(ox + 84, oy + 118, ox + 116, oy + 118, 2.2f), Ink);
        r.Fill(Capsule(ox + 86, oy + 142, ox + 120, oy + 142, 2.2f), Ink);
        r.Fill(Capsule(ox + 88, oy + 166, ox + 118, oy + 166, 2.2f), Ink);
    }
}
