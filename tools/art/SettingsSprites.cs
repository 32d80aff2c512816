using static WordSearch.Art.Shapes;

namespace WordSearch.Art;

/// <summary>
/// The pictures of the settings, pause, rating and update dialogs: the switch knob, the rating
/// stars and the white line icons (tinted by the dialogs) of their buttons.
/// </summary>
public static class SettingsSprites
{
    private const int S = 96;
    private const float Stroke = 5.5f;

    public static IEnumerable<SpriteFile> All() =>
    [
        Knob(), StarOn(), StarOff(),
        Icon("settings_icon_music", Music()), Icon("settings_icon_sound", Sound()), Icon("settings_icon_help", Help()),
        Icon("settings_icon_feedback", Feedback()), Icon("settings_icon_home", Home()), Icon("settings_icon_close", Close()),
        Icon("settings_icon_star", Grow(StarShape(48, 50, 38, 16), 3)), Icon("settings_icon_play", Play()),
        Icon("settings_icon_download", Download()), Icon("settings_icon_restart", Restart()),
        Icon("settings_icon_eye", Eye()), Icon("settings_icon_user", User()), Icon("settings_icon_trash", Trash()),
    ];

    /// <summary>A waste bin: a lid with its handle over a rounded can with two ribs (reset progress).</summary>
    private static Sdf Trash() => Union(
        Capsule(18, 24, 78, 24, Stroke),
        Subtract(RoundBox(48, 17, 12, 8, 4), RoundBox(48, 21, 6, 5, 2)),
        Outline(RoundBox(48, 58, 22, 26, 6), Stroke),
        Capsule(40, 46, 40, 70, 4f), Capsule(56, 46, 56, 70, 4f));

    /// <summary>A person: a round head over rounded shoulders (the account row and screen).</summary>
    private static Sdf User() => Union(Circle(48, 30, 17), Intersect(Circle(48, 90, 36), (_, y) => y - 84));

    /// <summary>An eye: an almond outline with a round pupil (the colour-blind strokes switch).</summary>
    private static Sdf Eye()
    {
        var lens = Intersect(Circle(48, 84, 52), Circle(48, 12, 52));
        return Union(Outline(lens, 4.5f), Circle(48, 48, 12));
    }

    /// <summary>The knob of a switch: a white disc with a soft shadow under it.</summary>
    public static SpriteFile Knob()
    {
        var r = new Raster(S, S);
        r.Fill(Circle(48, 52, 36), new Rgba(0.1f, 0.12f, 0.3f, 0.28f), soft: 8f);
        r.Fill(Circle(48, 47, 36), Rgba.White);
        return new SpriteFile("settings_knob", r);
    }

    /// <summary>A lit rating star: gold with a deeper rim and a glint.</summary>
    public static SpriteFile StarOn()
    {
        var r = new Raster(128, 128);
        var star = Grow(StarShape(64, 68, 54, 23), 6);
        r.Fill(Move(Grow(star, 1), 0, 5), new Rgba(0.55f, 0.32f, 0f, 0.25f), soft: 6f);
        r.Fill(star, Rgba.Hex("#F59F00"));
        r.Fill(Grow(star, -5), (_, y) => Rgba.Lerp(Rgba.Hex("#FFE066"), Rgba.Hex("#FCC419"), Raster.SmoothStep(20, 110, y)));
        r.Fill(Capsule(46, 48, 56, 36, 4), Rgba.White.WithAlpha(0.75f));
        return new SpriteFile("settings_star_on", r);
    }

    /// <summary>An unlit rating star: a pale lavender star.</summary>
    public static SpriteFile StarOff()
    {
        var r = new Raster(128, 128);
        var star = Grow(StarShape(64, 68, 54, 23), 6);
        r.Fill(star, Rgba.Hex("#D5DCF0"));
        r.Fill(Grow(star, -5), Rgba.Hex("#E7ECF8"));
        return new SpriteFile("settings_star_off", r);
    }

