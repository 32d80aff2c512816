using System.Globalization;
using static WordSearch.Art.Shapes;

namespace WordSearch.Art;

/// <summary>One sprite of the atlas: its picture and its optional nine-slice borders and pivot.</summary>
public sealed record SpriteFile(string Name, Raster Picture, int[]? Border = null, float[]? Pivot = null)
{
    public void Save(string folder)
    {
        Picture.SavePng(Path.Combine(folder, Name + ".png"));
        var settings = Path.Combine(folder, Name + ".sprite.json");
        if (Border == null && Pivot == null)
        {
            if (File.Exists(settings)) File.Delete(settings);
            return;
        }
        var parts = new List<string>();
        if (Border != null) parts.Add("\"border\": [" + string.Join(", ", Border) + "]");
        if (Pivot != null) parts.Add("\"pivot\": [" + string.Join(", ", Pivot.Select(p => p.ToString("0.####", CultureInfo.InvariantCulture))) + "]");
        File.WriteAllText(settings, "{ " + string.Join(", ", parts) + " }\n");
    }
}

/// <summary>
/// The play screen's pictures. Shapes that the game tints (strokes, outlines, circles, bars,
/// panels) are white, so one picture serves every colour; icons carry their own colours.
/// </summary>
public static class Sprites
{
    private static readonly Rgba Ink = Rgba.Hex("#2E3A66");

    public static IEnumerable<SpriteFile> All() =>
    [
        WordHighlight(), WordOutline(), LetterCircle(), TipCircle(), Finger(),
        WordLine(), Panel(), PanelShadow(), Pill(), Background(), TipIcon(), Diamond(),
        PauseIcon(), PlayIcon(), CloseIcon(), GiftIcon(), Trophy(), Rays(),
    ];

    /// <summary>
    /// The stroke under a found word: a white disc whose left and right halves are the caps
    /// of a capsule when nine-sliced wider; a slightly darker rim gives it some depth.
    /// </summary>
    public static SpriteFile WordHighlight()
    {
        var r = new Raster(96, 96);
        var disc = Circle(48, 48, 46);
        r.Fill(disc, (x, y) =>
        {
            float inside = Math.Clamp(-disc(x, y) / 5f, 0f, 1f);
            float v = 0.84f + 0.16f * inside;
            return new Rgba(v, v, v);
        });
        return new SpriteFile("word_highlight", r, [47, 47, 47, 47]);
    }

    /// <summary>The outline that grows out of a stroke when a word is found: a thin ring with a faint glow, sliced like the stroke.</summary>
    public static SpriteFile WordOutline()
    {
        var r = new Raster(96, 96);
        var ring = Outline(Circle(48, 48, 41), 3f);
        r.Fill(Outline(Circle(48, 48, 41), 3f), Rgba.White.WithAlpha(0.35f), soft: 4f);
        r.Fill(ring, Rgba.White);
        return new SpriteFile("word_outline", r, [47, 47, 47, 47]);
    }

    /// <summary>The disc that flashes behind each letter in the opening and closing animations.</summary>
    public static SpriteFile LetterCircle()
    {
        var r = new Raster(128, 128);
        var disc = Circle(64, 64, 61);
        r.Fill(disc, (x, y) =>
        {
            float t = Math.Clamp(Len(x - 64, y - 64) / 61f, 0f, 1f);
            // a soft bubble: lighter in the middle, full at the rim
            return Rgba.White.WithAlpha(0.55f + 0.45f * t * t);
        });
        return new SpriteFile("letter_circle", r);
    }

    /// <summary>The hint ring drawn over a word's first letter; filled radially as the hint appears.</summary>
    public static SpriteFile TipCircle()
    {
        var r = new Raster(128, 128);
        r.Fill(Circle(64, 64, 52), Rgba.White.WithAlpha(0.16f));
        r.Fill(Outline(Circle(64, 64, 56), 5.5f), Rgba.White);
        return new SpriteFile("tip_circle", r);
    }

    /// <summary>
    /// A white-gloved hand pointing up, with a dark outline and a soft shadow; its pivot is the
    /// fingertip, so placing it on a cell points at that cell.
    /// </summary>
    public static SpriteFile Finger()
    {
        const int w = 168, h = 216;
        var r = new Raster(w, h);
        var index = Capsule(62, 24, 62, 112, 17);
        var palm = RoundBox(86, 142, 44, 42, 26);
        var thumb = Capsule(44, 156, 66, 128, 14);
        var hand = Union(index, palm, thumb);
        var cuff = RoundBox(90, 196, 40, 13, 9);
        var all = Union(hand, cuff);

        r.Fill(Move(Grow(all, 2), 7, 8), new Rgba(0.1f, 0.12f, 0.25f, 0.28f), soft: 7f);
        r.Fill(Grow(all, 5), Ink);
        var glove = Rgba.White;
        var shade = Rgba.Hex("#DDE3F5");
        r.Fill(hand, (x, y) => Rgba.Lerp(glove, shade, Raster.SmoothStep(120, 190, y + (x - 86) * 0.2f)));
        // folded fingers and the thumb's edge
        r.Fill(Capsule(84, 118, 116, 118, 2.2f), Ink);
        r.Fill(Capsule(86, 142, 120, 142, 2.2f), Ink);
        r.Fill(Capsule(88, 166, 118, 166, 2.2f), Ink);
        r.Fill(Capsule(50, 150, 66, 134, 2.2f), Ink);
        // the cuff, drawn over the wrist
        r.Fill(Grow(cuff, 5), Ink);
        r.Fill(cuff, Rgba.Hex("#7C9CFF"));
        r.Fill(Capsule(58, 192, 122, 192, 2.5f), Rgba.White.WithAlpha(0.45f));
        return new SpriteFile("finger", r, Pivot: [62f / w, 1f - 8f / h]);
    }

