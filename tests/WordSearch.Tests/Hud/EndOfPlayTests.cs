/*
 * Plays boards to their end with real drags, then taps on and checks what the screen stack does. A
 * plain recording screen is put on the stack first, standing for the menu, so that there is a page
 * to return to and a log of what the stack told it. The usual order is start the controller, cover
 * with the plain screen, play, solve, wait until the board accepts taps, then tap. The log is
 * cleared right before the step under test, so that the calls compared belong to that step.
 */
using Game;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Hud;

/// <summary>The ends of play: a finished theme board back to the theme list, and the last numbered level.</summary>
public sealed class EndOfPlayTests : IDisposable
{
    private readonly HudFixture _f = new();
    /// <summary>
    /// Filled by the recorder on the plain screen below; it keeps growing until a test clears it.
    /// </summary>
    private readonly List<string> _below = new();

    public void Dispose() => _f.Dispose();

    // what the screen below was told by the stack (its activation aside)
    private List<string> StackCalls() => _below.Where(l => !l.EndsWith(" Enable") && !l.EndsWith(" Disable")).ToList();

    [Fact]
    public void A_finished_theme_board_names_the_theme_flies_its_diamonds_and_goes_back_to_the_theme_list_on_tap()
    {
        _f.StartController(4);
        StaticData.DiamondNum = 100;
        _f.Menu.Cover(_f.PlainScreen("ThemeBoard", _below));
        _f.PlayTheme("Alpha", Difficulty.Hard);
        var screen = _f.Board;
        Assert.Equal("Hard", screen.topBarText.Value);
        Assert.Equal("Alpha", screen.themeText.Value);

        _f.Solve();

        Assert.Equal("ALPHA COMPLETE!", screen.completedTopText.Value);
        Assert.False(screen.progressBar.ActiveSelf);
        Assert.False(screen.progressText.Node.ActiveSelf);
        Assert.True(screen.rewardButton.ActiveSelf);
        Assert.Equal("60", screen.rewardText.Value);
        // The 30 diamonds are in the balance as soon as the last word is found, before the wait
        // for the flight; the reward text shows 60, twice that.
        Assert.Equal(130, StaticData.DiamondNum);
        // the level the player is on does not move in the theme mode
        Assert.Equal(4, _f.Controller.CurrentLevel.LevelIndex);

        _f.WaitUntilContinueWorks();
        Assert.Contains(_f.Lines, l => l.Text == "主题模式钻石动画.");
        Assert.Contains("Audio/get_diamond", _f.Sounds);
        Assert.Equal("Tap to choose difficult", screen.continueText.Value);
        _below.Clear();

        _f.TapBoard();

        Assert.Null(GameBoard.Ins);
        Assert.Equal(UiState.Hall, _f.Controller.CurrentUiState);
        Assert.Equal(["ThemeBoard Resume(cover)"], StackCalls());
        Assert.Single(_f.Menu.Pages);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Leaving_a_theme_board_a_second_time_as_a_reward_flight_ends_closes_nothing_more()
    {
        _f.StartController(1);
        _f.Menu.Cover(_f.PlainScreen("ThemeBoard", _below));
        _f.PlayTheme("Beta", Difficulty.Easy);
        // The reference is taken while the board is open, because the fixture's Board property
        // throws once GameBoard.Ins is null.
        var screen = _f.Board;
        _f.Solve();
        _f.WaitUntilContinueWorks();
        _below.Clear();
        _f.TapBoard();
        Assert.Null(GameBoard.Ins);

        // the end of a reward flight that was still in the air
        screen.OnCompletedAndClickedBoard();

        // A second close would have removed the plain screen's page too, or sent it another
        // resume.
        Assert.Single(_f.Menu.Pages);
        Assert.Equal(["ThemeBoard Resume(cover)"], StackCalls());
        Assert.Empty(_f.ErrorLines);
    }

    [Fact]
    public void After_the_last_level_the_next_start_opens_the_max_level_dialog_whose_button_closes_it_and_the_play_screen()
    {
        _f.StartController(19);
        _f.Menu.Cover(_f.PlainScreen("HallBoard", _below));
        _f.PlayLevel(19);
        var screen = _f.Board;
        _f.Solve();
        // a chapter of one level: it is its first and its last
        Assert.Equal("CHAPTER 3 COMPLETE!", screen.completedTopText.Value);
        Assert.Equal("Chapter3-0%", screen.progressText.Value);
        // Level 19 has no successor in the fixture's content, so solving it moves CurrentLevel to
        // MaxLevel, and that makes the next start open the dialog instead of a board.
        Assert.Same(_f.Controller.MaxLevel, _f.Controller.CurrentLevel);
        _f.WaitUntilContinueWorks();

        _f.TapBoard();

        // the dialog over the completed board, which stays as it was
        Assert.Same(screen, GameBoard.Ins);
        Assert.True(screen.finishedBlock.ActiveSelf);
        var group = _f.Menu.TopPage!.Last!;
        Assert.Equal([AlphaBGBlock.ScreenName, MaxLevelDialog.ScreenName], group.Items.Select(i => i.Template.Name));
        _below.Clear();

        _f.Tap(_f.Host.FindDeep("OkButton")!);

        Assert.Null(GameBoard.Ins);
        Assert.Equal(UiState.Hall, _f.Controller.CurrentUiState);
        // The play screen had covered this one as a page of its own, hence "cover"; the dialog lay
        // on the play screen's page and went with it.
        Assert.Equal(["HallBoard Resume(cover)"], StackCalls());
        Assert.Single(_f.Menu.Pages);
        Assert.Single(_f.Menu.TopPage!);
    }

    [Fact]
    public void From_the_main_menu_the_max_level_dialog_closes_alone()
    {
        _f.StartController(19);
        // Puts the controller in the state reached after solving the last level. PlayLevel(19)
        // would not do, as it selects the level from LevelsMap and opens a board.
        _f.Controller.CurrentLevel = _f.Controller.MaxLevel!;
        _f.Menu.Cover(_f.PlainScreen("HallBoard", _below));
        _f.Controller.CurrentGameMode = GameMode.Level;

        _f.Controller.StartGame();
        _f.Host.Step();

        Assert.Null(GameBoard.Ins);
        // The plain screen and the dialog's group share one page here, so closing the dialog
        // resumes the screen from an overlay and leaves the page in place.
        Assert.Equal(2, _f.Menu.TopPage!.Count);
        _below.Clear();
        _f.Tap(_f.Host.FindDeep("OkButton")!);

        Assert.Equal(["HallBoard Resume(overlay)"], StackCalls());
        Assert.Single(_f.Menu.TopPage!);
        Assert.Equal(UiState.Hall, _f.Controller.CurrentUiState);
    }
}
