/*
 * Checks how the pause dialog opens and what its home button does in the level, theme and blank
 * modes. `RunningGame` first builds the stack a running game would have and forgets the service
 * calls made so far. A test then opens the dialog through the fixture and compares the remaining
 * screens, the controller's state and the recorded calls.
 */
using Game;
using UI;

namespace WordSearch.Tests.Settings;

public sealed class PauseDialogTests
{
    /// <summary>The screens of a running game: the main menu under the play screen, or the theme list with its difficulty chooser under it.</summary>
    private static void RunningGame(SettingsFixture f, GameMode mode)
    {
        f.Cover(SettingsFixture.HallBoard);
        // A theme game has two more layers under the play screen: the theme list, and the
        // difficulty chooser as an overlay on it. Home has to remove both the play screen and the
        // chooser.
        if (mode == GameMode.Theme)
        {
            f.Cover(SettingsFixture.ThemeBoard);
            f.Stack.Overlay([OverlayDialogs.Backdrop, SettingsFixture.DifficultyBoard]);
        }
        f.Cover(SettingsFixture.GameBoard);
        f.Controller.CurrentGameMode = mode;
        f.Controller.CurrentUiState = UiState.Game;
        // Drops what the set-up recorded, so a later check of `Services.Calls` sees only what
        // opening the dialog and tapping in it caused.
        f.Services.Clear();
    }

    /// <summary>
    /// Expected stacks, bottom to top, named by the last item of a group. An overlay therefore
    /// appears as its dialog and not as its backdrop. The blank mode keeps the play screen and the
    /// dialog.
    /// </summary>
    public static TheoryData<GameMode, string[]> Homes => new()
    {
        { GameMode.Level, [SettingsFixture.HallBoard] },
        { GameMode.Theme, [SettingsFixture.HallBoard, SettingsFixture.ThemeBoard] },
        { GameMode.Blank, [SettingsFixture.HallBoard, SettingsFixture.GameBoard, PauseDialog.TemplateName] },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void Home_leaves_the_game_by_its_mode_and_the_screens_become_the_menus(GameMode mode, string[] screens)
    {
        using var f = new SettingsFixture();
        RunningGame(f, mode);
        var dialog = f.Open<PauseDialog>(PauseDialog.Show);

        f.Tap(dialog.Node.FindDeep("HomeBtn")!);

        Assert.Equal(screens, f.Screens);
        Assert.Equal(mode != GameMode.Blank, dialog.IsDestroyed);
        // The state becomes `Hall` and the banner is hidden in the blank mode too, although its
        // screens stay as they were.
        Assert.Equal(UiState.Hall, f.Controller.CurrentUiState);
        Assert.Equal(["HideBanner"], f.Services.Calls);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_play_screens_pause_button_opens_the_pause_dialog()
    {
        using var f = new SettingsFixture();
        f.Cover(SettingsFixture.GameBoard);
        new GameBoard().OnPauseBtnClick();
        Assert.Equal([OverlayDialogs.Backdrop, PauseDialog.TemplateName], f.TopGroup);
    }

    [Fact]
    public void Home_in_the_theme_mode_leaves_the_theme_list_on_top_and_working()
    {
        using var f = new SettingsFixture();
        RunningGame(f, GameMode.Theme);
        var dialog = f.Open<PauseDialog>(PauseDialog.Show);
        dialog.OnHomeBtnClick();

        // `Single` proves that the theme list is alone in the topmost group, so the difficulty
        // overlay is gone. A name on the stack would not show that the screen is active again,
        // hence the check on its instance.
        var top = Assert.Single(f.Stack.TopPage!.Last!.Items);
        Assert.Equal(SettingsFixture.ThemeBoard, top.Template.Name);
        Assert.True(top.Instance.ActiveInHierarchy);
    }
}