    /// <summary>The strike-through bar of a found word in the word list.</summary>
    public static SpriteFile WordLine()
    {
        var r = new Raster(48, 14);
        r.Fill(Capsule(7, 7, 41, 7, 5.5f), Rgba.White);
        return new SpriteFile("word_line", r, [7, 7, 7, 7]);
    }

    /// <summary>A white rounded card.</summary>
    public static SpriteFile Panel()
    {
        var r = new Raster(96, 96);
        r.Fill(RoundBox(48, 48, 47, 47, 32), Rgba.White);
        return new SpriteFile("panel", r, [34, 34, 34, 34]);
    }

    /// <summary>The soft shadow under a card; drawn 24 units larger than the card on every side.</summary>
    public static SpriteFile PanelShadow()
    {
        var r = new Raster(128, 128);
        r.Fill(RoundBox(64, 64, 42, 42, 32), new Rgba(0, 0, 0, 1), soft: 16f);
        return new SpriteFile("panel_shadow", r, [62, 62, 62, 62]);
    }

    /// <summary>A white pill: the selected-word preview and buttons.</summary>
    public static SpriteFile Pill()
    {
        var r = new Raster(96, 96);
        r.Fill(Circle(48, 48, 47), Rgba.White);
        return new SpriteFile("pill", r, [47, 47, 47, 47]);
    }

    /// <summary>The play screen's background: a soft vertical gradient from blue to lilac.</summary>
    public static SpriteFile Background()
    {
        var r = new Raster(8, 256);
        var top = Rgba.Hex("#E4ECFF");
        var bottom = Rgba.Hex("#F4E9FB");
        r.Fill((_, _) => -1, (_, y) => Rgba.Lerp(top, bottom, y / 256f));
        return new SpriteFile("play_background", r);
    }

    /// <summary>A light bulb: the hint button's icon.</summary>
    public static SpriteFile TipIcon()
    {
        var r = new Raster(96, 96);
        var glass = Union(Circle(48, 40, 25), Polygon(34, 52, 62, 52, 58, 66, 38, 66));
        var amber = Rgba.Hex("#FFC83D");
        var deep = Rgba.Hex("#F59F00");
        r.Fill(Grow(glass, 3), deep);
        r.Fill(glass, (x, y) => Rgba.Lerp(Rgba.Hex("#FFE08A"), amber, Raster.SmoothStep(20, 64, y)));
        r.Fill(Capsule(38, 32, 44, 24, 4), Rgba.White.WithAlpha(0.8f));
        var slate = Rgba.Hex("#56627F");
        r.Fill(RoundBox(48, 73, 12, 5, 3), slate);
        r.Fill(RoundBox(48, 83, 9, 4, 3), slate);
        foreach (var (ax, ay, bx, by) in new[] { (48f, 4f, 48f, 9f), (14f, 40f, 19f, 40f), (77f, 40f, 82f, 40f), (22f, 14f, 26f, 18f), (74f, 14f, 70f, 18f) })
            r.Fill(Capsule(ax, ay, bx, by, 2.6f), deep);
        return new SpriteFile("tip_icon", r);
    }

    /// <summary>A cut gem: the diamond currency's icon.</summary>
    public static SpriteFile Diamond()
    {
        var r = new Raster(96, 96);
        var gem = Polygon(14, 36, 32, 16, 64, 16, 82, 36, 48, 84);
        r.Fill(Grow(gem, 3), Rgba.Hex("#1C7ED6"));
        r.Fill(gem, Rgba.Hex("#4DC3FF"));
        r.Fill(Polygon(14, 36, 82, 36, 64, 16, 32, 16), Rgba.Hex("#8EE0FF"));
        r.Fill(Polygon(32, 16, 48, 36, 64, 16), Rgba.Hex("#C2F0FF"));
        r.Fill(Polygon(14, 36, 48, 36, 48, 84), Rgba.Hex("#6CD3FF"));
        r.Fill(Polygon(48, 36, 82, 36, 48, 84), Rgba.Hex("#2FA8EA"));
        r.Fill(Capsule(28, 30, 36, 22, 2.5f), Rgba.White.WithAlpha(0.85f));
        return new SpriteFile("diamond", r);
    }

    // ---- the heads-up display and the dialogs ----

