/*
 * Each test gets its own WindowSession, starts the game in it, waits until it is ready, finds the
 * window by title and sends it X input. The game's printed lines are the only view into it:
 * WaitForLine blocks until a matching line appears, and the assertions then look at game.Lines, so
 * each test first waits for the last line it needs. Lines starting with "input" report raw events,
 * while "demo" and "ui" lines report what the scene made of them. Point and SavedShot turn such
 * lines back into positions and pictures. Command lines that must be refused are checked by exit
 * status and output alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using WordSearch.Dev;
using WordSearch.Engine;

namespace WordSearch.WindowTests;

/// <summary>
/// Drives the running window from outside, as a user would (xdotool and Xlib on a private X
/// server), and checks what the game reports with --trace-input: pointer events in screen
/// pixels with the origin at the lower-left, their order, keys, focus and closing.
/// </summary>
public class WindowInputTests
{
    private const string Title = "Word Search";
    /// <summary>
    /// Tests that pass no --size rely on the window opening at this size, both for flipping rows
    /// and for asking the scene layout where things are.
    /// </summary>
    private const int W = DesktopHostOptions.DefaultWidth, H = DesktopHostOptions.DefaultHeight;

    [Fact]
    public void Dragging_the_square_reports_press_moves_and_release_in_order_then_closing_quits()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", DemoScene.Name, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);

        var square = DemoScene.Layout.DragStart(W, H);
        int sx = (int)square.Center.X, sy = (int)square.Center.Y; // screen pixels, origin lower-left
        // X counts rows from the top and the game from the bottom, both from 0, so the top row 0
        // is H - 1 to the game.
        int wy = H - 1 - sy;                                         // the same row from the window's top
        s.X.MoveTo(win, sx, wy);
        // Matching the whole line proves the row conversion before the press depends on it.
        game.WaitForLine(l => l == $"input move {sx} {sy}", "the move onto the square");
        s.X.Drag(win, (sx, wy), (sx + 120, wy));
        game.WaitForLine(l => l.StartsWith("demo drag end", StringComparison.Ordinal), "the end of the drag");

        var lines = game.Lines;
        // IndexOf gives -1 for a missing line, so the check below on down >= 0 and up > down also
        // catches a press or release that never came.
        int down = lines.IndexOf($"input down 0 {sx} {sy}");
        int up = lines.IndexOf($"input up 0 {sx + 120} {sy}");
        Assert.True(down >= 0 && up > down, $"press at ({sx}, {sy}) and release at ({sx + 120}, {sy}) expected in order:\n{game.Output}");
        var moves = lines.Skip(down).Take(up - down).Where(l => l.StartsWith("input move ", StringComparison.Ordinal)).Select(Point).ToList();
        // The 120 pixels arrive as 8 steps of 15, from sx + 15 to sx + 120. The comparison is
        // exact, so a lost, merged or repeated move fails.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (sx + 15 * i, sy)), moves);

        // The scene saw the press where it happened, every step, and the release, in this order.
        int begin = lines.IndexOf($"demo drag begin {sx} {sy}");
        int end = lines.IndexOf($"demo drag end {sx + 120} {sy}");
        Assert.True(begin > down && end > up && end > begin, $"drag begin/end out of order:\n{game.Output}");
        // The begin and end notices share this prefix, so the slice runs strictly between them.
        var drags = lines.Skip(begin + 1).Take(end - begin - 1).Where(l => l.StartsWith("demo drag ", StringComparison.Ordinal)).Select(Point).ToList();
        Assert.NotEmpty(drags);
        // The sort is stable, so this demands only that x never goes back; the number of drag
        // notices is left open, unlike that of the raw moves.
        Assert.Equal(drags.OrderBy(p => p.x).ToList(), drags);
        Assert.Equal((sx + 120, sy), drags[^1]);

        // The drop plays a sound: the source plays (on the silent test device) without failing.
        game.WaitForLine(l => l == "demo sound playing", "the drop sound");

        s.X.RequestClose(win);
        game.WaitForLine(l => l == "demo quit", "the quit notice");
        Assert.Equal(0, game.WaitForExit());
        // Checked after the exit, so errors printed while shutting down count too.
        Assert.DoesNotContain(game.Lines, l => l.Contains("audio:", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragging_a_ui_widget_delivers_down_begin_drags_and_end_through_the_event_system()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", UiDemoScene.Name, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);

        // At the design size the canvas centre is the window's and one unit is one pixel.
        int sx = W / 2 + (int)UiDemoScene.HandleStart.X, sy = H / 2 + (int)UiDemoScene.HandleStart.Y;
        int wy = H - 1 - sy;
        s.X.MoveTo(win, sx, wy);
        game.WaitForLine(l => l == $"input move {sx} {sy}", "the move onto the handle");
        s.X.Drag(win, (sx, wy), (sx + 120, wy));
        game.WaitForLine(l => l.StartsWith("ui end drag", StringComparison.Ordinal), "the end of the drag");
        // The release is awaited as well as the end of the drag, because the test accepts these
        // two in either order.
        game.WaitForLine(l => l.StartsWith("ui up", StringComparison.Ordinal), "the release");

        var ui = game.Lines.Where(l => l.StartsWith("ui ", StringComparison.Ordinal)).ToList();
        Assert.Equal($"ui down {sx} {sy}", ui[0]);
        Assert.StartsWith("ui begin drag ", ui[1]); // once past the drag threshold
        // "ui begin drag" and "ui end drag" do not start with "ui drag ", so just the steps in
        // between are parsed.
        var drags = ui.Where(l => l.StartsWith("ui drag ", StringComparison.Ordinal)).Select(Point).ToList();
        Assert.True(drags.Count >= 2, $"too few drag events:\n{string.Join("\n", ui)}");
        // Distinct makes this stricter than the square's test: a repeated position fails, as does
        // a step backwards.
        Assert.Equal(drags.Distinct().OrderBy(p => p.x).ToList(), drags);
        Assert.Equal((sx + 120, sy), drags[^1]);
        // Sorting puts "ui end drag" before "ui up" whichever came first.
        Assert.Equal(new[] { $"ui end drag {sx + 120} {sy}", $"ui up {sx + 120} {sy}" }, ui.Skip(ui.Count - 2).OrderBy(l => l));
        Assert.Single(ui, l => l.StartsWith("ui begin drag", StringComparison.Ordinal));
        int lastDrag = ui.FindLastIndex(l => l.StartsWith("ui drag ", StringComparison.Ordinal));
        // With 5 drags there are 9 lines: down, begin, drags at 2 to 6, then the last two, and 9 -
        // 3 = 6.
        Assert.Equal(ui.Count - 3, lastDrag); // nothing but the end and the release after the last drag
    }

    [Fact]
    public void Quick_key_taps_and_typed_text_all_arrive()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", DemoScene.Name, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 100, 100);
        // The test display has no window manager to hand out focus, so keys reach the window only
        // once it is focused explicitly.
        s.X.Xdo("windowfocus", win);
        // At a 1 ms delay a press and its release can fall within one frame, which polling the key
        // state once per frame would miss.
        s.X.Xdo("type", "--delay", "1", "word");
        s.X.Xdo("key", "Escape", "F4");
        game.WaitForLine(l => l == "input key up F4", "the last key");

        var keys = game.Lines.Where(l => l.StartsWith("input key ", StringComparison.Ordinal) || l.StartsWith("input text ", StringComparison.Ordinal)).ToList();
        // Escape and F4 yield no text line, and the text comes between its key's press and
        // release.
        string[] expected =
        {
            "input key down W", "input text w", "input key up W",
            "input key down O", "input text o", "input key up O",
            "input key down R", "input text r", "input key up R",
            "input key down D", "input text d", "input key up D",
            "input key down Escape", "input key up Escape",
            "input key down F4", "input key up F4",
        };
        Assert.Equal(expected, keys);
    }

    [Fact]
    public void Losing_focus_pauses_and_regaining_it_resumes()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", DemoScene.Name, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.Xdo("windowfocus", win);
        s.X.Xdo("windowfocus", s.X.RootWindow());
        // Focus goes back only after the pause is seen, so the two changes cannot blur into one.
        game.WaitForLine(l => l == "demo pause on", "the pause notice");
        s.X.Xdo("windowfocus", win);
        game.WaitForLine(l => l == "demo pause off", "the resume notice");
        var notices = game.Lines.Where(l => l.StartsWith("demo pause", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "demo pause on", "demo pause off" }, notices);
    }

    [Fact]
    public void A_resized_window_draws_at_its_new_size_and_reopens_at_it()
    {
        using var s = new WindowSession();
        var first = s.Start("--scene", DemoScene.Name, "--trace-input");
        first.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.Xdo("windowsize", win, "640", "720");
        first.WaitForLine(l => l == "resize 640x720", "the new size");
        s.X.RequestClose(win);
        // The first run must be over before the second starts, since both use the session's data
        // folder.
        Assert.Equal(0, first.WaitForExit());

        var png = Path.Combine(s.DataDir, "reopened.png");
        // No --size is given, so 640x720 can only come from what the first run remembered.
        var second = s.Start("--scene", DemoScene.Name, "--screenshot", png, "--frames", "2");
        Assert.True(second.WaitForExit() == 0, second.Output);
        var shot = Shot.Load(png);
        Assert.Equal((640, 720), (shot.Width, shot.Height));
        shot.AssertColour(DemoScene.Layout.TopRight(640, 720).Center, Color.Green, 0, "top-right marker after the resize");
    }

    [Fact]
    public void F11_toggles_fullscreen_and_F12_saves_the_frame_at_the_current_size()
    {
        using var s = new WindowSession();
        var game = s.Start("--scene", DemoScene.Name, "--trace-input");
        game.WaitReady();
        var win = s.X.FindWindow(Title);
        s.X.MoveTo(win, 100, 100);
        s.X.Xdo("windowfocus", win);

        s.X.Xdo("key", "F11");
        // Each switch is awaited before F12, or the picture could be taken at the previous size.
        game.WaitForLine(l => l.EndsWith("fullscreen 1280x1024", StringComparison.Ordinal), "the switch to fullscreen");
        s.X.Xdo("key", "F12");
        var full = SavedShot(game.WaitForLine(l => l.Contains("screenshot saved to ", StringComparison.Ordinal), "the first screenshot"));
        s.X.Xdo("key", "F11");
        game.WaitForLine(l => l.EndsWith($"windowed {W}x{H}", StringComparison.Ordinal), "the switch back to the window");
        s.X.Xdo("key", "F12");
        // The first screenshot's line is still in the output and would match at once, so its path
        // is excluded.
        var windowed = SavedShot(game.WaitForLine(l => l.Contains("screenshot saved to ", StringComparison.Ordinal) && !l.EndsWith(full.path, StringComparison.Ordinal), "the second screenshot"));

        Assert.StartsWith(Path.Combine(s.DataDir, "screenshots"), full.path);
        Assert.Equal((1280, 1024), (full.shot.Width, full.shot.Height));
        full.shot.AssertColour(DemoScene.Layout.TopRight(1280, 1024).Center, Color.Green, 0, "top-right marker in fullscreen");
        Assert.Equal((W, H), (windowed.shot.Width, windowed.shot.Height));
        windowed.shot.AssertColour(DemoScene.Layout.TopRight(W, H).Center, Color.Green, 0, "top-right marker in the window");
        // Fullscreen is not a window size to remember.
        Assert.False(File.Exists(Path.Combine(s.DataDir, WindowSizeStore.FileName)));
    }

    private static (string path, Shot shot) SavedShot(string line)
    {
        // Takes everything after the marker, so a path with spaces stays whole. The line must
        // contain the marker, which the callers' wait conditions ensure.
        var path = line[(line.IndexOf("screenshot saved to ", StringComparison.Ordinal) + "screenshot saved to ".Length)..];
        return (path, Shot.Load(path));
    }

    [Theory]
    [InlineData("unknown scene 'nowhere'", "--scene", "nowhere")]
    [InlineData("--size needs a size like 600x900", "--size", "600")]
    [InlineData("Unrecognized command or argument '--bogus'.", "--bogus")]
    [InlineData("--services needs an http or https address, got 'ftp://127.0.0.1/'", "--services", "ftp://127.0.0.1/")]
    [InlineData("Required argument missing for option: '--services'.", "--services")]
    public void Bad_start_options_exit_with_2_and_say_why(string message, params string[] args)
    {
        // The first value of each case is the expected message and the rest form the command line.
        // There is no wait for readiness, as the game should exit instead.
        using var s = new WindowSession();
        var game = s.Start(args);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains(message, game.Output);
    }

    private static (int x, int y) Point(string line)
    {
        // Anchored at the end, so "input down 0 300 450" gives (300, 450) and the button number is
        // skipped. Negative positions are accepted.
        var m = Regex.Match(line, @"(-?\d+) (-?\d+)$");
        Assert.True(m.Success, $"no position in '{line}'");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
