/*
 * Checks how a row of tabs behaves when one is chosen. Tab builds a tab with a toggle, two state
 * nodes and one content node, and its listener writes to the shared _events list, so a test can
 * compare both the final visibility and the exact order of events. The tests step one frame after
 * building the row, then tap a tab or drive its toggle.
 */
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class TabBtnTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly List<string> _events = new();
    private readonly Node _row;

    public TabBtnTests()
    {
        _row = new Node("Tabs", _f.Root);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A tab of the row with its selected and unselected art, one content object and its event logged as "name:active:arg".</summary>
    private TabBtn Tab(string name, float x, bool selected)
    {
        var node = _f.Box(name, x, 0, 150, 80, _row);
        var toggle = node.AddComponent<Toggle>();
        // The toggle gets its starting state without notifying, before the TabBtn exists, so setup
        // leaves nothing in _events and the tests can compare the whole list.
        toggle.SetIsOnWithoutNotify(selected);
        var tab = node.AddComponent<TabBtn>();
        tab.activeNode = new Node("On", node);
        tab.disactiveNode = new Node("Off", node);
        tab.activeNode.SetActive(selected);
        tab.disactiveNode.SetActive(!selected);
        var content = new Node(name + "Content", _f.Root);
        content.SetActive(selected);
        tab.contents = [content];
        tab.customArg = name.ToLowerInvariant();
        tab.onActiveChange.AddListener((active, arg) => _events.Add($"{name}:{active}:{arg}"));
        return tab;
    }

    private static bool Shown(TabBtn tab) => tab.contents[0].ActiveSelf;

    [Fact]
    public void Selecting_a_tab_hides_the_other_visible_tabs_contents_and_raises_their_events_with_false()
    {
        var a = Tab("A", -300, selected: true);
        var b = Tab("B", 0, selected: false);
        var c = Tab("C", 300, selected: false);
        // D starts selected but its node is inactive, so it must be passed over: no "D:False:d" is
        // expected and its content stays on. C is visible and gets a false event although it was
        // already unselected.
        var hidden = Tab("D", 450, selected: true);
        hidden.Node.SetActive(false);
        _f.Host.Step();

        _f.Tap(b.Node);

        Assert.Equal(new[] { "A:False:a", "C:False:c", "B:True:b" }, _events);
        Assert.Equal((false, true, false), (Shown(a), Shown(b), Shown(c)));
        Assert.Equal((true, false), (b.activeNode!.ActiveSelf, b.disactiveNode!.ActiveSelf));
        Assert.Equal((false, true), (a.activeNode!.ActiveSelf, a.disactiveNode!.ActiveSelf));
        // a tab that is not visible in the row is left as it was
        Assert.True(Shown(hidden));
        Assert.True(hidden.activeNode!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Switching_the_toggle_on_selects_the_tab_unless_it_is_marked_active(bool isActived, bool selects)
    {
        var a = Tab("A", -300, selected: true);
        var b = Tab("B", 0, selected: false);
        b.isActived = isActived;
        _f.Host.Step();

        // With isActived true the toggle still goes on, but the contents stay as they were and no
        // event is raised.
        b.SetActive(true);

        Assert.True(b.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(selects, Shown(b));
        Assert.Equal(!selects, Shown(a));
        Assert.Equal(selects ? new[] { "A:False:a", "B:True:b" } : [], _events);
    }

    [Fact]
    public void Switching_the_toggle_off_or_SetActive_false_changes_nothing()
    {
        var a = Tab("A", -300, selected: true);
        a.GetComponent<Toggle>()!.SetIsOnWithoutNotify(true);
        _f.Host.Step();

        a.SetActive(false);
        a.GetComponent<Toggle>()!.IsOn = false;

        Assert.True(Shown(a));
        Assert.Empty(_events);
    }
}
