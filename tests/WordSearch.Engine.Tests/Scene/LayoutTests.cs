/*
 * Checks how nodes turn anchors, offsets, pivots, scale and rotation into world rectangles and
 * positions. Each test opens a headless host of a chosen screen size, builds nodes under it and
 * compares the results with figures worked out by hand. No frame is stepped, so layout must be
 * current as soon as a property is read.
 */
using System.Numerics;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Scene;

public class LayoutTests
{
    [Fact]
    public void Stretched_child_with_offsets_and_a_point_anchored_child_compute_their_rectangles()
    {
        using var host = new HeadlessHost(width: 1000, height: 2000);
        var root = new Node("root");
        root.Stretch();
        var panel = new Node("panel", root)
        {
            AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0.5f),
        };
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        // The anchors span (0, 0) to (1000, 1000), half the screen height; the offsets move those
        // corners to (10, 20) and (970, 960).
        Assert.Equal(new Vector2(960, 940), panel.Size);
        Assert.Equal(Rect.MinMax(10, 20, 970, 960), panel.WorldRect);

        // Both anchors and the pivot sit on the panel's maximum corner (970, 960), so the icon
        // reaches 50 left and 60 down from it.
        var icon = new Node("icon", panel) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(50, 60) };
        Assert.Equal(Rect.MinMax(920, 900, 970, 960), icon.WorldRect);

        // Local points are measured from the pivot, which is this very corner.
        Assert.True(icon.ScreenPointToLocal(new Vector2(970, 960), out var local));
        Assert.Equal(Vector2.Zero, local);
        Assert.True(icon.ContainsScreenPoint(new Vector2(930, 910)));
        Assert.False(icon.ContainsScreenPoint(new Vector2(900, 910)));
    }

    [Fact]
    public void Scale_and_reparenting_keep_the_world_place_when_asked()
    {
        using var host = new HeadlessHost(width: 100, height: 100);
        var a = new Node("a") { AnchoredPosition = new Vector2(10, 0), LocalScale = new Vector3(2, 2, 1) };
        var b = new Node("b") { AnchoredPosition = new Vector2(-20, 5) };
        var child = new Node("c", a) { AnchoredPosition = new Vector2(5, 5) };
        var before = child.Position;
        // The parentless node hangs from the screen centre, 50; a's scale doubles the child's
        // offset of 5 to 10.
        Assert.Equal(new Vector3(50 + 10 + 10, 50 + 10, 0), before);

        child.SetParent(b, worldPositionStays: true);
        Assert.Equal(before, child.Position);
        // b is unscaled, so the child must take over the factor 2 it used to inherit.
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);

        child.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector3(4, 4, 1), child.LossyScale); // local values kept, so the parent's scale applies again
    }

    [Fact]
    public void Rotation_turns_the_world_corners_about_the_pivot()
    {
        using var host = new HeadlessHost(width: 0, height: 0);
        var n = new Node("n") { SizeDelta = new Vector2(20, 10), LocalEulerAngles = new Vector3(0, 0, 90) };
        var r = n.WorldRect;
        // A quarter turn swaps width and height; comparing to three decimals absorbs rounding in
        // the rotation.
        Assert.Equal(10, r.Width, 3);
        Assert.Equal(20, r.Height, 3);
        Assert.Equal(0, r.Center.X, 3);
    }
}
