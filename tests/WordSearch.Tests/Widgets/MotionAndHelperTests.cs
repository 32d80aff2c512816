/*
 * Checks small components: steady rotation and movement, a picture's original size, a mask
 * rectangle read-out and a grey-look toggle. The fixture runs with a fixed frame time, so the
 * motion tests can step a known number of frames and compute the exact result. Changing the
 * world's time scale separates game time from real time.
 */
using System.Numerics;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class MotionAndHelperTests : IDisposable
{
    /// <summary>
    /// Eight frames of 0.125 make one second, and 0.125 has an exact binary form, so the steps add
    /// up without rounding.
    /// </summary>
    private readonly WidgetFixture _f = new(frameTime: 0.125f);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true, 1f, 90f)]
    [InlineData(true, 0.5f, 45f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 0f, 90f)]
    [InlineData(false, 0.5f, 90f)]
    public void Rotate_turns_by_its_angles_per_second_of_game_or_real_time(bool timeScale, float clockScale, float degrees)
    {
        var n = _f.Box("Spinner");
        n.LocalEulerAngles = new Vector3(0, 0, 10);
        var rotate = n.AddComponent<Rotate>();
        rotate.eulerAngle = new Vector3(0, 0, 90);
        rotate.timeScale = timeScale;
        // Slows or stops game time only. At 0.5 the spinner that follows the clock turns 45
        // degrees in the second, while the one on real time still turns 90.
        _f.World.Time.TimeScale = clockScale;

        _f.Host.Step(8);

        Assert.Equal(10 + degrees, n.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Move_moves_by_its_speed_per_second_of_game_time()
    {
        var n = _f.Box("Mover", 100, 0);
        var move = n.AddComponent<Move>();
        Assert.Equal(new Vector3(0, 0, 10), move.speed);
        move.speed = new Vector3(40, -20, 0);
        _f.World.Time.TimeScale = 0.5f;

        _f.Host.Step(8);
        // One real second at half speed is half a game second: 100 + 40 * 0.5 = 120 and 0 - 20 *
        // 0.5 = -10.
        Assert.Equal(new Vector2(120, -10), n.AnchoredPosition);

        _f.World.Time.TimeScale = 0;
        _f.Host.Step(8);
        Assert.Equal(new Vector2(120, -10), n.AnchoredPosition);
    }

    [Fact]
    public void SetOriginSize_collapses_the_anchors_to_the_minimum_and_takes_the_origin_size()
    {
        // Starts with spread anchors, so the size depends on the parent until the call pulls the
        // maximum anchor onto the minimum.
        var n = new Node("Picture", _f.Root) { AnchorMin = new Vector2(0.2f, 0.3f), AnchorMax = new Vector2(0.8f, 0.9f), SizeDelta = new Vector2(-10, -10) };
        n.AddComponent<RawImage>();
        var pot = n.AddComponent<RawImagePot>();
        Assert.Equal(new Vector2(100, 100), pot.OriginSize);
        pot.OriginSize = new Vector2(256, 128);

        pot.SetOriginSize();

        Assert.Equal((new Vector2(0.2f, 0.3f), new Vector2(0.2f, 0.3f)), (n.AnchorMin, n.AnchorMax));
        Assert.Equal(new Vector2(256, 128), n.Size);
        Assert.NotNull(pot.Image);
    }

    [Fact]
    public void DebugRectMask2D_follows_the_mask_rectangle_every_frame()
    {
        var n = _f.Box("Masked", 0, 0, 300, 200);
        var mask = n.AddComponent<RectMask>();
        var debug = n.AddComponent<DebugRectMask2D>();
        _f.Host.Step();
        Assert.Equal(mask.CanvasRect, debug.MaskRect);
        Assert.Equal(300, debug.MaskRect.Width, 3);

        // Moves the node after the first reading, so a rectangle that was taken only once would
        // now be out of date.
        n.AnchoredPosition = new Vector2(100, 50);
        _f.Host.Step();
        Assert.Equal(mask.CanvasRect, debug.MaskRect);
    }

    [Fact]
    public void TestUGUIGrey_button_switches_the_grey_look_on_and_off()
    {
        var n = _f.Box("Picture", 0, 0, 400, 400);
        var aid = n.AddComponent<TestUGUIGrey>();
        var image = n.GetComponent<Image>()!;
        _f.Host.Step();
        // The test never assigns this button, so the component must have provided it, with its
        // label, by the end of the first frame.
        Assert.Equal("Toggle", aid.button!.Node.GetComponentInChildren<Text>()!.Value);

        _f.Tap(aid.button.Node);
        Assert.True(image.Grey);
        _f.Tap(aid.button.Node);
        Assert.False(image.Grey);
    }
}
