/*
 * Pins the exact order of callbacks while groups enter and leave the stack. Opening pauses what
 * lies below, spawns the new items and then shows them; Back closes and despawns the top group and
 * then resumes what it uncovered. Several tests call the stack again from inside a Show or Close
 * callback, where the outer call has to notice that the stack changed under it. Calls holds the
 * stack's own callbacks, while All also holds engine events such as Awake and Enable.
 */
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.ScreenStack;

public class StackCallbackTests : IDisposable
{
    private readonly StackFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_screen_goes_through_spawn_show_pause_resume_close_and_despawn_in_order()
    {
        var hall = _f.Screen("Hall");
        var dialog = _f.Screen("Dialog");
        var board = _f.Screen("Board");

        // The values after the flag are the screen's arguments; they reach both Show and ShowArgs.
        _f.Stack.Cover(hall, false, 7, "x");
        _f.Stack.Overlay([dialog]);
        _f.Stack.Back(true);
        _f.Stack.Cover(board);
        _f.Stack.Back(true);
        _f.Stack.Back(true);

        // created: its own creation-time code, then the pool, then the group hook, then the stack
        Assert.Equal(new[]
        {
            "Hall#1 Awake", "Hall#1 Enable", "Hall#1 Spawned", "GroupCreated(1 items)", "Hall#1 Show[7,x]", "Hall#1 ShowArgs[7,x]",
        }, _f.All.Take(6));
        Assert.Equal(new[]
        {
            "Hall#1 Awake", "Hall#1 Enable", "Hall#1 Spawned", "Hall#1 Show[7,x]", "Hall#1 ShowArgs[7,x]",
            // a dialog over it: paused, not hidden
            "Hall#1 Pause(overlay)",
            "Hall#1 Resume(overlay)",
            // a cover over it: paused, then hidden; shown again before it is resumed
            "Hall#1 Pause(cover)", "Hall#1 Disable",
            "Hall#1 Enable", "Hall#1 Resume(cover)",
            // leaving: closed, given back to the pool, destroyed
            "Hall#1 Close", "Hall#1 Despawn", "Hall#1 Disable", "Hall#1 Destroy",
        }, _f.All.Where(l => l.StartsWith("Hall#")));
        // The third Back removed the hall itself, which ends its life with Destroy after Despawn.
        Assert.Empty(_f.Stack.Pages);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void An_overlay_pauses_the_screen_without_hiding_it_and_back_resumes_it()
    {
        var screen = _f.Screen("Screen");
        var dialog = _f.Screen("Dialog");
        var s = _f.Stack.Cover(screen);
        _f.ClearLog();

        var d = _f.Stack.Overlay([dialog]);

        // The screen below is paused before the dialog is even spawned, so it hears of the overlay
        // before any code of the dialog's callbacks runs.
        Assert.Equal(new[] { "Screen#1 Pause(overlay)", "Dialog#1 Spawned", "Dialog#1 Show[]", "Dialog#1 ShowArgs[]" }, _f.Calls);
        Assert.True(s.Items[0].Instance.ActiveSelf);
        Assert.Single(_f.Stack.Pages);
        // A page lists its groups from the bottom up.
        Assert.Equal(new[] { s, d }, _f.Stack.TopPage!);

        _f.ClearLog();
        _f.Stack.Back(true);

        Assert.Equal(new[] { "Dialog#1 Close", "Dialog#1 Despawn", "Screen#1 Resume(overlay)" }, _f.Calls);
        Assert.True(d.Items[0].Instance.IsDestroyed);
        Assert.True(d.groupNode!.IsDestroyed);
        // The group object outlives its nodes, so a caller holding d can still ask whether it was
        // closed.
        Assert.True(d.IsClosed);
        Assert.True(s.Items[0].Instance.ActiveInHierarchy);
    }

    [Fact]
    public void A_cover_pauses_and_hides_the_whole_page_including_its_dialogs_and_closing_it_shows_and_resumes_them_all()
    {
        var screen = _f.Screen("Screen");
        var backdrop = _f.Screen("Backdrop");
        var dialog = _f.Screen("Dialog");
        var board = _f.Screen("Board");
        var s = _f.Stack.Cover(screen);
        var d = _f.Stack.Overlay([backdrop, dialog]);
        // Collected into an array before the cover opens, so the same nodes are checked while
        // hidden and again afterwards.
        var below = s.Items.Concat(d.Items).Select(i => i.Instance).ToArray();
        _f.ClearLog();

        _f.Stack.Cover(board);

        // Screen is already paused by its dialog and is now paused again, for the cover. The whole
        // page is told, from the bottom up, before the board is spawned.
        Assert.Equal(new[]
        {
            "Screen#1 Pause(cover)", "Backdrop#1 Pause(cover)", "Dialog#1 Pause(cover)",
            "Board#1 Spawned", "Board#1 Show[]", "Board#1 ShowArgs[]",
        }, _f.Calls);
        Assert.All(below, n => Assert.False(n.ActiveSelf));
        Assert.Equal(2, _f.Stack.Pages.Count);

        _f.ClearLog();
        _f.Stack.Back(true);

        // Screen gets only Resume(cover) here. The dialog is still over it, so its overlay pause
        // stays in force.
        Assert.Equal(new[]
        {
            "Board#1 Close", "Board#1 Despawn",
            "Screen#1 Resume(cover)", "Backdrop#1 Resume(cover)", "Dialog#1 Resume(cover)",
        }, _f.Calls);
        Assert.All(below, n => Assert.True(n.ActiveSelf));
        Assert.Single(_f.Stack.Pages);
    }

    [Fact]
    public void Each_overlay_pauses_only_the_group_directly_below_it()
    {
        var screen = _f.Screen("Screen");
        var first = _f.Screen("First");
        var second = _f.Screen("Second");
        _f.Stack.Cover(screen);
        _f.Stack.Overlay([first]);
        _f.ClearLog();

        _f.Stack.Overlay([second]);
        // Screen is silent, since First already paused it; only the former top group hears of
        // Second.
        Assert.Equal(new[] { "First#1 Pause(overlay)", "Second#1 Spawned", "Second#1 Show[]", "Second#1 ShowArgs[]" }, _f.Calls);

        _f.ClearLog();
        _f.Stack.Back(true);
        Assert.Equal(new[] { "Second#1 Close", "Second#1 Despawn", "First#1 Resume(overlay)" }, _f.Calls);

        _f.ClearLog();
        _f.Stack.Back(true);
        // Screen's turn comes only now, when the group directly above it closes.
        Assert.Equal(new[] { "First#1 Close", "First#1 Despawn", "Screen#1 Resume(overlay)" }, _f.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_group_may_be_a_cover_or_an_overlay_and_closing_the_last_group_resumes_nobody(bool cover)
    {
        var dialog = _f.Screen("Dialog");

        var g = cover ? _f.Stack.Cover(dialog) : _f.Stack.Overlay([dialog]);

        Assert.Single(_f.Stack.Pages);
        Assert.Equal(new[] { g }, _f.Stack.TopPage!);
        // With nothing below there is no Pause, and an overlay opens the first page just as a
        // cover does.
        Assert.Equal(new[] { "Dialog#1 Spawned", "Dialog#1 Show[]", "Dialog#1 ShowArgs[]" }, _f.Calls);

        _f.ClearLog();
        _f.Stack.Back(false);

        // Parking instead of destroying makes no difference to these callbacks.
        Assert.Equal(new[] { "Dialog#1 Close", "Dialog#1 Despawn" }, _f.Calls);
        Assert.Empty(_f.Stack.Pages);
        Assert.Null(_f.Stack.TopPage);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Closing_the_last_page_over_a_cleared_stack_sends_no_resume_to_the_screens_of_closed_pages()
    {
        var a = _f.Screen("A");
        var b = _f.Screen("B");
        _f.Stack.Cover(a);
        _f.Stack.Cover(b);
        // Closes B and brings A's page back; the log is cleared afterwards so that A's resume does
        // not blur the next check.
        _f.Stack.Back(true);
        _f.ClearLog();

        _f.Stack.Back(true);

        Assert.Equal(new[] { "A#1 Close", "A#1 Despawn" }, _f.Calls);
        Assert.Empty(_f.Stack.Pages);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_dialog_that_closes_itself_from_OnUIShow_leaves_the_stack_as_before(bool destroy, bool dialogFirst)
    {
        var screen = _f.Screen("Screen");
        var backdrop = _f.Screen("Backdrop");
        // The callback calls Back while Overlay is still showing the group's items, so the group
        // closes in the middle of its own opening.
        var dialog = _f.Screen("Dialog", setUp: r => r.WhenShown = (_, _) => _f.Stack.Back(destroy));
        var s = _f.Stack.Cover(screen);
        _f.ClearLog();

        var d = _f.Stack.Overlay(dialogFirst ? [dialog, backdrop] : [backdrop, dialog], "go");

        // With the dialog first, the backdrop is closed without ever having been shown. With the
        // backdrop first, it gets both Show and ShowArgs before the dialog ends the group.
        var expected = dialogFirst
            ? new[]
            {
                "Screen#1 Pause(overlay)",
                "Dialog#1 Spawned", "Backdrop#1 Spawned",
                "Dialog#1 Show[go]",
                "Dialog#1 Close", "Backdrop#1 Close", "Dialog#1 Despawn", "Backdrop#1 Despawn",
                "Screen#1 Resume(overlay)",
            }
            : new[]
            {
                "Screen#1 Pause(overlay)",
                "Backdrop#1 Spawned", "Dialog#1 Spawned",
                "Backdrop#1 Show[go]", "Backdrop#1 ShowArgs[go]",
                "Dialog#1 Show[go]",
                "Backdrop#1 Close", "Dialog#1 Close", "Backdrop#1 Despawn", "Dialog#1 Despawn",
                "Screen#1 Resume(overlay)",
            };
        // the Back inside the dialog's OnUIShow closes the group and resumes the screen; the rest of
        // the entering stops: nothing of the closed group is shown or called typed afterwards
        Assert.Equal(expected, _f.Calls);
        // Overlay still returns the group it created, and IsClosed tells the caller that it is
        // already gone.
        Assert.True(d.IsClosed);
        Assert.Equal(new[] { s }, _f.Stack.TopPage!);
        // With destroy false the items survive in the pool, so they must be inactive rather than
        // destroyed.
        Assert.All(d.Items, i => Assert.Equal(destroy, i.Instance.IsDestroyed));
        Assert.All(d.Items, i => Assert.False(i.Instance.ActiveInHierarchy));
        Assert.Equal(0, s.Items[0].InstanceCanvas!.SortingOrder);
        Assert.True(s.Items[0].Instance.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_closes_itself_from_OnUIShow_of_a_cover_brings_the_page_below_back()
    {
        var screen = _f.Screen("Screen");
        // The same re-entry as with a dialog, but the page below was hidden by the cover and has
        // to be made visible again, not just resumed.
        var bad = _f.Screen("Bad", setUp: r => r.WhenShown = (_, _) => _f.Stack.Back(true));
        var s = _f.Stack.Cover(screen);
        _f.ClearLog();

        _f.Stack.Cover(bad);

        // Bad gets no ShowArgs, because its group was closed during Show.
        Assert.Equal(new[]
        {
            "Screen#1 Pause(cover)", "Bad#1 Spawned", "Bad#1 Show[]",
            "Bad#1 Close", "Bad#1 Despawn", "Screen#1 Resume(cover)",
        }, _f.Calls);
        Assert.Single(_f.Stack.Pages);
        Assert.True(s.Items[0].Instance.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_opens_a_dialog_when_shown_is_paused_under_it_and_the_dialog_draws_on_top()
    {
        var backdrop = _f.Screen("Backdrop");
        var bonus = _f.Screen("Bonus");
        // Opens the overlay from within the hall's own Show, so a complete Overlay call runs
        // inside the Cover call.
        var hall = _f.Screen("Hall", setUp: r => r.WhenShown = (_, _) => _f.Stack.Overlay([backdrop, bonus]));

        var h = _f.Stack.Cover(hall);

        // The nested overlay finishes before the hall's ShowArgs. That call still comes, although
        // the hall is paused by then, because its group was not closed.
        Assert.Equal(new[]
        {
            "Hall#1 Spawned", "Hall#1 Show[]",
            "Hall#1 Pause(overlay)", "Backdrop#1 Spawned", "Bonus#1 Spawned",
            "Backdrop#1 Show[]", "Backdrop#1 ShowArgs[]", "Bonus#1 Show[]", "Bonus#1 ShowArgs[]",
            "Hall#1 ShowArgs[]",
        }, _f.Calls);
        var page = _f.Stack.TopPage!;
        Assert.Equal(2, page.Count);
        // The hall keeps 0, below 20 and 40: finishing the outer Cover must not lift it over the
        // dialog it opened.
        Assert.Equal(new[] { 0, 20, 40 }, page.Items.Select(i => i.InstanceCanvas!.SortingOrder));
        Assert.True(h.Items[0].Instance.ActiveSelf);
    }

    [Fact]
    public void A_dialog_that_opens_the_next_one_when_it_closes_leaves_the_next_one_on_top_and_unresumed()
    {
        var screen = _f.Screen("Screen");
        var next = _f.Screen("Next");
        // Opens the next dialog while the first is still closing, before the first has been
        // despawned.
        var first = _f.Screen("First", setUp: r => r.WhenClosed = _ => _f.Stack.Overlay([next]));
        var s = _f.Stack.Cover(screen);
        _f.Stack.Overlay([first]);
        _f.ClearLog();

        _f.Stack.Back(true);

        // Next pauses Screen, not First, so First has already left the page when its Close runs.
        // Screen gets no Resume afterwards, since Next now lies over it.
        Assert.Equal(new[]
        {
            "First#1 Close",
            "Screen#1 Pause(overlay)", "Next#1 Spawned", "Next#1 Show[]", "Next#1 ShowArgs[]",
            "First#1 Despawn",
        }, _f.Calls);
        var page = _f.Stack.TopPage!;
        Assert.Equal(2, page.Count);
        Assert.Same(s, page.First());
        Assert.Equal(new[] { 0, 20 }, page.Items.Select(i => i.InstanceCanvas!.SortingOrder));

        _f.ClearLog();
        _f.Stack.Back(true);
        // Screen was paused twice, by First and by Next, yet a single Resume follows once it is
        // uncovered.
        Assert.Equal(new[] { "Next#1 Close", "Next#1 Despawn", "Screen#1 Resume(overlay)" }, _f.Calls);
    }

    [Fact]
    public void An_item_destroyed_by_other_code_is_left_out_of_the_callbacks_and_the_drawing_order()
    {
        var screen = _f.Screen("Screen");
        var backdrop = _f.Screen("Backdrop");
        var dialog = _f.Screen("Dialog");
        var s = _f.Stack.Cover(screen);
        var d = _f.Stack.Overlay([backdrop, dialog]);
        var gone = d.Items[0].Instance;
        // Destroys the backdrop behind the stack's back while its group is still open.
        gone.Destroy();
        _f.Stack.UpdateCanvasOrder();
        // The destroyed backdrop no longer takes a step, so the dialog drops from 40 to 20.
        Assert.Equal(20, d.Items[1].InstanceCanvas!.SortingOrder);
        _f.ClearLog();

        _f.Stack.Back(false);

        Assert.Equal(new[] { "Dialog#1 Close", "Dialog#1 Despawn", "Screen#1 Resume(overlay)" }, _f.Calls);
        Assert.False(_f.Stack.IsSpawned(gone));
        // Only the living dialog is parked. Parking the destroyed backdrop would leave a dead node
        // for a later reuse.
        Assert.Equal(new[] { d.Items[1].Instance }, _f.Stack.GetList(StackFixture.T(dialog))!.Despawned);
        Assert.Empty(_f.Stack.GetList(StackFixture.T(backdrop))!.Despawned);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Missing_arguments_reach_the_screen_as_an_empty_array()
    {
        var screen = _f.Screen("Screen");

        // A bare null passed to a params array is a null array, not an array holding one null, so
        // the stack has to replace it.
        _f.Stack.Cover(screen, false, null);

        Assert.Contains("Screen#1 Show[]", _f.Calls);
    }

    [Fact]
    public void Only_the_stack_behaviours_on_an_items_root_are_told()
    {
        var screen = _f.Screen("Screen", build: (root, rec) =>
        {
            // The child's recorder writes to the same sink as the root's, so a callback reaching
            // it would appear in the log under the label Child.
            var child = new Node("Child", root).AddComponent<Recorder>();
            child.Label = "Child";
            child.Sink = rec.Sink;
        });

        var g = _f.Stack.Cover(screen);
        _f.Stack.Back(true);

        Assert.DoesNotContain(_f.Calls, l => l.StartsWith("Child"));
        Assert.Single(g.Items[0].UiStackBehaviours);
    }

    private sealed class Single : SingleUiBehaviour<Single> { }

    [Fact]
    public void A_single_screen_is_Ins_from_its_show_to_its_close_and_a_closing_older_one_leaves_the_newer()
    {
        // Ins is static and outlives a test, so it is cleared both before and after.
        Single.ClearInstance();
        // Registered directly instead of through the fixture, so the finally block has to
        // unregister it even when an assertion fails.
        Resources.Register(StackFixture.Prefix + "Single", Template.FromFunc("single", w =>
        {
            var n = new Node("Single", w);
            n.AddComponent<Single>();
            return n;
        }));
        try
        {
            // One stack closes its newest group first. A second stack lets the older instance
            // close while the newer one is still showing.
            var other = _f.AddStack<TestStack>("Other");
            var first = _f.Stack.Cover(StackFixture.Prefix + "Single").GetComponent<Single>();
            Assert.Same(first, Single.Ins);

            var second = other.Cover(StackFixture.Prefix + "Single").GetComponent<Single>();
            Assert.NotSame(first, second);
            Assert.Same(second, Single.Ins);

            _f.Stack.Back(true);
            // Closing the first screen must leave Ins alone, because it already points to the
            // second.
            Assert.Same(second, Single.Ins);

            // Only parks the instance, so the null below shows that Ins is released on close and
            // does not wait for destruction.
            other.Back(false);
            Assert.Null(Single.Ins);
        }
        finally
        {
            Resources.Unregister(StackFixture.Prefix + "Single");
            Single.ClearInstance();
        }
    }
}
