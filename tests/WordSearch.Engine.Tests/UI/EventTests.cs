/*
 * Drives a pointer through a headless UI and checks which node receives which event, and in what
 * order. The nested Clicks and Drags components write "node:event" strings into one list shared by
 * all recorders of a test, so a single comparison covers both the set of events and their order
 * across nodes. A test builds boxes with the kit, attaches recorders through Add, steps once,
 * sends pointer input and then compares the list. The last two tests use real Button and Toggle
 * widgets and watch their listeners and tints instead. The kit's screen is 1080 x 1920, so a box
 * placed at 0, 0 has its centre at pixel (540, 960).
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// Records the enter, exit, down, up and click events that reach its node. It has no drag
    /// handler, so a node that carries only this lets a drag pass to an ancestor.
    /// </summary>
    private sealed class Clicks : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Stays null until Add assigns it, so a recorder must be attached through Add before the
        /// first event can arrive.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// Taken from the event data while the click is being delivered, so a test can still
        /// compare them after the tap has returned.
        /// </summary>
        public Node? PressAtClick, RawAtClick;
        private void Add(string e, PointerEventData d) => Log.Add($"{Node.Name}:{e}");
        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) { Add("click", e); PressAtClick = e.PointerPress; RawAtClick = e.RawPointerPress; }
    }

    private sealed class Drags : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        /// <summary>
        /// Begin and drag both append here: entry 0 is the begin, and the drag of the same frame
        /// follows as entry 1.
        /// </summary>
        public List<(Vector2 pos, Vector2 delta, Vector2 press)> Moves = new();
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add($"{Node.Name}:init");
        public void OnBeginDrag(PointerEventData e) { Log.Add($"{Node.Name}:begin"); Moves.Add((e.Position, e.Delta, e.PressPosition)); }
        public void OnDrag(PointerEventData e) { Log.Add($"{Node.Name}:drag"); Moves.Add((e.Position, e.Delta, e.PressPosition)); }
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Node.Name}:end");
    }

    /// <summary>
    /// Attaches a recorder and hands it the test's list. The log is set by type test because T is
    /// only known to be a Component; a type other than the two recorders would be added without a
    /// log.
    /// </summary>
    private static T Add<T>(Node n, List<string> log) where T : Component, new()
    {
        var c = n.AddComponent<T>();
        if (c is Clicks k) k.Log = log;
        if (c is Drags d) d.Log = log;
        return c;
    }

    [Fact]
    public void A_tap_sends_enter_down_up_and_click_and_moving_away_sends_exit()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        var box = kit.Box("box", null, 0, 0, 200, 200);
        Add<Clicks>(box.Node, log);
        kit.Host.Step();

        // The box covers x 440 to 640 and y 860 to 1060, so the tap lands in its middle and (10,
        // 10) is well outside, which produces the exit.
        kit.Host.Tap(540, 960);
        kit.Host.PointerMove(10, 10);
        kit.Host.Step();

        Assert.Equal(new[] { "box:enter", "box:down", "box:up", "box:click", "box:exit" }, log);
    }

    [Fact]
    public void Press_drag_release_waits_for_the_threshold_and_reports_positions_and_deltas()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        var box = kit.Box("box", null, 0, 0, 600, 600);
        Add<Clicks>(box.Node, log);
        // Both recorders sit on the same node, so the press target and the drag target are one
        // object. That is why the release below still yields a click after a drag.
        var drags = Add<Drags>(box.Node, log);
        kit.Host.Step();

        kit.Host.PointerDown(540, 960);
        kit.Host.Step();
        kit.Host.PointerMove(545, 960); // below the 10 px threshold
        kit.Host.Step();
        kit.Host.PointerMove(560, 960);
        kit.Host.Step();
        // The third recorded move: its delta is taken from the previous position, (600 - 560, 970
        // - 960) = (40, 10).
        kit.Host.PointerMove(600, 970);
        kit.Host.Step();
        kit.Host.PointerUp(600, 970);
        kit.Host.Step();

        // The 5 px move leaves no entry. The move to 560 is 20 px from the press, so it gives
        // begin and the first drag together; on release the order is up, click, end.
        Assert.Equal(new[]
        {
            "box:enter", "box:down", "box:init",
            "box:begin", "box:drag", "box:drag",
            "box:up", "box:click", "box:end",
        }, log);
        // The delta is 15, not 20, because it counts from the last pointer position (545) and not
        // from the press, while the press position stays at 540 throughout.
        Assert.Equal((new Vector2(560, 960), new Vector2(15, 0), new Vector2(540, 960)), drags.Moves[0]);
        Assert.Equal((new Vector2(600, 970), new Vector2(40, 10), new Vector2(540, 960)), drags.Moves[2]);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_goes_to_the_scroll_view_behind_it_and_cancels_the_click()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        var view = kit.Box("view", null, 0, 0, 800, 800);
        // Only the view handles drags. The button inside it has no drag handler, so the press
        // finds the view as its drag target while the button remains the press target.
        Add<Drags>(view.Node, log);
        var button = kit.Box("button", view.Node, 0, 0, 200, 100);
        var clicks = 0;
        var b = button.Node.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks++);
        Add<Clicks>(button.Node, log);
        kit.Host.Step();

        // 200 px in 4 steps is 50 px a step, so the first step already passes the threshold.
        kit.Host.Drag(new Vector2(540, 960), new Vector2(540, 760), steps: 4);

        // Press target and drag target differ here, so the start of the drag sends the button its
        // up early and drops the click. The button's up therefore stands right after view:begin
        // and not at the release.
        Assert.Equal(0, clicks);
        Assert.Equal(new[]
        {
            "button:enter", "button:down", "view:init",
            "view:begin", "button:up", "view:drag", "view:drag", "button:exit", "view:drag", "view:drag",
            "view:end",
        }, log.Where(l => !l.StartsWith("view:enter") && !l.StartsWith("view:exit")).ToArray());
        Assert.False(b.IsPointerDown);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        var outer = kit.Box("outer", null, 0, 0, 600, 600);
        var handler = Add<Clicks>(outer.Node, log);
        // A bare node with neither graphic nor handler, so the event has to climb past two levels,
        // icon and middle, to reach outer.
        var middle = kit.Node("middle", outer.Node);
        var icon = kit.Box("icon", middle, 0, 0, 100, 100);
        kit.Host.Step();

        kit.Host.Tap(540, 960);

        Assert.Equal(new[] { "outer:enter", "outer:down", "outer:up", "outer:click" }, log);
        // The press belongs to the node whose handler took it, while the raw press keeps the node
        // that was actually hit.
        Assert.Equal(outer.Node, handler.PressAtClick);
        Assert.Equal(icon.Node, handler.RawAtClick);
    }

    [Fact]
    public void A_release_over_another_object_is_no_click_and_the_press_target_gets_the_up()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        // Offsets of -200 and 200 from the centre put the boxes at x 340 and 740, each 100 wide,
        // so they do not overlap.
        Add<Clicks>(kit.Box("a", null, -200, 0, 100, 100).Node, log);
        Add<Clicks>(kit.Box("b", null, 200, 0, 100, 100).Node, log);
        kit.Host.Step();

        kit.Host.PointerDown(340, 960);
        kit.Host.Step();
        kit.Host.PointerMove(740, 960);
        kit.Host.Step();
        kit.Host.PointerUp(740, 960);
        kit.Host.Step();

        // Node b sees only the enter. The up goes back to a, which took the down, and neither gets
        // a click because press and release hit different objects.
        Assert.Equal(new[] { "a:enter", "a:down", "a:exit", "b:enter", "a:up" }, log);
    }

    /// <summary>
    /// The group sits on the parent panel, so the third row shows that a group above the button
    /// blocks it even though its own flag is true.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Buttons_click_only_when_interactable_themselves_and_in_their_canvas_groups(bool buttonInteractable, bool groupInteractable, int expectedClicks)
    {
        using var kit = new UiTestKit();
        var panel = kit.Node("panel");
        panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var image = kit.Box("button", panel, 0, 0, 300, 120);
        var button = image.Node.AddComponent<Button>();
        button.Interactable = buttonInteractable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        kit.Host.Step();

        kit.Host.Tap(540, 960);

        Assert.Equal(expectedClicks, clicks);
        // the tint shows the state: highlighted while the pointer rests on it, or disabled
        kit.Host.Step(10);
        // expectedClicks is 1 only in the row where both flags are true, so it also selects the
        // expected colour. The tap leaves the pointer over the button, hence highlighted and not
        // normal.
        Assert.Equal(expectedClicks == 1 ? ColorBlock.Default.HighlightedColor : ColorBlock.Default.DisabledColor, image.Tint);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_report_their_changes()
    {
        using var kit = new UiTestKit();
        var group = kit.Node("group").AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The toggles lie at x 240, 540 and 840, so a tap at 540 + 300 hits the third one.
            var img = kit.Box("t" + i, null, -300 + 300 * i, 0, 200, 200);
            var t = img.Node.AddComponent<Toggle>();
            var mark = kit.Box("mark", img.Node, 0, 0, 50, 50);
            t.Graphic = mark;
            t.Group = group.GetComponent<ToggleGroup>();
            // A for loop has one variable shared by its closures. Without this copy the listeners
            // would all report 3, the value of i after the loop.
            int k = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
            toggles[i] = t;
        }
        kit.Host.Step(); // the group turns its first toggle on
        Assert.True(toggles[0].IsOn);

        kit.Host.Tap(540 + 300, 960);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The listeners were added before the first step, so the group's own switch-on is recorded
        // too. On a tap the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);

        kit.Host.Tap(540 + 300, 960); // switching the only one off is refused
        Assert.True(toggles[2].IsOn);
        kit.Host.Step(10);
        // The check mark shows the state through its alpha, 1 for on and 0 for off, read after ten
        // frames so the change can finish.
        Assert.Equal(1, toggles[2].Graphic!.Tint.A);
        Assert.Equal(0, toggles[0].Graphic!.Tint.A);
    }
}
