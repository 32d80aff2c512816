/*
 * Checks how SimpleScroller picks its cell size, builds its viewport and content, binds data to
 * cells and clears them. Each test gets a scroller from Make, whose template carries a recording
 * Cell, feeds it through SetDatas or InitManual, and reads the results from the scroller or from
 * the cells returned by Cells. The widget world lives in _f; xUnit creates a new instance of the
 * class for each test case, so Dispose releases that world before the next case builds its own.
 */
using System.Numerics;
using UI;
using WordSearch.Engine;
using WordSearch.Tests.Widgets;

namespace WordSearch.Tests.Themes;

public class SimpleScrollerTests : IDisposable
{
    /// <summary>A cell that keeps what it was last told to show.</summary>
    private sealed class Cell : SimpleCellView
    {
        public object? Shown;
        public SimpleViewHolder? Holder;
        public int Updates;

        public override void UpdateCell(SimpleViewHolder holder, object? data)
        {
            Holder = holder;
            Shown = data;
            Updates++;
        }
    }

    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The node keeps its full size and is shrunk by LocalScale, so a 400 x 100 cell at scale 0.5
    /// takes up 200 x 50 in the scroller.
    /// </summary>
    private static Template CellTemplate(Vector2 size, float scale) => Template.FromFunc("Cell", w =>
    {
        var n = new Node("Cell", w) { SizeDelta = size, LocalScale = new Vector3(scale, scale, 1) };
        n.AddComponent<Image>();
        n.AddComponent<Cell>();
        return n;
    });

    /// <summary>A vertical scroller of 400 x 600 units with one column of cells.</summary>
    private SimpleScroller Make(bool autoSize, Vector2 configured, float scale = 1)
    {
        var node = _f.Box("Scroller", 0, 0, 400, 600);
        SimpleScroller scroller;
        using (_f.World.BeginBuild())
        {
            var scroll = node.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroller = node.AddComponent<SimpleScroller>();
            scroller.__AUTO_ITEM_SIZE = autoSize;
            scroller.CellSize = configured;
            scroller.CellTemplate = CellTemplate(new Vector2(400, 100), scale);
        }
        return scroller;
    }

    private List<Cell> Cells(SimpleScroller s) => s.VisibleCells.Select(c => c.Root.GetComponent<Cell>()!).ToList();

    /// <summary>
    /// The configured height of 150 counts only with the flag off, where three cells make 450 units
    /// of content; with it on, scale 0.5 gives 3 x 50 = 150.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 400f, 100f)]
    [InlineData(true, 0.5f, 200f, 50f)]
    [InlineData(false, 1f, 400f, 150f)]
    public void The_cell_size_comes_from_the_template_unless_told_otherwise(bool autoSize, float scale, float width, float height)
    {
        var scroller = Make(autoSize, new Vector2(400, 150), scale);

        scroller.SetDatas(new[] { "a", "b", "c" });

        Assert.Equal(new Vector2(width, height), scroller.CellSize);
        Assert.Equal(3 * height, scroller.ContentLength, 1);
    }

    [Fact]
    public void The_scroller_makes_its_viewport_and_content_once()
    {
        var scroller = Make(true, Vector2.Zero);

        // The second call must change nothing: another "ViewPort" child would make Assert.Single
        // fail.
        scroller.InitManual();
        scroller.InitManual();

        Assert.True(scroller.IsInitialized);
        var viewports = scroller.Node.Children.Where(c => c.Name == "ViewPort").ToList();
        var viewport = Assert.Single(viewports);
        Assert.Same(viewport, scroller.ScrollRect.Viewport);
        Assert.Same(viewport.Find("Content"), scroller.ScrollRect.Content);
        Assert.Equal(scroller.Node.Size, viewport.Size);
    }

    [Fact]
    public void Each_cell_in_view_is_given_its_item_and_new_data_rebinds_them()
    {
        var scroller = Make(true, Vector2.Zero);
        var items = Enumerable.Range(0, 20).Select(i => "item" + i).ToList();

        scroller.SetDatas(items);

        var cells = Cells(scroller);
        // Six cells of 100 units fill the 600 unit view; the range allows up to two more.
        Assert.InRange(cells.Count, 6, 8);
        foreach (var cell in cells)
        {
            Assert.Equal(items[cell.Holder!.ItemIndex], cell.Shown);
            Assert.Same(cell.Node, cell.Holder.Root);
        }

        var other = new List<string> { "x", "y" };
        scroller.SetDatas(other);

        Assert.Same(other, scroller.Data);
        // Going from 20 items to 2 must also drop the surplus cells, not just rebind the first
        // two.
        Assert.Equal(["x", "y"], Cells(scroller).Select(c => c.Shown));
    }

    [Fact]
    public void Clearing_shows_nothing()
    {
        var scroller = Make(true, Vector2.Zero);
        scroller.SetDatas(new[] { 1, 2, 3 });

        scroller.ClearActive();

        Assert.Empty(scroller.Data);
        Assert.Equal(0, scroller.ItemCount);
        Assert.Empty(scroller.VisibleCells);
        // Cell nodes still in the tree after clearing must be inactive, or old items would stay on
        // screen.
        Assert.All(scroller.Node.DescendantsAndSelf().Where(n => n.Name == "Cell"), n => Assert.False(n.ActiveSelf));
    }
}
