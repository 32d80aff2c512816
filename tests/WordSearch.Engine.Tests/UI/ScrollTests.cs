using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class ScrollTests
{
    private static readonly Template Cell = Template.FromFunc("cell", w =>
    {
        var n = new Node("Cell", w) { SizeDelta = new Vector2(100, 100) };
        n.AddComponent<Image>();
        new Node("Label", n).AddComponent<Text>();
        return n;
    });

    private sealed class Grid
    {
        public required UiTestKit Kit;
        public required RecyclingGrid View;
        public readonly List<int> Bound = new();
        public readonly List<float> Positions = new();
    }

    /// <summary>A vertical grid of 3 columns of 100 x 100 cells, 10 apart, in a 340 x 400 view at the screen centre.</summary>
    private static Grid MakeGrid(UiTestKit kit, int items, bool horizontal = false, Vector2? size = null, Vector2? cell = null)
    {
        var node = kit.Node("grid");
        node.SizeDelta = size ?? new Vector2(340, 400);
        var view = node.AddComponent<RecyclingGrid>();
        view.ScrollRect.Horizontal = horizontal;
        view.ScrollRect.Vertical = !horizontal;
        view.CellTemplate = Cell;
        view.CellSize = cell ?? new Vector2(100, 100);
        view.Spacing = horizontal ? Vector2.Zero : new Vector2(10, 10);
        view.ConstraintCount = horizontal ? 1 : 3;
        var g = new Grid { Kit = kit, View = view };
        view.CellBound += h =>
        {
            g.Bound.Add(h.ItemIndex);
            h.Root.Find("Label")!.GetComponent<Text>()!.Value = h.ItemIndex.ToString();
        };
        view.OnScrollPositionChanged.AddListener(p => g.Positions.Add(p));
        view.ResetItems(items);
        kit.Host.Step();
        return g;
    }

    [Fact]
    public void Only_the_visible_cells_and_a_margin_exist_and_scrolling_rebinds_reused_cells()
    {
        using var kit = new UiTestKit();
        var g = MakeGrid(kit, 100);
        var view = g.View;

        // 400 high, rows every 110: rows 0..3 in view plus one extra row below
        Assert.Equal(15, view.CellCount);
        Assert.Equal(Enumerable.Range(0, 15), g.Bound);
        Assert.Equal(34 * 110 - 10, view.ContentLength);
        var labels = view.VisibleCells.Select(c => c.Root.Find("Label")!.GetComponent<Text>()!.Value).ToArray();
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i.ToString()), labels);

        g.Bound.Clear();
        view.ScrollOffset = 1100; // ten rows down
        // rows 9..14 are needed (one extra on each side): items 27..44
        Assert.Equal(Enumerable.Range(27, 18), view.VisibleCells.Select(c => c.ItemIndex));
        Assert.Equal(Enumerable.Range(27, 18), g.Bound.OrderBy(i => i));
        Assert.Equal(18, view.CellCount);
        var first = view.GetCellViewsHolderIfVisible(27)!;
        kit.Refresh();
        // the cell of item 27 sits at row 9, column 0, measured from the content's top-left (the 320 wide block is centred in 340)
        Assert.Equal(new Vector2(10 + 50, -(9 * 110) - 50), first.Root.AnchoredPosition);
        Assert.Equal(1100, kit.Root.Find("grid/ViewPort/Content")!.AnchoredPosition.Y);

        // cells are reused: never more are built than the rows a 400 high view can touch (5) plus the margins
        for (int o = 0; o < 3000; o += 37) view.ScrollOffset = o;
        Assert.Equal(7 * 3, view.CellCount);

        view.ResetItems(4);
        Assert.Equal(0, view.ScrollOffset); // clamped back: everything fits
        Assert.Equal(new[] { 0, 1, 2, 3 }, view.VisibleCells.Select(c => c.ItemIndex));
        Assert.Equal(4, view.VisibleCells.Count(c => c.Root.ActiveSelf));
        Assert.Equal(0, view.NormalizedPosition);
    }

    [Fact]
    public void Dragging_scrolls_with_inertia_and_the_edges_spring_back()
    {
        using var kit = new UiTestKit();
        var g = MakeGrid(kit, 100);
        var view = g.View;

        // a quick upward drag of 300 px moves the content up with the finger and it keeps coasting
        kit.Host.Drag(new Vector2(540, 900), new Vector2(540, 1200), steps: 20);
        float afterDrag = view.ScrollOffset;
        Assert.InRange(afterDrag, 300 - 15 - 1, 300 + 40); // the first step, that crossed the threshold, is not dragged
        kit.Host.StepSeconds(1);
        Assert.True(view.ScrollOffset > afterDrag + 50);
        Assert.True(g.Positions.Count > 3 && g.Positions.Last() > 0);

        // pulling past the start stretches only part of the way, then springs back to 0
        view.NormalizedPosition = 0;
        kit.Host.Drag(new Vector2(540, 1100), new Vector2(540, 800), steps: 10);
        Assert.InRange(view.ScrollOffset, -290, -1);
        kit.Host.StepSeconds(1.5f);
        Assert.Equal(0, view.ScrollOffset, 1);
    }

    [Fact]
    public void Smooth_scroll_reaches_the_item_in_the_given_time_and_a_press_stops_it()
    {
        using var kit = new UiTestKit();
        var g = MakeGrid(kit, 100);
        var view = g.View;
        bool done = false;

        view.SmoothScrollTo(60, 0.2f, onDone: () => done = true);
        kit.Host.Step(6);
        Assert.False(done);
        Assert.InRange(view.ScrollOffset, 1, 20 * 110 - 1);
        kit.Host.Step(7);
        Assert.True(done);
        Assert.Equal(20 * 110, view.ScrollOffset, 2); // item 60 starts row 20
        Assert.Contains(60, view.VisibleCells.Select(c => c.ItemIndex));

        // near the end the target is clamped to the last position
        view.SmoothScrollTo(99, 0.1f);
        kit.Host.StepSeconds(0.2f);
        Assert.Equal(1, view.NormalizedPosition, 4);

        view.SmoothScrollTo(0, 1f);
        kit.Host.Step(3);
        kit.Host.PointerDown(540, 960);
        kit.Host.Step();
        float held = view.ScrollOffset;
        kit.Host.Step(10);
        Assert.False(view.IsAnimating);
        Assert.Equal(held, view.ScrollOffset);
        kit.Host.PointerUp(540, 960);
        kit.Host.Step();
    }

    [Theory]
    // drag distance in pixels (leftwards), page the view settles on
    [InlineData(100, 0)]
    [InlineData(300, 1)]
    [InlineData(700, 1)]
    [InlineData(900, 2)]
    public void The_page_snapper_settles_on_the_nearest_page_after_a_release(float drag, int page)
    {
        using var kit = new UiTestKit();
        var g = MakeGrid(kit, 3, horizontal: true, size: new Vector2(500, 300), cell: new Vector2(500, 300));
        var snapper = g.View.Node.AddComponent<PageSnapper>();
        snapper.SnapWhenSpeedBelow = 100000; // snap as soon as the finger lifts
        kit.Host.Step();

        // slow drag so no fling carries it further
        kit.Host.Drag(new Vector2(740, 960), new Vector2(740 - drag, 960), steps: 40);
        kit.Host.StepSeconds(1);

        Assert.Equal(page * 500, g.View.ScrollOffset, 1);
        Assert.Equal(page / 2f, g.Positions.Last(), 3);
        Assert.False(snapper.IsWaitingToSnap);
    }
}
