using System.Numerics;
using Game;
using VPlugin.Localization;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Registers the theme screens ("UI/ThemeBoard", "UI/ThemeUnLockDialog", "UI/DifficultyBoard"),
/// the how-to-play dialog ("UI/TutorialDialog") and the locked look of theme icons ("LockTheme").
/// </summary>
public static class ThemesTemplates
{
    /// <summary>The locked look: grey and a little faded.</summary>
    public static readonly UIMaterial LockTheme = new() { Grey = true, Tint = new Color(1, 1, 1, 0.55f) };

    public static void Register()
    {
        Resources.Register(ThemeBoard.ScreenName, ThemeLayout.ThemeBoardTemplate());
        Resources.Register(ThemeUnLockDialog.ScreenName, ThemeLayout.ThemeUnLockDialogTemplate());
        Resources.Register(DifficultyBoard.ScreenName, ThemeLayout.DifficultyBoardTemplate());
        Resources.Register(TutorialDialog.ScreenName, TutorialLayout.TutorialDialogTemplate());
        Resources.Register(ThemeItem.LockMaterial, LockTheme);
    }

    /// <summary>Removes what <see cref="Register"/> registered.</summary>
    public static void Unregister()
    {
        foreach (var name in new[] { ThemeBoard.ScreenName, ThemeUnLockDialog.ScreenName, DifficultyBoard.ScreenName, TutorialDialog.ScreenName, ThemeItem.LockMaterial })
            Resources.Unregister(name);
    }
}
