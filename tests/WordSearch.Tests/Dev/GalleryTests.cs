/*
 * Loads the widget gallery scene into a headless host and checks in one pass that its texts are
 * drawn, that a tap reaches a button's counter and that a jump to the end scrolls the recycled
 * grid, with no exception escaping on the way.
 */
using System.Numerics;
using WordSearch.Dev;
using WordSearch.Engine;

namespace WordSearch.Tests.Dev;

public class GalleryTests
{
    [Fact]
    public void The_gallery_scene_builds_draws_and_answers_clicks_and_scrolling()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var errors = new List<Exception>();
        // Subscribed before the scene is loaded, so that errors raised while it builds are
        // collected too.
        host.World.UnhandledException += errors.Add;
        Gallery.Register(host.World);
        host.World.LoadScene(Gallery.SceneName);
        host.Step(3);

        var ui = host.World.GetSystem<UiSystem>()!;
        var texts = ui.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Widget Gallery", texts);
        Assert.Contains("1", texts); // the first numbered cell

        var primary = host.FindDeep("Primary")!;
        var centre = primary.WorldRect.Center;
        host.Tap(centre.X, centre.Y);
        Assert.Equal("Primary · 1 click", host.FindDeep("Counter")!.GetComponent<Text>()!.Value);

        var grid = host.FindComponent<RecyclingGrid>()!;
        var jump = host.FindDeep("End")!.WorldRect.Center;
        host.Tap(jump.X, jump.Y);
        host.StepSeconds(1);
        Assert.Equal(1, grid.NormalizedPosition, 3);
        Assert.Contains(999, grid.VisibleCells.Select(c => c.ItemIndex));
        // Item 999 is on show while fewer than 60 cells exist, so cells must be reused, not made
        // one per item.
        Assert.True(grid.CellCount < 60);
        Assert.Empty(errors);
    }
}
