/*
 * Drives the theme list with simulated keys, pointer moves and wheel notches, then reads back the
 * focused tile, the scroll offset and the scroll bar's alpha. Each test gets its own ThemeFixture
 * and opens the list first, since the grid and its tiles are reached through the shown board.
 * Expected positions come from the controller's theme order and the grid's own measurements, not
 * from fixed numbers.
 */
using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Themes;

/// <summary>The theme list from the keyboard and the wheel: every tile in reach, one line a notch, a scroll bar while it moves.</summary>
public sealed class ThemeKeyboardTests : IDisposable
{
    private readonly ThemeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Install runs on every read, so the tests rely on repeated calls for one world giving the
    /// same focus state.
    /// </summary>
    private KeyboardFocus Focus => KeyboardFocus.Install(_f.Host.World);

    /// <summary>
    /// Searches upwards from the focused node; null when nothing is focused or the focus lies
    /// outside the tiles.
    /// </summary>
    private ThemeItem? FocusedTile => Focus.Focused?.Node.GetComponentInParent<ThemeItem>();

    /// <summary>
    /// Checks the vertical extent only, allowing half a unit for rounding at either edge.
    /// </summary>
    private void InView(Node tile)
    {
        var view = _f.Grid.ScrollRect.Viewport.WorldRect;
        var r = tile.WorldRect;
        Assert.True(r.Y >= view.Y - 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f, $"{r} outside {view}");
    }

    [Fact]
    public void Tab_reaches_the_last_theme_tile_scrolling_the_list_and_shift_tab_comes_back_to_the_first()
    {
        _f.ShowList();
        string last = _f.Order[^1], first = _f.Order[0];
        var seen = new HashSet<string>();
        // The limit of 400 ends the loop if focus never arrives. Stops outside the tiles are
        // ignored and repeats fold into the set, so its final size shows whether each theme was
        // visited.
        for (int i = 0; i < 400 && FocusedTile?.ThemeName != last; i++)
        {
            _f.Host.PressKey(Key.Tab);
            if (FocusedTile?.ThemeName is { } name) seen.Add(name);
        }
        Assert.Equal(last, FocusedTile?.ThemeName);
        InView(FocusedTile!.Node);
        Assert.Equal(_f.Order.Count, seen.Count);

        var shift = _f.Host.World.Input;
        shift.KeyDown(Key.LeftShift);
        for (int i = 0; i < 400 && FocusedTile?.ThemeName != first; i++) _f.Host.PressKey(Key.Tab);
        shift.KeyUp(Key.LeftShift);
        Assert.Equal(first, FocusedTile?.ThemeName);
        InView(FocusedTile!.Node);
    }

    [Fact]
    public void The_arrows_move_through_the_tiles_and_the_page_keys_scroll_the_list()
    {
        _f.ShowList();
        for (int i = 0; i < 10 && FocusedTile?.ThemeName != _f.Order[0]; i++) _f.Host.PressKey(Key.Tab);
        Assert.Equal(_f.Order[0], FocusedTile?.ThemeName);
        int columns = _f.Grid.ConstraintCount;
        _f.Host.PressKey(Key.Right);
        Assert.Equal(_f.Order[1], FocusedTile?.ThemeName);
        // The focus must stay on the bottom tile of its column when further presses have nowhere
        // to go. With 10 themes in 3 columns, the index below is 1 + 3 * (8 / 3) = 7, the last of
        // 1, 4, 7.
        for (int i = 0; i < 30; i++) _f.Host.PressKey(Key.Down);
        // the last tile of the second column
        Assert.Equal(_f.Order[1 + columns * ((_f.Order.Count - 2) / columns)], FocusedTile?.ThemeName);
        InView(FocusedTile!.Node);

        Focus.Clear();
        _f.Host.PressKey(Key.Home);
        Assert.Equal(0, _f.Grid.ScrollOffset, 1);
        _f.Host.PressKey(Key.PageDown);
        // A page is one viewport length, capped at the end of the list for short content.
        Assert.Equal(Math.Min(_f.Grid.ViewportLength, _f.Grid.MaxScrollOffset), _f.Grid.ScrollOffset, 1);
        _f.Host.PressKey(Key.End);
        Assert.Equal(_f.Grid.MaxScrollOffset, _f.Grid.ScrollOffset, 1);
        _f.Host.PressKey(Key.PageUp);
        // Has no lower cap, so it needs a list that can scroll by at least one viewport length.
        Assert.Equal(_f.Grid.MaxScrollOffset - _f.Grid.ViewportLength, _f.Grid.ScrollOffset, 1);
    }

    [Fact]
    public void One_wheel_notch_moves_the_list_one_line_of_tiles_and_the_scroll_bar_shows_while_it_moves()
    {
        _f.ShowList();
        var view = _f.Grid.ScrollRect.Viewport.WorldRect;
        var bar = _f.Grid.Node.GetComponent<ScrollBarIndicator>()!;
        // the pointer away from the list (over the top bar): no bar
        var away = new System.Numerics.Vector2(view.Center.X, view.Y + view.Height + 30);
        _f.Host.PointerMove(away.X, away.Y);
        _f.Host.StepSeconds(1.5f);
        Assert.Equal(0, bar.Alpha);

        // The pointer is put over the list before the notch, so that the wheel is aimed at it.
        _f.Host.PointerMove(view.Center.X, view.Center.Y);
        _f.Host.World.Input.Scroll(-1);
        _f.Host.Step();
        // By 0.2 s the list must have travelled its full line while the bar is still more than
        // half visible.
        _f.Host.StepSeconds(0.2f);
        Assert.Equal(_f.Grid.LineStride, _f.Grid.ScrollOffset, 1);
        Assert.True(bar.Alpha > 0.5f);

        _f.Host.PointerMove(away.X, away.Y);
        _f.Host.StepSeconds(1.5f);
        Assert.Equal(0, bar.Alpha);
    }

    [Fact]
    public void A_locked_tile_shows_its_price_and_an_unlocked_one_none()
    {
        _f.ShowList();
        var tiles = _f.Tiles;
        // Only tiles in view are searched, so the top of the list must hold both a locked and an
        // unlocked theme; First throws otherwise.
        var locked = tiles.First(t => !_f.Controller.IsUnlock(t.CutTheme!));
        var open = tiles.First(t => _f.Controller.IsUnlock(t.CutTheme!));
        Assert.True(locked.priceBadge!.ActiveSelf);
        Assert.Equal(locked.CutTheme!.UnlockCost.ToString(System.Globalization.CultureInfo.InvariantCulture), locked.priceText!.Value);
        Assert.False(open.priceBadge!.ActiveSelf);
    }
}