    /// <summary>The pause sign: two rounded bars, white so the button can tint it.</summary>
    public static SpriteFile PauseIcon()
    {
        var r = new Raster(64, 64);
        r.Fill(Union(RoundBox(22, 32, 7, 20, 5), RoundBox(42, 32, 7, 20, 5)), Rgba.White);
        return new SpriteFile("pause_icon", r);
    }

    /// <summary>The play sign of the video buttons: a rounded triangle, white.</summary>
    public static SpriteFile PlayIcon()
    {
        var r = new Raster(64, 64);
        r.Fill(Grow(Polygon(22, 14, 50, 32, 22, 50), 4), Rgba.White);
        return new SpriteFile("play_icon", r);
    }

    /// <summary>The close cross of the dialogs, white.</summary>
    public static SpriteFile CloseIcon()
    {
        var r = new Raster(64, 64);
        r.Fill(Union(Capsule(18, 18, 46, 46, 5), Capsule(46, 18, 18, 46, 5)), Rgba.White);
        return new SpriteFile("close_icon", r);
    }

    /// <summary>A wrapped present with a bow: the free-diamond button's icon.</summary>
    public static SpriteFile GiftIcon()
    {
        var r = new Raster(96, 96);
        var red = Rgba.Hex("#FF6B6B");
        var deep = Rgba.Hex("#E03131");
        var ribbon = Rgba.Hex("#FFD43B");
        var bowL = Circle(36, 22, 12);
        var bowR = Circle(60, 22, 12);
        r.Fill(Grow(Union(bowL, bowR), 3), Rgba.Hex("#F59F00"));
        r.Fill(Union(bowL, bowR), ribbon);
        r.Fill(Circle(36, 22, 5), Rgba.Hex("#F59F00"));
        r.Fill(Circle(60, 22, 5), Rgba.Hex("#F59F00"));
        var box = RoundBox(48, 62, 32, 26, 6);
        var lid = RoundBox(48, 38, 37, 9, 5);
        r.Fill(Grow(Union(box, lid), 3), deep);
        r.Fill(box, (x, y) => Rgba.Lerp(red, deep, Raster.SmoothStep(40, 92, y)));
        r.Fill(lid, Rgba.Hex("#FF8787"));
        r.Fill(Intersect(Union(box, lid), RoundBox(48, 60, 7, 40, 1)), ribbon);
        r.Fill(Capsule(24, 36, 40, 36, 2.5f), Rgba.White.WithAlpha(0.7f));
        return new SpriteFile("gift_icon", r);
    }

    /// <summary>A golden cup: the picture of the dialog shown when every level is done.</summary>
    public static SpriteFile Trophy()
    {
        var r = new Raster(192, 192);
        var gold = Rgba.Hex("#FFC83D");
        var deep = Rgba.Hex("#F08C00");
        var light = Rgba.Hex("#FFE8A3");
        var handles = Union(Outline(Circle(52, 66, 22), 6), Outline(Circle(140, 66, 22), 6));
        var bowl = Intersect(Circle(96, 52, 56), RoundBox(96, 70, 52, 44, 4));
        var cup = Union(bowl, RoundBox(96, 34, 52, 10, 6));
        var stem = Polygon(84, 112, 108, 112, 104, 140, 88, 140);
        var foot = RoundBox(96, 152, 36, 10, 6);
        var basePlate = RoundBox(96, 170, 48, 9, 5);
        var all = Union(handles, cup, stem, foot, basePlate);
        r.Fill(Move(Grow(all, 1), 5, 7), new Rgba(0.1f, 0.12f, 0.25f, 0.18f), soft: 6f);
        r.Fill(Grow(all, 4), deep);
        r.Fill(Union(handles, cup, stem, foot), (x, y) => Rgba.Lerp(light, gold, Raster.SmoothStep(20, 120, y + (x - 96) * 0.4f)));
        r.Fill(basePlate, Rgba.Hex("#5C6B9E"));
        r.Fill(Capsule(66, 40, 62, 82, 5), Rgba.White.WithAlpha(0.6f));
        // a star on the cup
        var star = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? 20 : 8.5f;
            star[2 * i] = 96 + rad * MathF.Cos(a);
            star[2 * i + 1] = 66 + rad * MathF.Sin(a);
        }
        r.Fill(Polygon(star), Rgba.White.WithAlpha(0.9f));
        return new SpriteFile("trophy", r);
    }

    /// <summary>Soft light rays fading out from the centre, white, drawn behind the dialogs' pictures.</summary>
    public static SpriteFile Rays()
    {
        const int n = 256;
        var r = new Raster(n, n);
        r.Fill((_, _) => -1, (x, y) =>
        {
            float dx = x - n / 2f, dy = y - n / 2f;
            float d = Len(dx, dy) / (n / 2f);
            float angle = MathF.Atan2(dy, dx);
            float ray = 0.5f + 0.5f * MathF.Cos(angle * 12);
            float fade = Math.Clamp(1 - d, 0, 1);
            return Rgba.White.WithAlpha(fade * fade * (0.25f + 0.55f * ray * ray));
        });
        return new SpriteFile("rays", r);
    }
}
