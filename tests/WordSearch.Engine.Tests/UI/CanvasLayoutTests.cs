/*
 * Checks how the UI turns screen size, anchors and layout components into node sizes and
 * positions. Tests build a small tree in a UiTestKit, refresh it so that pending scaling and
 * layout take effect, and compare the results with sums done by hand. Y grows upwards, so
 * positions below a top anchor are negative, and a centred pivot puts AnchoredPosition half a
 * child's size away from its edge. The last test counts layout passes and rebuilds to show that
 * idle frames cost neither.
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The design size is 1080 x 1920. Match 0 takes the width ratio and 1 the height ratio, so
    /// 1080 x 2400 gives 1 or 2400 / 1920 = 1.25. Expand takes the smaller ratio and Shrink the
    /// larger: 2048 x 1536 has ratios 1.896 and 0.8.
    /// </summary>
    [Theory]
    // screen, match mode, match, expected pixels per canvas unit
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 2400, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.25f)]
    [InlineData(2160, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)] // log blend of 2 and 1
    [InlineData(1440, 3200, ScreenMatchMode.Expand, 0f, 1.3333334f)]
    [InlineData(2048, 1536, ScreenMatchMode.Expand, 0f, 0.8f)]
    [InlineData(2048, 1536, ScreenMatchMode.Shrink, 0f, 1.8962963f)]
    public void The_scaler_sizes_the_root_canvas_to_the_screen_divided_by_its_scale(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        using var kit = new UiTestKit(w, h);
        kit.Scaler.ScreenMatchMode = mode;
        kit.Scaler.MatchWidthOrHeight = match;
        kit.Refresh();

        Assert.Equal(expected, kit.Canvas.ScaleFactor, 4);
        // A canvas unit covers the expected number of pixels, so the root measures the screen
        // divided by it: 1080 x 2400 at 1.25 becomes 864 x 1920 units.
        Assert.Equal(w / expected, kit.Root.Size.X, 2);
        Assert.Equal(h / expected, kit.Root.Size.Y, 2);
        // whatever the scale, the canvas covers the screen exactly
        var r = kit.Root.WorldRect;
        Assert.Equal(0, r.X, 2);
        Assert.Equal(0, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Anchored_children_follow_the_canvas_and_screen_points_convert_to_their_local_space()
    {
        using var kit = new UiTestKit(540, 960); // half the design size: 0.5 pixels per unit
        var corner = kit.Node("corner");
        // Anchors and pivot all sit at the upper right, so the position is the offset of the
        // node's own upper-right corner from the canvas corner. At half scale (-20, -40) becomes
        // 10 and 20 pixels, and 200 x 100 units becomes 100 x 50 pixels.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(200, 100);
        corner.AnchoredPosition = new Vector2(-20, -40);
        kit.Refresh();

        Assert.Equal(Rect.MinMax(540 - 110, 960 - 70, 540 - 10, 960 - 20), kit.Root.Find("corner")!.WorldRect);
        // Local points are measured from the pivot in canvas units: the upper-right corner is zero
        // and the opposite corner is minus the full size, not the halved pixel size.
        Assert.True(corner.ScreenPointToLocal(new Vector2(540 - 10, 960 - 20), out var local));
        Assert.Equal(Vector2.Zero, local);
        Assert.True(corner.ScreenPointToLocal(new Vector2(540 - 110, 960 - 70), out local));
        Assert.Equal(-200, local.X, 3);
        Assert.Equal(-100, local.Y, 3);

        // a resize of the window refits the canvas
        kit.Host.Resize(1080, 1920);
        // At the design size the scale is 1, so the same offsets and size cover twice as many
        // pixels.
        kit.Refresh();
        Assert.Equal(Rect.MinMax(1080 - 220, 1920 - 140, 1080 - 20, 1920 - 40), corner.WorldRect);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_flexible_space()
    {
        using var kit = new UiTestKit();
        var panel = kit.Node("panel");
        panel.SizeDelta = new Vector2(400, 1000);
        var group = panel.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: the width left for children is 400 - 10 - 20 =
        // 370.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // With forced expansion off, spare height goes by FlexibleHeight, so b receives all of it
        // and a keeps its preferred 100.
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = true;
        var a = kit.Node("a", panel);
        a.AddComponent<LayoutElement>().PreferredHeight = 100;
        var b = kit.Node("b", panel);
        var be = b.AddComponent<LayoutElement>();
        be.PreferredHeight = 50;
        be.FlexibleHeight = 1;
        var hidden = kit.Node("hidden", panel);
        hidden.AddComponent<LayoutElement>().PreferredHeight = 500;
        // An inactive child takes neither height nor a spacing gap until it is activated below.
        hidden.SetActive(false);
        var ignored = kit.Node("ignored", panel);
        ignored.AddComponent<LayoutElement>().IgnoreLayout = true;
        kit.Refresh();

        // panel is 1000 high; content 30 top + 100 + 5 + b + 40 bottom; b takes the rest
        Assert.Equal(new Vector2(370, 100), a.Size);
        // The remainder is 825, well above b's preferred 50.
        Assert.Equal(new Vector2(370, 1000 - 30 - 40 - 100 - 5), b.Size);
        Assert.Equal(new Vector2(10 + 185, -30 - 50), a.AnchoredPosition); // centre measured from the top-left corner
        Assert.Equal(-30 - 100 - 5 - b.Size.Y / 2, b.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector2(100, 100), ignored.SizeDelta); // untouched
        // The group's own preferred height counts b at its preferred 50, not at the stretched
        // size, which gives 225.
        Assert.Equal(30 + 100 + 5 + 50 + 40, group.PreferredHeight);

        // activating a child lays the group out again
        hidden.SetActive(true);
        kit.Refresh();
        Assert.Equal(500, hidden.Size.Y);
        // The newly active child takes 500 and brings a second gap, so b shrinks to 320.
        Assert.Equal(1000 - 70 - 100 - 500 - 2 * 5, b.Size.Y, 3);
        // It comes after b in child order, and the final 250 is half its own height, down to its
        // centre.
        Assert.Equal(-30 - 100 - 5 - b.Size.Y - 5 - 250, hidden.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The row is 100 + 100 + 100 = 300 wide and 100 high in a 500 x 200 panel, leaving 200 across
    /// and 100 down. Middle alignment takes half of each and lower right takes all.
    /// </summary>
    [Theory]
    // alignment, expected x of the first child's left edge and y of its top edge (from the panel's top-left)
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 100, -50)]
    [InlineData(TextAnchor.LowerRight, 200, -100)]
    public void Horizontal_group_without_size_control_aligns_the_row(TextAnchor alignment, float left, float top)
    {
        using var kit = new UiTestKit();
        var panel = kit.Node("panel");
        panel.SizeDelta = new Vector2(500, 200);
        var group = panel.AddComponent<HorizontalLayoutGroup>();
        // Without size control the children keep their SizeDelta, and without forced expansion the
        // spare width stays outside the row.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        group.Spacing = 100;
        var a = kit.Node("a", panel);
        a.SizeDelta = new Vector2(100, 100);
        var b = kit.Node("b", panel);
        b.SizeDelta = new Vector2(100, 100);
        kit.Refresh();

        Assert.Equal(new Vector2(left + 50, top - 50), a.AnchoredPosition);
        // The second child's left edge lies 100 + 100 further on and its centre another 50, hence
        // 250.
        Assert.Equal(new Vector2(left + 250, top - 50), b.AnchoredPosition);
    }

    [Fact]
    public void Grid_with_a_fixed_column_count_centres_its_block_and_fills_rows_from_the_top_left()
    {
        using var kit = new UiTestKit();
        var panel = kit.Node("panel");
        panel.SizeDelta = new Vector2(700, 500);
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // Five cells in three columns make two rows, the second only partly filled.
        var cells = Enumerable.Range(0, 5).Select(i => kit.Node("c" + i, panel)).ToList();
        // Lays out this subtree directly, with no kit refresh or frame step before the assertions.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // block: 3 x 100 + 2 x 10 = 320 wide, 2 x 100 + 20 = 220 high, centred in 700 x 500
        float x0 = (700 - 320) / 2f, y0 = (500 - 220) / 2f;
        Assert.Equal(new Vector2(x0 + 50, -y0 - 50), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(x0 + 2 * 110 + 50, -y0 - 50), cells[2].AnchoredPosition);
        // Index 4 is row 1, column 1, one stride of 110 across and 120 down. The short last row
        // starts at the block's left edge instead of being centred by itself.
        Assert.Equal(new Vector2(x0 + 110 + 50, -y0 - 120 - 50), cells[4].AnchoredPosition);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.Size));
        // The grid moves a child's anchors to the panel's top-left corner, which is why the
        // expected positions are measured from there.
        Assert.Equal(new Vector2(0, 1), cells[0].AnchorMin);
        Assert.Equal(220, grid.PreferredHeight);
    }

    [Fact]
    public void Size_fitter_takes_the_preferred_size_of_a_label_and_a_group_reads_it()
    {
        using var kit = new UiTestKit();
        var column = kit.Node("column");
        column.SizeDelta = new Vector2(600, 800);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var label = kit.Node("label", column).AddComponent<Text>();
        label.FontSize = 40;
        label.Value = "one two three four five six seven eight nine ten eleven twelve";
        kit.Refresh();

        float lh = label.Font.LineHeight(40);
        int lines = label.Lines.Count;
        // Makes sure the text really wraps at the column's 600 units, or the height check below
        // would prove nothing about multiple lines.
        Assert.True(lines >= 2);
        Assert.Equal(lh * lines, label.Node.Size.Y, 2);
        Assert.All(label.Lines, l => Assert.True(l.Width <= 600));

        var fitted = kit.Node("fitted").AddComponent<Text>();
        fitted.FontSize = 40;
        // Overflow keeps the text on one line, so the preferred width is the measured width of the
        // whole string and the height is one line.
        fitted.HorizontalOverflow = HorizontalWrapMode.Overflow;
        fitted.Value = "fit me";
        var fitter = fitted.Node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        kit.Refresh();
        Assert.Equal(new Vector2(fitted.Font.Measure("fit me", 40).X, lh), fitted.Node.Size);
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_neither_lays_out_nor_redraws()
    {
        using var kit = new UiTestKit();
        kit.Box("box", null, 0, 0, 100, 100);
        var panel = kit.Node("panel");
        panel.AddComponent<VerticalLayoutGroup>();
        kit.Node("child", panel);
        // Lets the initial layout and drawing settle before the counters are taken as a baseline.
        kit.Host.Step(2);
        int passes = kit.Ui.LayoutPassCount, rebuilds = kit.Ui.RebuildCount, version = kit.Ui.DrawList.Version;

        kit.Host.Step(5);
        Assert.Equal(passes, kit.Ui.LayoutPassCount);
        Assert.Equal(rebuilds, kit.Ui.RebuildCount);
        Assert.Equal(version, kit.Ui.DrawList.Version);

        // A colour alters the drawn vertices but no size, so it must cost one rebuild and no
        // layout pass.
        kit.Root.Find("box")!.GetComponent<Image>()!.Color = Color.Red;
        kit.Host.Step();
        Assert.Equal(passes, kit.Ui.LayoutPassCount);
        Assert.Equal(rebuilds + 1, kit.Ui.RebuildCount);
    }
}
