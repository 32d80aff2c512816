/*
 * Checks two components that act on a completed click: one sets a target node active or inactive,
 * the other closes the dialog it sits in. The fixture supplies the nodes, the pointer and the list
 * of reported errors. For the back button, a ModMenu is filled from templates registered under
 * test names, with a hall page below and a dialog over it.
 */
using UI;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class ClickWidgetTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_click_sets_the_target_active_by_state_and_hover_or_press_alone_do_nothing(bool state, bool targetBefore)
    {
        var button = _f.Box("Button");
        var target = _f.Box("Target", 0, 400);
        // The target starts in the state opposite to the one the click should set, so a click that
        // does nothing fails.
        target.SetActive(targetBefore);
        var activate = button.AddComponent<UIButtonActivate>();
        activate.target = target;
        activate.state = state;
        _f.Host.Step();

        _f.MoveTo(button);
        _f.Down(button);
        _f.Host.Step();
        // The pointer has entered and pressed but not been released, so the target must still be
        // as it was.
        Assert.Equal(targetBefore, target.ActiveSelf);

        _f.Up(button);
        _f.Host.Step();
        Assert.Equal(state, target.ActiveSelf);
    }

    [Fact]
    public void UIButtonActivate_shows_by_default()
    {
        Assert.True(new UIButtonActivate().state);
        Assert.True(new MenuBackBtn().destroy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_closes_its_dialog_and_destroys_or_parks_it(bool destroy)
    {
        var menu = _f.AddStack<ModMenu>("ModMenu");
        _f.Register("UI/WidgetTest/Hall", Template.FromFunc("UI/WidgetTest/Hall", w =>
        {
            var root = new Node("Hall", w);
            root.Stretch();
            return root;
        }));
        _f.Register("UI/WidgetTest/Dialog", Template.FromFunc("UI/WidgetTest/Dialog", w =>
        {
            var root = new Node("Dialog", w);
            root.Stretch();
            var close = _f.Box("Close", 0, 0, 200, 100, root);
            // The button lies inside the dialog's own tree, where it can find the dialog it has to
            // close.
            close.AddComponent<MenuBackBtn>().destroy = destroy;
            return root;
        }));
        menu.Cover("UI/WidgetTest/Hall");
        var group = menu.Overlay(["UI/WidgetTest/Dialog"]);
        // Kept before the tap, because the node is examined after its group has closed.
        var dialog = group.Items[0].Instance;
        _f.Host.Step();

        _f.Tap(dialog.Find("Close")!);

        Assert.True(group.IsClosed);
        Assert.Single(menu.Pages);
        // Only the hall is left on the page, whether the dialog was destroyed or merely parked.
        Assert.Single(menu.TopPage!);
        Assert.Equal(destroy, dialog.IsDestroyed);
        if (!destroy) Assert.False(dialog.ActiveSelf);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void The_back_button_without_a_screen_stack_reports_it()
    {
        var close = _f.Box("Close");
        close.AddComponent<MenuBackBtn>();
        _f.Host.Step();
        _f.Tap(close);
        Assert.Contains(_f.Errors, e => e.Contains("MenuBackBtn"));
        // The missing stack must show up as a reported error that names the component, not as an
        // exception.
        Assert.Empty(_f.Exceptions);
    }
}