    private static SpriteFile Icon(string name, Sdf shape)
    {
        var r = new Raster(S, S);
        r.Fill(shape, Rgba.White);
        return new SpriteFile(name, r);
    }

    /// <summary>A five-pointed star centred at (cx, cy), point up, with outer and inner radii.</summary>
    public static Sdf StarShape(float cx, float cy, float outer, float inner)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            pts[2 * i] = cx + rad * MathF.Cos(a);
            pts[2 * i + 1] = cy + rad * MathF.Sin(a);
        }
        return Polygon(pts);
    }

    /// <summary>Two beamed eighth notes.</summary>
    private static Sdf Music() => Union(
        Circle(32, 70, 11), Circle(68, 62, 11),
        Capsule(41, 70, 41, 26, 4), Capsule(77, 62, 77, 18, 4),
        Polygon(37, 22, 81, 12, 81, 26, 37, 36));

    /// <summary>A loudspeaker with two sound waves.</summary>
    private static Sdf Sound()
    {
        var body = Grow(Polygon(16, 38, 30, 38, 50, 20, 50, 76, 30, 58, 16, 58), 2);
        var right = Polygon(56, 10, 96, 10, 96, 86, 56, 86);
        var wedge = Intersect(right, Polygon(50, 48, 96, 0, 96, 96));
        var waves = Union(Outline(Circle(50, 48, 16), 4), Outline(Circle(50, 48, 30), 4));
        return Union(body, Intersect(waves, wedge));
    }

    /// <summary>A question mark.</summary>
    private static Sdf Help()
    {
        var ring = Outline(Circle(48, 34, 17), Stroke);
        var lowerLeft = Polygon(0, 34, 48, 34, 48, 96, 0, 96);
        var hook = Subtract(ring, lowerLeft);
        return Union(hook, Circle(31, 34, Stroke), Capsule(48, 51, 48, 60, Stroke), Circle(48, 77, 6.5f));
    }

    /// <summary>A speech bubble with three dots.</summary>
    private static Sdf Feedback()
    {
        var bubble = Union(RoundBox(48, 42, 36, 27, 16), Polygon(24, 60, 40, 60, 20, 84));
        var dots = Union(Circle(30, 42, 6), Circle(48, 42, 6), Circle(66, 42, 6));
        return Subtract(bubble, dots);
    }

    /// <summary>A house with a door.</summary>
    private static Sdf Home()
    {
        var roof = Grow(Polygon(48, 12, 86, 46, 10, 46), 3);
        var body = RoundBox(48, 62, 26, 22, 5);
        var door = RoundBox(48, 72, 8, 14, 3);
        return Subtract(Union(roof, body), door);
    }

    /// <summary>A cross.</summary>
    private static Sdf Close() => Union(Capsule(26, 26, 70, 70, 6.5f), Capsule(70, 26, 26, 70, 6.5f));

    /// <summary>A play triangle with rounded corners.</summary>
    private static Sdf Play() => Grow(Polygon(32, 20, 76, 48, 32, 76), 5);

    /// <summary>An arrow down into a tray.</summary>
    private static Sdf Download() => Union(
        Capsule(48, 14, 48, 58, Stroke),
        Capsule(28, 40, 48, 60, Stroke), Capsule(68, 40, 48, 60, Stroke),
        Capsule(16, 62, 16, 80, Stroke), Capsule(16, 80, 80, 80, Stroke), Capsule(80, 80, 80, 62, Stroke));

    /// <summary>A circular arrow.</summary>
    private static Sdf Restart()
    {
        var ring = Outline(Circle(48, 50, 28), Stroke);
        var gap = Polygon(48, 50, 60, 0, 96, 0, 96, 30);
        var arc = Subtract(ring, gap);
        var head = Grow(Polygon(62, 8, 84, 26, 58, 36), 2);
        return Union(arc, head);
    }
}
