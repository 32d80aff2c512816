using System.Numerics;
using StbImageSharp;
using WordSearch.Dev;
using WordSearch.Engine;
using L = WordSearch.Dev.DemoScene.Layout;

namespace WordSearch.WindowTests;

/// <summary>
/// Renders the demo scene in a real window and checks the saved frame pixel by pixel: placement
/// from every corner at several window sizes, colours, the grey material, premultiplied
/// blending, clipping, nine-slice borders and the radial fill.
/// </summary>
public class ScreenshotTests
{
    [Theory]
    [InlineData(600, 900)]
    [InlineData(820, 640)]
    public void Demo_frame_has_every_element_in_its_place(int w, int h)
    {
        using var s = new WindowSession();
        var png = Path.Combine(s.DataDir, "frame.png");
        var game = s.Start("--scene", DemoScene.Name, "--size", $"{w}x{h}", "--screenshot", png, "--frames", "3");
        Assert.True(game.WaitForExit() == 0, game.Output);
        var img = Shot.Load(png);
        Assert.Equal((w, h), (img.Width, img.Height));

        // Corner markers follow the window's size; the background lies between them.
        img.AssertColour(L.TopLeft(w, h).Center, Color.Red, 0, "top-left marker");
        img.AssertColour(L.TopRight(w, h).Center, Color.Green, 0, "top-right marker");
        img.AssertColour(L.BottomLeft(w, h).Center, Color.Blue, 0, "bottom-left marker");
        img.AssertColour(L.BottomRight(w, h).Center, Color.White, 0, "bottom-right marker");
        img.AssertColour(new Vector2(w - 150, h - 100), L.Background, 0, "background");

        // The texture in colour, then through the grey material (luminance of each quadrant).
        var colour = L.ColourImage(w, h);
        img.AssertColour(Quadrant(colour, 0, 1), Color.Red, 1, "red quadrant");
        img.AssertColour(Quadrant(colour, 1, 0), Color.FromBytes(255, 255, 0), 1, "yellow quadrant");
        var grey = L.GreyImage(w, h);
        img.AssertColour(Quadrant(grey, 0, 1), Color.FromBytes(76, 76, 76), 2, "grey of red");
        img.AssertColour(Quadrant(grey, 1, 1), Color.FromBytes(150, 150, 150), 2, "grey of green");
        img.AssertColour(Quadrant(grey, 0, 0), Color.FromBytes(29, 29, 29), 2, "grey of blue");

        // Radial fill of 70 % clockwise from 12 o'clock: 3 o'clock is filled, 10 o'clock is not.
        var radial = L.Radial(w, h);
        img.AssertColour(OnCircle(radial, 90, 40), L.Fill, 1, "radial fill at 3 o'clock");
        img.AssertColour(OnCircle(radial, 180, 40), L.Fill, 1, "radial fill at 6 o'clock");
        img.AssertColour(OnCircle(radial, 300, 40), L.Background, 0, "radial gap at 10 o'clock");

        // The bar is wider than the window but only shows inside its clip rectangle.
        var clip = L.Clip(w, h);
        Assert.NotEqual(L.Background, img.At(new Vector2(clip.X + 20, clip.Center.Y)));
        img.AssertColour(new Vector2(clip.XMax + 20, clip.Center.Y), L.Background, 0, "bar outside its clip");
        img.AssertColour(new Vector2(clip.X - 20, clip.Center.Y), L.Background, 0, "bar left of its clip");

        // Nine-slice: the rounded corner stays round and its 4 px ring keeps its width at any panel size;
        // the translucent inside blends 35 % of the tint over the background.
        var panel = L.Panel(w, h);
        img.AssertColour(new Vector2(panel.X + 1, panel.YMax - 1), L.Background, 2, "outside the rounded corner");
        img.AssertColour(new Vector2(panel.Center.X, panel.YMax - 2), L.PanelTint, 2, "ring at the top edge");
        img.AssertColour(new Vector2(panel.X + 2, panel.Center.Y), L.PanelTint, 2, "ring at the left edge");
        img.AssertColour(new Vector2(panel.XMax - 30, panel.Y + 30), Blend(L.PanelTint, 0.35f, L.Background), 3, "panel inside");

        // Text: the title has fully lit glyph pixels; the half-transparent line never gets brighter
        // than white blended half over the background (premultiplied alpha applied once).
        var title = L.TitleAt(w, h);
        var titleMax = img.Brightest(new Rect(title.X, title.Y - 40, 200, 40));
        Assert.True(titleMax.R > 0.95f, $"title text is not drawn (brightest {titleMax})");
        var faint = img.Brightest(new Rect(80, 70, 300, 22));
        var halfWhite = Blend(Color.White, 0.5f, L.Background);
        Assert.True(Math.Abs(faint.R - halfWhite.R) < 0.06f && Math.Abs(faint.B - halfWhite.B) < 0.06f,
            $"half-transparent text peaks at {faint}, expected about {halfWhite}");
    }

