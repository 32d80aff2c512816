/*
 * Drives the two-page tutorial dialog with simulated pointer input and checks the list position,
 * the two indicators and the sounds played. The constructor opens the dialog and drains the
 * sounds, so later TakeSounds calls report only what the test itself caused. The private
 * properties read the dialog afresh from the top screen. DragAndHold leaves the pointer pressed,
 * so Release has to follow it before the list can settle on a page.
 */
using System.Numerics;
using UI;
using WordSearch.Tests.Themes;

namespace WordSearch.Tests.Tutorial;

public class TutorialTests : IDisposable
{
    private readonly ThemeFixture _f = new();
    /// <summary>
    /// Where DragAndHold left the pressed pointer. Release lifts it at this same point, so letting
    /// go adds no movement.
    /// </summary>
    private Vector2 _pointer;

    public TutorialTests()
    {
        TutorialDialog.Show();
        _f.Host.Step(2);
        _f.TakeSounds();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up through the top screen on each use. Once the dialog has closed, Top is null and
    /// this throws, so a test that closes it must check _f.Top instead.
    /// </summary>
    private TutorialDialog Dialog => _f.Top!.GetComponent<TutorialDialog>()!;
    private SimpleScroller List => Dialog.Scroller!;
    private bool LeftOn => Dialog.toggleLeft!.IsOn;
    private bool RightOn => Dialog.toggleRight!.IsOn;

    /// <summary>Presses on the list, drags left by <paramref name="fraction"/> of a page in small steps and holds still, without releasing.</summary>
    private void DragAndHold(float fraction)
    {
        var view = List.ScrollRect.Viewport.WorldRect;
        var from = new Vector2(view.XMax - 100, view.Center.Y);
        var to = from - new Vector2(fraction * view.Width, 0);
        _f.Host.PointerDown(from.X, from.Y);
        _f.Host.Step();
        // One frame per move makes the list see a gradual drag. The last pass has i / 30f equal to
        // 1, which puts the pointer on the target.
        for (int i = 1; i <= 30; i++)
        {
            var p = Vector2.Lerp(from, to, i / 30f);
            _f.Host.PointerMove(p.X, p.Y);
            _f.Host.Step();
        }
        _pointer = to;
        // Forty frames without movement, so the release comes from a pointer at rest and the
        // distance dragged decides the page.
        _f.Host.Step(40);
    }

    private void Release()
    {
        _f.Host.PointerUp(_pointer.X, _pointer.Y);
        _f.Host.Step();
    }

    [Fact]
    public void The_dialog_shows_two_pages_with_their_pictures_and_captions_and_the_first_indicator_on()
    {
        Assert.Equal(AlphaBGBlock.ScreenName, _f.Top!.Items[0].Template.Name);
        Assert.Equal(2, List.ItemCount);
        Assert.Equal(new object[] { 0, 1 }, List.Data.Cast<object>());
        // Both cells exist although one page fills the window, so the second page can be checked
        // without scrolling.
        var pages = List.VisibleCells.Select(c => c.Root.GetComponent<TutorialPage>()!).ToList();
        Assert.Equal([0, 1], pages.Select(p => p.PageIndex));
        Assert.Equal(["tutorial_page1", "tutorial_page2"], pages.Select(p => p.image1!.Sprite!.Name));
        Assert.StartsWith("Find the hidden words", pages[0].text1!.Value, StringComparison.Ordinal);
        Assert.StartsWith("Drag the mouse", pages[1].text1!.Value, StringComparison.Ordinal);
        // a page is as wide as the list's window
        Assert.Equal(List.ViewportLength, List.CellSize.X, 1);
        Assert.Equal(0, List.NormalizedPosition);
        Assert.True(LeftOn);
        Assert.False(RightOn);
        Assert.Empty(_f.TakeSounds());
    }

    /// <summary>
    /// 0.3 and 0.42 (0.5 - 0.08) stop short of half a page and fall back to page 0; 0.7 is past
    /// half and goes on to page 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.5f - 0.08f, 0)]
    [InlineData(0.7f, 1)]
    public void A_drag_changes_no_indicator_and_the_release_settles_on_a_page_that_the_indicators_follow(float fraction, int page)
    {
        DragAndHold(fraction);
        // With two pages, the position runs from 0 to 1 over one page width, so a drag of 0.42
        // should read between 0.37 and 0.47.
        Assert.InRange(List.NormalizedPosition, fraction - 0.05f, fraction + 0.05f);
        Assert.True(LeftOn);
        Assert.False(RightOn);

        Release();
        _f.Host.StepSeconds(0.6f);

        Assert.Equal(page, List.NormalizedPosition, 3);
        Assert.Equal(page == 0, LeftOn);
        Assert.Equal(page == 1, RightOn);
        Assert.Empty(_f.TakeSounds());
    }

    [Fact]
    public void Dragging_back_from_the_second_page_turns_the_left_indicator_on_again()
    {
        List.ScrollTo(1);
        _f.Host.Step();
        Assert.True(RightOn);

        var view = List.ScrollRect.Viewport.WorldRect;
        // Dragging right by 0.7 of a page takes the position from 1 to about 0.3, which is nearer
        // the first page.
        _f.Host.Drag(new Vector2(view.XMin + 100, view.Center.Y), new Vector2(view.XMin + 100 + view.Width * 0.7f, view.Center.Y), 30);
        _f.Host.StepSeconds(1f);

        Assert.Equal(0, List.NormalizedPosition, 3);
        Assert.True(LeftOn);
        Assert.False(RightOn);
    }

    [Fact]
    public void Tapping_an_indicator_clicks_and_scrolls_to_its_page_in_a_fifth_of_a_second()
    {
        _f.Tap(Dialog.toggleRight!);
        Assert.Equal([TutorialDialog.ClickSound], _f.TakeSounds());
        Assert.True(RightOn);
        Assert.False(LeftOn);
        // The indicators have already switched while the list is still on its way; a jump straight
        // to the page would fail here.
        Assert.True(List.NormalizedPosition < 1);

        _f.Host.StepSeconds(TutorialDialog.ScrollTime);
        Assert.Equal(1, List.NormalizedPosition, 3);

        _f.Tap(Dialog.toggleLeft!);
        _f.Host.StepSeconds(TutorialDialog.ScrollTime);
        Assert.Equal([TutorialDialog.ClickSound], _f.TakeSounds());
        Assert.Equal(0, List.NormalizedPosition, 3);
        Assert.True(LeftOn);
        Assert.False(RightOn);
    }

    [Fact]
    public void Tapping_the_indicator_of_the_page_shown_clicks_and_leaves_the_page_in_place()
    {
        _f.Tap(Dialog.toggleLeft!);
        _f.Host.StepSeconds(0.5f);

        Assert.Equal([TutorialDialog.ClickSound], _f.TakeSounds());
        // Compared without a tolerance, since the list must not have moved at all.
        Assert.Equal(0, List.NormalizedPosition);
        Assert.True(LeftOn);
        Assert.False(RightOn);
    }

    [Fact]
    public void The_dialog_stops_following_the_list_while_it_is_hidden()
    {
        Dialog.Node.SetActive(false);
        List.ScrollTo(1);
        Assert.True(LeftOn);
        Assert.False(RightOn);

        Dialog.Node.SetActive(true);
        // The list already stands at 1 from the scroll made while hidden. Going to 0 first makes
        // the next ScrollTo(1) a real change for the dialog to follow.
        List.ScrollTo(0);
        List.ScrollTo(1);
        Assert.True(RightOn);
    }

    [Fact]
    public void The_close_button_closes_the_dialog()
    {
        _f.Tap(Dialog.Node.FindDeep("OkBtn")!);

        Assert.Null(_f.Top);
        Assert.Equal(["Audio/back_click"], _f.TakeSounds());
    }
}
