using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using WordSearch.Dev;
using WordSearch.Engine;
using L = WordSearch.Dev.Gallery.Layout;

namespace WordSearch.WindowTests;

/// <summary>
/// The widget gallery in a real window: the whole portrait page fits windows of any shape, centred
/// over its background, and a drag on the recycling scroll view goes through the event system to
/// the scroll view and moves its content. Every place is computed from the gallery's layout.
/// </summary>
public class GalleryWindowTests
{
    private const string Title = "Word Search";
    private const int W = DesktopHostOptions.DefaultWidth, H = DesktopHostOptions.DefaultHeight;

    [Theory]
    [InlineData(600, 900)]   // the default window: the page fits the height, background at the sides
    [InlineData(900, 600)]   // landscape: a narrow page in the middle
    [InlineData(1080, 1920)] // the design size: one unit is one pixel
    public void The_whole_page_fits_the_window_centred_over_the_background(int w, int h)
    {
        using var s = new WindowSession();
        var png = Path.Combine(s.DataDir, "gallery.png");
        var game = s.Start("--scene", Gallery.SceneName, "--size", $"{w}x{h}", "--screenshot", png, "--frames", "3");
        Assert.True(game.WaitForExit() == 0, game.Output);
        var img = Shot.Load(png);
        Assert.Equal((w, h), (img.Width, img.Height));
        Vector2 At(float x, float y) => L.ToScreen(w, h, new Vector2(x, y));

        // The primary button's pill, left of its label.
        var primary = L.PrimaryButton;
        img.AssertColour(At(primary.X + 24, primary.Center.Y), L.Accent, 2, "primary button");
        img.AssertColour(At(L.PinkCircle.Center.X, L.PinkCircle.Center.Y), L.Pink, 2, "pink circle");

        // The switch that is on is green with its knob on the right; the one that is off shows its dark track there.
        var on = L.SwitchTrack(0);
        img.AssertColour(At(on.Center.X - L.KnobTravel, on.Center.Y), L.Mint, 2, "switch on");
        img.AssertColour(At(on.Center.X + L.KnobTravel, on.Center.Y), Color.White, 2, "knob of the switch on");
        var off = L.SwitchTrack(1);
        img.AssertColour(At(off.Center.X + L.KnobTravel, off.Center.Y), L.Background, 2, "switch off");

        // The radial fill starts a third of the way round, clockwise from 12 o'clock.
        var ring = L.Picture(2);
        float r = L.PictureSize * 0.44f; // the middle of the ring
        img.AssertColour(At(ring.Center.X + r * MathF.Sin(MathF.PI / 6), ring.Center.Y + r * MathF.Cos(MathF.PI / 6)), L.Mint, 3, "radial fill at 1 o'clock");
        img.AssertColour(At(ring.Center.X - r, ring.Center.Y), L.Background, 3, "radial track at 9 o'clock");

        // The bottom of the page is in the window: the scroll view's third row shows its top,
        // and the last card ends below it.
        var cell = L.ScrollerCell(10);
        Assert.True(cell.YMax > L.ScrollerViewport.Y && cell.Y < L.ScrollerViewport.Y, "the third row should be cut by the viewport's bottom");
        img.AssertColour(At(cell.XMax - 24, cell.YMax - 20), L.CardHigh, 2, "a cell of the scroll view's third row");
        var last = L.ScrollerCard;
        img.AssertColour(At(last.Center.X, last.Y + 12), L.Card, 2, "the last card below the scroll view");

        // The background: in the page's margin, and beside or above the page where the window leaves room.
        AssertBackground(img, At(L.Margin / 2, L.ImagesCard.Center.Y), "the page margin");
        AssertBackground(img, At(L.Width / 2, L.Bottom / 2), "below the last card");
        float s0 = L.Scale(w, h);
        float side = (w - L.Width * s0) / 2, band = (h - L.Height * s0) / 2;
        if (side >= 2)
        {
            AssertBackground(img, new Vector2(side / 2, h / 2f), "left of the page");
            AssertBackground(img, new Vector2(w - side / 2, h / 3f), "right of the page");
        }
        if (band >= 2) AssertBackground(img, new Vector2(w / 2f, h - band / 2), "above the page");
    }

