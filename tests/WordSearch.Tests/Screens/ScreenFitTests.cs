/*
 * Checks the layout that fits a game area to screens of different shapes, with edge bars filling
 * the rest, a panel kept inside the safe area and full-screen elements aligned to either. Build
 * makes a headless canvas and steps it until the fit has run; the tests then compare sizes in
 * canvas units, or change a setting and fit again. Lines that the layout logs are gathered in
 * `_log`, which shows whether a fit ran at all. The log event and the current ScreenFit instance
 * are static, so Dispose releases both.
 */
using System.Numerics;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Screens;

public class ScreenFitTests : IDisposable
{
    private readonly List<string> _log = new();
    private HeadlessHost? _host;

    public ScreenFitTests() => Log.Logged += OnLog;

    public void Dispose()
    {
        Log.Logged -= OnLog;
        _host?.Dispose();
        ScreenFit.ClearInstance();
    }

    private void OnLog(LogLevel level, string text)
    {
        // Filters on the prefix and not on the level, so errors that begin with "ScreenFit" land
        // in this list too.
        if (text.StartsWith("ScreenFit") || text.StartsWith("SafeArea")) _log.Add(text);
    }

    /// <summary>A 1080 x 1920 canvas (expanding to the screen) with a centred game area, four edge bars and a safe-area panel.</summary>
    private ScreenFit Build(int w, int h, Rect? safeArea = null, bool withSafePanel = true)
    {
        _host = new HeadlessHost(width: w, height: h);
        // Set before the frames are stepped so that the first fit already sees it. With null, the
        // safe area is the whole screen.
        _host.World.SafeAreaOverride = safeArea;
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var game = new Node("GameArea", root) { SizeDelta = new Vector2(1080, 1920) };
        // Each bar is stretched along its own side with no thickness, and its pivot lies on the
        // screen edge, so any thickness it is given grows inwards.
        Node Edge(string name, Vector2 amin, Vector2 amax, Vector2 pivot) =>
            new(name, root) { AnchorMin = amin, AnchorMax = amax, Pivot = pivot, SizeDelta = Vector2.Zero };
        var fit = root.AddComponent<ScreenFit>();
        fit.Canvas = canvas;
        fit.GameArea = game;
        fit.TopEdge = Edge("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        fit.BottomEdge = Edge("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        fit.LeftEdge = Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f));
        fit.RightEdge = Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        if (withSafePanel) fit.SafeArea = new Node("SafeArea", game) { SizeDelta = new Vector2(1080, 1920) };
        // Nothing here calls Fit: the component runs it during these frames, which is why the
        // references must be assigned first.
        _host.Step(2);
        return fit;
    }

    /// <summary>
    /// Example for 1080 x 2400: the tall limit has the ratio 2436 / 1125, so the area is 1080 *
    /// 2436 / 1125 = 2338.56 high, and each bar gets (2400 - 2338.56) / 2 = 30.72, rounded up to
    /// 31. For 2048 x 1536 the scale is 1920 / 1536 = 1.25, the canvas is 2560 wide, and (2560 -
    /// 1440) / 2 leaves 560 on each side.
    /// </summary>
    [Theory]
    // screen pixels, canvas units per pixel, top/bottom bar height (0: hidden), left/right bar width (0: hidden), game area
    [InlineData(1080, 2400, 1f, 31, 0, 1080, 2338.56f)]
    [InlineData(1440, 3200, 0.75f, 31, 0, 1080, 2338.56f)]
    [InlineData(1080, 2160, 1f, 0, 0, 1080, 2160)]
    [InlineData(1080, 1920, 1f, 0, 0, 1080, 1920)]
    [InlineData(1536, 2048, 0.9375f, 0, 0, 1440, 1920)]
    [InlineData(2048, 1536, 1.25f, 0, 560, 1440, 1920)]
    public void The_game_area_keeps_its_ratio_between_the_limits_and_bars_fill_the_rest(int w, int h, float scale, float bar, float side, float areaW, float areaH)
    {
        var fit = Build(w, h);

        var game = fit.GameArea!;
        Assert.Equal(areaW, game.Size.X, 2);
        Assert.Equal(areaH, game.Size.Y, 2);
        Assert.Equal(bar > 0, fit.TopEdge!.ActiveSelf);
        Assert.Equal(bar > 0, fit.BottomEdge!.ActiveSelf);
        Assert.Equal(side > 0, fit.LeftEdge!.ActiveSelf);
        Assert.Equal(side > 0, fit.RightEdge!.ActiveSelf);
        if (bar > 0) Assert.Equal(new Vector2(bar, bar), new Vector2(fit.TopEdge.Size.Y, fit.BottomEdge.Size.Y));
        if (side > 0) Assert.Equal(new Vector2(side, side), new Vector2(fit.LeftEdge.Size.X, fit.RightEdge.Size.X));
        // the expanding canvas agrees with the fit's scale: it is the screen times the scale
        Assert.Equal(w * scale, fit.Canvas!.Node.Size.X, 2);
        Assert.Equal(h * scale, fit.Canvas.Node.Size.Y, 2);
        // a whole-screen safe area leaves the panel over the whole game area at the design size or more
        Assert.Equal(Vector3.One, fit.SafeArea!.LocalScale);
        Assert.Equal(areaW, fit.SafeArea.SizeDelta.X, 2);
        Assert.Equal(areaH, fit.SafeArea.SizeDelta.Y, 2);
        // Exactly one line of each kind, although Build stepped two frames: a fit is not repeated
        // while the size stays the same.
        Assert.Equal(new[] { $"ScreenFit: {w} x {h}", $"SafeArea: (x:0.00, y:0.00, width:{w}.00, height:{h}.00)" }, _log);
    }

    [Fact]
    public void A_resize_to_the_same_pixel_size_does_nothing_and_swapping_width_and_height_refits()
    {
        var fit = Build(1080, 2400);
        _log.Clear();

        _host!.Resize(1080, 2400);
        _host.Step(3);
        // Even a direct call stops early, because the size equals the stored `lastSize`.
        fit.Fit();
        Assert.Empty(_log);

        _host.Resize(2400, 1080);
        _host.Step(3);
        Assert.Equal("ScreenFit: 2400 x 1080", _log[0]);
        Assert.Equal(new Vector2(2400, 1080), fit.lastSize);
        // 1080 / 2400 is wider than 4:3: side bars around a 1440 x 1920 game area
        Assert.Equal(new Vector2(1440, 1920), fit.GameArea!.Size);
        Assert.True(fit.LeftEdge!.ActiveSelf);
        Assert.False(fit.TopEdge!.ActiveSelf);
        // In numbers: 2400 * 1.7778 = 4266.67 canvas units, less 1440 leaves 2826.67, and half of
        // that, 1413.33, is rounded up to 1414.
        Assert.Equal(MathF.Ceiling((2400 * (1920f / 1080) - 1440) / 2), fit.LeftEdge.Size.X);
    }

    /// <summary>
    /// Safe areas are given in pixels from the bottom left, the panel's centre in canvas units from
    /// the middle. In the third row the safe part is 1800 high against a design of 1920, so the
    /// scale is 1800 / 1920 = 0.9375 and the width grows to 1080 / 0.9375 = 1152 to fill it. In the
    /// fifth, the left side lies at (500 - 1024) * 1.25 = -655 and the right is clipped to 720,
    /// which gives a width of 1375 centred on 32.5.
    /// </summary>
    [Theory]
    // screen, safe area (x, y, w, h) in pixels, bottom margin, expected panel centre, scale and size
    [InlineData(1080, 2400, 0, 60, 1080, 2280, true, 0, 0, 1, 1080, 2280)]
    [InlineData(1080, 2400, 0, 60, 1080, 2280, false, 0, -14.64f, 1, 1080, 2309.28f)] // the bottom inset is ignored, the game area clips it
    [InlineData(1080, 1920, 0, 0, 1080, 1800, true, 0, -60, 0.9375f, 1152, 1920)] // shorter than the design: shrunk uniformly
    [InlineData(1080, 1920, 90, 0, 900, 1920, true, 0, 0, 0.8333333f, 1080, 2304)] // narrower than the design
    [InlineData(2048, 1536, 500, 0, 1548, 1536, true, 32.5f, 0, 1, 1375, 1920)] // a side inset inside the game area
    [InlineData(1080, 1920, 0, 0, 1080, 0, true, 0, 0, 1, 1080, 1920)] // no overlap: the panel keeps the game area
    public void The_safe_area_panel_fits_the_safe_part_of_the_game_area_at_no_less_than_the_design_size(
        int w, int h, float sx, float sy, float sw, float sh, bool bottomMargin, float cx, float cy, float scale, float pw, float ph)
    {
        var fit = BuildWithMargin(w, h, new Rect(sx, sy, sw, sh), bottomMargin);

        var panel = fit.SafeArea!;
        Assert.Equal(cx, panel.AnchoredPosition.X, 2);
        Assert.Equal(cy, panel.AnchoredPosition.Y, 2);
        Assert.Equal(scale, panel.LocalScale.X, 4);
        Assert.Equal(scale, panel.LocalScale.Y, 4);
        Assert.Equal(1, panel.LocalScale.Z);
        Assert.Equal(pw, panel.SizeDelta.X, 1);
        Assert.Equal(ph, panel.SizeDelta.Y, 1);
    }

    private ScreenFit BuildWithMargin(int w, int h, Rect safe, bool bottomMargin)
    {
        var fit = Build(w, h, safe);
        fit.BottomMargin = bottomMargin;
        // Build has already fitted this size, so without clearing `lastSize` the next call would
        // return before it used the new margin setting.
        fit.lastSize = Vector2.Zero;
        fit.Fit();
        return fit;
    }

    [Fact]
    public void The_safe_area_rectangle_is_measured_from_the_screen_centre_and_clipped_to_the_game_area()
    {
        var fit = Build(1080, 2400, new Rect(0, 100, 1080, 2200));
        var game = fit.GameArea!.LocalRect;

        // The area spans 100 to 2300 pixels from the bottom; less half the screen height of 1200
        // that is -1100 to 1100. The first argument scales pixels to canvas units, so 0.5 halves
        // every side below.
        Assert.Equal(Rect.MinMax(-540, -1100, 540, 1100), fit.GetSafeAreaRect(1, game));
        Assert.Equal(Rect.MinMax(-270, -550, 270, 550), fit.GetSafeAreaRect(0.5f, game));
        // A clip rectangle that does not meet the safe area gives an empty rectangle at the
        // origin, not one with negative size.
        Assert.Equal(new Rect(0, 0, 0, 0), fit.GetSafeAreaRect(1, new Rect(2000, 0, 10, 10)));
        fit.BottomMargin = false;
        // Without the bottom margin the lower side drops to that of the game area, while the top
        // keeps its inset.
        Assert.Equal(Rect.MinMax(-540, game.YMin, 540, 1100), fit.GetSafeAreaRect(1, game));
    }

    [Fact]
    public void Check_needs_every_reference_and_a_tall_limit_at_least_the_wide_one()
    {
        var fit = Build(1080, 1920);
        Assert.True(fit.Check());
        _log.Clear();

        var errors = new List<string>();
        // A second listener, because `_log` does not record the level and this test has to tell
        // errors from other lines.
        void OnError(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Log.Logged += OnError;
        try
        {
            // The ratio compared is height to width: 3 / 4 is below the wide limit's 4 / 3.
            fit.Tall = new Vector2(4, 3);
            Assert.False(fit.Check());
            Assert.Equal(new[] { "ScreenFit: Tall rate < Wide rate!" }, errors);

            fit.Tall = new Vector2(1125, 2436);
            var edge = fit.LeftEdge;
            fit.LeftEdge = null;
            errors.Clear();
            Assert.False(fit.Check());
            // A missing reference makes the check fail silently; the wrong order of the limits is
            // what gets logged.
            Assert.Empty(errors);
            fit.LeftEdge = edge;

            fit.GameArea = null;
            Assert.False(fit.Check());
            // The ratio error also begins with "ScreenFit" and was collected here, so it has to go
            // before the list can show that Fit logged nothing.
            _log.Clear();
            fit.lastSize = Vector2.Zero;
            fit.Fit(); // stops without touching anything
            Assert.Empty(_log);
            // The size is not stored when the check fails, so a later call with the references in
            // place can still fit this screen.
            Assert.Equal(Vector2.Zero, fit.lastSize);
        }
        finally { Log.Logged -= OnError; }
    }

    /// <summary>
    /// The safe area starts 40 pixels from the left and 100 from the bottom and top, so its sides
    /// are at -500, 540, -1100 and 1100. A cleared flag picks that side, a set one the game area's,
    /// as in the third row: left -500, bottom -1100, top 1169.28.
    /// </summary>
    [Theory]
    // extend flags top, bottom, left, right; expected rectangle (x min, y min, x max, y max) in the game area's space
    [InlineData(true, true, true, true, -540, -1169.28f, 540, 1169.28f)]
    [InlineData(false, true, true, true, -540, -1169.28f, 540, 1100)]
    [InlineData(true, false, false, true, -500, -1100, 540, 1169.28f)]
    public void Full_screen_elements_cover_the_game_area_or_stop_at_the_safe_area(bool top, bool bottom, bool left, bool right, float x0, float y0, float x1, float y1)
    {
        var fit = Build(1080, 2400, new Rect(40, 100, 1040, 2200));
        var element = new Node("Cover", fit.Canvas!.Node) { SizeDelta = new Vector2(10, 10) };
        var full = element.AddComponent<FullScreen>();
        full.ExtendToTop = top;
        full.ExtendToBottom = bottom;
        full.ExtendToLeft = left;
        full.ExtendToRight = right;
        // Adding the component already applied the default flags, so the changed ones need another
        // pass.
        full.Apply();

        Assert.Equal((x0 + x1) / 2, element.AnchoredPosition.X, 2);
        Assert.Equal((y0 + y1) / 2, element.AnchoredPosition.Y, 2);
        Assert.Equal(x1 - x0, element.SizeDelta.X, 2);
        Assert.Equal(y1 - y0, element.SizeDelta.Y, 2);
    }

    [Fact]
    public void Full_screen_converts_into_a_scaled_parent_and_does_nothing_without_a_screen_fit()
    {
        var fit = Build(1080, 1920);
        var holder = new Node("Holder", fit.Canvas!.Node) { LocalScale = new Vector3(0.5f, 0.5f, 1), AnchoredPosition = new Vector2(100, 0) };
        var element = new Node("Cover", holder);
        element.AddComponent<FullScreen>();
        // centre (0, 0) of the game area is (-200, 0) in the half-size holder moved 100 right; the size doubles
        Assert.Equal(new Vector2(-200, 0), element.AnchoredPosition);
        Assert.Equal(new Vector2(2160, 3840), element.SizeDelta);

        // FullScreen finds the fit through the static instance, so clearing that is enough
        // although the component still exists on the canvas.
        ScreenFit.ClearInstance();
        var other = new Node("Other", fit.Canvas.Node) { SizeDelta = new Vector2(7, 7) };
        other.AddComponent<FullScreen>();
        Assert.Equal(new Vector2(7, 7), other.SizeDelta);
    }
}
