/*
 * Drives the theme list as a player would and checks its order, the look of its tiles, scrolling,
 * and the way from a tile through the difficulty chooser into a game. Tests change the controller
 * first and then call ShowList, because the order is worked out when the list is shown. After that
 * they tap tiles by theme name and read back the board, the chooser, the recorded sounds and the
 * service calls. ThemeFixture holds the world and the global services, so it must be disposed
 * after each test.
 */
using System.Numerics;
using Game;
using UI;
using WordSearch.Engine;
using Theme = Game.GameController.Theme;

namespace WordSearch.Tests.Themes;

public class ThemeListTests : IDisposable
{
    /// <summary>
    /// The themes a new player starts with, in the order the list shows them; they lead the
    /// expected order in the tests below.
    /// </summary>
    private static readonly string[] Free = ["Animals", "Fruit", "Sports", "Kitchen", "Weather", "School"];

    private readonly ThemeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("", "A B C D E")]
    [InlineData("A B C D E", "A B C D E")]
    [InlineData("E", "E A B C D")]
    [InlineData("B D", "B D A C E")]
    [InlineData("A C E", "A C E B D")]
    [InlineData("D E", "D E A B C")]
    public void Unlocked_themes_move_to_the_front_and_both_groups_keep_their_order(string unlocked, string expected)
    {
        var themes = "A B C D E".Split(' ').Select(n => new Theme { Name = n }).ToList();
        // Dropping empty entries turns "" into an empty set, so the first case means that nothing
        // is unlocked and the order must stay as it was.
        var set = unlocked.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        // Sorts the list in place. With "B D" unlocked, B and D come first in their old order,
        // then A, C and E in theirs.
        ThemeBoard.UnlockedFirst(themes, t => set.Contains(t.Name));

        Assert.Equal(expected, string.Join(" ", themes.Select(t => t.Name)));
    }

    [Fact]
    public void The_list_shows_unlocked_themes_first_and_keeps_that_order_in_the_controller()
    {
        // Space is unlocked before Music, yet Music is expected first: the order follows the theme
        // list, not the time of unlocking.
        _f.Controller.UnlockThemesSet.Add(_f.Theme("Space"));
        _f.Controller.UnlockThemesSet.Add(_f.Theme("Music"));

        _f.ShowList();

        string[] first = [.. Free, "Music", "Space", "Ocean", "Vegetables"];
        Assert.Equal(first, _f.Order.Take(first.Length));
        // The board works on the controller's own list object, which is why the new order is still
        // there after the board has gone.
        Assert.Same(_f.Controller.Themes, _f.Board._themeList);
        Assert.Same(_f.Board, ThemeBoard.Instance);
        Assert.Equal(_f.Controller.Themes.Count, _f.Grid.ItemCount);
        // the tiles in view show the themes from the top of the list, in its order
        var shown = _f.Tiles.Select(t => t.ThemeName).ToList();
        Assert.True(shown.Count >= 9, "three rows of tiles are in view");
        Assert.Equal(_f.Order.Take(shown.Count), shown);
        Assert.Empty(_f.Exceptions);
    }

    [Theory]
    [InlineData("Animals", true)]
    [InlineData("Ocean", false)]
    [InlineData("Music", false)]
    public void A_tile_shows_its_theme_with_the_unlocked_or_the_locked_look(string name, bool unlocked)
    {
        _f.ShowList();
        var tile = _f.Tile(name);

        Assert.Equal(name, tile.themeNameText!.Value);
        Assert.Same(_f.Theme(name), tile.CutTheme);
        Assert.NotNull(tile.themeImage!.Sprite);
        Assert.Equal(name, tile.themeImage.Sprite!.Name);
        Assert.Equal(unlocked ? Color.White : tile.lockedColor, tile.themeIconBg!.Color);
        Assert.Equal(!unlocked, tile.lockImg!.Node.ActiveSelf);
        Assert.False(tile.unlockImg!.Node.ActiveSelf);
        // No theme has been played yet in this test, so the badge depends on the lock state alone.
        Assert.Equal(unlocked, tile.newIcon!.ActiveSelf);
        var look = unlocked ? UIMaterial.Default : ThemeItem.LockedLook();
        Assert.True(look.IsAppliedTo(tile.themeImage));
        // Passes only when Grey is the opposite of unlocked: a locked icon is grey, an unlocked
        // one is not.
        Assert.True(tile.themeImage.Grey != unlocked);
    }

    [Fact]
    public void The_new_badge_leaves_a_theme_after_its_first_game()
    {
        _f.ShowList();
        Assert.True(_f.Tile("Sports").newIcon!.ActiveSelf);

        // Starting a game is what marks the theme as played. The badge is checked after the way
        // back, since the resumed list has to redraw its tiles to drop it.
        _f.TapTile("Sports");
        _f.Tap(_f.Chooser!.Node.FindDeep("EasyBtn")!);
        Assert.Contains("Cover " + ThemeFixture.GameBoard, _f.Services.Calls);
        // the player leaves the board: the game screen closes and the list is shown again
        _f.Menu.Back(true);
        _f.Host.Step();

        Assert.False(_f.Tile("Sports").newIcon!.ActiveSelf);
        // Fruit has not been played, so its badge shows that only the played theme lost its own.
        Assert.True(_f.Tile("Fruit").newIcon!.ActiveSelf);
        // the chooser stayed in the list's page and is back with it
        Assert.NotNull(_f.Chooser);
        Assert.True(_f.Chooser!.Node.ActiveInHierarchy);
    }

    [Fact]
    public void An_empty_theme_list_shows_an_empty_grid()
    {
        _f.Controller.Themes.Clear();

        _f.ShowList();

        Assert.Equal(0, _f.Grid.ItemCount);
        Assert.Empty(_f.Grid.VisibleCells);
        Assert.Empty(_f.Exceptions);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Scrolling_to_the_end_binds_the_last_themes_to_reused_tiles_and_a_drag_opens_nothing()
    {
        _f.ShowList();
        var viewport = _f.Grid.ScrollRect.Viewport.WorldRect;
        // The drag starts 200 units above the lower edge and moves up, because y grows upwards
        // here; this pulls later rows into view.
        var from = new Vector2(viewport.Center.X, viewport.YMin + 200);

        for (int i = 0; i < 4; i++)
        {
            _f.Host.Drag(from, from + new Vector2(0, 1200), 10);
            // Gives the scroller time to come to rest before the next drag and before the position
            // is read.
            _f.Host.StepSeconds(0.5f);
        }

        Assert.Equal(1, _f.Grid.NormalizedPosition, 3);
        var last = _f.Order[^1];
        Assert.Equal(last, _f.Tile(last).themeNameText!.Value);
        Assert.True(_f.Tile(last).lockImg!.Node.ActiveSelf);
        // Fewer cells than themes means the last themes are shown by tiles that were bound to
        // others before.
        Assert.True(_f.Grid.CellCount < _f.Controller.Themes.Count, "tiles are reused, not one per theme");
        // every tile in view shows the theme of its place in the list
        foreach (var cell in _f.Grid.VisibleCells)
            Assert.Equal(_f.Order[cell.ItemIndex], cell.Root.GetComponent<ThemeItem>()!.themeNameText!.Value);
        // The page still holds just the list's group; a drag taken for a tap would have added a
        // chooser or an unlock dialog.
        Assert.Single(_f.Menu.TopPage!);
    }

    [Fact]
    public void Tapping_an_unlocked_theme_opens_the_chooser_with_its_name_and_icon()
    {
        _f.ShowList();

        _f.TapTile("Weather");

        var chooser = _f.Chooser!;
        Assert.Equal("Weather", chooser.themeName);
        Assert.Equal("Weather", chooser.themeExplain!.Value);
        Assert.Same(_f.Theme("Weather"), chooser.cutTheme);
        Assert.Equal("Weather", chooser.themeImage!.Sprite!.Name);
        // The backdrop has to be the first item of the group, so that it lies beneath the chooser
        // and over the list.
        Assert.Equal(AlphaBGBlock.ScreenName, _f.Top!.Items[0].Template.Name);
        Assert.Equal(["Audio/btndown"], _f.TakeSounds());
    }

    [Theory]
    [InlineData("EasyBtn", Difficulty.Easy, 6, 6)]
    [InlineData("MediumBtn", Difficulty.Medium, 9, 9)]
    [InlineData("HardBtn", Difficulty.Hard, 11, 12)]
    public void A_difficulty_button_starts_a_game_of_the_theme_at_that_difficulty(string button, Difficulty difficulty, int size, int words)
    {
        // Starts from another theme, so that finding Kitchen below proves the button changed it.
        _f.Controller.CurrentTheme = _f.Theme("Animals");
        _f.ShowList();
        _f.TapTile("Kitchen");

        _f.Tap(_f.Chooser!.Node.FindDeep(button)!);

        Assert.Same(_f.Theme("Kitchen"), _f.Controller.CurrentTheme);
        Assert.Equal(difficulty, _f.Controller.CurrentDifficulty);
        var board = _f.Controller.CurrentBoard!;
        // The size counts the rows of the board. Hard is the case where it differs from the number
        // of words, 11 against 12, so mixing up the two would show.
        Assert.Equal(size, board.BoardCharacters.Count);
        Assert.Equal(words, board.UsedWords.Count);
        Assert.Contains("StatEvent 进入主题 主题=Kitchen 难度=" + difficulty, _f.Services.Calls);
        // The order counts: the game screen covers the list before the board is refreshed.
        // Statistics are left out, as the line above checks them.
        Assert.Equal(["Cover " + ThemeFixture.GameBoard, "ShowBanner ", "GameBoard.Refresh"],
            _f.Services.Calls.Where(c => !c.StartsWith("StatEvent", StringComparison.Ordinal)));
        Assert.True(_f.Controller.IsPlayed(_f.Theme("Kitchen")));
    }

    [Fact]
    public void The_back_button_returns_from_the_list()
    {
        _f.ShowList();

        _f.Tap(_f.Board.Node.FindDeep("BackBtn")!);

        // Both accessors must be cleared and no page may remain, or a later ShowList could meet
        // the old board.
        Assert.Null(ThemeBoard.Ins);
        Assert.Null(ThemeBoard.Instance);
        Assert.Empty(_f.Menu.Pages);
        Assert.Equal(["Audio/back_click"], _f.TakeSounds());
    }
}
