/*
 * Checks the toast and the waiting indicator by stepping frames of a fixed length and reading the
 * canvas group's alpha after each stretch. A toast fades in, holds and fades out by itself, and
 * one instance is reused for later messages. The waiting indicator stays clear for its first
 * second, then fades in and remains until Hide is called. Both are reached through a static Ins,
 * and each test builds its own world, so the frame counts start from zero.
 */
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class CommonTipTests : IDisposable
{
    // 1/16 s frames: the fade's 0.2, 1.2 and 0.6 seconds end at 3.2, 22.4 and 32 frames
    private readonly WidgetFixture _f = new(frameTime: 0.0625f);
    private readonly ModTip _layer;

    public CommonTipTests()
    {
        _layer = _f.AddStack<ModTip>("ModTip", order: 500);
        _f.Register(CommonTip.TemplateName, CommonTip.CreateTemplate());
    }

    public void Dispose() => _f.Dispose();

    private static CommonTip Tip => CommonTip.Ins!;
    private static float Alpha => Tip.canvasGroup!.Alpha;
    private static bool Visible => Tip.Node.ActiveSelf;

    [Fact]
    public void One_message_fades_in_holds_and_fades_out_then_the_toast_is_parked_inactive()
    {
        // The first Show creates the toast; registering the template does not. This also needs Ins
        // to be empty again after an earlier test's world has been disposed.
        Assert.Null(CommonTip.Ins);
        CommonTip.Show("Saved");

        Assert.NotNull(CommonTip.Ins);
        Assert.True(Tip.Node.IsChildOf(_layer.Node));
        Assert.Equal("Saved", Tip.text!.Value);
        Assert.True(Visible);
        // Read before any frame is stepped: Show itself must leave the toast active but fully
        // clear.
        Assert.Equal(0, Alpha);

        _f.Host.Step(2); // 0.125 s
        Assert.InRange(Alpha, 0.01f, 0.99f);
        _f.Host.Step(2); // 0.25 s
        Assert.Equal(1, Alpha);
        _f.Host.Step(18); // 1.375 s: still holding
        Assert.Equal(1, Alpha);
        // The fade out runs from 1.4 to 2.0 s, so at 1.75 s it is 0.35 s into its 0.6 s.
        _f.Host.Step(6); // 1.75 s: fading out
        Assert.InRange(Alpha, 0.01f, 0.99f);
        _f.Host.Step(3); // 1.9375 s
        Assert.True(Visible);
        // 33 frames in all, or 2.0625 s, one frame beyond the end of the fade.
        _f.Host.Step(2); // past 2.0 s
        Assert.False(Visible);
        Assert.Equal(0, Alpha);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_new_message_replaces_the_shown_one_and_starts_the_fade_over_with_the_same_toast()
    {
        CommonTip.Show("first");
        var first = CommonTip.Ins;
        _f.Host.Step(16); // 1.0 s, holding
        Assert.Equal(1, Alpha);

        CommonTip.Show("second");
        Assert.Same(first, CommonTip.Ins);
        Assert.Equal("second", Tip.text!.Value);
        Assert.Equal(0, Alpha);

        // Only 1.125 s after the second message, so its hold, which lasts until 1.4 s, is still
        // running.
        _f.Host.Step(18); // 2.125 s: the first message would be gone by now
        Assert.True(Visible);
        Assert.Equal(1, Alpha);
        _f.Host.Step(16); // 3.125 s: 2.125 s after the second message
        Assert.False(Visible);

        // a parked toast comes back for the next message
        CommonTip.Show("third");
        Assert.Same(first, CommonTip.Ins);
        Assert.True(Visible);
        // Inactive toasts are counted too, so a parked duplicate would be found.
        Assert.Single(_f.World.FindComponents<CommonTip>(includeInactive: true));
        Assert.Single(_layer.Node.Children);
    }

    [Fact]
    public void The_toast_lets_input_through_to_the_screen_below()
    {
        // The canvas runs from -960 to 960, so -576 is 384 units above the bottom, a fifth of
        // 1920.
        var button = _f.Box("Button", 0, -576, 600, 200).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        CommonTip.Show("Over the button");
        // 0.375 s, past the 0.2 s fade in, so the tap meets a fully opaque toast.
        _f.Host.Step(6);
        Assert.Equal(1, Alpha);
        // the panel sits a fifth of the way up, over the button
        Assert.True(Tip.panel!.WorldRect.Overlaps(button.Node.WorldRect));

        _f.Tap(button.Node);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_panel_fits_a_short_message_and_wraps_a_long_one_within_its_widest_size()
    {
        CommonTip.Show("OK");
        // Read straight after Show with no frame stepped, so the panel has to be sized within the
        // call itself.
        float shortWidth = Tip.panel!.Size.X;
        CommonTip.Show("The Video has not ready!");
        float mediumWidth = Tip.panel.Size.X;
        Assert.True(shortWidth < mediumWidth, $"{shortWidth} < {mediumWidth}");
        Assert.Single(Tip.text!.Lines);
        Assert.True(Tip.text.Lines[0].Width <= Tip.text.Node.Size.X);

        CommonTip.Show(string.Join(" ", Enumerable.Repeat("a rather long message", 8)));
        Assert.Equal(900, Tip.panel.Size.X);
        Assert.True(Tip.text.Lines.Count > 1);
        Assert.All(Tip.text.Lines, l => Assert.True(l.Width <= Tip.text.Node.Size.X));
        // The wrapped lines together must fit the text node's height; one unit is allowed for
        // rounding.
        Assert.True(Tip.text.Lines.Count * Tip.text.Font.LineHeight(Tip.text.FontSize) <= Tip.text.Node.Size.Y + 1);
    }

    [Fact]
    public void Without_a_toast_layer_the_toast_shows_on_a_layer_of_its_own()
    {
        // Destroyed before the first Show, so the toast cannot have been parented to this layer
        // earlier.
        _layer.Node.Destroy();
        CommonTip.Show("not lost");
        var tip = CommonTip.Ins;
        Assert.NotNull(tip);
        Assert.True(tip.Node.ActiveInHierarchy);
        Assert.Equal("not lost", tip.text!.Value);
        // above the screens, as in the toast layer
        Assert.Equal(WidgetArt.ToastOrder, tip.Node.Parent!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Empty(_f.Errors);
    }
}

public class WaitTipTests : IDisposable
{
    private readonly WidgetFixture _f = new(frameTime: 0.05f);
    private readonly WaitTip _tip;

    public WaitTipTests()
    {
        _tip = _f.World.Instantiate(WaitTip.CreateTemplate()).GetComponent<WaitTip>()!;
        // network waits happen while the game clock may be stopped
        _f.World.Time.TimeScale = 0;
    }

    public void Dispose() => _f.Dispose();

    private float Alpha => _tip.canvasGroup!.Alpha;
    private bool Active => _tip.Node.ActiveSelf;

    [Fact]
    public void The_indicator_is_inactive_once_created()
    {
        Assert.Same(_tip, WaitTip.Ins);
        Assert.False(Active);
        Assert.Equal(0, Alpha);
    }

    [Fact]
    public void It_appears_after_one_second_of_real_time_with_a_short_fade()
    {
        WaitTip.Show();
        Assert.True(Active);
        _f.Host.Step(19); // 0.95 s
        Assert.Equal(0, Alpha);
        // The 20th frame ends the delay and already moves the fade; full alpha two frames later
        // puts the fade at about 0.1 s.
        _f.Host.Step(1); // 1.0 s: fading in
        Assert.InRange(Alpha, 0.01f, 0.99f);
        _f.Host.Step(2); // 1.1 s
        Assert.Equal(1, Alpha);
        Assert.True(Active);
    }

    [Fact]
    public void A_short_wait_shows_nothing_and_the_next_wait_counts_its_second_afresh()
    {
        WaitTip.Show();
        _f.Host.Step(16); // 0.8 s
        WaitTip.Hide();
        Assert.False(Active);
        // A timer still running from the first call would reach 1.3 s here and show the indicator.
        _f.Host.Step(10);
        Assert.Equal(0, Alpha);

        WaitTip.Show();
        // 0.95 s into the second wait. If the first wait's 0.8 s still counted, the indicator
        // would be visible by now.
        _f.Host.Step(19);
        Assert.Equal(0, Alpha);
        _f.Host.Step(4);
        Assert.Equal(1, Alpha);
    }

    [Fact]
    public void Hiding_during_the_fade_stops_it_and_leaves_the_indicator_clear()
    {
        WaitTip.Show();
        _f.Host.Step(20); // 1.0 s
        Assert.InRange(Alpha, 0.01f, 0.99f);

        WaitTip.Hide();
        Assert.False(Active);
        Assert.Equal(0, Alpha);
        // Half a second is ample for an unstopped fade to raise the alpha again.
        _f.Host.Step(10);
        Assert.Equal(0, Alpha);
    }

    [Fact]
    public void Showing_again_during_a_wait_keeps_the_first_timing()
    {
        WaitTip.Show();
        _f.Host.Step(10); // 0.5 s
        WaitTip.Show();
        // This is only 0.65 s after the second call, so a restarted delay would still read 0.
        _f.Host.Step(13); // 1.15 s after the first call
        Assert.Equal(1, Alpha);

        // shown: a further call changes nothing
        WaitTip.Show();
        _f.Host.Step(2);
        Assert.Equal(1, Alpha);
    }

    [Fact]
    public void While_shown_the_indicator_catches_input()
    {
        _f.World.Time.TimeScale = 1;
        var button = _f.Box("Button").AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        WaitTip.Show();
        // Just 0.1 s in, the indicator is still within its clear first second, yet it must already
        // keep the tap from the button.
        _f.Host.Step(2);

        _f.Tap(button.Node);
        Assert.Equal(0, clicks);

        WaitTip.Hide();
        _f.Tap(button.Node);
        Assert.Equal(1, clicks);
    }
}
