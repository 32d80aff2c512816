using Game;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// The pause dialog of the play screen: the same sound switches, tutorial, feedback page and
/// version label as the settings dialog, and the way home out of the running game.
/// </summary>
public class PauseDialog : SoundSwitchesDialog
{
    public const string TemplateName = "UI/PauseDialog";


    /// <summary>Opens the dialog over the play screen.</summary>
    public static void Show() => OverlayDialogs.Show(TemplateName);

    public void OnHowToPlayBtnClick() => SettingActions.OpenTutorial();

    public void OnFeedBackBtnClick() => SettingActions.OpenFeedback();

    /// <summary>Saves the board being played as a PDF (the puzzle as it was dealt, and its answer key) and opens it.</summary>
    public void OnPrintBtnClick()
    {
        var controller = GameController.Ins;
        if (controller?.CurrentBoard is not { } board) return;
        string title = controller.CurrentGameMode switch
        {
            GameMode.Level => VPlugin.Localization.LocalizedUtil.T("GameBoard_Level_Text", controller.CurrentLevel.LevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            GameMode.Made => controller.CurrentMade?.Title ?? "",
            _ => controller.CurrentTheme?.Name ?? "",
        };
        PuzzlePrinting.SaveAndOpen([new PrintedPuzzle(title, board)], title);
    }

    /// <summary>
    /// Leaves the game: closes this dialog and the play screen (level mode and daily puzzle, back on the main menu)
    /// or also the difficulty chooser under it (theme mode, back on the theme list); with no mode
    /// chosen nothing is closed. Then the screens are the menu's again, which hides the banner.
    /// </summary>
    public void OnHomeBtnClick()
    {
        var controller = GameController.Ins;
        if (controller == null)
        {
            Log.Error("没有游戏控制器，无法回到主界面");
            return;
        }
        int steps = controller.CurrentGameMode switch
        {
            GameMode.Level or GameMode.Daily or GameMode.Made => 2,
            GameMode.Theme => 3,
            _ => 0,
        };
        var stack = ModMenu.Ins;
        if (steps > 0 && stack == null)
            Log.Error("没有界面栈 (ModMenu)，无法回到主界面");
        for (int i = 0; i < steps && stack != null; i++)
            stack.Back(true);
        controller.CurrentUiState = UiState.Hall;
    }
}