    /// <summary>The gradient behind the page runs from the top of the window to its bottom.</summary>
    private static void AssertBackground(Shot img, Vector2 p, string what)
    {
        float fromTop = 1 - (MathF.Floor(p.Y) + 0.5f) / img.Height;
        img.AssertColour(p, Color.Lerp(L.BackgroundTop, L.Background, fromTop), 2, $"background, {what}");
    }

    [Fact]
    public void Dragging_the_scroll_view_from_a_cell_delivers_down_begin_drags_and_end_and_moves_the_content()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", Gallery.SceneName, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);

        const int item = 6; // second row, second column: wholly in view
        var cell = L.ToScreen(W, H, L.ScrollerCell(item)).Center;
        int sx = (int)cell.X, sy = (int)cell.Y; // screen pixels, origin lower-left
        int wy = H - 1 - sy;                     // the same row from the window's top
        s.X.MoveTo(win, sx, wy);
        game.WaitForLine(l => l == $"input move {sx} {sy}", "the move onto the cell");
        s.X.Drag(win, (sx, wy), (sx, wy - 120)); // upwards: the content follows and shows later rows
        game.WaitForLine(l => l.StartsWith("gallery end drag", StringComparison.Ordinal), "the end of the drag");

        var lines = game.Lines;
        var g = lines.Where(l => l.StartsWith("gallery ", StringComparison.Ordinal)).ToList();
        string all = string.Join("\n", g);
        int endY = sy + 120;

        // The press lands on the cell; once past the drag threshold the scroll view takes the drag
        // and the cell is let go at once (so it gets no click).
        Assert.Equal($"gallery down item {item} {sx} {sy}", g[0]);
        var begin = Event(g[1]);
        Assert.True(begin.What == "begin drag" && begin.X == sx && begin.Y - sy >= 10 && begin.Offset == 0, $"bad begin of the drag:\n{all}");
        Assert.Equal($"gallery up item {item} {sx} {begin.Y}", g[2]);

        // Then only drags, upwards step by step, each with the content moved by the pointer's
        // travel since the begin, in canvas units; the end at the release, where the last drag was.
        var drags = g.Skip(3).Take(g.Count - 4).Select(Event).ToList();
        Assert.True(drags.Count >= 2 && drags.All(d => d.What == "drag"), $"expected drags between the release of the cell and the end:\n{all}");
        Assert.Equal(drags.Select(d => d.Y).OrderBy(y => y), drags.Select(d => d.Y));
        Assert.All(drags, d => Assert.Equal(sx, d.X));
        Assert.Equal(endY, drags[^1].Y);
        float scale = L.Scale(W, H);
        Assert.All(drags, d => Assert.Equal((d.Y - begin.Y) / scale, d.Offset, 0.1f));
        var end = Event(g[^1]);
        Assert.Equal(("end drag", sx, endY), (end.What, end.X, end.Y));
        Assert.Equal((endY - begin.Y) / scale, end.Offset, 0.1f);
        Assert.True(end.Offset > L.CellSize.Y, $"the content should have moved by more than a row:\n{all}");

        // In the order the window received the press and the release.
        Assert.True(lines.IndexOf($"input down 0 {sx} {sy}") < lines.IndexOf(g[0]), "the press came before the cell's down");
        int release = lines.IndexOf($"input up 0 {sx} {endY}");
        Assert.True(release > lines.IndexOf(g[^2]) && release < lines.IndexOf(g[^1]), $"the release should come between the last drag and the end:\n{game.Output}");
    }

    private readonly record struct DragEvent(string What, int X, int Y, float Offset);

    /// <summary>Reads "gallery WHAT X Y offset O".</summary>
    private static DragEvent Event(string line)
    {
        var m = Regex.Match(line, @"^gallery (.+) (-?\d+) (-?\d+) offset (-?[\d.]+)$");
        Assert.True(m.Success, $"not a drag event: '{line}'");
        return new DragEvent(m.Groups[1].Value, Int(m.Groups[2].Value), Int(m.Groups[3].Value), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