    [Fact]
    public void Ui_toolkit_scene_renders_sliced_filled_grey_and_masked_images()
    {
        using var s = new WindowSession();
        var png = Path.Combine(s.DataDir, "ui.png");
        // At the design size one canvas unit is one pixel; the canvas centre is the window's.
        var game = s.Start("--scene", UiDemoScene.Name, "--screenshot", png, "--frames", "3");
        Assert.True(game.WaitForExit() == 0, game.Output);
        var img = Shot.Load(png);
        Assert.Equal((600, 900), (img.Width, img.Height));
        var centre = new Vector2(300, 450);

        // Panel: 520 x 150 hanging 40 px below the top edge, nine-sliced with a 4 px ring.
        var panel = new Rect(40, 900 - 40 - 150, 520, 150);
        img.AssertColour(new Vector2(panel.X + 1, panel.YMax - 1), L.Background, 2, "outside the panel's rounded corner");
        img.AssertColour(new Vector2(panel.Center.X, panel.YMax - 2), L.PanelTint, 2, "panel ring at the top");
        img.AssertColour(new Vector2(panel.XMax - 2, panel.Center.Y), L.PanelTint, 2, "panel ring at the right");
        Assert.True(img.Brightest(new Rect(panel.X + 24, panel.YMax - 60, 300, 36)).R > 0.95f, "the panel's title is not drawn");

        // Radial fill from the top, clockwise, 70 %.
        var radial = new Rect(centre.X - 150 - 80, centre.Y + 120 - 80, 160, 160);
        img.AssertColour(OnCircle(radial, 90, 50), L.Fill, 1, "radial fill at 3 o'clock");
        img.AssertColour(OnCircle(radial, 200, 50), L.Fill, 1, "radial fill at 7 o'clock");
        img.AssertColour(OnCircle(radial, 300, 50), L.Background, 0, "radial gap at 10 o'clock");

        var grey = new Rect(centre.X + 120 - 80, centre.Y + 120 - 80, 160, 160);
        img.AssertColour(Quadrant(grey, 0, 1), Color.FromBytes(76, 76, 76), 2, "grey image, red quadrant");
        img.AssertColour(Quadrant(grey, 1, 0), Color.FromBytes(226, 226, 226), 2, "grey image, yellow quadrant");

        // A 900-wide bar inside a 300-wide mask.
        img.AssertColour(new Vector2(centre.X + 140, centre.Y - 40), Color.FromBytes(255, 0, 128), 1, "bar inside its mask");
        img.AssertColour(new Vector2(centre.X + 170, centre.Y - 40), L.Background, 0, "bar outside its mask");
    }

    /// <summary>Centre of a quadrant of an image rectangle (column 0 left, row 0 bottom).</summary>
    private static Vector2 Quadrant(Rect r, int col, int row) =>
        new(r.X + r.Width * (0.25f + 0.5f * col), r.Y + r.Height * (0.25f + 0.5f * row));

    /// <summary>A point at <paramref name="radius"/> from the rectangle's centre, <paramref name="degrees"/> clockwise from up.</summary>
    private static Vector2 OnCircle(Rect r, float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return r.Center + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    private static Color Blend(Color top, float alpha, Color under) =>
        new(top.R * alpha + under.R * (1 - alpha), top.G * alpha + under.G * (1 - alpha), top.B * alpha + under.B * (1 - alpha));
}

/// <summary>A decoded screenshot, read in screen pixels (origin lower-left).</summary>
public sealed class Shot
{
    private readonly ImageResult _image;

    private Shot(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Shot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return new Shot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    public Color At(Vector2 p)
    {
        int x = (int)MathF.Floor(p.X), row = Height - 1 - (int)MathF.Floor(p.Y);
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(row, 0, Height - 1);
        int i = (row * Width + x) * 4;
        var d = _image.Data;
        return Color.FromBytes(d[i], d[i + 1], d[i + 2], d[i + 3]);
    }

    public void AssertColour(Vector2 p, Color expected, int tolerance, string what)
    {
        var got = At(p).ToBytes();
        var want = expected.ToBytes();
        bool ok = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(ok, $"{what} at ({p.X:0}, {p.Y:0}): got {got}, expected {want} (±{tolerance})");
    }

    /// <summary>The pixel of the highest red+green+blue inside a rectangle.</summary>
    public Color Brightest(Rect r)
    {
        Color best = Color.Black;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = At(new Vector2(x, y));
                if (c.R + c.G + c.B > best.R + best.G + best.B) best = c;
            }
        return best;
    }
}
