/*
 * Draws twenty of the square theme icons for the ThemeArt class. MoreIcons pairs a name and two
 * tile colours with a drawing method and passes them to Icon, which fills the tile and then runs
 * the method on the same raster. Each method works from back to front, with Paint for parts that
 * cast a shadow and Fill for flat detail, so the order of calls decides what hides what.
 * Coordinates are pixels on a 256 by 256 raster with y growing downward. Icons appends this list
 * to its own entries, and Save writes them together.
 */
using static WordSearch.Art.Shapes;
using static WordSearch.Art.MoreShapes;

namespace WordSearch.Art;

/// <summary>The emblems of the themes added after the first forty.</summary>
public static partial class ThemeArt
{
    /// <summary>
    /// The first colour is the top of the tile's gradient and the second the bottom; the second
    /// also reaches the method as deep, which tints its shadows. Icon draws at once, so the
    /// returned list already holds finished rasters. A new entry needs a method with the Emblem
    /// signature.
    /// </summary>
    private static IEnumerable<SpriteFile> MoreIcons() =>
    [
        Icon("Flowers", "#FFA8C5", "#D6336C", Flowers),
        Icon("Feelings", "#FFE08A", "#F08C00", Feelings),
        Icon("Christmas", "#8CE99A", "#2B8A3E", Christmas),
        Icon("Halloween", "#FFA94D", "#7048E8", Halloween),
        Icon("Family", "#FFC9C9", "#E03131", Family),
        Icon("Cars", "#A5D8FF", "#1864AB", Cars),
        Icon("Cities", "#B197FC", "#3B5BDB", Cities),
        Icon("Time", "#99E9F2", "#1098AD", Time),
        Icon("Plants", "#C0EB75", "#5C940D", Plants),
        Icon("Baking", "#FFD8A8", "#D9480F", Baking),
        Icon("Boats", "#74C0FC", "#1971C2", Boats),
        Icon("Landforms", "#96F2D7", "#087F5B", Landforms),
        Icon("Genres", "#EEBEFA", "#862E9C", Genres),
        Icon("Health", "#FFC9C9", "#C92A2A", Health),
        Icon("Money", "#D8F5A2", "#2B8A3E", Money),
        Icon("Art", "#FFEC99", "#E67700", Art),
        Icon("Sewing", "#FCC2D7", "#A61E4D", Sewing),
        Icon("Knights", "#CED4DA", "#495057", Knights),
        Icon("Math", "#A5D8FF", "#364FC7", Math),
        Icon("Computers", "#B2F2BB", "#2F9E44", Computers),
    ];

