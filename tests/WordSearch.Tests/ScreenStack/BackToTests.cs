/*
 * Pins what BackTo closes, which callbacks it sends and in what order. Each test builds pages with
 * Cover and Overlay, clears the log so that the opening callbacks drop out, and compares the
 * remaining log exactly. A log entry such as "B#1 Close" names the screen, its instance number and
 * the callback.
 */
using VUI;

namespace WordSearch.Tests.ScreenStack;

public class BackToTests : IDisposable
{
    private readonly StackFixture _f = new();

    public BackToTests()
    {
        // xUnit creates a new instance of the class for each test, so the five screens are
        // registered on a fresh fixture.
        foreach (var n in new[] { "S", "A", "B", "C", "D" }) _f.Screen(n);
    }

    public void Dispose() => _f.Dispose();

    private UIGroup Cover(string n) => _f.Stack.Cover(StackFixture.Prefix + n);
    private UIGroup Overlay(string n) => _f.Stack.Overlay([StackFixture.Prefix + n]);

    [Fact]
    public void A_group_already_on_top_closes_nothing_and_resumes_nobody()
    {
        Cover("S");
        var a = Overlay("A");
        _f.ClearLog();

        _f.Stack.BackTo(a, true);

        Assert.Empty(_f.Calls);
        Assert.Equal(2, _f.Stack.TopPage!.Count);
    }

    [Fact]
    public void Closing_the_overlays_above_a_group_resumes_only_that_group_from_an_overlay()
    {
        var s = Cover("S");
        Overlay("A");
        Overlay("B");
        _f.ClearLog();

        _f.Stack.BackTo(s, true);

        // Closing runs from the top down, and A gets no Resume although it is briefly the highest
        // group left.
        Assert.Equal(new[] { "B#1 Close", "B#1 Despawn", "A#1 Close", "A#1 Despawn", "S#1 Resume(overlay)" }, _f.Calls);
        Assert.Equal(new[] { s }, _f.Stack.TopPage!);
    }

    [Fact]
    public void Closing_covering_pages_shows_the_whole_page_of_the_group_again_and_resumes_it_from_a_cover()
    {
        var s = Cover("S");
        var a = Overlay("A");
        Cover("B");
        Overlay("C");
        Cover("D");
        _f.ClearLog();

        // The pages are S with A, B with C, and D alone. Two whole pages go, and the target's own
        // page stays complete.
        _f.Stack.BackTo(a, false);

        Assert.Equal(new[]
        {
            "D#1 Close", "D#1 Despawn",
            "C#1 Close", "C#1 Despawn", "B#1 Close", "B#1 Despawn",
            "S#1 Resume(cover)", "A#1 Resume(cover)",
        }, _f.Calls);
        Assert.Single(_f.Stack.Pages);
        // the screen under the dialog is shown again too, not only the dialog
        Assert.True(s.Items[0].Instance.ActiveSelf);
        Assert.True(a.Items[0].Instance.ActiveSelf);
        Assert.Equal(new[] { 0, 20 }, _f.Stack.TopPage!.Items.Select(i => i.InstanceCanvas!.SortingOrder));
    }

    [Fact]
    public void A_group_below_both_a_cover_and_an_overlay_is_resumed_from_the_cover_and_then_from_the_overlay()
    {
        var s = Cover("S");
        Overlay("A");
        Cover("B");
        _f.ClearLog();

        _f.Stack.BackTo(s, true);

        // S was paused twice, first by the overlay A and then by the cover B, and the two resumes
        // undo that in reverse order.
        Assert.Equal(new[]
        {
            "B#1 Close", "B#1 Despawn",
            "A#1 Close", "A#1 Despawn",
            "S#1 Resume(cover)", "S#1 Resume(overlay)",
        }, _f.Calls);
        Assert.True(s.Items[0].Instance.ActiveSelf);
    }

    [Fact]
    public void A_group_that_is_not_on_the_stack_closes_everything_and_resumes_nobody()
    {
        Cover("S");
        var gone = Overlay("A");
        // Closes A, so gone refers to a group that is no longer in a page when BackTo looks for
        // it.
        _f.Stack.Back(true);
        Overlay("B");
        Cover("C");
        _f.ClearLog();

        _f.Stack.BackTo(gone, true);

        Assert.Equal(new[] { "C#1 Close", "C#1 Despawn", "B#1 Close", "B#1 Despawn", "S#1 Close", "S#1 Despawn" }, _f.Calls);
        Assert.Empty(_f.Stack.Pages);
        // A missing group is not reported as an error as long as there were pages to close.
        Assert.Empty(_f.Errors);
    }

    [Theory]
    [InlineData(false, "没有任何界面可以回退")]
    [InlineData(true, "fail")]
    public void Going_back_on_an_empty_stack_logs_the_error_and_changes_nothing(bool backTo, string error)
    {
        var s = Cover("S");
        _f.Stack.Back(true);
        _f.ClearLog();

        // s is already closed here, so both calls meet an empty stack; they differ only in the
        // message they log.
        if (backTo) _f.Stack.BackTo(s, true); else _f.Stack.Back(true);

        Assert.Equal(new[] { error }, _f.Errors);
        Assert.Empty(_f.Calls);
        Assert.Empty(_f.Stack.Pages);
    }
}
