/*
 * Checks the two decisions of the frame pacer: how many frames per second to aim for, and whether
 * a frame needs drawing at all. The caller asks NeedsDraw and, after drawing, reports the list and
 * size through Drawn, which the next answer is compared with. Invalidate forces a redraw even when
 * neither has changed.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Desktop;

public class FramePacerTests
{
    [Theory]
    [InlineData(0, true, false, 60, 60)]    // display rate unknown: 60
    [InlineData(144, true, false, 60, 60)]  // the host's cap holds on a fast display
    [InlineData(50, true, false, 60, 50)]   // never above the display's rate
    [InlineData(144, true, false, 0, 144)]  // no cap: the display's rate
    [InlineData(60, false, false, 60, FramePacer.UnfocusedFps)]
    [InlineData(60, true, true, 60, FramePacer.UnfocusedFps)]
    public void The_rate_follows_the_display_the_cap_and_the_window_state(int refresh, bool focused, bool minimized, int cap, int expected)
    {
        var pacer = new FramePacer { RefreshRate = refresh };
        Assert.Equal(expected, pacer.TargetFps(focused, minimized, cap));
    }

    [Fact]
    public void A_frame_is_drawn_again_only_when_its_list_or_the_size_changed_or_the_window_asks()
    {
        var pacer = new FramePacer();
        var list = new DrawList();
        // The first frames are always drawn.
        Assert.True(pacer.NeedsDraw(list, (600, 900)));
        pacer.Drawn(list, (600, 900));
        // The same list and size still need a second draw; only after two reports of Drawn does
        // the pacer start to skip.
        Assert.True(pacer.NeedsDraw(list, (600, 900)));
        pacer.Drawn(list, (600, 900));

        Assert.False(pacer.NeedsDraw(list, (600, 900)));
        // Asking changes nothing: the size last reported is still 600 x 900 in the checks that
        // follow.
        Assert.True(pacer.NeedsDraw(list, (640, 900)));
        // Another list counts as a change even though both are empty.
        Assert.True(pacer.NeedsDraw(new DrawList(), (600, 900)));
        list.Clear(); // refilled: a new version
        Assert.True(pacer.NeedsDraw(list, (600, 900)));
        pacer.Drawn(list, (600, 900));
        Assert.False(pacer.NeedsDraw(list, (600, 900)));
        pacer.Invalidate(); // exposed, focused again
        Assert.True(pacer.NeedsDraw(list, (600, 900)));
        pacer.Drawn(list, (600, 900));
        Assert.False(pacer.NeedsDraw(list, (600, 900)));
        // Counts the calls to Drawn, not the questions asked.
        Assert.Equal(4, pacer.FramesDrawn);
    }
}