    private static void Flowers(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Union(Capsule(128, 130, 128, 218, 7),
            Rotate(Ellipse(94, 186, 30, 12), 94, 186, -30), Rotate(Ellipse(162, 176, 30, 12), 162, 176, 30)), deep, Rgba.Hex("#51CF66"));
        // The bowl is the part of an ellipse with y over 90, and the three upright petals rise out
        // of it. The outer two turn by -18 and 18 degrees, which tips their tops outward. As one
        // union they share a single shadow, and being painted after the stem they hide its upper
        // end.
        var cup = Union(Intersect(Ellipse(128, 104, 50, 52), Below(90)),
            Rotate(Ellipse(100, 84, 18, 40), 100, 84, -18), Ellipse(128, 76, 18, 42), Rotate(Ellipse(156, 84, 18, 40), 156, 84, 18));
        Paint(r, cup, deep, Rgba.Hex("#FF6B9A"));
        r.Fill(Rotate(Ellipse(112, 100, 7, 20), 112, 100, -15), Rgba.White.WithAlpha(0.35f));
    }

    private static void Feelings(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Circle(128, 130, 84), deep, Gold);
        r.Fill(Union(Ellipse(98, 106, 10, 15), Ellipse(158, 106, 10, 15)), Ink);
        // The smile is the part of a ring of radius 50 that lies lower than y = 140. Swapping
        // Below for Above would keep the upper arc and turn the mouth into a frown.
        r.Fill(Intersect(Outline(Circle(128, 128, 50), 7), Below(140)), Ink);
        r.Fill(Union(Circle(82, 150, 12), Circle(174, 150, 12)), Rgba.Hex("#FF8787").WithAlpha(0.6f));
    }

    private static void Christmas(Raster r, Rgba tile, Rgba deep)
    {
        var tree = Union(Grow(Polygon(128, 52, 176, 112, 80, 112), 4), Grow(Polygon(128, 84, 194, 160, 62, 160), 4),
            Grow(Polygon(128, 118, 212, 200, 44, 200), 4));
        // The trunk spans y 196 to 228 and goes in before the tree, whose lowest tier ends near
        // 204, so the overlap is hidden and no gap shows.
        r.Fill(RoundBox(128, 212, 14, 16, 3), Rgba.Hex("#8D5A2B"));
        Paint(r, tree, deep, Rgba.Hex("#2F9E44"));
        r.Fill(Star(128, 46, 22, 9, 5), Gold);
        foreach (var (x, y, c) in new[] { (110f, 128f, "#FA5252"), (150f, 150f, "#FFD43B"), (98f, 178f, "#4DABF7"), (158f, 186f, "#FA5252"), (132f, 100f, "#4DABF7") })
            r.Fill(Circle(x, y, 8), Rgba.Hex(c));
    }

    private static void Halloween(Raster r, Rgba tile, Rgba deep)
    {
        var orange = Rgba.Hex("#FF922B");
        // Three overlapping ellipses make the ribbed outline. They are painted as one union
        // because separate Paint calls would drop a shadow from one lobe onto the next. The stem
        // is filled earlier, so the body covers its foot.
        var body = Union(Ellipse(128, 146, 56, 60), Ellipse(90, 146, 44, 56), Ellipse(166, 146, 44, 56));
        r.Fill(Capsule(128, 92, 138, 60, 8), Rgba.Hex("#5C940D"));
        Paint(r, body, deep, orange);
        var face = Union(Grow(Polygon(88, 124, 110, 124, 99, 104), 2), Grow(Polygon(146, 124, 168, 124, 157, 104), 2),
            Grow(Polygon(84, 160, 172, 160, 160, 184, 142, 172, 128, 186, 114, 172, 96, 184), 2));
        r.Fill(face, Rgba.Hex("#3B2A12"));
    }

    private static void Family(Raster r, Rgba tile, Rgba deep)
    {
        var adults = Union(Circle(84, 84, 24), RoundBox(84, 160, 32, 52, 24), Circle(172, 84, 24), RoundBox(172, 160, 32, 52, 24));
        Paint(r, adults, deep);
        // The small figure is painted after the pair, so it stands in front and its shadow falls
        // on them: it spans x 104 to 152, while the left adult reaches 116 and the right one
        // starts at 140.
        Paint(r, Union(Circle(128, 132, 18), RoundBox(128, 186, 24, 34, 18)), deep, Rgba.Hex("#FFE066"));
        r.Fill(Grow(Polygon(128, 48, 144, 30, 154, 40, 128, 68, 102, 40, 112, 30), 3), Cherry);
    }

    private static void Cars(Raster r, Rgba tile, Rgba deep)
    {
        // The rim is a ring 20 pixels thick, from radius 64 to 84. The spokes end at radius 64 or
        // 72 and their round caps run on into the rim, so the union has no seam and the tile shows
        // through the openings.
        var wheel = Subtract(Circle(128, 128, 84), Circle(128, 128, 64));
        var hub = Circle(128, 128, 20);
        var spokes = Union(Capsule(64, 128, 192, 128, 10), Capsule(128, 128, 128, 200, 10));
        Paint(r, Union(wheel, hub, spokes), deep);
        r.Fill(Circle(128, 128, 8), Shade(deep, 1f));
    }

    private static void Cities(Raster r, Rgba tile, Rgba deep)
    {
        var towers = Union(RoundBox(66, 160, 24, 58, 4), RoundBox(118, 128, 26, 90, 4), RoundBox(170, 150, 24, 68, 4),
            RoundBox(206, 178, 16, 40, 4), Capsule(118, 40, 118, 22, 3));
        Paint(r, towers, deep);
        var glass = Rgba.Hex("#FFE066");
        // Windows for the tall tower, which covers x 92 to 144 and y 38 to 218. Columns sit at x
        // 108 and 128, and rows run from y 62 to 62 + 5 * 26 = 192, so moving or resizing the
        // tower means changing these numbers too.
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 2; col++)
                r.Fill(RoundBox(108 + col * 20, 62 + row * 26, 6, 8, 2), glass);
        for (int row = 0; row < 4; row++)
        {
            r.Fill(RoundBox(62, 124 + row * 24, 10, 7, 2), glass);
            r.Fill(RoundBox(170, 104 + row * 24, 10, 7, 2), glass);
        }
    }

    private static void Time(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Circle(128, 128, 84), deep);
        r.Fill(Outline(Circle(128, 128, 84), 5), Shade(deep, 1f).WithAlpha(0.5f));
        for (int i = 0; i < 12; i++)
        {
            // Marks are 30 degrees apart. With y growing downward, i = 0 is at three o'clock (194,
            // 128) and i = 3 at six o'clock (128, 194); multiples of three get the larger dot.
            float a = i * MathF.PI / 6;
            r.Fill(Circle(128 + 66 * MathF.Cos(a), 128 + 66 * MathF.Sin(a), i % 3 == 0 ? 7 : 4), Ink);
        }
        r.Fill(Union(Capsule(128, 128, 128, 72, 7), Capsule(128, 128, 168, 150, 6)), Ink);
        r.Fill(Circle(128, 128, 9), Cherry);
    }

    private static void Plants(Raster r, Rgba tile, Rgba deep)
    {
        var leaves = Union(Rotate(Ellipse(96, 104, 22, 48), 96, 104, -30), Ellipse(128, 82, 22, 52), Rotate(Ellipse(160, 104, 22, 48), 160, 104, 30));
        Paint(r, leaves, deep, Rgba.Hex("#51CF66"));
        r.Fill(Union(Capsule(96, 104, 120, 150, 3), Capsule(128, 60, 128, 150, 3), Capsule(160, 104, 136, 150, 3)), Rgba.Hex("#2B8A3E"));
        // The pot comes last so that it covers the lower ends of the leaves and veins, which stop
        // at y = 150 behind its rim.
        Paint(r, Union(Grow(Polygon(82, 150, 174, 150, 160, 214, 96, 214), 4), RoundBox(128, 148, 54, 10, 5)), deep, Rgba.Hex("#E8590C"));
    }

    private static void Baking(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Grow(Polygon(74, 132, 182, 132, 164, 212, 92, 212), 4), deep, Rgba.Hex("#74C0FC"));
        r.Fill(Union(Capsule(100, 140, 108, 206, 3), Capsule(128, 140, 128, 206, 3), Capsule(156, 140, 148, 206, 3)), Rgba.Hex("#1C7ED6").WithAlpha(0.5f));
        // Three ellipses that narrow upward form the swirl. The lowest reaches y = 152, so it
        // hides the top edge of the cup and the start of its pleats at y = 140.
        var frosting = Union(Ellipse(128, 126, 66, 26), Ellipse(128, 100, 50, 24), Ellipse(128, 78, 32, 18));
        Paint(r, frosting, deep, Rgba.Hex("#FFF0F6"));
        r.Fill(Circle(128, 56, 14), Cherry);
        r.Fill(Capsule(128, 44, 138, 26, 3), Rgba.Hex("#5C940D"));
    }

    private static void Boats(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Union(Grow(Polygon(128, 40, 128, 150, 56, 150), 3), Grow(Polygon(140, 62, 140, 150, 196, 150), 3)), deep);
        // The mast fills the gap between the two sails. It has to be drawn before the hull, which
        // covers its foot at y 160.
        r.Fill(Capsule(134, 36, 134, 160, 4), Rgba.Hex("#8D5A2B"));
        Paint(r, Grow(Polygon(40, 164, 216, 164, 186, 204, 70, 204), 5), deep, Cherry);
        r.Fill(Polyline(5, 30, 226, 60, 214, 90, 226, 120, 214, 150, 226, 180, 214, 210, 226), Rgba.White.WithAlpha(0.7f));
    }

    private static void Landforms(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Union(Grow(Polygon(100, 60, 186, 204, 14, 204), 4), Grow(Polygon(176, 96, 242, 204, 110, 204), 4)), deep, Rgba.Hex("#868E96"));
        // Each snow cap starts from the same peak as its mountain, (100, 60) here and (176, 96)
        // for the next, so a peak and its cap must be moved together.
        r.Fill(Grow(Polygon(100, 60, 122, 96, 110, 90, 100, 102, 90, 90, 78, 96), 3), Rgba.White);
        r.Fill(Grow(Polygon(176, 96, 194, 126, 184, 120, 176, 130, 168, 120, 158, 126), 3), Rgba.White);
        r.Fill(Circle(200, 58, 20), Gold);
    }

    private static void Genres(Raster r, Rgba tile, Rgba deep)
    {
        // Only the ring above y = 140 is kept, as a headband. Its cut ends fall behind the ear
        // cups, which span y 122 to 194.
        var band = Intersect(Outline(Circle(128, 136, 76), 10), Above(140));
        var cups = Union(RoundBox(58, 158, 20, 36, 14), RoundBox(198, 158, 20, 36, 14));
        Paint(r, Union(band, cups), deep);
        r.Fill(Union(RoundBox(58, 158, 9, 24, 7), RoundBox(198, 158, 9, 24, 7)), Shade(deep, 1f).WithAlpha(0.5f));
        r.Fill(Union(Ellipse(118, 170, 16, 12), Capsule(132, 168, 132, 112, 4), Capsule(132, 112, 150, 120, 4)), Gold);
    }

    private static void Health(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, RoundBox(128, 132, 80, 72, 18), deep);
        r.Fill(RoundBox(128, 56, 30, 10, 6), Shade(deep, 1f));
        r.Fill(Union(RoundBox(128, 134, 16, 44, 5), RoundBox(128, 134, 44, 16, 5)), Cherry);
    }

    private static void Money(Raster r, Rgba tile, Rgba deep)
    {
        var coin = Rgba.Hex("#FCC419");
        // Coins are stacked from the bottom up at y 196, 174 and 152, so each one overlaps the
        // coin below and shades it. The middle coin gets the second colour, which keeps the edges
        // apart.
        for (int i = 0; i < 3; i++)
            Paint(r, Ellipse(96, 196 - i * 22, 52, 18), deep, i % 2 == 0 ? coin : Rgba.Hex("#FAB005"));
        Paint(r, Circle(166, 108, 56), deep, coin);
        r.Fill(Outline(Circle(166, 108, 44), 4), Rgba.Hex("#E67700"));
        r.Fill(Star(166, 108, 28, 12, 5), Rgba.Hex("#E67700"));
    }

    private static void Art(Raster r, Rgba tile, Rgba deep)
    {
        var palette = Subtract(Ellipse(124, 136, 88, 70), Circle(170, 170, 16));
        Paint(r, palette, deep, Rgba.Hex("#FFF4E6"));
        foreach (var (x, y, c) in new[] { (84f, 110f, "#FA5252"), (116f, 90f, "#FFD43B"), (154f, 98f, "#4DABF7"), (76f, 150f, "#51CF66"), (108f, 176f, "#BE4BDB") })
            r.Fill(Circle(x, y, 13), Rgba.Hex(c));
        r.Fill(Capsule(150, 150, 222, 40, 6), Rgba.Hex("#8D5A2B"));
        r.Fill(Capsule(222, 40, 232, 26, 8), Ink);
    }

    private static void Sewing(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Union(RoundBox(110, 70, 56, 12, 6), RoundBox(110, 186, 56, 12, 6)), deep, Rgba.Hex("#C08552"));
        r.Fill(RoundBox(110, 128, 42, 48, 8), Rgba.Hex("#F03E3E"));
        // The slanted windings are not clipped to the thread. They fit because x 70 to 150 plus
        // the radius of 2 gives 68 to 152, exactly the width of the box.
        for (int i = 0; i < 6; i++) r.Fill(Capsule(70, 88 + i * 16, 150, 96 + i * 16, 2), Rgba.Hex("#C92A2A"));
        r.Fill(Subtract(Capsule(196, 52, 214, 204, 5), Ellipse(199, 70, 2, 7)), Rgba.Hex("#DEE2E6"));
        r.Fill(Polyline(3, 150, 120, 180, 106, 198, 70), Rgba.Hex("#F03E3E"));
    }

    private static void Knights(Raster r, Rgba tile, Rgba deep)
    {
        var shield = Grow(Polygon(66, 58, 190, 58, 190, 124, 128, 204, 66, 124), 8);
        Paint(r, shield, deep, Rgba.Hex("#4263EB"));
        r.Fill(Intersect(Union(RoundBox(128, 126, 13, 72, 3), RoundBox(128, 110, 56, 13, 3)), shield), Gold);
        // Intersecting the outline with the shield keeps just its inner side, so the border does
        // not widen the silhouette. It is drawn after the cross and therefore covers the ends of
        // its arms.
        r.Fill(Intersect(Outline(shield, 4), shield), Rgba.Hex("#DEE2E6"));
    }

    /// <summary>
    /// Inside this class the plain name Math means this method and hides System.Math, which is one
    /// reason to use MathF or the full name here.
    /// </summary>
    private static void Math(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, RoundBox(128, 128, 84, 84, 20), deep);
        var ink = Shade(deep, 1f);
        r.Fill(Union(RoundBox(86, 86, 24, 6, 3), RoundBox(86, 86, 6, 24, 3)), ink);
        r.Fill(RoundBox(170, 86, 24, 6, 3), ink);
        r.Fill(Union(Rotate(RoundBox(86, 170, 24, 6, 3), 86, 170, 45), Rotate(RoundBox(86, 170, 24, 6, 3), 86, 170, -45)), ink);
        r.Fill(Union(RoundBox(170, 160, 24, 6, 3), RoundBox(170, 180, 24, 6, 3)), ink);
    }

    private static void Computers(Raster r, Rgba tile, Rgba deep)
    {
        Paint(r, Union(RoundBox(128, 108, 88, 62, 12), Grow(Polygon(108, 170, 148, 170, 156, 198, 100, 198), 3), RoundBox(128, 204, 48, 8, 4)), deep);
        r.Fill(RoundBox(128, 106, 72, 46, 6), Rgba.Hex("#1F2466"));
        r.Fill(Union(Capsule(84, 86, 120, 86, 4), Capsule(84, 104, 146, 104, 4), Capsule(84, 122, 110, 122, 4)), Rgba.Hex("#69DB7C"));
    }
}
