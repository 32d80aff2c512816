/*
 * Checks how the stack numbers the canvases of its items and what it adds to them. Within the top
 * page the active items count up from the stack canvas's own order in steps of CanvasSortOffset,
 * across group borders, and a new page starts again at the base. The last test confirms with
 * simulated taps that input follows these sorting orders rather than the order of nodes in the
 * tree.
 */
using System.Numerics;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.ScreenStack;

public class DrawingOrderTests
{
    [Theory]
    [InlineData(0, 20)]
    [InlineData(100, 20)]
    [InlineData(-50, 5)]
    public void The_active_items_of_the_top_page_draw_in_steps_of_the_offset_above_the_stack_canvas(int baseOrder, int offset)
    {
        // The sorting layer is set to 3 so that the check below can tell a layer taken over from
        // the stack canvas from a default of zero.
        using var f = new StackFixture(baseOrder, sortingLayer: 3);
        f.Stack.CanvasSortOffset = offset;
        var screen = f.Screen("Screen");
        var backdrop = f.Screen("Backdrop");
        var dialog = f.Screen("Dialog");
        var board = f.Screen("Board");

        f.Stack.Cover(screen);
        f.Stack.Overlay([backdrop, dialog]);
        var page = f.Stack.TopPage!;
        // With base 100 and offset 20 this is 100, 120, 140: the screen's group and the two items
        // of the overlay share one count.
        Assert.Equal(new[] { baseOrder, baseOrder + offset, baseOrder + 2 * offset }, page.Items.Select(i => i.InstanceCanvas!.SortingOrder));
        Assert.All(page.Items, i => Assert.True(i.InstanceCanvas!.OverrideSorting));
        Assert.All(page.Items, i => Assert.Equal(3, i.InstanceCanvas!.SortingLayer));

        // a cover starts counting afresh on its own page
        var b = f.Stack.Cover(board);
        Assert.Equal(baseOrder, b.Items[0].InstanceCanvas!.SortingOrder);

        // an item hidden by its own code is not counted
        f.Stack.Back(true);
        page.Items.ElementAt(1).Instance.SetActive(false);
        // The test calls this after hiding the backdrop directly on its node. The dialog then
        // moves up from third to second place, for example from 140 to 120.
        f.Stack.UpdateCanvasOrder();
        Assert.Equal(baseOrder + offset, page.Items.ElementAt(2).InstanceCanvas!.SortingOrder);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Items_get_a_group_node_and_a_canvas_with_a_raycaster_only_when_the_stack_makes_them(bool groupNode, bool canvasPerObject)
    {
        using var f = new StackFixture(baseOrder: 7);
        f.Stack.CreateGroupNode = groupNode;
        f.Stack.CreateCanvasPerObject = canvasPerObject;
        var screen = f.Screen("Screen");
        // This screen brings its own Canvas with order -1, which shows whether the stack takes
        // over an existing canvas or leaves it alone.
        var own = f.Screen("Own", build: (root, _) =>
        {
            var c = root.AddComponent<Canvas>();
            c.SortingOrder = -1;
        });

        var g = f.Stack.Cover([screen, own]);

        var items = g.Items;
        if (groupNode)
        {
            var node = g.groupNode!;
            Assert.Equal("Group", node.Name);
            Assert.Same(f.Stack.Node, node.Parent);
            // Anchors from zero to one with zero offsets stretch the group node over the whole of
            // its parent.
            Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                (node.AnchorMin, node.AnchorMax, node.Pivot, node.OffsetMin, node.OffsetMax));
            Assert.All(items, i => Assert.Same(node, i.Instance.Parent));
        }
        else
        {
            Assert.Null(g.groupNode);
            Assert.All(items, i => Assert.Same(f.Stack.Node, i.Instance.Parent));
        }
        if (canvasPerObject)
        {
            Assert.All(items, i =>
            {
                Assert.Same(i.Instance.GetComponent<Canvas>(), i.InstanceCanvas);
                // Exactly one canvas, also on Own: the existing one is reused, not doubled.
                Assert.Single(i.Instance.GetComponents<Canvas>());
                Assert.NotNull(i.Instance.GetComponent<GraphicRaycaster>());
            });
            // Own's canvas went from -1 to 27, the base 7 plus one step of 20.
            Assert.Equal(new[] { 7, 27 }, items.Select(i => i.InstanceCanvas!.SortingOrder));
        }
        else
        {
            // Without canvases per object even Own reports none, and its own canvas keeps the -1
            // it was built with.
            Assert.All(items, i => Assert.Null(i.InstanceCanvas));
            Assert.Null(items[0].Instance.GetComponent<Canvas>());
            Assert.Equal(-1, items[1].Instance.GetComponent<Canvas>()!.SortingOrder);
        }
    }

    /// <summary>A click recorder for the tap test.</summary>
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add(Node.Name);
    }

    [Fact]
    public void A_tap_over_a_dialog_and_the_screen_below_reaches_the_dialog_because_its_canvas_sorts_higher()
    {
        using var f = new StackFixture(baseOrder: 10);
        var clicks = new List<string>();
        void Target(Node root, float w, float h, string name)
        {
            var image = StackFixture.Box(root, name, w, h);
            // Log has no usable default, so it is set right after the component is added, before a
            // tap can arrive.
            image.Node.AddComponent<Clicks>().Log = clicks;
        }
        var screen = f.Screen("Screen", build: (root, _) => Target(root, 1080, 1920, "ScreenButton"));
        var backdrop = f.Screen("Backdrop", build: (root, _) => Target(root, 1080, 1920, "Backdrop"));
        var dialog = f.Screen("Dialog", build: (root, _) => Target(root, 400, 300, "DialogButton"));

        var s = f.Stack.Cover(screen);
        f.Host.Step();
        f.Host.Tap(540, 960);
        Assert.Equal(new[] { "ScreenButton" }, clicks);

        f.Stack.Overlay([backdrop, dialog]);
        // put the screen's group last among the stack's children: hierarchy order alone would draw it on top
        s.groupNode!.SetAsLastSibling();
        f.Host.Step();
        clicks.Clear();

        f.Host.Tap(540, 960);
        // This point lies outside the 400 by 300 dialog box, so the tap lands on the backdrop,
        // which still shields the screen below.
        f.Host.Tap(100, 100);

        Assert.Equal(new[] { "DialogButton", "Backdrop" }, clicks);

        // Backdrop and dialog form one group, so a single Back removes both and the screen takes
        // the tap again.
        f.Stack.Back(true);
        f.Host.Step();
        clicks.Clear();
        f.Host.Tap(540, 960);
        Assert.Equal(new[] { "ScreenButton" }, clicks);
    }
}
